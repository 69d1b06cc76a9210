using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

/// <summary>
/// A screen prepared ahead hands the backend its pictures in the screen quads its frames will draw them in, so
/// the backend can leave out detail that size never reads; where the size cannot be known it hands none.
/// </summary>
public sealed class RenderAheadTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Texture2D _plain = Ui.Texture(1024, 512, "plain");
    private readonly Texture2D _sliced = Ui.Texture(300, 300, "sliced");
    private readonly Texture2D _turned = Ui.Texture(256, 256, "turned");
    private readonly Texture2D _stretched = Ui.Texture(128, 64, "stretched");

    public RenderAheadTests()
    {
        // A window smaller than the design space: the root canvas scales it down.
        _host.Backend.Width = 450;
        _host.Backend.Height = 974;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A screen as a template builds it: a root canvas, a scaled panel of pictures, one turned, one stretched by its anchors.</summary>
    private GameObject Screen(Transform? parent, bool canvas = true)
    {
        var root = new GameObject("screen", parent);
        root.Transform.StretchToParent();
        if (canvas) root.AddComponent<Canvas>();
        var panel = Ui.Rect("panel", root.Transform, new Vector2(500, 1400), new Vector2(900, 900));
        panel.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Ui.Image("plain", panel, new Vector2(450, 600), new Vector2(600, 300)).Sprite = Sprite.FromTexture(_plain);
        var frame = Ui.Image("sliced", panel, new Vector2(450, 300), new Vector2(700, 260));
        frame.Sprite = Sprite.FromTexture(_sliced, new Vector4(40, 40, 40, 40));
        frame.Type = ImageType.Sliced;
        var turned = Ui.Image("turned", panel, new Vector2(150, 150), new Vector2(120, 120));
        turned.Sprite = Sprite.FromTexture(_turned);
        turned.Transform.LocalRotation = 30;
        var stretched = Ui.Image("stretched", root.Transform, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(stretched.Transform);
        stretched.Sprite = Sprite.FromTexture(_stretched);
        return root;
    }

    private List<DrawItem> Ahead()
    {
        _host.Step();
        return _host.LastFrame.Ahead.Where(a => a.Kind == DrawKind.Quad).ToList();
    }

    private static bool Sized(DrawItem q) => q.P0 != q.P2 || q.P1 != q.P3;

    private static bool Near(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

    // Edges of the same length and direction over the same part of the picture: sampled alike.
    private static bool SameEdges(DrawItem a, DrawItem b) =>
        a.Uv == b.Uv && Near(a.P1 - a.P0, b.P1 - b.P0) && Near(a.P3 - a.P0, b.P3 - b.P0) && Near(a.P2 - a.P0, b.P2 - b.P0);

    [Fact]
    public void A_screen_prepared_ahead_hands_each_picture_in_the_quads_its_frame_draws()
    {
        RenderAhead.Build(holder => Screen(holder));
        var ahead = Ahead();
        Screen(null);
        _host.Step();
        foreach (var texture in new[] { _plain, _sliced, _turned, _stretched })
        {
            var drawn = _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad && ReferenceEquals(i.Texture, texture)).ToList();
            Assert.NotEmpty(drawn);
            var handed = ahead.Where(a => ReferenceEquals(a.Texture, texture)).ToList();
            Assert.True(Near(handed[0].P0, drawn[0].P0) && SameEdges(handed[0], drawn[0]), $"{texture.Name}: handed at {handed[0].P0}, drawn at {drawn[0].P0}");
            // Of quads that sample alike (the sliced picture's corners) one is enough.
            foreach (var d in drawn) Assert.Contains(handed, a => SameEdges(a, d));
        }
    }

    // A picture outside any canvas has no screen size yet, and one also asked for without a size (before or
    // after the screen hands it sized) keeps all its detail.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void A_picture_whose_size_is_not_known_is_handed_without_one(bool canvas, bool askedBefore, bool askedAfter)
    {
        if (askedBefore) RenderAhead.Texture(_plain);
        RenderAhead.Build(holder => Screen(holder, canvas));
        if (askedAfter) RenderAhead.Texture(_plain);
        var only = Assert.Single(Ahead(), a => ReferenceEquals(a.Texture, _plain));
        Assert.False(Sized(only));
    }
}
