/*
 * Builds and runs the classic home screen. HomeViewTemplate.Build creates the nodes, adds HomeView
 * to the root, fills its public fields and binds the buttons to its handlers; HomeView.Init then
 * files the score with GameManager, shows the bests and picks one of the two layouts that were
 * built. Init hides the banner and Close shows it again. The game itself lives in GameManager and
 * its user data rather than in the view, which is why NewGame can be static and serve HomeView2 as
 * well; PauseView shares LogBoth.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The classic home screen: the best score and the bests of today, this week, month and year, and the
/// buttons that start or continue a classic game and open the other screens.
/// </summary>
public class HomeView : View
{
    public Text? BestScore;
    public Text? Today;
    public Text? Week;
    public Text? Month;
    public Text? Year;
    /// <summary>
    /// Set from the "Adventure" layout, where the mark sits inside the adventure button;
    /// OnBtnAdventure climbs from it to reach that button.
    /// </summary>
    public Transform? m_trans_AdventureRedPoint;

    public override void Init(object?[] data)
    {
        base.Init(data);
        // The banner goes first: both layouts follow it down while they are still active, so the one hidden
        // next does not keep the raised place of the game's banner.
        AdsPlayController.Instance.TryCreateBanner();
        AdsPlayController.Instance.HideBanner();

        // The DataManager flag and the remote switch must both be on for the adventure layout. The
        // two SetActive calls take opposite values, so the layouts never show together, and a node
        // that is not found is skipped.
        var available = DataManager.Instance.GetAdventureEnable() && Global.RemoteConfig.AdventureModeEnable;
        Transform.Find("Adventure")?.GameObject.SetActive(available);
        Transform.Find("Normal")?.GameObject.SetActive(!available);

        var gm = GameManager.Instance;
        // IsFirstEnter is static and shared with HomeView2: whichever home screen opens while it
        // is set files a score of 0 and clears it. Later openings file the score held in the
        // current game data.
        if (GameManager.IsFirstEnter)
        {
            gm.UpdateDateScore(0, null, null, null, null);
            GameManager.IsFirstEnter = false;
        }
        else
        {
            gm.UpdateDateScore(gm.UserData.GameData.CurrentScore, null, null, null, null);
        }

        // Read after UpdateDateScore, so the labels show the bests with the score just filed taken
        // into account; reading them earlier could show old values.
        var user = gm.UserData;
        Set(BestScore, user.HighestScore);
        Set(Today, user.TodayScore);
        Set(Week, user.WeekScore);
        Set(Month, user.MonthScore);
        Set(Year, user.YearScore);

        Transform.Find("Test")?.GameObject.SetActive(Env.TestMode);
        ConfigManager.Instance.DownloadNextPeriodRes();
        // GameManager holds its own copy of these two remote switches. Opening this screen
        // refreshes the copy, so a remote value that changes afterwards is not seen through these
        // fields until they are assigned again.
        GameManager.FitAllTurnNeedFilter = Global.RemoteConfig.FitAllTurnNeedFilter;
        GameManager.AdvFitAllTurnNeedFilter = Global.RemoteConfig.AdvFitAllTurnNeedFilter;
    }

    /// <summary>
    /// A label field left null is skipped, so the screen still opens when a layout does not provide
    /// it.
    /// </summary>
    private static void Set(Text? text, int value)
    {
        if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pairs with the HideBanner call in Init; without it the banner would stay hidden after
    /// leaving the screen.
    /// </summary>
    public override void Close()
    {
        base.Close();
        AdsPlayController.Instance.ShowBanner();
    }

    /// <summary>
    /// Continues the unfinished game when there is one and logs nothing then. Otherwise it logs the
    /// start and goes through NewGame, which finds no record either, skips its streak step and goes
    /// straight to PlayGame.
    /// </summary>
    public void OnBtnPlay()
    {
        var gm = GameManager.Instance;
        if (gm.HasGameRecord())
        {
            gm.PlayGame();
            return;
        }
        // The logged level is the stored count, plus one when the classic game stands at GameOver:
        // with 4 stored, a finished game gives 5 and another state gives 4. It is worked out
        // before PlayGame runs, since starting play may change the state it is read from.
        var level = CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath
                    + (gm.ClassicUserData.GameData.GameplayState == GameplayState.GameOver ? 1 : 0);
        // Both logs get the same event: this one takes its values as text in a dictionary, the
        // other as alternating names and values with the level still a number. A change to one
        // belongs in the other too.
        EventLogger.Instance.LogEvent("StartGame", new Dictionary<string, string>
        {
            ["level"] = level.ToString(CultureInfo.InvariantCulture), ["where"] = "home",
        });
        EventLogger.Instance.LogPmEvent("StartGame", "level", level, "where", "home");
        OnBtnNewGame();
    }

    public void OnBtnContinue() => GameManager.Instance.PlayGame();

    public void OnBtnNewGame() => NewGame();

    /// <summary>
    /// New Game of both home screens: the unfinished classic game counts for the best-score streak and is
    /// dropped. Only the classic record is touched, whichever mode was played last: the adventure level stays.
    /// </summary>
    public static void NewGame()
    {
        var gm = GameManager.Instance;
        if (gm.HasGameRecord())
        {
            var user = gm.ClassicUserData;
            var game = user.GameData;
            // The streak counts a game that has points and was played against an earlier best; if
            // either number is 0 the counter stays as it is. Equalling the best is not beating it:
            // with a cached best of 1000, a score of 1200 sets the counter to 0, while 1000 or 400
            // adds 1.
            if (game.CacheHighestScore > 0 && game.CurrentScore > 0)
            {
                if (game.CurrentScore > game.CacheHighestScore)
                {
                    user.UnBreakHighScoreTimes = 0;
                    Log.Info("突破");
                }
                else
                {
                    user.UnBreakHighScoreTimes++;
                    Log.Info("没突破" + user.UnBreakHighScoreTimes);
                }
            }
            // Runs after the streak counter is updated and while the old GameData is still in
            // place. Moved below the next line, it would run against a fresh, empty game.
            WorkSpace.BlockInformations.CheckNextLevelDifficult();
            user.GameData = new GameData();
        }
        gm.PlayGame();
    }

    public void OnBtnAdventure()
    {
        // The button is found through the red mark inside it. If either is missing, button is null
        // and the entry still works, just without being locked while resources load.
        var button = m_trans_AdventureRedPoint?.GetComponentInParent<Button>();
        // The screen changes only inside this callback, whatever the return value says: it unlocks
        // the button, logs the entry, closes this view and opens the adventure view.
        var ready = ConfigManager.Instance.CheckAdventureResPrepared(_ =>
        {
            if (button != null) button.Interactable = true;
            EventLogger.Instance.LogPmEvent("AdventureEnter");
            ViewController.CloseView(GameObject, 0);
            ViewController.ShowView(GameConfig.UI.ADVENTURE_VIEW, false, Array.Empty<object>());
        });
        // While the resources are not ready the button is locked, so further taps do not start the
        // same check again; the callback unlocks it.
        if (!ready && button != null) button.Interactable = false;
    }

    public void OnBtnSetting() => ViewController.ShowView(GameConfig.UI.SETTING_VIEW, false, Array.Empty<object>());

    public void OnBtnAbility() => ViewController.ShowView(GameConfig.UI.ABILITY_VIEW, false, Array.Empty<object>());

    public void OnBtnHistory()
    {
        LogBoth("ClickHistoryRecord");
        ViewController.ShowView(GameConfig.UI.HISTORYVIEW, false, Array.Empty<object>());
    }

    public void OnBtnSkin()
    {
        LogBoth("ClickTheme");
        ViewController.ShowView(GameConfig.UI.SKIN_VIEW, false, Array.Empty<object>());
    }

    internal static void LogBoth(string name)
    {
        EventLogger.Instance.LogEvent(name);
        EventLogger.Instance.LogPmEvent(name);
    }
}

/// <summary>
/// The home screen: title, the best score under a crown, the four period bests, and the play buttons. The
/// "Adventure" layout adds the way into the journey; history, settings, skins and abilities sit along the bottom.
/// </summary>
public sealed class HomeViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.HOME_VIEW + ".prefab";

    /// <summary>
    /// The view component is added before the widgets because their click handlers are bound to it
    /// and its fields are filled along the way. No player data is read here: the score labels hold
    /// "0" until Init runs.
    /// </summary>
    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.HOME_VIEW, parent);
        root.Transform.Image(UiColors.Background);
        var view = root.AddComponent<HomeView>();
        var t = root.Transform;
        TemplateWidgets.LabelKey(t, "Title", "TESSERA", new Vector2(0, 860), new Vector2(1000, 180), 140, UiColors.Gold);

        // The panels keep above the highest the play buttons reach, which is with the banner shown.
        var best = TemplateWidgets.Panel(t, "BestPanel", new Vector2(0, 540), new Vector2(860, 360), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(best, "BestTitle", "Best Score", new Vector2(0, 105), new Vector2(800, 80), 56, UiColors.TextDim);
        view.BestScore = TemplateWidgets.Label(best, "BestScore", "0", new Vector2(0, -30), new Vector2(800, 170), 150, UiColors.Text);

        var periods = TemplateWidgets.Panel(t, "Periods", new Vector2(0, 130), new Vector2(860, 340), UiColors.Panel).Transform;
        // Adds a title on the left and a value on the right at the same height, and returns the
        // value label for the view's field. The calls below step y by 70, the height of a row, and
        // lie evenly around the panel's centre: 105, 35, -35, -105.
        Text Row(string name, string key, float y)
        {
            TemplateWidgets.LabelKey(periods, name + "Title", key, new Vector2(-180, y), new Vector2(400, 70), 50, UiColors.TextDim, TextAnchor.MiddleLeft);
            return TemplateWidgets.Label(periods, name, "0", new Vector2(200, y), new Vector2(340, 70), 56, UiColors.Text, TextAnchor.MiddleRight);
        }
        view.Today = Row("Today", "Today", 105);
        view.Week = Row("Week", "This Week", 35);
        view.Month = Row("Month", "This Month", -35);
        view.Year = Row("Year", "This Year", -105);

        // The two score panels fade in one after the other as the screen appears.
        best.With<CanvasGroup>();
        periods.With<CanvasGroup>();
        // The fade refers to the panels by node name, so a renamed "BestPanel" or "Periods" must
        // be renamed here too, and both need their CanvasGroup before this point.
        var fade = root.AddComponent<FadeAnimation>();
        fade.m_FadeParams =
        [
            new FadeParam { canvasGroup = Templates.Node<CanvasGroup>(t, "BestPanel"), costTime = 0.25f, intervalTime = 0.12f },
            new FadeParam { canvasGroup = Templates.Node<CanvasGroup>(t, "Periods"), costTime = 0.25f, intervalTime = 0.12f },
        ];

        // Both layouts are built in full, each with its own Play and New Game buttons bound to the
        // same handlers. Init finds them by these two names to choose which one shows.
        foreach (var layout in new[] { "Normal", "Adventure" })
        {
            var group = TemplateWidgets.BannerFollower(layout, t).Transform;
            bool adventure = layout == "Adventure";
            var play = TemplateWidgets.Button(group, "Play", new Vector2(0, adventure ? -380 : -420), new Vector2(700, 190), UiColors.Green,
                TemplateWidgets.Localized("Play"), view.OnBtnPlay, 80);
            TemplateWidgets.Shine(play.Transform);
            TemplateWidgets.Button(group, "NewGame", new Vector2(0, adventure ? -760 : -620), new Vector2(520, 130), UiColors.Blue,
                TemplateWidgets.Localized("New Game"), view.OnBtnNewGame, 56);
            // Only the adventure layout goes on to the entry button. It sits at -575 between Play
            // at -380 and New Game at -760, which is why those two stand further apart here than
            // in "Normal".
            if (!adventure) continue;
            var entry = TemplateWidgets.Button(group, "BtnAdventure", new Vector2(0, -575), new Vector2(700, 160), UiColors.Orange,
                TemplateWidgets.Localized("Adventure"), view.OnBtnAdventure, 70);
            var mark = TemplateBuild.Node(entry.Transform, "RedPoint", new Vector2(320, 55), new Vector2(44, 44));
            mark.Image(UiColors.Red, TemplateWidgets.DotSprite);
            // The mark starts hidden; nothing in this view turns it on.
            mark.GameObject.SetActive(false);
            view.m_trans_AdventureRedPoint = mark;
        }
        // The bottom row steps x by 270 for buttons 250 wide, which leaves a gap of 20, and is
        // centred on 0.
        TemplateWidgets.Button(t, "History", new Vector2(-405, -900), new Vector2(250, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("History"), view.OnBtnHistory, 46);
        TemplateWidgets.Button(t, "Setting", new Vector2(-135, -900), new Vector2(250, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("Settings"), view.OnBtnSetting, 46);
        TemplateWidgets.Button(t, "Skin", new Vector2(135, -900), new Vector2(250, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("Skins"), view.OnBtnSkin, 46);
        TemplateWidgets.Button(t, "Ability", new Vector2(405, -900), new Vector2(250, 120), UiColors.PanelLight,
            TemplateWidgets.Localized("Abilities"), view.OnBtnAbility, 46);
        // The test buttons are built every time but stay hidden until Init activates the node in
        // test mode, which it finds by the name "Test".
        var test = TemplateBuild.Stretch(t, "Test");
        HomeTestButtons.Build(view, test);
        test.GameObject.SetActive(false);
        return root;
    }
}
