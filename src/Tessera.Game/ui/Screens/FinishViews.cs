using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The end-of-game screens of a classic game: the final score counts up, then the skin chest's bar fills from
/// the progress before this game to the progress after it; home and new-game buttons. A full chest opens on
/// the first press of new game. Init data: [final score (int), progress before (float), after (float), skin id].
/// </summary>
public class BaseFinishView : View
{
    public const float CountSeconds = 2f;
    public const float ChestSeconds = 0.5f;

    public GameObject? Btn;
    public Sprite?[] m_Sprites_MarkTypes = new Sprite?[2];
    public Image[] m_imgs_Makrs = Array.Empty<Image>();
    public float[] m_MarkProgress = Array.Empty<float>();
    public Image? m_img_ChestProgress;
    public Transform? m_trans_Chest;
    public float m_LastProgress;
    public float m_CurProgress;
    public string? m_SkinId;
    public bool m_HasClaimReward;

    /// <summary>The mark colours used when a template gives no mark sprites: not passed, passed.</summary>
    public Color[] m_MarkColors = { new(0.35f, 0.38f, 0.55f), new(1f, 0.80f, 0.25f) };

    protected int FinalScore;

    public override void Init(object?[] data)
    {
        base.Init(data);
        // A wrong item type is a programming error: the screen must not open on it.
        FinalScore = (int)data[0]!;
        m_LastProgress = (float)data[1]!;
        m_CurProgress = (float)data[2]!;
        m_SkinId = (string?)data[3];
    }

    /// <summary>The opening both screens share: the sound, buttons hidden, the chest at the progress before.</summary>
    protected void BeginOpening()
    {
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.FINISHSCORECOUNT);
        Btn?.SetActive(false);
        CheckChestState(m_CurProgress, m_LastProgress);
    }

    public void UpdateMarkWithProgress(float progress)
    {
        for (int i = 0; i < m_imgs_Makrs.Length; i++)
        {
            var passed = i < m_MarkProgress.Length && progress > m_MarkProgress[i];
            var image = m_imgs_Makrs[i];
            var sprite = m_Sprites_MarkTypes.Length > 1 ? m_Sprites_MarkTypes[passed ? 1 : 0] : null;
            if (sprite != null) image.Sprite = sprite;
            else image.Color = m_MarkColors[passed ? 1 : 0];
        }
    }

    public void CheckChestState(float curProgress, float lastProgress)
    {
        if (curProgress > 0)
        {
            if (m_img_ChestProgress != null) m_img_ChestProgress.FillAmount = lastProgress;
            UpdateMarkWithProgress(lastProgress);
            m_trans_Chest?.GameObject.SetActive(true);
        }
        else
        {
            m_trans_Chest?.GameObject.SetActive(false);
        }
    }

    public void ProgressAnim(float curProgress, float lastProgress)
    {
        if (curProgress <= 0)
        {
            Btn?.SetActive(true);
            return;
        }
        if (m_img_ChestProgress != null) m_img_ChestProgress.FillAmount = lastProgress;
        UpdateMarkWithProgress(lastProgress);
        m_trans_Chest?.GameObject.SetActive(true);
        Tween.Sequence()
            .Append(Tween.Float(lastProgress, curProgress, ChestSeconds, v =>
            {
                if (m_img_ChestProgress != null) m_img_ChestProgress.FillAmount = v;
                UpdateMarkWithProgress(v);
            }))
            .SetTarget(Transform)
            .OnComplete(() =>
            {
                if (curProgress >= 1 && m_trans_Chest != null)
                {
                    m_trans_Chest.Find("Icon")?.GameObject.SetActive(false);
                    m_trans_Chest.Find("IconAnim")?.GameObject.SetActive(true);
                }
                Btn?.SetActive(true);
            });
    }

    public bool TryOpenChest(Action? closeCallback)
    {
        if (m_CurProgress < 1 || m_HasClaimReward) return false;
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.OPENBOX);
        m_HasClaimReward = true;
        var icon = m_trans_Chest?.Find("Icon");
        var panel = Transform.ChildCount > 1 ? Transform.GetChild(1) : Transform;
        var local = icon != null ? panel.InverseTransformPoint(icon.Position) : Vector3.Zero;
        ViewController.ShowView(GameConfig.UI.BOX_REWARD_VIEW, false,
            new object?[] { m_SkinId, local, (Action)(() => closeCallback?.Invoke()) });
        return true;
    }

    public void OnBtnClose()
    {
        GameplayManager.Instance.HandleGameOverAndReturn();
        ViewController.CloseView(GameObject, 0);
    }

    public virtual void OnBtnNewGame()
    {
        if (TryOpenChest(OnBtnNewGame)) return;
        StartNewGame();
    }

    protected void StartNewGame()
    {
        GameplayManager.Instance.HandleGameOverAndReplay();
        var level = CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath;
        EventLogger.Instance.LogEvent("StartGame", new Dictionary<string, string>
        {
            ["level"] = level.ToString(CultureInfo.InvariantCulture), ["where"] = "endgame",
        });
        EventLogger.Instance.LogPmEvent("StartGame", "level", level, "where", "endgame");
        ViewController.CloseView(GameObject, 0);
    }

    public override void Close()
    {
        base.Close();
        Tween.Kill(Transform);
    }
}

