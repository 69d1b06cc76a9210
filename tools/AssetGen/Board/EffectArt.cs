/*
 * Paints the effect pictures and writes the JSON skeletons that animate some of them. Generate
 * saves the beams, glows and sparks from the painting methods here and the lettering from WordArt,
 * then calls SkeletonFiles and returns both sets of paths in one list. The skeletons name their
 * pictures by path without the extension, so a picture renamed in Generate must be renamed in
 * ComboSkeleton or BoardStartSkeleton too. The skeleton code never opens the pictures, so nothing
 * here checks that the names agree.
 */
using System.Text;

namespace Tessera.AssetGen.Board;

/// <summary>
/// The effects and pop-ups of a move: clear beams per colour, the line blast's beam and marker, sparks, the
/// bomb's blast, the glows, the praise words, the combo digits, and the skeleton files that animate them.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// The styles are shared bases. Generate takes a copy with its own Scale for each word, which
    /// leaves these values unchanged.
    /// </summary>
    public static readonly WordArt.Style Gold = new(Rgb.Hex(0xFFF3A0), Rgb.Hex(0xFF9E2C), Rgb.Hex(0x3A1C5A));
    public static readonly WordArt.Style Blue = new(Rgb.Hex(0xD8F6FF), Rgb.Hex(0x4FA8FF), Rgb.Hex(0x16204F));
    public static readonly WordArt.Style Pink = new(Rgb.Hex(0xFFE0F4), Rgb.Hex(0xFF5FAE), Rgb.Hex(0x3E1240));
    public static readonly WordArt.Style Green = new(Rgb.Hex(0xEFFFD0), Rgb.Hex(0x5FD35A), Rgb.Hex(0x113A1E));
    public static readonly WordArt.Style Violet = new(Rgb.Hex(0xF3E4FF), Rgb.Hex(0xA46BFF), Rgb.Hex(0x241048));

    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        foreach (var (name, colour) in BoardArt.Palette)
        {
            Save(Beam(256, 96, colour), $"Sprites/Effects/Clear/{name}.png");
            // The same beam is saved a second time under the debug red's name, so a lookup by
            // either name finds a picture.
            if (name == "hong") Save(Beam(256, 96, colour), $"Sprites/Effects/Clear/{BoardArt.DebugRed}.png");
        }
        Save(Beam(256, 96, Rgb.Hex(0xFFC94A)), "Sprites/Effects/line_beam.png");
        Save(Marker(256, 48), "Sprites/Effects/line_marker.png");
        Save(Spark(48), "Sprites/Effects/spark.png");
        Save(Ring(256, Rgb.Hex(0xFF9A3A)), "Sprites/Effects/bomb_blast.png");
        // Painted white; the combo skeletons show it in their glow slot, which brings its own
        // colour.
        Save(Glow(256, Rgb.White), "Sprites/Effects/slot_glow.png");
        Save(Glow(96, Rgb.Hex(0xFFE9A8)), "Sprites/Effects/boom.png");
        Save(Pearl(160), "Sprites/Effects/pearl_burst.png");
        Save(BoardGlow(512), "Sprites/Effects/board_glow.png");

        Save(WordArt.Render("GOOD", Green with { Scale = 15 }), "Sprites/Effects/Praise/good.png");
        Save(WordArt.Render("GREAT", Blue with { Scale = 15 }), "Sprites/Effects/Praise/great.png");
        Save(WordArt.Render("EXCELLENT", Violet with { Scale = 14 }), "Sprites/Effects/Praise/excellent.png");
        Save(WordArt.Render("AMAZING", Pink with { Scale = 15 }), "Sprites/Effects/Praise/amazing.png");
        Save(WordArt.Render("UNBELIEVABLE", Gold with { Scale = 17 }), "Sprites/Effects/unbelievable.png");
        Save(WordArt.Render("NO SPACE LEFT", Pink with { Scale = 15 }), "Sprites/Effects/no_space_left.png");
        Save(WordArt.Render("COMBO", Gold with { Scale = 12 }), "Sprites/Effects/Combo/combo.png");
        // Each file is named by its bare digit because ComboSkeleton builds the picture paths from
        // the characters of the count.
        for (int d = 0; d <= 9; d++)
            Save(WordArt.Render(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Gold with { Scale = 20 }), $"Sprites/Effects/Digits/{d}.png");
        Save(WordArt.Render("×", Gold with { Scale = 14 }), "Sprites/Effects/Digits/x.png");

        written.AddRange(SkeletonFiles(assets));
        return written;
    }

    /// <summary>A horizontal beam: a white core in the colour's glow, fading at both ends.</summary>
    public static Painter Beam(int w, int h, Rgb colour)
    {
        var p = new Painter(w, h);
        p.Layer((x, y) =>
        {
            float across = MathF.Abs(y - h / 2f) / (h / 2f);
            float along = MathF.Min(x, w - x) / (w * 0.18f);
            float ends = Math.Clamp(along, 0, 1);
            // Across runs from 0 on the middle line to 1 at the top and bottom edges, where the
            // glow is down to exp(-5), about 0.007, so no hard border shows.
            float glow = MathF.Exp(-across * across * 5f);
            return (colour.Lighter(0.15f), glow * ends);
        });
        p.Layer((x, y) =>
        {
            float across = MathF.Abs(y - h / 2f) / (h / 2f);
            // The core reaches full strength after 12% of the width, the glow after 18%: about 31
            // and 46 pixels on a 256 wide beam.
            float ends = Math.Clamp(MathF.Min(x, w - x) / (w * 0.12f), 0, 1);
            return (Rgb.White, ends * Math.Clamp(1 - across / 0.22f, 0, 1));
        });
        return p;
    }

    public static Painter Marker(int w, int h)
    {
        var p = new Painter(w, h);
        p.Layer((x, y) =>
        {
            float across = MathF.Abs(y - h / 2f) / (h / 2f);
            // The ends fade over a fixed 12 pixels here, not over a share of the width as in Beam.
            float ends = Math.Clamp(MathF.Min(x, w - x) / 12f, 0, 1);
            return (Rgb.Hex(0xFFE070), ends * MathF.Exp(-across * across * 6f) * 0.8f);
        });
        p.Layer((x, y) =>
        {
            // This distance stays in pixels, unlike the one in the layer before, so the white line
            // fades out 3 pixels from the middle whatever the height.
            float across = MathF.Abs(y - h / 2f);
            float ends = Math.Clamp(MathF.Min(x, w - x) / 8f, 0, 1);
            return (Rgb.White, ends * Math.Clamp(1 - across / 3f, 0, 1));
        });
        return p;
    }

    /// <summary>A soft four-pointed star.</summary>
    public static Painter Spark(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
            // Square roots pull the sides inwards and leave points along the axes. At dx = 0.25,
            // dy = 0 the value is 0.5, but at dx = dy = 0.25 it is already 0. The round core then
            // fills the middle, where the sum passes 1 and is clamped.
            float star = MathF.Max(0, 1 - (MathF.Sqrt(dx) + MathF.Sqrt(dy)));
            float core = MathF.Exp(-(dx * dx + dy * dy) * 12);
            return (Rgb.White, Math.Clamp(star * 2.2f + core, 0, 1));
        });
        return p;
    }

    public static Painter Ring(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float ring = MathF.Exp(-MathF.Pow((r - 0.8f) / 0.1f, 2));
            // The faint fill grows to 0.28 at the ring and stops there. The cut leaves no visible
            // step, because the ring itself is at 1 at r = 0.8 and the sum is clamped to 1 on the
            // inner side.
            float inner = r < 0.8f ? 0.35f * r : 0;
            return (colour.Lighter(0.3f), Math.Clamp(ring + inner, 0, 1));
        });
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            return (Rgb.White, 0.9f * MathF.Exp(-MathF.Pow((r - 0.8f) / 0.035f, 2)));
        });
        return p;
    }

    public static Painter Glow(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            // Clamping has to come before the multiplication: in the corners r is about 1.41, and
            // squaring the negative 1 - r would light them up again. Halfway out the strength is
            // 0.25.
            return (colour, Math.Clamp(1 - r, 0, 1) * Math.Clamp(1 - r, 0, 1));
        });
        return p;
    }

    public static Painter Pearl(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float d = Sdf.Circle(x, y, c, c, c * 0.45f);
            // The shading centre lies 12 pixels from the pearl's own, on the same side as the
            // highlight added next, so both suggest one light.
            float k = MathF.Sqrt((x - c + 12) * (x - c + 12) + (y - c + 12) * (y - c + 12)) / (c * 0.9f);
            return (Rgb.Hex(0xFFF4FA).Scale(1.05f - 0.3f * k), Sdf.Coverage(d));
        });
        p.Layer((x, y) => (Rgb.White, 0.8f * Sdf.Coverage(Sdf.Circle(x, y, c - 14, c - 14, 8), 3)));
        return p;
    }

    public static Painter BoardGlow(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float ring = MathF.Exp(-MathF.Pow((r - 0.75f) / 0.16f, 2));
            // The centre keeps a faint 0.25, and the ring peaks near 0.96 at r = 0.75, where 0.9
            // and the remaining 0.06 of the fill add up.
            return (Rgb.Hex(0x9FB0FF), Math.Clamp(ring * 0.9f + 0.25f * Math.Clamp(1 - r, 0, 1), 0, 1));
        });
        return p;
    }

    // ---- skeleton files ---------------------------------------------------------------------------

    private static string Inv(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// "Combo1" to "Combo3": the word, a glow and one to three digits; a skin "shuzi" + count per count
    /// (1 to 999) names the digit pictures. "BoardStartAnim": a ring of light that opens over the board.
    /// </summary>
    public static IReadOnlyList<string> SkeletonFiles(string assets)
    {
        var written = new List<string>();
        var dir = Path.Combine(assets, "Spine");
        // Needed before the first write, since writing a file does not create its folder. It does
        // nothing if the folder exists.
        Directory.CreateDirectory(dir);
        for (int digits = 1; digits <= 3; digits++)
        {
            var path = Path.Combine(dir, "Combo" + digits + ".json");
            WriteAtomically(path, ComboSkeleton(digits));
            written.Add(path);
        }
        var board = Path.Combine(dir, "BoardStartAnim.json");
        WriteAtomically(board, BoardStartSkeleton());
        written.Add(board);
        return written;
    }

    private static void WriteAtomically(string path, string text)
    {
        // The text goes to a neighbouring file first and then replaces the target by a move, so a
        // write that fails halfway leaves the previous skeleton in place. Staying in the same
        // folder keeps the move a plain rename.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Builds the JSON by hand in the order slots, skins, animations. The slot names "glow",
    /// "word", "x" and "d0" onwards must match in all three sections. Computed positions and times
    /// go through Inv, so the decimal point does not depend on the machine's culture.
    /// </summary>
    private static string ComboSkeleton(int digits)
    {
        const float digitWidth = 100;
        var sb = new StringBuilder();
        sb.Append("{\n  \"width\": 600, \"height\": 300,\n  \"slots\": [\n");
        sb.Append("    { \"name\": \"glow\", \"attachment\": \"glow\", \"y\": 10, \"scale\": 2.2, \"color\": \"#FFD27A99\" },\n");
        sb.Append("    { \"name\": \"word\", \"attachment\": \"word\", \"y\": 70 },\n");
        // Gives -90, -140 or -190 for one to three digits, which keeps the sign 110 left of the
        // first digit in each file.
        sb.Append("    { \"name\": \"x\", \"attachment\": \"x\", \"x\": ").Append(Inv(-digits * digitWidth / 2 - 40)).Append(", \"y\": -35 }");
        for (int d = 0; d < digits; d++)
        {
            // Centres the row of digits on 20: one digit sits at 20, two at -30 and 70, three at
            // -80, 20 and 120.
            float x = (d - (digits - 1) / 2f) * digitWidth + 20;
            sb.Append(",\n    { \"name\": \"d").Append(d).Append("\", \"attachment\": \"d").Append(d).Append("\", \"x\": ").Append(Inv(x)).Append(", \"y\": -40 }");
        }
        sb.Append("\n  ],\n  \"skins\": {\n");
        sb.Append("    \"default\": { \"glow\": \"Sprites/Effects/slot_glow\", \"word\": \"Sprites/Effects/Combo/combo\", \"x\": \"Sprites/Effects/Digits/x\"");
        // The default skin shows 0 in each digit slot, so the slots have a picture even before a
        // count's skin is chosen.
        for (int d = 0; d < digits; d++) sb.Append(", \"d").Append(d).Append("\": \"Sprites/Effects/Digits/0\"");
        sb.Append(" }");
        // Each file covers just the counts with its own number of digits: 1 to 9, 10 to 99 or 100
        // to 999. That makes the text exactly as long as the row of slots, so text[d] below stays
        // in range and no leading zeros are needed.
        int from = digits == 1 ? 1 : digits == 2 ? 10 : 100, to = digits == 1 ? 9 : digits == 2 ? 99 : 999;
        for (int n = from; n <= to; n++)
        {
            var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sb.Append(",\n    \"shuzi").Append(text).Append("\": {");
            for (int d = 0; d < digits; d++)
            {
                if (d > 0) sb.Append(',');
                // For 407, d0 gets picture 4, d1 gets 0 and d2 gets 7.
                sb.Append(" \"d").Append(d).Append("\": \"Sprites/Effects/Digits/").Append(text[d]).Append('"');
            }
            sb.Append(" }");
        }
        sb.Append("\n  },\n  \"animations\": {\n    \"show\": {\n      \"duration\": 1.1,\n      \"slots\": {\n");
        var names = new List<string> { "glow", "word", "x" };
        for (int d = 0; d < digits; d++) names.Add("d" + d);
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            // The glow leads, the word follows at 0.02 s, and the sign and digits come together at
            // 0.06 s.
            float start = name == "glow" ? 0 : name == "word" ? 0.02f : 0.06f;
            sb.Append("        \"").Append(name).Append("\": {\n");
            if (name == "glow")
            {
                sb.Append("          \"scale\": [ { \"time\": 0, \"value\": 0.8 }, { \"time\": 0.25, \"value\": 2.4 }, { \"time\": 1.1, \"value\": 2.8 } ],\n");
                sb.Append("          \"alpha\": [ { \"time\": 0, \"value\": 0 }, { \"time\": 0.15, \"value\": 0.8 }, { \"time\": 1.1, \"value\": 0 } ]\n");
            }
            else
            {
                // A pop: the word grows from 0.2 to 1.25 between 0.02 and 0.18 s, then settles at
                // 1 by 0.32 s.
                sb.Append("          \"scale\": [ { \"time\": ").Append(Inv(start)).Append(", \"value\": 0.2 }, { \"time\": ").Append(Inv(start + 0.16f))
                  .Append(", \"value\": 1.25 }, { \"time\": ").Append(Inv(start + 0.3f)).Append(", \"value\": 1 } ],\n");
                // The first value repeats the slot's own y from the slots section and the last is
                // 40 more. A slot moved there must be moved here too, or it jumps when the
                // animation plays.
                sb.Append("          \"y\": [ { \"time\": 0.3, \"value\": ").Append(name == "word" ? "70" : name == "x" ? "-35" : "-40")
                  .Append(" }, { \"time\": 1.1, \"value\": ").Append(name == "word" ? "110" : name == "x" ? "5" : "0").Append(" } ],\n");
                sb.Append("          \"alpha\": [ { \"time\": 0, \"value\": 0 }, { \"time\": ").Append(Inv(start + 0.08f))
                  .Append(", \"value\": 1 }, { \"time\": 0.8, \"value\": 1 }, { \"time\": 1.1, \"value\": 0 } ]\n");
            }
            // The last entry gets no comma, as JSON does not allow a trailing one.
            sb.Append("        }").Append(i + 1 < names.Count ? ",\n" : "\n");
        }
        sb.Append("      }\n    }\n  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Fixed text, as nothing in it varies. Both tracks end at 0.9, the animation's duration, with
    /// the ring at its largest and alpha back at 0, so it is gone when the animation stops.
    /// </summary>
    private static string BoardStartSkeleton() => """
    {
      "width": 1060, "height": 1060,
      "slots": [
        { "name": "ring", "attachment": "ring", "scale": 0.4, "color": "#FFFFFF00" }
      ],
      "skins": { "default": { "ring": "Sprites/Effects/board_glow" } },
      "animations": {
        "play": {
          "duration": 0.9,
          "slots": {
            "ring": {
              "scale": [ { "time": 0, "value": 0.3 }, { "time": 0.9, "value": 2.4 } ],
              "alpha": [ { "time": 0, "value": 0 }, { "time": 0.2, "value": 0.9 }, { "time": 0.9, "value": 0 } ]
            }
          }
        }
      }
    }
    """;
}
