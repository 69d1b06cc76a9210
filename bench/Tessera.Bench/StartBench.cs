/*
 * Measures how long programs take from process start to their first frame, splash and home, and
 * how much memory they hold there. Run prepares a data folder with one played game, then calls
 * Start for the bare window and for each program in every round, and prints medians. Start and the
 * process it launches share only a marks file, whose path travels in an environment variable: the
 * child writes wall-clock stamps to it, and Start subtracts its own start time. BareWindow is the
 * child's side for the comparison window, reached through the bare-window command. A figure of 0
 * stands for "not measured" throughout, and Median leaves it out.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tessera.AutoPlay;
using Tessera.AutoPlay.Full;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Bench;

/// <summary>
/// Start-up of the desktop program as a returning player sees it, offline: each program given is started
/// again and again on a data folder where one game was played (the auto-player plays it first), in turn with
/// a bare Raylib-cs program that opens the same window; the program tells when its first frame, the splash
/// and home were drawn (TESSERA_START_MARKS), and its peak resident set is read once home is shown.
/// </summary>
internal static class StartBench
{
    /// <summary>
    /// Returns 2 for a bad command line, 1 if the preparing game fails and 0 once the medians are
    /// printed, even when some starts did not reach home.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 5;
        var programs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The value is taken by ++i, so the loop steps over it. An option that comes last
            // without its value fails the length test and is reported as unknown.
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--program" && i + 1 < args.Length) programs.Add(args[++i]);
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'");
                return 2;
            }
        }
        if (programs.Count == 0)
        {
            Console.Error.WriteLine("start needs at least one --program (the Tessera executable, or Tessera.dll for dotnet to run)");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "tessera-start-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            // The auto-player's log is held back and shown only if its game fails.
            var firstLog = new StringWriter();
            // One game with seed 1. The run is disposed when this statement ends, before any
            // measured program opens the same folder.
            using (var run = new FullRun(new FullOptions(1, 1, dataDir), firstLog))
                if (run.Run() != 0)
                {
                    Console.Error.Write(firstLog);
                    Console.Error.WriteLine("the auto-player could not play the returning player's first game");
                    return 1;
                }
            var self = typeof(StartBench).Assembly.Location;
            // Keyed by the path as typed; ToDictionary throws on a repeated key, so each path can
            // be given once.
            var results = programs.ToDictionary(p => p, _ => new List<Marks>());
            var bare = new List<Marks>();
            for (int r = 0; r < runs; r++)
            {
                // One bare start and one of each program per round, so that a busy spell of the
                // machine falls on all of them rather than on one program's whole series.
                bare.Add(Start(self, "bare-window", dataDir));
                foreach (var p in programs)
                    results[p].Add(Start(p, "", dataDir));
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "medians over {0} starts (returning player, offline):", runs));
            Console.WriteLine(string.Format(inv, "  bare Raylib-cs window: start -> first frame {0:0} ms, peak RSS {1:0} MB", Median(bare, m => m.FirstFrame), Median(bare, m => m.PeakMb)));
            foreach (var p in programs)
            {
                var m = results[p];
                // Median drops the zeros of starts that never reached home, so they would go
                // unnoticed in the figures; they are counted here and named at the end of the
                // line.
                int failed = m.Count(x => x.Home <= 0);
                Console.WriteLine(string.Format(inv, "  {0}: start -> first frame {1:0} ms, -> splash {2:0} ms, -> home {3:0} ms; peak RSS at home {4:0} MB, {5:0} MB 3 s later{6}",
                    p, Median(m, x => x.FirstFrame), Median(m, x => x.Splash), Median(m, x => x.Home), Median(m, x => x.PeakMb), Median(m, x => x.SettledMb),
                    failed > 0 ? $" ({failed} starts did not reach home)" : ""));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times are milliseconds since the process was started, 0 if the mark is missing. PeakMb and
    /// SettledMb come from the same reader, SettledAfter apart.
    /// </summary>
    private sealed record Marks(double FirstFrame, double Splash, double Home, double PeakMb, double SettledMb);

    private static double Median(List<Marks> marks, Func<Marks, double> pick)
    {
        // Only positive values count: 0, 700, 400 and 500 leave 400, 500 and 700, whose median is
        // 500; with 400 and 500 alone it is 450.
        var values = marks.Select(pick).Where(v => v > 0).OrderBy(v => v).ToList();
        if (values.Count == 0) return 0;
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>
    /// Starts one process, waits for its marks, reads its memory twice and ends it. A non-empty
    /// benchMode is passed as the only argument, and dataDir is then unused.
    /// </summary>
    private static Marks Start(string program, string benchMode, string dataDir)
    {
        var marks = Path.Combine(Path.GetTempPath(), "tessera-marks-" + Guid.NewGuid().ToString("N")[..10]);
        var dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (dll) info.ArgumentList.Add(program);
        if (benchMode.Length > 0) info.ArgumentList.Add(benchMode);
        else { info.ArgumentList.Add("--data-dir"); info.ArgumentList.Add(dataDir); }
        info.Environment["TESSERA_START_MARKS"] = marks;
        // Unix time rather than a Stopwatch, because the child stamps its marks with the same
        // clock. Taken before the launch, so creating the process counts.
        long started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var process = Process.Start(info)!;
        // Both streams are redirected, so they must be read: a full pipe would block the child in
        // the middle of its start. The lines are thrown away.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Waits for the marks file, the child's exit or 30 seconds. The 5 ms polling does not blur
        // the times, which the child stamps itself.
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(marks) && !process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        Thread.Sleep(50);
        var peak = ProcessMemory.PeakMb($"/proc/{process.Id}/status");
        // Home prepares the game screen on its idle frames after it shows: read again once that is done.
        Thread.Sleep(SettledAfter);
        var settled = ProcessMemory.PeakMb($"/proc/{process.Id}/status");
        if (!process.HasExited)
        {
            process.Kill();
            // The next start may use the same data folder, so this process has to be gone first.
            process.WaitForExit();
        }
        var values = new Dictionary<string, long>();
        if (File.Exists(marks))
        {
            foreach (var line in File.ReadAllLines(marks))
            {
                var parts = line.Split(' ');
                // A line counts if it is a name, one space and a whole number; others are skipped,
                // and a repeated name keeps its last value.
                if (parts.Length == 2 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
            }
            File.Delete(marks);
        }
        // With started at 1,000,000 and a first-frame mark of 1,000,420 this gives 420.
        double Since(string key) => values.TryGetValue(key, out var v) && v > 0 ? v - started : 0;
        return new Marks(Since("first-frame"), Since("splash"), Since("home"), peak, settled);
    }

    /// <summary>
    /// Every start lasts at least this long: five rounds of one program and the bare window take
    /// over 30 seconds.
    /// </summary>
    private static readonly TimeSpan SettledAfter = TimeSpan.FromSeconds(3);

    /// <summary>The bare program the starts are compared with: it opens the game's window and marks its first frame.</summary>
    public static int BareWindow()
    {
        var display = DisplayCheck.Require();
        var (w, h) = Viewport.WindowSizeFor(display.ScreenWidth, display.ScreenHeight);
        // Set before the window opens, since InitWindow already logs.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "bare");
        DisplayCheck.ReleaseProbe();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(9, 10, 18, 255));
        Raylib.EndDrawing();
        var marks = Environment.GetEnvironmentVariable("TESSERA_START_MARKS");
        // Taken after EndDrawing, so the first buffer swap is included, and before the file is
        // written.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Home is the first frame here, as there is nothing more to load; no splash is written, so
        // it reads 0. Without the variable nothing is written.
        if (!string.IsNullOrEmpty(marks)) File.WriteAllText(marks, $"first-frame {now}\nhome {now}\n");
        // Keeps drawing after the marks so that Start has a live process whose memory it can read.
        for (int i = 0; i < 600 && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(9, 10, 18, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
