using System.Runtime.InteropServices;

namespace Tessera.Bench;

/// <summary>
/// What the calling thread itself did, as the kernel counts it (Linux): its processor time, the page faults
/// it took, and how often it gave the processor up (waiting for something) or had it taken (another thread
/// or process ran). Beside a frame's wall time these tell a frame that worked longer from one that waited.
/// Elsewhere every figure reads 0.
/// </summary>
internal static class ThreadClock
{
    public readonly record struct Sample(long CpuNs, long MinorFaults, long Waits, long Preemptions)
    {
        public static Sample operator -(Sample a, Sample b) =>
            new(a.CpuNs - b.CpuNs, a.MinorFaults - b.MinorFaults, a.Waits - b.Waits, a.Preemptions - b.Preemptions);
    }

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static Sample Now()
    {
        if (!Available) return default;
        try
        {
            clock_gettime(ThreadCpuClock, out var t);
            getrusage(RusageThread, out var u);
            return new Sample(t.Seconds * 1_000_000_000 + t.Nanoseconds, u.MinorFaults, u.VoluntarySwitches, u.InvoluntarySwitches);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    private const int ThreadCpuClock = 3, RusageThread = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int getrusage(int who, out Rusage usage);
}
