/*
 * Renders one generated pattern twice into a small off-screen target, once with mip levels from
 * MipChain.Build and once with levels from GenTextureMipmaps, and compares the two pictures byte
 * by byte. Draw does a whole round: it makes the pattern, uploads it, draws three shrunken copies
 * side by side and reads the target back as RGBA bytes. Both rounds use the same pattern, filter
 * and sizes, so a difference points at how the levels were made.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Window;

/// <summary>Textures whose mipmaps are made on the CPU draw small as they do with the GPU's own mipmaps.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class MipmapRenderTests(WindowFixture window)
{
    private const int TargetWidth = 160, TargetHeight = 64;

    // A picture and a font atlas, sides that halve evenly and sides that do not, drawn at sizes that fall
    // between levels (the trilinear blend reads two levels).
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 128, 128)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 150, 90)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 256, 128)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 99, 61)]
    public void A_texture_drawn_small_looks_as_with_the_GPUs_mipmaps(PixelFormat format, int width, int height)
    {
        var (gpu, cpu) = window.Run(_ => (Draw(format, width, height, onCpu: false), Draw(format, width, height, onCpu: true)));
        var worst = 0;
        for (var i = 0; i < gpu.Length; i++) worst = Math.Max(worst, Math.Abs(gpu[i] - cpu[i]));
        Assert.True(gpu.Any(b => b != 0), "nothing was drawn");
        Assert.InRange(worst, 0, 3);
    }

    private static byte[] Draw(PixelFormat format, int width, int height, bool onCpu)
    {
        var image = Pattern(width, height);
        Raylib.ImageFormat(ref image, format);
        // The CPU chain has to be in the image before the upload, because LoadTextureFromImage
        // sends the levels the image holds at that moment.
        if (onCpu) Assert.True(MipChain.Build(ref image));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Generation takes the texture by reference to record its new level count. Raylib turns on
        // trilinear filtering only for a texture with more than one level, so this has to come
        // before SetTextureFilter.
        if (!onCpu) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var target = Raylib.LoadRenderTexture(TargetWidth, TargetHeight);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            var source = new Rectangle(0, 0, width, height);
            float x = 0;
            foreach (var scale in new[] { 0.37f, 0.19f, 0.07f })
            {
                var size = new Vector2(width * scale, height * scale);
                Raylib.DrawTexturePro(texture, source, new Rectangle(x, 0, size.X, size.Y), Vector2.Zero, 0, Color.White);
                x += size.X + 2;
            }
            Raylib.EndTextureMode();
            var drawn = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFormat(ref drawn, PixelFormat.UncompressedR8G8B8A8);
            // ToArray copies 160 * 64 * 4 = 40960 bytes out of native memory, which must happen
            // before UnloadImage frees them. The conversion above guarantees the four bytes a
            // pixel.
            var bytes = new ReadOnlySpan<byte>(drawn.Data, TargetWidth * TargetHeight * 4).ToArray();
            Raylib.UnloadImage(drawn);
            return bytes;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(texture);
        }
    }

    /// <summary>Stripes, a checker and soft edges: every level differs from the next.</summary>
    private static Image Pattern(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Color.Blank);
        var pixels = (Color*)image.Data;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Integer division gives cells 3 pixels wide and 5 high: (2, 0) sums to 0 and is
                // bright, (3, 0) sums to 1 and is dark.
                var checker = ((x / 3) + (y / 5)) % 2 == 0;
                pixels[y * width + x] = new Color(
                    (byte)(x * 255 / Math.Max(1, width - 1)),
                    (byte)(checker ? 230 : 20),
                    (byte)((x * 7 + y * 13) % 256),
                    (byte)(x % 4 == 0 ? 255 : (y * 255 / Math.Max(1, height - 1))));
            }
        return image;
    }
}
