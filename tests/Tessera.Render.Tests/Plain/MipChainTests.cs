using Raylib_cs;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

/// <summary>Mipmaps made on the CPU: the levels the GPU would make, laid out as Raylib uploads them.</summary>
public sealed unsafe class MipChainTests
{
    private static Image Gray(int width, int height, params byte[] pixels)
    {
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static byte[] Levels(Image image, int bytes) => new ReadOnlySpan<byte>(image.Data, bytes).ToArray();

    // Level 0, then each level: a 2 × 2 average where a side halves evenly; an odd side samples at the
    // smaller texel's centre (3 → 1 takes the middle texel, as the GPU's blit does, not a box of the first two).
    public static TheoryData<int, int, byte[], byte[]> Chains => new()
    {
        { 1, 1, [7], [7] },
        { 4, 2, [0, 10, 20, 30, 40, 50, 60, 70], [0, 10, 20, 30, 40, 50, 60, 70, 25, 45, 35] },
        { 3, 1, [0, 90, 255], [0, 90, 255, 90] },
        { 1, 4, [0, 100, 200, 250], [0, 100, 200, 250, 50, 225, 138] },
        { 5, 2, [0, 10, 20, 30, 40, 50, 60, 70, 80, 90], [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 33, 58, 46] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_holds_every_level_down_to_one_texel(int width, int height, byte[] pixels, byte[] expected)
    {
        var image = Gray(width, height, pixels);
        try
        {
            Assert.True(MipChain.Build(ref image));
            Assert.Equal(MipChain.LevelCount(width, height), image.Mipmaps);
            Assert.Equal(expected, Levels(image, expected.Length));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(1024, 512, 11)]
    [InlineData(1056, 1056, 11)]
    [InlineData(3, 5, 3)]
    public void The_level_count_is_the_GPUs(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Channels_are_averaged_apart_and_rounded()
    {
        // 2 × 2 grey-alpha texels → one: grey (0, 0, 0, 1) → 0.25 → 0, alpha (1, 1, 0, 0) → 0.5 → 1.
        var data = (byte*)Raylib.MemAlloc(8);
        byte[] pixels = [0, 1, 0, 1, 0, 0, 1, 0];
        pixels.CopyTo(new Span<byte>(data, 8));
        var image = new Image { Data = data, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        try
        {
            Assert.True(MipChain.Build(ref image));
            Assert.Equal([0, 1, 0, 1, 0, 0, 1, 0, 0, 1], Levels(image, 10));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedR32, 1)]
    [InlineData(PixelFormat.UncompressedR5G6B5, 1)]
    [InlineData(PixelFormat.UncompressedGrayscale, 4)]
    public void An_image_it_cannot_make_is_left_to_the_GPU(PixelFormat format, int mipmaps)
    {
        var data = (byte*)Raylib.MemAlloc(64);
        var image = new Image { Data = data, Width = 4, Height = 4, Mipmaps = mipmaps, Format = format };
        try
        {
            Assert.False(MipChain.Build(ref image));
            Assert.Equal(mipmaps, image.Mipmaps);
            Assert.True(image.Data == data);
        }
        finally { Raylib.UnloadImage(image); }
    }
    // A picture taken down some levels and then given its chain holds the whole chain's levels from there
    // on; it stops above a side that does not halve evenly (or would drop below one texel).
    [Theory]
    [InlineData(8, 4, 1, 1)]
    [InlineData(8, 4, 2, 2)]
    [InlineData(8, 4, 5, 2)]
    [InlineData(12, 8, 3, 2)]
    [InlineData(6, 6, 2, 1)]
    [InlineData(5, 4, 1, 0)]
    public void A_picture_taken_down_keeps_the_whole_chains_lower_levels(int width, int height, int asked, int dropped)
    {
        var pixels = new byte[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 % 251);
        var whole = Gray(width, height, pixels);
        var part = Gray(width, height, pixels);
        try
        {
            Assert.True(MipChain.Build(ref whole));
            Assert.Equal(dropped, MipChain.Shrink(ref part, asked));
            Assert.Equal((width >> dropped, height >> dropped), (part.Width, part.Height));
            MipChain.Build(ref part);
            Assert.Equal(whole.Mipmaps - dropped, part.Mipmaps);
            var from = MipChain.LevelOffset(width, height, 1, dropped);
            var total = MipChain.LevelOffset(width, height, 1, whole.Mipmaps);
            Assert.Equal(Levels(whole, (int)total)[(int)from..], Levels(part, (int)(total - from)));
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(part);
        }
    }
}
