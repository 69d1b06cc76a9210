using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// The developers' overlay of the running game: the debug options panel (opened with its key) and the
/// frame-rate box. Set up by the platform set-up only while the developer switch is on.
/// </summary>
public static class DebugTools
{
    private static DebugPanel? s_Panel;

    static DebugTools()
    {
        Singletons.OnReset(static () => s_Panel = null);
    }

    /// <summary>The options panel of this run, when the developer switch set it up.</summary>
    public static DebugPanel? Panel => s_Panel != null ? s_Panel : null;

    public static void Install()
    {
        if (!Global.UseLogAndTest || Panel != null) return;
        s_Panel = DebugPanel.Install(DebugOptions.Current);
        DrawFps.Create(s_Panel.Canvas!.Transform);
    }
}
