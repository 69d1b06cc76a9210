using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The parts of the classic game screen's test panel ("Test"): the strategy and edit lists, the switches, the
/// item and clipboard buttons, the score field, the drag slider, the deal texts, the slot lines and the
/// strategy counter. The board stays playable under it: only the controls catch touches.
/// The developer's game shows no banner (the screen hides it), so the board and the slots sit at their
/// lowest: the deal texts fill the gap between the score and the board, the controls the room under the
/// slots, and nothing of the panel lies over the board, the slots or a button.
/// </summary>
public static class GameTestPanelTemplate
{
    private static readonly Color Strip = new(0.03f, 0.04f, 0.09f, 0.78f);

    /// <summary>The deal texts' band: from the board's top edge up to the score.</summary>
    public static readonly Vector2 DealAt = new(0, 822), DealSize = new(1125, 240);

    /// <summary>The controls: from under the slots down to the screen's bottom edge.</summary>
    public static readonly Vector2 ControlsAt = new(0, -977), ControlsSize = new(1125, 466);

    public static void Build(GameView view)
    {
        var t = view.Transform;
        var test = TemplateBuild.Stretch(t, "Test");
        view.Test = test.GameObject;

        // Between the score and the board: what the last deal was.
        var top = TemplateBuild.Node(test, "Deal", DealAt, DealSize);
        top.Image(Strip).RaycastTarget = false;
        view.TypeText = Label(top, "TypeText", new Vector2(-280, 92), new Vector2(540, 50), 36, UiColors.Gold);
        view.CurrentBossIndex = Label(top, "CurrentBossIndex", new Vector2(130, 92), new Vector2(260, 50), 32, UiColors.Text);
        view.m_txt_RemoteConfig = Label(top, "RemoteConfig", new Vector2(340, 92), new Vector2(150, 50), 32, UiColors.Text);
        view.DesText = Label(top, "DesText", new Vector2(0, 38), new Vector2(1080, 60), 26, UiColors.TextDim);
        view.DesText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.DebugLog = Label(top, "DebugLog", new Vector2(0, -60), new Vector2(1080, 110), 24, UiColors.TextDim);
        view.DebugLog.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Under the slots: the controls. The bottom left corner stays free for the frame-rate box.
        var bottom = TemplateBuild.Node(test, "Controls", ControlsAt, ControlsSize);
        bottom.Image(Strip);
        view.Dropdown = DebugWidgets.List(bottom, "Dropdown", new Vector2(-290, 185), new Vector2(520, 80));
        view.Drop = Switch(bottom, "Drop", "Drop", new Vector2(105, 185), view.OnToggleUseDropdown);
        view.Rotate = Switch(bottom, "Rotate", "Rotate", new Vector2(285, 185), view.OnToggleRotate);
        view.Clear = Switch(bottom, "Clear", "Clear", new Vector2(465, 185), view.OnToggleClear);

        view.EditMode = DebugWidgets.List(bottom, "EditMode", new Vector2(-420, 95), new Vector2(260, 80));
        Button(bottom, "Refresh", "Refresh", new Vector2(-170, 95), view.OnBtnRefresh);
        Button(bottom, "Bomb", "Bomb", new Vector2(30, 95), view.ForceBomb);
        Button(bottom, "LineBlast", "Blast", new Vector2(230, 95), view.ForceColor);
        Button(bottom, "LoadBoard", "Paste", new Vector2(430, 95), view.OnBtnLoadBoardData);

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

        view.m_txt_BoardFillAmount = Label(bottom, "BoardFillAmount", new Vector2(-420, -82), new Vector2(240, 60), 34, UiColors.Text);
        view.m_txt_RefreshShapesFitAndAll = Label(bottom, "RefreshShapesFitAndAll", new Vector2(-160, -82), new Vector2(240, 60), 34, UiColors.Text);
        view.m_txt_RefreshShapesFitEraseAndFit = Label(bottom, "RefreshShapesFitEraseAndFit", new Vector2(100, -82), new Vector2(240, 60), 34, UiColors.Text);

        var slotsInfo = TemplateBuild.Node(bottom, "SlotsInfo", new Vector2(0, -170), new Vector2(1080, 60));
        for (var i = 0; i < 4; i++)
            Label(slotsInfo, "Slot" + (i + 1), new Vector2(-270 + 240 * i, 0), new Vector2(220, 60), 32, UiColors.Gold);
        view.m_trans_SlotsInfo = slotsInfo;

        // The strategy counter takes the deal texts' place while it shows; its button is among the controls.
        var counterNode = TemplateBuild.Node(test, "SlotTypeInfoWidget", DealAt, DealSize);
        counterNode.Image(new Color(0.03f, 0.04f, 0.09f, 0.97f));
        counterNode.GameObject.AddComponent<RectMask2D>();
        var counter = counterNode.GameObject.AddComponent<SlotTypeInfoWidget>();
        counter.Content = TemplateBuild.Node(counterNode, "Content", new Vector2(-90, 0), new Vector2(900, DealSize.Y - 10));
        DebugWidgets.Button(counterNode, "Clear", "Clear", new Vector2(470, -75), new Vector2(140, 60), UiColors.Red, counter.OnBtnClear);
        DebugWidgets.Button(bottom, "ShowCounter", "Counter", new Vector2(410, -82), new Vector2(220, 70), UiColors.PanelLight, counter.OnBtnShow);

        test.GameObject.SetActive(false);
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color) =>
        TemplateWidgets.Label(parent, name, "", at, size, fontSize, color);

    private static void Button(Transform parent, string name, string label, Vector2 at, Action onClick) =>
        DebugWidgets.Button(parent, name, label, at, new Vector2(185, 80), UiColors.Blue, onClick, 32);

    private static Toggle Switch(Transform parent, string name, string label, Vector2 at, Action<bool> onChange) =>
        DebugWidgets.Switch(parent, name, label, at, new Vector2(170, 80), onChange);
}
