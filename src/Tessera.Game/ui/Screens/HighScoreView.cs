using System.Collections;
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The in-game pop-up of a new best score: a celebration, the title and a tap-to-continue hint. It opens
/// once a game, when the running classic game first beats a positive best; a tap (after an interstitial, when
/// one is due) closes it, runs what waited for it and, on the screen with props, the next queued follow-up of
/// the drop or the reward bar.
/// </summary>
public class HighScoreView : View
{
    /// <summary>The score step the "BreakNewHigh" event reports to the text sinks.</summary>
    public const int ScoreStep = 500;

    public SkeletonGraphic? Graphic_Start;
    public SkeletonGraphic? Graphic_Holding;
    public Image? m_img_Bg;
    public Image? m_img_Stage;
    public Text? m_txt_Score;
    public Image? m_img_Continue;

    private Routine? m_Entrance;
    private bool m_Closing;
    private bool m_Closed;

    public override void Init(object?[] data)
    {
        base.Init(data);
        WorkSpace.Global.IsShowHighScore = true;
        m_Entrance = StartRoutine(Entrance());

        foreach (var g in Faded()) SetAlpha(g, 0);
        if (m_img_Stage != null) m_img_Stage.Transform.LocalScale = new Vector3(0.6f);
        if (m_txt_Score != null) m_txt_Score.Transform.LocalScale = new Vector3(0.6f);
        var s = Tween.Sequence().SetTarget(Transform);
        if (m_img_Bg != null) s.Append(m_img_Bg.FadeTo(0.65f, 0.27f));
        if (m_img_Stage != null) s.Append(m_img_Stage.FadeTo(1, 0.14f));
        if (m_txt_Score != null) s.Insert(0.27f, m_txt_Score.FadeTo(1, 0.14f));
        if (m_img_Stage != null) s.Insert(0.27f, m_img_Stage.Transform.ScaleTo(1, 0.14f));
        if (m_txt_Score != null) s.Insert(0.27f, m_txt_Score.Transform.ScaleTo(1, 0.14f));
        if (m_img_Continue != null)
        {
            s.Insert(0.66f, m_img_Continue.FadeTo(1, 0.3f));
            foreach (var label in m_img_Continue.GetComponentsInChildren<Text>()) s.Insert(0.66f, label.FadeTo(1, 0.3f));
        }

        var common = CommonDataManager.Instance;
        common.BreakNewHighTimes++;
        LogBreakNewHigh(common.BreakNewHighTimes, common.HistoryGameStartNums, ScoreManager.Instance.CurrentScore);
    }

    /// <summary>"BreakNewHigh": the text sinks get the score cut down to a step of 500, the maker's logger the exact score.</summary>
    public static void LogBreakNewHigh(int count, int gameCount, int score)
    {
        var step = score / ScoreStep * ScoreStep;
        EventLogger.Instance.LogEvent("BreakNewHigh", new Dictionary<string, string>
        {
            ["count"] = count.ToString(CultureInfo.InvariantCulture),
            ["gameCount"] = gameCount.ToString(CultureInfo.InvariantCulture),
            ["score"] = step.ToString(CultureInfo.InvariantCulture),
        });
        EventLogger.Instance.LogPmEvent("BreakNewHigh", "count", count, "gameCount", gameCount, "score", score);
    }

    private IEnumerable<Graphic> Faded()
    {
        if (m_img_Bg != null) yield return m_img_Bg;
        if (m_img_Stage != null) yield return m_img_Stage;
        if (m_txt_Score != null) yield return m_txt_Score;
        if (m_img_Continue == null) yield break;
        yield return m_img_Continue;
        foreach (var label in m_img_Continue.GetComponentsInChildren<Text>()) yield return label;
    }

    private static void SetAlpha(Graphic g, float a)
    {
        var c = g.Color;
        g.Color = new Color(c.R, c.G, c.B, a);
    }

