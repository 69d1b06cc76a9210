using System.Globalization;

namespace Tessera.AssetGen.Board;

/// <summary>
/// The pictures of the best-score and skin screens: the crown, the crown digits, the rank marker, the
/// rotating halo, confetti and firework sparks, and one icon per skin (four of its cells in a square).
/// </summary>
public static class RecordArt
{
    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        Save(Crown(256), "Sprites/UI/crown.png");
        Save(Arrow(96), "Sprites/UI/rank_arrow.png");
        Save(Halo(512), "Sprites/UI/halo.png");
        Save(Confetti(32, 48), "Sprites/Effects/confetti.png");
        Save(EffectArt.Spark(64), "Sprites/Effects/firework.png");
        for (int d = 0; d <= 9; d++)
            Save(WordArt.Render(d.ToString(CultureInfo.InvariantCulture), EffectArt.Gold with { Scale = 20 }), $"Sprites/UI/CrownDigits/crown_{d}.png");
        foreach (var (skin, _, style) in CellStyles.Skins) Save(SkinIcon(style), $"Sprites/SkinIcons/{skin}.png");
        return written;
    }

    /// <summary>Coverage of a shape given as an inside test, 4 × 4 samples per pixel.</summary>
    private static float Cover(float x, float y, Func<float, float, bool> inside)
    {
        int n = 0;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (inside(x - 0.5f + (i + 0.5f) / 4, y - 0.5f + (j + 0.5f) / 4)) n++;
        return n / 16f;
    }

    /// <summary>A crown: a band and three points with a pearl on each, gold with a lighter top.</summary>
    public static Painter Crown(int size)
    {
        var p = new Painter(size, size);
        float s = size;
        bool Inside(float x, float y)
        {
            float u = x / s, v = y / s;
            if (u is < 0.1f or > 0.9f || v > 0.82f) return false;
            if (v > 0.62f) return true;
            // Three points: the band's top edge dips between peaks at u = 0.1, 0.5, 0.9.
            float peak = MathF.Min(MathF.Min(MathF.Abs(u - 0.1f), MathF.Abs(u - 0.5f)), MathF.Abs(u - 0.9f));
            return v > 0.26f + peak * 1.3f;
        }
        var gold = Rgb.Hex(0xFFC93A);
        p.Layer((x, y) => (gold.Lighter(0.35f).Mix(gold.Darker(0.2f), y / s), Cover(x, y, Inside)));
        foreach (var cx in new[] { 0.1f, 0.5f, 0.9f })
            p.Layer((x, y) => (Rgb.Hex(0xFFF1B8), Sdf.Coverage(Sdf.Circle(x, y, cx * s, 0.22f * s, 0.07f * s))));
        p.Layer((x, y) => (Rgb.Hex(0xE5484D), Sdf.Coverage(Sdf.Circle(x, y, 0.5f * s, 0.72f * s, 0.06f * s))));
        return p;
    }

    /// <summary>A marker pointing right: a white triangle the screen tints.</summary>
    public static Painter Arrow(int size)
    {
        var p = new Painter(size, size);
        float s = size;
        p.Layer((x, y) => (Rgb.White, Cover(x, y, (u, v) => u > 0.15f * s && u < 0.9f * s && MathF.Abs(v - s / 2) < (0.9f * s - u) * 0.6f)));
        return p;
    }

    /// <summary>A halo of soft rays around a glow; white, for the screen to tint and turn.</summary>
    public static Painter Halo(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy) / c;
            if (r >= 1) return (Rgb.White, 0);
            float angle = MathF.Atan2(dy, dx);
            float ray = MathF.Pow(MathF.Abs(MathF.Cos(angle * 6)), 6);
            float fade = (1 - r) * (1 - r);
            return (Rgb.White, Math.Clamp(ray * fade * 0.9f + MathF.Max(0, 0.6f - r) * 0.8f, 0, 1));
        });
        return p;
    }

    /// <summary>A confetti strip: a white rounded rectangle the particles tint.</summary>
    public static Painter Confetti(int w, int h)
    {
        var p = new Painter(w, h);
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(Sdf.RoundRect(x, y, w / 2f, h / 2f, w / 2f - 3, h / 2f - 3, 4))));
        return p;
    }

    /// <summary>A skin's icon: four cells of the skin in orange, violet, blue and green.</summary>
    public static Painter SkinIcon(CellStyles.Style style)
    {
        const int cell = 96, gap = 8, size = 2 * cell + 3 * gap;
        var icon = new Painter(size, size);
        var colours = new[] { "cheng", "zi", "lan", "lv" };
        for (int k = 0; k < 4; k++)
        {
            var colour = BoardArt.Palette.First(c => c.Name == colours[k]).Colour;
            var one = new Painter(cell, cell);
            style(one, colour);
            int ox = gap + (k % 2) * (cell + gap), oy = gap + (k / 2) * (cell + gap);
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++) icon.Canvas[ox + x, oy + y] = one.Canvas[x, y];
        }
        return icon;
    }
}
