using System.Numerics;
using Tessera.AutoPlay;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>The real window with a fixed frame time and the pointer set by the test (Raylib cannot press its own mouse button).</summary>
internal sealed class ScriptedWindow(RaylibBackend inner) : IBackend, IFrameDriver
{
    private EngineHost? _host;
    public Vector2 Pointer;
    public bool Down;

    public EngineHost Host => _host ??= new EngineHost(this);

    public string Name => "raylib, scripted";
    public ITextMeasurer Text => inner.Text;
    public IAudioOutput Audio => new SilentAudio();

    public FrameInput BeginFrame() => inner.BeginFrame() with { DeltaTime = 1f / 60f, PointerPosition = Pointer, PointerDown = Down, Focused = true };
    /// <summary>What the last frame drew.</summary>
    public DrawList? LastFrame { get; private set; }

    public void Render(DrawList drawList, Color clearColor)
    {
        LastFrame = drawList.Copy();
        inner.Render(drawList, clearColor);
    }

    /// <summary>Each text of the last frame with the characters that no font of its chain has.</summary>
    public IEnumerable<(string Text, string Missing)> MissingGlyphs() =>
        (LastFrame?.Items ?? []).Where(i => i.Kind == DrawKind.Text && !string.IsNullOrEmpty(i.Text))
            .Select(i => (i.Text!, string.Concat(inner.Fonts.MissingCodepoints(i.Font ?? FontFace.Default, i.Text!).Select(char.ConvertFromUtf32))))
            .Where(m => m.Item2.Length > 0);
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public string GetClipboard() => "";
    public void SetClipboard(string text) { }
    public void Dispose() { }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.RunFrame(); }
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds * 60 - 1e-3f)));
    public void MoveTo(Vector2 screen) => Pointer = screen;
    public void Press(Vector2 screen) { Pointer = screen; Down = true; Step(); }
    public void Release() { Down = false; Step(); }

    public bool StepUntil(Func<bool> condition, int frames = 900)
    {
        for (int i = 0; i < frames && !condition(); i++) Host.RunFrame();
        return condition();
    }

    /// <summary>A click at the centre of a rect, in screen pixels.</summary>
    public void Click(Transform t)
    {
        var r = ((RectTransform)t).WorldRect;
        Pointer = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Down = true;
        Step();
        Down = false;
        Step(2);
    }
}
