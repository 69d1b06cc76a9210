/*
 * Paints sprites from distance fields and hands them to ArtFiles.Save with paths relative to the
 * assets folder. Generate drives the run, passing sizes and colours to builder methods that each
 * fill a new transparent Painter and return it. A layer is composited as soon as it is added, so
 * the order of Layer calls is the stacking order, and the round icons start with Disc.
 * Sdf.Coverage turns a distance into alpha, and the smaller of two distances joins two shapes.
 * Some strokes are fixed in pixels while other parts scale with the size argument, so a changed
 * size also changes the proportions.
 */
namespace Tessera.AssetGen.Board;

/// <summary>
/// The pictures of the props layout: the prop icons and the cancel icon of the prop bar, the gem, the
/// reward bar's three boxes (closed and open, one look each), the ability icons and the rows and buttons of
/// the ability and buy screens. Coordinates are pixels, y down.
/// </summary>
public static class PropArt
{
    /// <summary>
    /// Must stay above Abilities: static fields are initialised in textual order, so the Double Gem
    /// entry would otherwise copy a black default.
    /// </summary>
    public static readonly Rgb Gem = Rgb.Hex(0x35D6F2);
    public static readonly Rgb Gold = Rgb.Hex(0xFFCC40);

    /// <summary>The three box looks: body and band colours.</summary>
    public static readonly (Rgb Body, Rgb Band)[] Boxes =
    [
        (Rgb.Hex(0x3F8EF5), Rgb.Hex(0xBFE0FF)),
        (Rgb.Hex(0xA064F0), Rgb.Hex(0xF1D2FF)),
        (Rgb.Hex(0xEE8A2E), Rgb.Hex(0xFFE07A)),
    ];

