/*
 * Edits one line of text through two routes: SetText replaces and filters the whole string, while
 * Insert and Apply change it at the caret. Both routes store to _text, refresh the label and then
 * raise OnValueChanged, so listeners find the new text already in place. An edit opens in
 * ActivateInputField, reached by selection, a press or code, and closes in DeactivateInputField;
 * OnUpdateSelected does its key handling only in between. The caret index stays within 0 to the
 * text length, and the nested graphic reads it to draw the bar.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A one-line text entry. A press focuses it (and places the caret by the press); while focused it takes the
/// typed text and Backspace, Delete, Left, Right, Home and End from <see cref="Input"/> (held keys repeat after
/// half a second), in the pointer phase. Enter raises <see cref="OnSubmit"/> and ends the edit; Escape puts
/// back the text it had when focused and ends the edit; a press elsewhere ends it too. Ending an edit raises
/// <see cref="OnEndEdit"/>. Characters beyond <see cref="CharacterLimit"/> or not allowed by
/// <see cref="ContentType"/> are refused, also when the text is set from code. The text is shown in
/// <see cref="TextComponent"/> (masked for passwords, rich text off), the placeholder while it is empty, and a
/// blinking caret while focused.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler
{
    public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private string _text = "";
    /// <summary>
    /// Taken when an edit starts; Escape restores it.
    /// </summary>
    private string _original = "";
    private int _caret;
    private float _blinkStart;
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private CaretGraphic? _caretGraphic;
    /// <summary>
    /// The one key that can repeat, namely the last editing key seen going down; Key.None when
    /// nothing is repeating.
    /// </summary>
    private Key _repeatKey;
    private float _repeatAt;

    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            // Stored before SetText runs, because the filter reads it. Lowering the limit from 5
            // to 3 turns "abcde" into "abc" and raises OnValueChanged.
            _characterLimit = Math.Max(0, value);
            SetText(_text, true);
        }
    }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f);
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public UIEvent<string> OnValueChanged { get; set; } = new();
    public UIEvent<string> OnEndEdit { get; set; } = new();
    public UIEvent<string> OnSubmit { get; set; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Clamping lets callers step blindly: Left at 0 stays at 0, and Right at the end stays
            // at the end. It uses the current length, so _text must be updated first.
            _caret = Math.Clamp(value, 0, _text.Length);
            // Restarts the blink in its visible half, so the caret shows right after each move.
            _blinkStart = Time.UnscaledTime;
        }
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = new System.Text.StringBuilder();
        foreach (var ch in value ?? "")
        {
            // Counts only accepted characters, so refused ones do not use up the limit.
            if (_characterLimit > 0 && filtered.Length >= _characterLimit) break;
            if (IsValid(filtered.ToString(), filtered.Length, ch)) filtered.Append(ch);
        }
        var v = filtered.ToString();
        // Compares after filtering: input that reduces to the present text causes no label update
        // and no event.
        if (v == _text) return;
        _text = v;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Judges one character against the text so far and the index it would take. As an integer,
    /// "-1-2" becomes "-12", since a minus needs index 0 and no earlier minus; as a decimal,
    /// "1.2.3" becomes "1.23".
    /// </summary>
    private bool IsValid(string text, int at, char ch)
    {
        if (char.IsControl(ch)) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && at == 0 && !text.Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && at == 0 && !text.Contains('-')) || (ch == '.' && !text.Contains('.')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsActive() || !IsInteractable()) return;
        // Set before the object is selected below, so an OnSelect raised by that selection returns
        // at the guard instead of starting the edit twice.
        IsFocused = true;
        _original = _text;
        CaretPosition = _text.Length;
        _repeatKey = Key.None;
        EnsureCaret();
        UpdateLabel();
        if (!ReferenceEquals(EventSystem.CurrentSelectedGameObject, GameObject)) EventSystem.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a repeated or nested call returns early and OnEndEdit is
        // raised once per edit.
        IsFocused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // A new edit puts the caret at the text's end, so the press position must be applied
        // afterwards. In a field already focused this call does nothing and only the caret moves.
        ActivateInputField();
        if (IsFocused && _textComponent is { IsDestroyed: false } t)
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(t.Transform, eventData.Position, out var local);
            CaretPosition = t.IndexAt(local);
        }
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        eventData.Use();
        if (Input.GetKeyDown(Key.Escape))
        {
            // Restored before the edit ends, so OnEndEdit receives the old text.
            SetText(_original, true);
            EventSystem.SetSelectedGameObject(null);
            // Ends the edit even if clearing the selection did not reach OnDeselect; otherwise it
            // does nothing.
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            EventSystem.SetSelectedGameObject(null);
            DeactivateInputField();
            return;
        }
        if (!ReadOnly)
            foreach (var ch in Input.TypedText) Insert(ch);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End])
            if (Pressed(key)) Apply(key);
    }

    /// <summary>Pressed this frame, or held long enough to repeat.</summary>
    private bool Pressed(Key key)
    {
        var now = Time.UnscaledTime;
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key) return false;
        if (!Input.GetKey(key))
        {
            _repeatKey = Key.None;
            return false;
        }
        if (now < _repeatAt) return false;
        _repeatAt = now + RepeatInterval;
        return true;
    }

    private void Insert(char ch)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        if (!IsValid(_text, _caret, ch)) return;
        _text = _text.Insert(_caret, ch.ToString());
        // Follows the text change because the setter clamps: after adding to "ab" at 2, position 3
        // is valid only in the longer text.
        CaretPosition = _caret + 1;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private void Apply(Key key)
    {
        switch (key)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                CaretPosition = _caret - 1;
                UpdateLabel();
                OnValueChanged.Invoke(_text);
                break;
            case Key.Delete when !ReadOnly && _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                // The index is unchanged; the assignment restarts the blink.
                CaretPosition = _caret;
                UpdateLabel();
                OnValueChanged.Invoke(_text);
                break;
            case Key.Left: CaretPosition = _caret - 1; break;
            case Key.Right: CaretPosition = _caret + 1; break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = _text.Length; break;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Runs first, so OnEndEdit is raised before the base class disables.
        DeactivateInputField();
        base.OnDisable();
    }

    private void UpdateLabel()
    {
        if (_textComponent is { IsDestroyed: false } t)
        {
            t.SupportRichText = false;
            // One mask character per text character keeps label indices equal to text indices,
            // which caret placement and presses rely on.
            t.Value = ContentType == InputContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
        }
        if (_placeholder is { IsDestroyed: false } p) p.Enabled = _text.Length == 0;
    }

    private void EnsureCaret()
    {
        // Built on the first focus that has a live text component, then reused until destroyed.
        if (_caretGraphic is { IsDestroyed: false } || _textComponent is not { IsDestroyed: false } t) return;
        var parent = t.Transform.Parent ?? Transform;
        var go = new GameObject("Caret", parent);
        go.Transform.StretchToParent();
        go.Transform.SetSiblingIndex(t.Transform.GetSiblingIndex() + 1);
        _caretGraphic = go.AddComponent<CaretGraphic>();
        _caretGraphic.Owner = this;
        _caretGraphic.RaycastTarget = false;
    }

    internal bool CaretVisible
    {
        get
        {
            if (!IsFocused || !IsActive()) return false;
            // A rate of zero or less gives a steady caret and avoids dividing by zero.
            if (CaretBlinkRate <= 0) return true;
            var period = 1f / CaretBlinkRate;
            // Visible in the first half of each period: at 0.85 blinks per second, about 0.59 s of
            // every 1.18 s.
            return (Time.UnscaledTime - _blinkStart) % period < period / 2;
        }
    }

    private sealed class CaretGraphic : Graphic
    {
        public InputField? Owner;

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            if (Owner is not { IsDestroyed: false } owner || !owner.CaretVisible || owner._textComponent is not { IsDestroyed: false } text) return;
            var (pos, height) = text.CaretAt(owner._caret);
            // Goes from the text's space to world and then to the caret's own, as the two rects
            // may differ.
            var toLocal = text.Transform.LocalToWorld * Transform.WorldToLocal;
            var w = owner.CaretWidth / 2;
            Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), toLocal);
            mesh.AddQuad(P(pos.X - w, pos.Y), P(pos.X - w, pos.Y + height), P(pos.X + w, pos.Y + height), P(pos.X + w, pos.Y), owner.CaretColor);
        }
    }
}
