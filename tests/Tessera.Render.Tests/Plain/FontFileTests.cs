/*
 * Reads real font files through the parser and checks the character map, the metrics, how much
 * data is kept, and how bad input is refused. The default face and its fallbacks supply the files,
 * so results depend on the installed fonts. Refusals come back as null with a reason, never as an
 * exception.
 */
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

/// <summary>The font tables behind run splitting and measuring, read from the system's fonts.</summary>
public sealed class FontFileTests
{
    private static TrueTypeInfo Load(FontFace face)
    {
        var info = TrueTypeInfo.TryLoad(face.File, out var error);
        Assert.True(info is not null, $"{face.Name}: {error} (needs fonts-dejavu-core and fonts-ipafont-gothic)");
        return info!;
    }

    private static FontFace Japanese => FontFace.Default.Fallbacks[0];

    [Theory]
    [InlineData('A', true, true)]
    [InlineData('ж', true, true)]
    [InlineData('é', true, true)]
    [InlineData('あ', false, true)]
    [InlineData('語', false, true)]
    [InlineData(0xD55C, false, false)]    // Hangul: neither has it
    public void The_character_map_says_which_font_has_a_glyph(int cp, bool dejaVu, bool ipa)
    {
        Assert.Equal(dejaVu, Load(FontFace.Default).HasGlyph(cp));
        Assert.Equal(ipa, Load(Japanese).HasGlyph(cp));
    }

    /// <summary>
    /// Values are font units divided by units per em, so 1 is the font size itself. With 2048
    /// units, the range for 'i' is about 512 to 614 units.
    /// </summary>
    [Fact]
    public void Metrics_are_read_in_ems()
    {
        var dejaVu = Load(FontFace.Default);
        Assert.Equal(2048, dejaVu.UnitsPerEm);
        Assert.InRange(dejaVu.AscentEm, 0.9f, 0.95f);
        Assert.InRange(dejaVu.LineHeightEm, 1.1f, 1.25f);
        Assert.InRange(dejaVu.AdvanceEm('i'), 0.25f, 0.3f);
        Assert.InRange(dejaVu.AdvanceEm('W'), 0.95f, 1.05f);
        Assert.Equal(1f, Load(Japanese).AdvanceEm('語'), 3);  // full width
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Only_the_measuring_tables_are_kept_not_the_whole_file(int inChain)
    {
        // Index 0 is the default face; 1 and 2 are its first and second fallbacks.
        var face = inChain == 0 ? FontFace.Default : FontFace.Default.Fallbacks[inChain - 1];
        // A face without a file has nothing to measure, so that case passes unchecked.
        if (face.File is null) return;
        var info = Load(face);
        var size = new FileInfo(face.File).Length;
        Assert.True(info.KeptBytes < size / 4, $"{face.Name}: {info.KeptBytes} of {size} bytes kept");
        Assert.True(info.HasGlyph('A') || info.HasGlyph('語'));
    }

    [Fact]
    public void Collections_and_non_fonts_are_refused_with_a_reason()
    {
        // Only the four-byte tag marks these bytes as a font collection; the rest stay zero, so
        // the refusal must come from the tag.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        Assert.Null(TrueTypeInfo.Parse(ttc, out var error, "x.ttc"));
        Assert.Contains("collection", error);
        Assert.Null(TrueTypeInfo.Parse("plain text, not a font at all"u8.ToArray(), out error));
        Assert.Contains("not a TrueType", error);
        Assert.Null(TrueTypeInfo.TryLoad(null, out error));
        Assert.Null(TrueTypeInfo.TryLoad("/nonexistent/font.ttf", out error));
        Assert.Contains("cannot read", error);
    }

    [Fact]
    public void A_truncated_font_is_refused_not_thrown()
    {
        // The first 4096 bytes keep the header, so the data still looks like a TrueType font and
        // the failure comes from tables that reach beyond the cut.
        var whole = File.ReadAllBytes(FontFace.Default.File!);
        Assert.Null(TrueTypeInfo.Parse(whole[..4096], out var error));
        Assert.Contains("damaged", error);
    }
}
