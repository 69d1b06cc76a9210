using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineColor = Tessera.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Tessera.Engine.RaylibBackend;

/// <summary>How the Raylib window is opened.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Tessera";

    /// <summary>Window size in pixels; null = the design aspect scaled to fit the monitor.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }

    /// <summary>Open the sound device (the game is silent when none opens either way).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Seconds each frame counts as, whatever the clock says; null = the real time between frames. Set it to
    /// make a run reproducible (a screenshot after N frames shows the same moment on any machine).
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// <see cref="RaylibBackend.SaveScreenshot"/> is used: each drawn frame is handed to the window when the next
    /// frame begins (or the backend closes) instead of at the end of <see cref="RaylibBackend.Render"/>, so the
    /// window's buffer can still be read in between.
    /// </summary>
    public bool Screenshots { get; init; }
}

/// <summary>
/// The engine's window: a resizable portrait Raylib window with the game screen letterboxed to the
/// design aspect. This class is the one place where Raylib's window space (origin top-left, y down) meets
/// the game's screen space (origin bottom-left, y up): the mouse is converted on the way in, and the frame
/// is drawn straight into the window's buffer through a y-up projection onto the game screen's place in it.
/// Raylib is global state: one backend at a time, on one thread.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static int _open;

    // Alpha channel accumulates to 1 in the window's buffer (the colour blends as usual), so a compositor
    // that reads the window's alpha sees opaque pixels.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// The longest a frame counts as: after a stall (a busy disk, a dragged window, an idle test window)
    /// the game goes on where it was instead of jumping seconds ahead in one step.
    /// </summary>
    public const float MaxFrameTime = 1f / 3f;

    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new();
    private readonly RaylibAudio _audio;
    private readonly List<Rect> _clipStack = new();
    private bool _hasFrame;
    private bool _unshown;
    private readonly bool _screenshots;
    private Viewport _viewport;
    // The game screen's bottom-left corner in the window's buffer, whose rows count from the bottom.
    private int _originX, _originY;
    private readonly float? _fixedFrameTime;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private int _fps;
    private bool _firstFrame = true;
    private bool _disposed;
    private readonly RawButtonWatcher? _rawButtons;
    private readonly LostClickRecovery _lostClicks = new();
    private readonly List<bool> _rawChanges = new();
    private readonly List<Key> _keys = new();
    private readonly StringBuilder _typed = new();

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        if (options.FixedFrameTime is { } fixedTime && !(fixedTime > 0 && float.IsFinite(fixedTime)))
            throw new ArgumentOutOfRangeException(nameof(options), fixedTime, "a fixed frame time must be a positive number of seconds");
        _fixedFrameTime = options.FixedFrameTime;
        _screenshots = options.Screenshots;
        var display = DisplayCheck.Require();
        NativeHeap.Configure();
        // The fonts are read while the window opens.
        FontLibrary.PrepareAhead(FontFace.Default);
        if (Interlocked.CompareExchange(ref _open, 1, 0) != 0)
            throw new InvalidOperationException("a Raylib window is already open; Raylib allows one per process");
        try
        {
            var (w, h) = options.WindowWidth is { } ow && options.WindowHeight is { } oh
                ? (ow, oh)
                : Viewport.WindowSizeFor(display.ScreenWidth, display.ScreenHeight);
            // The backend reports what matters itself (fonts, pictures, sound); Raylib's warnings are mostly
            // about glyphs taller than their nominal size.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(w, h, options.Title);
            DisplayCheck.ReleaseProbe();
            if (!Raylib.IsWindowReady())
                throw new DisplayUnavailableException(new DisplayStatus(false,
                    $"Raylib could not create an OpenGL window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (see its log above)", 0, 0));
            FitToMonitor(options);
            Raylib.SetWindowMinSize(160, 346);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
            _fps = Application.TargetFrameRate;
            Raylib.SetTargetFPS(_fps);
            _fonts = new FontLibrary();
            _audio = new RaylibAudio(options.Audio);
            _viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _rawButtons = RawButtonWatcher.TryOpen(out var rawProblem);
            if (_rawButtons is null)
                Log.Info($"Input: {rawProblem}; a click pressed and released within one frame is not seen");
        }
        catch
        {
            DisplayCheck.ReleaseProbe();
            FontLibrary.ForgetAhead();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
    }

    public string Name => "raylib";

    public ITextMeasurer Text => _fonts;

    public IAudioOutput Audio => _audio;

    /// <summary>The game screen's place in the window (window pixels, y down).</summary>
    public Viewport Viewport => _viewport;

    internal FontLibrary Fonts => _fonts;

    internal TextureCache Textures => _textures;

    /// <summary>
    /// How long the last frame's hand-over to the window took (the buffer swap, the event poll and the wait for
    /// the frame rate): what a benchmark leaves out of the frame's own time.
    /// </summary>
    public TimeSpan LastSwap { get; private set; }

    private static void FitToMonitor(RaylibBackendOptions options)
    {
        if (options.WindowWidth is not null && options.WindowHeight is not null) return;
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = Viewport.WindowSizeFor(mw, mh);
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    // ---- input -------------------------------------------------------------------------------

    public FrameInput BeginFrame()
    {
        ThrowIfDisposed();
        Show();
        // Raylib polls the window at the end of each drawn frame: what is read here arrived since then.
        var dt = _fixedFrameTime ?? (_firstFrame ? 1f / Math.Max(1, _fps) : Math.Min(Raylib.GetFrameTime(), MaxFrameTime));
        _firstFrame = false;
        _audio.Update();
        if (Application.TargetFrameRate != _fps)
        {
            _fps = Application.TargetFrameRate;
            Raylib.SetTargetFPS(_fps);
        }

        var minimised = Raylib.IsWindowMinimized();
        if (!minimised) _viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // A frame with no key held and nothing typed allocates nothing here.
        _keys.Clear();
        foreach (var (key, raylibKeys) in KeyMap.All)
            foreach (var rk in raylibKeys)
                if (Raylib.IsKeyDown(rk)) { _keys.Add(key); break; }
        IReadOnlyCollection<Key> keys = _keys.Count == 0 ? Array.Empty<Key>() : _keys.ToArray();

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) _typed.Append(new Rune(c));

        return new FrameInput
        {
            DeltaTime = dt,
            PointerPosition = _viewport.WindowToScreen(Raylib.GetMousePosition()),
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerTapped = LostClick(),
            Scroll = Raylib.GetMouseWheelMove(),
            KeysDown = keys,
            TypedText = _typed.Length == 0 ? "" : _typed.ToString(),
            QuitRequested = Raylib.WindowShouldClose(),
            Focused = Raylib.IsWindowFocused(),
            Paused = minimised,
            ScreenWidth = _viewport.Width,
            ScreenHeight = _viewport.Height,
        };
    }

    internal bool HasRawButtons => _rawButtons is not null;

    /// <summary>A click whose press and release both reached the window since the last frame.</summary>
    private bool LostClick()
    {
        if (_rawButtons is null) return false;
        _rawChanges.Clear();
        _rawButtons.Drain(_rawChanges);
        var sawButton = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left) ||
                        Raylib.IsMouseButtonDown(MouseButton.Left);
        return _lostClicks.Update(_rawChanges, sawButton, Raylib.IsCursorOnScreen());
    }

    // ---- drawing -----------------------------------------------------------------------------

    public void Render(DrawList drawList, EngineColor clearColor)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        ThrowIfDisposed();
        _fonts.Prepare(drawList);
        _textures.Ahead(drawList.Ahead);
        _textures.UploadDecoded();
        Show();
        var clear = ToRaylib(clearColor with { A = 1f });
        int w = _viewport.Width, h = _viewport.Height;
        _originX = _viewport.X;
        _originY = Raylib.GetRenderHeight() - _viewport.Y - h;

        Raylib.BeginDrawing();
        // The whole window: the letterbox bars show the clear colour too.
        Raylib.ClearBackground(clear);
        Rlgl.Viewport(_originX, _originY, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, 0, h, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored quads (negative scale) must still show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        _clipStack.Clear();
        ApplyClip();
        var items = drawList.Items;
        // What lies under a screen's opaque backdrop is not drawn: the backdrop alone decides those pixels.
        var first = LastCover(items, w, h);
        // Plain quads and texts between clip changes and reveal quads are drawn as one run (see DrawRun).
        var runFrom = first;
        for (var i = first; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == DrawKind.Text || item.Kind == DrawKind.Quad && item.Reveal is null) continue;
            DrawRun(items, runFrom, i);
            runFrom = i + 1;
            switch (item.Kind)
            {
                case DrawKind.Quad: DrawRevealQuad(item, item.Reveal!.Value); break;
                case DrawKind.PushClip:
                    // Nested clips show only what every enclosing clip shows.
                    var clip = _clipStack.Count > 0 ? _clipStack[^1].Intersect(item.Clip) : item.Clip;
                    _clipStack.Add(clip);
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    if (_clipStack.Count > 0) _clipStack.RemoveAt(_clipStack.Count - 1);
                    ApplyClip();
                    break;
            }
        }
        DrawRun(items, runFrom, items.Count);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _hasFrame = true;
        _unshown = true;
        if (!_screenshots) Show();
    }

    /// <summary>
    /// The last item that paints every pixel of the game screen opaquely, so that nothing drawn before it shows:
    /// a plain quad of full alpha, outside every clip, whose corners are those of a box holding every pixel
    /// centre of the screen (its colour and an alpha of 1 replace whatever was there). 0 when there is none.
    /// </summary>
    private static int LastCover(IReadOnlyList<DrawItem> items, int width, int height)
    {
        // Well inside the outer pixel centres (0.5 and size - 0.5): the rasteriser covers them for sure.
        const float margin = 0.25f;
        int cover = 0, depth = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var q = items[i];
            if (q.Kind == DrawKind.PushClip) depth++;
            else if (q.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
            else if (depth == 0 && q.Kind == DrawKind.Quad && q.Texture is null && q.Reveal is null && q.Color.A8 == 255 && IsBox(q) &&
                     MathF.Min(q.P0.X, q.P2.X) < margin && MathF.Min(q.P0.Y, q.P2.Y) < margin &&
                     MathF.Max(q.P0.X, q.P2.X) > width - margin && MathF.Max(q.P0.Y, q.P2.Y) > height - margin)
                cover = i;
        }
        return cover;

        // The corners in order round a box with its edges along the axes (either way round, mirrored or not).
        static bool IsBox(in DrawItem q) =>
            q.P0.X == q.P1.X && q.P1.Y == q.P2.Y && q.P2.X == q.P3.X && q.P3.Y == q.P0.Y ||
            q.P0.Y == q.P1.Y && q.P1.X == q.P2.X && q.P2.Y == q.P3.Y && q.P3.X == q.P0.X;
    }

    /// <summary>Hands the drawn frame to the window (the buffer swap, the event poll and the wait for the frame rate).</summary>
    private void Show()
    {
        if (!_unshown) return;
        _unshown = false;
        var stage = FrameStages.Enter(FrameStages.Running);
        long swap = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSwap = System.Diagnostics.Stopwatch.GetElapsedTime(swap);
        FrameStages.Restart(stage);
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        // Always a box, at least the game screen's: nothing is drawn over the letterbox bars.
        int x0 = 0, y0 = 0, x1 = _viewport.Width, y1 = _viewport.Height;
        if (_clipStack.Count > 0)
        {
            // Screen pixels count from the bottom row, as the scissor box does.
            var c = _clipStack[^1];
            x0 = Math.Max(x0, (int)MathF.Floor(c.XMin));
            y0 = Math.Max(y0, (int)MathF.Floor(c.YMin));
            x1 = Math.Min(x1, (int)MathF.Ceiling(c.XMax));
            y1 = Math.Min(y1, (int)MathF.Ceiling(c.YMax));
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_originX + x0, _originY + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- runs: fewer texture switches, the same pixels ----------------------------------------

    /// <summary>One quad or text of a run, with the texture it draws from and the pixels it can touch (see <see cref="PixelsOf"/>).</summary>
    private struct RunItem
    {
        public int Item;
        public uint Texture;
        public Rect Bounds;
        public int Next;
    }

    /// <summary>Items of a run drawn together from one texture, in the order they came.</summary>
    private struct RunBatch
    {
        public uint Texture;
        public Rect Bounds;
        public int First, Last;
    }

    // Sized for a whole frame's items at once, as the draw list is: growing would allocate in play.
    private readonly List<RunItem> _runItems = new(DrawList.InitialCapacity);
    private readonly List<RunBatch> _runBatches = new(DrawList.InitialCapacity);

    // How far back an item looks for a batch of its texture; the search stops earlier at anything it overlaps.
    private const int BatchLookBack = 48;

    /// <summary>
    /// Draws items [from, to) of the list (quads without a reveal and texts, under one clip). Every switch
    /// of texture ends one of Raylib's draw calls, and each costs the software renderer more than the quads in
    /// it, so an item is drawn with the latest earlier batch of its texture when nothing drawn between them
    /// overlaps it: only items that share a pixel keep their order, and those decide what the pixel shows.
    /// </summary>
    private void DrawRun(IReadOnlyList<DrawItem> items, int from, int to)
    {
        if (to <= from) return;
        FrameStages.Enter(FrameStage.DrawBatch);
        _runItems.Clear();
        _runBatches.Clear();
        for (var i = from; i < to; i++)
        {
            var item = items[i];
            uint texture;
            Rect bounds;
            if (item.Kind == DrawKind.Quad)
            {
                if (item.Texture is null) texture = Rlgl.GetTextureIdDefault();
                else if ((texture = _textures.Get(item)) == 0) continue;
                bounds = QuadBounds(item);
            }
            else
            {
                if (string.IsNullOrEmpty(item.Text) || !(item.FontSize > 0)) continue;
                texture = _fonts.Footprint(item.Font ?? FontFace.Default, item.Text, item.FontSize, item.Position, item.Rotation, out bounds);
            }
            AddToBatch(new RunItem { Item = i, Texture = texture, Bounds = bounds, Next = -1 });
        }
        FrameStages.Enter(FrameStage.DrawSubmit);
        foreach (var batch in _runBatches)
        {
            for (var n = batch.First; n >= 0; n = _runItems[n].Next)
            {
                var unit = _runItems[n];
                var item = items[unit.Item];
                if (item.Kind == DrawKind.Quad) DrawQuad(item, unit.Texture);
                else _fonts.Draw(item.Font ?? FontFace.Default, item.Text!, item.FontSize, item.Position, item.Rotation, ToRaylib(item.Color));
            }
        }
    }

    private void AddToBatch(RunItem unit)
    {
        var index = _runItems.Count;
        _runItems.Add(unit);
        var stop = Math.Max(0, _runBatches.Count - BatchLookBack);
        // Texture 0: a text drawn from more than one atlas, which joins no batch.
        for (var b = _runBatches.Count - 1; b >= stop && unit.Texture != 0; b--)
        {
            var batch = _runBatches[b];
            if (batch.Texture == unit.Texture)
            {
                var last = _runItems[batch.Last];
                last.Next = index;
                _runItems[batch.Last] = last;
                batch.Last = index;
                batch.Bounds = Union(batch.Bounds, unit.Bounds);
                _runBatches[b] = batch;
                return;
            }
            if (Overlaps(batch.Bounds, unit.Bounds) && AnyOverlaps(batch.First, unit.Bounds)) break;
        }
        _runBatches.Add(new RunBatch { Texture = unit.Texture, Bounds = unit.Bounds, First = index, Last = index });
    }

    private bool AnyOverlaps(int first, Rect bounds)
    {
        for (var n = first; n >= 0; n = _runItems[n].Next)
            if (Overlaps(_runItems[n].Bounds, bounds)) return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    private static Rect QuadBounds(in DrawItem q) => PixelsOf(Rect.MinMax(
        MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)),
        MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)), MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y))));

    /// <summary>
    /// The first and last columns and rows of pixels a shape within the box can cover (as a box of pixel
    /// indices): a triangle covers the pixels whose centres it holds, so two quads that only touch along an
    /// edge share none (a grid of cells batches), while an edge within a rounding step of a pixel centre counts
    /// for both sides. A box that is not a number covers everything.
    /// </summary>
    internal static Rect PixelsOf(Rect box)
    {
        const float slack = 1f / 64;
        var x0 = MathF.Ceiling(box.XMin - 0.5f - slack);
        var y0 = MathF.Ceiling(box.YMin - 0.5f - slack);
        var x1 = MathF.Floor(box.XMax - 0.5f + slack);
        var y1 = MathF.Floor(box.YMax - 0.5f + slack);
        if (!float.IsFinite(x0 + y0 + x1 + y1)) return Rect.MinMax(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private void DrawQuad(in DrawItem q)
    {
        uint texture;
        if (q.Texture is null) texture = Rlgl.GetTextureIdDefault();
        else if ((texture = _textures.Get(q)) == 0) return;
        DrawQuad(q, texture);
    }

    private static void DrawQuad(in DrawItem q, uint texture)
    {
        // Engine texture coordinates start at the picture's bottom; Raylib's at its top row.
        Vector2 bl, tl, tr, br;
        if (q.Texture is null) { bl = new(0, 1); tl = new(0, 0); tr = new(1, 0); br = new(1, 1); }
        else if (q.CornerUv is { } c) { bl = Flip(c.Bl); tl = Flip(c.Tl); tr = Flip(c.Tr); br = Flip(c.Br); }
        else
        {
            bl = new(q.Uv.XMin, 1f - q.Uv.YMin); tl = new(q.Uv.XMin, 1f - q.Uv.YMax);
            tr = new(q.Uv.XMax, 1f - q.Uv.YMax); br = new(q.Uv.XMax, 1f - q.Uv.YMin);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
        Rlgl.TexCoord2f(bl.X, bl.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(br.X, br.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.TexCoord2f(tr.X, tr.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(tl.X, tl.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static Vector2 Flip(Vector2 uv) => new(uv.X, 1f - uv.Y);
    }

    // The circular reveal: the quad's pixels inside the circle are dropped, with a one-pixel soft edge.
    // gl_FragCoord counts from the window buffer's bottom row: the centre is moved by the game screen's corner.
    private const string RevealFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 revealCenter;
        uniform float revealRadius;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float d = distance(gl_FragCoord.xy, revealCenter);
            c.a *= clamp(d - revealRadius + 0.5, 0.0, 1.0);
            if (c.a <= 0.0) discard;
            finalColor = c;
        }
        """;

    private Shader _reveal;
    private bool _revealLoaded;
    private int _revealCenter = -1, _revealRadius = -1;

    private void DrawRevealQuad(in DrawItem q, RevealCircle reveal)
    {
        if (!_revealLoaded)
        {
            _revealLoaded = true;
            _reveal = Raylib.LoadShaderFromMemory(null, RevealFragment);
            if (!Raylib.IsShaderValid(_reveal))
                Log.Warning("Raylib: the circular-reveal shader did not compile; reveal masks draw whole");
            else
            {
                _revealCenter = Raylib.GetShaderLocation(_reveal, "revealCenter");
                _revealRadius = Raylib.GetShaderLocation(_reveal, "revealRadius");
            }
        }
        var plain = q with { Reveal = null };
        if (!Raylib.IsShaderValid(_reveal))
        {
            DrawQuad(plain);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_reveal);
        Raylib.SetShaderValue(_reveal, _revealCenter, reveal.Center + new Vector2(_originX, _originY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_reveal, _revealRadius, reveal.Radius, ShaderUniformDataType.Float);
        DrawQuad(plain);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- screenshots and clipboard -----------------------------------------------------------

    /// <summary>
    /// Writes the last drawn game screen (without the letterbox bars) as an RGB PNG. It is read from the window's
    /// buffer before it is shown, so only a backend opened for screenshots (<see cref="RaylibBackendOptions.Screenshots"/>)
    /// can write one, and only between <see cref="Render"/> and the next frame.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ThrowIfDisposed();
        if (!_hasFrame) return false;
        if (!_unshown)
        {
            Log.Error(_screenshots
                ? "Screenshot: the last frame is already shown; take it after Render, before the next frame begins"
                : "Screenshot: the window was not opened for screenshots (RaylibBackendOptions.Screenshots)");
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Raylib picks the format by extension, so the temporary file keeps ".png".
        var temp = Path.Combine(dir ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        // Read top row first (the bars included) with every alpha made opaque.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Error($"Screenshot: cannot write {full}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        File.Move(temp, full, overwrite: true);
        return true;
    }

    public string GetClipboard()
    {
        ThrowIfDisposed();
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetClipboard(string text)
    {
        ThrowIfDisposed();
        Raylib.SetClipboardText(text ?? "");
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // OpenGL answers calls from any other thread with silent failures (no textures, empty screenshots).
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException(
                $"the Raylib window belongs to thread {_thread}, but thread {Environment.CurrentManagedThreadId} called it; " +
                "every call must come from the thread that opened it");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Show();
        _audio.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        if (_revealLoaded && Raylib.IsShaderValid(_reveal)) Raylib.UnloadShader(_reveal);
        _rawButtons?.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }
}
