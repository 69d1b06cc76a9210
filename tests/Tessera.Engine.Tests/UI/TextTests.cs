using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

/// <summary>The headless measurer makes every Latin character 0.55 em wide and a line 1.2 em tall.</summary>
public sealed class TextTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;

    public TextTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    private Text Label(string value, Vector2 size, float fontSize = 20, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var t = Ui.Rect("label", _canvas, new Vector2(500, 1000), size).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// A 120-unit line holds 10 Latin characters (110). "hello world" is 11 characters, 121 units,
    /// so it breaks at the space, which is dropped; a 16-letter word has no space and splits 10 +
    /// 6. Spaces inside a line are kept, a blank line counts as an empty string, and empty text has
    /// no lines. Japanese text may break between characters, three to a 60-unit line.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 120f, new[] { "hello", "world foo" })]
    [InlineData("abcdefghijklmnop", 120f, new[] { "abcdefghij", "klmnop" })]
    [InlineData("one\ntwo\n\nthree", 500f, new[] { "one", "two", "", "three" })]
    [InlineData("a  b", 500f, new[] { "a  b" })]
    [InlineData("日本語のテキスト", 60f, new[] { "日本語", "のテキ", "スト" })]
    [InlineData("", 100f, new string[0])]
    public void Lines_break_at_spaces_and_inside_words_only_when_they_cannot_fit(string value, float width, string[] lines)
    {
        var t = Label(value, new Vector2(width, 1000));
        Assert.Equal(lines, t.Lines);
    }

    [Fact]
    public void Overflowing_text_keeps_one_line_and_truncation_drops_what_does_not_fit()
    {
        var t = Label("alpha beta gamma delta", new Vector2(100, 50));
        // "alpha beta" needs 110 of 100 units, so the four words take a line each, and a height of
        // 50 holds two lines of 24.
        Assert.Equal(new[] { "alpha", "beta" }, t.Lines);

        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, t.LineCount);

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(new[] { "alpha beta gamma delta" }, t.Lines);
    }

    /// <summary>
    /// The rect spans x 300 to 700 and y 850 to 1150, and "hello" is 55 × 24. The drawn position is
    /// the lower left corner of the line, so upper left gives 1150 − 24 and lower right gives 700 −
    /// 55 and 850.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 300f, 1150f - 24f)]
    [InlineData(TextAnchor.MiddleCenter, 500f - 27.5f, 1000f - 12f)]
    [InlineData(TextAnchor.LowerRight, 700f - 55f, 850f)]
    public void Alignment_places_the_block_and_each_line_in_the_rect(TextAnchor alignment, float x, float y)
    {
        Label("hello", new Vector2(400, 300), alignment: alignment);
        _host.Step();

        var item = _host.LastFrame.Texts().Single();
        Assert.Equal("hello", item.Text);
        Assert.Equal(x, item.Position.X, 2);
        Assert.Equal(y, item.Position.Y, 2);
        Assert.Equal(20f, item.FontSize);
    }

    [Fact]
    public void Rich_text_colours_sizes_and_sprites_become_separate_runs()
    {
        var star = new Sprite(Ui.Texture(64, 32), new Rect(0, 0, 64, 32), name: "star");
        var t = Label("<color=#FF0000>red</color> <size=40>big</size><sprite name=\"star\"><b>x</b><nope>", new Vector2(1000, 200));
        t.SpriteLookup = name => name == "star" ? star : null;
        t.Color = Color.White;
        _host.Step();

        var texts = _host.LastFrame.Texts().ToList();
        // The bold tag is consumed without starting a new run, and the unknown tag stays as
        // literal text in the same run as "x".
        Assert.Equal(new[] { "red", " ", "big", "x<nope>" }, texts.Select(i => i.Text));
        Assert.Equal(Color.Red, texts[0].Color);
        Assert.Equal(40f, texts[2].FontSize);
        var sprite = _host.LastFrame.Quads(t).Single();
        Assert.Same(star.Texture, sprite.Texture);
        // The sprite comes after the size tag has closed, so it is 20 high like the surrounding
        // text, and its 64 × 32 shape makes it 40 wide.
        Assert.Equal(40f, sprite.P2.X - sprite.P0.X, 2);
        Assert.Equal(20f, sprite.P2.Y - sprite.P0.Y, 2);
        // It starts where "big" ends: three characters at size 40 advance 66 units.
        Assert.Equal(texts[2].Position.X + 0.55f * 40 * 3, sprite.P0.X, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = Label("abcdefghij", new Vector2(200, 100));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 10;
        t.ResizeTextMaxSize = 80;
        // Overflow rules out wrapping, yet the width still limits the size: 36 gives 198 units and
        // 37 gives 203.5. The height does not matter here, as even 80 needs only 96 of 100.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // 10 characters at 0.55 em must fit in 200 units: 36 is the largest whole size.
        Assert.Equal(36f, t.UsedFontSize);
    }

    [Theory]
    // "Einstellungen" (13 characters) is 143 units wide at 20 and fits two lines of the 120-unit box only
    // broken in the middle: it shrinks to the largest size at which it fits whole (16: 114.4 units).
    [InlineData("Einstellungen", 16f, new[] { "Einstellungen" })]
    // Two words wrap between them rather than shrink.
    [InlineData("Rate Us", 20f, new[] { "Rate Us" })]
    [InlineData("Scoring Rules", 20f, new[] { "Scoring", "Rules" })]
    public void Best_fit_shrinks_a_word_rather_than_break_it(string value, float size, string[] lines)
    {
        var t = Label(value, new Vector2(120, 60));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 10;
        t.ResizeTextMaxSize = 20;
        // At 17 "Einstellungen" would need 121.55 units. "Scoring Rules" is just as long but can
        // wrap into two lines, 48 of the 60 units, so it keeps size 20.
        Assert.Equal(size, t.UsedFontSize);
        Assert.Equal(lines, t.Lines);
        Assert.True(t.Fit.Clean, t.Fit.ToString());
    }

    /// <summary>
    /// A text of one plain word is laid out without being read for tags and breaks; it must come out as the
    /// same word read in full (here wrapped in a tag that changes nothing) comes out: lines, sizes, fit,
    /// preferred size and the drawn runs.
    /// </summary>
    [Theory]
    [InlineData("12345", 400f, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, TextAnchor.UpperLeft)]
    [InlineData("12345", 20f, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, TextAnchor.UpperLeft)]
    [InlineData("W", 5f, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, TextAnchor.MiddleCenter)]
    [InlineData("+120", 400f, 10f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, TextAnchor.UpperLeft)]
    [InlineData("+120", 400f, 10f, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, false, TextAnchor.LowerRight)]
    [InlineData("123456789", 60f, 40f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, true, TextAnchor.MiddleCenter)]
    [InlineData("123456789", 60f, 40f, HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, true, TextAnchor.UpperRight)]
    [InlineData("x3", 300f, 100f, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, false, TextAnchor.MiddleLeft)]
    public void One_plain_word_lays_out_as_the_same_word_read_in_full(string word, float width, float height,
        HorizontalWrapMode h, VerticalWrapMode v, bool bestFit, TextAnchor alignment)
    {
        Text Make(string value)
        {
            var t = Ui.Rect(value, _canvas, new Vector2(500, 1000), new Vector2(width, height)).GameObject.AddComponent<Text>();
            t.Value = value;
            t.FontSize = 30;
            t.Alignment = alignment;
            t.HorizontalOverflow = h;
            t.VerticalOverflow = v;
            t.ResizeTextForBestFit = bestFit;
            t.ResizeTextMinSize = 5;
            t.ResizeTextMaxSize = 40;
            return t;
        }
        var plain = Make(word);
        var read = Make("<b>" + word + "</b>");
        _host.Step();
        static string Shown(Text t) => $"{string.Join("|", t.Lines)} {t.LineCount} {t.UsedFontSize} {t.Fit} {t.PreferredWidth} {t.PreferredHeight}";
        Assert.Equal(Shown(read), Shown(plain));
        // The same runs, in the same place.
        var drawn = _host.LastFrame.Texts().ToList();
        // Both labels lie on the same spot, so runs are told apart by their source object;
        // positions must then match exactly.
        string Runs(Text t) => string.Join(" ", drawn.Where(d => ReferenceEquals(d.Source, t)).Select(d => $"{d.Text}@{d.Position}:{d.FontSize}"));
        Assert.Equal(Runs(read), Runs(plain));
    }

    /// <summary>
    /// Line by line: the 143-unit word is split in a 120 box; three lines need 72 of 30 units, so
    /// they are dropped when truncating and overrun when not; unwrapped, 176 units overrun the
    /// width of 100; "alpha beta" at 110 × 24 fits and reports nothing.
    /// </summary>
    [Theory]
    [InlineData("Einstellungen", 120f, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, true, false, false)]
    [InlineData("alpha beta gamma", 100f, 30f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, true, false)]
    [InlineData("alpha beta gamma", 100f, 30f, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, false, false, true)]
    [InlineData("alpha beta gamma", 100f, 30f, HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, false, false, true)]
    [InlineData("alpha beta", 120f, 30f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, false, false, false)]
    public void The_fit_report_names_a_broken_word_left_out_lines_and_an_overrun(string value, float width, float height,
        HorizontalWrapMode h, VerticalWrapMode v, bool split, bool dropped, bool overflows)
    {
        var t = Label(value, new Vector2(width, height));
        t.HorizontalOverflow = h;
        t.VerticalOverflow = v;
        var fit = t.Fit;
        Assert.Equal((split, dropped, overflows), (fit.WordSplit, fit.LinesDropped, fit.Overflows));
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var t = Label("hello world foo", new Vector2(120, 10));
        Assert.Equal(0.55f * 20 * 15, t.PreferredWidth, 2);
        // The wrap width of 120 gives two lines, and both count although the rect is only 10 high.
        Assert.Equal(2 * 24f, t.PreferredHeight, 2);

        t.LineSpacing = 1.5f;
        // Spacing scales only the step to a following line; the first keeps its 24, giving 60
        // rather than 72.
        Assert.Equal(24f + 1.5f * 24f, t.PreferredHeight, 2);
    }

    [Fact]
    public void A_scaled_canvas_draws_text_at_screen_size()
    {
        // The halved height gives a scale of 0.5, so size 20 is drawn at 10. The width rounds down
        // to 562, and a scale taken from it would give about 9.99 and fail at three decimals.
        _host.Backend.Height = 2436 / 2;
        _host.Backend.Width = 1125 / 2;
        Label("hi", new Vector2(400, 300));
        _host.Step();
        Assert.Equal(10f, _host.LastFrame.Texts().Single().FontSize, 3);
    }
}
