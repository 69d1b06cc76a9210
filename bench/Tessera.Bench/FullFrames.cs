using System.Diagnostics;
using System.Globalization;
using Tessera.AutoPlay.Full;

namespace Tessera.Bench;

/// <summary>
/// The whole program on the headless host (launcher, splash, home, games, finish screens), played by the
/// auto-player's full run: every frame's time and bytes, and each frame over 33 ms with the screens open
/// then (entering a game is one such moment).
/// </summary>
internal static class FullFrames
{
    public const double LongFrameMs = 33;

    public static int Run(int games, int seed)
    {
        using var run = new FullRun(new FullOptions(games, seed, null), TextWriter.Null);
        var frames = new List<(double Ms, long Bytes)>(1 << 16);
        var slow = new List<(int Frame, double Ms, string Screens)>();
        long last = Stopwatch.GetTimestamp(), lastBytes = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Host.FrameDrawn += () =>
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            frames.Add((ms, bytes - lastBytes));
            if (ms > LongFrameMs)
                slow.Add((frames.Count, ms, FullRun.Describe()));
            last = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        };
        int code = run.Run();
        var inv = CultureInfo.InvariantCulture;
        var ms = frames.Select(f => f.Ms).OrderBy(x => x).ToList();
        Console.WriteLine(string.Format(inv, "full run: {0} games, {1} moves, exit {2}; {3} frames", run.Finished.Count, run.Moves, code, frames.Count));
        Console.WriteLine(string.Format(inv, "frame ms: p50 {0:0.000}, p99 {1:0.000}, max {2:0.0}; bytes per frame: mean {3:0}",
            ms[(int)(0.5 * (ms.Count - 1))], ms[(int)(0.99 * (ms.Count - 1))], ms[^1], frames.Average(f => (double)f.Bytes)));
        Console.WriteLine(string.Format(inv, "frames over {0} ms: {1}", LongFrameMs, slow.Count));
        foreach (var (frame, t, screens) in slow)
            Console.WriteLine(string.Format(inv, "  frame {0,6}: {1,7:0.0} ms  {2}", frame, t, screens));
        return code;
    }
}
