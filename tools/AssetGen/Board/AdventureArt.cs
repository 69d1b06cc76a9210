/*
 * Draws the adventure artwork in code and writes it to disk, returning the path of each file
 * written. Generate drives it: fixed name and colour tables go to the drawing methods, and each
 * finished picture goes to ArtFiles.Save, which writes it and adds its path to the shared list. It
 * then appends the paths from Landmarks, which reads the journey file and writes one JPEG per
 * item. The drawing methods touch no files: each makes a Painter, stacks layers from back to front
 * and returns it. A layer maps a pixel to a colour and an opacity, which mostly comes from a
 * signed distance, negative inside the shape.
 */
using System.Text.Json;
using StbImageWriteSharp;

namespace Tessera.AssetGen.Board;

/// <summary>
/// The adventure pictures: the collection themes Fruits, Butterfly and Stars (each item's cell mark "_x", its
/// counter icon "_d", the theme's cell background), the screens' journey art, and one JPEG per landmark of
/// every destination in assets/Journey.json — the first destination's built in under "Textures/", the later
/// ones under content/AdventureRes/ for the content server.
/// </summary>
public static class AdventureArt
{
    /// <summary>
    /// The list mixes two path forms: sprites keep the form of the assets argument, so a relative
    /// argument gives relative paths, while landmark paths are made absolute.
    /// </summary>
    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(Painter p, string relative) => ArtFiles.Save(assets, written, p, relative);

        foreach (var (name, colour) in new[] { ("apple", Rgb.Hex(0xE8413C)), ("lemon", Rgb.Hex(0xF6D33C)), ("grape", Rgb.Hex(0x8E4FD6)) })
        {
            Save(Fruit(96, colour), $"Sprites/Collections/Fruits/{name}_x.png");
            Save(Fruit(72, colour), $"Sprites/Collections/Fruits/{name}_d.png");
        }
        Save(Collectibles.Background(128, Rgb.Hex(0x2F5A3A)), "Sprites/Collections/Fruits/bg.png");
        foreach (var (name, colour) in new[] { ("blue", Rgb.Hex(0x4DA3FF)), ("pink", Rgb.Hex(0xFF77B7)), ("yellow", Rgb.Hex(0xFFD24A)) })
        {
            Save(Butterfly(96, colour), $"Sprites/Collections/Butterfly/{name}_x.png");
            Save(Butterfly(72, colour), $"Sprites/Collections/Butterfly/{name}_d.png");
        }
        Save(Collectibles.Background(128, Rgb.Hex(0x3A5E2B)), "Sprites/Collections/Butterfly/bg.png");
        Save(Grass(128), "Sprites/Collections/Butterfly/grass.png");
        foreach (var (name, colour) in new[] { ("gold", Rgb.Hex(0xFFC83D)), ("silver", Rgb.Hex(0xC9D3E0)), ("bronze", Rgb.Hex(0xD98A4A)) })
        {
            Save(Star(96, colour), $"Sprites/Collections/Stars/{name}_x.png");
            Save(Star(72, colour), $"Sprites/Collections/Stars/{name}_d.png");
        }
        Save(Collectibles.Background(128, Rgb.Hex(0x2B2F5E)), "Sprites/Collections/Stars/bg.png");
        Save(Lock(96), "Sprites/Collections/lock.png");
        Save(Tick(96), "Sprites/Adventure/tick.png");

