/*
 * Paints the board's pictures and runs the other picture generators, returning one list of the
 * paths written. Generate goes through CellStyles.Skins and lets each style paint the palette
 * colours, a grey and a debug copy into fresh Painters, adding a shadow per skin. It then saves
 * the pictures that do not depend on a skin, and appends the results of Collectibles,
 * AdventureArt, EffectArt and ScreenArt. The public drawing methods return unsaved Painters built
 * from layers, back to front, so the order of Layer calls decides what covers what. Their shapes
 * are signed distances, negative inside.
 */
namespace Tessera.AssetGen.Board;

/// <summary>
/// The board's pictures under the paths the game loads: cell colours per skin (with the skin's grey and
/// shadow), the empty tile and the board frame, item icons, the holder's parts, the collectibles and their
/// lock layers, the clear effects and the pop-ups' word art and digits.
/// </summary>
public static class BoardArt
{
    /// <summary>The palette of the shape catalogue, by colour name.</summary>
    public static readonly (string Name, Rgb Colour)[] Palette =
    [
        ("cheng", Rgb.Hex(0xFB8F2E)),
        ("zi", Rgb.Hex(0xA064F0)),
        ("hong", Rgb.Hex(0xEE4B5B)),
        ("lv", Rgb.Hex(0x55CC5E)),
        ("lan", Rgb.Hex(0x3F8EF5)),
        ("qing", Rgb.Hex(0x2DD0DC)),
        ("huang", Rgb.Hex(0xFDD23E)),
    ];

    /// <summary>The colour the debug mask loader gives every cell; it looks like "hong".</summary>
    public const string DebugRed = "红";

    /// <summary>
    /// Goes through each skin's style like a palette colour, so "hui.png" keeps the skin's relief
    /// and pattern.
    /// </summary>
    public static readonly Rgb Grey = Rgb.Hex(0x9AA0AE);

    // The board's dark, cool ground: the empty tiles read as slots the colours drop into.
    public static readonly Rgb Night = Rgb.Hex(0x161B3A);
    /// <summary>
    /// Must stay distinct from Night, which fills the panel that Frame draws, or the empty slots
    /// would vanish into the board.
    /// </summary>
    public static readonly Rgb TileFace = Rgb.Hex(0x232A55);

    /// <summary>
    /// Many cell styles, and the bomb and line-blast drawings here, use fixed pixel positions that
    /// suit 128; another size would move their highlights and marks off place, not scale them.
    /// </summary>
    public const int CellSize = 128;

    /// <summary>
    /// Writes ten files per skin: seven palette colours, the debug copy, the grey and the shadow.
    /// With fifteen skins that makes 150, before the shared pictures.
    /// </summary>
    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        string Save(Painter p, string relative)
        {
            var path = Path.Combine(assets, relative);
            p.Save(path);
            written.Add(path);
            return path;
        }

        foreach (var (skin, _, style) in CellStyles.Skins)
        {
            foreach (var (name, colour) in Palette)
            {
                var cell = new Painter(CellSize, CellSize);
                style(cell, colour);
                Save(cell, $"Sprites/Colors/{skin}/{name}.png");
                // The debug file has the same look as "hong" under a second name, so a cell with
                // the debug colour finds a picture in each skin.
                if (name == "hong") Save(Repaint(style, colour), $"Sprites/Colors/{skin}/{DebugRed}.png");
            }
            var grey = new Painter(CellSize, CellSize);
            style(grey, Grey);
            Save(grey, $"Sprites/Colors/{skin}/hui.png");
            var shadow = new Painter(CellSize, CellSize);
            // Neither the skin's style nor a colour enters here, so the skins' shadows are equal
            // to each other and to the shared "yy.png" below.
            CellStyles.Shadow(shadow, 20, 0.42f);
            Save(shadow, $"Sprites/Colors/{skin}/shadow.png");
        }
        var generic = new Painter(CellSize, CellSize);
        CellStyles.Shadow(generic, 20, 0.42f);
        Save(generic, "Sprites/Colors/yy.png");

