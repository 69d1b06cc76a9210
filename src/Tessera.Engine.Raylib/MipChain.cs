using Raylib_cs;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Mipmaps made on the CPU, into the image before it is uploaded. The GPU's own mipmap generation costs
/// little once, but the software renderer builds a shader for it per pixel format on first use (over 100 ms
/// in one frame each); here the chain is made wherever the image is (a worker thread for the font atlases)
/// and the upload sends every level. Each texel of a level samples the level above bilinearly at its own
/// centre, as the GPU's blit does: a 2 × 2 average where the sizes halve evenly.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels down to 1 × 1, as the GPU makes them: 1 + ⌊log2 of the larger side⌋.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Where level <paramref name="level"/> starts in a chain laid out as <see cref="Build"/> lays it out, in bytes.</summary>
    public static long LevelOffset(int width, int height, int bpp, int level)
    {
        long offset = 0;
        for (int i = 0, w = width, h = height; i < level; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            offset += (long)w * h * bpp;
        return offset;
    }

    /// <summary>Bytes per pixel of the formats made here; 0 for any other (the GPU makes their mipmaps).</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>
    /// Replaces the image's pixels with the whole chain, level after level (the layout Raylib uploads);
    /// false, the image unchanged, when its format is not one made here or it already has levels.
    /// </summary>
    public static bool Build(ref Image image)
    {
        var bpp = BytesPerPixel(image.Format);
        if (bpp == 0 || image.Mipmaps != 1 || image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        var levels = LevelCount(image.Width, image.Height);
        if (levels == 1) return true;
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bpp;
        if (total > uint.MaxValue) return false;
        // Grown in place: a large picture's block is a mapping of its own (see NativeHeap), which grows
        // without a second copy of its pixels.
        var data = (byte*)Raylib.MemRealloc(image.Data, (uint)total);
        if (data == null) return false;
        image.Data = data;
        var first = (long)image.Width * image.Height * bpp;
        byte* src = data;
        byte* dst = data + first;
        int sw = image.Width, sh = image.Height;
        for (var i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh, bpp);
            src = dst;
            dst += (long)dw * dh * bpp;
            sw = dw;
            sh = dh;
        }
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>
    /// Replaces the image's pixels with its level <paramref name="levels"/> down, made as <see cref="Build"/>
    /// makes it: a chain built from the result holds the full chain's levels from there on. Returns how many
    /// levels it went down: none when the format is not one made here or the image already has levels, and
    /// never past a side that does not halve evenly (it would sample at other texel centres).
    /// </summary>
    public static int Shrink(ref Image image, int levels)
    {
        var bpp = BytesPerPixel(image.Format);
        if (bpp == 0 || image.Mipmaps != 1 || image.Data == null) return 0;
        for (var i = 0; i < levels; i++)
        {
            int sw = image.Width, sh = image.Height, dw = sw / 2, dh = sh / 2;
            if (sw < 2 || sh < 2 || sw % 2 != 0 || sh % 2 != 0) return i;
            var data = (byte*)Raylib.MemAlloc((uint)((long)dw * dh * bpp));
            if (data == null) return i;
            Halve((byte*)image.Data, sw, sh, data, dw, dh, bpp);
            Raylib.MemFree(image.Data);
            image.Data = data;
            image.Width = dw;
            image.Height = dh;
        }
        return Math.Max(levels, 0);
    }

    /// <summary>One level from the one above: each texel's centre sampled bilinearly (edges clamped).</summary>
    internal static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int bpp)
    {
        var xs = Taps(sw, dw);
        var ys = Taps(sh, dh);
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, fy) = ys[y];
            byte* row0 = src + (long)y0 * sw * bpp, row1 = src + (long)y1 * sw * bpp;
            byte* outRow = dst + (long)y * dw * bpp;
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, fx) = xs[x];
                for (var c = 0; c < bpp; c++)
                {
                    float top = row0[x0 * bpp + c] + (row0[x1 * bpp + c] - row0[x0 * bpp + c]) * fx;
                    float bottom = row1[x0 * bpp + c] + (row1[x1 * bpp + c] - row1[x0 * bpp + c]) * fx;
                    outRow[x * bpp + c] = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
    }

    /// <summary>For each texel of the smaller side: the two texels of the larger one its centre falls between, and the weight of the second.</summary>
    private static (int, int, float)[] Taps(int from, int to)
    {
        var taps = new (int, int, float)[to];
        var scale = (float)from / to;
        for (var i = 0; i < to; i++)
        {
            var at = (i + 0.5f) * scale - 0.5f;
            var lower = (int)MathF.Floor(at);
            var weight = at - lower;
            int a = Math.Clamp(lower, 0, from - 1), b = Math.Clamp(lower + 1, 0, from - 1);
            taps[i] = (a, b, weight);
        }
        return taps;
    }
}
