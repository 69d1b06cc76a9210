/*
 * Implements a drop-down control whose open list is built from scratch on each opening and
 * destroyed on closing. A left click leads to Show, which creates a blocker and a list under the
 * root canvas and adds one row per option. A click on a row goes through Choose, which sets the
 * value and then hides the list, while a click on the blocker only hides it. The chosen index and
 * the two object references are the shared state, and the caption is redrawn from the index and
 * the options. Code that edits the options list directly must call RefreshShownValue itself.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option (text and sprite) in <see cref="CaptionText"/> and
/// <see cref="CaptionImage"/>; a click opens the list of options above everything (a canvas at sorting order
/// 30000 in the root canvas, below it a full-screen blocker at 29999 that closes the list when clicked), under
/// the control or above it when there is no room below, scrolling when there are more than
/// <see cref="MaxVisibleItems"/>. Choosing an item sets <see cref="Value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData(string? text = null, Sprite? image = null)
        {
            Text = text ?? "";
            Image = image;
        }

        public string Text { get; set; }
        public Sprite? Image { get; set; }
    }

    private int _value;
    /// <summary>
    /// Both objects hang under the root canvas, not under this control, so this class has to remove
    /// them itself.
    /// </summary>
    private GameObject? _list, _blocker;

    public List<OptionData> Options { get; set; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public UIEvent<int> OnValueChanged { get; set; } = new();

    // The list's look.
    public float ItemHeight { get; set; } = 80;
    public int MaxVisibleItems { get; set; } = 6;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.9f, 1f);
    public Color ItemTextColor { get; set; } = new(0.196f, 0.196f, 0.196f);
    /// <summary>0 takes the caption's size.</summary>
    public float ItemFontSize { get; set; }
    public Sprite? ListSprite { get; set; }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        // With no options the assignment is dropped, so options must be added before a value is
        // chosen. Assigning the current index raises no event.
        if (Options.Count == 0 || value == _value) return;
        // Out-of-range input goes to the nearest option: with 3 options, 7 becomes 2 and -1
        // becomes 0.
        _value = Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
        // The caption is refreshed first, so handlers already see the new value on display.
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>
    /// The pattern fails for null as well as for a destroyed object, so either counts as closed.
    /// </summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The root object of the open list (null when closed).</summary>
    public GameObject? ListObject => IsExpanded ? _list : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<Sprite> sprites)
    {
        Options.AddRange(sprites.Select(s => new OptionData(null, s)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written to the field directly, so clearing resets the index without raising
        // OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // The options can shrink without the index following, so it is clamped for reading only
        // and the stored index stays as it is.
        var data = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : null;
        if (CaptionText is { IsDestroyed: false } t) t.Value = data?.Text ?? "";
        if (CaptionImage is { IsDestroyed: false } img)
        {
            img.Sprite = data?.Image;
            // An image without a sprite is switched off instead of being left to draw an empty
            // box.
            img.Enabled = data?.Image is not null;
        }
    }

    protected override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            Log.Error($"{this}: a drop-down list needs a canvas above it");
            return;
        }
        var root = canvas.RootCanvas;
        // The list takes the layer this control's canvas really sorts by, which can differ from
        // the root's when a nested canvas overrides sorting.
        var layer = canvas.EffectiveSorting.Layer;
        var rootRt = root.Transform;
        var rootRect = rootRt.Rect;

        _blocker = new GameObject("Blocker", rootRt);
        _blocker.Transform.StretchToParent();
        AddCanvas(_blocker, layer, 29999);
        // The clear image gives the pointer something to hit across the screen; the renderer skips
        // it because its alpha is zero.
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        // Our rect in the root canvas's local space.
        Span<Vector2> corners = stackalloc Vector2[4];
        Transform.GetWorldCorners(corners);
        var inv = rootRt.WorldToLocal;
        var bl = Vector2.Transform(corners[0], inv);
        var tr = Vector2.Transform(corners[2], inv);
        var count = Options.Count;
        // At least one row of height is kept, even with no options. The inner Max keeps the upper
        // bound from falling below 1, which would make Clamp throw.
        var visible = Math.Clamp(count, 1, Math.Max(1, MaxVisibleItems));
        var height = visible * ItemHeight;
        var width = tr.X - bl.X;
        // Measured up from the root's bottom edge, because the list is anchored there and hangs
        // from its top-left pivot.
        var top = bl.Y - rootRect.YMin;
        // Opens upwards only if below is too short and above has room; otherwise it stays below.
        // With a root from -1218 to 1218, a control from -1000 to -900 and a height of 480, top is
        // -900 + 1218 + 480 = 798, so the list's lower edge meets the control's top at 318.
        if (bl.Y - height < rootRect.YMin && tr.Y + height <= rootRect.YMax) top = tr.Y - rootRect.YMin + height;

        _list = new GameObject("Dropdown List", rootRt);
        var lrt = _list.Transform;
        lrt.AnchorMin = lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = new Vector2(0, 1);
        lrt.SizeDelta = new Vector2(width, height);
        lrt.AnchoredPosition = new Vector2(bl.X - rootRect.XMin, top);
        AddCanvas(_list, layer, 30000);
        var bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        if (ListSprite is not null) { bg.Sprite = ListSprite; bg.Type = ImageType.Sliced; }
        // Cuts off the rows that reach past the visible height.
        _list.AddComponent<RectMask2D>();

        var content = new GameObject("Content", lrt).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, count * ItemHeight);
        // Scrolls the chosen row to the top as far as the content allows. With 10 rows of 80, 6
        // visible and index 8, the wanted 640 is limited to 800 - 480 = 320. The Max covers an
        // empty list, where the content is shorter than the view.
        content.AnchoredPosition = new Vector2(0, Math.Clamp(_value * ItemHeight, 0, MathF.Max(0, count * ItemHeight - height)));
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        var font = CaptionText?.Font ?? FontFace.Default;
        var fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 40;
        for (var i = 0; i < count; i++) AddItem(content, i, font, fontSize);
    }

    private void AddItem(RectTransform content, int index, FontFace font, float fontSize)
    {
        var option = Options[index];
        var item = new GameObject($"Item {index}: {option.Text}", content);
        var rt = item.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, ItemHeight);
        // Rows are placed by hand from the top down: at height 80, row 2 sits at -160.
        rt.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        item.AddComponent<Image>().Color = index == _value ? SelectedItemColor : ItemColor;
        var selectable = item.AddComponent<DropdownItem>();
        selectable.Owner = this;
        selectable.Index = index;

        var textLeft = 20f;
        if (option.Image is not null)
        {
            var icon = new GameObject("Item Image", rt).AddComponent<Image>();
            var irt = icon.Transform;
            irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f);
            irt.Pivot = new Vector2(0, 0.5f);
            irt.SizeDelta = new Vector2(ItemHeight - 10, ItemHeight - 10);
            irt.AnchoredPosition = new Vector2(10, 0);
            icon.Sprite = option.Image;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // At height 80 the icon spans 10 to 80, so the text starts at 90, leaving a gap of 10.
            textLeft = ItemHeight + 10;
        }
        var label = new GameObject("Item Label", rt).AddComponent<Text>();
        label.Transform.StretchToParent();
        label.Transform.OffsetMin = new Vector2(textLeft, 0);
        label.Transform.OffsetMax = new Vector2(-20, 0);
        label.Value = option.Text;
        label.Font = font;
        label.FontSize = fontSize;
        label.Color = ItemTextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        // Icon and label both ignore the pointer, leaving the row's background image to take the
        // click.
        label.RaycastTarget = false;
    }

    private static void AddCanvas(GameObject go, string layer, int order)
    {
        var c = go.AddComponent<Canvas>();
        // Without the override a nested canvas draws as part of its parent, and the order given
        // here would have no effect.
        c.OverrideSorting = true;
        c.SortingLayerName = layer;
        c.SortingOrder = order;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);

        static void Close(ref GameObject? go)
        {
            if (go is { IsDestroyed: false } g)
            {
                g.SetActive(false);
                Destroy(g);
            }
            // Clearing the field closes the list for IsExpanded at once and lets Hide be called
            // repeatedly, as happens when a choice is followed by disabling.
            go = null;
        }
    }

    internal void Choose(int index)
    {
        // Handlers of OnValueChanged run while the list is still open. Picking the current option
        // raises nothing but still closes it.
        Value = index;
        Hide();
    }

    protected override void OnDisable()
    {
        // Disabling the control would not hide objects parented to the root canvas, so an open
        // list is closed here.
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    private sealed class DropdownBlocker : Component, IPointerClickHandler
    {
        public Dropdown? Owner;
        /// <summary>
        /// Any pointer button closes the list, whereas choosing a row takes the left one.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
    }

    private sealed class DropdownItem : Selectable, IPointerClickHandler
    {
        public Dropdown? Owner;
        public int Index;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.Button == PointerButton.Left && IsInteractable()) Owner?.Choose(Index);
        }
    }
}