namespace WorkSpace
{
    /// <summary>The finish screen of a game without a new best: the all-time best, and the final score counted up.</summary>
    public class GameOverFinishView : BaseFinishView
    {
        public Text? BestScore;
        public Text? CurrentScore;

        public override void Init(object?[] data)
        {
            base.Init(data);
            if (BestScore != null) BestScore.Value = GameManager.Instance.UserData.HighestScore.ToString(CultureInfo.InvariantCulture);
            if (CurrentScore != null) CurrentScore.Value = "0";
            BeginOpening();
            Tween.Int(0, FinalScore, CountSeconds, v =>
                {
                    if (CurrentScore != null) CurrentScore.Value = v.ToString(CultureInfo.InvariantCulture);
                })
                .SetTarget(Transform)
                .OnComplete(() => ProgressAnim(m_CurProgress, m_LastProgress));
        }

        public override void Close() => base.Close();
    }
}

/// <summary>The finish screen of a game that set a new best: the new best counted up.</summary>
public class BestScoreFinishView : BaseFinishView
{
    public Text? BestScore;

    public override void Init(object?[] data)
    {
        base.Init(data);
        if (BestScore != null) BestScore.Value = "0";
        BeginOpening();
        Tween.Float(0, FinalScore, CountSeconds, v =>
            {
                if (BestScore != null) BestScore.Value = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture);
            })
            .SetTarget(Transform)
            .OnComplete(() => ProgressAnim(m_CurProgress, m_LastProgress));
    }

    public override void OnBtnNewGame()
    {
        if (TryOpenChest(OnBtnNewGame)) return;
        // A passed rank target is shown on the alternative home screen: New Game goes there first.
        var remote = Global.RemoteConfig;
        if (remote.HomeViewType == 2 && HomeView2.WillBreak() && remote.BreakNewRankShowContinue)
        {
            OnBtnClose();
            return;
        }
        StartNewGame();
    }

    public override void Close() => base.Close();
}

/// <summary>
/// The four finish templates. Child 0 is the dimmed background, child 1 the full-screen main panel "Root"
/// (the same frame as the chest screen's "Root", where the chest flies from).
/// </summary>
public abstract class FinishViewTemplate : ITemplateBuilder
{
    public static readonly float[] MarkProgress = { 0.25f, 0.5f, 0.75f, 1f };

    /// <summary>The closed chest's picture and its size on the screen (the chest animation draws at the same size).</summary>
    public const string ChestSprite = "Sprites/Items/chest";
    public static readonly Vector2 ChestSize = new(240, 220);

    private const float BarX = 130, BarWidth = 520;

    protected abstract string ViewName { get; }
    protected abstract bool BestScore { get; }

