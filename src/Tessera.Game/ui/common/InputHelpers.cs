using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>The callback types of <see cref="CustomEventListener"/>.</summary>
public static class VoidDelegate
{
    public delegate void WithGo(GameObject go);

    public delegate void WithPointerEvent(PointerEventData eventData);
}

/// <summary>
/// Turns every pointer event of its element into a plain callback, and adds a long press: held for more than
/// 1 s of real time, <see cref="onLongPress"/> runs once for that press.
/// </summary>
public class CustomEventListener : EventTrigger
{
    public const float LongPressSeconds = 1f;

    public VoidDelegate.WithGo? onClick;
    public VoidDelegate.WithGo? onDown;
    public VoidDelegate.WithGo? onEnter;
    public VoidDelegate.WithGo? onExit;
    public VoidDelegate.WithGo? onUp;
    public VoidDelegate.WithGo? onSelect;
    public VoidDelegate.WithGo? onUpdateSelect;
    public VoidDelegate.WithGo? onSubmit;
    public VoidDelegate.WithGo? onScroll;
    public VoidDelegate.WithGo? onLongPress;
    public VoidDelegate.WithPointerEvent? onBeginDrag;
    public VoidDelegate.WithPointerEvent? onDrag;
    public VoidDelegate.WithPointerEvent? onEndDrag;

    /// <summary>No press in progress.</summary>
    public bool isUp = true;

    /// <summary>Real time of the press start.</summary>
    public float time;

    public static CustomEventListener Get(GameObject go) => go.GetComponent<CustomEventListener>() ?? go.AddComponent<CustomEventListener>();

    public override void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(GameObject);

    public override void OnPointerDown(PointerEventData eventData)
    {
        onDown?.Invoke(GameObject);
        if (isUp) time = Time.RealtimeSinceStartup;
        isUp = false;
    }

    public override void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(GameObject);

    public override void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(GameObject);

    public override void OnPointerUp(PointerEventData eventData)
    {
        onUp?.Invoke(GameObject);
        time = 0;
        isUp = true;
    }

    public override void OnSelect(BaseEventData eventData) => onSelect?.Invoke(GameObject);

    public override void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(GameObject);

    public override void OnSubmit(BaseEventData eventData) => onSubmit?.Invoke(GameObject);

    public override void OnScroll(PointerEventData eventData) => onScroll?.Invoke(GameObject);

    public override void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    public override void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public override void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);

    protected override void Update()
    {
        if (isUp || onLongPress == null) return;
        if (Time.RealtimeSinceStartup - time <= LongPressSeconds) return;
        onLongPress(GameObject);
        isUp = true;
    }
}

/// <summary>
/// The touch filter of a full-screen guide overlay: it catches touches everywhere except over its target, so
/// a tap on the highlighted control falls through to it. Without a target it catches every touch.
/// </summary>
public class GuidanceEventPenetrate : Component, ICanvasRaycastFilter
{
    public RectTransform? mTagrget;

    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        mTagrget == null || !RectTransformUtility.RectangleContainsScreenPoint(mTagrget, screenPoint);
}

/// <summary>
/// Passes the clipping a scroll area gives it on to graphics that are not under the area's mask (effects on
/// rows drawn by their own renderers or canvases). It draws nothing and takes no touches.
/// </summary>
public class ClipProxy : Graphic
{
    public Graphic[] _manualMaskables = Array.Empty<Graphic>();
    public List<Graphic> _maskableList = new();
    private UIEvent<(Rect Rect, bool Valid)> _onCull = new();
    private UIEvent<(Rect Rect, bool Valid)> _onSetClipRect = new();

    public ClipProxy() => RaycastTarget = false;

    public UIEvent<(Rect Rect, bool Valid)> onCull
    {
        get => _onCull;
        set => _onCull = value ?? new();
    }

    public UIEvent<(Rect Rect, bool Valid)> onSetClipRect
    {
        get => _onSetClipRect;
        set => _onSetClipRect = value ?? new();
    }

    protected override void Awake()
    {
        _maskableList = _manualMaskables.Length > 0
            ? new List<Graphic>(_manualMaskables)
            : new List<Graphic>(GetComponentsInChildren<Graphic>(includeInactive: true));
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
    }

    public override void Cull(Rect clipRect, bool validRect)
    {
        base.Cull(clipRect, validRect);
        foreach (var g in _maskableList)
            if (g != null && !ReferenceEquals(g, this)) g.Cull(clipRect, validRect);
        _onCull.Invoke((clipRect, validRect));
    }

    public override void SetClipRect(Rect clipRect, bool validRect)
    {
        base.SetClipRect(clipRect, validRect);
        foreach (var g in _maskableList)
            if (g != null && !ReferenceEquals(g, this)) g.SetClipRect(clipRect, validRect);
        _onSetClipRect.Invoke((clipRect, validRect));
    }
}
