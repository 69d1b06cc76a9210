namespace Tessera.Engine;

/// <summary>Something a routine can yield to wait on. <see cref="KeepWaiting"/> is asked once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin() { }

    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game (scaled) time; zero or less waits one frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => _until = Time.GameTime + Seconds;
    public override bool KeepWaiting => Time.GameTime < _until;
}

/// <summary>Waits the given seconds of real time, whatever the time scale and frame rate.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => _until = Time.RealtimeSinceStartup + Seconds;
    public override bool KeepWaiting => Time.RealtimeSinceStartup < _until;
}

/// <summary>Waits until the condition holds (checked once per frame in the routine phase).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>A yield instruction of the caller's own: wait while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction;
