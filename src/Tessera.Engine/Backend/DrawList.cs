using System.Numerics;

namespace Tessera.Engine;

public enum DrawKind { Quad, Text, PushClip, PopClip }

/// <summary>
/// One thing to draw, in screen pixels (origin bottom-left, y up). A quad has four corners
/// (bottom-left, top-left, top-right, bottom-right) and texture coordinates in 0..1 (origin bottom-left);
/// no texture means a solid colour. Text is drawn with its baseline box's bottom-left at
/// <see cref="Position"/>, rotated by <see cref="Rotation"/> degrees about it.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Rect Uv;
    /// <summary>
    /// Per-corner texture coordinates (P0..P3) for a quad whose texture mapping is not a rectangle (the pieces of
    /// a radial fill). When set it wins over <see cref="Uv"/>, which then holds their bounds.
    /// </summary>
    public QuadUv? CornerUv;
    public Color Color;
    public string? Text;
    public FontFace? Font;
    public float FontSize;
    public Vector2 Position;
    public float Rotation;
    /// <summary>The clip rectangle of <see cref="DrawKind.PushClip"/>.</summary>
    public Rect Clip;
    /// <summary>The object that emitted the item (for tests and the pointer raycaster).</summary>
    public object? Source;
    /// <summary>A quad drawn with the circular-reveal shader: nothing of it shows inside this circle.</summary>
    public RevealCircle? Reveal;
}

/// <summary>The hole of a circular-reveal quad, in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct RevealCircle(Vector2 Center, float Radius);

/// <summary>Texture coordinates of a quad's four corners: bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct QuadUv(Vector2 Bl, Vector2 Tl, Vector2 Tr, Vector2 Br)
{
    public Rect Bounds => Rect.MinMax(
        MathF.Min(MathF.Min(Bl.X, Tl.X), MathF.Min(Tr.X, Br.X)), MathF.Min(MathF.Min(Bl.Y, Tl.Y), MathF.Min(Tr.Y, Br.Y)),
        MathF.Max(MathF.Max(Bl.X, Tl.X), MathF.Max(Tr.X, Br.X)), MathF.Max(MathF.Max(Bl.Y, Tl.Y), MathF.Max(Tr.Y, Br.Y)));
}

/// <summary>The frame's drawing, in painter's order (first drawn first, later items on top).</summary>
public sealed class DrawList
{
    /// <summary>
    /// Room for the items of a busy frame from the start (the game screen draws some 300): an item is near
    /// 200 bytes, so the list growing in play would allocate tens of kilobytes in the frame that first draws more.
    /// </summary>
    public const int InitialCapacity = 1024;

    private readonly List<DrawItem> _items = new(InitialCapacity);
    private readonly List<DrawItem> _ahead = new();

    public IReadOnlyList<DrawItem> Items => _items;
    public int Count => _items.Count;

    /// <summary>
    /// Pictures and texts a screen about to open will draw (<see cref="UI.RenderAhead"/>): a backend may decode
    /// and upload them now so that screen's first frame does not wait for them. They are never drawn.
    /// </summary>
    public IReadOnlyList<DrawItem> Ahead => _ahead;

    public void Clear()
    {
        _items.Clear();
        _ahead.Clear();
    }

    internal void AddAhead(in DrawItem item) => _ahead.Add(item);

    public void Add(in DrawItem item) => _items.Add(item);

    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, Texture2D? texture = null, Rect? uv = null, object? source = null) =>
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Quad, P0 = bl, P1 = tl, P2 = tr, P3 = br, Color = color, Texture = texture,
            Uv = uv ?? new Rect(0, 0, 1, 1), Source = source,
        });

    public void AddRect(Rect r, Color color, Texture2D? texture = null, Rect? uv = null, object? source = null) =>
        AddQuad(r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), color, texture, uv, source);

    public void AddText(string text, FontFace font, float size, Vector2 position, Color color, float rotation = 0f, object? source = null) =>
        _items.Add(new DrawItem { Kind = DrawKind.Text, Text = text, Font = font, FontSize = size, Position = position, Color = color, Rotation = rotation, Source = source });

    public void PushClip(Rect clip) => _items.Add(new DrawItem { Kind = DrawKind.PushClip, Clip = clip });
    public void PopClip() => _items.Add(new DrawItem { Kind = DrawKind.PopClip });

    /// <summary>Makes this list hold what other holds (its room is kept).</summary>
    internal void CopyFrom(DrawList other)
    {
        _items.Clear();
        _items.AddRange(other._items);
        _ahead.Clear();
        _ahead.AddRange(other._ahead);
    }

    public DrawList Copy()
    {
        var c = new DrawList();
        c._items.AddRange(_items);
        c._ahead.AddRange(_ahead);
        return c;
    }
}
