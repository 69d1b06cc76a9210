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

    /// <param name="countJit">Also count the methods compiled in each long frame (the count slows every frame a little).</param>
    public static int Run(int games, int seed, bool countJit)
    {
        var report = new StringWriter();
        using var run = new FullRun(new FullOptions(games, seed, null), report);
        var frames = new List<(double Ms, long Bytes)>(1 << 16);
        var slow = new List<(int Frame, double Ms, string Screens)>();
        using var jit = countJit ? new JitCounter() : null;
        long last = Stopwatch.GetTimestamp(), lastBytes = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Host.FrameDrawn += () =>
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            frames.Add((ms, bytes - lastBytes));
            if (ms > LongFrameMs)
                slow.Add((frames.Count, ms, (jit == null ? "" : $"{jit.Take()} methods compiled; ") + FullRun.Describe()));
            else jit?.Take();
            last = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        };
        int code = run.Run();
        var inv = CultureInfo.InvariantCulture;
        var ms = frames.Select(f => f.Ms).OrderBy(x => x).ToList();
        Console.WriteLine(string.Format(inv, "full run: {0} games, {1} moves, exit {2}; {3} frames", run.Finished.Count, run.Moves, code, frames.Count));
        Console.WriteLine(string.Format(inv, "frame ms: p50 {0:0.000}, p99 {1:0.000}, max {2:0.0}; bytes per frame: mean {3:0}",
            ms[(int)(0.5 * (ms.Count - 1))], ms[(int)(0.99 * (ms.Count - 1))], ms[^1], frames.Average(f => (double)f.Bytes)));
        if (code != 0)
            Console.Write(report);
        Console.WriteLine(string.Format(inv, "frames over {0} ms: {1}", LongFrameMs, slow.Count));
        foreach (var (frame, t, screens) in slow)
            Console.WriteLine(string.Format(inv, "  frame {0,6}: {1,7:0.0} ms  {2}", frame, t, screens));
        return code;
    }

    /// <summary>Counts the runtime's method-compilation events.</summary>
    private sealed class JitCounter : System.Diagnostics.Tracing.EventListener
    {
        private int _count;
        public int Take() => Interlocked.Exchange(ref _count, 0);
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == "MethodJittingStarted_V1" || e.EventName == "MethodJittingStarted") Interlocked.Increment(ref _count);
        }
    }
}
