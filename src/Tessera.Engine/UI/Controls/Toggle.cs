namespace Tessera.Engine.UI;

public enum ToggleTransition { None, Fade }

/// <summary>
/// An on/off control: a click flips it (while interactable), its <see cref="Graphic"/> (the check mark) shows
/// when on, and <see cref="OnValueChanged"/> hears every change. In a <see cref="ToggleGroup"/> turning one on
/// turns the others off, and the last one cannot be turned off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    private Graphic? _graphic;

    /// <summary>The check mark; set after the toggle was enabled, it takes the toggle's state at once.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            PlayEffect(true);
        }
    }

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    public UIEvent<bool> OnValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var before = _isOn;
        _isOn = value;
        if (_group is { } g && g.IsActiveAndEnabled && IsActive())
        {
            if (_isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                _isOn = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        // A toggle its group keeps on has not changed: no event.
        if (notify && _isOn != before) OnValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant) =>
        Graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    internal override bool WantsFrameCalls => false;

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }
}
