/*
 * Turns a left press or drag into a number between two bounds, and that number back into anchor
 * positions for a fill and a handle. Pointer input goes from OnPointerDown or OnDrag to
 * UpdateDrag, which writes NormalizedValue; that leads through Value to the private Set, the one
 * place that stores _value. The setters for the bounds and rounding enter the same Set silently,
 * while those for the rects and direction only redraw. A press records _offset and later drags
 * subtract it, so OnPointerDown has to come before OnDrag.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked) shown by a fill rect
/// (stretched by its anchors, or a filled image's fill amount) and a handle rect, set by pressing or dragging
/// in the handle's (else the fill's) parent rect. Dragging starts with the first movement (no threshold); a
/// press on the handle keeps the grab offset so the handle does not jump.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;
    private SliderDirection _direction;
    /// <summary>
    /// Where the handle was grabbed, in the handle's local space; zero when the press landed
    /// elsewhere.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged { get; set; } = new();

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, false, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, false, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false, true); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds leave no span to divide by, so the fraction is then 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// The bounds are sorted first because MinValue may exceed MaxValue, and Math.Clamp throws when
    /// its minimum is the larger. NaN would pass through Math.Clamp, so it becomes the lower bound.
    /// Halves round to even: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private float Clamp(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// Force redraws even when the value stays the same, since new bounds move it on screen: 5 in
    /// 0..10 sits at 0.5, in 0..20 at 0.25. The value is stored before listeners run, so they read
    /// the new one.
    /// </summary>
    private void Set(float input, bool notify, bool force = false)
    {
        var v = Clamp(input);
        if (_value == v && !force) return;
        var changed = _value != v;
        _value = v;
        UpdateVisuals();
        if (notify && changed) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false, true);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            if (fill.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } img)
            {
                // The fill amount alone shows the value here, so the anchors span the whole
                // parent.
                img.FillAmount = n;
                fill.AnchorMin = Vector2.Zero;
                fill.AnchorMax = Vector2.One;
            }
            else
            {
                // At n = 0.3 the fill spans 0 to 0.3 along the axis, or 0.7 to 1 when reversed.
                Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
                if (Reversed) Set(ref aMin, axis, 1 - n);
                else Set(ref aMax, axis, n);
                fill.AnchorMin = aMin;
                fill.AnchorMax = aMax;
            }
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            var p = Reversed ? 1 - n : n;
            Set(ref aMin, axis, p);
            Set(ref aMax, axis, p);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }

        // Hides the class's own Set inside this method: it writes one component of an anchor.
        static void Set(ref Vector2 v, int axis, float value)
        {
            if (axis == 0) v.X = value; else v.Y = value;
        }
    }

    private RectTransform? ClickRect =>
        _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData e)
    {
        if (ClickRect is not { } area) return;
        var size = Axis == 0 ? area.Size.X : area.Size.Y;
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, out var local)) return;
        // Makes the point relative to the rect's lower corner instead of its pivot. With size 200,
        // a point at 60 and a grab offset of 10 give 0.25, or 0.75 when reversed.
        local -= area.Rect.Position;
        var along = (Axis == 0 ? local.X - _offset.X : local.Y - _offset.Y) / size;
        var v = Mathf.Clamp01(along);
        NormalizedValue = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returning before the base call keeps a refused press from selecting or pressing the
        // control.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handleRect is { IsDestroyed: false } h && h.ContainsWorldPoint(eventData.Position))
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.Position, out var local);
            _offset = local;
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each drag, so a slider made non-interactable while held stops following
        // the pointer.
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
