using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// Walks every canvas in sorting order and emits what its graphics draw, moved from local design units to
/// screen pixels, coloured by their canvas groups and renderer colour. Clipping is flat: each
/// <see cref="DrawKind.PushClip"/> carries the full (already intersected) clip rect and is closed by a
/// <see cref="DrawKind.PopClip"/> before the next one opens; quads wholly outside their clip are left out.
/// </summary>
internal static partial class CanvasRenderer
{
    private static readonly UIMesh Mesh = new();
    private static readonly HashSet<Graphic> Failed = new();

    internal static void BuildDrawList(World world, DrawList list)
    {
        var entries = UiFrame.Prepare(world);
        Rect? open = null;
        foreach (var e in entries)
        {
            if (!e.Drawn || e.Alpha <= 0) continue;
            if (e.Clip is { } c0 && (c0.Width <= 0 || c0.Height <= 0)) continue;
            var g = e.Graphic;
            try { g.BuildMesh(Mesh); }
            catch (Exception ex)
            {
                if (Failed.Add(g)) Log.Exception(ex, $"drawing {g}");
                continue;
            }
            if (Mesh.Count == 0) continue;
            if (open != e.Clip)
            {
                if (open is not null) list.PopClip();
                if (e.Clip is { } c) list.PushClip(c);
                open = e.Clip;
            }
            Emit(list, g, e.World, e.Alpha, e.Clip);
        }
        if (open is not null) list.PopClip();
    }

    private static void Emit(DrawList list, Graphic g, Matrix3x2 m, float alpha, Rect? clip)
    {
        var tint = g.RendererColor * g.RendererTint;
        var yAxis = new Vector2(m.M21, m.M22);
        var scale = yAxis.Length();
        var rotation = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var reveal = RevealOf(g.Material, m, scale);
        foreach (var local in Mesh.Items)
        {
            var item = local;
            var color = item.Color * tint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0) continue;
            item.Color = color;
            item.Source = g;
            if (item.Kind == DrawKind.Quad)
            {
                item.P0 = Vector2.Transform(item.P0, m);
                item.P1 = Vector2.Transform(item.P1, m);
                item.P2 = Vector2.Transform(item.P2, m);
                item.P3 = Vector2.Transform(item.P3, m);
                if (clip is { } c && !c.Overlaps(Bounds(item))) continue;
                item.Reveal = reveal;
            }
            else if (item.Kind == DrawKind.Text)
            {
                item.Position = Vector2.Transform(item.Position, m);
                item.FontSize *= scale;
                item.Rotation += rotation;
            }
            list.Add(item);
        }
    }

    /// <summary>The hole a circular-reveal material cuts, moved from the graphic's local units to screen pixels.</summary>
    private static RevealCircle? RevealOf(Material? material, Matrix3x2 m, float scale)
    {
        if (material is null || material.Shader != Material.CircularRevealShader) return null;
        var center = material.GetVector(Material.CenterProperty);
        var radius = material.GetFloat(Material.SliderProperty);
        if (!float.IsFinite(radius)) radius = 0;
        return new RevealCircle(Vector2.Transform(new Vector2(center.X, center.Y), m), MathF.Max(0, radius) * scale);
    }

    private static Rect Bounds(in DrawItem q) => Rect.MinMax(
        MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)),
        MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)), MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));

    internal static void Reset() => Failed.Clear();
}
