/*
 * Paints the look of one board cell, with a separate style per skin, into a square picture that
 * the caller supplies and saves. The Skins table pairs each skin id with its style, and
 * BoardArt.Generate walks that table with each colour. Styles keep no state; they build a look
 * from layers, usually Body first, then Bevel or pattern, then Gloss, with Edge last so that the
 * outline stays on top. Box gives most of them the same outline as a signed distance, negative
 * inside, and V gives the height used for shading. Shadow stands apart: it takes no colour and is
 * not in the table.
 */
namespace Tessera.AssetGen.Board;

/// <summary>
/// The fifteen looks of a board cell, one per skin. Each paints one colour into a square picture; the same
/// style paints the skin's grey ("hui") from a neutral grey, so a locked shape keeps its skin's look.
/// </summary>
public static class CellStyles
{
    /// <summary>
    /// A style adds layers to the painter it gets and never clears it, so the caller must pass a
    /// blank one unless blending is wanted.
    /// </summary>
    public delegate void Style(Painter p, Rgb c);

    /// <summary>Skin id → its cell style, in the skin catalogue's order.</summary>
    public static readonly (string Skin, string Name, Style Paint)[] Skins =
    [
        ("15", "jewel", Jewel),
        ("7", "flat", Flat),
        ("2", "candy", Candy),
        ("6", "pixel", Pixel),
        ("9", "neon", Neon),
        ("4", "pastel", Pastel),
        ("11", "gem", Gem),
        ("8", "bubble", Bubble),
        ("3", "stone", Stone),
        ("10", "glass", Glass),
        ("14", "brick", Brick),
        ("13", "stripes", Stripes),
        ("12", "dots", Dots),
        ("5", "star", Star),
        ("1", "outline", Outline),
    ];

    // Geometry of a 128-pixel cell: a small margin so neighbouring cells read as separate.
    private static float Half(Painter p) => p.Width / 2f - 4;
    /// <summary>
    /// Serves as the centre for both axes, though it comes from the width alone; a picture that is
    /// not square would be drawn off centre.
    /// </summary>
    private static float C(Painter p) => p.Width / 2f;

    /// <summary>
    /// Negative inside, zero on the outline, positive outside. At 128 px the box spans 4 to 124, so
    /// a result of -10 means 10 px in from the nearest edge.
    /// </summary>
    private static float Box(Painter p, float x, float y, float radius) => Sdf.RoundRect(x, y, C(p), C(p), Half(p), Half(p), radius);

    /// <summary>Vertical place in the cell: 0 at the top edge, 1 at the bottom.</summary>
    private static float V(Painter p, float y) => Math.Clamp((y - 4) / (p.Height - 8), 0, 1);

    /// <summary>
    /// The colour function needs no bounds check of its own, since the coverage hides what falls
    /// outside the outline.
    /// </summary>
    private static void Body(Painter p, float radius, Func<float, float, Rgb> colour) =>
        p.Layer((x, y) => (colour(x, y), Sdf.Coverage(Box(p, x, y, radius))));

