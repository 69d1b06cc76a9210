namespace Tessera.Engine;

/// <summary>
/// The frame loop. One frame, always in this order:
/// <list type="number">
/// <item>the backend reads input; clocks advance; <see cref="Input"/> takes the new state; focus and pause
/// changes reach every component (the preference store is saved on pause and focus loss);</item>
/// <item>components created since the last frame get Start (the fixed point where adds join the frame);</item>
/// <item>pointer events are raycast and delivered to handlers;</item>
/// <item>Update on every enabled, active component, in the order they joined;</item>
/// <item>routines step, in the order they were started;</item>
/// <item>LateUpdate;</item>
/// <item>tweens advance;</item>
/// <item>actions posted to the main thread run;</item>
/// <item>destruction asked for during the frame is carried out, then a requested scene load;</item>
/// <item>canvases build the draw list (with what a screen about to open will draw, to prepare) and the backend draws it.</item>
/// </list>
/// </summary>
public sealed class EngineHost : IDisposable
{
    private bool _focused = true;
    private bool _paused;
    private bool _shutDown;
    private readonly DrawList _drawList = new();

    public EngineHost(IBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Audio.Output = backend.Audio;
        UI.Text.Measurer = backend.Text;
        Platform.SystemClipboard.Attach(backend);
        MainThread.BindToCurrentThread();
    }

    public IBackend Backend { get; }

    /// <summary>The colour behind everything (the letterbox bars and the empty screen).</summary>
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>The window asked to close, or the game called <see cref="Application.Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after each frame has been drawn.</summary>
    public event Action? FrameDrawn;

    public void RunFrame()
    {
        var world = World.Current;
        FrameStages.Restart(FrameStage.Input);
        var input = Backend.BeginFrame();
        FrameStages.Enter(FrameStage.Starts);
        Screen.SetSize(input.ScreenWidth, input.ScreenHeight);
        if (Time.RealClock is ManualRealClock manual) manual.Advance(input.DeltaTime);
        Time.BeginFrame(input.DeltaTime);
        Input.Apply(input);
        DeliverApplicationEvents(world, input);

        world.ApplyStarts();
        UI.PointerDispatcher.ProcessFrame(world);
        FrameStages.Enter(FrameStage.Update);
        world.RunUpdate();
        FrameStages.Enter(FrameStage.Routines);
        world.Routines.StepAll();
        FrameStages.Enter(FrameStage.LateUpdate);
        world.RunLateUpdate();
        FrameStages.Enter(FrameStage.Tweens);
        Tweens.TweenRunner.Step();
        FrameStages.Enter(FrameStage.Destroys);
        MainThread.Drain();
        world.ApplyDestroys();

        FrameStages.Enter(FrameStage.Meshes);
        _drawList.Clear();
        UI.CanvasRenderer.BuildDrawList(World.Current, _drawList);
        UI.RenderAhead.MoveInto(_drawList);
        FrameStages.Enter(FrameStage.DrawPrepare);
        Backend.Render(_drawList, ClearColor);
        FrameDrawn?.Invoke();

        if (input.QuitRequested || World.Current.QuitRequested) QuitRequested = true;
    }

    /// <summary>
    /// Draws one frame of a plain colour over the game screen (the letterbox in <see cref="ClearColor"/>)
    /// before anything is loaded: the window shows the first screen's backdrop at once, and that screen's
    /// fonts and pictures load in the frames after. No component runs in it.
    /// </summary>
    public void DrawPlainFrame(Color screen)
    {
        var input = Backend.BeginFrame();
        Screen.SetSize(input.ScreenWidth, input.ScreenHeight);
        _drawList.Clear();
        _drawList.AddRect(Rect.MinMax(0, 0, input.ScreenWidth, input.ScreenHeight), screen);
        Backend.Render(_drawList, ClearColor);
        _drawList.Clear();
        FrameDrawn?.Invoke();
    }

    /// <summary>Runs frames until quit (or <paramref name="maxFrames"/> frames when above zero), then shuts down.</summary>
    public void Run(int maxFrames = 0)
    {
        for (var n = 0; !QuitRequested && (maxFrames <= 0 || n < maxFrames); n++) RunFrame();
        Shutdown();
    }

    /// <summary>
    /// Tells every component the program is quitting, saves the preference store and waits until every write
    /// handed to the writer thread is on disk. Runs once.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        World.Current.BroadcastApplicationEvent(static c => c.InvokeOnApplicationQuit(), "OnApplicationQuit");
        Prefs.SaveAndFlush();
    }

    private void DeliverApplicationEvents(World world, in FrameInput input)
    {
        if (input.Focused != _focused)
        {
            _focused = input.Focused;
            Application.IsFocused = _focused;
            var f = _focused;
            world.BroadcastApplicationEvent(c => c.InvokeOnApplicationFocus(f), "OnApplicationFocus");
            if (!f) Prefs.Save();
        }
        if (input.Paused != _paused)
        {
            _paused = input.Paused;
            var p = _paused;
            world.BroadcastApplicationEvent(c => c.InvokeOnApplicationPause(p), "OnApplicationPause");
            if (p) Prefs.Save();
        }
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
    }
}
