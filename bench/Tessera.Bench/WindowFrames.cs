using System.Diagnostics;
using System.Globalization;
using Fenlo.Scripts.Managers;
using Raylib_cs;
using Tessera.AutoPlay;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Color = Tessera.Engine.Color;

namespace Tessera.Bench;

/// <summary>
/// The whole program in a real Raylib window (under a virtual display), played by the auto-player's full
/// run as a returning player (start, splash, home, Play, games), beside a bare Raylib-cs loop of the same
/// window. Each runs in a process of its own (cold code, its own resident set); the two alternate for a
/// number of rounds (the machine may be busy with other work: a ratio within a round says more than either
/// figure) and the medians over the rounds are printed. A frame's own time is everything but the hand-over to the
/// window (buffer swap, event poll); the frame rate is not capped.
/// </summary>
internal static class WindowFrames
{
    public const double LongFrameMs = 33;

    /// <summary>The bytes a frame that deals may allocate at most; the ones over it are named in the notes.</summary>
    public const long DealBytesLine = 32 * 1024;

    public static int Run(int games, int seed, int rounds, int bareFrames, bool types, bool jit = false, bool stages = false)
    {
        if (!DisplayCheck.Probe().Usable)
        {
            Console.Error.WriteLine("frames --window needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24 +extension GLX\"");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        var bare = new List<Figures>();
        var game = new List<Figures>();
        int code = 0;
        // A returning player: one game was played on the data folder, so the program starts to home.
        var prepared = Path.Combine(Path.GetTempPath(), "tessera-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(prepared);
        try
        {
            var firstLog = new StringWriter();
            using (var first = new FullRun(new FullOptions(1, seed, prepared), firstLog))
                if (first.Run() != 0)
                {
                    Console.Error.Write(firstLog);
                    Console.Error.WriteLine("the auto-player could not play the returning player's first game");
                    return 1;
                }
            for (int r = 0; r < rounds; r++)
            {
                // Each run in a process of its own: cold code and a resident set of its own, as a start is.
                bare.Add(Child(["window-bare", bareFrames.ToString(inv)], out _));
                var dir = prepared + "-" + r;
                CopyFolder(prepared, dir);
                try
                {
                    var args = new List<string> { "window-game", dir, games.ToString(inv), (seed + r).ToString(inv) };
                    if (types && r == 0) args.Add("--types");
                    if (jit) args.Add("--jit");
                    if (stages) args.Add("--stages");
                    if (!Warmup) args.Add("--no-warmup");
                    game.Add(Child(args, out var runCode));
                    code |= runCode;
                }
                finally { TryDelete(dir); }
                Console.WriteLine(string.Format(inv, "round {0}: bare {1}", r + 1, bare[^1]));
                Console.WriteLine(string.Format(inv, "round {0}: game {1}", r + 1, game[^1]));
                foreach (var line in game[^1].Notes) Console.WriteLine("  " + line);
            }
        }
        finally { TryDelete(prepared); }
        double M(IEnumerable<double> values) => Median(values.ToList());
        Console.WriteLine(string.Format(inv, "medians over {0} rounds ({1} game(s) each; bare loop {2} frames):", rounds, games, bareFrames));
        Console.WriteLine(string.Format(inv, "  window opening -> first frame: game {0:0} ms, bare {1:0} ms ({2:0.00}x)",
            M(game.Select(g => g.FirstFrameMs)), M(bare.Select(b => b.FirstFrameMs)), M(game.Zip(bare, (g, b) => g.FirstFrameMs / b.FirstFrameMs))));
        Console.WriteLine(string.Format(inv, "  frame ms (without the swap): game p50 {0:0.000} p99 {1:0.000}; bare p50 {2:0.000} p99 {3:0.000}; p99 ratio {4:0.00}x",
            M(game.Select(g => g.P50)), M(game.Select(g => g.P99)), M(bare.Select(b => b.P50)), M(bare.Select(b => b.P99)), M(game.Zip(bare, (g, b) => g.P99 / b.P99))));
        Console.WriteLine(string.Format(inv, "  frame ms (with the swap): game p50 {0:0.000} p99 {1:0.000}; bare p50 {2:0.000} p99 {3:0.000}; p99 ratio {4:0.00}x",
            M(game.Select(g => g.WholeP50)), M(game.Select(g => g.WholeP99)), M(bare.Select(b => b.WholeP50)), M(bare.Select(b => b.WholeP99)), M(game.Zip(bare, (g, b) => g.WholeP99 / b.WholeP99))));
        Console.WriteLine(string.Format(inv, "  main thread on the processor per frame (without the swap; what the machine's other work leaves alone): game p50 {0:0.000} p99 {1:0.000}; bare p50 {2:0.000} p99 {3:0.000}; p99 ratio {4:0.00}x",
            M(game.Select(g => g.CpuP50)), M(game.Select(g => g.CpuP99)), M(bare.Select(b => b.CpuP50)), M(bare.Select(b => b.CpuP99)), M(game.Zip(bare, (g, b) => g.CpuP99 / b.CpuP99))));
        Console.WriteLine(string.Format(inv, "  bytes per frame: play p50 {0:0}, p99 {1:0}; deal frames p50 {2:0}, max {3:0}; bare p50 {4:0}",
            M(game.Select(g => (double)g.BytesP50)), M(game.Select(g => (double)g.BytesP99)), M(game.Select(g => (double)g.DealBytesP50)),
            M(game.Select(g => (double)g.DealBytesMax)), M(bare.Select(b => (double)b.BytesP50))));
        Console.WriteLine(string.Format(inv, "  window opening -> home: game {0:0} ms; entering a game (Play on home to the first move): slowest frame {1:0.0} ms, frames over {2} ms: {3:0}",
            M(game.Select(g => g.HomeMs)), M(game.Select(g => g.EntryMaxMs)), LongFrameMs, M(game.Select(g => (double)g.EntryLong))));
        Console.WriteLine(string.Format(inv, "  peak RSS: game {0:0} MB, bare {1:0} MB (+{2:0} MB)",
            M(game.Select(g => g.PeakMb)), M(bare.Select(b => b.PeakMb)), M(game.Zip(bare, (g, b) => g.PeakMb - b.PeakMb))));
        return code;
    }

    /// <summary>What one run measured.</summary>
    private sealed class Figures
    {
        public double FirstFrameMs { get; set; }
        public double HomeMs { get; set; }
        public double P50 { get; set; }
        public double P99 { get; set; }
        public double WholeP50 { get; set; }
        public double WholeP99 { get; set; }
        public double CpuP50 { get; set; }
        public double CpuP99 { get; set; }
        public double PeakMb { get; set; }
        public double EntryMaxMs { get; set; }
        public long BytesP50 { get; set; }
        public long BytesP99 { get; set; }
        public long DealBytesP50 { get; set; }
        public long DealBytesMax { get; set; }
        public int Frames { get; set; }
        public int EntryLong { get; set; }
        public int Code { get; set; }
        public List<string> Notes { get; set; } = new();

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0} frames; first frame {1:0} ms; frame ms p50 {2:0.000} p99 {3:0.000} (with the swap {4:0.000} / {5:0.000}; on the processor {11:0.000} / {12:0.000}); bytes p50 {6} p99 {7}{8}; peak RSS {9:0} MB{10}",
            Frames, FirstFrameMs, P50, P99, WholeP50, WholeP99, BytesP50, BytesP99,
            DealBytesMax > 0 ? string.Format(CultureInfo.InvariantCulture, ", deal frames p50 {0} max {1}", DealBytesP50, DealBytesMax) : "",
            PeakMb, EntryMaxMs > 0 ? string.Format(CultureInfo.InvariantCulture, "; entering a game: slowest {0:0.0} ms, {1} over {2} ms", EntryMaxMs, EntryLong, LongFrameMs) : "", CpuP50, CpuP99);
    }

