/*
 * Builds the developer panels' controls in code, each as a node under the caller's parent with its
 * images, labels and engine component wired together. The slider, list, field and switch are
 * returned so that the caller can set values, listeners or a group, while a button takes its
 * action at once and returns nothing. Nothing is kept between calls. Button and switch captions go
 * through DevText, so they stay empty while the developer switch is off.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>The controls the developer panels share: a button, a switch, a slider, a drop-down list and a text field.</summary>
public static class DebugWidgets
{
    public static readonly Color FieldColor = new(0.9f, 0.92f, 0.97f);
    public static readonly Color FieldText = new(0.1f, 0.1f, 0.15f);

    /// <summary>
    /// The range is set here but no value or listener, so a caller sets the starting value
    /// afterwards, as the vibration test does with 15 in 0 to 500.
    /// </summary>
    public static Slider Slider(Transform parent, Vector2 at, Vector2 size, float min, float max)
    {
        var node = TemplateBuild.Node(parent, "Slider", at, size);
        node.Image(UiColors.Track);
        var fill = TemplateBuild.Stretch(TemplateBuild.Stretch(node, "Fill Area"), "Fill");
        fill.Image(UiColors.Blue);
        // At 60 units the handle stands out 10 above and below a track 40 high.
        var handle = TemplateBuild.Node(node, "Handle", Vector2.Zero, new Vector2(40, 60));
        handle.Image(UiColors.Text, TemplateWidgets.DotSprite);
        var slider = node.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    public static Dropdown List(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var node = TemplateBuild.Node(parent, name, at, size);
        var face = node.Image(FieldColor, TemplateWidgets.ButtonSprite, sliced: true);
        var dropdown = node.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        // The caption is 20 units narrower than the box and centred on it, which leaves 10 free at
        // each side.
        dropdown.CaptionText = TemplateWidgets.Label(node, "Label", "", Vector2.Zero, size - new Vector2(20, 0), 32, FieldText);
        dropdown.ItemFontSize = 30;
        dropdown.ItemHeight = 64;
        dropdown.MaxVisibleItems = 10;
        return dropdown;
    }

    public static InputField IntegerField(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var node = TemplateBuild.Node(parent, name, at, size);
        node.Image(FieldColor);
        var field = node.GameObject.AddComponent<InputField>();
        field.TextComponent = TemplateWidgets.Label(node, "Text", "", Vector2.Zero, size - new Vector2(20, 0), 36, FieldText);
        // The content type does not replace parsing: text can still be empty or too large for an
        // int, so the editor rows read it with int.TryParse.
        field.ContentType = InputField.InputContentType.IntegerNumber;
        return field;
    }

    /// <summary>A button whose developer label is set only with the developer switch.</summary>
    public static void Button(Transform parent, string name, string label, Vector2 at, Vector2 size, Color face, Action onClick, float fontSize = 30) =>
        DevText.Label(TemplateWidgets.Button(parent, name, at, size, face, null, onClick).Transform, label, fontSize, UiColors.Text);

    /// <summary>A switch: green inside while on.</summary>
    public static Toggle Switch(Transform parent, string name, string label, Vector2 at, Vector2 size, Action<bool> onChange)
    {
        var node = TemplateBuild.Node(parent, name, at, size);
        var face = node.Image(UiColors.PanelLight, TemplateWidgets.ButtonSprite, sliced: true);
        var check = TemplateBuild.Stretch(node, "Checkmark", 4).Image(UiColors.Green, TemplateWidgets.ButtonSprite, sliced: true);
        DevText.Label(node, label, 30, UiColors.Text);
        var toggle = node.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = check;
        toggle.ToggleTransition = ToggleTransition.None;
        // A value set with SetIsOnWithoutNotify does not reach onChange.
        toggle.OnValueChanged.AddListener(v => onChange(v));
        return toggle;
    }
}
