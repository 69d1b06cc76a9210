using Tessera.Engine;

/// <summary>
/// The one reset point of the game's process-wide state: every singleton instance and every static that
/// registered a reset step. Tests call <see cref="ResetAll"/> for a fresh world.
/// </summary>
public static class Singletons
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Registers a reset step; statics call it from their static constructor.</summary>
    public static void OnReset(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Fresh engine world and clocks, then every registered reset step.</summary>
    public static void ResetAll(IRealClock? realClock = null, IWallClock? wallClock = null)
    {
        EngineRuntime.Reset(realClock, wallClock);
        ResetGameState();
    }

    /// <summary>Only the game's own statics (the engine's reset already ran, as in <see cref="TestHost"/>).</summary>
    public static void ResetGameState()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
