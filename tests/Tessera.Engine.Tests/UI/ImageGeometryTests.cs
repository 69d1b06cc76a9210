/*
 * Checks the quads an image contributes to a frame when it is filled, sliced or keeps its sprite's
 * aspect. Each test sets up an image over the same rect, steps the host so that a frame is built,
 * then reads the image's quads back from the last frame, and steps again after a change before
 * reading new ones. xUnit makes a new instance for each case, so the host and canvas are not
 * shared between cases.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class ImageGeometryTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;
    /// <summary>
    /// Spans x 100 to 500 and y 200 to 400, an area of 80,000. The unequal sides and non-zero
    /// origin make a swapped axis or a forgotten offset show up in the results.
    /// </summary>
    private static readonly Rect Box = new(100, 200, 400, 200);

    public ImageGeometryTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    private Image Filled(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var img = Ui.Image("img", _canvas, Box.Center, Box.Size);
        img.Sprite = Sprite.FromTexture(Ui.Texture(64, 32));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.FillClockwise = clockwise;
        return img;
    }

    /// <summary>
    /// Shoelace formula: sums the cross products around the corners, wrapping from the last to the
    /// first with % 4. The absolute value makes the winding irrelevant, and a quad with two corners
    /// in one place still yields the area of its triangle.
    /// </summary>
    private static float Area(DrawItem q)
    {
        Span<Vector2> p = [q.P0, q.P1, q.P2, q.P3];
        float a = 0;
        for (var i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }

    public static TheoryData<FillMethod, int, float, bool, float> Fills => new()
    {
        { FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, true, 0.25f },
        { FillMethod.Vertical, (int)OriginVertical.Top, 0.6f, true, 0.6f },
        { FillMethod.Radial360, (int)Origin360.Bottom, 0.5f, true, 0.5f },
        { FillMethod.Radial360, (int)Origin360.Top, 0.125f, false, 0.125f },
        { FillMethod.Radial360, (int)Origin360.Left, 1f, true, 1f },
        { FillMethod.Radial360, (int)Origin360.Right, 0.75f, true, 0.75f },
        { FillMethod.Radial180, (int)Origin180.Bottom, 0.25f, true, 0.25f },
        { FillMethod.Radial90, (int)Origin90.TopRight, 0.5f, false, 0.5f },
        { FillMethod.Radial360, (int)Origin360.Bottom, 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_its_share_of_the_rect_with_matching_texture_coordinates(FillMethod method, int origin, float amount, bool clockwise, float share)
    {
        var img = Filled(method, origin, amount, clockwise);
        _host.Step();

        var quads = _host.LastFrame.Quads(img).ToList();
        // A 0.25 fill must add up to 20,000, which also fails if quads overlap. The float 1f is an
        // absolute tolerance, while the integer 3 further down means decimal places.
        Assert.Equal(share * Box.Width * Box.Height, quads.Sum(Area), 1f);
        foreach (var q in quads)
        {
            Span<Vector2> p = [q.P0, q.P1, q.P2, q.P3];
            // Both forms are put in the order of P0 to P3: bottom-left, top-left, top-right,
            // bottom-right.
            Span<Vector2> uv = q.CornerUv is { } c ? [c.Bl, c.Tl, c.Tr, c.Br] : [q.Uv.Min, new(q.Uv.XMin, q.Uv.YMax), q.Uv.Max, new(q.Uv.XMax, q.Uv.YMin)];
            for (var i = 0; i < 4; i++)
            {
                // The sprite covers its whole texture, so a point's fraction of the rect is its
                // texture coordinate: (200, 250) gives (0.25, 0.25).
                var expected = (p[i] - Box.Min) / Box.Size;
                Assert.Equal(expected.X, uv[i].X, 3);
                Assert.Equal(expected.Y, uv[i].Y, 3);
            }
        }
    }

    [Fact]
    public void Half_a_clockwise_fill_from_the_bottom_is_the_left_half()
    {
        var img = Filled(FillMethod.Radial360, (int)Origin360.Bottom, 0.5f);
        _host.Step();

        var points = _host.LastFrame.Quads(img).SelectMany(q => new[] { q.P0, q.P1, q.P2, q.P3 }).ToList();
        Assert.All(points, p => Assert.True(p.X <= Box.Center.X + 0.01f));
        // The fill must reach the top-left corner (100, 400); without this, an empty or narrower
        // fill would pass the check above.
        Assert.Contains(points, p => Vector2.Distance(p, new Vector2(Box.XMin, Box.YMax)) < 0.01f);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var img = Ui.Image("img", _canvas, Box.Center, Box.Size);
        img.Sprite = Sprite.FromTexture(Ui.Texture(60, 60), border: new Vector4(10, 20, 10, 20));
        img.Type = ImageType.Sliced;
        _host.Step();

        var quads = _host.LastFrame.Quads(img).ToList();
        // The quads run row by row from the bottom-left, so index 0 is that corner and index 4 the
        // centre.
        Assert.Equal(9, quads.Count);
        var corner = quads[0];
        Assert.Equal(new Vector2(Box.XMin, Box.YMin), corner.P0);
        Assert.Equal(new Vector2(Box.XMin + 10, Box.YMin + 20), corner.P2);
        Assert.Equal(new Rect(0, 0, 10 / 60f, 20 / 60f), corner.Uv);
        var middle = quads[4];
        Assert.Equal(Box.Width - 20, middle.P2.X - middle.P0.X, 3);

        img.FillCenter = false;
        img.Transform.SizeDelta = new Vector2(10, 20);
        _host.Step();
        var small = _host.LastFrame.Quads(img).ToList();
        // Borders of 10 + 10 across and 20 + 20 up do not fit in 10 × 20, so they are halved. The
        // edge pieces shrink to nothing and the centre is off, which leaves four corners, each 5
        // wide.
        Assert.Equal(4, small.Count);
        Assert.Equal(5f, small[0].P2.X - small[0].P0.X, 3);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        var img = Ui.Image("img", _canvas, Box.Center, Box.Size);
        img.Sprite = Sprite.FromTexture(Ui.Texture(50, 100));
        img.PreserveAspect = true;
        _host.Step();
        var q = _host.LastFrame.Quads(img).Single();
        // Height is the limit: 200 / 100 doubles the sprite, so its width becomes 50 × 2 = 100,
        // centred in the rect.
        Assert.Equal(100f, q.P2.X - q.P0.X, 3);
        Assert.Equal(Box.Center.X, (q.P0.X + q.P2.X) / 2, 3);

        img.SetNativeSize();
        Assert.Equal(new Vector2(50, 100), img.Transform.Size);
    }
}
