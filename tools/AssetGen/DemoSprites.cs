namespace Tessera.AssetGen;

/// <summary>
/// The pictures of the engine demo: glossy rounded tiles in six colours, a white rounded panel and
/// button face to tint, a soft dot for particles and the screen's backdrop.
/// </summary>
public static class DemoSprites
{
    public const string Folder = "Sprites/Demo";

    public static readonly (string Name, (float R, float G, float B) Colour)[] Tiles =
    [
        ("tile_red", (0.91f, 0.29f, 0.37f)),
        ("tile_orange", (0.97f, 0.57f, 0.24f)),
        ("tile_yellow", (0.98f, 0.82f, 0.24f)),
        ("tile_green", (0.36f, 0.79f, 0.42f)),
        ("tile_blue", (0.25f, 0.65f, 0.96f)),
        ("tile_purple", (0.61f, 0.42f, 0.95f)),
    ];

    /// <summary>Writes every demo sprite under <paramref name="assetsRoot"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Generate(string assetsRoot)
    {
        var written = new List<string>();
        var dir = Path.Combine(assetsRoot, Folder);
        foreach (var (name, colour) in Tiles)
            written.Add(Save(Tile(128, colour), dir, name));
        written.Add(Save(Slot(128), dir, "slot"));
        written.Add(Save(Panel(128, 40), dir, "panel"));
        written.Add(Save(Button(128, 48), dir, "button"));
        written.Add(Save(Dot(64), dir, "particle"));
        written.Add(Save(Backdrop(4, 256), dir, "backdrop"));
        return written;
    }

    private static string Save(Canvas c, string dir, string name)
    {
        var path = Path.Combine(dir, name + ".png");
        c.Save(path);
        return path;
    }

    /// <summary>A tile: lighter at the top, a bevel band that catches light above and shade below, a gloss.</summary>
    public static Canvas Tile(int size, (float R, float G, float B) colour)
    {
        var c = new Canvas(size, size);
        float margin = size * 0.03f, radius = size * 0.18f, bevel = size * 0.09f, inner = size - 2 * margin;
        c.Shade((x, y) =>
        {
            var d = Canvas.RoundedRectDistance(x, y, margin, margin, inner, inner, radius);
            var t = (y - margin) / inner;                       // 0 at the top, 1 at the bottom
            var light = 1.12f - 0.26f * t;
            var band = Math.Clamp(1f + d / bevel, 0f, 1f);       // 1 at the outline, 0 inside the face
            light += band * (t < 0.5f ? 0.22f : -0.22f) * MathF.Abs(1f - 2f * t) * 1.4f;
            var face = Canvas.RoundedRectDistance(x, y, margin + bevel, margin + bevel * 0.8f, inner - 2 * bevel, inner * 0.42f, radius * 0.6f);
            var gloss = Canvas.Coverage(face / 2f) * 0.16f * (1f - t);
            float r = Mix(colour.R * light, 1f, gloss), g = Mix(colour.G * light, 1f, gloss), b = Mix(colour.B * light, 1f, gloss);
            return (Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), Canvas.Coverage(d));
        });
        return c;
    }

    /// <summary>An empty board cell, shaped like a tile: white to tint, with a shadow inside its top edge.</summary>
    public static Canvas Slot(int size)
    {
        var c = new Canvas(size, size);
        float margin = size * 0.03f, radius = size * 0.18f, inner = size - 2 * margin;
        c.Shade((x, y) =>
        {
            var d = Canvas.RoundedRectDistance(x, y, margin, margin, inner, inner, radius);
            var lit = Canvas.RoundedRectDistance(x, y - size * 0.06f, margin, margin, inner, inner, radius);
            var shade = 0.72f + 0.28f * Math.Clamp(-lit / (size * 0.08f), 0f, 1f);
            return (shade, shade, shade, Canvas.Coverage(d));
        });
        return c;
    }

    /// <summary>A white rounded rectangle for tinted backgrounds (nine-slice borders = radius).</summary>
    public static Canvas Panel(int size, float radius)
    {
        var c = new Canvas(size, size);
        c.Shade((x, y) => (1f, 1f, 1f, Canvas.Coverage(Canvas.RoundedRectDistance(x, y, 1, 1, size - 2, size - 2, radius))));
        return c;
    }

    /// <summary>A white button face with a slightly darker lower lip, for tinting.</summary>
    public static Canvas Button(int size, float radius)
    {
        var c = new Canvas(size, size);
        c.Shade((x, y) =>
        {
            var d = Canvas.RoundedRectDistance(x, y, 1, 1, size - 2, size - 2, radius);
            var t = y / size;
            var shade = t > 0.86f ? 0.78f : 1f - 0.08f * t;
            return (shade, shade, shade, Canvas.Coverage(d));
        });
        return c;
    }

    /// <summary>A soft round dot: opaque centre fading to nothing at the rim.</summary>
    public static Canvas Dot(int size)
    {
        var c = new Canvas(size, size);
        var r = size / 2f;
        c.Shade((x, y) =>
        {
            var d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r;
            var a = Math.Clamp(1f - d, 0f, 1f);
            return (1f, 1f, 1f, MathF.Min(1f, a * a * 2.2f));
        });
        return c;
    }

    /// <summary>A night-blue vertical gradient, lighter at the top, stretched over the whole screen.</summary>
    public static Canvas Backdrop(int width, int height)
    {
        var c = new Canvas(width, height);
        c.Shade((_, y) =>
        {
            var t = y / height;
            return (Mix(0.15f, 0.06f, t), Mix(0.17f, 0.07f, t), Mix(0.30f, 0.13f, t), 1f);
        });
        return c;
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;
}