        // Landmarks is an iterator, so its JPEGs are written while AddRange walks it; a call whose
        // result is not enumerated would write nothing.
        written.AddRange(Landmarks(assets));
        return written;
    }

    /// <summary>
    /// Destinations and items are taken in file order, and their positions alone choose the
    /// drawing; reordering the JSON therefore changes the pictures. A missing property throws from
    /// GetProperty and stops the whole generation, with earlier files already written.
    /// </summary>
    private static IEnumerable<string> Landmarks(string assets)
    {
        var journeyFile = Path.Combine(assets, "Journey.json");
        if (!File.Exists(journeyFile)) yield break;
        // The document is disposed when the iterator ends, so its elements must be read inside
        // these loops.
        using var doc = JsonDocument.Parse(File.ReadAllText(journeyFile));
        int d = 0;
        foreach (var travel in doc.RootElement.GetProperty("Travels").EnumerateArray())
        {
            var root = travel.GetProperty("Root").GetString()!;
            // Only the first destination goes below the assets folder. Later ones go to a sibling
            // of it, through "..", which GetFullPath resolves below.
            var folder = d == 0 ? Path.Combine(assets, "Textures", root) : Path.Combine(assets, "..", "content", "AdventureRes", root);
            int k = 0;
            foreach (var item in travel.GetProperty("Items").EnumerateArray())
            {
                var pic = item.GetProperty("Pic").GetString()!;
                var path = Path.GetFullPath(Path.Combine(folder, pic + ".jpg"));
                // The item counter restarts at 0 for each destination, while d stays the same for
                // all its items and gives them a common sky.
                WriteJpeg(Landmark(256, 192, d, k++), path);
                yield return path;
            }
            d++;
        }
    }

    /// <summary>
    /// Expects an opaque picture: the alpha byte is dropped, not blended against a background.
    /// Landmark meets this because its sky layer has opacity 1 at each pixel.
    /// </summary>
    private static void WriteJpeg(Painter p, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var rgba = p.Canvas.ToRgba8();
        var rgb = new byte[p.Width * p.Height * 3];
        // Reads four bytes and writes three per pixel: a 256 x 192 picture shrinks from 196608 to
        // 147456 bytes.
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        using var stream = File.Create(path);
        new ImageWriter().WriteJpg(rgb, p.Width, p.Height, ColorComponents.RedGreenBlue, stream, 85);
    }

    /// <summary>A postcard: a sky of the destination's colour, a sun, hills and one landmark silhouette.</summary>
    private static Painter Landmark(int w, int h, int destination, int index)
    {
        var skies = new[] { Rgb.Hex(0x6FA8FF), Rgb.Hex(0xFFB36B), Rgb.Hex(0xF4A6C8) };
        // The remainder reuses the three skies, so destination 3 gets the first one again.
        var sky = skies[destination % skies.Length];
        var p = new Painter(w, h);
        p.Layer((x, y) => (sky.Mix(Rgb.White, 0.5f * y / h), 1));
        // Keeps the sun's centre at least 40 px from both sides, more than its radius of 22. At
        // width 256 the remainder is taken by 176: index 10 gives 210, and index 11 wraps (187 to
        // 11) and gives 51.
        float sunX = 40 + (index * 17) % (w - 80);
        p.Layer((x, y) => (Rgb.Hex(0xFFF1A8), Sdf.Coverage(Sdf.Circle(x, y, sunX, 40, 22))));
        // The horizon lies at 72% of the height and waves by 12 px either way; the item's index
        // shifts the wave, so neighbouring items differ. At height 192 it runs between about 126
        // and 150.
        p.Layer((x, y) => (Rgb.Hex(0x3F8A4A).Scale(0.8f + 0.1f * destination), y > h * 0.72f + 12 * MathF.Sin(x / 30f + index) ? 1 : 0));
        float cx = w / 2f, baseY = h * 0.78f;
        var stone = Rgb.Hex(0x3A3550);
        p.Layer((x, y) =>
        {
            // The silhouettes repeat after four items. Taking the minimum of two distances joins
            // shapes, as in the dome and its base; taking the maximum cuts one by the other, as in
            // the tower, whose top is cut at y = 40.
            float d = (index % 4) switch
            {
                0 => MathF.Max(MathF.Abs(x - cx) - (baseY - y) * 0.0f - 10 - (y - 40) * 0.18f, 40 - y),   // a tower
                1 => Sdf.RoundRect(x, y, cx, baseY - 30, 60, 30, 6),                                      // a hall
                2 => MathF.Min(Sdf.Circle(x, y, cx, baseY - 40, 40), Sdf.RoundRect(x, y, cx, baseY - 15, 50, 15, 2)), // a dome
                _ => MathF.Abs(x - cx) + (y - baseY) * 0.9f - 10 + MathF.Max(0, baseY - 110 - y),         // a peak
            };
            return (stone, Sdf.Coverage(d));
        });
        // A pale bar that tells the items apart: its left edge stays at x = 14 while its right
        // edge moves 10 px per index, to 22 for index 0 and 52 for index 3.
        p.Layer((x, y) => (Rgb.White, (index + 1) > 0 && Sdf.RoundRect(x, y, 18 + 5 * index, 16, 4 + 5 * index, 6, 3) < 0 ? 0.35f : 0));
        return p;
    }

    private static Painter Fruit(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        // The highlight sits up and left of the centre and fades with squared distance, reaching
        // zero at about 0.35 of the size (33 px at 96). Its offsets are fixed pixels, so they
        // weigh more in the 72 px icon.
        p.Layer((x, y) => (colour.Mix(Rgb.White, 0.35f * Math.Clamp(1 - ((x - c + 10) * (x - c + 10) + (y - c + 8) * (y - c + 8)) / (size * size * 0.12f), 0, 1)),
            Sdf.Coverage(Sdf.Circle(x, y, c, c + 4, size * 0.36f))));
        p.Layer((x, y) => (Rgb.Hex(0x4CAF50), Sdf.Coverage(Sdf.Capsule(x, y, c, c - size * 0.3f, c + size * 0.16f, c - size * 0.42f, size * 0.05f))));
        return p;
    }

    private static Painter Butterfly(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            // Four circles joined by minimum. The upper pair just meets at the centre line; the
            // lower pair leaves a gap of 0.02 of the size, which the body drawn next covers.
            float wing = MathF.Min(
                MathF.Min(Sdf.Circle(x, y, c - size * 0.2f, c - size * 0.1f, size * 0.2f), Sdf.Circle(x, y, c + size * 0.2f, c - size * 0.1f, size * 0.2f)),
                MathF.Min(Sdf.Circle(x, y, c - size * 0.15f, c + size * 0.17f, size * 0.14f), Sdf.Circle(x, y, c + size * 0.15f, c + size * 0.17f, size * 0.14f)));
            return (colour, Sdf.Coverage(wing));
        });
        p.Layer((x, y) => (Rgb.Hex(0x2B2233), Sdf.Coverage(Sdf.Capsule(x, y, c, c - size * 0.28f, c, c + size * 0.28f, size * 0.05f))));
        return p;
    }

    private static Painter Star(int size, Rgb colour)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) =>
        {
            // The quarter turn puts angle 0 straight up, since y grows downwards, so one point of
            // the star faces up.
            float a = MathF.Atan2(y - c, x - c) + MathF.PI / 2;
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // Swings between 1 at the five points and 0 midway between them. The outline's radius
            // follows: at size 96, about 40 at a point and 19 in a notch.
            float k = MathF.Cos(5 * a) * 0.5f + 0.5f;
            float edge = size * (0.2f + 0.22f * k);
            return (colour.Lighter(0.3f * (1 - r / (size * 0.45f))), Sdf.Coverage(r - edge));
        });
        return p;
    }

    private static Painter Grass(int size)
    {
        var p = new Painter(size, size);
        p.Layer((x, y) =>
        {
            // The sine's absolute value makes a row of arches, each about 28 px wide and up to
            // half the picture high.
            float blade = MathF.Abs(MathF.Sin(x / 9f)) * size * 0.5f;
            return (Rgb.Hex(0x58B947), y > size - blade ? 0.9f : 0);
        });
        return p;
    }

    private static Painter Lock(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        // The absolute value turns the circle into a ring for the shackle. It is cut off at the
        // centre line, which lies below the body's top edge, so the body drawn next hides the cut.
        p.Layer((x, y) => (Rgb.Hex(0xC9CED8), Sdf.Coverage(MathF.Abs(Sdf.Circle(x, y, c, c - size * 0.1f, size * 0.2f)) - size * 0.05f) * (y < c ? 1 : 0)));
        p.Layer((x, y) => (Rgb.Hex(0xF0B43C), Sdf.Coverage(Sdf.RoundRect(x, y, c, c + size * 0.12f, size * 0.28f, size * 0.2f, 6))));
        return p;
    }

    private static Painter Tick(int size)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Layer((x, y) => (Rgb.Hex(0x35C15A), Sdf.Coverage(Sdf.Circle(x, y, c, c, size * 0.44f))));
        // Both strokes share the point (0.44, 0.68), so their rounded ends merge into one clean
        // corner.
        p.Layer((x, y) => (Rgb.White, Sdf.Coverage(MathF.Min(
            Sdf.Capsule(x, y, size * 0.28f, size * 0.52f, size * 0.44f, size * 0.68f, size * 0.06f),
            Sdf.Capsule(x, y, size * 0.44f, size * 0.68f, size * 0.74f, size * 0.34f, size * 0.06f)))));
        return p;
    }
}
