using System.Text;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Splits text by which font of a chain draws each character: the first font that has the glyph.
/// A space stays with the font of the characters before it, so a Japanese phrase is not broken up by the
/// spaces between its words. A character no font has goes to the first font as "?".
/// </summary>
internal static class TextRuns
{
    public const int Missing = '?';

    /// <summary>The codepoints of a string, with invalid surrogates replaced by U+FFFD.</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    /// <summary>The font index for each codepoint, and the codepoint to draw (missing glyphs become '?').</summary>
    public static List<(int Font, int Codepoint)> Assign(string text, Func<int, int, bool> fontHas, int fontCount)
    {
        var result = new List<(int, int)>(text.Length);
        var current = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value == '\t' ? ' ' : rune.Value;
            if (cp == '\n' || cp == '\r') { result.Add((current, cp)); continue; }
            if (Rune.IsWhiteSpace(rune) && fontHas(current, cp)) { result.Add((current, cp)); continue; }
            var chosen = -1;
            for (var f = 0; f < fontCount; f++)
                if (fontHas(f, cp)) { chosen = f; break; }
            if (chosen < 0) { result.Add((0, Missing)); current = 0; continue; }
            current = chosen;
            result.Add((chosen, cp));
        }
        return result;
    }
}
