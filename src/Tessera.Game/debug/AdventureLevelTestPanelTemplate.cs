/*
 * Builds the control tree of the adventure screen's test panel and hands the controls to the view.
 * Build creates one strip with three rows and a bottom line, stores each control the view needs
 * later in the view's fields, and connects buttons, switch and text field to the view's handlers.
 * The lists and sliders get no entries, values or listeners here: the view's InternalRefreshTest
 * supplies them, so Build has to run before it. The private helpers only fix the shared look of
 * text lines and buttons.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The parts of the adventure game screen's level panel ("Test"), in the strip between the offering slots and
/// the banner: "Config" (the level list with previous/next, the collection sound list "TestDropDown", the
/// folder and reload buttons, and under "OpenLocalFolder" the folder's path), "Layout" (the layout list, the
/// "UseGlobalLayout" switch, previous/next and the typed position), "CollectionAppearing" (sliders "1" to "3")
/// and the status line. The board and the slots stay playable: only the controls catch touches.
/// </summary>
public static class AdventureLevelTestPanelTemplate
{
    private static readonly Color Strip = new(0.03f, 0.04f, 0.09f, 0.82f);
    /// <summary>
    /// The three rows are centred at 95, 23 and -49, which is 72 apart, so this height leaves a gap
    /// of 6 between them. A larger value needs new row positions.
    /// </summary>
    private const float RowHeight = 66;

    public static void Build(AdventureGameView view)
    {
        var test = TemplateBuild.Stretch(view.Transform, "Test");
        view.Test = test.GameObject;
        var strip = TemplateBuild.Node(test, "Panel", new Vector2(0, -891), new Vector2(1125, 267));
        strip.Image(Strip);

        var config = TemplateBuild.Node(strip, "Config", new Vector2(0, 95), new Vector2(1125, RowHeight));
        // Created empty. The entries come from the live configuration, which the view reads again
        // on each refresh.
        view.m_drop_ChooseLevel = DebugWidgets.List(config, "m_drop_ChooseLevel", new Vector2(-425, 0), new Vector2(170, RowHeight));
        Button(config, "PreviousLevel", "<", new Vector2(-288, 0), 80, view.OnBtnPreviousLevel);
        Button(config, "NextLevel", ">", new Vector2(-196, 0), 80, view.OnBtnNextLevel);
        view.m_drop_CollectionSound = DebugWidgets.List(config, "TestDropDown", new Vector2(4, 0), new Vector2(260, RowHeight));
        // The caption size is lowered on this list and on the layout list, whose entries are
        // names; the level list shows only numbers and keeps its default.
        view.m_drop_CollectionSound.CaptionText!.FontSize = 28;
        Button(config, "OpenConfigFolder", "Folder", new Vector2(231, 0), 170, view.OpenConfigFolder);
        Button(config, "ReloadConfigFromLocal", "Reload", new Vector2(413, 0), 170, view.ReloadConfigFromLocal);

        var layout = TemplateBuild.Node(strip, "Layout", new Vector2(0, 23), new Vector2(1125, RowHeight));
        view.m_drop_Layout = DebugWidgets.List(layout, "Dropdown", new Vector2(-300, 0), new Vector2(420, RowHeight));
        view.m_drop_Layout.CaptionText!.FontSize = 28;
        // The handler ignores the value it is given and rebuilds the layout list, reading the
        // switch through this field, so the field must be set.
        view.m_toggle_UseGlobalLayout = DebugWidgets.Switch(layout, "UseGlobalLayout", "All", new Vector2(-8, 0), new Vector2(140, RowHeight), view.OnPreviewAllLayoutsToggleChanged);
        Button(layout, "PreviousLayout", "<", new Vector2(114, 0), 80, view.OnBtnPreviousLayout);
        Button(layout, "NextLayout", ">", new Vector2(206, 0), 80, view.OnBtnNextLayout);
        view.m_input_LayoutPos = DebugWidgets.IntegerField(layout, "JumpToLayoutPos", new Vector2(351, 0), new Vector2(150, RowHeight));
        view.m_input_LayoutPos.TextComponent!.FontSize = 32;
        view.m_input_LayoutPos.Placeholder = DevText.Label(view.m_input_LayoutPos.Transform, "#", 32, UiColors.TextDim);
        // Runs when editing ends. The view parses the text itself and answers a bad position on
        // the status line.
        view.m_input_LayoutPos.OnEndEdit.AddListener(view.OnBtnJumpToLayoutPos);

        var appearing = TemplateBuild.Node(strip, "CollectionAppearing", new Vector2(0, -49), new Vector2(1125, RowHeight));
        // The count must match the view's slider and text arrays, which hold three entries each.
        // Groups are centred at -370, 0 and 370; at a width of 346 that leaves 24 between
        // neighbours.
        for (var i = 0; i < 3; i++)
        {
            var group = TemplateBuild.Node(appearing, "Group" + (i + 1), new Vector2(-370 + 370 * i, 0), new Vector2(346, RowHeight));
            var name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            DevText.Label(TemplateBuild.Node(group, "Name", new Vector2(-153, 0), new Vector2(40, RowHeight)), name, 30, UiColors.TextDim);
            // The range is in percent: the view multiplies the stored threshold by 100 to show it
            // and divides by 100 to store it, so 35 on the slider is 0.35.
            var slider = DebugWidgets.Slider(group, new Vector2(-15, 0), new Vector2(220, 30), 0, 100);
            slider.GameObject.Name = name;
            // Whole steps keep the stored threshold in line with the label, which prints no
            // decimals.
            slider.WholeNumbers = true;
            view.m_slider_CollectionAppearing[i] = slider;
            view.m_txt_CollectionAppearing[i] = TemplateWidgets.Label(group, "Value", "", new Vector2(128, 0), new Vector2(70, RowHeight), 30, UiColors.Text);
        }

        // The folder's path is the second child of "OpenLocalFolder".
        var folder = TemplateBuild.Node(config, "OpenLocalFolder", new Vector2(-292, -201), new Vector2(520, 36));
        // Must be created before the path, which has to stay the second child.
        TemplateBuild.Node(folder, "Icon", new Vector2(-250, 0), new Vector2(8, 24)).Image(UiColors.TextDim);
        view.m_txt_ConfigFolder = Line(folder, "Path", new Vector2(8, 0), new Vector2(500, 36), UiColors.TextDim);
        // The folder path sits 201 below a row centred at 95, so at -106 in the strip. The status
        // line uses the same height and starts to the right of it.
        view.m_txt_TestStatus = Line(strip, "Status", new Vector2(280, -106), new Vector2(540, 36), UiColors.Gold);

        // Hidden last, once everything is built; Build itself does not show the panel.
        test.GameObject.SetActive(false);
    }

    private static Text Line(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var text = TemplateWidgets.Label(parent, name, "", at, size, 22, color);
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>
    /// The height is fixed to the row height, so callers choose only the width.
    /// </summary>
    private static void Button(Transform parent, string name, string label, Vector2 at, float width, Action onClick) =>
        DebugWidgets.Button(parent, name, label, at, new Vector2(width, RowHeight), UiColors.Blue, onClick);
}
