/*
 * Turns text into line segments and paints them as outlined lettering. StrokeFont builds its glyph
 * table once, when the type is initialised, and Layout places those glyphs side by side in font
 * units. WordArt.Render calls Layout, sizes a picture from the returned width, and uses Distance
 * to measure each pixel against the segments. Thickness is no part of the glyphs: Render gets the
 * letter, outline and gloss by comparing one centre line distance with different limits.
 */
namespace Tessera.AssetGen.Board;

/// <summary>
/// A round, bold stroke font of our own for the game's word art and numbers: each glyph is polylines on a
/// grid six units high (y down); letters are drawn as thick capsules, so joints and ends come out round.
/// </summary>
public static class StrokeFont
{
    public sealed record Glyph(float Width, List<(float X, float Y)[]> Strokes);

    private static (float, float)[] P(params float[] xy)
    {
        // Numbers are read as x, y pairs; an odd one at the end is dropped by the integer
        // division.
        var points = new (float, float)[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = (xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>Points along an ellipse from angle a0 to a1 (degrees, 0 = right, 90 = down).</summary>
    private static (float, float)[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 18)
    {
        // Both ends are included, hence one point more than steps, which must be at least 1. If a1
        // is below a0 the arc runs anticlockwise on screen: U uses 180 to 0 to pass through the
        // bottom.
        var points = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            points[i] = (cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// The end of one part is linked to the start of the next by a straight segment, so parts must
    /// be given in drawing order. Where the points coincide the extra segment has no length and
    /// does no harm.
    /// </summary>
    private static (float, float)[] Join(params (float, float)[][] parts) => parts.SelectMany(p => p).ToArray();

    private static readonly Dictionary<char, Glyph> Glyphs = Build();

    private static Dictionary<char, Glyph> Build()
    {
        var g = new Dictionary<char, Glyph>();
        // A repeated character silently replaces the earlier glyph. A character with no entry
        // makes Layout throw.
        void Add(char c, float w, params (float, float)[][] strokes) => g[c] = new Glyph(w, strokes.ToList());

        Add('A', 4, P(0, 6, 2, 0, 4, 6), P(0.75f, 4, 3.25f, 4));
        Add('B', 4, Join(P(0, 3, 0, 0, 2.4f, 0), Arc(2.4f, 1.5f, 1.3f, 1.5f, -90, 90), P(2.4f, 3, 0, 3)),
            Join(P(0, 3, 0, 6, 2.6f, 6), Arc(2.6f, 4.5f, 1.4f, 1.5f, 90, -90), P(2.6f, 3, 0, 3)));
        // Runs from the upper right over the top, left and bottom to the lower right, leaving 80
        // degrees open.
        Add('C', 4, Arc(2.3f, 3, 2.3f, 3, -40, -320));
        Add('D', 4, Join(P(0, 6, 0, 0, 1.6f, 0), Arc(1.6f, 3, 2.4f, 3, -90, 90), P(1.6f, 6, 0, 6)));
        Add('E', 3.6f, P(3.6f, 0, 0, 0, 0, 6, 3.6f, 6), P(0, 3, 2.8f, 3));
        Add('F', 3.6f, P(3.6f, 0, 0, 0, 0, 6), P(0, 3, 2.8f, 3));
        Add('G', 4.2f, Join(Arc(2.3f, 3, 2.3f, 3, -40, -340), P(4.45f, 3.4f, 2.5f, 3.4f)));
        Add('I', 0, P(0, 0, 0, 6));
        Add('L', 3.4f, P(0, 0, 0, 6, 3.4f, 6));
        Add('M', 5, P(0, 6, 0, 0, 2.5f, 3.6f, 5, 0, 5, 6));
        Add('N', 4, P(0, 6, 0, 0, 4, 6, 4, 0));
        Add('O', 4.4f, Arc(2.2f, 3, 2.2f, 3, 0, 360, 36));
        Add('P', 4, Join(P(0, 6, 0, 0, 2.4f, 0), Arc(2.4f, 1.6f, 1.6f, 1.6f, -90, 90), P(2.4f, 3.2f, 0, 3.2f)));
        Add('R', 4, Join(P(0, 6, 0, 0, 2.4f, 0), Arc(2.4f, 1.6f, 1.6f, 1.6f, -90, 90), P(2.4f, 3.2f, 0, 3.2f)), P(2, 3.2f, 4, 6));
        Add('S', 4, P(3.8f, 0.9f, 3, 0.1f, 1.2f, 0.1f, 0.2f, 1, 0.4f, 2.2f, 2, 3, 3.6f, 3.8f, 3.9f, 5, 2.9f, 5.9f, 1, 5.9f, 0.1f, 5.1f));
        Add('T', 4, P(0, 0, 4, 0), P(2, 0, 2, 6));
        Add('U', 4, Join(P(0, 0, 0, 4), Arc(2, 4, 2, 2, 180, 0), P(4, 4, 4, 0)));
        Add('V', 4, P(0, 0, 2, 6, 4, 0));
        Add('X', 4, P(0, 0, 4, 6), P(4, 0, 0, 6));
        Add('Z', 4, P(0, 0, 4, 0, 0, 6, 4, 6));
        Add('0', 4, Arc(2, 3, 2, 3, 0, 360, 36));
        Add('1', 2.4f, P(0, 1.2f, 1.6f, 0, 1.6f, 6));
        Add('2', 4, P(0.2f, 1.3f, 1, 0.2f, 3, 0.2f, 3.8f, 1.2f, 3.6f, 2.4f, 0, 6, 4, 6));
        Add('3', 4, P(0.2f, 0.6f, 1.2f, 0, 3, 0, 3.8f, 0.9f, 3.7f, 2.1f, 2.6f, 2.9f, 1.4f, 2.9f),
            P(2.6f, 2.9f, 3.8f, 3.8f, 3.9f, 5, 3, 6, 1.1f, 6, 0.1f, 5.3f));
        Add('4', 4, P(3, 6, 3, 0, 0, 4.2f, 4, 4.2f));
        Add('5', 4, P(3.7f, 0, 0.4f, 0, 0.2f, 2.8f, 1.5f, 2.4f, 3, 2.5f, 3.9f, 3.6f, 3.9f, 5, 3, 6, 1.1f, 6, 0.1f, 5.3f));
        var six = P(3.4f, 0.4f, 2.4f, 0, 1.2f, 0.3f, 0.2f, 2, 0.1f, 4.2f, 0.8f, 5.7f, 2, 6, 3.2f, 5.7f, 3.9f, 4.5f, 3.6f, 3.1f, 2.4f, 2.6f, 1.2f, 2.9f, 0.2f, 4);
        Add('6', 4, six);
        Add('7', 4, P(0, 0, 4, 0, 1.4f, 6));
        Add('8', 4, Arc(2, 1.5f, 1.7f, 1.5f, 0, 360, 30), Arc(2, 4.4f, 2, 1.6f, 0, 360, 30));
        // The 6 turned half a circle about (2, 3): the point (3.4, 0.4) becomes (0.6, 5.6).
        // Editing the 6 therefore changes the 9 too.
        Add('9', 4, six.Select(p => (4 - p.Item1, 6 - p.Item2)).ToArray());
        Add('+', 4, P(0, 3, 4, 3), P(2, 1, 2, 5));
        Add('×', 3, P(0, 1.5f, 3, 4.5f), P(3, 1.5f, 0, 4.5f));
        // The dot is a segment 0.1 long that the stroke thickness rounds out. At the default
        // stroke of 0.72 a gap of 1.9 - 1.44 = 0.46 units stays clear above it.
        Add('!', 0, P(0, 0, 0, 4), P(0, 5.9f, 0, 6));
        return g;
    }

    /// <summary>
    /// Must match the grid of the glyphs, as Render takes the picture height and the colour
    /// gradient from it.
    /// </summary>
    public const float Height = 6f;
    /// <summary>
    /// Measured between centre lines: two default strokes use up 1.44 of it, leaving 0.26 units
    /// between the fills.
    /// </summary>
    public const float Spacing = 1.7f;
    public const float SpaceWidth = 2.4f;

    /// <summary>The segments of a text laid out from x = 0 (units), with its total width.</summary>
    public static (List<(float Ax, float Ay, float Bx, float By)> Segments, float Width) Layout(string text)
    {
        var segments = new List<(float, float, float, float)>();
        float x = 0;
        bool first = true;
        foreach (var ch in text)
        {
            // A space only moves x and leaves first alone, so the next glyph still adds its
            // spacing: "A B" is 4 + 2.4 + 1.7 + 4 = 12.1 wide.
            if (ch == ' ')
            {
                x += SpaceWidth;
                continue;
            }
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var glyph))
                throw new ArgumentException($"the stroke font has no glyph for '{ch}'", nameof(text));
            // Spacing goes between glyphs, not before the first, so "10" is 2.4 + 1.7 + 4 = 8.1
            // wide. Empty text gives no segments and width 0.
            if (!first) x += Spacing;
            first = false;
            foreach (var stroke in glyph.Strokes)
            {
                // A lone point becomes a segment without length, which is drawn as a dot; the loop
                // below would add nothing for it.
                if (stroke.Length == 1) segments.Add((x + stroke[0].X, stroke[0].Y, x + stroke[0].X, stroke[0].Y));
                for (int i = 0; i + 1 < stroke.Length; i++)
                    segments.Add((x + stroke[i].X, stroke[i].Y, x + stroke[i + 1].X, stroke[i + 1].Y));
            }
            x += glyph.Width;
        }
        return (segments, x);
    }

    /// <summary>Distance from a point (units) to the nearest stroke centre line.</summary>
    public static float Distance(List<(float Ax, float Ay, float Bx, float By)> segments, float x, float y)
    {
        // With no segments this value is returned, far enough away to give no coverage.
        float best = float.MaxValue;
        foreach (var (ax, ay, bx, by) in segments)
        {
            float d = Sdf.Capsule(x, y, ax, ay, bx, by, 0);
            if (d < best) best = d;
        }
        return best;
    }
}

/// <summary>Bold word art: gradient fill, a dark outline, a drop shadow and a gloss on the upper half.</summary>
public static class WordArt
{
    /// <summary>
    /// Stroke, OutlineWidth and Scale work together: Stroke is half the letter's thickness in font
    /// units, OutlineWidth is added outside it, and Scale is pixels per unit. The defaults give
    /// 11.52 pixels to the fill's edge and 20.32 to the outline's.
    /// </summary>
    public sealed record Style(Rgb Top, Rgb Bottom, Rgb Outline, float Stroke = 0.72f, float OutlineWidth = 0.55f, float Scale = 16f);

    public static Painter Render(string text, Style style)
    {
        var (segments, width) = StrokeFont.Layout(text);
        float s = style.Scale;
        // Room on each side for the thickness, the outline and the soft edges, 29.92 pixels by
        // default. The height below gets 0.4 units more, because the shadow drops by 0.35.
        float pad = (style.Stroke + style.OutlineWidth + 0.6f) * s;
        int w = (int)MathF.Ceiling(width * s + 2 * pad), h = (int)MathF.Ceiling(StrokeFont.Height * s + 2 * pad + 0.4f * s);
        var p = new Painter(w, h);
        float Dist(float px, float py) => StrokeFont.Distance(segments, (px - pad) / s, (py - pad) / s) * s;
        float stroke = style.Stroke * s, outline = (style.Stroke + style.OutlineWidth) * s, shadowDrop = 0.35f * s;
        // Distances are computed once per pixel, since four layers read them and each one costs a
        // pass over all segments.
        var cache = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) cache[y * w + x] = Dist(x + 0.5f, y + 0.5f);
        float At(float x, float y)
        {
            // A pixel centre truncates to its own index, 10.5 to 10. The shadow's shifted lookup
            // can fall above the picture and is clamped to the first row, which the padding keeps
            // clear of the outline.
            int ix = Math.Clamp((int)x, 0, w - 1), iy = Math.Clamp((int)y, 0, h - 1);
            return cache[iy * w + ix];
        }
        p.Layer((x, y) => (Rgb.Black, 0.45f * Sdf.Coverage(At(x, y - shadowDrop) - outline, 2.5f)));
        p.Layer((x, y) => (style.Outline, Sdf.Coverage(At(x, y) - outline, 1.2f)));
        p.Layer((x, y) =>
        {
            // The gradient spans the height of the grid and is clamped, so the stroke thickness
            // beyond it keeps the end colours.
            float t = Math.Clamp((y - pad) / (StrokeFont.Height * s), 0, 1);
            var c = style.Top.Mix(style.Bottom, t);
            return (c, Sdf.Coverage(At(x, y) - stroke, 1.2f));
        });
        // A gloss on the upper half of every stroke.
        p.Layer((x, y) =>
        {
            float t = (y - pad) / (StrokeFont.Height * s);
            float d = At(x, y);
            // Fades from 0.35 at the grid's top to 0 at 45 percent of its height. Above the grid t
            // is negative, so the gloss grows a little stronger there.
            float a = t < 0.45f ? 0.35f * (1 - t / 0.45f) : 0;
            return (Rgb.White, a * Sdf.Coverage(d - stroke * 0.55f, 1.2f));
        });
        return p;
    }
}
