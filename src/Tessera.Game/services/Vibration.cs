using Tessera.Engine;

/// <summary>
/// Stand-in for the phone's vibration service until the platform services exist: a desktop has no motor,
/// so a request is only counted (tests read the count).
/// </summary>
public static class Vibration
{
    public static int Count { get; private set; }

    static Vibration()
    {
        Singletons.OnReset(static () => Count = 0);
    }

    /// <summary>One short vibration.</summary>
    public static void Vibrate() => Count++;
}
