/*
 * Paints the collectible pictures as PNG files under the assets folder. Generate calls one
 * painting method per picture and passes each Painter to ArtFiles.Save, along with the list it
 * returns at the end. The painting methods keep no shared state: each makes its own canvas and
 * adds layers, whose functions turn a pixel position into a colour and a strength. Layer order
 * matters, since outlines, cracks and highlights are added after the body they sit on.
 */
namespace Tessera.AssetGen.Board;

/// <summary>
/// Collectible pictures of two collection themes, under "Sprites/Collections/" + theme: each item's mark on
/// a cell ("_x"), its counter icon ("_d") and its plain picture (the lock layers of the peeling style), and
/// the theme's cell background ("bg"). "Gems" peels layers of stone; "Pearl" opens a shell.
/// </summary>
public static class Collectibles
{
    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        var gems = new (string Name, Rgb Colour)[] { ("ruby", Rgb.Hex(0xF0405A)), ("emerald", Rgb.Hex(0x33D17A)), ("sapphire", Rgb.Hex(0x3D7BFF)) };
        foreach (var (name, colour) in gems)
        {
            Save(Gem(96, colour), $"Sprites/Collections/Gems/{name}_x.png");
            Save(Gem(72, colour), $"Sprites/Collections/Gems/{name}_d.png");
        }
        // The lock layers, outermost first: rough rock, cracked rock, thin crust.
        Save(Rock(128, 0.9f, 0), "Sprites/Collections/Gems/rock.png");
        // Cover lowers the stone's opacity from layer to layer, while the last argument both
        // varies the noise and, from 1 up, adds the cracks.
        Save(Rock(128, 0.7f, 1), "Sprites/Collections/Gems/cracked.png");
        Save(Rock(128, 0.45f, 2), "Sprites/Collections/Gems/crust.png");
        Save(Background(128, Rgb.Hex(0x2B3470)), "Sprites/Collections/Gems/bg.png");

        Save(Shell(128, 1f), "Sprites/Collections/Pearl/shell.png");
        Save(Shell(128, 0.6f), "Sprites/Collections/Pearl/shell_open.png");
        Save(PearlBead(96), "Sprites/Collections/Pearl/pearl_x.png");
        Save(PearlBead(72), "Sprites/Collections/Pearl/pearl_d.png");
        Save(Background(128, Rgb.Hex(0x1F4E6E)), "Sprites/Collections/Pearl/bg.png");
        return written;
    }

    public static Painter Gem(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f, r = size * 0.42f;
        // Negative inside, zero on the edge. The 0.85 stretches the gem vertically to a half
        // height of 0.42 / 0.85 = 0.494 of the size, just within the canvas.
        float Diamond(float x, float y) => (MathF.Abs(x - c) + MathF.Abs(y - c) * 0.85f) - r;
        p.Layer((x, y) =>
        {
            float d = Diamond(x, y);
            var tone = x < c ? (y < c ? colour.Lighter(0.45f) : colour) : (y < c ? colour.Lighter(0.15f) : colour.Darker(0.3f));
            return (tone, Sdf.Coverage(d));
        });
        // The dark outline is strongest 1.5 inside the edge and gone 1.6 to either side, so it
        // hugs the inner rim.
        p.Layer((x, y) => (colour.Darker(0.55f), 0.8f * Math.Clamp(1 - MathF.Abs(Diamond(x, y) + 1.5f) / 1.6f, 0, 1)));
        p.Layer((x, y) => (Rgb.White, 0.85f * Sdf.Coverage(Sdf.Circle(x, y, c - r * 0.3f, c - r * 0.35f, size * 0.06f), 1.5f)));
        return p;
    }

    public static Painter Rock(int size, float cover, int seed)
    {
        var p = new Painter(size, size);
        float c = size / 2f, h = size / 2f - 4;
        p.Layer((x, y) =>
        {
            float n = Sdf.Noise(x / 10f, y / 10f, 40 + seed) * 0.6f + Sdf.Noise(x / 4f, y / 4f, 70 + seed) * 0.4f;
            var stone = Rgb.Hex(0x8A8070).Scale(0.75f + 0.45f * n);
            return (stone, cover * Sdf.Coverage(Sdf.RoundRect(x, y, c, c, h, h, 14)));
        });
        if (seed >= 1)
            p.Layer((x, y) =>
            {
                // The smallest of the three distances joins the capsules into one crack that
                // branches at (64, 60). The points are pixels on the 128 canvas that Generate asks
                // for.
                float crack = MathF.Min(Sdf.Capsule(x, y, 20, 30, 64, 60, 1.6f), Sdf.Capsule(x, y, 64, 60, 100, 48, 1.6f));
                crack = MathF.Min(crack, Sdf.Capsule(x, y, 64, 60, 72, 104, 1.6f));
                return (Rgb.Hex(0x2B251E), 0.9f * Sdf.Coverage(crack, 1.2f));
            });
        return p;
    }

    public static Painter Background(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f, h = size / 2f - 4;
        p.Layer((x, y) => (colour.Scale(1.1f - 0.25f * y / size), Sdf.Coverage(Sdf.RoundRect(x, y, c, c, h, h, 18))));
        p.Layer((x, y) => (colour.Lighter(0.4f), 0.6f * Math.Clamp(1 - MathF.Abs(Sdf.RoundRect(x, y, c, c, h, h, 18) + 3) / 2f, 0, 1)));
        return p;
    }

    public static Painter Shell(int size, float closed)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            // At closed = 1 both radii are 0.44 of the size, a circle; at 0.6 the vertical one
            // shrinks to 0.296, giving the flatter open shell.
            float dx = (x - c) / (size * 0.44f), dy = (y - c - 6) / (size * 0.36f * closed + size * 0.08f);
            float d = MathF.Sqrt(dx * dx + dy * dy) - 1;
            // The ribs fan out from a point 30 below the centre. A whole number of waves, 14, lets
            // the pattern meet itself where the angle jumps from pi to -pi.
            float rib = 0.9f + 0.12f * MathF.Cos(MathF.Atan2(y - c - 30, x - c) * 14);
            return (Rgb.Hex(0xF6C7B0).Scale(rib - 0.2f * (y / size)), Sdf.Coverage(d * 20));
        });
        return p;
    }

    public static Painter PearlBead(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            // Shading is measured from a point 8 pixels off centre towards the origin, so the bead
            // is brightest on the side of its highlight.
            float k = MathF.Sqrt((x - c + 8) * (x - c + 8) + (y - c + 8) * (y - c + 8)) / (size * 0.5f);
            return (Rgb.Hex(0xFFF6FC).Scale(1.05f - 0.35f * k), Sdf.Coverage(Sdf.Circle(x, y, c, c, size * 0.38f)));
        });
        p.Layer((x, y) => (Rgb.White, 0.9f * Sdf.Coverage(Sdf.Circle(x, y, c - size * 0.13f, c - size * 0.13f, size * 0.07f), 2)));
        return p;
    }
}
