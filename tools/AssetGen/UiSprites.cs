namespace Tessera.AssetGen;

/// <summary>
/// Crisp white shapes for the screens to tint: the countdown ring (its track and its radial fill) and a rounded
/// outline that marks a chosen tile without covering its picture.
/// </summary>
public static class UiSprites
{
    public const string Folder = "Sprites/UI";

    public static IReadOnlyList<string> Generate(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, Folder);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ring.png");
        Ring(256, 0.16f).Save(path);
        var outline = Path.Combine(dir, "outline.png");
        Outline(128, 40, 10).Save(outline);
        return [path, outline];
    }

    /// <summary>A white ring filling the square, <paramref name="thickness"/> of the radius wide, anti-aliased on both rims.</summary>
    public static Canvas Ring(int size, float thickness)
    {
        var c = new Canvas(size, size);
        float centre = size / 2f, outer = centre - 1f, width = outer * thickness;
        float middle = outer - width / 2;
        c.Shade((x, y) =>
        {
            var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
            return (1f, 1f, 1f, Canvas.Coverage(MathF.Abs(d - middle) - width / 2));
        });
        return c;
    }

    /// <summary>
    /// The rim of the rounded panel (same size and corner radius), <paramref name="thickness"/> pixels wide and
    /// hollow inside; nine-sliced by the radius it stretches to any tile.
    /// </summary>
    public static Canvas Outline(int size, float radius, float thickness)
    {
        var c = new Canvas(size, size);
        c.Shade((x, y) =>
        {
            var d = Canvas.RoundedRectDistance(x, y, 1, 1, size - 2, size - 2, radius);
            return (1f, 1f, 1f, Canvas.Coverage(MathF.Abs(d + thickness / 2) - thickness / 2));
        });
        return c;
    }
}
