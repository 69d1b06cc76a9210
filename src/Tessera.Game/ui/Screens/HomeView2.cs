/*
 * Shows the best score against a ladder of targets and animates its growth between two showings.
 * HomeView2Template builds the nodes at the positions the animation constants rely on. Init
 * compares the current best with LastHighScore and either shows the values at once, through
 * ShowTarget and SetBest, or starts the ShowAnim routine. LastRankIndex and LastHighScore are
 * static, so they outlast the view; Close stops the animation and stores the best for the next
 * comparison. Starting or dropping a game is left to HomeView.NewGame and GameManager.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The alternative home screen: the best score against a ladder of rank targets — the next target and the
/// share of players said to have passed it — and, when the best grew since this screen last closed, a
/// count-up that moves the marker on when a target was passed.
/// </summary>
public class HomeView2 : View
{
    /// <summary>
    /// Serves both as the text id and, once localized, as the format string, so a translation must
    /// keep the {0} for the rate to appear.
    /// </summary>
    public const string RateKey = "{0}% passed this score!";
    /// <summary>
    /// These match the template's layout: the line starts at y -565, so a relative rise of 565
    /// brings it to 0, where it fills the track, and the arrow rests at -5, which is ArrowEndY.
    /// Moving those nodes means changing these values.
    /// </summary>
    public const float ArrowStartY = -560, ArrowEndY = -5, LineRise = 565, LineFullY = 1000, RankOutX = -600;

    /// <summary>
    /// Must stay in ascending order, since FirstIndexAbove takes the first entry greater than the
    /// best.
    /// </summary>
    public static readonly int[] Ranks =
        { 500, 1000, 1500, 2000, 2500, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 12000, 14000, 16000, 20000, 25000, 30000 };

    /// <summary>
    /// Runs parallel to Ranks, with 19 entries each: the rate for target 500 is 95 and for 30000 it
    /// is 0.1. A target added to one list needs its rate at the same place in the other, or
    /// ShowTarget shows the wrong one or runs past the end.
    /// </summary>
    public float[] Rates = { 95, 83, 72, 63, 55, 49, 43, 36, 30, 25, 20, 15, 10, 7, 5, 3, 2, 1, 0.1f };

    /// <summary>
    /// Index into Ranks of the target now on show; -1 means none has been chosen yet, and it must
    /// be replaced before ShowTarget or ShowAnim index with it.
    /// </summary>
    public static int LastRankIndex = -1;
    /// <summary>
    /// The best as last shown; the count-up starts from it.
    /// </summary>
    public static int LastHighScore;

    /// <summary>
    /// Registered once, when the class is first used, so that a reset of the singletons also clears
    /// this static state and the next opening counts as a first showing.
    /// </summary>
    static HomeView2() => Singletons.OnReset(() =>
    {
        LastRankIndex = -1;
        LastHighScore = 0;
    });

    public Text? BestScore;
    public Text? NextRankScore;
    public Text? NextRate;
    public RectTransform? RankRoot;
    public RectTransform? Rank;
    public RectTransform? Arrow;
    public RectTransform? Line;
    public ParticleSystem? Par;

    private Routine? m_Anim;

    /// <summary>The first target above <paramref name="best"/>; -1 when the best is past the last one.</summary>
    public static int FirstIndexAbove(int best) => Array.FindIndex(Ranks, r => r > best);

    /// <summary>The target for a first showing: above the best, or the last one once the best is past them all.</summary>
    public static int StartIndex(int best)
    {
        // The comparison is strict, so a best equal to a target moves on to the next: 500 gives
        // index 1, target 1000. At 30000 or more nothing is above, and the last index, 18, is
        // used.
        var i = FirstIndexAbove(best);
        return i < 0 ? Ranks.Length - 1 : i;
    }

    /// <summary>True when the best score has reached the current target (before any home screen: the first one).</summary>
    public static bool WillBreak()
    {
        // This query also changes state: it turns "none chosen" into the first target. A later
        // Init then skips its first-showing branch and animates if the best differs from
        // LastHighScore.
        if (LastRankIndex == -1) LastRankIndex = 0;
        return GameManager.Instance.UserData.HighestScore >= Ranks[LastRankIndex];
    }

    /// <summary>The pass rate text of a target: the rate in its shortest form ("95", "0.1") in the player's language.</summary>
    public static string RateText(float rate) =>
        string.Format(CultureInfo.InvariantCulture, TemplateWidgets.Localized(RateKey), rate.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Files the score as HomeView does, then picks a display. The first showing sets the target
    /// directly; later ones animate when the best has changed since the last close and otherwise
    /// show the values as they are.
    /// </summary>
    public override void Init(object?[] data)
    {
        base.Init(data);
        AdsPlayController.Instance.TryCreateBanner();
        AdsPlayController.Instance.HideBanner();
        var gm = GameManager.Instance;
        if (GameManager.IsFirstEnter)
        {
            gm.UpdateDateScore(0, null, null, null, null);
            GameManager.IsFirstEnter = false;
        }
        else
        {
            gm.UpdateDateScore(gm.UserData.GameData.CurrentScore, null, null, null, null);
        }
        // The ability screen comes with the game screen with props; without it the way there is hidden.
        Transform.Find("Ability")?.GameObject.SetActive(ViewController.Exists(GameConfig.UI.ABILITY_VIEW));

        var best = gm.UserData.HighestScore;
        if (LastRankIndex == -1)
        {
            LastRankIndex = StartIndex(best);
            // Without GuideBack a first showing has no earlier value to count from, so the best
            // appears at once and becomes the base for the next comparison.
            if (!GameManager.GuideBack)
            {
                ShowTarget();
                SetBest(best);
                LastHighScore = best;
                return;
            }
            GameManager.GuideBack = false;
            // With GuideBack set, even a first showing may animate. The index goes back to 0 so
            // the climb starts at the first target: with LastHighScore 0 and a best of 1200, it
            // counts from 0 to 1200, passes 500 and ends on target 1500.
            if (best != LastHighScore)
            {
                LastRankIndex = 0;
                m_Anim = StartRoutine(ShowAnim());
                return;
            }
            ShowTarget();
            SetBest(best);
            return;
        }
        if (best != LastHighScore)
        {
            m_Anim = StartRoutine(ShowAnim());
            return;
        }
        ShowTarget();
        SetBest(best);
    }

    /// <summary>
    /// Ends the routine and the tweens tied to Transform, which would otherwise go on changing
    /// labels and nodes of a closed screen. Storing the best here means a count-up cut short is not
    /// played again next time.
    /// </summary>
    public override void Close()
    {
        base.Close();
        StopAllRoutines();
        Tween.Kill(Transform);
        AdsPlayController.Instance.ShowBanner();
        LastHighScore = GameManager.Instance.UserData.HighestScore;
    }

    private void SetBest(int value)
    {
        if (BestScore != null) BestScore.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowTarget()
    {
        if (NextRankScore != null) NextRankScore.Value = Ranks[LastRankIndex].ToString(CultureInfo.InvariantCulture);
        if (NextRate != null) NextRate.Value = RateText(Rates[LastRankIndex]);
    }

    /// <summary>A counted value as the label shows it: the nearest integer, halves to even.</summary>
    public static int Shown(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Carries Transform as its target so that Close can kill it, and returns the tween so the
    /// caller can still set its easing.
    /// </summary>
    private Tweener CountBest(int from, int to, float seconds) =>
        Tween.Float(from, to, seconds, v => SetBest(Shown(v))).SetTarget(Transform);

    /// <summary>
    /// Starts from the old best and old target, waits 0.3 seconds, then plays one of two
    /// animations: a short count when the target is not reached, or a longer one in which the
    /// target panel moves out and comes back with the next target.
    /// </summary>
    private IEnumerator ShowAnim()
    {
        SetBest(LastHighScore);
        ShowTarget();
        var best = GameManager.Instance.UserData.HighestScore;
        var old = Ranks[LastRankIndex];
        var passed = best >= old;
        // The index moves on before the first wait, so closing the screen midway still leaves the
        // new target chosen, while the labels keep the old one until the later ShowTarget. Several
        // targets can be passed at once: from target 1500, a best of 3200 leads to 4000. Past the
        // last target the index stays where it is.
        if (passed)
        {
            var next = FirstIndexAbove(best);
            if (next >= 0) LastRankIndex = next;
        }
        // The resting positions are noted before anything moves, so the nodes can be brought back
        // at the end; a missing node gives 0, which is then not used to move anything.
        var arrowY = Arrow?.AnchoredPosition.Y ?? 0;
        var rootX = RankRoot?.AnchoredPosition.X ?? 0;
        var rankX = Rank?.AnchoredPosition.X ?? 0;
        if (passed)
        {
            SetArrowY(ArrowStartY);
            // One event is logged, with the target that was on show, even when the best has passed
            // several.
            EventLogger.Instance.OtherLogEvent("TargetScore", new Dictionary<string, string> { ["score"] = old.ToString(CultureInfo.InvariantCulture) });
            EventLogger.Instance.LogPmEvent("TargetScore", "score", old);
        }
        yield return new WaitForSeconds(0.3f);

        if (!passed)
        {
            CountBest(LastHighScore, best, 0.5f);
            Line?.MoveAnchoredYTo(LineFullY, 0.5f).SetTarget(Transform);
            yield break;
        }
        // The count, the arrow and the line all run for 1 second with linear easing, so the number
        // and the marker rise in step.
        CountBest(LastHighScore, best, 1f).SetEase(Ease.Linear);
        if (Arrow != null)
        {
            SetArrowY(ArrowStartY);
            Arrow.MoveAnchoredYTo(ArrowEndY, 1f).SetEase(Ease.Linear).SetTarget(Transform).OnComplete(() =>
            {
                if (Par != null)
                {
                    Par.GameObject.SetActive(true);
                    Par.Play();
                }
            });
        }
        // Relative to the line's present position, unlike the other moves, which go to a fixed
        // coordinate.
        Line?.MoveAnchoredYTo(LineRise, 1f).SetRelative().SetEase(Ease.Linear).SetTarget(Transform);
        if (RankRoot != null)
        {
            // The panel reaches x 0 after 0.5 seconds; then it returns to its own place while the
            // target block moves out, which ends 1 second after the start. The follow-up tweens
            // carry the same target, so Close stops them as well.
            RankRoot.MoveAnchoredXTo(0, 0.3f).SetDelay(0.2f).SetTarget(Transform).OnComplete(() =>
            {
                RankRoot.MoveAnchoredXTo(rootX, 0.2f).SetTarget(Transform);
                Rank?.MoveAnchoredXTo(RankOutX, 0.5f).SetTarget(Transform);
            });
        }
        // Longer than the moves above, which take about 1 second, so the target text changes while
        // the block is out of its place.
        yield return new WaitForSeconds(1.8f);

        ShowTarget();
        Arrow?.MoveAnchoredYTo(arrowY, 0.6f).SetTarget(Transform);
        Rank?.MoveAnchoredXTo(rankX, 0.3f).SetDelay(0.15f).SetTarget(Transform);
    }

    private void SetArrowY(float y)
    {
        if (Arrow != null) Arrow.AnchoredPosition = new Vector2(Arrow.AnchoredPosition.X, y);
    }

    /// <summary>
    /// With no record, NewGame has nothing to count or drop and simply starts play.
    /// </summary>
    public void OnBtnPlay()
    {
        if (GameManager.Instance.HasGameRecord()) GameManager.Instance.PlayGame();
        else OnBtnNewGame();
    }

    public void OnBtnContinue() => GameManager.Instance.PlayGame();

    public void OnBtnNewGame() => HomeView.NewGame();

    public void OnBtnSetting() => ViewController.ShowView(GameConfig.UI.SETTING_VIEW, false, Array.Empty<object>());

    public void OnBtnAbility() => ViewController.ShowView(GameConfig.UI.ABILITY_VIEW, false, Array.Empty<object>());
}

/// <summary>
/// The alternative home screen: title, the best score, the rank panel (the next target, its pass rate, the
/// progress line and the marker), and Play, Continue, New Game, settings and ability.
/// </summary>
public sealed class HomeView2Template : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.HOME_VIEW_2 + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.HOME_VIEW_2, parent);
        root.Transform.Image(UiColors.Background);
        var view = root.AddComponent<HomeView2>();
        var t = root.Transform;
        TemplateWidgets.LabelKey(t, "Title", "TESSERA", new Vector2(0, 900), new Vector2(1000, 180), 140, UiColors.Gold);

        var best = TemplateWidgets.Panel(t, "BestPanel", new Vector2(0, 600), new Vector2(860, 320), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(best, "BestTitle", "Best Score", new Vector2(0, 90), new Vector2(800, 80), 56, UiColors.TextDim);
        view.BestScore = TemplateWidgets.Label(best, "BestScore", "0", new Vector2(0, -40), new Vector2(800, 180), 150, UiColors.Text);

        // The rank panel: a track with the progress line rising in it, the marker, and the target panel beside.
        var rankRoot = TemplateBuild.Node(t, "RankRoot", new Vector2(0, -60), new Vector2(860, 640));
        view.RankRoot = rankRoot;
        rankRoot.Image(UiColors.Panel, TemplateWidgets.PanelSprite, sliced: true);
        var track = TemplateBuild.Node(rankRoot, "Track", new Vector2(-300, 0), new Vector2(60, 580));
        track.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        // Cuts the line off at the track's edges; without it, the part of the line below the track
        // would be visible.
        track.GameObject.AddComponent<RectMask2D>();
        // As tall as the track but 565 lower, so just 15 units show at the foot until the
        // animation raises it.
        var line = TemplateBuild.Node(track, "Line", new Vector2(0, -565), new Vector2(44, 580));
        line.Image(UiColors.Green, TemplateWidgets.PanelSprite, sliced: true);
        view.Line = line;
        var arrow = TemplateBuild.Node(rankRoot, "Arrow", new Vector2(-210, -5), new Vector2(80, 80));
        arrow.Image(UiColors.Gold, RecordArt.Arrow);
        view.Arrow = arrow;

        var rank = TemplateBuild.Node(rankRoot, "Rank", new Vector2(90, 0), new Vector2(560, 560));
        view.Rank = rank;
        TemplateWidgets.LabelKey(rank, "TargetTitle", "Target", new Vector2(0, 180), new Vector2(520, 80), 56, UiColors.TextDim);
        // This text and the empty rate label below are fillers until Init calls ShowTarget.
        view.NextRankScore = TemplateWidgets.Label(rank, "NextRankScore", "500", new Vector2(0, 40), new Vector2(520, 160), 130, UiColors.Gold);
        view.NextRate = TemplateWidgets.Label(rank, "NextRate", "", new Vector2(0, -140), new Vector2(520, 120), 48, UiColors.Text);
        view.NextRate.HorizontalOverflow = HorizontalWrapMode.Wrap;

        TemplateWidgets.Button(t, "Play", new Vector2(0, -520), new Vector2(700, 180), UiColors.Green,
            TemplateWidgets.Localized("Play"), view.OnBtnPlay, 80);
        TemplateWidgets.Button(t, "Continue", new Vector2(-185, -720), new Vector2(330, 130), UiColors.Orange,
            TemplateWidgets.Localized("Continue"), view.OnBtnContinue, 52);
        TemplateWidgets.Button(t, "NewGame", new Vector2(185, -720), new Vector2(330, 130), UiColors.Blue,
            TemplateWidgets.Localized("New Game"), view.OnBtnNewGame, 52);
        TemplateWidgets.Button(t, "Setting", new Vector2(-185, -900), new Vector2(330, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("Settings"), view.OnBtnSetting, 50);
        TemplateWidgets.Button(t, "Ability", new Vector2(185, -900), new Vector2(330, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("Abilities"), view.OnBtnAbility, 50);
        return root;
    }
}
