namespace Tessera.AssetGen.Board;

/// <summary>
/// Pictures of the screens: the skin chest (whole, and as its body and lid for the opening animation) and
/// the guide's pointing hand. Painted as the board's pictures are, in the same warm gold and cool ink.
/// </summary>
public static class ScreenArt
{
    public const int ChestWidth = 240;

    // The hand is drawn on a 128-unit grid, shrunk and moved so its outline and shadow stay inside the picture.
    private const float HandScale = 0.9f, HandLeft = 6, HandTop = 3;

    /// <summary>The point of the hand's finger tip, as a fraction of the picture from its bottom left.</summary>
    public static readonly (float X, float Y) HandTip = ((HandLeft + HandScale * 52) / 128f, 1 - (HandTop + HandScale * 9) / 128f);

    private static readonly Rgb Outline = Rgb.Hex(0x5A3210);
    private static readonly Rgb LidWood = Rgb.Hex(0xE8A043);
    private static readonly Rgb BodyWood = Rgb.Hex(0xC9822E);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD24A);
    private static readonly Rgb GoldEdge = Rgb.Hex(0xB8860B);
    private static readonly Rgb Ink = Rgb.Hex(0x1B2140);

    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        var whole = new Painter(ChestWidth, 220);
        Lid(whole, 0);
        Body(whole, 0);
        Save(whole, "Sprites/Items/chest.png");
        var body = new Painter(ChestWidth, 130);
        Body(body, -90);
        Save(body, "Sprites/Items/chest_body.png");
        var lid = new Painter(ChestWidth, 100);
        Lid(lid, -12);
        Save(lid, "Sprites/Items/chest_lid.png");
        Save(Hand(128), "Sprites/Items/guide_hand.png");
        return written;
    }

    /// <summary>Paints a shape given by its distance field: a dark outline, then the fill.</summary>
    private static void Shape(Painter p, Func<float, float, float> distance, Func<float, float, Rgb> fill, Rgb outline, float stroke)
    {
        p.Layer((x, y) => (outline, Sdf.Coverage(distance(x, y) - stroke)));
        p.Layer((x, y) => (fill(x, y), Sdf.Coverage(distance(x, y))));
    }

    /// <summary>The lid: a rounded wooden top with a gold rim and two bands; <paramref name="dy"/> moves it down.</summary>
    private static void Lid(Painter p, float dy)
    {
        float top = 24 + dy, bottom = 104 + dy;
        float Dist(float x, float y) => Sdf.RoundRect(x, y, 120, (top + bottom) / 2, 106, (bottom - top) / 2, 30);
        Shape(p, Dist, (_, y) => LidWood.Mix(BodyWood, Math.Clamp((y - top) / (bottom - top), 0, 1) * 0.6f), Outline, 5);
        // A sheen along the top of the lid.
        p.Layer((x, y) => (Rgb.White, 0.28f * Sdf.Coverage(Sdf.RoundRect(x, y, 120, top + 16, 82, 5, 5), 2)));
        Bands(p, Dist, top, bottom);
        // The rim where the lid meets the body.
        p.Layer((x, y) => (GoldEdge, Sdf.Coverage(MathF.Max(Sdf.RoundRect(x, y, 120, bottom - 7, 110, 9, 4), Dist(x, y) - 5))));
        p.Layer((x, y) => (Gold, Sdf.Coverage(MathF.Max(Sdf.RoundRect(x, y, 120, bottom - 8, 110, 6, 3), Dist(x, y)))));
    }

    /// <summary>The body: wooden planks, two gold bands and the lock; <paramref name="dy"/> moves it down.</summary>
    private static void Body(Painter p, float dy)
    {
        float top = 96 + dy, bottom = 212 + dy;
        float Dist(float x, float y) => Sdf.RoundRect(x, y, 120, (top + bottom) / 2, 104, (bottom - top) / 2, 14);
        Shape(p, Dist, (_, y) => BodyWood.Darker(Math.Clamp((y - top) / (bottom - top), 0, 1) * 0.25f), Outline, 5);
        foreach (var line in new[] { top + 42, top + 78 })
            p.Layer((x, y) => (Outline, 0.35f * Sdf.Coverage(MathF.Max(MathF.Abs(y - line) - 1.5f, Dist(x, y) + 4))));
        Bands(p, Dist, top, bottom);
        // The lock: a gold plate with a keyhole, hanging from the rim.
        float lx = 120, ly = top + 22;
        Shape(p, (x, y) => Sdf.RoundRect(x, y, lx, ly, 20, 24, 8), (_, y) => Gold.Darker(Math.Clamp((y - ly + 24) / 48, 0, 1) * 0.2f), GoldEdge, 3);
        p.Layer((x, y) => (Ink, Sdf.Coverage(MathF.Min(Sdf.Circle(x, y, lx, ly - 5, 6), Sdf.RoundRect(x, y, lx, ly + 6, 3, 9, 2)))));
    }

    private static void Bands(Painter p, Func<float, float, float> within, float top, float bottom)
    {
        foreach (var cx in new[] { 56f, 184f })
        {
            p.Layer((x, y) => (GoldEdge, Sdf.Coverage(MathF.Max(MathF.Abs(x - cx) - 13, within(x, y)))));
            p.Layer((x, y) => (Gold.Mix(GoldEdge, Math.Clamp((y - top) / (bottom - top), 0, 1) * 0.4f), Sdf.Coverage(MathF.Max(MathF.Abs(x - cx) - 9, within(x, y)))));
        }
    }

    /// <summary>A gloved hand pointing up with its index finger; the finger tip is at <see cref="HandTip"/>.</summary>
    public static Painter Hand(int size)
    {
        var p = new Painter(size, size);
        float k = size / 128f * HandScale;
        float Dist(float x, float y)
        {
            x = (x - HandLeft * size / 128f) / k;
            y = (y - HandTop * size / 128f) / k;
            float d = Sdf.Capsule(x, y, 52, 22, 52, 74, 13);
            d = MathF.Min(d, Sdf.RoundRect(x, y, 70, 96, 36, 24, 16));
            d = MathF.Min(d, Sdf.Capsule(x, y, 75, 70, 75, 84, 11));
            d = MathF.Min(d, Sdf.Capsule(x, y, 93, 74, 93, 88, 11));
            d = MathF.Min(d, Sdf.Capsule(x, y, 109, 80, 109, 94, 9));
            d = MathF.Min(d, Sdf.Capsule(x, y, 40, 100, 24, 80, 11));
            return d * k;
        }
        // A soft shadow below and to the right, then the ink outline and the white glove.
        p.Layer((x, y) => (Rgb.Black, 0.3f * Sdf.Coverage(Dist(x - 4 * k, y - 5 * k) - 4 * k, 6 * k)));
        Shape(p, Dist, (x, _) => Rgb.White.Darker(0.12f * Math.Clamp(x / size, 0, 1)), Ink, 5 * k);
        // The creases between the folded fingers.
        float ox = HandLeft * size / 128f, oy = HandTop * size / 128f;
        foreach (var (cx, cy) in new[] { (84f, 78f), (101f, 82f), (63f, 80f) })
            p.Layer((x, y) => (Ink, 0.6f * Sdf.Coverage(Sdf.Capsule((x - ox) / k, (y - oy) / k, cx, cy, cx, cy + 12, 1.2f) * k)));
        return p;
    }
}