        Save(Tile(132), "Sprites/Board/tile.png");
        // 1056 is 8 x 132, eight times the tile picture's width.
        Save(Frame(1056, 1056), "Sprites/Board/board_frame.png");
        Save(HolderFrame(250), "Sprites/Board/holder_frame.png");

        Save(Bomb(CellSize), "Sprites/Items/bomb.png");
        Save(LineBlast(CellSize, vertical: true), "Sprites/Items/line_row.png");
        Save(LineBlast(CellSize, vertical: false), "Sprites/Items/line_column.png");
        Save(RotateMark(64), "Sprites/Items/rotate_mark.png");
        Save(VideoButton(150, 90), "Sprites/Items/holder_video.png");
        Save(LockButton(250), "Sprites/Items/holder_lock.png");

        written.AddRange(Collectibles.Generate(assets));
        written.AddRange(AdventureArt.Generate(assets));
        written.AddRange(EffectArt.Generate(assets));
        written.AddRange(ScreenArt.Generate(assets));
        return written;
    }

    /// <summary>
    /// Paints into a new Painter because styles add layers: running one again on a used picture
    /// would blend with what is there.
    /// </summary>
    private static Painter Repaint(CellStyles.Style style, Rgb colour)
    {
        var p = new Painter(CellSize, CellSize);
        style(p, colour);
        return p;
    }

    /// <summary>An empty board cell: a dark, slightly sunken rounded square.</summary>
    public static Painter Tile(int size)
    {
        var p = new Painter(size, size);
        // The half-size stops 5 px short of the border, so a 132 px tile has a 122 px face and
        // shows a gap to its neighbours.
        float c = size / 2f, h = size / 2f - 5;
        p.Layer((x, y) => (TileFace.Scale(0.92f + 0.12f * (y / size)), Sdf.Coverage(Sdf.RoundRect(x, y, c, c, h, h, 16))));
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, c, c, h, h, 16);
            // Needed because the distance is positive outside, where the exponential below would
            // grow and darken the empty margin.
            if (d > 0) return (Rgb.Black, 0);
            // Darkest at the edge and fading inwards: in the upper half 0.35 at the edge and about
            // 0.13 at 5 px inside. The lower half gets 30% of that, and this imbalance makes the
            // tile look sunken.
            return (Rgb.Black, 0.35f * MathF.Exp(d / 5f) * (y < c ? 1 : 0.3f));
        });
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, c, c, h, h, 16);
            // A faint light line, strongest 1.5 px inside the edge and gone at 3 px, on the lower
            // half only, where light would catch the rim of a hollow.
            return (Rgb.White, 0.07f * Math.Clamp(1 - MathF.Abs(d + 1.5f) / 1.5f, 0, 1) * (y > c ? 1 : 0));
        });
        return p;
    }

    /// <summary>The board's panel: a deep rounded frame with a soft rim light.</summary>
    public static Painter Frame(int w, int h)
    {
        var p = new Painter(w, h);
        float cx = w / 2f, cy = h / 2f;
        p.Layer((x, y) => (Night.Scale(1.05f - 0.15f * (y / h)), Sdf.Coverage(Sdf.RoundRect(x, y, cx, cy, cx - 2, cy - 2, 40))));
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, cx, cy, cx - 2, cy - 2, 40);
            // The rim light peaks 3 px inside the edge and reaches zero at the edge itself and at
            // 6 px, so it cannot spill past the panel.
            return (Rgb.Hex(0x6F7BFF), 0.55f * Math.Clamp(1 - MathF.Abs(d + 3) / 3f, 0, 1));
        });
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, cx, cy, cx - 2, cy - 2, 40);
            // A wide, weak glow under the rim: 0.12 at the edge, about 0.04 at 18 px inside.
            return (Rgb.Hex(0x8F9BFF), d < 0 ? 0.12f * MathF.Exp(d / 18f) : 0);
        });
        return p;
    }

    /// <summary>
    /// The plate is partly transparent, with a dashed outline set 6 px further in than its edge.
    /// </summary>
    public static Painter HolderFrame(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) => (Night, 0.85f * Sdf.Coverage(Sdf.RoundRect(x, y, c, c, c - 4, c - 4, 36))));
        p.Layer((x, y) =>
        {
            float d = Sdf.RoundRect(x, y, c, c, c - 10, c - 10, 30);
            float angle = MathF.Atan2(y - c, x - c);
            // Twenty-four dashes around the centre. The threshold below zero makes each dash
            // longer than its gap, about 56% of a period. The factor must stay a whole number, or
            // the pattern would break on the left, where the angle jumps from 180 to -180 degrees.
            bool dash = MathF.Sin(angle * 24) > -0.2f;
            return (Rgb.Hex(0x7C88FF), dash ? 0.8f * Math.Clamp(1 - MathF.Abs(d) / 3f, 0, 1) : 0);
        });
        return p;
    }

    /// <summary>The bomb block: a warm cell with a black, shining bomb and a lit fuse.</summary>
    public static Painter Bomb(int size)
    {
        var p = new Painter(size, size);
        // The cell goes first, since it fills the square and would cover the bomb. The later
        // layers follow the same rule: shine over body, fuse over cap, spark over the fuse's end.
        CellStyles.Jewel(p, Rgb.Hex(0xFF7A3D));
        float c = size / 2f;
        p.Layer((x, y) => (Rgb.Hex(0x1B1B2A), Sdf.Coverage(Sdf.Circle(x, y, c, c + 8, 33))));
        p.Layer((x, y) => (Rgb.White, 0.5f * Sdf.Coverage(Sdf.Circle(x, y, c - 12, c - 4, 9), 2)));
        p.Layer((x, y) => (Rgb.Hex(0x3A3A55), Sdf.Coverage(Sdf.RoundRect(x, y, c + 18, c - 24, 9, 7, 2))));
        p.Layer((x, y) => (Rgb.Hex(0xE8D2A0), Sdf.Coverage(Sdf.Capsule(x, y, c + 22, c - 30, c + 32, c - 44, 3))));
        p.Layer((x, y) => (Rgb.Hex(0xFFF06A), Sdf.Coverage(Sdf.Circle(x, y, c + 34, c - 47, 8), 3)));
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(Sdf.Circle(x, y, c + 34, c - 47, 3.5f), 1.5f)));
        return p;
    }

    /// <summary>A line-blast block: a bright cell with a double arrow along the line it clears.</summary>
    public static Painter LineBlast(int size, bool vertical)
    {
        var p = new Painter(size, size);
        CellStyles.Jewel(p, Rgb.Hex(0x3BC4FF));
        float c = size / 2f;
        (float, float) At(float along, float across) => vertical ? (c + across, c + along) : (c + along, c + across);
        // Distance to a double arrow: the minimum of five capsules, one shaft and two strokes per
        // head.
        float Arrow(float x, float y)
        {
            var (ax, ay) = At(-36, 0);
            var (bx, by) = At(36, 0);
            float d = Sdf.Capsule(x, y, ax, ay, bx, by, 6);
            foreach (var s in new[] { -1f, 1f })
            {
                // The sign mirrors the head to the other end. For a vertical arrow at size 128 and
                // s = 1, the tip is (64, 104) and the strokes run back to (48, 86) and (80, 86).
                var (tx, ty) = At(40 * s, 0);
                var (ux, uy) = At(22 * s, -16);
                var (vx, vy) = At(22 * s, 16);
                d = MathF.Min(d, Sdf.Capsule(x, y, tx, ty, ux, uy, 6));
                d = MathF.Min(d, Sdf.Capsule(x, y, tx, ty, vx, vy, 6));
            }
            return d;
        }
        // A dark underlay: sampling at y - 2 moves the arrow 2 px down, and subtracting 3 thickens
        // it by 3 px on each side. It must come before the white arrow.
        p.Layer((x, y) => (Rgb.Hex(0x0D3A66), 0.7f * Sdf.Coverage(Arrow(x, y - 2) - 3, 2)));
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(Arrow(x, y), 1.2f)));
        return p;
    }

    /// <summary>A circular arrow: the shape may be turned.</summary>
    public static Painter RotateMark(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) => (Rgb.Hex(0xFFFFFF), 0.95f * Sdf.Coverage(Sdf.Circle(x, y, c, c, c - 2))));
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            float a = MathF.Atan2(y - c, x - c) * 180 / MathF.PI;
            // Leaves a 60 degree gap on the left, centred where the angle jumps between 180 and
            // -180.
            bool arc = a > -150 && a < 150;
            float d = MathF.Abs(r - c * 0.5f) - 4;
            return (Rgb.Hex(0x3F5BF5), arc ? Sdf.Coverage(d, 1.2f) : 0);
        });
        // The arrowhead starts where the arc ends, at 150 degrees, which is lower left because y
        // grows downwards. At size 64 that is about (18, 40). Change this angle together with the
        // arc's limit above.
        float hx = c + c * 0.5f * MathF.Cos(150 * MathF.PI / 180), hy = c + c * 0.5f * MathF.Sin(150 * MathF.PI / 180);
        p.Layer((x, y) => (Rgb.Hex(0x3F5BF5), Sdf.Coverage(MathF.Min(Sdf.Capsule(x, y, hx, hy, hx - 2, hy - 12, 4), Sdf.Capsule(x, y, hx, hy, hx + 11, hy - 2, 4)), 1.2f)));
        return p;
    }

    public static Painter VideoButton(int w, int h)
    {
        var p = new Painter(w, h);
        // The corner radius equals the half-height, which makes the ends full half circles: 42 px
        // on a 150 x 90 button.
        p.Layer((x, y) => (Rgb.Hex(0x34C26A).Scale(1.1f - 0.25f * y / h), Sdf.Coverage(Sdf.RoundRect(x, y, w / 2f, h / 2f, w / 2f - 3, h / 2f - 3, h / 2f - 3))));
        p.Layer((x, y) =>
        {
            // The play mark stands alone on the button, so it sits in the middle (its tip is 20 px right of its base).
            float px = x - (w / 2f - 10), py = y - h / 2f;
            // A triangle as the overlap of a straight left side and two slopes: about 11.7 px high
            // on either side of the middle at its base, narrowing to a point at px = 20.
            float d = MathF.Max(-px, MathF.Abs(py) * 1.2f + px * 0.7f - 14);
            return (Rgb.White, Sdf.Coverage(d, 1.2f));
        });
        return p;
    }

    public static Painter LockButton(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) => (Night, 0.9f * Sdf.Coverage(Sdf.RoundRect(x, y, c, c, c - 4, c - 4, 36))));
        // The shackle is the outline of a rounded box, 16 px thick, kept only above c - 30. The
        // body's top is at c - 32, so the next layer hides the cut; moving either one must keep
        // that overlap.
        p.Layer((x, y) => (Rgb.Hex(0xFFC93E), Sdf.Coverage(MathF.Abs(Sdf.RoundRect(x, y, c, c - 40, 30, 36, 28)) - 8, 1.2f) * (y < c - 30 ? 1 : 0)));
        p.Layer((x, y) => (Rgb.Hex(0xFFC93E).Scale(1.1f - 0.3f * (y - c + 20) / 80), Sdf.Coverage(Sdf.RoundRect(x, y, c, c + 10, 52, 42, 12))));
        // The keyhole joins a circle and a short capsule below it; it comes last because it lies
        // on the body.
        p.Layer((x, y) => (Rgb.Hex(0x6B4A10), Sdf.Coverage(MathF.Min(Sdf.Circle(x, y, c, c + 2, 10), Sdf.Capsule(x, y, c, c + 4, c, c + 26, 5)), 1.2f)));
        return p;
    }
}
