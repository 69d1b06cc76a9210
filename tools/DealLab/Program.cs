// The deal lab: runs one strategy id on a board and prints the deal.
//   dotnet run --project tools/DealLab -- --strategy ID --board FILE [--score N] [--seed S] [--log]
// The board file holds 8 rows of '#' (occupied) and '.' (empty). Without --seed the clock seeds
// the random source; the seed used is printed so the deal can be repeated.
using System.Diagnostics;
using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Strategy;

const string usage = "usage: DealLab --strategy ID --board FILE [--score N] [--seed S] [--log]";
string? id = null, boardFile = null;
int score = 0;
int? seed = null;
bool log = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--strategy": id = Next(); break;
            case "--board": boardFile = Next(); break;
            case "--score": score = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--log": log = true; break;
            case "--help" or "-h":
                Console.WriteLine(usage);
                Console.WriteLine("The board file holds 8 rows of '#' (occupied) and '.' (empty).");
                return 0;
            default: throw new ArgumentException($"unknown argument '{args[i]}'");
        }
    }
    if (id == null || boardFile == null)
        throw new ArgumentException("--strategy and --board are required");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine("DealLab: " + e.Message);
    Console.Error.WriteLine(usage);
    return 64;
}

Log.ToConsole = log;
try
{
    var board = StrategyWorkbench.ParseBoard(File.ReadAllText(boardFile));
    StrategyWorkbench.LoadBuiltInConfiguration();
    int usedSeed = seed ?? new RandomSource().Range(int.MinValue, int.MaxValue);
    // One unmeasured run on the same board first, so the time shown is the deal's and not the
    // start-up compilation's. The seed is set before both runs, so the deal is the seed's own
    // (the test strategies keep the table order the first run left).
    StrategyRandom.Seed(usedSeed);
    var warmUp = new List<string>();
    StrategyGameLink.Current = new StandaloneGameLink { Board = board, CurrentScore = score };
    StrategyScheduler.Instance.FindSpecificFitInfos(StrategyWorkbench.Prepare(board, score), id, ref warmUp);
    StrategyRandom.Seed(usedSeed);
    StrategyGameLink.Current = new StandaloneGameLink { Board = board, CurrentScore = score };
    var context = StrategyWorkbench.Prepare(board, score);

    var chain = new List<string>();
    var watch = Stopwatch.StartNew();
    var infos = StrategyScheduler.Instance.FindSpecificFitInfos(context, id, ref chain);
    watch.Stop();

    Console.WriteLine($"strategy {id}, score {score}, seed {usedSeed}, {context.boardFillCount} cells filled");
    Console.WriteLine(StrategyWorkbench.FormatBoard(board));
    if (infos == null)
        Console.WriteLine("no deal");
    else
        for (int k = 0; k < infos.Length; k++)
        {
            var info = infos[k];
            Console.WriteLine(info == null
                ? $"slot {k + 1}: (missing)"
                : $"slot {k + 1}: {info.Shape} at {info.Angle}°, position (row {info.FitPlace.X}, column {info.FitPlace.Y})  [{info.ToString().Replace("\n", " | ")}]");
        }
    Console.WriteLine("valid: " + BaseStrategy.CheckOutputInfosValidity(infos));
    Console.WriteLine("fallback chain: " + (chain.Count == 0 ? "(none)" : string.Join("->", chain)));
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "time: {0:0.000} ms", watch.Elapsed.TotalMilliseconds));
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine("DealLab: " + e.Message);
    return 1;
}
