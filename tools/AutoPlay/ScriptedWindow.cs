using System.Globalization;
using Raylib_cs;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Color = Tessera.Engine.Color;

namespace Tessera.AutoPlay;

/// <summary>
/// Draws a scripted run's frames in a real Raylib window: the script's pointer and clock still drive the
/// frames, the window only draws them (unpaced). Published natively, the auto-player then runs the game as
/// the published program runs it, renderer included, so its resident set is the program's over play.
/// </summary>
internal sealed class ScriptedWindow(RaylibBackend window) : IBackend
{
    private HeadlessBackend? _script;

    public IBackend Attach(HeadlessBackend script)
    {
        _script = script;
        return this;
    }

    public string Name => "raylib, scripted";
    public ITextMeasurer Text => window.Text;
    public IAudioOutput Audio => window.Audio;

    public FrameInput BeginFrame()
    {
        var real = window.BeginFrame();
        // The game paces its frames; the script's clock is its own, so the window need not wait.
        Raylib.SetTargetFPS(0);
        return _script!.BeginFrame() with { ScreenWidth = real.ScreenWidth, ScreenHeight = real.ScreenHeight, Focused = true, Paused = false };
    }

    public void Render(DrawList drawList, Color clearColor) => window.Render(drawList, clearColor);
    public bool SaveScreenshot(string path) => window.SaveScreenshot(path);
    public string GetClipboard() => "";
    public void SetClipboard(string text) { }
    public void Dispose() => window.Dispose();
}
