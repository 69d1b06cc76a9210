using System.Diagnostics;

namespace Tessera.Engine;

/// <summary>Monotonic real time in seconds, independent of frames and time scale.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>The calendar clock: the only way game code learns the date and time of day.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A real clock that moves only when told to; the headless host advances it by the frame time.</summary>
public sealed class ManualRealClock : IRealClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A settable calendar clock for tests. Local time is UTC plus <see cref="UtcOffset"/>.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeSpan? utcOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        UtcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
}
