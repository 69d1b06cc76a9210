using System.Numerics;
using Tessera.Engine;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>
/// A large picture first drawn small is uploaded without the levels its draw never reads: drawn small it
/// shows exactly the pixels of the whole picture, and drawn large later it is whole again; one handed ahead in
/// the quad it will be drawn in is uploaded for that quad from the start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LargePictureRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Side = 640;                 // 1.6 MB a level: large enough to be uploaded in part
    private static readonly Color Background = new(0.1f, 0.1f, 0.15f);

    // First draw (size, turn), then a larger one. Sizes fall between levels, so the trilinear blend reads
    // two of them; a turned quad is judged with the √2 the renderer may see along a diagonal.
    public static TheoryData<float, float, float> Draws => new()
    {
        { 150, 0, 400 },        // a quarter of the side: two levels fewer
        { 300, 0, 600 },        // under half: one fewer
        { 200, 30, 500 },       // turned
        { 0.5f, 0, 300 },       // under a pixel: says nothing of its detail
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_large_picture_first_drawn_small_draws_the_pixels_of_the_whole_picture(float first, float turn, float later)
    {
        var png = Pattern();
        var whole = Texture2D.FromPng(png, "whole");
        var part = Texture2D.FromPng(png, "first drawn small");
        // The reference is drawn at the full size first, so it is uploaded whole.
        Frame(whole, Side, 0, "large-picture-whole-first.png");

        foreach (var (size, name) in new[] { (first, "small"), (later, "later") })
        {
            var expected = Frame(whole, size, turn, $"large-picture-whole-{name}.png");
            var actual = Frame(part, size, turn, $"large-picture-part-{name}.png");
            var differing = Differing(expected, actual);
            output.WriteLine($"{size} px at {turn}°: {differing} pixels differ");
            Assert.Equal(0, differing);
        }
    }

    // Handed ahead (a screen prepared before it shows) in the quad it will be drawn in, or without a size.
    [Theory]
    [InlineData(300f, 0f, Side / 2)]      // under half: one level fewer
    [InlineData(150f, 0f, Side / 4)]      // under a quarter: two fewer
    [InlineData(200f, 30f, Side / 2)]     // turned: judged finer
    [InlineData(0f, 0f, Side)]            // no size known: whole
    public void A_large_picture_handed_ahead_is_uploaded_for_its_quad_and_draws_the_pixels_of_the_whole_picture(float size, float turn, int uploadedSide)
    {
        var png = Pattern();
        var whole = Texture2D.FromPng(png, "whole");
        var ahead = Texture2D.FromPng(png, "handed ahead");
        Frame(whole, Side, 0, "large-picture-ahead-whole-first.png");
        var uploaded = window.Run(backend =>
        {
            backend.Textures.Ahead([size > 0 ? Quad(ahead, size, turn) : new DrawItem { Kind = DrawKind.Quad, Texture = ahead, Color = Color.White }]);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (backend.Textures.Uploaded(ahead) is null && DateTime.UtcNow < until)
            {
                backend.BeginFrame();
                backend.Render(new DrawList(), Background);
            }
            return backend.Textures.Uploaded(ahead);
        });
        Assert.Equal((uploadedSide, uploadedSide), uploaded);
        if (size == 0) return;
        var expected = Frame(whole, size, turn, "large-picture-ahead-whole.png");
        var actual = Frame(ahead, size, turn, "large-picture-ahead.png");
        Assert.Equal(0, Differing(expected, actual));
        Assert.Equal((uploadedSide, uploadedSide), window.Run(backend => backend.Textures.Uploaded(ahead)));
    }

    [Fact]
    public void Drawing_pictures_again_allocates_nothing_once_they_are_uploaded()
    {
        var large = Texture2D.FromPng(Pattern(), "large, drawn small");
        var small = Texture2D.FromPng(Pattern(64), "small");
        var list = new DrawList();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector2(40 + i % 8 * 60, 40 + i / 8 * 60);
            list.AddQuad(at, at + new Vector2(0, 50), at + new Vector2(50, 50), at + new Vector2(50, 0), Color.White, i % 2 == 0 ? large : small);
        }
        var quiet = window.Run(backend =>
        {
            // The first frames upload the pictures, and a later one puts the large one's smaller upload in
            // place (decoded on a worker): wait for ten frames in a row that allocate nothing.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while (DateTime.UtcNow < until)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var f = 0; f < 10; f++) backend.Render(list, Background);
                if (GC.GetAllocatedBytesForCurrentThread() == before) return true;
                Thread.Sleep(10);
            }
            return false;
        });
        Assert.True(quiet, "every frame drawing the same pictures allocated");
    }

    private static int Differing(Picture expected, Picture actual)
    {
        var differing = 0;
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
                if (expected.At(x, y) != actual.At(x, y)) differing++;
        return differing;
    }

    /// <summary>The whole picture in a square of <paramref name="size"/> pixels at the window's centre, turned by <paramref name="turn"/> degrees.</summary>
    private static DrawItem Quad(Texture2D texture, float size, float turn)
    {
        var centre = new Vector2(WindowFixture.Width / 2f, WindowFixture.Height / 2f);
        var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180);
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos) * (size / 2);
        return new DrawItem
        {
            Kind = DrawKind.Quad, P0 = Corner(-1, -1), P1 = Corner(-1, 1), P2 = Corner(1, 1), P3 = Corner(1, -1),
            Color = Color.White, Texture = texture, Uv = new Rect(0, 0, 1, 1),
        };
    }

    private Picture Frame(Texture2D texture, float size, float turn, string name)
    {
        var list = new DrawList();
        list.Add(Quad(texture, size, turn));
        var path = Artifacts.PathFor(name);
        Assert.True(window.Run(backend =>
        {
            backend.BeginFrame();
            backend.Render(list, Background);
            return backend.SaveScreenshot(path);
        }));
        return Picture.Load(path);
    }

    /// <summary>Fine stripes, a checker and soft edges: every level differs from the next.</summary>
    private static byte[] Pattern(int side = Side)
    {
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var i = (y * side + x) * 4;
                rgba[i] = (byte)(x * 255 / (side - 1));
                rgba[i + 1] = (byte)((x / 3 + y / 5) % 2 == 0 ? 230 : 20);
                rgba[i + 2] = (byte)((x * 7 + y * 13) % 256);
                rgba[i + 3] = (byte)(x % 4 == 0 ? 255 : y * 255 / (side - 1));
            }
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
