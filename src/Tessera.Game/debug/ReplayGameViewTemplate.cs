/*
 * Builds the replay screen in code and wires it to a ReplayGameView. The view component is added
 * first, because the board layout, the labels and the button handlers all need it. Build then
 * fills the view's public fields and sets the starting state of the controls to agree with the
 * view's own defaults. The root is switched on only at the end, when all of this is in place.
 */
using PMCommon;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The replay viewer's screen: the board and slots of a game screen, the running and best score, the combo
/// label and effects, and the controls (recording list, start/pause, stop, step, jump, speed, constant speed,
/// clipboard, reload, back) with a status line.
/// </summary>
public sealed class ReplayGameViewTemplate : ITemplateBuilder
{
    private static readonly Color Strip = new(0.03f, 0.04f, 0.09f, 0.78f);

    /// <summary>
    /// Uses the same name constant as the root object, so the two stay in step.
    /// </summary>
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW_REPLAY + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.GAME_VIEW_REPLAY, parent);
        // Kept inactive while the view's fields are still being assigned; the last step before
        // returning turns it on.
        rootGo.SetActive(false);
        rootGo.Transform.Image(UiColors.Background);
        var view = rootGo.AddComponent<ReplayGameView>();
        GameBoardLayout.Build(view);
        var t = rootGo.Transform;

        var top = TemplateBuild.Node(t, "TopBar", new Vector2(0, -170), new Vector2(1125, 300), anchor: TemplateBuild.Top);
        TemplateWidgets.Label(top, "Crown", "\u265B", new Vector2(-60, 110), new Vector2(80, 80), 64, UiColors.Gold);
        view.highestScore = TemplateWidgets.Label(top, "HighestScore", "0", new Vector2(0, 110), new Vector2(33, 80), 51, UiColors.Gold, TextAnchor.MiddleLeft);
        // With the pivot on the left edge, a wider number grows to the right, away from the crown.
        view.highestScore.Transform.Pivot = new Vector2(0, 0.5f);
        // The label starts only 33 wide, so longer numbers must be allowed to run past its box.
        view.highestScore.HorizontalOverflow = HorizontalWrapMode.Overflow;
        view.currentScoreNormalMode = TemplateWidgets.Label(top, "CurrentScore", "0", new Vector2(0, -20), new Vector2(700, 180), 150, UiColors.Text);
        view.m_txt_Combo = TemplateWidgets.Label(top, "Combo", "", new Vector2(380, -20), new Vector2(300, 80), 48, UiColors.Gold);
        // RefreshCombo picks from this array by missed combos plus one, so the order matters. The
        // bars are 90, 120, 150 and 180 wide and start hidden. The count must not exceed the
        // colour names listed below, which are indexed by the same number.
        view.m_Objects_ComboAnims = Enumerable.Range(0, 4).Select(i =>
        {
            var fx = TemplateBuild.Node(top, "ComboAnim" + i, new Vector2(380, 50), new Vector2(90 + 30 * i, 16));
            fx.Image(EmojiAnimTemplate.ColorOf(new[] { "lan", "lv", "huang", "zi" }[i]));
            fx.GameObject.SetActive(false);
            return fx.GameObject;
        }).ToArray();

        // Under the slots, which stay in sight (the developer's replay shows no banner); the bottom left corner
        // stays free for the frame-rate box.
        var bar = TemplateBuild.Node(t, "Controls", new Vector2(0, -942), new Vector2(1125, 396));
        bar.Image(Strip);
        view.m_Dropdown_ReplayDatas = DebugWidgets.List(bar, "ReplayDatas", new Vector2(-200, 150), new Vector2(700, 80));
        Button(bar, "Reload", "Reload", new Vector2(265, 150), view.ReloadConfigFromLocal);
        Button(bar, "Paste", "Paste", new Vector2(460, 150), view.OnBtnLoadGameReplayData);

        // Created without text or handler, because the handler has to pass on the label that is
        // looked up on the next line.
        var start = Button(bar, "Start", "", new Vector2(-440, 60), null);
        // The argument includes inactive objects in the search, which is needed while the root is
        // still switched off.
        view.m_txt_StartBtnInfo = start.GameObject.GetComponentInChildren<Text>(true);
        start.OnClick.AddListener(() => view.OnBtnStart(view.m_txt_StartBtnInfo));
        start.GameObject.GetComponentInChildren<DevText>(true)!.Value = DebugTexts.Start;
        var stop = Button(bar, "Stop", "Stop", new Vector2(-220, 60), null);
        // Stop also receives the start button's label, since that is the one that must read Start
        // again.
        stop.OnClick.AddListener(() => view.OnBtnStop(view.m_txt_StartBtnInfo));
        Button(bar, "Step", "Step", new Vector2(0, 60), view.OnBtnNextStep);
        Button(bar, "Jump", "Jump", new Vector2(220, 60), view.OnBtnJumpToDead);
        Button(bar, "Back", "Back", new Vector2(440, 60), view.OnBtnBack);

        var speed = TemplateBuild.Node(bar, "Speed", new Vector2(-150, -30), new Vector2(700, 80));
        // The lower end is above zero, so each position of the slider passes the check in
        // OnReplaySpeedChanged.
        var slider = DebugWidgets.Slider(speed, new Vector2(-70, 0), new Vector2(520, 40), 0.25f, 10f);
        // Agrees with the view's m_Speed of 1 and the "1.00" label; set silently, so building the
        // screen does not touch the time scale.
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(_ => view.OnReplaySpeedChanged(slider));
        view.m_txt_ReplaySpeed = TemplateWidgets.Label(speed, "Value", "1.00", new Vector2(280, 0), new Vector2(140, 80), 36, UiColors.Text);
        var constant = TemplateBuild.Node(bar, "Constant", new Vector2(380, -30), new Vector2(300, 80));
        var face = constant.Image(UiColors.PanelLight, TemplateWidgets.ButtonSprite, sliced: true);
        var check = TemplateBuild.Stretch(constant, "Checkmark", 4).Image(UiColors.Green, TemplateWidgets.ButtonSprite, sliced: true);
        DevText.Label(constant, "Constant", 32, UiColors.Text);
        var toggle = constant.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = check;
        toggle.ToggleTransition = ToggleTransition.None;
        // Agrees with m_InConstantSpeed, which starts true; if one default changes, the other must
        // follow.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(view.OnToggleConstantSpeed);

        view.m_txt_Status = TemplateWidgets.Label(bar, "Status", "", new Vector2(0, -125), new Vector2(1080, 70), 30, UiColors.TextDim);
        rootGo.SetActive(true);
        return rootGo;
    }

    /// <summary>
    /// Returns the button so that Start and Stop, which pass no handler, can attach theirs
    /// afterwards.
    /// </summary>
    private static NormalClickButton Button(Transform parent, string name, string label, Vector2 at, Action? onClick)
    {
        var button = TemplateWidgets.Button(parent, name, at, new Vector2(200, 80), UiColors.Blue, null, onClick);
        DevText.Label(button.Transform, label, 32, UiColors.Text);
        return button;
    }


}