    /// <summary>The ability ids of the configuration, each with its icon colour.</summary>
    public static readonly (string Id, Rgb Colour)[] Abilities =
    [
        ("Revolve", Rgb.Hex(0x3F5BF5)),
        ("Line Blast", Rgb.Hex(0x2DB6F0)),
        ("Bomb", Rgb.Hex(0xFF7A3D)),
        ("Double Gem", Gem),
        ("Place Holder", Rgb.Hex(0x55CC5E)),
        ("Combo Score", Rgb.Hex(0xFDD23E)),
    ];

    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        // Binds the output folder and the list, so that the calls below share the one list that is
        // returned.
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        Save(GemPicture(96), "Sprites/Items/money.png");
        Save(Revolve(128), "Sprites/Items/revolve.png");
        Save(OneBlock(128), "Sprites/Items/oneblock.png");
        Save(Roll(128), "Sprites/Items/roll.png");
        Save(Cancel(128), "Sprites/Items/cancel.png");
        // The file number is the index plus one: Boxes[0] gives box1.png and box1_open.png.
        // Reordering Boxes therefore changes which look each file holds.
        for (int i = 0; i < Boxes.Length; i++)
        {
            Save(Box(200, Boxes[i].Body, Boxes[i].Band, open: false), $"Sprites/Rewards/box{i + 1}.png");
            Save(Box(200, Boxes[i].Body, Boxes[i].Band, open: true), $"Sprites/Rewards/box{i + 1}_open.png");
        }
        // The id is both the file name and the key of the mark in AbilityIcon, so renaming one
        // changes the written path and can drop it to the default mark.
        foreach (var (id, colour) in Abilities) Save(AbilityIcon(128, id, colour), $"Sprites/Ability/{id}.png");
        Save(Plate(128, Rgb.Hex(0x2B3570), 36), "Sprites/Ability/row_on.png");
        Save(Plate(128, Rgb.Hex(0x20253F), 36), "Sprites/Ability/row_off.png");
        Save(Plate(128, Rgb.Hex(0x4CCB6B), 40), "Sprites/Ability/btn_on.png");
        Save(Plate(128, Rgb.Hex(0x6A6F80), 40), "Sprites/Ability/btn_off.png");
        Save(Sign(96, plus: true, Rgb.Hex(0x4CCB6B)), "Sprites/Buy/plus.png");
        Save(Sign(96, plus: true, Rgb.Hex(0x6A6F80)), "Sprites/Buy/plus_off.png");
        Save(Sign(96, plus: false, Rgb.Hex(0x4CCB6B)), "Sprites/Buy/minus.png");
        Save(Sign(96, plus: false, Rgb.Hex(0x6A6F80)), "Sprites/Buy/minus_off.png");
        return written;
    }

    /// <summary>
    /// The sum of the two ratios is 1 on the edge, so the bracket is 0 there and -1 at the centre.
    /// The factor turns that into rough pixels: with half sizes 18 and 26 the centre gives -1 * 18
    /// * 0.7 = -12.6. Both half sizes must be above zero.
    /// </summary>
    private static float Diamond(float x, float y, float cx, float cy, float hw, float hh) =>
        (MathF.Abs(x - cx) / hw + MathF.Abs(y - cy) / hh - 1) * MathF.Min(hw, hh) * 0.7f;

    /// <summary>A cut gem: a light crown over a deeper pavilion, with a glint.</summary>
    public static Painter GemPicture(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f, w = size * 0.42f;
        p.Layer((x, y) =>
        {
            // Cuts the gem flat at the top. Without this test the crown formula below would go on
            // narrowing above the top edge.
            if (y < c - w * 0.45f || y > c + w * 0.75f) return (Gem, 0);
            float top = c - w * 0.45f, girdle = c - w * 0.05f, bottom = c + w * 0.75f;
            // Half the gem's width at this row: it grows from 0.6w at the top to w at the girdle,
            // then shrinks to 0 at the bottom. At size 96, w is 40.32, so the half width runs
            // 24.2, 40.3, 0.
            float half = y < girdle ? w * (0.6f + 0.4f * (y - top) / (girdle - top)) : w * (bottom - y) / (bottom - girdle);
            float d = MathF.Abs(x - c) - half;
            // Below the girdle the right half is darkened by 0.40 and the left by 0.15, which
            // makes two facets.
            var colour = y < girdle ? Gem.Lighter(0.35f) : Gem.Darker(0.15f + 0.25f * (x > c ? 1 : 0));
            return (colour, Sdf.Coverage(d, 1.2f));
        });
        p.Layer((x, y) => (Rgb.White, 0.8f * Sdf.Coverage(Sdf.Circle(x, y, c - w * 0.3f, c - w * 0.25f, size * 0.05f), 1.5f)));
        return p;
    }

    private static void Disc(Painter p, Rgb colour)
    {
        // The centre comes from the width alone, so the picture must be square. The radius stops 3
        // pixels short of the border to leave room for the soft edge: 61 at size 128.
        float c = p.Width / 2f;
        p.Layer((x, y) => (colour.Mix(colour.Darker(0.35f), y / p.Height), Sdf.Coverage(Sdf.Circle(x, y, c, c, c - 3))));
        p.Layer((x, y) => (Rgb.White, 0.18f * Sdf.Coverage(Sdf.Circle(x, y, c, c * 0.7f, c * 0.55f), 2)));
    }

    public static Painter Revolve(int size)
    {
        var p = new Painter(size, size);
        Disc(p, Rgb.Hex(0x3F5BF5));
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            float a = MathF.Atan2(y - c, x - c) * 180 / MathF.PI;
            // Atan2 gives -180 to 180 degrees, and with y down positive angles run clockwise. The
            // ring is drawn over 300 degrees, leaving a 60 degree gap on the left, across the
            // point where the angle wraps.
            bool arc = a > -140 && a < 160;
            return (Rgb.White, arc ? Sdf.Coverage(MathF.Abs(r - c * 0.5f) - 6, 1.2f) : 0);
        });
        // The end of the ring at -140 degrees, where the arrow head sits; at size 128 this is
        // about (39.5, 43.4). It must follow the ring's radius and start angle.
        float hx = c + c * 0.5f * MathF.Cos(-140 * MathF.PI / 180), hy = c + c * 0.5f * MathF.Sin(-140 * MathF.PI / 180);
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(MathF.Min(Sdf.Capsule(x, y, hx, hy, hx + 18, hy - 2, 6), Sdf.Capsule(x, y, hx, hy, hx + 2, hy + 18, 6)), 1.2f)));
        return p;
    }

    public static Painter OneBlock(int size)
    {
        var p = new Painter(size, size);
        Disc(p, Rgb.Hex(0x55CC5E));
        float c = size / 2f;
        p.Layer((x, y) => (Rgb.Hex(0xFDD23E), Sdf.Coverage(Sdf.RoundRect(x, y, c, c, size * 0.2f, size * 0.2f, 8))));
        p.Layer((x, y) => (Rgb.White, 0.45f * Sdf.Coverage(Sdf.RoundRect(x, y, c - 6, c - 10, size * 0.1f, size * 0.05f, 4))));
        return p;
    }

    public static Painter Roll(int size)
    {
        var p = new Painter(size, size);
        Disc(p, Rgb.Hex(0xEE4B5B));
        float c = size / 2f;
        for (int k = 0; k < 2; k++)
        {
            // The arcs cover -170 to -20 and 10 to 160 degrees, with 30 degree gaps between them.
            // Neither crosses 180, so a plain range test on the angle is enough.
            float from = k == 0 ? -170 : 10, to = from + 150;
            p.Layer((x, y) =>
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = MathF.Atan2(y - c, x - c) * 180 / MathF.PI;
                return (Rgb.White, a > from && a < to ? Sdf.Coverage(MathF.Abs(r - c * 0.52f) - 5, 1.2f) : 0);
            });
            float rad = to * MathF.PI / 180, hx = c + c * 0.52f * MathF.Cos(rad), hy = c + c * 0.52f * MathF.Sin(rad);
            // The unit tangent at the arc's end, pointing the way the angle grows. The barbs go 14
            // pixels back along it and 10 to either side, so the arrow points onward.
            float tx = -MathF.Sin(rad), ty = MathF.Cos(rad);
            p.Layer((x, y) => (Rgb.White, Sdf.Coverage(MathF.Min(
                Sdf.Capsule(x, y, hx, hy, hx - tx * 14 + ty * 10, hy - ty * 14 - tx * 10, 5),
                Sdf.Capsule(x, y, hx, hy, hx - tx * 14 - ty * 10, hy - ty * 14 + tx * 10, 5)), 1.2f)));
        }
        return p;
    }

    public static Painter Cancel(int size)
    {
        var p = new Painter(size, size);
        Disc(p, Rgb.Hex(0x6A6F80));
        float c = size / 2f, a = size * 0.2f;
        // The arms reach 25.6 pixels from the centre on each axis at size 128, about 44 along the
        // diagonal with their thickness, which stays inside the disc's radius of 61.
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(MathF.Min(
            Sdf.Capsule(x, y, c - a, c - a, c + a, c + a, 8), Sdf.Capsule(x, y, c - a, c + a, c + a, c - a, 8)), 1.2f)));
        return p;
    }

    /// <summary>
    /// A reward box: a body with a band and a lid; open, the lid swings up about its hinge at the body's back right
    /// corner (it stays on the box) and a glow shows inside.
    /// </summary>
    public static Painter Box(int size, Rgb body, Rgb band, bool open)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        // Painted first, so that the body and lid cover part of the glow. The wide softness, 24
        // pixels at size 200, makes it fade out instead of ending in an edge.
        if (open) p.Layer((x, y) => (Gold.Lighter(0.5f), 0.8f * Sdf.Coverage(Sdf.Circle(x, y, c, c * 0.85f, size * 0.3f), size * 0.12f)));
        p.Layer((x, y) => (body.Mix(body.Darker(0.3f), y / size), Sdf.Coverage(Sdf.RoundRect(x, y, c, c + size * 0.14f, size * 0.36f, size * 0.26f, 12))));
        p.Layer((x, y) => (band, Sdf.Coverage(Sdf.RoundRect(x, y, c, c + size * 0.14f, size * 0.07f, size * 0.26f, 4))));
        float lidY = c - size * 0.14f;
        // The closed lid turned about the hinge: each point is looked up where it was before the turn.
        float hx = c + size * 0.38f, hy = lidY + size * 0.07f, turn = open ? 22f * MathF.PI / 180f : 0f;
        // A closed box has a turn of 0, so Closed returns the point unchanged and the same two
        // layers serve both looks. At size 200 the open lid's upper left corner ends about one
        // pixel below the picture's top, so a larger turn would clip it.
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        (float X, float Y) Closed(float x, float y) => (hx + (x - hx) * cos + (y - hy) * sin, hy - (x - hx) * sin + (y - hy) * cos);
        p.Layer((x, y) => { var (lx, ly) = Closed(x, y); return (body.Lighter(0.15f), Sdf.Coverage(Sdf.RoundRect(lx, ly, c, lidY, size * 0.4f, size * 0.09f, 10))); });
        // Uses the same lookup as the lid, which keeps the band fixed to it as it turns.
        p.Layer((x, y) => { var (lx, ly) = Closed(x, y); return (band, Sdf.Coverage(Sdf.RoundRect(lx, ly, c, lidY, size * 0.07f, size * 0.09f, 4))); });
        return p;
    }

    /// <summary>An ability icon: a coloured disc with a simple mark per ability.</summary>
    public static Painter AbilityIcon(int size, string id, Rgb colour)
    {
        var p = new Painter(size, size);
        Disc(p, colour);
        float c = size / 2f;
        // Each mark is a distance in pixels from the centre, with sizes fixed to suit a 128 pixel
        // icon. Subtracting from an absolute distance leaves a frame, and a capsule whose ends
        // coincide is a dot, as in the first of the three score bars. Revolve has no case of its
        // own and takes the default.
        Func<float, float, float> mark = id switch
        {
            "Line Blast" => (x, y) => MathF.Min(Sdf.Capsule(x, y, c - 34, c, c + 34, c, 7), Sdf.Capsule(x, y, c, c - 34, c, c + 34, 7)),
            "Bomb" => (x, y) => Sdf.Circle(x, y, c, c + 4, 26),
            "Double Gem" => (x, y) => MathF.Min(Diamond(x, y, c - 16, c, 18, 26), Diamond(x, y, c + 16, c, 18, 26)),
            "Place Holder" => (x, y) => MathF.Abs(Sdf.RoundRect(x, y, c, c, 28, 28, 8)) - 5,
            "Combo Score" => (x, y) => MathF.Min(Sdf.Capsule(x, y, c - 26, c + 20, c - 26, c + 20, 9),
                MathF.Min(Sdf.Capsule(x, y, c, c + 20, c, c - 6, 9), Sdf.Capsule(x, y, c + 26, c + 20, c + 26, c - 28, 9))),
            _ => (x, y) =>
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = MathF.Atan2(y - c, x - c) * 180 / MathF.PI;
                // The 100 is merely a distance large enough to give no coverage in the gap.
                return a > -140 && a < 160 ? MathF.Abs(r - 28) - 6 : 100;
            }
            ,
        };
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(mark(x, y), 1.2f)));
        return p;
    }

    /// <summary>A rounded plate to stretch (nine-sliced by the screens).</summary>
    public static Painter Plate(int size, Rgb colour, float radius)
    {
        var p = new Painter(size, size);
        // The corner curve ends at 2 + radius pixels from the border, 38 for the rows and 42 for
        // the buttons; slice borders need to be at least that wide to keep the corners
        // unstretched.
        p.Layer((x, y) => (colour.Mix(colour.Darker(0.2f), y / size), Sdf.Coverage(Sdf.RoundRect(x, y, size / 2f, size / 2f, size / 2f - 2, size / 2f - 2, radius))));
        p.Layer((x, y) => (Rgb.White, 0.12f * Sdf.Coverage(Sdf.RoundRect(x, y, size / 2f, size * 0.25f, size / 2f - 10, size * 0.12f, radius * 0.5f))));
        return p;
    }

    /// <summary>A round plus or minus button.</summary>
    public static Painter Sign(int size, bool plus, Rgb colour)
    {
        var p = new Painter(size, size);
        Disc(p, colour);
        float c = size / 2f, a = size * 0.24f;
        p.Layer((x, y) =>
        {
            float d = Sdf.Capsule(x, y, c - a, c, c + a, c, 7);
            // Adding the upright by the smaller distance merges it with the bar, so the crossing
            // is not painted twice.
            if (plus) d = MathF.Min(d, Sdf.Capsule(x, y, c, c - a, c, c + a, 7));
            return (Rgb.White, Sdf.Coverage(d, 1.2f));
        });
        return p;
    }
}
