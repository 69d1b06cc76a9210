using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The parts of the classic game screen's test panel ("Test"): the strategy and edit lists, the switches, the
/// item and clipboard buttons, the score field, the drag slider, the deal texts, the slot lines and the
/// strategy counter. The board stays playable under it: only the controls catch touches.
/// </summary>
public static class GameTestPanelTemplate
{
    private static readonly Color Strip = new(0.03f, 0.04f, 0.09f, 0.78f);

    public static void Build(GameView view)
    {
        var t = view.Transform;
        var test = TemplateBuild.Stretch(t, "Test");
        view.Test = test.GameObject;

        // Above the board: what the last deal was.
        var top = TemplateBuild.Node(test, "Deal", new Vector2(0, 780), new Vector2(1125, 250));
        top.Image(Strip);
        view.TypeText = Label(top, "TypeText", new Vector2(-280, 95), new Vector2(540, 50), 36, UiColors.Gold);
        view.CurrentBossIndex = Label(top, "CurrentBossIndex", new Vector2(130, 95), new Vector2(260, 50), 32, UiColors.Text);
        view.m_txt_RemoteConfig = Label(top, "RemoteConfig", new Vector2(340, 95), new Vector2(150, 50), 32, UiColors.Text);
        view.DesText = Label(top, "DesText", new Vector2(0, 35), new Vector2(1080, 70), 28, UiColors.TextDim);
        view.DesText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.DebugLog = Label(top, "DebugLog", new Vector2(0, -70), new Vector2(1080, 130), 24, UiColors.TextDim);
        view.DebugLog.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Below the slots, above the banner: the controls.
        var bottom = TemplateBuild.Node(test, "Controls", new Vector2(0, -770), new Vector2(1125, 500));
        bottom.Image(Strip);
        view.Dropdown = DebugWidgets.List(bottom, "Dropdown", new Vector2(-290, 195), new Vector2(520, 80));
        view.Drop = Switch(bottom, "Drop", "Drop", new Vector2(105, 195), view.OnToggleUseDropdown);
        view.Rotate = Switch(bottom, "Rotate", "Rotate", new Vector2(285, 195), view.OnToggleRotate);
        view.Clear = Switch(bottom, "Clear", "Clear", new Vector2(465, 195), view.OnToggleClear);

        view.EditMode = DebugWidgets.List(bottom, "EditMode", new Vector2(-420, 100), new Vector2(260, 80));
        Button(bottom, "Refresh", "Refresh", new Vector2(-170, 100), view.OnBtnRefresh);
        Button(bottom, "Bomb", "Bomb", new Vector2(30, 100), view.ForceBomb);
        Button(bottom, "LineBlast", "Blast", new Vector2(230, 100), view.ForceColor);
        Button(bottom, "LoadBoard", "Paste", new Vector2(430, 100), view.OnBtnLoadBoardData);

        var input = DebugWidgets.IntegerField(bottom, "Score", new Vector2(-420, 5), new Vector2(260, 80));
        input.Placeholder = DevText.Label(input.Transform, DebugTexts.Score, 32, UiColors.TextDim);
        input.OnEndEdit.AddListener(view.OnManualChangeScore);
        // Narrow enough that the value at its right end stays clear of the BestFit switch.
        var drag = TemplateBuild.Node(bottom, "Drag", new Vector2(-40, 5), new Vector2(460, 80));
        var text = drag.GameObject.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = UiColors.Text;
        text.Alignment = TextAnchor.MiddleRight;
        text.RaycastTarget = false;
        view.DragSlider = DebugWidgets.Slider(drag, new Vector2(-50, 0), new Vector2(340, 40), 0.5f, 3f);
        view.DragSlider.OnValueChanged.AddListener(_ => view.OnDragSensitivityChanged(view.DragSlider));
        Switch(bottom, "BestFit", "BestFit", new Vector2(285, 5), view.OnToggleBestFitType);
        view.Pos = Switch(bottom, "Pos", "Pos", new Vector2(465, 5), view.OnTogglePosDebug);

        view.m_txt_BoardFillAmount = Label(bottom, "BoardFillAmount", new Vector2(-420, -85), new Vector2(240, 60), 34, UiColors.Text);
        view.m_txt_RefreshShapesFitAndAll = Label(bottom, "RefreshShapesFitAndAll", new Vector2(-160, -85), new Vector2(240, 60), 34, UiColors.Text);
        view.m_txt_RefreshShapesFitEraseAndFit = Label(bottom, "RefreshShapesFitEraseAndFit", new Vector2(100, -85), new Vector2(240, 60), 34, UiColors.Text);

        var slotsInfo = TemplateBuild.Node(bottom, "SlotsInfo", new Vector2(0, -175), new Vector2(1080, 60));
        for (var i = 0; i < 4; i++)
            Label(slotsInfo, "Slot" + (i + 1), new Vector2(-405 + 270 * i, 0), new Vector2(260, 60), 32, UiColors.Gold);
        view.m_trans_SlotsInfo = slotsInfo;

        // The strategy counter, on the left over the board, with its show button.
        var counterNode = TemplateBuild.Node(test, "SlotTypeInfoWidget", new Vector2(-270, 330), new Vector2(580, 520));
        counterNode.Image(Strip);
        var counter = counterNode.GameObject.AddComponent<SlotTypeInfoWidget>();
        counter.Content = TemplateBuild.Node(counterNode, "Content", new Vector2(0, -20), new Vector2(560, 440));
        DebugWidgets.Button(counterNode, "Clear", "Clear", new Vector2(210, -225), new Vector2(140, 60), UiColors.Red, counter.OnBtnClear);
        DebugWidgets.Button(test, "ShowCounter", "Counter", new Vector2(400, 620), new Vector2(220, 70), UiColors.PanelLight, counter.OnBtnShow);

        test.GameObject.SetActive(false);
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color) =>
        TemplateWidgets.Label(parent, name, "", at, size, fontSize, color);

    private static void Button(Transform parent, string name, string label, Vector2 at, Action onClick) =>
        DebugWidgets.Button(parent, name, label, at, new Vector2(185, 80), UiColors.Blue, onClick, 32);

    private static Toggle Switch(Transform parent, string name, string label, Vector2 at, Action<bool> onChange) =>
        DebugWidgets.Switch(parent, name, label, at, new Vector2(170, 80), onChange);
}
