using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

namespace Tessera;

/// <summary>
/// A mark in the data folder while the window is being created. Raylib's window creation runs in native
/// code, where a crash ends the process without a word; a mark that is still there at the next start
/// says that the last start ended there, and that start says so.
/// </summary>
internal readonly struct WindowOpening
{
    public const string MarkFile = "window-opening.mark";

    private readonly string? _path;

    private WindowOpening(string? path) => _path = path;

    public static WindowOpening Begin(DisplayStatus display)
    {
        string path;
        try { path = Path.Combine(Application.DataPath, MarkFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return default; }
        try
        {
            if (File.Exists(path))
            {
                var when = File.GetLastWriteTimeUtc(path);
                Log.Warning($"Window: the start of {when:yyyy-MM-dd HH:mm:ss} UTC ended while its window was being created " +
                    "(a crash inside the graphics library); this start tries again");
            }
            File.WriteAllText(path, $"opening a {display.ScreenWidth}x{display.ScreenHeight} window on display {Environment.GetEnvironmentVariable("DISPLAY")}\n");
            return new WindowOpening(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without the mark the window still opens; only the next start's note is lost.
            return default;
        }
    }

    public void End()
    {
        if (_path is null) return;
        try { File.Delete(_path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
