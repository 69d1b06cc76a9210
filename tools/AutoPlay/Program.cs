using System.Globalization;
using Tessera.AutoPlay;
using Tessera.Engine;
using Tessera.Game.Strategy;

// Plays classic games headless through real pointer input and checks every move.
//   dotnet run --project tools/AutoPlay -- --games N --seed S
int games = 3, seed = 1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--games" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && g > 0:
            games = g;
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: AutoPlay [--games N] [--seed S]   plays N classic games (default 3) with seed S (default 1)");
            return 0;
        default:
            Console.Error.WriteLine($"AutoPlay: unknown or incomplete argument \"{args[i]}\" (try --help)");
            return 64;
    }
}

using var host = new TestHost();
Log.ToConsole = false;
StrategyRandom.Seed(seed);
var session = new BoardSession(host, BoardSession.LoadShippedConfig);
var player = new AutoPlayer(session, seed);
try
{
    var report = player.Play(games);
    Console.WriteLine(report);
    return 0;
}
catch (AutoPlayException e)
{
    Console.Error.WriteLine("AutoPlay: check failed: " + e.Message);
    return 1;
}
