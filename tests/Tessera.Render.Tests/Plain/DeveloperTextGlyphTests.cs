/*
 * Gathers the default font and its fallbacks, then looks for any character of the developer texts
 * that none of them can draw.
 */
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

/// <summary>The developer tools' Chinese texts draw with real glyphs (needs fonts-arphic-gbsn00lp).</summary>
public sealed class DeveloperTextGlyphTests
{
    [Fact]
    public void Every_character_of_the_developer_texts_has_a_glyph_in_the_default_fonts()
    {
        var fonts = new List<TrueTypeInfo>();
        // Walks the fallback chain depth first. A face without a file, or one that fails to load,
        // fails the test here instead of showing up later as missing glyphs.
        void Add(FontFace face)
        {
            var info = face.File is null ? null : TrueTypeInfo.TryLoad(face.File, out _);
            Assert.True(info is not null, $"font {face.Name} is missing (install fonts-arphic-gbsn00lp)");
            fonts.Add(info!);
            foreach (var fb in face.Fallbacks) Add(fb);
        }
        Add(FontFace.Default);

        // Runes keep a surrogate pair together as one code point. Spaces and control characters
        // are skipped, and one font with the glyph is enough.
        var missing = DebugTexts.All.SelectMany(t => t.EnumerateRunes())
            .Select(r => r.Value).Where(cp => cp > ' ').Distinct()
            .Where(cp => !fonts.Any(f => f.HasGlyph(cp)))
            .Select(cp => char.ConvertFromUtf32(cp)).ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(" ", missing));
    }
}
