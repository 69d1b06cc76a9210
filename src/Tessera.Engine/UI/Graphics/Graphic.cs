using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its rect transform's rect; subclasses say what they draw
/// in <see cref="OnPopulateMesh"/> (called every frame it is drawn, in local design units). It is drawn only
/// under an enabled canvas, while active and enabled, with its <see cref="Color"/> times the alpha of the canvas
/// groups above it times its renderer colour (the cross-fades that controls drive). A graphic with
/// <see cref="RaycastTarget"/> on takes the pointer over its rect, whatever its alpha.
/// </summary>
public abstract class Graphic : Component
{
    internal override bool WantsFrameCalls => FrameCalls.Wanted(GetType());

    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private float _fadeStart, _fadeDuration;
    private bool _fadeUnscaled = true;

    private bool _clippedByTree;

    public Color Color { get; set; } = Color.White;

    /// <summary>The material it draws with (null: the plain shader); a circular-reveal material cuts a hole in it.</summary>
    public Material? Material { get; set; }

    /// <summary>The clip rect told by <see cref="SetClipRect"/> (screen pixels), or null when none.</summary>
    public Rect? ClipRect { get; private set; }

    /// <summary>The rect told by <see cref="Cull"/>: a graphic wholly outside it is neither drawn nor hit.</summary>
    public Rect? CullRect { get; private set; }

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The alpha the canvas groups above give this graphic (1 when there are none).</summary>
    public float InheritedAlpha => GroupState.Of(Transform).Alpha;

    /// <summary>The renderer colour now: a multiplier of <see cref="Color"/>, moved by the cross-fades.</summary>
    public Color RendererColor
    {
        get
        {
            if (_fadeDuration <= 0) return _fadeTo;
            var now = _fadeUnscaled ? Time.UnscaledTime : Time.GameTime;
            return Color.Lerp(_fadeFrom, _fadeTo, (now - _fadeStart) / _fadeDuration);
        }
    }

    /// <summary>Fades the renderer colour to <paramref name="target"/> (keeping the current alpha unless <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = RendererColor;
        if (!useAlpha) target = target with { A = current.A };
        StartFade(current, target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the renderer alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var current = RendererColor;
        StartFade(current, current with { A = alpha }, duration, ignoreTimeScale);
    }

    private void StartFade(Color from, Color to, float duration, bool unscaled)
    {
        _fadeFrom = from;
        _fadeTo = to;
        _fadeUnscaled = unscaled;
        _fadeStart = unscaled ? Time.UnscaledTime : Time.GameTime;
        _fadeDuration = duration > 0 && !float.IsNaN(duration) ? duration : 0;
    }

    /// <summary>
    /// Clips the graphic to <paramref name="clipRect"/> (screen pixels), or stops clipping it when not
    /// <paramref name="validRect"/>. A mask tells every graphic under it each frame; anything else may tell a
    /// graphic outside the mask's tree (a clip proxy).
    /// </summary>
    public virtual void SetClipRect(Rect clipRect, bool validRect) => ClipRect = validRect ? clipRect : null;

    /// <summary>Culls the graphic when it lies wholly outside <paramref name="clipRect"/>; not <paramref name="validRect"/> ends the culling.</summary>
    public virtual void Cull(Rect clipRect, bool validRect) => CullRect = validRect ? clipRect : null;

    /// <summary>What the frame's pass tells a graphic about the mask above it (null: none, which it hears once).</summary>
    internal void TellTreeClip(Rect? clip)
    {
        if (clip is { } c)
        {
            _clippedByTree = true;
            SetClipRect(c, true);
            Cull(c, true);
        }
        else if (_clippedByTree)
        {
            _clippedByTree = false;
            SetClipRect(default, false);
            Cull(default, false);
        }
    }

    /// <summary>The tint of the renderer on this object (its material colour), white without one.</summary>
    internal Color RendererTint
    {
        get
        {
            foreach (var c in GameObject.Components)
                if (c is Renderer r && r.IsActiveAndEnabled) return r.Tint;
            return Color.White;
        }
    }

    /// <summary>Makes the rect the graphic's natural size (a sprite's pixel size); nothing for plain graphics.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>What the graphic draws, in local space. The base draws its rect in its colour.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(Transform.Rect, Color);

    /// <summary>Whether a screen point hits this graphic: inside its rect and let through by every raycast filter above it.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!Transform.ContainsWorldPoint(screenPoint)) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is ICanvasRaycastFilter filter && c.IsActiveAndEnabled && !filter.IsRaycastLocationValid(screenPoint)) return false;
                if (c is Canvas { OverrideSorting: true, Enabled: true }) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    internal void BuildMesh(UIMesh mesh)
    {
        mesh.Clear();
        OnPopulateMesh(mesh);
        foreach (var c in GameObject.Components)
            if (c is IMeshModifier m && c.IsActiveAndEnabled) m.ModifyMesh(mesh);
    }
}

/// <summary>What the canvas groups above an object give it.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState None = new(1f, true, true);

    /// <summary>Combines a group met on the way down the tree with what came from above.</summary>
    public GroupState Apply(CanvasGroup g) => g.IgnoreParentGroups
        ? new GroupState(g.Alpha, g.Interactable, g.BlocksRaycasts)
        : new GroupState(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);

    /// <summary>The groups at and above a transform, walking up until a group ignores its parents.</summary>
    public static GroupState Of(Transform t)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var stop = false;
            foreach (var c in p.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return new GroupState(alpha, interactable, blocks);
    }
}
