using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Runs the engine headless for tests: a fresh world, a temporary data folder, a fake real clock advanced
/// by the fixed frame time, and a pointer driven at design coordinates (1125 × 2436, y up).
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDataDir;

    /// <param name="window">
    /// Wraps the scripted backend in one that draws and measures for real (a benchmark in a window); the
    /// script's pointer and frame time still drive the frames.
    /// </param>
    public TestHost(string? dataDir = null, DateTime? utcNow = null, float frameTime = 1f / 60f, Func<HeadlessBackend, IBackend>? window = null)
    {
        RealClock = new ManualRealClock();
        WallClock = new ManualWallClock(utcNow ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        EngineRuntime.Reset(RealClock, WallClock);
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N")[..12]);
        Application.DataPath = DataDir;
        Backend = new HeadlessBackend(frameTime: frameTime);
        Host = new EngineHost(window?.Invoke(Backend) ?? Backend);
        Log.ToConsole = false;
        // The game's debug switch is process-wide: a fresh world starts with it on, whatever the last run left.
        Log.Enabled = true;
        // Tests record the links the game opens; no desktop program is started.
        Platform.UrlOpener.Launcher = null;
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public ManualRealClock RealClock { get; }
    public ManualWallClock WallClock { get; }
    public string DataDir { get; }
    public DrawList LastFrame => Backend.LastFrame;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Backend.FrameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    private Vector2 ToScreen(Vector2 design) => design * (Backend.Height / Screen.DesignHeight);

    public void MoveTo(Vector2 design) => Backend.PointerPosition = ToScreen(design);

    public void Press(Vector2 design, int frames = 1)
    {
        MoveTo(design);
        Backend.PointerDown = true;
        Step(frames);
    }

    public void Release(int frames = 1)
    {
        Backend.PointerDown = false;
        Step(frames);
    }

    /// <summary>A press and its release within one frame, as a quick click or a touchpad tap.</summary>
    public void Tap(Vector2 design)
    {
        MoveTo(design);
        Backend.PointerTapped = true;
        Step();
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Click(Vector2 design)
    {
        Press(design);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Press(from);
        for (var i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (release) Release();
    }

    /// <summary>Every text drawn in the last frame.</summary>
    public IEnumerable<string> DrawnTexts() =>
        LastFrame.Items.Where(i => i.Kind == DrawKind.Text && i.Text is not null).Select(i => i.Text!);

    /// <summary>
    /// Ends the run the way a kill -9 does: no quit events, nothing more is saved; only what already reached
    /// the disk is there for the next host on the same data folder. The saves already handed to the writer
    /// thread are let land (as when the kill comes a moment after them): which of them a kill would have
    /// caught is left to the writer's own tests, so a test of the game sees the same files on every run.
    /// </summary>
    public void Kill()
    {
        AtomicFile.Flush();
        Killed = true;
    }

    public bool Killed { get; private set; }

    public void Dispose()
    {
        if (!Killed) Host.Shutdown();
        Log.Enabled = true;
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
