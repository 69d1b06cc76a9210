/*
 * Picks one mode from the first argument and returns the exit code. Help, --content,
 * --config-template and --levels each return from their own branch, while a plain call and
 * --encrypt both reach the Checker.Run at the bottom. Unknown arguments print the usage to the
 * error stream and return 64 before a mode has run.
 */
using DataCheck;
using Tessera.Engine;

// The built-in files' checker: dotnet run --project tools/DataCheck [-- --help]
const string usage = """
    usage: DataCheck [ASSETS]                       checks the built-in files
           DataCheck --encrypt [ASSETS]             rewrites NormalDifficulty_Encrypt from NormalDifficulty, then checks
           DataCheck --levels FILE [ASSETS]         checks the built-in files and a level list (tools/LevelGen's output)
           DataCheck --config-template FILE         writes an empty configuration (Config.json's form) to FILE
           DataCheck --content [CONTENT]            rewrites the content folder's copies of the start-up files
    """;
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine(usage);
    return 0;
}
var known = new[] { "--config-template", "--levels", "--encrypt", "--content" };
// An option is accepted in first place alone, so "--levels f --encrypt" is refused because of its
// third argument. With no stray option, FirstOrDefault yields a default tuple whose text is null.
var stray = args.Select((a, i) => (a, i)).FirstOrDefault(p => p.a.StartsWith('-') && !(p.i == 0 && known.Contains(p.a))).a;
if (stray != null || args.Length > 3)
{
    Console.Error.WriteLine($"DataCheck: unknown argument \"{stray ?? args[3]}\"\n{usage}");
    return 64;
}
if (args.Length > 0 && args[0] == "--content")
{
    var folder = args.Length > 1 ? args[1] : Path.Combine(Resources.Root, "..", "content");
    foreach (var path in ContentCopies.Write(folder, Resources.Root)) Console.WriteLine($"wrote {path}");
    return 0;
}
if (args.Length > 0 && args[0] == "--config-template")
    return ConfigTemplate.Run(args.Length > 1 ? args[1] : null, Console.Out, Console.Error);
if (args.Length > 0 && args[0] == "--levels")
{
    if (args.Length < 2)
    {
        Console.Error.WriteLine(usage);
        return 64;
    }
    return Checker.Run(args.Length > 2 ? args[2] : null, Console.Out, args[1]);
}
if (args.Length > 0 && args[0] == "--encrypt")
{
    // Must come before the two paths below, which both start from Resources.Root.
    if (args.Length > 1) Resources.Root = args[1];
    var plain = Path.Combine(Resources.Root, GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG + ".json");
    var target = Path.Combine(Resources.Root, GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT + ".txt");
    var key = Settings.GetString(ConfigManager.ServiceBodyKeySetting, "");
    AtomicFile.WriteAllText(target, ConfigManager.AESCipher.aesEncryptString(File.ReadAllText(plain), key));
    Console.WriteLine($"wrote {target}");
}
// The folder is args[0] in a plain call and args[1] after --encrypt; null means that none was
// given.
return Checker.Run(args.Length > 0 && args[0] != "--encrypt" ? args[0] : args.Length > 1 ? args[1] : null, Console.Out);
