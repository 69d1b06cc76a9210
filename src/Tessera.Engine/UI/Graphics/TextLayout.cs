/*
 * Turns a string and its box settings into positioned lines of pieces through Layout. Text that is
 * one plain word takes a short path through OneWord; other text is read once by Parse into atoms,
 * a style table and tag-free text, which Build then breaks into atom ranges and measures. Best fit
 * runs a binary search over whole sizes on either path, repeating the measuring but not the
 * parsing. OneWord has to give what Build would give for the same word, so a change to widths,
 * heights, truncation or alignment in one belongs in the other too.
 */
using System.Globalization;
using System.Numerics;

namespace Tessera.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Lays text out in a box: rich-text tags read into styled characters and inline sprites, lines broken at
/// spaces (and around CJK characters and sprites, a word wider than the box broken between characters),
/// explicit line breaks kept, best-fit size searched (a size fits only when no word has to be broken), lines
/// that do not fit dropped when truncating.
/// Positions are relative to the box's top-left corner, y growing upward (so lines lie at negative y).
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Size is ignored when BestFit is set, and MinSize and MaxSize may come in either order. Text
    /// may be null and is then laid out as empty. LineSpacing multiplies the height of the lines
    /// after the first.
    /// </summary>
    internal readonly record struct Settings(
        string Text, FontFace Font, float Size, float Width, float Height,
        HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, float LineSpacing, TextAnchor Alignment,
        bool RichText, bool BestFit, float MinSize, float MaxSize, Func<string, Sprite?>? SpriteLookup, ITextMeasurer Measurer);

    /// <summary>
    /// A stretch of a line drawn in one go: either Text in a single style or one Sprite, with Text
    /// left empty. X counts from the left end of its line, so Line.X has to be added to get a
    /// position in the box. Color is null where no color tag applies.
    /// </summary>
    internal sealed class Piece
    {
        public string Text = "";
        public Sprite? Sprite;
        public Color? Color;
        public float Size;
        public float X;
        public float Width;
    }

    /// <summary>
    /// X already includes horizontal alignment, but Bottom does not include vertical alignment:
    /// that shift comes from BlockTop. Height is the tallest piece's line height before LineSpacing
    /// is applied.
    /// </summary>
    internal sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float X;
        public float Width;
        public float Height;
        /// <summary>Bottom of the line box, relative to the box top (negative).</summary>
        public float Bottom;
        /// <summary>Index of the line's first visible character in the text with its tags removed.</summary>
        public int PlainStart;
        /// <summary>
        /// Counted in UTF-16 units of the plain text, where a surrogate pair takes two and a sprite
        /// takes one. Spaces swallowed by a wrap belong to neither neighbouring line, so the
        /// lengths need not add up to Result.Plain.
        /// </summary>
        public int PlainLength;
        public string Plain = "";
    }

    /// <summary>
    /// Width and Height cover just the lines kept, whereas Plain still holds the whole text when
    /// truncation drops some.
    /// </summary>
    internal sealed class Result
    {
        public readonly List<Line> Lines = new();
        public float Width;
        public float Height;
        public float UsedSize;
        /// <summary>Every visible character, tags removed.</summary>
        public string Plain = "";
        /// <summary>A word wider than the box was broken between two of its characters.</summary>
        public bool SplitWord;
        /// <summary>Lines that did not fit the box's height were left out (truncating).</summary>
        public bool DroppedLines;
    }

    private enum AtomKind { Char, Sprite, Break }

    /// <summary>
    /// Being a record struct, it compares by value, which lets Parse find an equal style already in
    /// the table and reuse its index.
    /// </summary>
    private readonly record struct Style(Color? Color, float? AbsoluteSize, float Scale)
    {
        /// <summary>
        /// An absolute size wins over the base size, so text inside a pixel size tag does not
        /// shrink during best fit, while text under a percentage does: at base 20, a scale of 0.5
        /// gives 10.
        /// </summary>
        public float SizeFor(float baseSize) => AbsoluteSize ?? baseSize * Scale;
    }

    /// <summary>
    /// The smallest unit line breaking handles; a surrogate pair is one atom, so a broken word
    /// cannot cut it in half.
    /// </summary>
    private struct Atom
    {
        public AtomKind Kind;
        public string Chars;
        public Sprite? Sprite;
        /// <summary>
        /// Index into the style list. Equal styles share an index, so comparing indices is enough
        /// to join neighbouring characters into one piece.
        /// </summary>
        public int Style;
        /// <summary>
        /// Offset in the tag-free text where this atom begins; Build derives PlainStart and
        /// PlainLength from it.
        /// </summary>
        public int Plain;
    }

    /// <summary>
    /// Shared by all layouts, so a missing name is logged once and not again each time the text is
    /// laid out.
    /// </summary>
    private static readonly HashSet<string> WarnedSprites = new(StringComparer.Ordinal);

    internal static Result Layout(in Settings s)
    {
        var text = s.Text ?? "";
        // Most texts that change while shown (a score counting, a timer) are one plain word: laid out without
        // reading them into styled characters first, as the reading would lay them out.
        if (IsOneWord(text, s.RichText))
        {
            if (!s.BestFit) return OneWord(text, s, s.Size) ?? LayoutRead(s);
            var (from, to) = BestFitSizes(s);
            var chosen = from;
            // Halving relies on smaller sizes fitting whenever a larger one does. With sizes 10 to
            // 40 the first trial is 25; if it fits, 26 to 40 remain and 33 is next. When none
            // fits, chosen stays at the smallest size.
            while (from <= to)
            {
                var mid = (from + to) / 2;
                // Truncation is switched off for the trial: a dropped line would leave a height of
                // 0, which FitsBox would accept at a size far too large.
                var trial = OneWord(text, s with { VerticalOverflow = VerticalWrapMode.Overflow }, mid);
                // Too wide for its box at this size, the word would be broken: the reading decides the rest.
                if (trial is null) return LayoutRead(s);
                if (FitsBox(trial, s)) { chosen = mid; from = mid + 1; }
                else to = mid - 1;
            }
            return OneWord(text, s, chosen) ?? LayoutRead(s);
        }
        return LayoutRead(s);
    }

    /// <summary>
    /// Parses once and may build many times, which works because Build only reads the atoms and
    /// styles.
    /// </summary>
    private static Result LayoutRead(in Settings s)
    {
        var (atoms, styles, plain) = Parse(s.Text ?? "", s.RichText, s.SpriteLookup);
        if (!s.BestFit) return Build(atoms, styles, plain, s, s.Size);

        var (lo, hi) = BestFitSizes(s);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var trial = Build(atoms, styles, plain, s with { VerticalOverflow = VerticalWrapMode.Overflow }, mid);
            // A size at which a word breaks in the middle does not fit: the text shrinks further instead.
            if (!trial.SplitWord && FitsBox(trial, s)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // The trials ran with vertical overflow allowed, so the chosen size is built again under
        // the caller's own setting; at the smallest size lines may still be dropped or a word
        // split.
        return Build(atoms, styles, plain, s, best);
    }

    /// <summary>The whole sizes best fit tries, smallest and largest (at least one, never below 1).</summary>
    private static (int Smallest, int Largest) BestFitSizes(in Settings s)
    {
        // Fractional limits are rounded inward: 10.5 and 20.7 give 11 to 20. Taking the minimum
        // and maximum of the two first makes swapped limits harmless.
        int smallest = (int)MathF.Ceiling(MathF.Max(1, MathF.Min(s.MinSize, s.MaxSize))), largest = (int)MathF.Floor(MathF.Max(s.MinSize, s.MaxSize));
        return (smallest, Math.Max(smallest, largest));
    }

    /// <summary>Whether a trial layout (laid out with its overflow allowed) fits the text's box.</summary>
    private static bool FitsBox(Result trial, in Settings s) =>
        trial.Height <= s.Height + 0.01f && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || trial.Width <= s.Width + 0.01f);

    // ---- parsing -----------------------------------------------------------------------------

    private static (List<Atom>, List<Style>, string) Parse(string text, bool rich, Func<string, Sprite?>? lookup)
    {
        var atoms = new List<Atom>(text.Length);
        // Entry 0 is the untagged style: no color, no absolute size, scale 1.
        var styles = new List<Style> { new(null, null, 1f) };
        var colorStack = new Stack<Color?>();
        var sizeStack = new Stack<(float?, float)>();
        Style current = styles[0];
        var plain = new System.Text.StringBuilder(text.Length);

        int StyleIndex()
        {
            var i = styles.IndexOf(current);
            if (i >= 0) return i;
            styles.Add(current);
            return styles.Count - 1;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // Text in angle brackets that TryTag rejects falls through and is kept as ordinary
                // characters from the '<' on, so "a < b" stays visible as typed.
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), ref current, colorStack, sizeStack, out var sprite, out var lineBreak))
                {
                    if (lineBreak)
                    {
                        atoms.Add(new Atom { Kind = AtomKind.Break, Chars = "\n", Style = StyleIndex(), Plain = plain.Length });
                        plain.Append('\n');
                    }
                    else if (sprite is not null)
                    {
                        // The caller's lookup is asked first, and the shared default only when
                        // that is absent or finds nothing.
                        var found = lookup?.Invoke(sprite) ?? Text.DefaultSpriteLookup?.Invoke(sprite);
                        if (found is null)
                        {
                            if (WarnedSprites.Add(sprite)) Log.Warning($"text sprite \"{sprite}\" was not found; it is left out");
                        }
                        else
                        {
                            atoms.Add(new Atom { Kind = AtomKind.Sprite, Chars = "", Sprite = found, Style = StyleIndex(), Plain = plain.Length });
                            // A sprite occupies one placeholder character, which keeps the atoms'
                            // plain offsets in step with the text.
                            plain.Append('\uFFFC');
                        }
                    }
                    // Lands on the '>' so that the loop's own increment moves past the tag.
                    i = close;
                    continue;
                }
            }
            // Carriage returns are dropped, so "\r\n" makes one break and not two.
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                atoms.Add(new Atom { Kind = AtomKind.Break, Chars = "\n", Style = StyleIndex(), Plain = plain.Length });
                plain.Append('\n');
                continue;
            }
            // The increment inside Substring consumes the low surrogate as well; a surrogate
            // without its partner becomes an atom of its own.
            var chars = char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? text.Substring(i++, 2) : ch.ToString();
            atoms.Add(new Atom { Kind = AtomKind.Char, Chars = chars, Style = StyleIndex(), Plain = plain.Length });
            plain.Append(chars);
        }
        return (atoms, styles, plain.ToString());
    }

    /// <summary>
    /// Returns true when the tag is understood and should vanish from the text, even if it changes
    /// nothing, as with bold. Opening color and size tags push the previous value before replacing
    /// it, so closing tags restore the enclosing one. A false return leaves the style and stacks
    /// untouched.
    /// </summary>
    private static bool TryTag(string tag, ref Style current, Stack<Color?> colors, Stack<(float?, float)> sizes, out string? sprite, out bool lineBreak)
    {
        sprite = null;
        lineBreak = false;
        var t = tag.Trim();
        // Lowercase is used for matching only; values are cut from the trimmed tag at the same
        // offsets, so sprite names keep their case.
        var lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b" or "/b" or "i" or "/i" or "u" or "/u":
                return true;
            case "br" or "br/" or "br /":
                lineBreak = true;
                return true;
            case "/color":
                // In a red span holding a blue one, the first closing tag returns to red and the
                // second to null. A closing tag with nothing open also gives null.
                current = current with { Color = colors.Count > 0 ? colors.Pop() : null };
                return true;
            case "/size":
                if (sizes.Count > 0)
                {
                    var (abs, scale) = sizes.Pop();
                    current = current with { AbsoluteSize = abs, Scale = scale };
                }
                else current = current with { AbsoluteSize = null, Scale = 1f };
                return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(Unquote(t[6..]), out var c)) return false;
            colors.Push(current.Color);
            current = current with { Color = c };
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = Unquote(t[5..]).Trim();
            float? abs = null;
            var scale = current.Scale;
            if (v.EndsWith('%'))
            {
                if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                // The percentage replaces the current scale and does not multiply it: 50% nested
                // in 50% is still half the base size. As abs stays null, it also cancels an
                // enclosing pixel size until its tag closes.
                scale = pct / 100f;
            }
            else
            {
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || px <= 0) return false;
                abs = px;
            }
            sizes.Push((current.AbsoluteSize, current.Scale));
            current = current with { AbsoluteSize = abs, Scale = abs is null ? scale : 1f };
            return true;
        }
        if (lower.StartsWith("sprite", StringComparison.Ordinal))
        {
            var at = lower.IndexOf("name=", StringComparison.Ordinal);
            if (at < 0) return false;
            var rest = t[(at + 5)..].TrimStart();
            string name;
            if (rest.StartsWith('"'))
            {
                // A quoted name may contain spaces and runs to the closing quote, or to the tag's
                // end if there is none. An unquoted one stops at a space or slash, so name=coin/
                // yields coin.
                var end = rest.IndexOf('"', 1);
                name = end > 0 ? rest[1..end] : rest[1..];
            }
            else
            {
                var end = rest.IndexOfAny([' ', '/']);
                name = end >= 0 ? rest[..end] : rest;
            }
            if (name.Length == 0) return false;
            sprite = name;
            return true;
        }
        return false;
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // The length test keeps a lone quote character from being sliced with its start after its
        // end.
        return v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
    }

    private static bool TryColor(string v, out Color c)
    {
        // Hex colors return here, before Clear is used below as the mark for an unknown name; a
        // new named color equal to Clear would be rejected.
        if (v.StartsWith('#')) return Color.TryParseHtml(v, out c);
        c = v.ToLowerInvariant() switch
        {
            "black" => Color.Black,
            "white" => Color.White,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Grey,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    // ---- line breaking -----------------------------------------------------------------------

    private static bool IsSpace(in Atom a) => a.Kind == AtomKind.Char && (a.Chars == " " || a.Chars == "\t");

    /// <summary>CJK characters and sprites stand alone: a line may break before and after them.</summary>
    private static bool StandsAlone(in Atom a)
    {
        if (a.Kind == AtomKind.Sprite) return true;
        if (a.Kind != AtomKind.Char) return false;
        // Only the first UTF-16 unit is tested, so characters written as surrogate pairs count as
        // ordinary word characters. IsOneWord repeats these ranges and has to change with them.
        int c = a.Chars[0];
        return c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;
    }

    /// <summary>
    /// Works in two passes: the first decides lines as atom ranges, the second measures their
    /// pieces, stacks them downward and aligns them. Text without atoms gives no lines and a height
    /// of 0.
    /// </summary>
    private static Result Build(List<Atom> atoms, List<Style> styles, string plain, in Settings s, float baseSize)
    {
        var measurer = s.Measurer;
        var font = s.Font;
        // An infinite limit makes the comparisons below succeed, so lines then end only at
        // explicit breaks.
        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, s.Width) : float.PositiveInfinity;

        float AtomWidth(int i)
        {
            var a = atoms[i];
            var size = styles[a.Style].SizeFor(baseSize);
            if (a.Kind == AtomKind.Sprite) return SpriteWidth(a.Sprite!, size);
            return a.Kind == AtomKind.Char ? measurer.MeasureWidth(font, a.Chars, size) : 0;
        }

        // Neighbouring characters of one style are measured as a single string, as the pieces are
        // later, because a string's width need not equal the sum of its characters' widths.
        float RangeWidth(int from, int to)
        {
            float w = 0;
            var i = from;
            while (i < to)
            {
                var a = atoms[i];
                if (a.Kind != AtomKind.Char) { w += AtomWidth(i); i++; continue; }
                var j = i;
                var sb = new System.Text.StringBuilder();
                while (j < to && atoms[j].Kind == AtomKind.Char && atoms[j].Style == a.Style) sb.Append(atoms[j++].Chars);
                w += measurer.MeasureWidth(font, sb.ToString(), styles[a.Style].SizeFor(baseSize));
                i = j;
            }
            return w;
        }

        // Lines as atom ranges [start, end).
        var ranges = new List<(int Start, int End)>();
        var splitWord = false;
        var lineStart = 0;
        var lineEnd = 0;        // end of the last word on the line (trailing spaces not counted)
        var lineWidth = 0f;     // width up to lineEnd
        var hasWord = false;
        var i = 0;
        while (i < atoms.Count)
        {
            var a = atoms[i];
            if (a.Kind == AtomKind.Break)
            {
                ranges.Add((lineStart, i));
                i++;
                lineStart = lineEnd = i;
                lineWidth = 0;
                hasWord = false;
                continue;
            }
            if (IsSpace(a))
            {
                // The atom at the previous range's end shows how that line closed. After an
                // explicit break, leading spaces are kept as indentation and enter the width
                // through gap.
                if (!hasWord && lineStart == i && ranges.Count > 0 && !EndsWithBreak(ranges[^1].End))
                {
                    // A space that a wrap carried to the start of a line is dropped.
                    i++;
                    lineStart = lineEnd = i;
                    continue;
                }
                // lineEnd stays behind, so spaces count towards the width only once another word
                // follows them on the line.
                i++;
                continue;
            }

            var wordEnd = i + 1;
            if (!StandsAlone(a))
                while (wordEnd < atoms.Count && atoms[wordEnd].Kind == AtomKind.Char && !IsSpace(atoms[wordEnd]) && !StandsAlone(atoms[wordEnd])) wordEnd++;
            var wordWidth = RangeWidth(i, wordEnd);
            var gap = lineEnd < i ? RangeWidth(lineEnd, i) : 0;

            // The first word on a line is taken whatever its width unless it can be split, so the
            // loop moves on: a single sprite or character wider than the box simply sticks out.
            // The 0.01 absorbs rounding in the measured widths.
            if (!hasWord || lineWidth + gap + wordWidth <= maxWidth + 0.01f)
            {
                if (!hasWord && wordWidth > maxWidth + 0.01f && wordEnd - i > 1)
                {
                    // A word wider than the box: as many characters as fit (at least one) per line.
                    var lead = lineEnd < i ? gap : 0;
                    // With a limit of 50 and characters 20 wide, two fit (40) and a third would
                    // not (60), so a seven-character word gives three lines of two. The last
                    // character goes round the loop as a normal word, and later words may join it.
                    var cut = i + 1;
                    while (cut < wordEnd && lead + RangeWidth(i, cut + 1) <= maxWidth + 0.01f) cut++;
                    // Makes LayoutRead refuse this size during best fit.
                    splitWord = true;
                    ranges.Add((lineStart, cut));
                    lineStart = lineEnd = cut;
                    lineWidth = 0;
                    hasWord = false;
                    i = cut;
                    continue;
                }
                lineWidth += gap + wordWidth;
                lineEnd = wordEnd;
                hasWord = true;
                i = wordEnd;
                continue;
            }

            // The range stops at the last word, leaving the spaces before this one on neither
            // line. The index is not advanced: the same word is tried again on an empty line,
            // where it is placed or split.
            ranges.Add((lineStart, lineEnd));
            lineStart = lineEnd = i;
            lineWidth = 0;
            hasWord = false;
        }
        // Text ending in a break gets a final empty line, so "a\n" makes two lines.
        if (lineStart < atoms.Count || ranges.Count > 0) ranges.Add((lineStart, atoms.Count));

        bool EndsWithBreak(int end) => end < atoms.Count && atoms[end].Kind == AtomKind.Break;

        // Lines with their pieces.
        var result = new Result { UsedSize = baseSize, Plain = plain, SplitWord = splitWord };
        var baseLine = measurer.LineHeight(font, baseSize);
        var top = 0f;
        foreach (var (start, end) in ranges)
        {
            var line = new Line { PlainStart = start < atoms.Count ? atoms[start].Plain : plain.Length };
            var x = 0f;
            var height = 0f;
            var k = start;
            while (k < end)
            {
                var a = atoms[k];
                if (a.Kind == AtomKind.Break) { k++; continue; }
                var st = styles[a.Style];
                var size = st.SizeFor(baseSize);
                var piece = new Piece { Size = size, Color = st.Color, X = x };
                if (a.Kind == AtomKind.Sprite)
                {
                    piece.Sprite = a.Sprite;
                    piece.Width = SpriteWidth(a.Sprite!, size);
                    k++;
                }
                else
                {
                    var sb = new System.Text.StringBuilder();
                    while (k < end && atoms[k].Kind == AtomKind.Char && atoms[k].Style == a.Style) sb.Append(atoms[k++].Chars);
                    piece.Text = sb.ToString();
                    piece.Width = measurer.MeasureWidth(font, piece.Text, size);
                }
                line.Pieces.Add(piece);
                x += piece.Width;
                height = MathF.Max(height, measurer.LineHeight(font, size));
            }
            line.Width = x;
            // An empty line has no pieces to measure and takes the base size's line height, so
            // blank lines keep their room.
            line.Height = height > 0 ? height : baseLine;
            // The end atom itself is left out. For "ab cd" wrapped at the space, the lines start
            // at 0 and 3 and are both 2 long.
            var plainEnd = end < atoms.Count ? atoms[end].Plain : plain.Length;
            line.PlainLength = Math.Max(0, plainEnd - line.PlainStart);
            line.Plain = plain.Substring(line.PlainStart, line.PlainLength);

            var advance = result.Lines.Count == 0 ? line.Height : line.Height * s.LineSpacing;
            // Stops at the first line that does not fit, so shorter lines after it are left out
            // too. In the spacing example above, a box 45 high keeps one line.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && top + advance > s.Height + 0.01f)
            {
                result.DroppedLines = true;
                break;
            }
            top += advance;
            line.Bottom = -top;
            result.Lines.Add(line);
        }

        result.Height = top;
        foreach (var line in result.Lines)
        {
            result.Width = MathF.Max(result.Width, line.Width);
            // The remainder picks the column: 0 left, 1 centre, otherwise right. In a box 100
            // wide, a line of 40 gets X 0, 30 or 60; an overflowing line that is centred or
            // right-aligned gets a negative X.
            var h = (int)s.Alignment % 3;
            line.X = h == 0 ? 0 : h == 1 ? (s.Width - line.Width) / 2 : s.Width - line.Width;
        }
        return result;
    }

    /// <summary>Characters that read as one word of one style: no tag, break, space, CJK character or surrogate.</summary>
    private static bool IsOneWord(string text, bool rich)
    {
        // Empty text goes to the full reading, which yields no lines, where OneWord would yield
        // one.
        if (text.Length == 0) return false;
        foreach (var c in text)
        {
            if (c is '\n' or '\r' or ' ' or '\t' || char.IsSurrogate(c) || rich && c == '<'
                || c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF')
                return false;
        }
        return true;
    }

    /// <summary>
    /// The layout <see cref="Build"/> makes of one word at <paramref name="baseSize"/>: one line of one piece, or no
    /// line when truncating leaves it out; null when the word would be broken (wider than a wrapping box).
    /// </summary>
    private static Result? OneWord(string text, in Settings s, float baseSize)
    {
        var measurer = s.Measurer;
        var font = s.Font;
        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, s.Width) : float.PositiveInfinity;
        var width = measurer.MeasureWidth(font, text, baseSize);
        // A single character cannot be broken and is kept even when too wide, as Build does.
        if (width > maxWidth + 0.01f && text.Length > 1) return null;
        var result = new Result { UsedSize = baseSize, Plain = text };
        var height = MathF.Max(0, measurer.LineHeight(font, baseSize));
        var line = new Line { PlainStart = 0, PlainLength = text.Length, Plain = text, Width = width };
        line.Height = height > 0 ? height : measurer.LineHeight(font, baseSize);
        line.Pieces.Add(new Piece { Text = text, Size = baseSize, Width = width });
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && line.Height > s.Height + 0.01f)
        {
            // Returned with no lines and zero Width and Height, but with Plain and UsedSize filled
            // in.
            result.DroppedLines = true;
            return result;
        }
        line.Bottom = -line.Height;
        result.Lines.Add(line);
        result.Height = line.Height;
        result.Width = MathF.Max(0, width);
        var h = (int)s.Alignment % 3;
        line.X = h == 0 ? 0 : h == 1 ? (s.Width - width) / 2 : s.Width - width;
        return result;
    }

    /// <summary>
    /// Scales the sprite so that its height equals the text size: at size 20, a 32 by 16 sprite is
    /// 40 wide. A sprite without height is treated as square, which avoids dividing by zero.
    /// </summary>
    private static float SpriteWidth(Sprite sprite, float size) =>
        sprite.Size.Y > 0 ? size * sprite.Size.X / sprite.Size.Y : size;

    /// <summary>The top of the block of lines relative to the box top (0 for upper alignment).</summary>
    internal static float BlockTop(Result r, float boxHeight, TextAnchor alignment) => ((int)alignment / 3) switch
    {
        0 => 0,
        1 => -(boxHeight - r.Height) / 2,
        _ => -(boxHeight - r.Height),
    };
}
