using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// What one graphic draws, in its rect transform's local space (origin at the pivot, design units): quads and
/// text runs, in painter's order. The canvas renderer moves it to the screen and applies alpha and clipping;
/// mesh effects (<see cref="Shadow"/>, <see cref="Outline"/>) edit it in between.
/// </summary>
public sealed class UIMesh
{
    public List<DrawItem> Items { get; } = new();

    public int Count => Items.Count;

    public void Clear() => Items.Clear();

    /// <summary>A quad with corners bottom-left, top-left, top-right, bottom-right and a rectangular texture mapping.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, Texture2D? texture = null, Rect? uv = null) =>
        Items.Add(new DrawItem
        {
            Kind = DrawKind.Quad, P0 = bl, P1 = tl, P2 = tr, P3 = br, Color = color, Texture = texture,
            Uv = uv ?? new Rect(0, 0, 1, 1),
        });

    /// <summary>A quad with its own texture coordinate at each corner.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, QuadUv uv, Color color, Texture2D? texture) =>
        Items.Add(new DrawItem
        {
            Kind = DrawKind.Quad, P0 = bl, P1 = tl, P2 = tr, P3 = br, Color = color, Texture = texture,
            Uv = uv.Bounds, CornerUv = uv,
        });

    public void AddRect(Rect r, Color color, Texture2D? texture = null, Rect? uv = null) =>
        AddQuad(r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), color, texture, uv);

    /// <summary>A run of text whose line box (of the measurer's line height) has its bottom-left at <paramref name="position"/>.</summary>
    public void AddText(string text, FontFace font, float size, Vector2 position, Color color) =>
        Items.Add(new DrawItem { Kind = DrawKind.Text, Text = text, Font = font, FontSize = size, Position = position, Color = color });
}

/// <summary>A component that edits the mesh of the graphic on its object before it is drawn.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
