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

    /// <summary>A picture the next screen shows.</summary>
    public static void Texture(Texture2D? texture)
    {
        if (texture is null) return;
        foreach (var p in Pending)
            if (ReferenceEquals(p.Texture, texture)) return;
        Pending.Add(new DrawItem { Kind = DrawKind.Quad, Texture = texture, Color = Color.White });
    }

    /// <summary>
    /// Everything the graphics below <paramref name="root"/> (active or not, awake or not) would draw as they
    /// are set now; skeleton files they name are read on a worker thread. The objects themselves are left as
    /// they are: no component wakes, nothing is laid out.
    /// </summary>
    public static void Tree(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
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
            foreach (var item in Mesh.Items)
            {
                if (item.Kind == DrawKind.Quad) Texture(item.Texture);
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
