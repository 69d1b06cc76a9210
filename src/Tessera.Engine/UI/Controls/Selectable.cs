namespace Tessera.Engine.UI;

public enum SelectableTransition { None, ColorTint }

/// <summary>The tints of a control's target graphic in each state, multiplied by <see cref="ColorMultiplier"/>.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor, float ColorMultiplier, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.784f, 0.784f, 0.784f), new Color(0.784f, 0.784f, 0.784f, 0.5f), 1f, 0.1f);
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls. A control is interactable when its own flag is on and every canvas group above it
/// allows interaction; a control that is not interactable still blocks the pointer but does nothing. With the
/// colour-tint transition its target graphic (its own graphic unless set) is tinted for the state — normal,
/// highlighted (pointer over it), pressed (held while over it), disabled — fading over the block's duration on
/// unscaled time. A press selects the control. Event methods are public and virtual: derived controls extend
/// them and other components may forward events to them.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    internal override bool WantsFrameCalls => FrameCalls.Wanted(GetType());

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private SelectionState? _shown;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.CurrentSelectedGameObject is { } selected && selected.Components.Contains(this))
                EventSystem.SetSelectedGameObject(null);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic the transition tints: the one set, else the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } ? _targetGraphic : GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Own flag on and every canvas group above allowing interaction.</summary>
    public virtual bool IsInteractable() => _interactable && GroupState.Of(Transform).Interactable;

    public bool IsActive() => IsActiveAndEnabled;

    public SelectionState CurrentSelectionState => ComputeState(IsInteractable());

    private SelectionState ComputeState(bool interactable)
    {
        if (!interactable) return SelectionState.Disabled;
        if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
        if (IsPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Called by the frame's pass with what the canvas groups allow, so the tint follows group changes too.</summary>
    internal void RefreshState(bool groupsInteractable) => ShowState(ComputeState(_interactable && groupsInteractable), false);

    protected void UpdateSelectionState(bool instant = false) => ShowState(CurrentSelectionState, instant);

    private void ShowState(SelectionState state, bool instant)
    {
        if (_shown == state && !instant) return;
        var first = _shown is null;
        _shown = state;
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } g) return;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        };
        tint = new Color(tint.R * c.ColorMultiplier, tint.G * c.ColorMultiplier, tint.B * c.ColorMultiplier, tint.A * c.ColorMultiplier);
        g.CrossFadeColor(tint, instant || first ? 0f : c.FadeDuration, true, true);
    }

    protected override void OnEnable() => UpdateSelectionState(instant: true);

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = HasSelection = false;
        _shown = null;
        if (Transition == SelectableTransition.ColorTint && TargetGraphic is { } g) g.CrossFadeColor(Color.White, 0f, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) EventSystem.SetSelectedGameObject(GameObject);
        IsPointerDown = true;
        UpdateSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        UpdateSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        UpdateSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        UpdateSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;

    /// <summary>Makes this control the selected one.</summary>
    public virtual void Select()
    {
        if (IsActiveAndEnabled) EventSystem.SetSelectedGameObject(GameObject);
    }
}
