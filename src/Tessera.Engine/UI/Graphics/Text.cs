using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A text label. Laid out in its rect with the backend's text measurer (<see cref="Measurer"/>): wrapped at
/// the rect's width or overflowing it, lines that do not fit dropped or overflowing, aligned in one of nine
/// positions, lines <see cref="LineSpacing"/> apart, "\n" breaking lines. With <see cref="SupportRichText"/>
/// it reads <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name, <c>&lt;size=N&gt;</c> (or N%), <c>&lt;br&gt;</c>, ignores
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>, and draws <c>&lt;sprite name="x"&gt;</c> as a quad one font size tall,
/// found through <see cref="SpriteLookup"/> (else <see cref="DefaultSpriteLookup"/>). Unknown tags are shown as
/// written. Best fit picks the largest whole size between the minimum and maximum at which the text fits.
/// Each run of one style is drawn as one text item whose line box bottom-left is the item's position.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private TextLayout.Result? _layout, _preferredWidth, _preferredHeight;
    private TextLayout.Settings _layoutKey, _preferredWidthKey, _preferredHeightKey;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The measurer of the running backend (set by the frame loop); an approximate one before that.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Where sprite tags are looked up when a label has no <see cref="SpriteLookup"/> of its own.</summary>
    public static Func<string, Sprite?>? DefaultSpriteLookup { get; set; }

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public FontFace Font { get; set; } = FontFace.Default;
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText { get; set; } = true;
    public bool ResizeTextForBestFit { get; set; }
    public float ResizeTextMinSize { get; set; } = 10;
    public float ResizeTextMaxSize { get; set; } = 40;

    public Func<string, Sprite?>? SpriteLookup { get; set; }

    /// <summary>The font size the label is drawn at (the best-fit result when best fit is on).</summary>
    public float UsedFontSize => Layout().UsedSize;

    /// <summary>Lines shown now.</summary>
    public int LineCount => Layout().Lines.Count;

    /// <summary>The text of each line shown now, tags removed.</summary>
    public IEnumerable<string> Lines => Layout().Lines.Select(l => l.Plain);

    /// <summary>How the text sits in its box as drawn now: whether a word is broken, lines are left out, or the lines overrun the box.</summary>
    public TextFit Fit
    {
        get
        {
            var layout = Layout();
            var size = Transform.Size;
            return new TextFit(layout.SplitWord, layout.DroppedLines, layout.Width, layout.Height, size.X, size.Y);
        }
    }

    private TextLayout.Settings Settings(float width, float height, HorizontalWrapMode h, VerticalWrapMode v, bool bestFit) =>
        new(_value, Font ?? FontFace.Default, FontSize, width, height, h, v, LineSpacing, Alignment,
            SupportRichText, bestFit, ResizeTextMinSize, ResizeTextMaxSize, SpriteLookup, Measurer);

    internal TextLayout.Result Layout()
    {
        var size = Transform.Size;
        var key = Settings(size.X, size.Y, HorizontalOverflow, VerticalOverflow, ResizeTextForBestFit);
        if (_layout is null || !_layoutKey.Equals(key))
        {
            _layout = TextLayout.Layout(key);
            _layoutKey = key;
        }
        return _layout;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0) return;
        var r = Transform.Rect;
        var font = Font ?? FontFace.Default;
        var top = r.YMax + TextLayout.BlockTop(layout, r.Height, Alignment);
        foreach (var line in layout.Lines)
        {
            var bottom = top + line.Bottom;
            foreach (var p in line.Pieces)
            {
                var x = r.XMin + line.X + p.X;
                var color = p.Color is { } c ? c with { A = c.A * Color.A } : Color;
                if (p.Sprite is { } sprite)
                {
                    var boxHeight = Measurer.LineHeight(font, p.Size);
                    var y = bottom + (boxHeight - p.Size) / 2;
                    var tint = p.Color is null ? Color.White with { A = Color.A } : color;
                    mesh.AddRect(new Rect(x, y, p.Width, p.Size), tint, sprite.Texture, Image.OuterUv(sprite));
                }
                else if (p.Text.Length > 0)
                {
                    mesh.AddText(p.Text, font, p.Size, new Vector2(x, bottom), color);
                }
            }
        }
    }

    /// <summary>Local position (bottom of the line box) and line height of the caret before visible character <paramref name="index"/>.</summary>
    internal (Vector2 Position, float Height) CaretAt(int index)
    {
        var layout = Layout();
        var r = Transform.Rect;
        var font = Font ?? FontFace.Default;
        if (layout.Lines.Count == 0)
        {
            var h = Measurer.LineHeight(font, FontSize);
            var empty = new TextLayout.Result { Height = h };
            var t0 = r.YMax + TextLayout.BlockTop(empty, r.Height, Alignment);
            var col = (int)Alignment % 3;
            var x0 = col == 0 ? r.XMin : col == 1 ? r.Center.X : r.XMax;
            return (new Vector2(x0, t0 - h), h);
        }
        var top = r.YMax + TextLayout.BlockTop(layout, r.Height, Alignment);
        var line = layout.Lines[^1];
        foreach (var l in layout.Lines)
            if (index <= l.PlainStart + l.PlainLength) { line = l; break; }
        var within = Math.Clamp(index - line.PlainStart, 0, line.Plain.Length);
        var size = line.Pieces.Count > 0 ? line.Pieces[0].Size : layout.UsedSize;
        var x = r.XMin + line.X + Measurer.MeasureWidth(font, line.Plain[..within], size);
        return (new Vector2(x, top + line.Bottom), line.Height);
    }

    /// <summary>The visible-character index nearest a local point (for placing a caret by a click).</summary>
    internal int IndexAt(Vector2 local)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0) return 0;
        var r = Transform.Rect;
        var font = Font ?? FontFace.Default;
        var top = r.YMax + TextLayout.BlockTop(layout, r.Height, Alignment);
        var line = layout.Lines[^1];
        foreach (var l in layout.Lines)
            if (local.Y >= top + l.Bottom) { line = l; break; }
        var size = line.Pieces.Count > 0 ? line.Pieces[0].Size : layout.UsedSize;
        var x = local.X - (r.XMin + line.X);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= line.Plain.Length; i++)
        {
            var d = MathF.Abs(Measurer.MeasureWidth(font, line.Plain[..i], size) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return line.PlainStart + best;
    }

    // Layout: the preferred width is the widest line unwrapped; the preferred height is the height at the current width.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public float PreferredWidth
    {
        get
        {
            var key = Settings(0, float.PositiveInfinity, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, false);
            if (_preferredWidth is null || !_preferredWidthKey.Equals(key))
            {
                _preferredWidth = TextLayout.Layout(key);
                _preferredWidthKey = key;
            }
            return _preferredWidth.Width;
        }
    }

    public float PreferredHeight
    {
        get
        {
            var key = Settings(Transform.Size.X, float.PositiveInfinity, HorizontalOverflow, VerticalWrapMode.Overflow, false);
            if (_preferredHeight is null || !_preferredHeightKey.Equals(key))
            {
                _preferredHeight = TextLayout.Layout(key);
                _preferredHeightKey = key;
            }
            return _preferredHeight.Height;
        }
    }
}

/// <summary>
/// A label's text against its box: <see cref="WordSplit"/> when a word wider than the box was broken between
/// characters, <see cref="LinesDropped"/> when lines that did not fit were left out, and the size of the laid-out
/// lines beside the box's.
/// </summary>
public readonly record struct TextFit(bool WordSplit, bool LinesDropped, float Width, float Height, float BoxWidth, float BoxHeight)
{
    /// <summary>The widest line is wider than the box, or the lines are taller than it (by more than half a unit).</summary>
    public bool Overflows => Width > BoxWidth + 0.5f || Height > BoxHeight + 0.5f;

    /// <summary>The text shows whole, unbroken words, inside its box.</summary>
    public bool Clean => !WordSplit && !LinesDropped && !Overflows;
}