    /// <summary>Light on the upper-left part of a band inside the edge, shade on the lower-right.</summary>
    private static void Bevel(Painter p, float radius, float width, float light, float shade)
    {
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, radius);
            // Limits the effect to the band; without it the strength below would exceed 1 outside
            // the outline.
            if (d > 0 || d < -width) return (Rgb.White, 0);
            // 1 at the outline, falling to 0 at the band's inner side: with width 12, a point 3 px
            // inside gets 0.75.
            float band = 1 - (-d / width);
            // Runs from 1 at the box's upper-left corner through 0 on the other diagonal to -1 at
            // the lower right. The middle of the top edge gives 60 / 120 = 0.5, which the factor
            // 1.6 raises to 0.8 of full light.
            float dir = ((C(p) - x) + (C(p) - y)) / (2 * Half(p));
            return dir > 0 ? (Rgb.White, band * light * Math.Clamp(dir * 1.6f, 0, 1)) : (Rgb.Black, band * shade * Math.Clamp(-dir * 1.6f, 0, 1));
        });
    }

    /// <summary>
    /// The line is centred half its width inside the outline, so most of it falls on the cell. With
    /// the default 2.5 it peaks 1.25 px inside and fades out 1.75 px to either side.
    /// </summary>
    private static void Edge(Painter p, float radius, Rgb colour, float alpha, float width = 2.5f) =>
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, radius);
            return (colour, alpha * Math.Clamp(1 - MathF.Abs(d + width / 2) / (width / 2 + 0.5f), 0, 1));
        });

    private static void Gloss(Painter p, float cy, float rx, float ry, float alpha) =>
        p.Layer((x, y) =>
        {
            float dx = (x - C(p)) / rx, dy = (y - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Full strength over the inner two thirds of the ellipse, fading over the last third.
            // The second factor dims it downwards, from 1 at the top to 0.7 at the middle and 0.2
            // at the bottom, like light from above.
            float a = Math.Clamp((1 - d) * 3, 0, 1) * alpha * Math.Clamp(1.2f - (y - (cy - ry)) / (2 * ry), 0, 1);
            return (Rgb.White, a);
        });

    /// <summary>
    /// BoardArt also uses this style as the ground of the bomb and line-blast blocks, so a change
    /// here alters those too.
    /// </summary>
    public static void Jewel(Painter p, Rgb c)
    {
        const float r = 20;
        // Brightness falls from 1.16 at the top to 0.82 at the bottom.
        Body(p, r, (x, y) => c.Scale(1.16f - 0.34f * V(p, y)));
        Bevel(p, r, 12, 0.42f, 0.35f);
        Gloss(p, 36, 44, 20, 0.38f);
        Edge(p, r, c.Darker(0.55f), 0.55f);
    }

    public static void Flat(Painter p, Rgb c)
    {
        const float r = 16;
        // The darker lip starts at 86% of the height, y = 107 in a 128 px cell.
        Body(p, r, (x, y) => V(p, y) > 0.86f ? c.Darker(0.22f) : c);
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, r);
            // A hard-edged inner ring 7 to 12 px from the outline. It stops at the same 86% as the
            // lip, so the two limits must change together.
            return (c.Lighter(0.35f), d < -7 && d > -12 && V(p, y) < 0.86f ? 0.8f : 0);
        });
    }

    public static void Candy(Painter p, Rgb c)
    {
        const float r = 34;
        Body(p, r, (x, y) =>
        {
            // Distance from a light spot at (42, 40), in units of 110 px: at the spot the colour
            // is lightened by 0.3 and scaled by 1.05, and 110 px away it is not lightened and
            // scaled by 0.8.
            float d = MathF.Sqrt((x - 42) * (x - 42) + (y - 40) * (y - 40)) / 110f;
            return c.Lighter(0.3f * (1 - d)).Scale(1.05f - 0.25f * d);
        });
        Bevel(p, r, 10, 0.25f, 0.3f);
        Gloss(p, 34, 40, 16, 0.6f);
        // A small second reflection at the lower right, opposite the main gloss.
        p.Layer((x, y) => (Rgb.White, 0.85f * Sdf.Coverage(Sdf.Circle(x, y, 92, 92, 6), 1.5f)));
        Edge(p, r, c.Darker(0.5f), 0.5f);
    }

    public static void Pixel(Painter p, Rgb c)
    {
        int n = p.Width;
        p.Layer((x, y) =>
        {
            // Works in 8 px blocks, 16 x 16 of them at 128 px, so all edges stay stepped. Box is
            // not used, and the pattern reaches the picture's border.
            int px = (int)(x / 8), py = (int)(y / 8), cells = n / 8;
            // The outer ring is dark and its four corner blocks are transparent, which rounds the
            // cell. The tests run from the outside in, and the first match wins.
            if (px == 0 || py == 0 || px == cells - 1 || py == cells - 1) return (c.Darker(0.6f), (px + py == 0 || (px == cells - 1 && py == cells - 1) || (px == 0 && py == cells - 1) || (py == 0 && px == cells - 1)) ? 0 : 1);
            // Tested before the dark side, so the two corners that both sides share, blocks (1,
            // 14) and (14, 1), come out light.
            if (px == 1 || py == 1) return (c.Lighter(0.45f), 1);
            if (px == cells - 2 || py == cells - 2) return (c.Darker(0.3f), 1);
            if (px >= 2 && px <= 4 && py >= 2 && py <= 3) return (c.Lighter(0.7f), 1);
            return (c, 1);
        });
    }

    public static void Neon(Painter p, Rgb c)
    {
        const float r = 18;
        // A nearly black body, so the bright layers above it read as light.
        Body(p, r, (x, y) => c.Scale(0.22f).Mix(new Rgb(0.05f, 0.05f, 0.12f), 0.4f));
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, r);
            // Outside, the distance is positive and the exponential would grow, so the glow is cut
            // at the outline.
            if (d > 0) return (c, 0);
            float glow = MathF.Exp(d / 9f);
            return (c.Lighter(0.2f), 0.9f * glow);
        });
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, r);
            // The bright tube: a line centred 5 px inside the outline, fading within 2.2 px on
            // either side.
            return (c.Lighter(0.75f), Math.Clamp(1 - MathF.Abs(d + 5) / 2.2f, 0, 1));
        });
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, C(p), C(p), 22, 22, 10);
            return (c.Lighter(0.5f), 0.35f * Math.Clamp(1 - MathF.Abs(d) / 2f, 0, 1));
        });
    }

    public static void Pastel(Painter p, Rgb c)
    {
        const float r = 26;
        var soft = c.Lighter(0.42f);
        Body(p, r, (x, y) => soft.Scale(1.05f - 0.14f * V(p, y)));
        Gloss(p, 30, 38, 14, 0.45f);
        // The outline uses the stronger base colour at double the usual width, which keeps the
        // pale body distinct from its neighbours.
        Edge(p, r, c.Darker(0.1f), 0.9f, 5);
    }

    public static void Gem(Painter p, Rgb c)
    {
        const float r = 8;
        float cx = C(p), t = 26;
        Body(p, r, (x, y) =>
        {
            float dx = x - cx, dy = y - cx;
            // The flat middle, 52 px square, must be tested first: the facet tests below would
            // otherwise divide it too.
            if (MathF.Abs(dx) <= t && MathF.Abs(dy) <= t) return c.Lighter(0.25f);
            // The larger offset picks the facet: (10, -40) lies in the top one, the lightest.
            // Points exactly on a diagonal go to the top or bottom.
            if (MathF.Abs(dy) >= MathF.Abs(dx)) return dy < 0 ? c.Lighter(0.45f) : c.Darker(0.35f);
            return dx < 0 ? c.Lighter(0.12f) : c.Darker(0.18f);
        });
        p.Layer((x, y) =>
        {
            float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cx);
            bool inside = Box(p, x, y, r) < -1;
            // Draws the facet borders along both diagonals, where the two offsets are equal, but
            // only outside the middle square, whose own outline comes from the next value.
            float line = Math.Clamp(1.2f - MathF.Abs(dx - dy), 0, 1) * (dx > t || dy > t ? 1 : 0);
            float square = Math.Clamp(1.2f - MathF.Abs(MathF.Max(dx, dy) - t), 0, 1);
            return (Rgb.White, inside ? 0.35f * MathF.Max(line, square) : 0);
        });
        p.Layer((x, y) => (Rgb.White, 0.8f * Sdf.Coverage(Sdf.Circle(x, y, cx - 12, cx - 12, 5), 1.5f)));
        Edge(p, r, c.Darker(0.6f), 0.6f);
    }

    public static void Bubble(Painter p, Rgb c)
    {
        // The shape is a circle, not the shared box, so Bevel and Edge would not follow it; the
        // style draws its own rim.
        float cx = C(p), rad = Half(p);
        p.Layer((x, y) =>
        {
            float d = Sdf.Circle(x, y, cx, cx, rad);
            // Measures from a point 18 px up and left of the centre, so the lightest spot is off
            // centre and the ball looks round.
            float k = MathF.Sqrt((x - cx + 18) * (x - cx + 18) + (y - cx + 18) * (y - cx + 18)) / (rad * 1.6f);
            return (c.Lighter(0.35f * (1 - k)).Scale(1.08f - 0.3f * k), Sdf.Coverage(d));
        });
        p.Layer((x, y) =>
        {
            float d = Sdf.Circle(x, y, cx, cx, rad);
            return (c.Darker(0.5f), 0.55f * Math.Clamp(1 - MathF.Abs(d + 1.5f) / 2f, 0, 1));
        });
        p.Layer((x, y) =>
        {
            float dx = (x - cx + 10) / 34f, dy = (y - cx + 28) / 16f;
            return (Rgb.White, 0.55f * Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) * 3, 0, 1));
        });
    }

    public static void Stone(Painter p, Rgb c)
    {
        const float r = 14;
        Body(p, r, (x, y) =>
        {
            // Coarse grain weighs 0.6 and fine grain 0.4. Position and fixed constants alone feed
            // it, so each colour of the skin gets the same grain.
            float n = Sdf.Noise(x / 9f, y / 9f, 11) * 0.6f + Sdf.Noise(x / 3.5f, y / 3.5f, 29) * 0.4f;
            return c.Mix(c.Grey(), 0.25f).Scale(0.82f + 0.3f * n - 0.12f * V(p, y));
        });
        Bevel(p, r, 9, 0.35f, 0.45f);
        // Dark specks only where the noise is high, and more than 10 px inside, which keeps them
        // off the 9 px bevel.
        p.Layer((x, y) => (Rgb.Black, Sdf.Noise(x / 2.2f, y / 2.2f, 5) > 0.86f && Box(p, x, y, r) < -10 ? 0.25f : 0));
        Edge(p, r, c.Darker(0.65f), 0.6f);
    }

    public static void Glass(Painter p, Rgb c)
    {
        const float r = 20;
        Body(p, r, (x, y) => c.Lighter(0.1f));
        // Comes after the body and before the rim and streaks, so that only the body turns
        // see-through and the reflections keep their strength.
        p.Opacity(0.62f);
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, r);
            return (c.Lighter(0.55f), Math.Clamp(1 - MathF.Abs(d + 3) / 3f, 0, 1));
        });
        p.Layer((x, y) =>
        {
            // Lines of equal x + y are diagonals. At 128 px the wide streak covers sums from 82 to
            // 104 and the narrow, weaker one 110 to 118.
            float band = (x + y) - p.Width * 0.75f;
            bool inside = Box(p, x, y, r) < -4;
            return (Rgb.White, inside && band > -14 && band < 8 ? 0.45f : inside && band > 14 && band < 22 ? 0.3f : 0);
        });
    }

    public static void Brick(Painter p, Rgb c)
    {
        const float r = 10;
        float cx = C(p);
        Body(p, r, (x, y) => c.Scale(1.08f - 0.2f * V(p, y)));
        Bevel(p, r, 8, 0.3f, 0.35f);
        // The stud's shadow, shifted 3 px right and 5 px down. The stud has the same radius and is
        // drawn next, leaving only a crescent at the lower right.
        p.Layer((x, y) => (Rgb.Black, 0.3f * Sdf.Coverage(Sdf.Circle(x, y, cx + 3, cx + 5, 27), 4)));
        p.Layer((x, y) =>
        {
            float d = Sdf.Circle(x, y, cx, cx, 27);
            // About -0.7 at the stud's upper left and 0.7 at its lower right, so the clamped shade
            // runs from 1.12 to 0.82 across it.
            float k = ((x - cx) + (y - cx)) / 54f;
            return (c.Scale(1.12f - 0.3f * Math.Clamp(k + 0.5f, 0, 1)), Sdf.Coverage(d));
        });
        p.Layer((x, y) => (Rgb.White, 0.45f * Math.Clamp(1 - MathF.Abs(Sdf.Circle(x, y, cx, cx, 23)) / 1.6f, 0, 1) * (x + y < 2 * cx ? 1 : 0)));
        Edge(p, r, c.Darker(0.55f), 0.55f);
    }

    public static void Stripes(Painter p, Rgb c)
    {
        const float r = 18;
        // Stripes change whenever x + y passes a multiple of 18: a sum of 10 gives the plain
        // colour, 20 the darker one. Measured across, a stripe is about 12.7 px wide.
        Body(p, r, (x, y) => ((int)MathF.Floor((x + y) / 18f) % 2 == 0 ? c : c.Darker(0.14f)).Scale(1.08f - 0.2f * V(p, y)));
        Gloss(p, 32, 42, 16, 0.35f);
        Edge(p, r, c.Darker(0.5f), 0.55f);
    }

    public static void Dots(Painter p, Rgb c)
    {
        const float r = 18;
        Body(p, r, (x, y) => c.Scale(1.1f - 0.22f * V(p, y)));
        p.Layer((x, y) =>
        {
            // Offsets from the nearest dot centre on a 28 px grid. At 128 px the centres are 22,
            // 50, 78 and 106, equally far from both borders. Left of x = 8 the remainder is
            // negative, which gives offsets of -14 or less, beyond a dot's 5 px radius.
            float gx = (x - 8) % 28 - 14, gy = (y - 8) % 28 - 14;
            bool inside = Box(p, x, y, r) < -6;
            return (c.Lighter(0.45f), inside ? 0.7f * Sdf.Coverage(MathF.Sqrt(gx * gx + gy * gy) - 5, 1.5f) : 0);
        });
        Edge(p, r, c.Darker(0.5f), 0.55f);
    }

    public static void Star(Painter p, Rgb c)
    {
        const float r = 18;
        float cx = C(p);
        Body(p, r, (x, y) => c.Scale(1.14f - 0.3f * V(p, y)));
        Bevel(p, r, 10, 0.3f, 0.3f);
        // Adding 2 to y raises the star 2 px above the cell's centre.
        p.Layer((x, y) => (c.Lighter(0.5f), 0.75f * Sdf.Coverage(StarDistance(x - cx, y - cx + 2, 34, 15), 1.4f)));
        Edge(p, r, c.Darker(0.55f), 0.55f);
    }

    /// <summary>Approximate distance to a five-pointed star of outer radius ro and inner radius ri.</summary>
    private static float StarDistance(float x, float y, float ro, float ri)
    {
        // With these arguments the angle is 0 straight up and grows clockwise, so a point faces
        // up.
        float a = MathF.Atan2(x, -y);
        float sector = MathF.PI / 5;
        // Folds the angle into one 72 degree sector. C# keeps the sign of a remainder, hence the
        // addition and second remainder: -10 degrees becomes 62.
        float t = ((a % (2 * sector)) + 2 * sector) % (2 * sector);
        // 1 at a point (t = 0) and 0 at a notch (t = 36 degrees), so the edge moves between ro and
        // ri. The distance is then measured along the ray from the centre, which is why it is
        // approximate.
        float k = MathF.Abs(t - sector) / sector;
        float edge = ri + (ro - ri) * k;
        return MathF.Sqrt(x * x + y * y) - edge;
    }

    public static void Outline(Painter p, Rgb c)
    {
        const float r = 22;
        Body(p, r, (x, y) => c.Scale(1.05f - 0.15f * V(p, y)));
        p.Layer((x, y) =>
        {
            float d = Box(p, x, y, r);
            // Adding 15 to the distance shrinks the shape by 15 px on each side: a pale panel from
            // 19 to 109 at 128 px, with the body left showing as a thick frame.
            return (c.Lighter(0.82f), Sdf.Coverage(d + 15, 1.2f));
        });
        p.Layer((x, y) => (c.Lighter(0.5f), 0.9f * Sdf.Coverage(Sdf.RoundRect(x, y, C(p), C(p), 16, 16, 6), 1.2f)));
    }

    /// <summary>A soft dark rounded square under a lifted shape.</summary>
    public static void Shadow(Painter p, float radius, float alpha)
    {
        // Adding 2 pulls the shadow's outline 2 px inside the cell's, and alpha scales its whole
        // strength.
        p.Layer((x, y) => (new Rgb(0.02f, 0.02f, 0.08f), alpha * Sdf.Coverage(Box(p, x, y, radius) + 2, 7)));
    }
}
