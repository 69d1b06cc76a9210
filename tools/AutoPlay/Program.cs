/*
 * Reads the command line into a few locals, refuses options that do not go together, then runs one
 * of four modes: the lifetime run, the full run drawn in a window, the full run headless, or the
 * board alone. The modes are tested in that order and each one returns, so the board-only setup at
 * the end is reached only when neither --lifetime nor --full was given. A bad command line exits
 * with 64 and an unusable display with 2. The lifetime and full runs answer their own code, while
 * the board alone turns a failed check into 1.
 */
using System.Globalization;
using Tessera.AutoPlay;
using Tessera.AutoPlay.Full;
using Tessera.AutoPlay.Lifetime;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Tessera.Game.Strategy;

// Plays classic games headless through real pointer input and checks every move.
//   dotnet run --project tools/AutoPlay -- --games N --seed S                    the board alone
//   dotnet run --project tools/AutoPlay -- --full [--data-dir DIR] --games N --seed S   the whole program
//   dotnet run --project tools/AutoPlay -- --full --window ...                    the whole program drawn in a window
//   dotnet run --project tools/AutoPlay -- --lifetime --runs N --seed S [--data-dir DIR]   N program runs, one data folder
int games = 3, seed = 1, gameMode = 1, adventure = 0, runs = 10;
bool full = false, lifetime = false, window = false;
// Null means that no folder was named, and it is handed on as null to the run's options.
string? dataDir = null;
// A case with a value steps i past it, so the value is not read as an option itself. When an
// option is repeated the last one wins.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard is part of the match: "--games 0" parses but fails g > 0, so it falls to the
        // default case and exits with 64 instead of keeping the default of 3.
        case "--games" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && g > 0:
            games = g;
            i++;
            break;
        // Any integer will do as a seed, negative ones and 0 included.
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--game-mode" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m is 1 or 2:
            gameMode = m;
            i++;
            break;
        // Zero stays reserved for "no adventure levels", which the checks after the loop rely on.
        case "--adventure" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) && a > 0:
            adventure = a;
            i++;
            break;
        case "--full":
            full = true;
            break;
        case "--lifetime":
            lifetime = true;
            break;
        case "--window":
            window = true;
            break;
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0:
            runs = r;
            i++;
            break;
        case "--data-dir" when i + 1 < args.Length && args[i + 1].Length > 0:
            dataDir = args[i + 1];
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("""
                usage: AutoPlay [--games N] [--seed S]
                         plays N classic games (default 3) on the board alone with seed S (default 1)
                       AutoPlay --full [--data-dir DIR] [--games N] [--seed S] [--game-mode 1|2]
                         runs the whole program headless from the launcher: tutorial or home, N games to
                         game over, the revive offer, the finish screen and back; every file the game writes
                         goes to DIR (default: a temporary folder, removed afterwards). Prints one line per
                         game and "N games, M moves, K errors logged"; exits 1 on a failed check or any
                         error in the log. --game-mode 2 starts the install on the layout with props
                         ("GameView2"): the boxes it earns are opened (the third with its ad), each prop is
                         used when owned, one is bought, the holder's video watched; the summary adds
                         "B boxes opened, U props used, P bought, H holder videos". --adventure N then enters the
                         journey from home and plays N adventure levels (score and collection levels; a lost
                         level is tried again); one line per level, and the summary adds "W adventure levels
                         won, L lost". --window draws the run's frames in a real window (a display is
                         needed, e.g. under xvfb-run) and prints the peak resident set at the end
                       AutoPlay --lifetime [--runs N] [--seed S] [--data-dir DIR]
                         a returning player: N program runs (default 10) one after another on one data folder
                         (default: a temporary folder, removed afterwards). Each run takes its layout from a
                         stored remote answer, plays a classic game, a game with props or an adventure level,
                         and ends another way: quit or killed mid-game, a finish or result screen left by each
                         of its buttons, the map left by Back. After every run the player checks its ledger
                         against the files and what the next run shows; one line per run; exits 1 on the first
                         broken check, naming the run, the check, what was expected and what was found
                """);
            return 0;
        // Reached by unknown words and also by known options whose value is missing, unreadable or
        // out of range.
        default:
            Console.Error.WriteLine($"AutoPlay: unknown or incomplete argument \"{args[i]}\" (try --help)");
            return 64;
    }
}
// Game mode is compared with its default, so an explicit "--game-mode 1" cannot be told from none
// and passes.
if (lifetime && (full || gameMode != 1 || adventure > 0))
{
    Console.Error.WriteLine("AutoPlay: --lifetime takes only --runs, --seed and --data-dir");
    return 64;
}
// && binds tighter than ||, so this reads as: an option of the full run without a mode that takes
// it, or --window together with --lifetime. Lifetime is exempt in the first half because it
// accepts --data-dir.
if ((dataDir != null || gameMode != 1 || adventure > 0 || window) && !full && !lifetime || window && lifetime)
{
    Console.Error.WriteLine("AutoPlay: --data-dir, --game-mode, --adventure and --window need --full");
    return 64;
}

if (lifetime)
{
    using var life = new LifetimeRun(new LifetimeOptions(runs, seed, dataDir), Console.Out);
    return life.Run();
}

if (full && window)
{
    // Probed before the window backend is created, so a machine without a display gets a message
    // and exit code 2.
    var display = DisplayCheck.Probe();
    if (!display.Usable)
    {
        Console.Error.WriteLine("AutoPlay: " + display.Message);
        return 2;
    }
    // The run hands its headless backend to Attach and gets this window back: input and clock stay
    // scripted, only the drawing is real.
    var drawn = new ScriptedWindow(new RaylibBackend(new RaylibBackendOptions { Audio = false }));
    int code;
    // The run is disposed at the end of this statement, so the peak printed below also covers its
    // teardown.
    using (var run = new FullRun(new FullOptions(games, seed, dataDir, gameMode, adventure, Window: drawn.Attach), Console.Out))
        code = run.Run();
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak RSS {0:0} MB", ProcessMemory.PeakMb()));
    return code;
}

if (full)
{
    using var run = new FullRun(new FullOptions(games, seed, dataDir, gameMode, adventure), Console.Out);
    return run.Run();
}

using var host = new TestHost();
Log.ToConsole = false;
// Seeded before the session is built, so that any draw made while building it already follows the
// seed.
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
