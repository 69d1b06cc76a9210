// The adventure level generator over the built-in adventure configuration:
// dotnet run --project tools/LevelGen -- --model FILE --out FILE [--assets DIR] [--seed N]
using System.Globalization;
using Tessera.Engine;
using WorkSpace;

// The result becomes the exit code: 0 for success or help, 64 for wrong arguments, 1 for a failure
// that Run catches.
return LevelGen.Run(args, Console.Out, Console.Error);

/// <summary>Reads a generator model, generates the levels and writes them; a failure is printed and the exit code is 1.</summary>
public static class LevelGen
{
    public const string Usage = "usage: LevelGen --model FILE --out FILE [--assets DIR] [--seed N]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? model = null, outPath = null, assets = null;
        int? seed = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i past the value so the loop does not read it as an option, and gives null at
            // the end of the arguments. The value is not inspected: in "--model --out", the second
            // word becomes the model path.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                case "--model": model = Next(); break;
                case "--out": outPath = Next(); break;
                case "--assets": assets = Next(); break;
                case "--seed":
                    // A missing value arrives as null, which TryParse rejects like any other
                    // non-integer.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { error.WriteLine("--seed needs an integer"); return 64; }
                    seed = s;
                    break;
                default:
                    error.WriteLine($"unknown option \"{args[i]}\"\n{Usage}");
                    return 64;
            }
        }
        // Also covers an option given last without its value, since Next then returned null.
        if (string.IsNullOrWhiteSpace(model) || string.IsNullOrWhiteSpace(outPath))
        {
            error.WriteLine(Usage);
            return 64;
        }
        // Set before the built-in files are read. Root is static, so the value stays in force
        // after Run returns.
        if (assets != null) Resources.Root = assets;
        try
        {
            GenerateLevelModel input;
            // Read and format errors both become GenerateException, so the outer catch prints them
            // in one form. Both handlers throw, which leaves input assigned afterwards.
            try { input = ConfigJson.Read<GenerateLevelModel>(File.ReadAllText(model), Path.GetFileName(model)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new GenerateException($"cannot read {model}: {e.Message}"); }
            catch (ConfigException e) { throw new GenerateException(e.Message); }
            var adventure = BuiltInAdventure();
            // A model without Sequence or Config is passed on with empty ones. A given seed
            // repeats the same random sequence on each run; without it the runs differ.
            GameEditor.Generate(input.GenerateCount, input.Sequence ?? new(), input.Config ?? new(), Path.GetFullPath(outPath), adventure,
                seed is { } n ? new Random(n) : new Random(), line => output.WriteLine(line));
            return 0;
        }
        catch (Exception e) when (e is GenerateException or ConfigException or ResourceNotFoundException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("LevelGen: " + e.Message);
            return 1;
        }
    }

    /// <summary>The collections and the three layout tables as the game loads them from its built-in files.</summary>
    public static WorkSpace.AdventureConfig BuiltInAdventure()
    {
        // Unlike a layout table, Journey is required: its ResourceNotFoundException goes up to
        // Run, which returns 1.
        var journey = ConfigManager.ReadBuiltIn<WorkSpace.AdventureConfig>("Journey", false);
        var layouts = new OrderedDictionary<string, WorkSpace.AdventureConfig.Layout>();
        // Merges the six numbered tables into one; on a duplicate id the later table's layout
        // wins.
        for (var i = 1; i <= 6; i++)
            foreach (var (id, layout) in TryRead("JourneyLayouts" + i)) layouts[id] = layout;
        return new WorkSpace.AdventureConfig
        {
            Collections = journey.Collections,
            Layouts = layouts,
            Layouts2 = TryRead("JourneyLayouts_2"),
            Layouts3 = TryRead("JourneyLayouts_3"),
        };
    }

    private static OrderedDictionary<string, WorkSpace.AdventureConfig.Layout> TryRead(string name)
    {
        // Only a missing table counts as empty; other errors in reading it pass to the caller.
        try { return ConfigManager.ReadBuiltIn<OrderedDictionary<string, WorkSpace.AdventureConfig.Layout>>(name, false); }
        catch (ResourceNotFoundException) { return new(); }
    }
}