    public string Path => ViewController.UI_ROOT_PATH + ViewName + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(ViewName, parent);
        BaseFinishView view = BestScore ? root.AddComponent<BestScoreFinishView>() : root.AddComponent<WorkSpace.GameOverFinishView>();
        // An opaque backdrop: wherever the board column rests (raised by the banner or not, classic or props), no
        // row of the finished board shows beside the panel or under the title.
        TemplateWidgets.Dim(root.Transform, 1f);
        var main = TemplateBuild.Stretch(root.Transform, "Root");
        // The scores and the chest sit on an opaque panel, so the finished board does not show through them.
        // A " NoChest" screen never shows its chest block: its panel holds the scores only.
        var chestless = ViewName.EndsWith(" NoChest", StringComparison.Ordinal);
        TemplateWidgets.Panel(main, "InfoPanel", new Vector2(0, chestless ? 470 : 230), new Vector2(1000, chestless ? 520 : 1000), UiColors.Panel);
        var title = BestScore ? "New Best Score!" : "Game Over";
        TemplateWidgets.LabelKey(main, "Title", title, new Vector2(0, 820), new Vector2(1000, 160), 110, BestScore ? UiColors.Gold : UiColors.Text);
        if (BestScore)
        {
            TemplateWidgets.Label(main, "Crown", "\u265B", new Vector2(0, 600), new Vector2(300, 220), 200, UiColors.Gold);
            ((BestScoreFinishView)view).BestScore = TemplateWidgets.Label(main, "BestScore", "0", new Vector2(0, 380), new Vector2(1000, 220), 190, UiColors.Text);
        }
        else
        {
            var v = (WorkSpace.GameOverFinishView)view;
            TemplateWidgets.LabelKey(main, "ScoreTitle", "Score", new Vector2(0, 620), new Vector2(800, 90), 60, UiColors.TextDim);
            v.CurrentScore = TemplateWidgets.Label(main, "CurrentScore", "0", new Vector2(0, 470), new Vector2(1000, 200), 180, UiColors.Text);
            TemplateWidgets.LabelKey(main, "BestTitle", "Best", new Vector2(-140, 300), new Vector2(300, 80), 56, UiColors.TextDim, TextAnchor.MiddleRight);
            v.BestScore = TemplateWidgets.Label(main, "BestScore", "0", new Vector2(240, 300), new Vector2(400, 80), 64, UiColors.Gold, TextAnchor.MiddleLeft);
        }

        var chest = TemplateBuild.Node(main, "Chest", new Vector2(0, -40), new Vector2(900, 360));
        view.m_trans_Chest = chest;
        var icon = TemplateBuild.Node(chest, "Icon", new Vector2(-320, 10), ChestSize);
        icon.Image(Color.White, ChestSprite);
        var iconAnim = TemplateBuild.Node(chest, "IconAnim", new Vector2(-320, 10), ChestSize);
        var anim = iconAnim.GameObject.AddComponent<Tessera.Engine.Animation.SkeletonGraphic>();
        anim.SkeletonDataAsset = Skeletons.Chest;
        anim.StartingAnimation = "open";
        iconAnim.GameObject.SetActive(false);
        view.m_img_ChestProgress = TemplateWidgets.Bar(chest, "ChestProgress", new Vector2(BarX, 0), new Vector2(BarWidth, 60), UiColors.Track, UiColors.Gold);
        var marks = new List<Image>();
        for (int i = 0; i < MarkProgress.Length; i++)
        {
            var x = BarX - BarWidth / 2 + BarWidth * MarkProgress[i];
            var mark = TemplateBuild.Node(chest, "Mark" + i, new Vector2(x, 0), new Vector2(44, 44)).Image(view.m_MarkColors[0], "Sprites/Demo/particle");
            marks.Add(mark);
        }
        view.m_imgs_Makrs = marks.ToArray();
        view.m_MarkProgress = MarkProgress;
        // The title starts where its bar starts, just above it.
        TemplateWidgets.LabelKey(chest, "ChestTitle", "New skin", new Vector2(BarX, 70), new Vector2(BarWidth, 70), 48, UiColors.TextDim, TextAnchor.MiddleLeft);

        var buttons = TemplateBuild.Stretch(main, "Btn");
        view.Btn = buttons.GameObject;
        TemplateWidgets.Button(buttons, "NewGame", new Vector2(0, -480), new Vector2(700, 190), UiColors.Green,
            TemplateWidgets.Localized("New Game"), view.OnBtnNewGame, 76);
        TemplateWidgets.Button(buttons, "Home", new Vector2(0, -700), new Vector2(520, 140), UiColors.Blue,
            TemplateWidgets.Localized("Home"), view.OnBtnClose, 60);
        return root;
    }
}

public sealed class GameOverFinishViewTemplate : FinishViewTemplate
{
    protected override string ViewName => GameConfig.UI.GAME_OVER_FINISH_VIEW;
    protected override bool BestScore => false;
}

public sealed class GameOverFinishViewNoChestTemplate : FinishViewTemplate
{
    protected override string ViewName => GameConfig.UI.GAME_OVER_FINISH_NOCHEST_VIEW;
    protected override bool BestScore => false;
}

public sealed class BestScoreFinishViewTemplate : FinishViewTemplate
{
    protected override string ViewName => GameConfig.UI.BEST_SCORE_FINISH_VIEW;
    protected override bool BestScore => true;
}

public sealed class BestScoreFinishViewNoChestTemplate : FinishViewTemplate
{
    protected override string ViewName => GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW;
    protected override bool BestScore => true;
}
