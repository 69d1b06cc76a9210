namespace Tessera.Engine;

/// <summary>The engine's one reset point: an empty world and fresh clocks, input, messenger and stores.</summary>
public static class EngineRuntime
{
    private static readonly List<Action> ResetHooks = new();

    /// <summary>Adds a reset step (the game's singletons register theirs here).</summary>
    public static void OnReset(Action reset)
    {
        lock (ResetHooks) ResetHooks.Add(reset);
    }

    public static void Reset(IRealClock? realClock = null, IWallClock? wallClock = null)
    {
        // The last run's saves land in its own folder before anything of it is forgotten.
        AtomicFile.Flush();
        World.Reset();
        Messenger.Clear();
        MainThread.Clear();
        Input.Reset();
        Prefs.Reset();
        Settings.Reset();
        Audio.Reset();
        Tweens.TweenRunner.Reset();
        UI.PointerDispatcher.Reset();
        Time.Reset(realClock, wallClock);
        Screen.SetSize((int)Screen.DesignWidth, (int)Screen.DesignHeight);
        Action[] hooks;
        lock (ResetHooks) hooks = ResetHooks.ToArray();
        foreach (var hook in hooks) hook();
        AtomicFile.ResumeWrites();
    }
}
