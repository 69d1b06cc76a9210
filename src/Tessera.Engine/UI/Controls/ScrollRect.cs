using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A scroll view: drags (and the wheel) move <see cref="Content"/> inside <see cref="Viewport"/> (this rect when
/// none is set) along the allowed axes. Past the edges the content stretches back elastically, stops
/// (clamped) or moves freely; released, it glides on with <see cref="Inertia"/>, slowing by
/// <see cref="DecelerationRate"/> per second. Movement runs in LateUpdate on unscaled time. The view does not
/// clip by itself: give the viewport a <see cref="RectMask2D"/> (or <see cref="Mask"/>).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds, _contentBounds;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    private bool _dragging, _scrolling;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Design units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content movement in design units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    protected RectTransform ViewRect => Viewport is { IsDestroyed: false } v ? v : Transform;

    protected override void OnDisable()
    {
        _dragging = _scrolling = false;
        Velocity = Vector2.Zero;
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // The wheel turned away from the user shows what lies above: the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                if (Movement == MovementType.Elastic && off != 0)
                {
                    var smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref position, axis, p);
                Set(ref velocity, axis, v);
            }
            Velocity = velocity;
            if (Movement == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The view's rect and the content's bounds, both in the view's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        var inv = view.WorldToLocal;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var size = new Vector2(x1 - x0, y1 - y0);
        var pos = new Vector2(x0, y0);
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0) { pos.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            var maxOffset = _viewBounds.XMax - max.X;
            var minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            var maxOffset = _viewBounds.YMax - max.Y;
            var minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>0..1 along each axis: 0 shows the content's left (bottom) end, 1 its right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(_contentBounds.Size, axis);
        var viewSize = Get(_viewBounds.Size, axis);
        var viewMin = Get(_viewBounds.Min, axis);
        var contentMin = Get(_contentBounds.Min, axis);
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        var hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        var contentMinTarget = Get(_viewBounds.Min, axis) - value * hidden;
        var move = contentMinTarget - Get(_contentBounds.Min, axis);
        // The move is in the view's space; the content's anchored position moves by the same amount when
        // the two are not scaled against each other, which is how scroll views are built.
        var position = Content.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + move);
        if (MathF.Abs(move) <= 0.01f) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
        var velocity = Velocity;
        Set(ref velocity, axis, 0);
        Velocity = velocity;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards the target, as the usual smooth-damp formula.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
