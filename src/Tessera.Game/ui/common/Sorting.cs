using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>Gives the renderer on its object a fixed sorting order.</summary>
public class SortOrder : Component
{
    public int MyOrder;

    protected override void Start() => Apply();

    public void Apply()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.SortingOrder = MyOrder;
    }
}

namespace WorkSpace
{
    /// <summary>Gives the mesh renderer on its object the order <see cref="Layer"/> when created.</summary>
    public class SortingLayerSet : Component
    {
        public int Layer;
        public MeshRenderer? m_Renderer;

        protected override void Awake()
        {
            m_Renderer = GetComponent<MeshRenderer>();
            if (m_Renderer != null) m_Renderer.SortingOrder = Layer;
        }
    }
}

public enum RenderSortType
{
    Normal = 1,
    Spine = 2,
    Renderer = 3,
    UIEffectDepth = 4,
}

/// <summary>
/// Keeps the sorting group on its object a fixed offset above another object's order: a screen's canvas, a
/// renderer (a skeleton's or any other), or the last order a <see cref="global::UIEffectDepth"/> handed out.
/// Resolved on its first frame and followed every frame after.
/// </summary>
public class RenderSortComponent : Component
{
    public RenderSortType targetRenderType = RenderSortType.Normal;
    public RenderSortType ownRenderType = RenderSortType.Normal;
    public GameObject? target;
    public Renderer? targetRenderer;
    public Canvas? targetCanvas;
    public UIEffectDepth? targetUIEffectDepth;
    public int offset;
    public SortingGroup? m_sortingGroup;

    private bool _findTarget;

    protected override void Start() => FindTarget();

    /// <summary>
    /// Forgets what it followed: it looks for it again before its next update, as a new one does at its start
    /// (an effect used again, under a screen of its own).
    /// </summary>
    public void ForgetTarget()
    {
        targetRenderer = null;
        targetCanvas = null;
        targetUIEffectDepth = null;
        m_sortingGroup = null;
        _findTarget = true;
    }

    private void FindTarget()
    {
        _findTarget = false;
        if (target != null)
        {
            switch (targetRenderType)
            {
                case RenderSortType.Spine:
                case RenderSortType.Renderer:
                    targetRenderer = target.GetComponent<Renderer>();
                    break;
                case RenderSortType.Normal:
                    targetCanvas = target.GetComponentInParent<Canvas>();
                    break;
                case RenderSortType.UIEffectDepth:
                    targetUIEffectDepth = target.GetComponent<UIEffectDepth>();
                    break;
            }
        }
        m_sortingGroup = GetComponent<SortingGroup>() ?? GameObject.AddComponent<SortingGroup>();
    }

    public void SetSortingOrder(Canvas canvas, int offset)
    {
        targetCanvas = canvas;
        this.offset = offset;
    }

    public void SetSortingOrder(MeshRenderer renderer, int offset)
    {
        targetRenderer = renderer;
        this.offset = offset;
    }

    protected override void Update()
    {
        if (_findTarget) FindTarget();
        if (m_sortingGroup == null) return;
        if (targetCanvas != null) Follow(targetCanvas.SortingOrder);
        if (targetRenderer != null) Follow(targetRenderer.SortingOrder);
        if (targetUIEffectDepth != null) Follow(targetUIEffectDepth.tempOrder);
    }

    private void Follow(int order)
    {
        if (m_sortingGroup!.SortingOrder != order + offset) m_sortingGroup.SortingOrder = order + offset;
    }
}

/// <summary>Marks a node of a <see cref="UIEffectDepth"/> subtree: its branch is not numbered further (nor itself, by default).</summary>
public class IgnoreDepth : Component
{
    public bool isIgnoreThis = true;
}

/// <summary>
/// Numbers the renderers, sorting groups (and, in image mode, images through their own canvases) of a subtree
/// with increasing sorting orders from <see cref="order"/>, depth first in sibling order, or all with
/// <see cref="order"/> when <see cref="same"/>. What it finds on a node is cached on the first walk.
/// </summary>
public class UIEffectDepth : Component
{
    public enum DepthMode
    {
        Image = 0,
        SpriteRenderer = 1,
    }

    public sealed record DepthCache(IgnoreDepth? Ignore, Renderer? Renderer, SortingGroup? Group);

    public int order;
    public DepthMode mode = DepthMode.SpriteRenderer;
    public bool same;
    public int tempOrder;
    public int currentOrder;
    public Dictionary<Transform, DepthCache> depthCaches = new();

    public void SetDepth()
    {
        if (order != currentOrder) SetDepthForce();
    }

    public void SetDepthForce()
    {
        tempOrder = order;
        currentOrder = order;
        Walk(Transform);
    }

    public void ClearCaches()
    {
        depthCaches.Clear();
        currentOrder = 0;
    }

    public int GetFinalOrder() => tempOrder;

    /// <summary>Parent steps from <paramref name="node"/> up to this component's object (1 for a direct child); -1 outside the subtree.</summary>
    public int GetNodeLevel(Transform node)
    {
        var level = 0;
        for (var t = node; t != null; t = t.Parent, level++)
            if (ReferenceEquals(t, Transform)) return level;
        return -1;
    }

    private int Next() => same ? order : ++tempOrder;

    private void Walk(Transform parent)
    {
        foreach (var child in parent.Children.ToArray())
        {
            var cached = depthCaches.TryGetValue(child, out var parts);
            var ignore = cached ? parts!.Ignore : child.GetComponent<IgnoreDepth>();
            if (ignore == null || !ignore.isIgnoreThis)
            {
                var renderer = cached ? parts!.Renderer : child.GetComponent<Renderer>();
                if (renderer != null) renderer.SortingOrder = Next();
                if (mode == DepthMode.Image && child.GetComponent<Image>() != null)
                {
                    var canvas = child.GetComponent<Canvas>() ?? AddOwnCanvas(child);
                    canvas.OverrideSorting = true;
                    canvas.SortingOrder = Next();
                }
                var group = cached ? parts!.Group : child.GetComponent<SortingGroup>();
                if (group != null) group.SortingOrder = Next();
                if (!cached) depthCaches[child] = new DepthCache(ignore, renderer, group);
            }
            if (ignore == null) Walk(child);
        }
    }

    // The image's own canvas sorts in the layer of the canvas it was drawn in, so it stays among the screens.
    private static Canvas AddOwnCanvas(Transform node)
    {
        var layer = node.GetComponentInParent<Canvas>()?.EffectiveSorting.Layer;
        var canvas = node.GameObject.AddComponent<Canvas>();
        if (layer != null) canvas.SortingLayerName = layer;
        return canvas;
    }
}
