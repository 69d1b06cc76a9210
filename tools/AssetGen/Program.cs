/*
 * Regenerates the game's pictures and sounds in one run. It settles the output folder first, from
 * --out or FindAssets, then runs the generators in turn and prints the paths they return, relative
 * to the current directory.
 */
using Tessera.AssetGen;

// Generates the built-in pictures into the assets folder (committed together with this tool).
//   dotnet run --project tools/AssetGen [-- --out DIR]
var output = FindAssets();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A trailing --out without a value fails this guard and ends in the default case with
        // status 64.
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: AssetGen [--out ASSETS_DIR]   (default: the repository's assets folder)");
            return 0;
        default:
            Console.Error.WriteLine($"AssetGen: unknown argument \"{args[i]}\" (try --help)");
            return 64;
    }
}
// Checked after parsing, so --out and --help also work outside the repository.
if (output is null)
{
    Console.Error.WriteLine("AssetGen: no assets folder found above the current directory; pass --out DIR");
    return 1;
}
// The three generators finish before the first path is printed, as Concat's arguments are
// evaluated up front.
foreach (var file in DemoSprites.Generate(output).Concat(PixelPictures.Generate(output)).Concat(UiSprites.Generate(output))) Console.WriteLine(Path.GetRelativePath(Environment.CurrentDirectory, file));
foreach (var file in Tessera.AssetGen.Board.BoardArt.Generate(output)) Console.WriteLine(Path.GetRelativePath(Environment.CurrentDirectory, file));
foreach (var file in Tessera.AssetGen.Board.RecordArt.Generate(output)) Console.WriteLine(Path.GetRelativePath(Environment.CurrentDirectory, file));
foreach (var file in Tessera.AssetGen.Board.PropArt.Generate(output)) Console.WriteLine(Path.GetRelativePath(Environment.CurrentDirectory, file));
foreach (var file in Tessera.AssetGen.Board.BoardSounds.Generate(output)) Console.WriteLine(Path.GetRelativePath(Environment.CurrentDirectory, file));
return 0;

static string? FindAssets()
{
    // The search starts in the current directory itself, and the nearest folder holding
    // Tessera.slnx wins.
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tessera.slnx"))) return Path.Combine(d.FullName, "assets");
    return null;
}
