/*
 * Builds small scenes on a headless host, steps it, and checks what the frame recorded and what a
 * raycast finds. The scenes come from the Ui helpers plus a fixed particle burst; a typical test
 * asserts on one frame, changes a setting, steps again and asserts on the new LastFrame. Frames
 * must be stepped between a change and its check, because the draw list is the record of a
 * finished frame. Sorting layers are static state, so the constructor installs the "UI" layer the
 * canvases use and Dispose restores the default one.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Particles;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

/// <summary>Renderers and sorting groups among canvases, material alpha, the circular reveal, clip rects told from outside a mask, the screen size.</summary>
public sealed class RendererAndClipTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// xUnit makes a new instance per test, so the layers are installed again before each one,
    /// after the host field has been initialised.
    /// </summary>
    public RendererAndClipTests() => SortingLayer.SetLayers("UI", "Top");

    public void Dispose()
    {
        // The layer list outlives this instance. Left as it is, later tests whose canvases ask for
        // "Default" would run against "UI" and "Top".
        SortingLayer.SetLayers("Default");
        _host.Dispose();
    }

    /// <summary>
    /// Gives object names in drawing order, back to front. Distinct keeps the first occurrence, so
    /// the four quads of a burst collapse into one name. The cast requires a Component as the
    /// source of the quads in the frame.
    /// </summary>
    private List<string> DrawnNames() =>
        _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad).Select(i => ((Component)i.Source!).GameObject.Name).Distinct().ToList();

    /// <summary>
    /// Makes a repeatable effect: no continuous emission, one burst of 4 at time 0, zero speed and
    /// a 10 second life, so the particles neither travel nor die during the few frames a test
    /// steps.
    /// </summary>
    private static ParticleSystem Burst(string name, Component parent)
    {
        var ps = Ui.Rect(name, parent, new Vector2(300, 300), new Vector2(50, 50)).GameObject.AddComponent<ParticleSystem>();
        ps.Seed = 3;
        ps.RateOverTime = 0;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.Bursts.Add(new Burst(0f, 4));
        return ps;
    }

    [Fact]
    public void Particle_and_skeleton_renderers_sort_by_their_own_order_between_screen_canvases()
    {
        var screen40 = Ui.Canvas("Screen40", order: 40, layer: "UI");
        Ui.Image("screen40", screen40, new Vector2(300, 300), new Vector2(100, 100));
        var effect = Burst("particles", screen40);
        var r = effect.GameObject.AddComponent<ParticleSystemRenderer>();
        r.SortingLayerName = "UI";
        r.SortingOrder = 45;
        var skeletonNode = Ui.Rect("skeleton", screen40, new Vector2(300, 300), new Vector2(50, 50)).GameObject;
        // The node stays inactive until the sprite lookup and skeleton data are set, so the
        // component is fully configured when it is activated.
        skeletonNode.SetActive(false);
        var skeleton = skeletonNode.AddComponent<SkeletonGraphic>();
        var dot = Sprite.FromTexture(Ui.Texture(20, 10, "dot"));
        skeleton.SpriteLookup = _ => dot;
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(SkeletonData.Parse(
            """{ "slots": [ { "name": "a", "attachment": "dot" } ], "skins": { "default": { "dot": "dot" } } }""", "probe"));
        skeletonNode.SetActive(true);
        var mesh = skeleton.GameObject.AddComponent<MeshRenderer>();
        mesh.SortingLayerName = "UI";
        mesh.SortingOrder = 60;
        var screen50 = Ui.Canvas("Screen50", order: 50, layer: "UI");
        Ui.Image("screen50", screen50, new Vector2(300, 300), new Vector2(100, 100));
        _host.Step(2);
        // Both effects are children of Screen40, yet orders 45 and 60 place them by number: 40,
        // 45, 50, 60. Hierarchy order alone would have drawn the skeleton before screen50.
        Assert.Equal(new[] { "screen40", "particles", "screen50", "skeleton" }, DrawnNames());

        // Switched off, the renderer no longer sorts: the effect draws inside its canvas again.
        r.Enabled = false;
        mesh.SortingOrder = 0;
        _host.Step();
        // Order 0 puts the skeleton below canvas 40, while the particles follow screen40 because
        // they are its later sibling.
        Assert.Equal(new[] { "skeleton", "screen40", "particles", "screen50" }, DrawnNames());
    }

    [Fact]
    public void A_renderer_material_alpha_fades_what_it_draws()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var ps = Burst("particles", c);
        var r = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        r.Material.Color = new Color(1, 1, 1, 0.25f);
        _host.Step(2);
        var quads = _host.LastFrame.Quads(ps).ToList();
        Assert.NotEmpty(quads);
        // The burst sets no colour of its own, so the quad's alpha is the material's 0.25
        // unchanged.
        Assert.All(quads, q => Assert.Equal(0.25f, q.Color.A, 3));
        r.Material.Color = Color.White with { A = 0 };
        _host.Step();
        // At zero alpha no quads are recorded at all, rather than invisible ones.
        Assert.Empty(_host.LastFrame.Quads(ps));
    }

    [Fact]
    public void Renderers_inside_a_sorting_group_take_the_group_order_and_keep_their_own_among_themselves()
    {
        var screen = Ui.Canvas("Screen", order: 40, layer: "UI");
        var holder = Ui.Rect("Effect", screen, new Vector2(300, 300), new Vector2(100, 100));
        var group = holder.GameObject.AddComponent<SortingGroup>();
        group.SortingLayerName = "UI";
        group.SortingOrder = 45;
        var back = Burst("back", holder);
        // The renderer orders run against creation order: "back" is made first but has 2, "front"
        // has 1. The expected front, back therefore proves that the numbers decide inside the
        // group.
        back.GameObject.AddComponent<ParticleSystemRenderer>().SortingOrder = 2;
        var front = Burst("front", holder);
        front.GameObject.AddComponent<ParticleSystemRenderer>().SortingOrder = 1;
        var next = Ui.Canvas("Next", order: 50, layer: "UI");
        Ui.Image("next", next, new Vector2(300, 300), new Vector2(100, 100));
        _host.Step(2);
        Assert.Equal(new[] { "front", "back", "next" }, DrawnNames());
        group.SortingOrder = 55;
        _host.Step();
        // Only the group's order changed, from 45 to 55, and both effects moved past canvas 50
        // together with their inner order kept.
        Assert.Equal(new[] { "next", "front", "back" }, DrawnNames());
    }

    [Fact]
    public void A_circular_reveal_material_is_recorded_in_screen_pixels()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var mask = Ui.Image("mask", c, new Vector2(500, 600), new Vector2(400, 400));
        mask.Transform.LocalScale = new Vector3(2, 2, 1);
        mask.Material = new Material(Material.CircularRevealShader);
        mask.Material.SetVector(Material.CenterProperty, new Vector4(10, -20, 0, 0));
        mask.Material.SetFloat(Material.SliderProperty, 50);
        var plain = Ui.Image("plain", c, new Vector2(100, 100), new Vector2(10, 10));
        _host.Step();
        var q = Assert.Single(_host.LastFrame.Quads(mask));
        // The local centre and radius go through the mask's scale of 2: (500 + 2 × 10, 600 − 2 ×
        // 20) = (520, 560), and 50 × 2 = 100.
        Assert.Equal(new RevealCircle(new Vector2(520, 560), 100), q.Reveal);
        Assert.Null(Assert.Single(_host.LastFrame.Quads(plain)).Reveal);
    }

    /// <summary>Forwards the clip it is told to another graphic, as a clip proxy does.</summary>
    private sealed class Forwarder : Graphic
    {
        public Graphic? Target;
        /// <summary>
        /// The empty mesh keeps the proxy out of the draw list, so its only effect is the clip it
        /// passes on.
        /// </summary>
        protected override void OnPopulateMesh(UIMesh mesh) { }
        public override void SetClipRect(Rect clipRect, bool validRect)
        {
            // The base call keeps the proxy's own clip state up to date; the target may be null,
            // in which case nothing is forwarded.
            base.SetClipRect(clipRect, validRect);
            Target?.SetClipRect(clipRect, validRect);
        }
        public override void Cull(Rect clipRect, bool validRect)
        {
            base.Cull(clipRect, validRect);
            Target?.Cull(clipRect, validRect);
        }
    }

    [Fact]
    public void A_clip_told_from_outside_the_mask_clips_and_culls_a_graphic_and_ends_when_the_mask_goes()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var viewport = Ui.Rect("Viewport", c, new Vector2(500, 500), new Vector2(200, 200));
        var rectMask = viewport.GameObject.AddComponent<RectMask2D>();
        var proxy = Ui.Rect("Proxy", viewport, new Vector2(100, 100), new Vector2(200, 200)).GameObject.AddComponent<Forwarder>();
        // A child of the canvas, not of the viewport, so only the proxy can bring it the mask's
        // rect. It spans x 550 to 650 and the mask ends at 600, so it is half inside: clipped but
        // not culled.
        var effect = Ui.Image("effect", c, new Vector2(600, 500), new Vector2(100, 100));
        var far = Ui.Image("far", c, new Vector2(900, 900), new Vector2(50, 50));
        proxy.Target = effect;
        _host.Step();
        Assert.Equal(new Rect(400, 400, 200, 200), effect.ClipRect);
        var pushed = _host.LastFrame.Items.Last(i => i.Kind == DrawKind.PushClip);
        Assert.Equal(new Rect(400, 400, 200, 200), pushed.Clip);
        Assert.NotEmpty(_host.LastFrame.Quads(effect));

        // Moved wholly outside the rect it was told, it is culled: neither drawn nor hit.
        proxy.Target = far;
        _host.Step();
        Assert.Empty(_host.LastFrame.Quads(far));
        Assert.Null(RaycastTop(new Vector2(900, 900)));

        // Two frames are stepped before checking that the forwarded clip is withdrawn: ClipRect
        // returns to null, and the graphic is drawn and hit again.
        rectMask.Enabled = false;
        _host.Step(2);
        Assert.Null(far.ClipRect);
        Assert.NotEmpty(_host.LastFrame.Quads(far));
        Assert.Same(far.GameObject, RaycastTop(new Vector2(900, 900)));
    }

    /// <summary>
    /// Returns the first raycast result, which is the topmost hit, or null when nothing is under
    /// the point.
    /// </summary>
    private static GameObject? RaycastTop(Vector2 point)
    {
        var results = new List<RaycastResult>();
        PointerDispatcher.RaycastAll(point, results);
        return results.Count == 0 ? null : results[0].GameObject;
    }

    /// <summary>Refuses the pointer over the left half of its rect.</summary>
    private sealed class LeftHalfFilter : Component, ICanvasRaycastFilter
    {
        /// <summary>
        /// Compares with the pivot, which is the middle of the rects built here. For an overlay
        /// centred at 500, x = 400 is refused and x = 600 accepted; the middle itself is accepted.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) =>
            screenPoint.X >= Transform.Position.X;
    }

    [Fact]
    public void A_raycast_filter_on_one_element_lets_the_pointer_through_to_the_one_below_only_where_it_refuses()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var below = Ui.Image("below", c, new Vector2(500, 500), new Vector2(400, 400));
        var overlay = Ui.Image("overlay", c, new Vector2(500, 500), new Vector2(400, 400));
        overlay.GameObject.AddComponent<LeftHalfFilter>();
        var other = Ui.Image("other", c, new Vector2(900, 500), new Vector2(100, 100));
        _host.Step();
        Assert.Same(below.GameObject, RaycastTop(new Vector2(400, 500)));
        Assert.Same(overlay.GameObject, RaycastTop(new Vector2(600, 500)));
        // This element lies outside the overlay and has no filter, so the refusal stays local to
        // the filtered object.
        Assert.Same(other.GameObject, RaycastTop(new Vector2(900, 500)));
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_real_screen_size()
    {
        _host.Backend.Width = 1080;
        _host.Backend.Height = 2400;
        _host.Step();
        Assert.Equal((1080, 2400), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 1080, 2400), Screen.SafeArea);
        var c = Ui.Canvas("C", layer: "UI");
        var corner = Ui.Rect("corner", c, Vector2.Zero, new Vector2(10, 10));
        // Anchoring to the parent's top right corner makes the position depend on the canvas size,
        // so a collapsed screen would show up in it.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        _host.Backend.Width = 0;
        _host.Backend.Height = 0;
        _host.Step();
        Assert.Equal((1080, 2400), (Screen.Width, Screen.Height));
        Assert.Equal(2400 / Screen.DesignHeight, Screen.DesignScale);
        var p = corner.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"corner at {p}");
        // The canvas is centred on the screen and scaled by height: 540 is half of the 1080 width
        // kept from before, and the corner lies half a scaled design width to its right.
        Assert.Equal(540 + Screen.DesignWidth / 2 * Screen.DesignScale, p.X, 2);
    }
}
