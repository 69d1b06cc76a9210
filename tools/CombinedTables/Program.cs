// Writes the combined-shape tables "Configs/Combined2.json" and "Configs/Combined3.json" from the
// built-in shape catalogue, so the game reads them instead of computing them at start-up.
//   dotnet run --project tools/CombinedTables [-- --assets DIR]
using Tessera.Engine;
using Tessera.Game.Strategy;

const string usage = "usage: CombinedTables [--assets DIR]   (default: the built-in assets folder)";
string? assets = null;
// "--assets" as the last word has no value and ends in the unknown-argument branch.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--help" or "-h")
    {
        Console.WriteLine(usage);
        return 0;
    }
    if (args[i] == "--assets" && i + 1 < args.Length)
        assets = args[++i];
    else
    {
        Console.Error.WriteLine($"CombinedTables: unknown argument '{args[i]}'\n{usage}");
        return 64;
    }
}
// Must come before the work below, because Write builds its target paths from Resources.Root.
if (assets != null)
    Resources.Root = assets;
Log.ToConsole = false;

try
{
    // Comes first because the shapes for both tables are then taken from
    // WorkSpace.BlockInformations.
    StrategyWorkbench.LoadBuiltInCatalogue();
    var shapes = WorkSpace.BlockInformations.GetExtendedShapes(0);
    // Both tables are computed before either is written, so a failure in the computing leaves the
    // existing files alone.
    var table2 = BaseStrategy.ComputeCombined2(shapes, out int total2);
    var table3 = BaseStrategy.ComputeCombined3(shapes, out int total3);
    Write(BaseStrategy.c_Combined2DataFile, CombinedTableJson.Write2(table2));
    Write(BaseStrategy.c_Combined3DataFile, CombinedTableJson.Write3(table3));
    Console.WriteLine($"{BaseStrategy.c_Combined2DataFile}: {table2.Count} pairs, {total2} merged shapes");
    Console.WriteLine($"{BaseStrategy.c_Combined3DataFile}: {table3.Count} triples, {total3} merged shapes");
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine("CombinedTables: " + e.Message);
    return 1;
}

static void Write(string resourcePath, string json)
{
    var path = Path.Combine(Resources.Root, resourcePath);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    // Written beside the target and then moved over it, so a write that fails halfway leaves the
    // old table whole.
    var temp = path + ".tmp";
    File.WriteAllText(temp, json + "\n");
    File.Move(temp, path, overwrite: true);
}
