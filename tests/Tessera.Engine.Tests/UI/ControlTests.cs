/*
 * Drives toggles, a slider, a dropdown, input fields, an event trigger and a derived button
 * through simulated pointer and keyboard input. The helper methods build a control on the shared
 * canvas and attach listeners that write to one log, so a test can check both the final state and
 * the exact order of events. Tests step the host once after building a control and before sending
 * input, then read the control, the log or the last drawn frame. Positions are canvas coordinates
 * with Y growing upwards, and controls are placed by their centre.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;
    private readonly List<string> _log = new();

    /// <summary>
    /// The host comes from a field initializer, which runs before this body, so it is already there
    /// when the canvas is created.
    /// </summary>
    public ControlTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a 100 × 100 toggle with a check mark in its middle. The listener is attached last, so
    /// the log starts with changes made after the helper returns.
    /// </summary>
    private Toggle Toggle(string name, Vector2 at, ToggleGroup? group)
    {
        var img = Ui.Image(name, _canvas, at, new Vector2(100, 100));
        var t = img.GameObject.AddComponent<Toggle>();
        t.Graphic = Ui.Image("Check", img, new Vector2(50, 50), new Vector2(50, 50));
        t.Group = group;
        t.OnValueChanged.AddListener(on => _log.Add($"{name}={on}"));
        return t;
    }

    /// <summary>
    /// Turning b on first switches a off, which is why "a=False" is logged before "b=True". The
    /// second click on b finds it the only one on, so it stays on and logs nothing.
    /// </summary>
    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_the_check_mark_follows()
    {
        var group = new GameObject("Group", _canvas.Transform).AddComponent<ToggleGroup>();
        var a = Toggle("a", new Vector2(100, 100), group);
        var b = Toggle("b", new Vector2(300, 100), group);
        a.IsOn = true;
        _host.Step();

        _host.Click(new Vector2(300, 100));
        _host.Click(new Vector2(300, 100));
        // The check marks are read from the last drawn frame, so time must pass after the clicks
        // before the quads are looked at.
        _host.StepSeconds(0.2f);

        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, _log);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Empty(_host.LastFrame.Quads(a.Graphic!));
        Assert.Single(_host.LastFrame.Quads(b.Graphic!));

        // With switching off allowed, the same click on b that was refused before leaves the group
        // with nothing on.
        group.AllowSwitchOff = true;
        _host.Click(new Vector2(300, 100));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The track is 400 wide around x = 500, so it runs from 300 to 700, and values 0 to 10 are 40
    /// units apart.
    /// </summary>
    [Fact]
    public void A_slider_follows_presses_and_drags_along_its_track_in_whole_numbers()
    {
        var slider = Ui.Image("Slider", _canvas, new Vector2(500, 500), new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        // Both areas are stretched over the slider, so fill and handle measure along the same 400
        // units that the pointer does.
        var area = Ui.Stretch(new GameObject("Fill Area", slider.Transform).Transform);
        var fill = Ui.Stretch(new GameObject("Fill", area).Transform);
        fill.GameObject.AddComponent<Image>();
        var handleArea = Ui.Stretch(new GameObject("Handle Area", slider.Transform).Transform);
        var handle = new GameObject("Handle", handleArea).Transform;
        handle.SizeDelta = new Vector2(20, 0);
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => _log.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _host.Step();

        // 120 / 400 = 0.3 of the track, which is value 3. The fill's right anchor and the handle's
        // centre must agree with it.
        _host.Click(new Vector2(300 + 120, 500));
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 4);
        Assert.Equal(new Vector2(300 + 120, 500), handle.WorldRect.Center);

        // Grabbed by the handle, it moves with the pointer without jumping; it starts at once, no threshold.
        _host.Drag(new Vector2(420 + 5, 500), new Vector2(425 + 160, 500), frames: 4);
        Assert.Equal(7f, slider.Value);
        // The press at 425 is within the 20 wide handle, 5 from its centre at 420, and logs
        // nothing. Ending at 585, less that 5, puts the handle at 580, so 280 / 400 gives 7. Each
        // whole number passed is reported once.
        Assert.Equal(new[] { "3", "4", "5", "6", "7" }, _log);

        // A value set from code is clamped to the range, so 42 becomes 10 and the normalized value
        // 1.
        slider.Value = 42;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    /// <summary>
    /// The listener is added after the options, so filling the list cannot put anything in the log.
    /// Value 0 is the first option, "Easy".
    /// </summary>
    private Dropdown Dropdown()
    {
        var dd = Ui.Image("Dropdown", _canvas, new Vector2(500, 1500), new Vector2(400, 80)).GameObject.AddComponent<Dropdown>();
        var caption = new GameObject("Label", dd.Transform).AddComponent<Text>();
        caption.Transform.StretchToParent();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "Easy", "Medium", "Hard" });
        dd.OnValueChanged.AddListener(v => _log.Add("value " + v));
        return dd;
    }

    [Fact]
    public void A_drop_down_opens_above_everything_sets_its_value_and_closes()
    {
        var dd = Dropdown();
        var over = Ui.Canvas("Over", order: 500);
        Ui.Button("cover", over, new Vector2(500, 1400), new Vector2(400, 100));
        _host.Step();
        Assert.Equal("Easy", dd.CaptionText!.Value);

        _host.Click(new Vector2(500, 1500));
        Assert.True(dd.IsExpanded);
        // Item 1 lies right under the control, over the other canvas's button.
        _host.Step();
        Assert.Contains("Medium", _host.DrawnTexts());
        // The control's lower edge is at 1500 - 40 = 1460. With rows as high as the control, 80
        // passes the first row and 40 more reaches the middle of the second, at 1340.
        _host.Click(new Vector2(500, 1460 - 80 - 40));

        Assert.Equal(1, dd.Value);
        Assert.Equal("Medium", dd.CaptionText.Value);
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { "value 1" }, _log);
    }

    /// <summary>
    /// The second click lands on the middle of the button, yet the button's click list stays empty:
    /// the open dropdown uses up that click to close itself. The value stays 0 and no event is
    /// needed.
    /// </summary>
    [Fact]
    public void A_click_outside_an_open_drop_down_closes_it_without_reaching_what_is_below()
    {
        var dd = Dropdown();
        var clicks = new List<string>();
        Ui.Button("elsewhere", _canvas, new Vector2(500, 300), new Vector2(200, 200), clicks);
        _host.Step();

        _host.Click(new Vector2(500, 1500));
        _host.Click(new Vector2(500, 300));
        _host.Step();

        Assert.False(dd.IsExpanded);
        Assert.Empty(clicks);
        Assert.Equal(0, dd.Value);
        Assert.DoesNotContain("Hard", _host.DrawnTexts());
    }

    /// <summary>
    /// A limit of 0 means no limit. The text is stretched over the field, so it begins at the
    /// field's left edge, x = 300, which the caret test relies on. All three events go to the log,
    /// so their relative order can be checked.
    /// </summary>
    private InputField Field(InputField.InputContentType type = InputField.InputContentType.Standard, int limit = 0)
    {
        var field = Ui.Image("Field", _canvas, new Vector2(500, 800), new Vector2(400, 80)).GameObject.AddComponent<InputField>();
        var text = new GameObject("Text", field.Transform).AddComponent<Text>();
        text.Transform.StretchToParent();
        text.FontSize = 20;
        var placeholder = new GameObject("Placeholder", field.Transform).AddComponent<Text>();
        placeholder.Value = "Enter…";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(v => _log.Add("changed " + v));
        field.OnEndEdit.AddListener(v => _log.Add("end " + v));
        field.OnSubmit.AddListener(v => _log.Add("submit " + v));
        return field;
    }

    [Fact]
    public void An_input_field_takes_typing_once_focused_and_ends_the_edit_with_enter()
    {
        var field = Field();
        _host.Step();
        // Typing before the field has focus must be dropped, not kept and delivered after the
        // click.
        _host.Backend.Type("ignored");
        _host.Step();
        Assert.Equal("", field.Text);

        _host.Click(new Vector2(500, 800));
        Assert.True(field.IsFocused);
        _host.Backend.Type("abc");
        _host.Step();
        // Each key is held for a single step so that it acts once. Left puts the caret between b
        // and c, Backspace removes b, and the X typed next goes in at the caret, not at the end.
        _host.Backend.HoldKey(Key.Left); _host.Step(); _host.Backend.ReleaseKey(Key.Left);
        _host.Backend.HoldKey(Key.Backspace); _host.Step(); _host.Backend.ReleaseKey(Key.Backspace);
        _host.Backend.Type("X");
        _host.Step();
        Assert.Equal("aXc", field.Text);
        Assert.Contains("aXc", _host.DrawnTexts());
        Assert.DoesNotContain("Enter…", _host.DrawnTexts());

        _host.Backend.HoldKey(Key.Enter); _host.Step(); _host.Backend.ReleaseKey(Key.Enter);
        Assert.False(field.IsFocused);
        // Three characters typed in one frame give three change events. Enter reports the submit
        // before the end of the edit.
        Assert.Equal(new[] { "changed a", "changed ab", "changed abc", "changed ac", "changed aXc", "submit aXc", "end aXc" }, _log);
    }

    /// <summary>
    /// A minus is accepted only at the front and a decimal point only once in a decimal field;
    /// refused characters are skipped while the rest still goes in, so "1.2.3x" becomes "1.23". The
    /// limit keeps the first four characters.
    /// </summary>
    [Theory]
    [InlineData(InputField.InputContentType.IntegerNumber, 0, "-12a-3.4", "-1234")]
    [InlineData(InputField.InputContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(InputField.InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputField.InputContentType.Standard, 4, "hello", "hell")]
    public void Typed_characters_are_refused_by_content_type_and_limit(InputField.InputContentType type, int limit, string typed, string expected)
    {
        var field = Field(type, limit);
        _host.Step();
        _host.Click(new Vector2(500, 800));
        _host.Backend.Type(typed);
        _host.Step();

        Assert.Equal(expected, field.Text);
        // Text set from code goes through the same filter; without it the field would now hold the
        // raw string.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_escape_puts_the_text_back()
    {
        var field = Field();
        var clicks = new List<string>();
        Ui.Button("other", _canvas, new Vector2(500, 300), new Vector2(200, 200), clicks);
        field.Text = "keep";
        // Setting the text raised a change event; clearing the log leaves just what the edits
        // below cause.
        _log.Clear();
        _host.Step();

        _host.Click(new Vector2(500, 800));
        _host.Backend.Type("!!");
        _host.Step();
        _host.Backend.HoldKey(Key.Escape); _host.Step(); _host.Backend.ReleaseKey(Key.Escape);
        Assert.Equal("keep", field.Text);

        // A second edit without typing ends with "end keep" and no change event. Unlike a click
        // outside an open dropdown, this one also reaches the button under it.
        _host.Click(new Vector2(500, 800));
        _host.Click(new Vector2(500, 300));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "other" }, clicks);
        Assert.Equal(new[] { "changed keep!", "changed keep!!", "changed keep", "end keep", "end keep" }, _log);
    }

    /// <summary>
    /// The text starts at x = 300 and the two letters are 11 wide each at this font size, so the
    /// caret's middle is at 322. After 0.7 s the blink must be in its hidden phase, so the caret's
    /// quad is missing from the frame.
    /// </summary>
    [Fact]
    public void A_focused_field_draws_a_blinking_caret_after_the_text()
    {
        var field = Field();
        field.Text = "ab";
        _host.Step();
        _host.Click(new Vector2(500, 800));

        var caret = _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad && i.Source is Graphic g && g.GameObject.Name == "Caret").ToList();
        Assert.Single(caret);
        Assert.Equal(300 + 2 * 11f, (caret[0].P0.X + caret[0].P2.X) / 2, 2);

        _host.StepSeconds(0.7f);
        Assert.DoesNotContain(_host.LastFrame.Items, i => i.Source is Graphic g && g.GameObject.Name == "Caret");
    }

    /// <summary>
    /// The image spans 200 to 400, so the drag to y = 380 is released over the object it began on.
    /// That still counts as a click, which is why "click" follows "begin".
    /// </summary>
    [Fact]
    public void An_event_trigger_runs_the_entries_for_each_event()
    {
        var img = Ui.Image("t", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        var trigger = img.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => _log.Add("down"));
        trigger.Add(EventTriggerType.PointerClick, _ => _log.Add("click"));
        trigger.Add(EventTriggerType.BeginDrag, _ => _log.Add("begin"));
        _host.Step();

        _host.Click(new Vector2(300, 300));
        _host.Drag(new Vector2(300, 300), new Vector2(300, 380), frames: 2);

        Assert.Equal(new[] { "down", "click", "down", "begin", "click" }, _log);
    }

    /// <summary>
    /// Counts the frame calls that reach a class derived from a built-in control.
    /// </summary>
    private sealed class TickingButton : Button
    {
        public int Starts, Updates;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Start runs once and Update on each of the three frames, the first one included.
    /// </summary>
    [Fact]
    public void A_derived_control_with_frame_work_of_its_own_gets_its_frame_calls()
    {
        var b = Ui.Image("b", _canvas, new Vector2(100, 100), new Vector2(10, 10)).GameObject.AddComponent<TickingButton>();
        _host.Step(3);
        Assert.Equal((1, 3), (b.Starts, b.Updates));
    }
}
