// STAND-IN for the debug options container, which the debug tools build: only the switches the ad policy and
// the localised text markers read, at their defaults. Replace with the real container.

/// <summary>STAND-IN: the testers' option container; its switches keep their defaults unless a test sets them.</summary>
public class DebugOptions
{
    private static DebugOptions s_Current = new();

    static DebugOptions()
    {
        Singletons.OnReset(static () => s_Current = new DebugOptions());
    }

    public static DebugOptions Current => s_Current;

    /// <summary>While on, the game treats the player as acquired through advertising.</summary>
    public bool AdUserBoolean { get; set; }

    /// <summary>While on, every ad request completes at once as successful, without an ad.</summary>
    public bool SkipAdBoolean { get; set; }

    /// <summary>While on, labels created afterwards take the Chinese text layout.</summary>
    public bool IsZhCNBoolean { get; set; }
}
