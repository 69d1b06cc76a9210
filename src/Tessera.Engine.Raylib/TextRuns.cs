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

    /// <summary>Which fonts of a chain have which glyphs.</summary>
    public interface IFonts
    {
        int Count { get; }
        bool Has(int font, int codepoint);
    }

    /// <summary>The font index for each codepoint, and the codepoint to draw (missing glyphs become '?').</summary>
    public static List<(int Font, int Codepoint)> Assign(string text, Func<int, int, bool> fontHas, int fontCount)
    {
        var result = new List<(int, int)>(text.Length);
        foreach (var run in Enumerate(text, new Delegated(fontHas, fontCount))) result.Add(run);
        return result;
    }

    /// <summary>The same assignment, one character at a time and without allocating (every text, every frame).</summary>
    public static Enumerator<TFonts> Enumerate<TFonts>(string text, TFonts fonts) where TFonts : struct, IFonts => new(text, fonts);

    public struct Enumerator<TFonts> where TFonts : struct, IFonts
    {
        private readonly string _text;
        private readonly TFonts _fonts;
        private int _index;
        private int _font;

        public Enumerator(string text, TFonts fonts)
        {
            _text = text;
            _fonts = fonts;
            Current = default;
        }

        public (int Font, int Codepoint) Current { get; private set; }

        public readonly Enumerator<TFonts> GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_index >= _text.Length) return false;
            // Invalid surrogates read as U+FFFD, as string.EnumerateRunes reads them.
            if (Rune.DecodeFromUtf16(_text.AsSpan(_index), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            _index += Math.Max(1, used);
            var cp = rune.Value == '\t' ? ' ' : rune.Value;
            if (cp == '\n' || cp == '\r' || Rune.IsWhiteSpace(rune) && _fonts.Has(_font, cp))
            {
                Current = (_font, cp);
                return true;
            }
            var chosen = -1;
            for (var f = 0; f < _fonts.Count; f++)
                if (_fonts.Has(f, cp)) { chosen = f; break; }
            if (chosen < 0)
            {
                _font = 0;
                Current = (0, Missing);
                return true;
            }
            _font = chosen;
            Current = (chosen, cp);
            return true;
        }
    }

    private readonly struct Delegated(Func<int, int, bool> has, int count) : IFonts
    {
        public int Count => count;
        public bool Has(int font, int codepoint) => has(font, codepoint);
    }
}
