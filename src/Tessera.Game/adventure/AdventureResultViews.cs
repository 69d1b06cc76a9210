/*
 * Shows the end of an adventure level, won or lost, and the change to the next destination, and
 * builds the UI trees for those screens. A template's Build creates the objects and puts
 * references into the view's fields; the view's Init then finds other children by name, so names
 * in templates and views must match. Both result views hide their buttons, play the score or
 * collection result, and show the buttons from its completion callback. They read the shared
 * GameData first and replace it with a fresh one afterwards, so that order matters. The
 * interstitial counter is advanced from each result view's Init.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>What the level-won and level-lost screens share: the two buttons that appear after the result, the interstitial rule.</summary>
public abstract class AdventureResultView : View
{
    /// <summary>
    /// Both roots are filled in by AdventureResultTemplate.Build; the methods here accept null for
    /// either and skip that panel.
    /// </summary>
    public Transform? m_trans_CollectionRoot;
    public Transform? m_trans_ScroeRoot;

    /// <summary>
    /// Looked up again on each access, so after a view has replaced GameData this returns the new,
    /// empty one. Methods that need the finished level's result keep it in a local first.
    /// </summary>
    protected static GameData Game => GameManager.Instance.AdventerUserData.GameData;

    protected Transform? Button(string name) => Transform.Find("Root/" + name);

    /// <summary>
    /// Hides by scale, not by deactivating, so ShowButtons only has to grow them back. SetOriScale
    /// is given 1, the size ShowButtons ends on, not the zero just set.
    /// </summary>
    protected void HideButtons()
    {
        foreach (var name in new[] { "BtnPlayAgain", "BtnPlayBack" })
        {
            var button = Button(name);
            if (button == null) continue;
            button.LocalScale = Vector3.Zero;
            button.GameObject.GetComponent<BaseButton>()?.SetOriScale(1);
        }
    }

    /// <summary>
    /// Passed as the completion callback of the result animation, so the player can leave only
    /// after the result has played. OutBack overshoots full size briefly before settling at 1.
    /// </summary>
    protected void ShowButtons()
    {
        foreach (var name in new[] { "BtnPlayAgain", "BtnPlayBack" })
            Button(name)?.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).SetTarget(this);
    }

    /// <summary>Every second level end (won or lost) past the first games asks for an interstitial.</summary>
    public static void InterstitialRule()
    {
        var counters = CommonDataManager.Instance;
        var remote = Global.RemoteConfig;
        // Level ends in these early games return before the counter, so they do not bring the
        // first ad closer.
        if (counters.TotalAllGameStartNums <= remote.EndGameAdStartLevel) return;
        // The interval comes from the remote config. With 2, the first end stores 1 and returns;
        // the second reaches 2, sets the counter back to 0 and asks for the ad.
        var times = counters.AdventureLevelAdTempTimes + 1;
        counters.AdventureLevelAdTempTimes = times;
        if (times < remote.AdventureLevelAdInterval) return;
        // Reset before the request and with its result ignored, so the count starts over whether
        // or not an ad is shown.
        counters.AdventureLevelAdTempTimes = 0;
        AdsPlayController.Instance.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.AdventureLevel, _ => { });
    }

    /// <summary>"CurrentScore" counts from 0 to <paramref name="to"/> in 0.5 s, then <paramref name="done"/>.</summary>
    protected void CountScore(int to, Action? done)
    {
        var text = m_trans_ScroeRoot?.Find("CurrentScore")?.GameObject.GetComponent<Text>();
        if (text == null)
        {
            // Without a label there is nothing to count, but the callback must still run or the
            // buttons would stay at scale zero.
            done?.Invoke();
            return;
        }
        text.Value = "0";
        // The cast drops the fraction, so 57.9 shows as 57 and the full score appears only when
        // the tween reaches its end value.
        Tween.Float(0, to, 0.5f, v => text.Value = ((int)v).ToString(CultureInfo.InvariantCulture)).SetTarget(this).OnComplete(done);
    }

    /// <summary>
    /// Switches the two panels as opposites; the template puts them in the same place, so both at
    /// once would overlap.
    /// </summary>
    protected void ShowPanels(bool score)
    {
        m_trans_ScroeRoot?.GameObject.SetActive(score);
        m_trans_CollectionRoot?.GameObject.SetActive(!score);
    }

    public void OnBtnBack()
    {
        ViewController.CloseView(GameObject, 0);
        GameplayManager.Instance.HandleDirectReturnToAdventure();
    }
}

/// <summary>The level won: its result counts in (on the logo's "sj"), the collection set may rotate, then next level or back.</summary>
public class AdventureSuccessView : AdventureResultView
{
    /// <summary>
    /// Set by the first StartResult. The logo can raise both its "sj" event and Complete, and a
    /// second run would read the GameData that the first one already replaced.
    /// </summary>
    private bool m_ResultStarted;

    public override void Init(object?[] data)
    {
        base.Init(data);
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.ENDINGSUCCESS);
        HideButtons();
        var logo = Transform.Find("Root/LogoAnim");
        // A logo that is missing, inactive or without an animation state leads straight to
        // StartResult, so the result does not wait for an event that may not come.
        var graphic = logo != null && logo.GameObject.ActiveInHierarchy ? logo.GameObject.GetComponent<SkeletonGraphic>() : null;
        if (graphic?.AnimationState is { } state)
        {
            state.Event += (_, e) =>
            {
                if (e.Name == "sj") StartResult();
            };
            // A logo without the event still lets the result in, once, when it ends.
            state.Complete += _ => StartResult();
        }
        else StartResult();
        InterstitialRule();
    }

    private void StartResult()
    {
        if (m_ResultStarted) return;
        m_ResultStarted = true;
        CollectionAnim(ShowButtons);
    }

    /// <summary>
    /// A score target takes precedence over collections; with neither, the callback runs at once,
    /// before the set rotation and the reset below.
    /// </summary>
    public void CollectionAnim(Action? completed)
    {
        var game = Game;
        if (game.TargetScore > 0)
        {
            ShowPanels(true);
            CountScore(game.TargetScore, completed);
        }
        else if (game.RemainingCollections != null && m_trans_CollectionRoot != null)
        {
            ShowPanels(false);
            AdventureGameView.CollectionLayoutAnim(game.RemainingCollections, m_trans_CollectionRoot, true, null, completed);
        }
        else completed?.Invoke();

        // With an interval of 3, a count of 3 or more goes back to 0 and the set index moves on by
        // one. The index is raised before UpdateCollectionConfig is called.
        var data = DataManager.Instance;
        if (data.HasPassCollectionLevel >= Global.RemoteConfig.CollectionChangeInterval)
        {
            data.HasPassCollectionLevel = 0;
            data.CurAdventureCollectionConfigIndex++;
            ConfigManager.Instance.UpdateCollectionConfig();
        }
        // Runs while the animation may still be playing; that is fine for it because it was handed
        // the old object's values through the local.
        GameManager.Instance.AdventerUserData.GameData = new GameData();
    }

    public void OnBtnNextLevel()
    {
        // When the collection is complete there is no next level to start, so the button acts as
        // Back and no game start is logged.
        if (ConfigManager.Instance.HasCompletedCollection())
        {
            OnBtnBack();
            return;
        }
        GameplayManager.Instance.LogAdVentureStartGame("nextlevel");
        ViewController.CloseView(GameObject, 0);
        GameplayManager.Instance.RestartAdventure();
    }
}

/// <summary>The level lost: how far the player came, then try again or back.</summary>
public class AdventureFailedView : AdventureResultView
{
    public override void Init(object?[] data)
    {
        base.Init(data);
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.ENDINGFAILED);
        HideButtons();
        // Must come before the GameData reset below, because CollectionAnim reads the lost level's
        // score and remaining collections from it.
        CollectionAnim(ShowButtons);
        GameManager.Instance.AdventerUserData.GameData = new GameData();
        InterstitialRule();
    }

    public void CollectionAnim(Action? completed)
    {
        var game = Game;
        if (game.TargetScore > 0)
        {
            ShowPanels(true);
            var target = m_trans_ScroeRoot?.Find("TargetScore")?.GameObject.GetComponent<Text>();
            if (target != null) target.Value = game.TargetScore.ToString(CultureInfo.InvariantCulture);
            // Capped at the target: 320 of 500 counts to 320, while 520 of 500 would stop at 500.
            CountScore(Math.Min(game.CurrentScore, game.TargetScore), completed);
            return;
        }
        ShowPanels(false);
        if (m_trans_CollectionRoot != null)
            AdventureGameView.CollectionLayoutAnim(game.RemainingCollections, m_trans_CollectionRoot, true, null, completed);
        if (game.RemainingCollections == null) completed?.Invoke();
    }

    /// <summary>
    /// Wired to the play button by the template when Won is false. The start is logged under its
    /// own label, then the view closes before the level restarts.
    /// </summary>
    public void OnBtnTryAgain()
    {
        GameplayManager.Instance.LogAdVentureStartGame("playagain");
        ViewController.CloseView(GameObject, 0);
        GameplayManager.Instance.RestartAdventure();
    }
}

/// <summary>The period is complete: the next destination is named and its files start coming.</summary>
public class AdventureCollectionView : View
{
    public Text? m_txt_Content;
    /// <summary>
    /// Taken from the first Init argument; null when there is none or it is not an Action, and then
    /// closing the view just closes it.
    /// </summary>
    public Action? m_Callback;

    public override void Init(object?[] data)
    {
        base.Init(data);
        m_Callback = data.Length > 0 ? data[0] as Action : null;
        LoadContent();
        var root = Transform.Find("Root");
        if (root != null)
        {
            // Starts at zero so the panel grows in over 0.3 s; the dimmed background is outside
            // "Root" and does not scale.
            root.LocalScale = Vector3.Zero;
            root.ScaleTo(1f, 0.3f).SetTarget(root);
        }
    }

    private void LoadContent()
    {
        var config = ConfigManager.Instance;
        // Held before the new adventure starts, so the text can name the finished destination as
        // well as the next. ResRoot is read only after the call, so this relies on the call
        // replacing the object, not editing it in place.
        var before = config.AdventurePersistent;
        config.StartANewAdventureIfNeeded(true);
        var after = config.AdventurePersistent;
        if (m_txt_Content != null) m_txt_Content.Value = CompletedText(before?.ResRoot, after?.ResRoot);
        // Comes after the new adventure has been started, as do the level configs below, so both
        // work from the updated state.
        config.DownloadNextPeriodRes();
        config.AssembleJourneyLevelsConfig();
    }

    /// <summary>
    /// A null name adds nothing to the sentence. The names are put in as given, with no
    /// localization here.
    /// </summary>
    public static string CompletedText(string? from, string? to) =>
        "You\u2019ve completed your journey in " + from + ". Get ready for the next destination: " + to + "!";

    /// <summary>
    /// The view closes first, so whatever the callback opens does not become the top view that this
    /// call would close.
    /// </summary>
    public void OnBtnBack()
    {
        ViewController.CloseTopView(GameObject);
        m_Callback?.Invoke();
    }
}

// ---- templates ----------------------------------------------------------------------------------------

/// <summary>A result screen: a dimmed panel "Root" with its title, the score panel, the collection panel and two buttons.</summary>
public abstract class AdventureResultTemplate : ITemplateBuilder
{
    protected abstract string Name { get; }
    protected abstract string TitleKey { get; }
    /// <summary>
    /// Null leaves the tag line out of the panel; the hard-level variants override it.
    /// </summary>
    protected virtual string? TagKey => null;
    protected abstract string PlayKey { get; }
    /// <summary>
    /// Decides the view component, title colour, logo, target row and play button handler, so these
    /// stay consistent within one screen.
    /// </summary>
    protected abstract bool Won { get; }

    public string Path => ViewController.UI_ROOT_PATH + Name + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(Name, parent);
        // Kept inactive until the children exist and the view's fields are set, then activated as
        // the last step.
        rootGo.SetActive(false);
        // As a raycast target, the dimmed layer takes presses that miss the buttons, keeping them
        // from what lies behind.
        TemplateWidgets.Dim(rootGo.Transform, 0.78f).RaycastTarget = true;
        AdventureResultView view = Won ? rootGo.AddComponent<AdventureSuccessView>() : rootGo.AddComponent<AdventureFailedView>();
        var root = TemplateBuild.Stretch(rootGo.Transform, "Root");
        var panel = TemplateWidgets.Panel(root, "Panel", new Vector2(0, 80), new Vector2(960, 1300), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(panel, "Title", TitleKey, new Vector2(0, 520), new Vector2(900, 130), 90, Won ? UiColors.Gold : UiColors.Red);
        if (TagKey != null) TemplateWidgets.LabelKey(panel, "Tag", TagKey, new Vector2(0, 420), new Vector2(900, 80), 56, UiColors.Orange);
        if (Won)
        {
            // Placed directly under "Root" because AdventureSuccessView.Init looks for
            // "Root/LogoAnim".
            var logo = TemplateBuild.Node(root, "LogoAnim", new Vector2(0, 880), new Vector2(600, 300));
            var graphic = logo.GameObject.AddComponent<SkeletonGraphic>();
            graphic.SkeletonDataAsset = AdventureSkeletons.SuccessLogo;
            graphic.StartingAnimation = "animation";
        }
        // The labels below must stay direct children of this node with these names: CountScore
        // finds "CurrentScore" here, and AdventureFailedView finds "TargetScore".
        var score = TemplateBuild.Node(panel, "Score", new Vector2(0, 100), new Vector2(800, 500));
        var current = TemplateWidgets.Label(score, "CurrentScore", "0", new Vector2(0, 40), new Vector2(800, 200), 170, UiColors.Text);
        current.Font = UiTemplates.NumberFont;
        // Only the lost screen sets the reached score against the target; a won level counts up to
        // the target itself.
        if (!Won)
        {
            TemplateWidgets.LabelKey(score, "TargetLabel", "Target", new Vector2(-120, -140), new Vector2(300, 90), 56, UiColors.TextDim);
            var target = TemplateWidgets.Label(score, "TargetScore", "0", new Vector2(140, -140), new Vector2(300, 90), 64, UiColors.Gold);
            target.Font = UiTemplates.NumberFont;
        }
        view.m_trans_ScroeRoot = score;
        view.m_trans_CollectionRoot = AdventureParts.LayoutRoot(panel, "Collections", new Vector2(0, 100), new Vector2(800, 500));
        // The buttons hang under "Root", not the panel, to match the path used by HideButtons and
        // ShowButtons. The casts hold because Won also chose the component added above.
        TemplateWidgets.Button(root, "BtnPlayAgain", new Vector2(0, -380), new Vector2(700, 170), UiColors.Green,
            TemplateWidgets.Localized(PlayKey), Won ? ((AdventureSuccessView)view).OnBtnNextLevel : ((AdventureFailedView)view).OnBtnTryAgain, 72);
        TemplateWidgets.Button(root, "BtnPlayBack", new Vector2(0, -590), new Vector2(520, 140), UiColors.PanelLight,
            TemplateWidgets.Localized("Back"), view.OnBtnBack, 60);
        rootGo.SetActive(true);
        return rootGo;
    }
}

/// <summary>
/// The plain win screen, with no tag line.
/// </summary>
public sealed class AdventureSuccessViewTemplate : AdventureResultTemplate
{
    protected override string Name => GameConfig.UI.ADVENTURE_SUCCESS_VIEW;
    protected override string TitleKey => "Level Complete!";
    protected override string PlayKey => "Next Level";
    protected override bool Won => true;
}

/// <summary>
/// The win screen whose tag marks the level just won as hard.
/// </summary>
public sealed class AdventureSuccessHardViewTemplate : AdventureResultTemplate
{
    protected override string Name => GameConfig.UI.ADVENTURE_SUCCESS_HARD_VIEW;
    protected override string TitleKey => "Level Complete!";
    protected override string? TagKey => "Hard Level";
    protected override string PlayKey => "Next Level";
    protected override bool Won => true;
}

/// <summary>
/// Here the tag announces the coming level, not the one just won.
/// </summary>
public sealed class AdventureSuccessNextHardViewTemplate : AdventureResultTemplate
{
    protected override string Name => GameConfig.UI.ADVENTURE_SUCCESS_NEXT_HARD_VIEW;
    protected override string TitleKey => "Level Complete!";
    protected override string? TagKey => "Next level is hard";
    protected override string PlayKey => "Next Level";
    protected override bool Won => true;
}

/// <summary>
/// With Won false, Build adds AdventureFailedView and the target row, and leaves out the logo.
/// </summary>
public sealed class AdventureFailedViewTemplate : AdventureResultTemplate
{
    protected override string Name => GameConfig.UI.ADVENTURE_FAILED_VIEW;
    protected override string TitleKey => "Level Failed";
    protected override string PlayKey => "Try Again";
    protected override bool Won => false;
}

/// <summary>
/// Same as the plain lost screen apart from its name and the hard-level tag.
/// </summary>
public sealed class AdventureFailedHardViewTemplate : AdventureResultTemplate
{
    protected override string Name => GameConfig.UI.ADVENTURE_FAILED_HARD_VIEW;
    protected override string TitleKey => "Level Failed";
    protected override string? TagKey => "Hard Level";
    protected override string PlayKey => "Try Again";
    protected override bool Won => false;
}

/// <summary>The journey-completed overlay: its text and a close button.</summary>
public sealed class AdventureCollectionViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.ADVENTURE_COLLECTION_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.ADVENTURE_COLLECTION_VIEW, parent);
        rootGo.SetActive(false);
        TemplateWidgets.Dim(rootGo.Transform, 0.75f).RaycastTarget = true;
        var view = rootGo.AddComponent<AdventureCollectionView>();
        // The panel itself is named "Root", since AdventureCollectionView.Init scales the child of
        // that name; title, text and button grow in with it.
        var root = TemplateWidgets.Panel(rootGo.Transform, "Root", new Vector2(0, 100), new Vector2(940, 900), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(root, "Title", "Journey Complete", new Vector2(0, 330), new Vector2(880, 120), 84, UiColors.Gold);
        // Left empty here; LoadContent writes the sentence when the view opens. Wrapping keeps
        // long destination names within the 820 width.
        var content = TemplateWidgets.Label(root, "Content", "", new Vector2(0, 40), new Vector2(820, 400), 56, UiColors.Text);
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.m_txt_Content = content;
        TemplateWidgets.Button(root, "Close", new Vector2(0, -320), new Vector2(520, 150), UiColors.Green,
            TemplateWidgets.Localized("OK"), view.OnBtnBack, 64);
        rootGo.SetActive(true);
        return rootGo;
    }
}
