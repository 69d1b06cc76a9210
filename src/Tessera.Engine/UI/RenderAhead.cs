using System.Numerics;
using Tessera.Engine.Animation;

namespace Tessera.Engine.UI;

/// <summary>
/// What a screen that is about to open will draw, handed to the backend ahead of time: its pictures are
/// decoded and uploaded, the characters of its texts added to the font atlases and its skeleton files read
/// in the frames before it shows, so its first frame does not wait for them. Nothing given here is drawn:
/// the items reach the backend in <see cref="DrawList.Ahead"/> of the next frame, beside what it draws.
/// </summary>
public static class RenderAhead
{
    private static readonly List<DrawItem> Pending = new();
    private static readonly UIMesh Mesh = new();

    static RenderAhead() => EngineRuntime.OnReset(Pending.Clear);

    /// <summary>Items waiting for the next frame's draw list.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>A picture the next screen shows, at a size not known yet (the backend keeps all its detail).</summary>
    public static void Texture(Texture2D? texture)
    {
        if (texture is null) return;
        for (var i = 0; i < Pending.Count; i++)
        {
            if (!ReferenceEquals(Pending[i].Texture, texture)) continue;
            if (Sized(Pending[i])) Pending[i] = Unsized(texture);
            return;
        }
        Pending.Add(Unsized(texture));
    }

    // A quad of a graphic, moved to screen pixels by its world matrix when it has one. Of a picture's quads
    // one of each size is kept: the backend keeps the detail the finest of them reads.
    private static void Quad(in DrawItem local, Matrix3x2? world)
    {
        if (local.Texture is null) return;
        if (world is not { } m)
        {
            Texture(local.Texture);
            return;
        }
        var placed = new DrawItem
        {
            Kind = DrawKind.Quad, Texture = local.Texture, Color = Color.White, Uv = local.Uv, CornerUv = local.CornerUv,
            P0 = Vector2.Transform(local.P0, m), P1 = Vector2.Transform(local.P1, m),
            P2 = Vector2.Transform(local.P2, m), P3 = Vector2.Transform(local.P3, m),
        };
        foreach (var p in Pending)
            if (ReferenceEquals(p.Texture, placed.Texture) && (!Sized(p) || SameScale(p, placed))) return;
        Pending.Add(placed);
    }

    private static DrawItem Unsized(Texture2D texture) => new() { Kind = DrawKind.Quad, Texture = texture, Color = Color.White };

    // A picture handed without a size has all its corners at the origin.
    private static bool Sized(in DrawItem q) => q.P0 != q.P2 || q.P1 != q.P3;

    // The same edges on the screen and in the picture (moved, not scaled or turned): it samples alike.
    private static bool SameScale(in DrawItem a, in DrawItem b) =>
        a.CornerUv is null && b.CornerUv is null && a.Uv.Size == b.Uv.Size
        && a.P1 - a.P0 == b.P1 - b.P0 && a.P3 - a.P0 == b.P3 - b.P0 && a.P2 - a.P1 == b.P2 - b.P1 && a.P2 - a.P3 == b.P2 - b.P3;

    /// <summary>
    /// Everything the graphics below <paramref name="root"/> (active or not, awake or not) would draw as they
    /// are set now; skeleton files they name are read on a worker thread. No component wakes. The outermost
    /// canvases in the tree are placed on the screen as a frame places a root canvas, so a picture under one
    /// is handed with the screen quad it would be drawn in (the backend can then leave out the detail that
    /// size never reads); a picture outside any canvas is handed without a size.
    /// </summary>
    public static void Tree(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
            if (canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null) UiFrame.DriveRootRect(canvas);
        var skeletons = new List<SkeletonDataAsset>();
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g is SkeletonGraphic { SkeletonDataAsset: { } asset })
            {
                skeletons.Add(asset);
                continue;
            }
            try { g.BuildMesh(Mesh); }
            catch (Exception) { continue; } // drawn for real, a faulty graphic is reported then
            Matrix3x2? world = g.GetComponentInParent<Canvas>() is null ? null : g.Transform.LocalToWorld;
            foreach (var item in Mesh.Items)
            {
                if (item.Kind == DrawKind.Quad) Quad(item, world);
                else if (item.Kind == DrawKind.Text && !string.IsNullOrEmpty(item.Text))
                    Pending.Add(new DrawItem { Kind = DrawKind.Text, Text = item.Text, Font = item.Font, FontSize = item.FontSize, Color = Color.White });
            }
        }
        Mesh.Clear();
        if (skeletons.Count > 0)
            ThreadPool.UnsafeQueueUserWorkItem(static list =>
            {
                // Loaded into the shared cache; a file that cannot be read is reported there, once.
                foreach (var asset in list) asset.GetSkeletonData();
            }, skeletons, preferLocal: false);
    }

    /// <summary>
    /// Runs <paramref name="build"/> (a template's builder) under a holder that stays inactive, so none of the
    /// built components wakes, takes a press or draws; hands what the tree will draw to <see cref="Tree"/> and
    /// destroys it at once. Whatever the builder throws is the caller's.
    /// </summary>
    public static void Build(Func<Transform, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var holder = new GameObject("(built ahead)");
        holder.SetActive(false);
        try { Tree(build(holder.Transform)); }
        finally { EngineObject.DestroyImmediate(holder); }
    }

    /// <summary>Hands what is waiting to this frame's draw list.</summary>
    internal static void MoveInto(DrawList list)
    {
        if (Pending.Count == 0) return;
        foreach (var item in Pending) list.AddAhead(item);
        Pending.Clear();
    }
}