    private const string ResultMark = "window figures: ";

    /// <summary>Runs one measurement in a child process of this benchmark and reads its figures.</summary>
    private static Figures Child(IEnumerable<string> args, out int code)
    {
        var program = Program ?? typeof(WindowFrames).Assembly.Location;
        var dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true };
        if (dll) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        Figures? figures = null;
        var others = new List<string>();
        for (string? line; (line = process.StandardOutput.ReadLine()) != null;)
        {
            if (line.StartsWith(ResultMark, StringComparison.Ordinal)) figures = System.Text.Json.JsonSerializer.Deserialize<Figures>(line[ResultMark.Length..]);
            else others.Add(line);
        }
        process.WaitForExit();
        figures ??= new Figures { Code = 1, Notes = others };
        if (figures.Notes.Count == 0) figures.Notes.AddRange(others.Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l.Trim()));
        code = process.ExitCode != 0 ? process.ExitCode : figures.Code;
        return figures;
    }

    /// <summary>The child's side: one run, its figures as one line.</summary>
    public static int RunChild(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        Figures figures;
        Warmup = !args.Contains("--no-warmup");
        if (args[0] == "window-bare") figures = Bare(int.Parse(args[1], inv));
        else
        {
            using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
            Compiles = args.Contains("--jit") ? new MainThreadCompiles() : null;
            FrameStages.On = args.Contains("--stages");
            var (f, code) = Game(args[1], int.Parse(args[2], inv), int.Parse(args[3], inv));
            f.Code = code;
            figures = f;
            if (sampler != null)
            {
                var text = new StringWriter();
                var console = Console.Out;
                Console.SetOut(text);
                sampler.Print(25);
                Console.SetOut(console);
                figures.Notes.AddRange(text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
        }
        Console.WriteLine(ResultMark + System.Text.Json.JsonSerializer.Serialize(figures));
        return 0;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The bare loop: a window of the game's size, cleared, one line of text, input read as a game reads it.</summary>
    private static Figures Bare(int frames)
    {
        long opened = Stopwatch.GetTimestamp();
        var display = DisplayCheck.Require();
        var (w, h) = Viewport.WindowSizeFor(display.ScreenWidth, display.ScreenHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "bare");
        DisplayCheck.ReleaseProbe();
        var f = new Figures();
        var work = new List<double>(frames);
        var whole = new List<double>(frames);
        var bytes = new List<long>(frames);
        var cpu = new List<double>(frames);
        try
        {
            for (int i = 0; i < frames; i++)
            {
                var thread = ThreadClock.Now();
                long start = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
                _ = Raylib.GetMousePosition();
                _ = Raylib.IsMouseButtonDown(MouseButton.Left);
                _ = Raylib.GetKeyPressed();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(9, 10, 18, 255));
                Raylib.DrawRectangle(w / 4, h / 4, w / 2, h / 2, new Raylib_cs.Color(40, 60, 120, 255));
                Raylib.DrawText("bare", 10, 10, 20, Raylib_cs.Color.White);
                long swap = Stopwatch.GetTimestamp();
                cpu.Add((ThreadClock.Now() - thread).CpuNs / 1e6);
                Raylib.EndDrawing();
                long end = Stopwatch.GetTimestamp();
                if (i == 0) f.FirstFrameMs = Stopwatch.GetElapsedTime(opened, end).TotalMilliseconds;
                work.Add(Stopwatch.GetElapsedTime(start, swap).TotalMilliseconds);
                whole.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
        }
        finally { Raylib.CloseWindow(); }
        f.Frames = frames;
        Fill(f, work, whole, bytes);
        FillCpu(f, cpu);
        f.PeakMb = ProcessMemory.PeakMb();
        return f;
    }

    private static (Figures, int) Game(string dataDir, int games, int seed)
    {
        long opened = Stopwatch.GetTimestamp();
        // Each frame is handed to the window when the next begins, so that the main thread's own figures of a
        // frame (see ThreadClock) leave the hand-over out as its time does.
        var raylib = new RaylibBackend(new RaylibBackendOptions { Audio = false, Screenshots = true });
        var tee = new WindowTee(raylib);
        var report = new StringWriter();
        int code;
        var f = new Figures();
        using (var run = new FullRun(new FullOptions(games, seed, dataDir, Window: headless => tee.Attach(headless)), report))
        {
            var wasHome = false;
            var gameOpenBefore = false;
            int entryFrom = -1, movesAtEntry = 0, playFrom = 0;
            var playStarted = DateTime.MaxValue;
            var mainThread = ThreadClock.Id();
            // As the desktop program does once its first frame is up.
            bool warmed = false;
            run.Host.Host.FrameDrawn += () =>
            {
                if (!warmed && Warmup)
                {
                    warmed = true;
                    CodeWarmup.Start(typeof(Launcher).Assembly, typeof(EngineHost).Assembly, typeof(RaylibBackend).Assembly);
                }
                // Read after the frame's own figures are taken: the look-up below is the benchmark's, not the game's.
                if (tee.Frames.Count == 1) f.FirstFrameMs = Stopwatch.GetElapsedTime(opened).TotalMilliseconds;
                var top = ViewController.viewPools.Count > 0 ? ViewController.viewPools[^1] : null;
                bool home = top != null && top.GameObject.Name == GameManager.HomeViewName;
                bool gameOpen = top != null && top.GameObject.Name == GameManager.GameViewName;
                if (home && f.HomeMs == 0) f.HomeMs = Stopwatch.GetElapsedTime(opened).TotalMilliseconds;
                if (gameOpen && !gameOpenBefore && wasHome && entryFrom < 0)
                {
                    // The Play press and its release come two frames before the screen exists.
                    entryFrom = Math.Max(0, tee.Frames.Count - 3);
                    movesAtEntry = run.Moves;
                }
                if (entryFrom >= 0 && entryFrom != int.MaxValue && run.Moves > movesAtEntry)
                {
                    for (int i = entryFrom; i < tee.Frames.Count; i++)
                    {
                        f.EntryMaxMs = Math.Max(f.EntryMaxMs, tee.Frames[i].Ms);
                        if (tee.Frames[i].Ms > LongFrameMs) f.EntryLong++;
                    }
                    f.Notes.Add(string.Format(CultureInfo.InvariantCulture, "entering a game: frames {0}..{1}, slowest {2:0.0} ms",
                        entryFrom, tee.Frames.Count - 1, f.EntryMaxMs));
                    entryFrom = int.MaxValue;
                    playFrom = tee.Frames.Count;
                    playStarted = DateTime.UtcNow;
                }
                gameOpenBefore = gameOpen;
                wasHome = home || (wasHome && !gameOpen);
                if (SlotManagerDealt()) tee.MarkDeal(DescribeDeal());
                tee.MarkScreen(top?.GameObject.Name);
            };
            // As the desktop program opens: the splash's backdrop first, then the launcher; the record reader
            // learns its types on a worker meanwhile.
            run.Host.Host.DrawPlainFrame(UiColors.Background);
            _ = Task.Run(Fenlo.Scripts.Data.GameRecordJson.WarmUp);
            code = run.Run();
            var playEnded = DateTime.UtcNow;
            if (code != 0) f.Notes.Add(report.ToString().Trim());
            f.Frames = tee.Frames.Count;
            // Steady play: the frames after the first move from home, deals aside.
            var play = tee.Frames.Skip(playFrom).Where(x => !x.Deal).ToList();
            Fill(f, play.Select(x => x.Ms).ToList(), play.Select(x => x.WholeMs).ToList(), play.Select(x => x.Bytes).ToList());
            FillCpu(f, play.Select(x => x.Thread.CpuNs / 1e6).ToList());
            f.Notes.AddRange(Breakdown(play));
            if (FrameStages.On) f.Notes.AddRange(StageBreakdown(play));
            if (Compiles != null) f.Notes.AddRange(Compiles.Between(mainThread, playStarted, playEnded, 30));
            var deals = tee.Frames.Where(x => x.Deal).Select(x => x.Bytes).OrderBy(x => x).ToList();
            if (deals.Count > 0)
            {
                f.DealBytesP50 = deals[deals.Count / 2];
                f.DealBytesMax = deals[^1];
            }
            // The deal frames over the line, named: which deal of which game, what it dealt, the screens then.
            foreach (var (frame, i) in tee.Frames.Select((x, i) => (x, i)).Where(p => p.x.Deal && p.x.Bytes > DealBytesLine).Take(12))
                f.Notes.Add(string.Format(CultureInfo.InvariantCulture, "deal frame {0}: {1} bytes; {2}", i, frame.Bytes, tee.DealNames.GetValueOrDefault(i)));
            foreach (var slow in tee.Frames.Select((x, i) => (x, i)).Where(p => p.x.Ms > LongFrameMs).Take(12))
                f.Notes.Add(string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:0.0} ms", slow.i, slow.x.Ms));
            f.PeakMb = ProcessMemory.PeakMb();
        }
        raylib.Dispose();
        return (f, code);
    }

    /// <summary>
    /// The build of this benchmark that runs the measured windows (--program: a published, precompiled one, the
    /// executable or its dll); null runs them in this very build.
    /// </summary>
    public static string? Program;

    /// <summary>With --jit: what the frame loop's thread compiled in play.</summary>
    private static MainThreadCompiles? Compiles;

    /// <summary>Whether the game's code is compiled in the background as in the desktop program (off: --no-warmup).</summary>
    public static bool Warmup = true;

    private static int _dealsSeen, _gamesDealt;

    /// <summary>Whether a deal happened since the last look (the game's record of deals grew).</summary>
    private static bool SlotManagerDealt()
    {
        if (!GameplayManager.HasInstance || !GameManager.HasInstance) return false;
        int count = GameplayManager.Instance.GameData.OperationSequence?.Count ?? 0;
        bool dealt = count > _dealsSeen || count < _dealsSeen && count > 0;
        _dealsSeen = count;
        return dealt;
    }

    // Read after the frame: what the deal just made dealt, in which game, on which screens.
    private static string DescribeDeal()
    {
        var data = GameplayManager.Instance.GameData;
        var operation = data.OperationSequence.Count > 0 ? data.OperationSequence[^1] : null;
        var shapes = operation == null ? "" : string.Join(" ", operation.Shapes.Take(3).Select(s => s == null ? "-" : s.Name + "@" + s.Angle));
        if (data.OperationSequence.Count == 1) _gamesDealt++;
        return string.Format(CultureInfo.InvariantCulture, "deal {0} of game {1} ({2}: {3}); score {4}; {5}",
            data.OperationSequence.Count, _gamesDealt, operation?.StrategyName, shapes, data.CurrentScore, FullRun.Describe());
    }

    private static void Fill(Figures f, List<double> work, List<double> whole, List<long> bytes)
    {
        if (work.Count == 0) return;
        work.Sort();
        whole.Sort();
        bytes.Sort();
        f.P50 = work[(int)(0.5 * (work.Count - 1))];
        f.P99 = work[(int)(0.99 * (work.Count - 1))];
        f.WholeP50 = whole[(int)(0.5 * (whole.Count - 1))];
        f.WholeP99 = whole[(int)(0.99 * (whole.Count - 1))];
        f.BytesP50 = bytes[(int)(0.5 * (bytes.Count - 1))];
        f.BytesP99 = bytes[(int)(0.99 * (bytes.Count - 1))];
    }

    private static void FillCpu(Figures f, List<double> cpu)
    {
        if (cpu.Count == 0) return;
        cpu.Sort();
        f.CpuP50 = cpu[(int)(0.5 * (cpu.Count - 1))];
        f.CpuP99 = cpu[(int)(0.99 * (cpu.Count - 1))];
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>One frame of the game's run: its times, bytes and what happened in it.</summary>
    private record struct Frame(double Ms, double WholeMs, long Bytes, bool Deal, double UpdateMs, ThreadClock.Sample Thread,
        int Collections, double PauseMs, int Compiled, int CompiledHere, long Contentions, int Items, double[]? Stages, string? Screen = null);

    /// <summary>
    /// With --stages: the mean milliseconds of each stage of the frame (<see cref="FrameStage"/>) in the frames
    /// around the median and in the slowest 1 %, by wall time and by the main thread's processor time.
    /// </summary>
    private static IEnumerable<string> StageBreakdown(List<Frame> play)
    {
        if (play.Count < 200 || play[0].Stages is null) yield break;
        var sorted = play.OrderBy(x => x.Ms).ToList();
        var bands = new[]
        {
            ("p45-p55", sorted.Skip((int)(0.45 * sorted.Count)).Take(Math.Max(1, sorted.Count / 10)).ToList()),
            ("slowest 1 %", sorted.Skip((int)(0.99 * (sorted.Count - 1))).ToList()),
            ("slowest 1 % on the processor", play.OrderBy(x => x.Thread.CpuNs).Skip((int)(0.99 * (play.Count - 1))).ToList()),
        };
        foreach (var (name, band) in bands)
        {
            var parts = Enumerable.Range(0, FrameStages.Count)
                .Select(i => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000}", (FrameStage)i, band.Average(x => x.Stages![i])));
            yield return string.Format(CultureInfo.InvariantCulture, "stages, {0} ({1:0.000} ms): {2}", name, band.Average(x => x.Ms), string.Join(", ", parts));
        }
    }

    /// <summary>
    /// What the slowest 1 % of the play frames did beside the frames around the median: the frame's own time
    /// split into the game's update and the drawing, the main thread's processor time (the rest it waited or
    /// was not given the processor), its page faults and switches, and the collections, their pauses, the
    /// methods compiled and the contended locks.
    /// </summary>
    private static IEnumerable<string> Breakdown(List<Frame> play)
    {
        if (play.Count < 200) yield break;
        var sorted = play.OrderBy(x => x.Ms).ToList();
        var slow = sorted.Skip((int)(0.99 * (sorted.Count - 1))).ToList();
        var middle = sorted.Skip((int)(0.45 * sorted.Count)).Take(Math.Max(1, sorted.Count / 10)).ToList();
        var byCpu = play.OrderBy(x => x.Thread.CpuNs).Skip((int)(0.99 * (play.Count - 1))).ToList();
        var inv = CultureInfo.InvariantCulture;
        foreach (var (name, band) in new[] { ("slowest 1 %", slow), ("p45-p55", middle), ("slowest 1 % on the processor", byCpu) })
        {
            double Mean(Func<Frame, double> f) => band.Average(f);
            double Share(Func<Frame, bool> f) => 100.0 * band.Count(f) / band.Count;
            yield return string.Format(inv,
                "{0} ({1} frames): {2:0.00} ms = update {3:0.00} + drawing {4:0.00}; main thread on the processor {5:0.00} ms; " +
                "faults {6:0.0}, waits {7:0.0}, preempted {8:0.00}; collections in {9:0}% (pause {10:0.000} ms), compiles in {11:0}% ({12:0.0} methods, {13:0.0} on the main thread), contended locks {14:0.00}; over 4 KB allocated in {15:0}% (a move resolved); {16:0} items drawn",
                name, band.Count, Mean(x => x.Ms), Mean(x => x.UpdateMs), Mean(x => x.Ms - x.UpdateMs), Mean(x => x.Thread.CpuNs / 1e6),
                Mean(x => x.Thread.MinorFaults), Mean(x => x.Thread.Waits), Mean(x => x.Thread.Preemptions),
                Share(x => x.Collections > 0), Mean(x => x.PauseMs), Share(x => x.Compiled > 0), Mean(x => x.Compiled), Mean(x => x.CompiledHere), Mean(x => x.Contentions), Share(x => x.Bytes > 4096), Mean(x => x.Items));
        }
        // Each of the slowest frames by what stands out in it.
        int gc = slow.Count(x => x.Collections > 0), jit = slow.Count(x => x.Collections == 0 && x.CompiledHere > 0);
        int preempted = slow.Count(x => x.Collections == 0 && x.CompiledHere == 0 && x.Thread.Preemptions > 0);
        int offCpu = slow.Count(x => x.Collections == 0 && x.CompiledHere == 0 && x.Thread.Preemptions == 0 && x.Ms - x.Thread.CpuNs / 1e6 > 0.5 * x.Ms);
        int update = slow.Count(x => x.Collections == 0 && x.CompiledHere == 0 && x.Thread.Preemptions == 0 && x.Ms - x.Thread.CpuNs / 1e6 <= 0.5 * x.Ms && x.UpdateMs > x.Ms - x.UpdateMs);
        yield return "slowest 1 % on the processor by screen: " + string.Join(", ", byCpu.GroupBy(x => x.Screen ?? "none").OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count()));
        yield return "slowest 1 % by screen: " + string.Join(", ", slow.GroupBy(x => x.Screen ?? "none").OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count()));
        yield return "play frames by screen: " + string.Join(", ", play.GroupBy(x => x.Screen ?? "none").OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count()));
        yield return string.Format(inv, "slowest 1 %: with a collection {0}, else compiling {1}, else preempted {2}, else mostly waiting {3}, else mostly update {4}, else mostly drawing {5}",
            gc, jit, preempted, offCpu, update, slow.Count - gc - jit - preempted - offCpu - update);
    }

    /// <summary>
    /// A run's frame records in blocks of 4,096 frames: memory is taken as the frames come and a full block is
    /// never copied. (A list made for 65,536 records at the start held 8 MB of the peak resident set it
    /// measures; one that grows copies all its records in some frame.)
    /// </summary>
    private sealed class FrameLog : IEnumerable<Frame>
    {
        private const int Shift = 12, Block = 1 << Shift;
        private readonly List<Frame[]> _blocks = new();

        public int Count { get; private set; }

        public ref Frame this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                return ref _blocks[index >> Shift][index & (Block - 1)];
            }
        }

        public void Add(Frame frame)
        {
            if (Count >> Shift == _blocks.Count) _blocks.Add(new Frame[Block]);
            _blocks[Count >> Shift][Count & (Block - 1)] = frame;
            Count++;
        }

        public IEnumerator<Frame> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// The real window drawing and measuring the frames that the script's input drives. A frame is timed from
    /// its input to its hand-over to the window, so the auto-player's own work between frames is left out.
    /// </summary>
    private sealed class WindowTee(RaylibBackend inner) : IBackend
    {
        private HeadlessBackend? _script;
        private long _start, _bytes, _contentions;
        private double _updateMs, _swap;
        private ThreadClock.Sample _thread;
        private int _collections, _compiled, _compiledHere;
        private TimeSpan _pause;

        public readonly FrameLog Frames = new();

        public IBackend Attach(HeadlessBackend script)
        {
            _script = script;
            return this;
        }

        /// <summary>What each deal frame dealt, by frame index.</summary>
        public readonly Dictionary<int, string> DealNames = new();

        public void MarkDeal(string name)
        {
            if (Frames.Count == 0) return;
            Frames[^1] = Frames[^1] with { Deal = true };
            DealNames[Frames.Count - 1] = name;
        }

        public void MarkScreen(string? screen)
        {
            if (Frames.Count > 0) Frames[^1] = Frames[^1] with { Screen = screen };
        }

        public string Name => "raylib, scripted";
        public ITextMeasurer Text => inner.Text;
        public IAudioOutput Audio => inner.Audio;

        public FrameInput BeginFrame()
        {
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            _collections = GC.CollectionCount(0);
            _pause = GC.GetTotalPauseDuration();
            _compiled = (int)System.Runtime.JitInfo.GetCompiledMethodCount();
            _compiledHere = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            _contentions = Monitor.LockContentionCount;
            _start = Stopwatch.GetTimestamp();
            // The last frame's hand-over happens here.
            var real = inner.BeginFrame();
            _swap = inner.LastSwap.TotalMilliseconds;
            if (Frames.Count > 0) Frames[^1] = Frames[^1] with { WholeMs = Frames[^1].Ms + _swap };
            _thread = ThreadClock.Now();
            Raylib.SetTargetFPS(0);
            var script = _script!.BeginFrame();
            return script with { ScreenWidth = real.ScreenWidth, ScreenHeight = real.ScreenHeight, Focused = true, Paused = false };
        }

        public void Render(DrawList drawList, Color clearColor)
        {
            _updateMs = Stopwatch.GetElapsedTime(_start).TotalMilliseconds - _swap;
            inner.Render(drawList, clearColor);
            var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds - _swap;
            var thread = ThreadClock.Now() - _thread;
            // The time with the hand-over is completed when the next frame begins.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            double[]? stages = null;
            if (FrameStages.On)
            {
                stages = new double[FrameStages.Count];
                FrameStages.Take(stages);
            }
            Frames.Add(new Frame(ms, ms, bytes, false, _updateMs, thread,
                GC.CollectionCount(0) - _collections, (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds,
                (int)System.Runtime.JitInfo.GetCompiledMethodCount() - _compiled,
                (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledHere, Monitor.LockContentionCount - _contentions, drawList.Items.Count, stages));
        }

        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public string GetClipboard() => "";
        public void SetClipboard(string text) { }
        public void Dispose() { }
    }
}
