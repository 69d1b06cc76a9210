/*
 * Measures the time and allocation of single frames while the auto-player plays. Run reads the
 * options and hands over to WindowFrames or FullFrames when asked; otherwise it builds a headless
 * host, wraps it in a TimedDriver and lets the session and player drive it. Each frame they step
 * through the driver is recorded in its Frames list, which is emptied after the warm-up, and Print
 * reduces the rest to percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessera.AutoPlay;
using Tessera.Engine;
using Tessera.Game.Strategy;

namespace Tessera.Bench;

/// <summary>
/// The game screen on the headless host, played by the auto-player through real pointer input: time and
/// bytes allocated per frame, and the collections during play. The first games warm the code paths and
/// are not counted.
/// </summary>
internal static class FrameBench
{
    public static int Run(string[] args)
    {
        // Kept nullable because the default depends on the mode: 2 games with --window, 3
        // otherwise.
        int? gamesGiven = null;
        int warm = 1, seed = 1;
        int rounds = 3, bareFrames = 1200;
        bool types = false, full = false, jit = false, window = false, stages = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--games" && i + 1 < args.Length) gamesGiven = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warm" && i + 1 < args.Length) warm = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--full") full = true;
            else if (args[i] == "--jit") jit = true;
            else if (args[i] == "--stages") stages = true;
            else if (args[i] == "--window") window = true;
            else if (args[i] == "--no-warmup") WindowFrames.Warmup = false;
            else if (args[i] == "--program" && i + 1 < args.Length) WindowFrames.Program = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--bare-frames" && i + 1 < args.Length) bareFrames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'");
                return 2;
            }
        }
        // Tested before --full, so --window wins when both are given. The warm-up count applies to
        // neither of these modes.
        if (window)
            return WindowFrames.Run(gamesGiven ?? 2, seed, rounds, bareFrames, types, jit, stages);
        int games = gamesGiven ?? 3;
        if (full)
            return FullFrames.Run(games, seed, jit);
        using var host = new TestHost();
        Log.ToConsole = false;
        StrategyRandom.Seed(seed);
        var driver = new TimedDriver(host);
        var session = new BoardSession(driver, BoardSession.LoadShippedConfig);
        var player = new AutoPlayer(session, seed);
        // Max throws on an empty list, so this line relies on the set-up having stepped at least
        // one frame.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "set-up: {0} frames, slowest {1:0.0} ms", driver.Frames.Count, driver.Frames.Max(f => f.Ms)));
        if (warm > 0)
        {
            player.Play(warm);
            // The list has not been cleared yet, so this count and maximum include the set-up
            // frames.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "warm-up: {0} game(s), {1} frames, slowest {2:0.0} ms", warm, driver.Frames.Count, driver.Frames.Max(f => f.Ms)));
        }
        driver.Frames.Clear();
        using var sampler = types ? new AllocationSampler() : null;
        // Starting counts, turned into differences after play. A collection of a higher generation
        // also counts for the lower ones, so the gen0 figure covers them all.
        int[] collections = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var report = player.Play(games);
        for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g) - collections[g];
        Print(driver.Frames, report, collections, host.Backend.FrameTime);
        sampler?.Print(20);
        return 0;
    }

    /// <summary>
    /// Expects at least one frame, since the percentiles index sorted lists. Minutes are simulated
    /// play, not elapsed time: 3600 frames of 1/60 s make one minute however fast they ran.
    /// </summary>
    private static void Print(List<(double Ms, long Bytes)> frames, AutoPlayer.Report report, int[] collections, float frameTime)
    {
        var inv = CultureInfo.InvariantCulture;
        var ms = frames.Select(f => f.Ms).OrderBy(x => x).ToList();
        var bytes = frames.Select(f => f.Bytes).OrderBy(x => x).ToList();
        double P(List<double> l, double q) => l[(int)(q * (l.Count - 1))];
        long Pb(List<long> l, double q) => l[(int)(q * (l.Count - 1))];
        double minutes = frames.Count * frameTime / 60.0;
        Console.WriteLine(string.Format(inv, "games: {0}, moves {1}, mean score {2:0}", report.Games.Count, report.Games.Sum(g => g.Moves), report.MeanScore));
        Console.WriteLine(string.Format(inv, "frames: {0} ({1:0.0} minutes of play at the fixed frame time)", frames.Count, minutes));
        Console.WriteLine(string.Format(inv, "frame ms: p50 {0:0.000}, p99 {1:0.000}, max {2:0.000}, mean {3:0.000}", P(ms, 0.5), P(ms, 0.99), ms[^1], ms.Average()));
        Console.WriteLine(string.Format(inv, "bytes per frame: mean {0:0}, p50 {1}, p99 {2}, max {3}", bytes.Average(), Pb(bytes, 0.5), Pb(bytes, 0.99), bytes[^1]));
        Console.WriteLine(string.Format(inv, "collections during play: gen0 {0}, gen1 {1}, gen2 {2} ({3:0.00} per minute of play)",
            collections[0], collections[1], collections[2], minutes == 0 ? 0 : collections[0] / minutes));
    }

    /// <summary>The headless host as the auto-player's driver, timing every frame on its own.</summary>
    private sealed class TimedDriver(TestHost host) : IFrameDriver
    {
        public readonly List<(double Ms, long Bytes)> Frames = new(1 << 16);

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Host.RunFrame();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The byte difference is worked out before Add runs, and the next frame reads its
                // start afterwards, so growth of this list is charged to no frame.
                Frames.Add((ms, GC.GetAllocatedBytesForCurrentThread() - bytes));
            }
        }

        /// <summary>
        /// Rounds up to whole frames, at least one. The small tolerance stops rounding error in the
        /// division from adding a frame: at 1/60 s, 0.1 s may come out just above 6 and still gives
        /// 6 frames.
        /// </summary>
        public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / host.Backend.FrameTime - 1e-4f)));

        /// <summary>
        /// Steps no frame itself; the new position is there for the next frame that runs.
        /// </summary>
        public void MoveTo(Vector2 screen) => host.Backend.PointerPosition = screen;

        /// <summary>
        /// Position and button are both set before the single frame, so the game sees the press at
        /// the right place.
        /// </summary>
        public void Press(Vector2 screen)
        {
            MoveTo(screen);
            host.Backend.PointerDown = true;
            Step();
        }

        /// <summary>
        /// The pointer stays where it was last moved, so the release happens there.
        /// </summary>
        public void Release()
        {
            host.Backend.PointerDown = false;
            Step();
        }
    }
}
