namespace Tessera.AssetGen.Board;

/// <summary>A straight RGB colour with helpers for mixing and lighting.</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public Rgb Mix(Rgb other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t);

    public Rgb Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1));

    public Rgb Lighter(float t) => Mix(new Rgb(1, 1, 1), t);

    public Rgb Darker(float t) => Mix(new Rgb(0, 0, 0), t);

    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    public Rgb Grey() => new(Luma, Luma, Luma);

    public static readonly Rgb White = new(1, 1, 1);
    public static readonly Rgb Black = new(0, 0, 0);
}

/// <summary>
/// A layered painter over a <see cref="Canvas"/>: each call composites a shape (given by its coverage and
/// colour per pixel) over what is there, straight alpha, "source over". Coordinates are pixels, y down.
/// </summary>
public sealed class Painter
{
    public Painter(int width, int height)
    {
        Canvas = new Canvas(width, height);
        Canvas.Shade((_, _) => (0, 0, 0, 0));
    }

    public Canvas Canvas { get; }
    public int Width => Canvas.Width;
    public int Height => Canvas.Height;

    /// <summary>Composites <paramref name="shade"/> (colour and alpha at a pixel centre) over the picture.</summary>
    public Painter Layer(Func<float, float, (Rgb C, float A)> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (c, a) = shade(x + 0.5f, y + 0.5f);
                if (a <= 0) continue;
                a = Math.Min(a, 1);
                var (dr, dg, db, da) = Canvas[x, y];
                float outA = a + da * (1 - a);
                if (outA <= 0) continue;
                float r = (c.R * a + dr * da * (1 - a)) / outA;
                float g = (c.G * a + dg * da * (1 - a)) / outA;
                float b = (c.B * a + db * da * (1 - a)) / outA;
                Canvas[x, y] = (r, g, b, outA);
            }
        return this;
    }

    /// <summary>Multiplies the alpha of every pixel (a whole picture made see-through).</summary>
    public Painter Opacity(float k)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = Canvas[x, y];
                Canvas[x, y] = (p.R, p.G, p.B, p.A * k);
            }
        return this;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of the nearest opaque neighbour, so that filtered sampling
    /// at an edge blends towards the shape's own colour, not towards black.
    /// </summary>
    public Painter Bleed()
    {
        var copy = new (float R, float G, float B, float A)[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) copy[y * Width + x] = Canvas[x, y];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (copy[y * Width + x].A > 0) continue;
                float r = 0, g = 0, b = 0, w = 0;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                        var n = copy[ny * Width + nx];
                        if (n.A <= 0) continue;
                        r += n.R * n.A; g += n.G * n.A; b += n.B * n.A; w += n.A;
                    }
                if (w > 0) Canvas[x, y] = (r / w, g / w, b / w, 0);
            }
        return this;
    }

    public void Save(string path)
    {
        Bleed();
        Canvas.Save(path);
    }
}

/// <summary>Signed distances (negative inside) and coverage of simple shapes.</summary>
public static class Sdf
{
    public static float Coverage(float d, float soft = 1f) => Math.Clamp(0.5f - d / soft, 0f, 1f);

    public static float RoundRect(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Distance to the segment from (ax, ay) to (bx, by), minus a half thickness: a capsule.</summary>
    public static float Capsule(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        float px = x - ax, py = y - ay, vx = bx - ax, vy = by - ay;
        float len2 = vx * vx + vy * vy;
        float t = len2 <= 0 ? 0 : Math.Clamp((px * vx + py * vy) / len2, 0, 1);
        float dx = px - vx * t, dy = py - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy) - halfWidth;
    }

    /// <summary>A smooth value noise in 0..1 (stone grain, speckles).</summary>
    public static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
