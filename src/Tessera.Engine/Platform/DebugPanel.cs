/*
 * Turns an options object into an on-screen editor by reflection. Install creates a canvas with
 * this component on it, and Build reads the declared type once, making an Entry per editable
 * property and a button per operation. Edits go through Submit and Write, or through Run for a
 * button, into the options object, which alone holds the values; Show then reads them back into
 * the controls. Update polls the toggle key and repeats that read-back while the panel is open.
 * Install has to set Canvas before Build, and the options before anything is shown.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tessera.Engine.UI;

namespace Tessera.Engine.Platform;

/// <summary>
/// The testers' options panel: an overlay over everything but full-screen ads that lists the public properties
/// of one option container as editable entries (a switch for a bool, a text field for a number or a text) and
/// its public parameterless operations as buttons. <see cref="ToggleKey"/> opens and closes it. While open, the
/// entries follow the container's values every frame (a field being typed in is left alone). A text that is
/// not a number of the entry's type changes nothing and the field shows the value again.
/// </summary>
public sealed class DebugPanel : Component
{
    /// <summary>
    /// Lies between BannerStrip (31000) and AdOverlay (32000), so the panel covers a banner but not
    /// a full-screen ad.
    /// </summary>
    public const int SortingOrder = 31500;
    public const Key ToggleKey = Key.F1;

    /// <summary>
    /// RowHeight is the distance from one row to the next; the boxes are drawn 12 or more units
    /// smaller, which leaves the gaps. Top is the offset of the panel's upper edge from the top of
    /// the canvas.
    /// </summary>
    private const float RowHeight = 92, Width = 1000, Top = -150;
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.92f);
    private static readonly Color RowColor = new(0.16f, 0.19f, 0.3f);
    private static readonly Color OnColor = new(0.3f, 0.8f, 0.42f);
    private static readonly Color ActionColor = new(0.27f, 0.5f, 0.9f);
    private static readonly Color Light = new(0.95f, 0.96f, 1f);

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Button> _actions = new(StringComparer.Ordinal);
    private object? _options;

    /// <summary>The canvas of the overlay: other developer drawings (the frame-rate box) sit on it.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The panel of entries and buttons, shown while the panel is open.</summary>
    public RectTransform? Panel { get; private set; }

    public bool IsOpen => Panel != null && Panel.GameObject.ActiveSelf;

    /// <summary>
    /// In row order; each read builds a new list.
    /// </summary>
    public IReadOnlyList<string> EntryNames => _entries.Select(e => e.Property.Name).ToList();

    public IReadOnlyCollection<string> ActionNames => _actions.Keys;

    /// <summary>Creates the overlay, closed, for <paramref name="options"/>; it lives for the rest of the run.</summary>
    public static DebugPanel Install<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods)] T>(T options)
        where T : class
    {
        var canvas = OverlayBuild.RootCanvas("[Debug] Options", SortingOrder);
        var panel = canvas.GameObject.AddComponent<DebugPanel>();
        panel.Canvas = canvas;
        // The class constraint on T means this is the caller's own instance, so edits reach it and
        // not a boxed copy.
        panel._options = options;
        // The declared T decides what is listed, not the runtime type of the options; members that
        // only a derived class adds do not appear.
        panel.Build(typeof(T));
        // Only the Panel child is switched off. This component sits on the canvas object, which
        // stays active so that Update can still hear the key.
        panel.Panel!.GameObject.SetActive(false);
        return panel;
    }

    public void Open() => SetOpen(true);
    public void Close() => SetOpen(false);
    public void Toggle() => SetOpen(!IsOpen);

    private void SetOpen(bool open)
    {
        if (Panel == null) return;
        Panel.GameObject.SetActive(open);
        // Values may have changed while the panel was closed, as Update skips the refresh then.
        if (open) Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        if (IsOpen) Refresh();
    }

    /// <summary>The text field of a number or text entry (null for a switch or an unknown name).</summary>
    public InputField? Field(string name) => _entries.FirstOrDefault(e => e.Property.Name == name)?.Field;

    /// <summary>The switch of a bool entry.</summary>
    public Button? Switch(string name) => _entries.FirstOrDefault(e => e.Property.Name == name)?.Switch;

    public Button? Action(string name) => _actions.GetValueOrDefault(name);

    private void Build([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        // Inherited properties are left out. Reflection promises no order, so the metadata token
        // is used to give a stable one, normally that of declaration.
        var props = type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && IsEditable(p.PropertyType))
            .OrderBy(p => p.MetadataToken).ToList();
        // IsSpecialName drops property accessors, which would otherwise count as methods.
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.GetParameters().Length == 0 && m.ReturnType == typeof(void))
            .OrderBy(m => m.MetadataToken).ToList();

        // Two buttons share a row, rounded up: 3 methods take 2 rows.
        var actionRows = (methods.Count + 1) / 2;
        // 140 for the title area and 40 below the last row. With 3 properties and 3 methods: 140 +
        // 92 * 5 + 40 = 640, which puts the panel's centre at -150 - 320 = -470.
        var height = 140 + RowHeight * (props.Count + actionRows) + 40;
        Panel = OverlayBuild.Node(Canvas!.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, Top - height / 2), new Vector2(Width, height));
        Panel.GameObject.AddComponent<Image>().Color = Backdrop;
        OverlayBuild.Label(OverlayBuild.Node(Panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(Width - 60, 80)),
            type.Name + "   [" + ToggleKey + "]", 52, Light);

        // Centre of the next row, measured from the panel's top: -186, then -278 and so on. After
        // the loop it is the centre of the first button row.
        var y = -140 - RowHeight / 2;
        foreach (var p in props)
        {
            var row = OverlayBuild.Node(Panel, p.Name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(Width - 60, RowHeight - 12));
            row.GameObject.AddComponent<Image>().Color = RowColor;
            OverlayBuild.Label(OverlayBuild.Node(row, "Name", new Vector2(0, 0.5f), new Vector2(290, 0), new Vector2(540, RowHeight - 12)),
                p.Name, 40, Light, TextAnchor.MiddleLeft);
            var entry = new Entry(p);
            if (p.PropertyType == typeof(bool))
            {
                var button = OverlayBuild.Button(row, "Switch", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, RowHeight - 24), RowColor, "", 40, Light);
                // Negates the property's current value, not the drawn state, which may lag behind
                // it.
                button.OnClick.AddListener(() => Write(entry, !(bool)(p.GetValue(_options) ?? false)));
                entry.Switch = button;
            }
            else
            {
                var node = OverlayBuild.Node(row, "Field", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, RowHeight - 24));
                node.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.92f, 0.97f);
                var field = node.GameObject.AddComponent<InputField>();
                var textNode = new GameObject("Text", node).Transform;
                textNode.StretchToParent();
                field.TextComponent = OverlayBuild.Label(textNode, "", 40, new Color(0.1f, 0.1f, 0.15f));
                field.ContentType = p.PropertyType == typeof(int) ? InputField.InputContentType.IntegerNumber
                    : p.PropertyType == typeof(float) ? InputField.InputContentType.DecimalNumber : InputField.InputContentType.Standard;
                // Text is applied when editing ends, not on each keystroke.
                field.OnEndEdit.AddListener(text => Submit(entry, text));
                entry.Field = field;
            }
            _entries.Add(entry);
            y -= RowHeight;
        }

        for (var i = 0; i < methods.Count; i++)
        {
            // A local per pass, so each click handler keeps its own method.
            var m = methods[i];
            // A single button is centred; otherwise even indexes go left and odd ones right. Index
            // 2 of 3 lands at x = -235, one row down, since 2 / 2 = 1.
            var x = methods.Count == 1 ? 0 : (i % 2 == 0 ? -235 : 235);
            var button = OverlayBuild.Button(Panel, m.Name, new Vector2(0.5f, 1f), new Vector2(x, y - RowHeight * (i / 2)),
                new Vector2(450, RowHeight - 16), ActionColor, m.Name, 40, Light);
            button.OnClick.AddListener(() => Run(m));
            _actions[m.Name] = button;
        }
    }

    /// <summary>
    /// Build, Submit and Show depend on this set: a type added here also needs a parse branch in
    /// Submit, or its texts are all refused.
    /// </summary>
    private static bool IsEditable(Type t) => t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string);

    /// <summary>Applies a typed text to its entry; a text that does not parse changes nothing.</summary>
    public bool Submit(string name, string text)
    {
        var entry = _entries.FirstOrDefault(e => e.Property.Name == name);
        return entry != null && Submit(entry, text);
    }

    /// <summary>
    /// Null marks a refused text. Parsing is culture-invariant: a float entry takes "1.5" or "1e3"
    /// but refuses "1,5" and "NaN". An empty text is valid for a string entry only. True means the
    /// text parsed; it is returned even if the setter threw.
    /// </summary>
    private bool Submit(Entry entry, string text)
    {
        object? value = null;
        var t = entry.Property.PropertyType;
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) value = f;
        else if (t == typeof(string)) value = text;
        else if (t == typeof(bool) && bool.TryParse(text, out var b)) value = b;
        if (value == null)
        {
            // Puts the current value back; a field that still has focus is skipped and restored by
            // a later Refresh.
            Show(entry);
            return false;
        }
        Write(entry, value);
        return true;
    }

    private void Write(Entry entry, object value)
    {
        // Reflection wraps an exception from the setter, so the inner one carries the useful
        // message.
        try { entry.Property.SetValue(_options, value); }
        catch (TargetInvocationException ex) { Log.Error($"Debug option {entry.Property.Name}: {ex.InnerException?.Message ?? ex.Message}"); }
        // Reads back what the setter really stored, which may differ from the value passed in.
        Show(entry);
    }

    private void Run(MethodInfo m)
    {
        try { m.Invoke(_options, null); }
        catch (TargetInvocationException ex) { Log.Error($"Debug action {m.Name}: {ex.InnerException?.Message ?? ex.Message}"); }
        // An operation may change any property, so all entries are redrawn.
        Refresh();
    }

    private void Refresh()
    {
        foreach (var e in _entries) Show(e);
    }

    private void Show(Entry e)
    {
        // Getters run every frame while the panel is open, so they should be cheap and free of
        // side effects.
        var value = e.Property.GetValue(_options);
        if (e.Switch != null)
        {
            var on = value is true;
            if (e.Switch.GameObject.GetComponent<Image>() is { } face) face.Color = on ? OnColor : RowColor;
            var label = e.Switch.GameObject.GetComponentInChildren<Text>();
            if (label != null) label.Value = on ? "ON" : "OFF";
        }
        else if (e.Field != null && !e.Field.IsFocused)
        {
            // The float case must precede IFormattable, which float also implements. It keeps up
            // to three decimals: 2.5 gives "2.5" and 0.01667 gives "0.017".
            var text = value switch
            {
                float f => f.ToString("0.###", CultureInfo.InvariantCulture),
                IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
            // Written only on a difference, and without notifying, so a refresh is not taken for
            // user input.
            if (e.Field.Text != text) e.Field.SetTextWithoutNotify(text);
        }
    }

    /// <summary>
    /// Ties a property to its control. Build sets either Switch (bool) or Field (the other types),
    /// and Show picks its branch by which one is there.
    /// </summary>
    private sealed class Entry(PropertyInfo property)
    {
        public PropertyInfo Property { get; } = property;
        public Button? Switch { get; set; }
        public InputField? Field { get; set; }
    }
}