    private IEnumerator Entrance()
    {
        yield return new WaitForSeconds(0.01f);
        if (Graphic_Start != null)
        {
            Graphic_Start.GameObject.SetActive(true);
            var state = Graphic_Start.AnimationState;
            if (state != null)
            {
                state.SetAnimation(0, Graphic_Start.StartingAnimation ?? "start", false);
                state.Complete += _ =>
                {
                    if (IsDestroyed) return;
                    Graphic_Holding?.GameObject.SetActive(true);
                    Graphic_Start.GameObject.SetActive(false);
                };
            }
        }
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.NEWHIGH);
    }

    /// <summary>
    /// The continue tap. Only the first one counts: a second tap while the interstitial or the close is
    /// under way would run the close's follow-ups a second time.
    /// </summary>
    public void TapToContinue()
    {
        if (m_Closing) return;
        m_Closing = true;
        if (GameRandom.Range(0f, 1f) < Global.RemoteConfig.NewHighAdRatio)
        {
            AdsPlayController.Instance.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.newhigh, _ => CloseSelf());
            return;
        }
        EventLogger.Instance.LogEvent("SkipWatchVideo", "reason", "prob", "where", "newhigh");
        EventLogger.Instance.LogPmEvent("SkipWatchVideo", "reason", "prob", "where", "newhigh");
        CloseSelf();
    }

    private void CloseSelf()
    {
        if (IsDestroyed) return;
        ViewController.CloseView(GameObject, 0);
    }

    public override void Close()
    {
        base.Close();
        if (m_Closed) return;
        m_Closed = true;
        StopRoutine(m_Entrance);
        Tween.Kill(Transform);
        var after = WorkSpace.Global.OnFinishHighScore;
        WorkSpace.Global.OnFinishHighScore = null;
        after?.Invoke();
        if (Global.GetGameMode() != 1)
        {
            if (WorkSpace.Global.OnDropFinish.Count == 0)
            {
                // Traces of which way play resumes: normal play, not errors.
                Log.Info("high score continue");
                RewardWidget.Instance?.ResetState();
            }
            else
            {
                Log.Info("high score dequeue");
                WorkSpace.Global.OnDropFinish.Dequeue()();
            }
        }
        WorkSpace.Global.IsShowHighScore = false;
    }
}

/// <summary>
/// The new-best pop-up: the dimmed backdrop, the celebration (entrance, then its idle pose), the crown title,
/// the heading and the tap-to-continue hint; the whole screen takes the tap.
/// </summary>
public sealed class HighScoreViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.HIGH_SCORE_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.HIGH_SCORE_VIEW, parent);
        var view = root.AddComponent<HighScoreView>();
        var t = root.Transform;
        view.m_img_Bg = TemplateWidgets.Dim(t, 0.65f);
        var tap = view.m_img_Bg.GameObject.AddComponent<Button>();
        tap.TargetGraphic = view.m_img_Bg;
        tap.Transition = SelectableTransition.None;
        tap.OnClick.AddListener(view.TapToContinue);

        view.Graphic_Start = Celebration(t, "Graphic_Start", "start");
        view.Graphic_Holding = Celebration(t, "Graphic_Holding", null);
        view.m_img_Stage = TemplateBuild.Node(t, "m_img_Stage", new Vector2(0, 420), new Vector2(420, 300)).Image(UiColors.Gold, RecordArt.Crown);
        view.m_img_Stage.RaycastTarget = false;
        view.m_txt_Score = TemplateWidgets.LabelKey(t, "m_txt_Score", "New Best Score!", new Vector2(0, 80), new Vector2(1000, 200), 120, UiColors.Gold);
        var hint = TemplateBuild.Node(t, "m_img_Continue", new Vector2(0, -640), new Vector2(700, 120));
        view.m_img_Continue = hint.Image(UiColors.Orange, TemplateWidgets.PanelSprite, sliced: true);
        view.m_img_Continue.RaycastTarget = false;
        TemplateWidgets.LabelKey(hint, "Text", "Tap to continue", Vector2.Zero, new Vector2(660, 100), 60, UiColors.Text);
        return root;
    }

    private static SkeletonGraphic Celebration(Transform parent, string name, string? animation)
    {
        var node = TemplateBuild.Node(parent, name, new Vector2(0, 420), new Vector2(800, 400));
        var skeleton = node.GameObject.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonDataAsset = Skeletons.Celebration;
        skeleton.StartingAnimation = animation;
        node.GameObject.SetActive(false);
        return skeleton;
    }
}
