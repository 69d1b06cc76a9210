namespace Tessera.Engine.Platform;

/// <summary>The window system's clipboard, through the running backend (empty and silent without one).</summary>
public static class SystemClipboard
{
    private static IBackend? _backend;

    internal static void Attach(IBackend backend) => _backend = backend;

    public static string GetText()
    {
        try { return _backend?.GetClipboard() ?? ""; }
        catch (Exception ex) { Log.Warning("clipboard cannot be read: " + ex.Message); return ""; }
    }

    public static void SetText(string text)
    {
        try { _backend?.SetClipboard(text ?? ""); }
        catch (Exception ex) { Log.Warning("clipboard cannot be written: " + ex.Message); }
    }
}
