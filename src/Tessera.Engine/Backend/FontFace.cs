namespace Tessera.Engine;

/// <summary>
/// A font by name and file. The backend loads the file; when it cannot, it draws with its built-in font
/// and says so once. <see cref="Fallbacks"/> are tried for characters the font lacks (Japanese, say).
/// </summary>
public sealed class FontFace
{
    public FontFace(string name, string? file, params FontFace[] fallbacks)
    {
        Name = name;
        File = file;
        Fallbacks = fallbacks;
    }

    public string Name { get; }
    public string? File { get; }
    public IReadOnlyList<FontFace> Fallbacks { get; }

    /// <summary>
    /// The default user-interface font: DejaVu Sans with IPAGothic for Japanese and AR PL SungtiL GB for the
    /// Simplified Chinese of the developer tools.
    /// </summary>
    public static FontFace Default { get; set; } = new("DejaVuSans", FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        new FontFace("IPAGothic", FirstExisting(
            "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
            "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf")),
        new FontFace("SungtiLGB", FirstExisting(
            "/usr/share/fonts/truetype/arphic-gbsn00lp/gbsn00lp.ttf")));

    public static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(System.IO.File.Exists);

    public override string ToString() => Name;
}

/// <summary>Text sizes as the backend will draw them.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at the given size.</summary>
    float MeasureWidth(FontFace font, string text, float size);

    /// <summary>Distance between baselines of consecutive lines at the given size.</summary>
    float LineHeight(FontFace font, float size);
}

/// <summary>A measurer that needs no font files: every character is 0.55 em wide, CJK characters 1 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(FontFace font, string text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += (ch >= 0x2E80 ? 1f : 0.55f) * size;
        return w;
    }

    public float LineHeight(FontFace font, float size) => size * 1.2f;
}
