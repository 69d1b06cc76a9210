using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A backend without a window: a fixed frame time, a pointer moved by the test script, and a record of
/// what would have been drawn and played. The screen defaults to the design size, so design coordinates
/// and screen pixels coincide.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HashSet<Key> _keys = new();
    private string _typed = "";
    private string _clipboard = "";

    public HeadlessBackend(int width = (int)Screen.DesignWidth, int height = (int)Screen.DesignHeight, float frameTime = 1f / 60f)
    {
        Width = width;
        Height = height;
        FrameTime = frameTime;
    }

    public string Name => "headless";
    public int Width { get; set; }
    public int Height { get; set; }
    public float FrameTime { get; set; }

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>A press and release within the next frame (a tap); cleared once that frame has read it.</summary>
    public bool PointerTapped { get; set; }
    public float Scroll { get; set; }
    public bool Focused { get; set; } = true;
    public bool Paused { get; set; }
    public bool CloseRequested { get; set; }

    public ITextMeasurer Text { get; } = new ApproximateTextMeasurer();
    public RecordingAudio RecordedAudio { get; } = new();
    public IAudioOutput Audio => RecordedAudio;

    private DrawList _lastFrame = new();
    private bool _lastFrameHandedOut;

    /// <summary>
    /// The draw list of the last rendered frame. A list once handed out stays as it was; until then the
    /// next frame is copied into the same list, so frames nobody looks at allocate nothing.
    /// </summary>
    public DrawList LastFrame
    {
        get
        {
            _lastFrameHandedOut = true;
            return _lastFrame;
        }
    }
    public Color LastClearColor { get; private set; }
    public int FramesRendered { get; private set; }

    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);
    public void Type(string text) => _typed += text;

    public FrameInput BeginFrame()
    {
        var input = new FrameInput
        {
            DeltaTime = FrameTime,
            PointerPosition = PointerPosition,
            PointerDown = PointerDown,
            PointerTapped = PointerTapped,
            Scroll = Scroll,
            KeysDown = _keys.Count == 0 ? Array.Empty<Key>() : _keys.ToArray(),
            TypedText = _typed,
            QuitRequested = CloseRequested,
            Focused = Focused,
            Paused = Paused,
            ScreenWidth = Width,
            ScreenHeight = Height,
        };
        _typed = "";
        Scroll = 0;
        PointerTapped = false;
        return input;
    }

    public void Render(DrawList drawList, Color clearColor)
    {
        if (_lastFrameHandedOut)
        {
            _lastFrame = new DrawList();
            _lastFrameHandedOut = false;
        }
        _lastFrame.CopyFrom(drawList);
        LastClearColor = clearColor;
        FramesRendered++;
    }

    public bool SaveScreenshot(string path) => false;

    public string GetClipboard() => _clipboard;
    public void SetClipboard(string text) => _clipboard = text ?? "";

    public void Dispose() { }
}

/// <summary>Remembers what would have been played.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = new();
    public string? Music { get; private set; }
    public bool MusicPaused { get; private set; }
    public float MusicVolume { get; private set; } = 1f;

    public bool IsReady => true;
    public void PlayMusic(string file, bool loop) { Music = file; MusicPaused = false; }
    public void PauseMusic() => MusicPaused = true;
    public void ResumeMusic() => MusicPaused = false;
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void PlaySound(string file, float volume) => Played.Add(file);
}
