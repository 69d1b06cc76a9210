/*
 * Holds the pause, settings, rating and scoring-rules dialogs together with the templates that
 * build them. Each template calls SmallScreens.Frame for the backdrop, panel and entrance
 * animation, then adds buttons bound to its view; SmallDialogView.Show plays that animation when
 * the dialog opens. The views keep almost no state: the switches are read from and written to
 * DataManager, and restarting or leaving a game goes through GameplayManager. Settings reuses the
 * mail link and setting keys of PauseView.
 */
using System.Net;
using System.Numerics;
using Fenlo.Scripts.Managers;
using PMCommon;
using PMLDeviceInfo;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

/// <summary>
/// The pause screen: the three settings (sound effects, music, vibration), restart, home, close, and the way
/// to the settings, history and scoring rules and to the feedback mail.
/// </summary>
public class PauseView : SmallDialogView
{
    /// <summary>Settings keys of the support addresses (configuration, not code).</summary>
    public const string FeedbackMailSetting = "FeedbackMail";
    public const string ContactMailSetting = "ContactMail";
    public const string WebSiteSetting = "WebSite";

    public NormalClickButton? m_btn_Sound;
    public NormalClickButton? m_btn_Music;
    public NormalClickButton? m_btn_Vibration;

    /// <summary>
    /// The template builds the switches with both faces active, so the stored settings must be
    /// applied here before the dialog makes sense.
    /// </summary>
    public override void Init(object?[] data)
    {
        base.Init(data);
        UpdateSoundState();
        UpdateMusicState();
        UpdateVibrationState();
    }

    /// <summary>The first child shows the "on" state, the second the "off" state.</summary>
    public static void UpdateSwitcherState(Button? button, bool on)
    {
        // Goes by child order, not by name, which SmallScreens.Switch fixes by adding "On" before
        // "Off". A missing button, or one with fewer than two children, is left alone.
        if (button == null || button.Transform.ChildCount < 2) return;
        button.Transform.GetChild(0).GameObject.SetActive(on);
        button.Transform.GetChild(1).GameObject.SetActive(!on);
    }

    private void UpdateSoundState() => UpdateSwitcherState(m_btn_Sound, DataManager.Instance.IsSoundOn());
    private void UpdateMusicState() => UpdateSwitcherState(m_btn_Music, DataManager.Instance.IsMusicOn());
    private void UpdateVibrationState() => UpdateSwitcherState(m_btn_Vibration, DataManager.Instance.IsVibrateOn());

    private static void LogBoth(string name, string key, string value)
    {
        EventLogger.Instance.LogEvent(name, key, value);
        EventLogger.Instance.LogPmEvent(name, key, value);
    }

    /// <summary>
    /// Logs the state being switched to, stores it, then redraws from the stored value, so the face
    /// shows what DataManager really holds.
    /// </summary>
    public void OnBtnSoundClicked()
    {
        var data = DataManager.Instance;
        var on = !data.IsSoundOn();
        LogBoth("ChangeSetting", "sound", on ? "on" : "off");
        // The click sound plays before the switch, so turning sound off is still heard.
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.BUTTON);
        data.SetSoundOn(on);
        UpdateSoundState();
    }

    public void OnBtnMusicClicked()
    {
        var data = DataManager.Instance;
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.BUTTON);
        // Noted before the setting is flipped, because it decides at the end whether the
        // background music pauses or plays; asking IsMusicOn again there would give the opposite
        // answer.
        var wasOn = data.IsMusicOn();
        data.SetMusicOn(!wasOn);
        UpdateMusicState();
        if (wasOn) SoundMgr.Instance?.PauseBGM();
        else SoundMgr.Instance?.PlayBGM();
    }

    public void OnBtnVibrationClicked()
    {
        var data = DataManager.Instance;
        // The new state is worked out once and used for both the log and the setting, so the two
        // cannot disagree.
        var on = !data.IsVibrateOn();
        LogBoth("ChangeSetting", "vibration", on ? "on" : "off");
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.BUTTON);
        data.SetVibrateOn(on);
        UpdateVibrationState();
    }

    /// <summary>
    /// An interstitial comes first once the total of started games is above the remote limit. The
    /// comparison is strict: with a limit of 5, the fifth start still restarts at once and the
    /// sixth shows the ad. Below that, the skipped ad is logged with its reason.
    /// </summary>
    public void OnBtnRestart()
    {
        if (CommonDataManager.Instance.TotalAllGameStartNums > Global.RemoteConfig.EndGameAdStartLevel)
        {
            // The restart waits for the callback and ignores its argument, so the player gets the
            // new game whatever the ad reported.
            AdsPlayController.Instance.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.restart, _ => Restart());
        }
        else
        {
            EventLogger.Instance.LogEvent("SkipWatchVideo", new Dictionary<string, string> { ["reason"] = "levelCount", ["where"] = "restart" });
            EventLogger.Instance.LogPmEvent("SkipWatchVideo", "reason", "levelCount", "where", "restart");
            Restart();
        }
    }

    private void Restart()
    {
        var gameplay = GameplayManager.Instance;
        // A missing strategy does not equal Adventure, so it takes the other branch and restarts
        // as a normal game.
        if (gameplay.GameStrategy?.StrategyMode() == StrategyMode.Adventure)
        {
            int level = ConfigManager.Instance.GetAccumulativeAdventureLevel();
            EventLogger.Instance.LogEvent("ReplayAdv", "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            EventLogger.Instance.LogPmEvent("ReplayAdv", "level", level);
            // The adventure branch raises both counters itself before restarting.
            // TotalAllGameStartNums is the number OnBtnRestart compares with the ad limit, so
            // leaving it out would delay the ads.
            GameManager.Instance.UserData.RestartTimes++;
            CommonDataManager.Instance.TotalAllGameStartNums++;
            gameplay.RestartAdventure();
        }
        else
        {
            HomeView.LogBoth("Replay");
            gameplay.RefreshNewGame(true);
        }
        ViewController.CloseView(GameObject, 0);
    }

    /// <summary>
    /// Bound to the "Home" button: it leaves the running game through HandleDirectReturn, and does
    /// not start a new one as its name suggests.
    /// </summary>
    public void OnBtnNewGame()
    {
        HomeView.LogBoth("BackHome");
        GameplayManager.Instance.HandleDirectReturn();
        ViewController.CloseView(GameObject, 0);
    }

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);

    /// <summary>
    /// Settings replaces the pause screen, whereas history and the scoring rules open while it
    /// stays, so closing those leads back here.
    /// </summary>
    public void OnBtnSetting()
    {
        ViewController.ShowView(GameConfig.UI.SETTING_VIEW, false, Array.Empty<object>());
        ViewController.CloseView(GameObject, 0);
    }

    public void OnBtnHistory() => ViewController.ShowView(GameConfig.UI.HISTORYVIEW, false, Array.Empty<object>());

    public void OnBtnScoringRules()
    {
        HomeView.LogBoth("ViewScoreRule");
        ViewController.ShowView(GameConfig.UI.SCORINGRULESVIEW, false, Array.Empty<object>());
    }

    public void OnBtnFeedback()
    {
        SoundMgr.Instance?.PlayButtonSound();
        UrlOpener.Open(FeedbackLink(Settings.GetString(FeedbackMailSetting, "feedback@tessera.invalid")));
    }

    /// <summary>The feedback mail link: subject, and a body with the device, system and game versions.</summary>
    public static string FeedbackLink(string address)
    {
        // Subject and body are escaped separately, so the "?" and "&" added below stay separators;
        // the address is put in as it stands.
        var subject = MyEscapeURL("User feedback");
        // The two leading line breaks leave room above the version details for the player's own
        // message. Escaping turns each into "%0A".
        var body = MyEscapeURL("\n\nModel : " + PMLDeviceCommonInfoFetcher.DeviceModel() + "\nOS Version : "
                               + PMLDeviceCommonInfoFetcher.OSTypeVersion() + "\nApp Version : " + Application.Version);
        return "mailto:" + address + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Form-style escaping of the UTF-8 text, spaces as "%20".</summary>
    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");
}

/// <summary>The settings screen: share, contact, rate, terms and privacy.</summary>
public class SettingView : SmallDialogView
{
    /// <summary>
    /// Follows the application's focus through OnApplicationFocus; Share waits on it.
    /// </summary>
    public bool isFocus = true;

    protected override void OnApplicationFocus(bool focused) => isFocus = focused;

    public void OnBtnShare()
    {
        SoundMgr.Instance?.PlayButtonSound();
        StartRoutine(Share());
    }

    /// <summary>
    /// Lets a frame pass, writes the store link to the log, and then lasts until the application
    /// has focus. If it already has focus, the routine ends without a further wait.
    /// </summary>
    private System.Collections.IEnumerator Share()
    {
        yield return null;
        var link = "https://play.google.com/store/apps/details?id=" + Application.Identifier;
        Log.Info("Share result: not shared (no share sheet in this build), selected app: " + link);
        while (!isFocus) yield return null;
    }

    public void OnBtnContact()
    {
        SoundMgr.Instance?.PlayButtonSound();
        UrlOpener.Open(PauseView.FeedbackLink(Settings.GetString(PauseView.ContactMailSetting, "contact@tessera.invalid")));
    }

    public void OnBtnRate()
    {
        SoundMgr.Instance?.PlayButtonSound();
        ViewController.ShowView(GameConfig.UI.RATE_VIEW, false, Array.Empty<object>());
        ViewController.CloseView(GameObject, 0);
    }

    public void OnBtnTerms()
    {
        SoundMgr.Instance?.PlayButtonSound();
        var site = Settings.GetString(PauseView.WebSiteSetting, "https://tessera.invalid");
        // On iOS the terms have their own page below the site. Trimming first gives a single slash
        // before "tos" whether or not the setting ends in one; other platforms open the site
        // itself.
        UrlOpener.Open(Global.UNITY_IPHONE ? site.TrimEnd('/') + "/tos/" : site);
    }

    public void OnBtnPrivacy()
    {
        SoundMgr.Instance?.PlayButtonSound();
        UrlOpener.Open(Settings.GetString(PauseView.WebSiteSetting, "https://tessera.invalid"));
    }

    public void OnBtnAboutUs()
    {
    }

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);
}

/// <summary>Asks the store's review prompt to show.</summary>
public class RateView : SmallDialogView
{
    /// <summary>
    /// The dialog closes right after asking and does not wait for an outcome.
    /// </summary>
    public void OnConfirmButtonClick()
    {
        GoogleReviewManager.Instance.AskRatings();
        ViewController.CloseView(GameObject, 0);
    }

    public void OnCancelButtonClick() => ViewController.CloseView(GameObject, 0);

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);
}

/// <summary>The scoring rules, as the template writes them.</summary>
public class ScoringRulesView : SmallDialogView
{
    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);
}

/// <summary>A small dialog screen: its panel slides in over its darkening backdrop as it opens.</summary>
public abstract class SmallDialogView : View
{
    /// <summary>
    /// The animation component is put on the same root by SmallScreens.Frame; a dialog without one
    /// simply appears.
    /// </summary>
    public override void Show()
    {
        base.Show();
        GetComponent<BaseDialogAnimation>()?.PlayAppearAnimation();
    }
}

/// <summary>Shared parts of the small dialog screens.</summary>
internal static class SmallScreens
{
    /// <summary>The backdrop and panel of a small dialog, which slides in as the dialog opens.</summary>
    public static Transform Frame(GameObject root, string title, float height)
    {
        // The backdrop is created before the panel, so it lies behind it.
        var dim = TemplateWidgets.Dim(root.Transform);
        var panel = TemplateWidgets.Panel(root.Transform, "Root", Vector2.Zero, new Vector2(920, height), UiColors.Panel).Transform;
        var entrance = root.AddComponent<BaseDialogAnimation>();
        entrance.maskBg = dim;
        // Takes the backdrop's alpha as built, before an animation can change it, so the fade
        // knows how dark to end.
        entrance.bgAlpha = dim.Color.A;
        entrance.content = panel;
        // As wide as the close button in the top right corner leaves free on both sides of the centre.
        TemplateWidgets.LabelKey(panel, "Title", title, new Vector2(0, height / 2 - 110), new Vector2(640, 120), 84, UiColors.Gold);
        return panel;
    }

    /// <summary>The face of a pause screen's secondary button: light, so it stands out on the dark-blue panel.</summary>
    public static readonly Color SecondaryFace = new(0.86f, 0.89f, 0.98f);

    /// <summary>A secondary button: light face, dark label; answers its label.</summary>
    public static Text SecondaryButton(Transform panel, string name, string key, Vector2 position, Action onClick)
    {
        // Depends on TemplateWidgets.Button naming its label child "Text". The "!" marks check
        // nothing at run time, so another name there would fail here with a null reference. The
        // label is returned so the caller can give several buttons one text size.
        var button = TemplateWidgets.Button(panel, name, position, new Vector2(310, 120), SecondaryFace,
            TemplateWidgets.Localized(key), onClick, 48, UiColors.Panel);
        return button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// Takes the same height as Frame, since its place is counted from the top edge. On a panel 920
    /// wide it leaves 15 units to the right and top edges, and its left edge at 335 clears the
    /// title, which ends at 320.
    /// </summary>
    public static void CloseButton(Transform panel, float height, Action onClick) =>
        TemplateWidgets.Button(panel, "Close", new Vector2(390, height / 2 - 70), new Vector2(110, 110), UiColors.PanelLight, "\u00D7", onClick, 72);

    /// <summary>A settings switch: two children, "On" shown while on, "Off" while off.</summary>
    public static NormalClickButton Switch(Transform panel, string name, string label, float y, Action onClick)
    {
        TemplateWidgets.LabelKey(panel, name + "Label", label, new Vector2(-170, y), new Vector2(460, 100), 60, UiColors.Text, TextAnchor.MiddleLeft);
        var button = TemplateWidgets.Button(panel, name, new Vector2(250, y), new Vector2(240, 110), UiColors.Track, null, onClick);
        // Must stay the first child, with "Off" second, because PauseView.UpdateSwitcherState
        // picks them by index. Both begin active and lie on top of each other until that method
        // hides one.
        TemplateWidgets.LabelKey(button.Transform, "On", "ON", Vector2.Zero, new Vector2(240, 110), 52, UiColors.Green);
        TemplateWidgets.LabelKey(button.Transform, "Off", "OFF", Vector2.Zero, new Vector2(240, 110), 52, UiColors.Red);
        return button;
    }
}

/// <summary>
/// Builds the pause dialog from top to bottom: three switches 140 apart, the two main actions, and
/// a grid of four secondary buttons. The switches are kept in the view's fields because Init
/// redraws them, while the other buttons need only their handlers.
/// </summary>
public sealed class PauseViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.PAUSE_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        // Shared by Frame and CloseButton, which must get the same height for the close button to
        // sit in the panel's corner.
        const float h = 1500;
        var root = TemplateBuild.Root(GameConfig.UI.PAUSE_VIEW, parent);
        var view = root.AddComponent<PauseView>();
        var panel = SmallScreens.Frame(root, "Pause", h);
        SmallScreens.CloseButton(panel, h, view.OnBtnClose);
        view.m_btn_Sound = SmallScreens.Switch(panel, "m_btn_Sound", "Sound", 400, view.OnBtnSoundClicked);
        view.m_btn_Music = SmallScreens.Switch(panel, "m_btn_Music", "Music", 260, view.OnBtnMusicClicked);
        view.m_btn_Vibration = SmallScreens.Switch(panel, "m_btn_Vibration", "Vibration", 120, view.OnBtnVibrationClicked);
        TemplateWidgets.Button(panel, "Restart", new Vector2(0, -70), new Vector2(640, 150), UiColors.Orange,
            TemplateWidgets.Localized("Restart"), view.OnBtnRestart, 64);
        TemplateWidgets.Button(panel, "Home", new Vector2(0, -250), new Vector2(640, 150), UiColors.Blue,
            TemplateWidgets.Localized("Home"), view.OnBtnNewGame, 64);
        // The four ways out are one grid of equal buttons with one text size, light on the dark panel so
        // they read as buttons beside the coloured main actions.
        var ways = new[]
        {
            SmallScreens.SecondaryButton(panel, "Rules", "Rules", new Vector2(-165, -440), view.OnBtnScoringRules),
            SmallScreens.SecondaryButton(panel, "Setting", "Settings", new Vector2(165, -440), view.OnBtnSetting),
            SmallScreens.SecondaryButton(panel, "History", "History", new Vector2(-165, -590), view.OnBtnHistory),
            SmallScreens.SecondaryButton(panel, "Feedback", "Feedback", new Vector2(165, -590), view.OnBtnFeedback),
        };
        // Needs all four labels at once, which is why they are gathered in an array: the longest
        // translation would otherwise shrink alone and the grid look uneven.
        TemplateWidgets.OneSize(ways);
        return root;
    }
}

/// <summary>
/// Builds the settings dialog as one column of buttons made from a table of node name, text id and
/// handler, so a new entry is one more row there.
/// </summary>
public sealed class SettingViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.SETTING_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        const float h = 1300;
        var root = TemplateBuild.Root(GameConfig.UI.SETTING_VIEW, parent);
        var view = root.AddComponent<SettingView>();
        var panel = SmallScreens.Frame(root, "Settings", h);
        SmallScreens.CloseButton(panel, h, view.OnBtnClose);
        // Rows are 170 apart and 130 high, so the five stand at 330, 160, -10, -180 and -350. The
        // panel's lower edge is at -650, which leaves room for a sixth at -520 but not for a
        // seventh.
        var y = 330f;
        foreach (var (name, label, action) in new (string, string, Action)[]
                 {
                     ("Share", "Share", view.OnBtnShare), ("Contact", "Contact Us", view.OnBtnContact),
                     ("Rate", "Rate Us", view.OnBtnRate), ("Terms", "Terms of Service", view.OnBtnTerms),
                     ("Privacy", "Privacy Policy", view.OnBtnPrivacy),
                 })
        {
            TemplateWidgets.Button(panel, name, new Vector2(0, y), new Vector2(680, 130), UiColors.PanelLight,
                TemplateWidgets.Localized(label), action, 54);
            y -= 170;
        }
        return root;
    }
}

/// <summary>
/// Builds the rating dialog: a row of five stars that is a plain label, not an input, with the
/// confirm button on the right and the cancel button on the left. Cancel and the close button do
/// the same thing.
/// </summary>
public sealed class RateViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.RATE_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        const float h = 800;
        var root = TemplateBuild.Root(GameConfig.UI.RATE_VIEW, parent);
        var view = root.AddComponent<RateView>();
        var panel = SmallScreens.Frame(root, "Rate Us", h);
        SmallScreens.CloseButton(panel, h, view.OnBtnClose);
        TemplateWidgets.Label(panel, "Stars", "\u2605\u2605\u2605\u2605\u2605", new Vector2(0, 60), new Vector2(800, 140), 110, UiColors.Gold);
        TemplateWidgets.Button(panel, "Confirm", new Vector2(170, -220), new Vector2(300, 130), UiColors.Green,
            TemplateWidgets.Localized("Rate"), view.OnConfirmButtonClick, 56);
        TemplateWidgets.Button(panel, "Cancel", new Vector2(-170, -220), new Vector2(300, 130), UiColors.PanelLight,
            TemplateWidgets.Localized("Later"), view.OnCancelButtonClick, 56);
        return root;
    }
}

/// <summary>
/// Builds the scoring-rules dialog at its full height first and then shrinks it to the measured
/// text, since the height is not known before the label has been laid out in the current language.
/// </summary>
public sealed class ScoringRulesViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.SCORINGRULESVIEW + ".prefab";

    /// <summary>The text id of the rules; its English text is the rules as the game scores.</summary>
    public const string RulesKey = "Scoring Rules Text";

    public GameObject Build(Transform? parent)
    {
        // The panel holds the longest translation of the rules (Russian) with a margin, no more.
        const float h = 1280;
        var root = TemplateBuild.Root(GameConfig.UI.SCORINGRULESVIEW, parent);
        var view = root.AddComponent<ScoringRulesView>();
        var panel = SmallScreens.Frame(root, "Scoring Rules", h);
        SmallScreens.CloseButton(panel, h, view.OnBtnClose);
        var text = TemplateWidgets.LabelKey(panel, "Text", RulesKey, new Vector2(0, -30), new Vector2(800, 960), 46, UiColors.Text, TextAnchor.UpperLeft);
        // A shorter translation takes a shorter panel: it ends the same margin under the last line.
        var spare = MathF.Max(0, 960 - text.Fit.Height);
        if (spare > 0)
        {
            var rt = (RectTransform)panel;
            // The panel shrinks about its centre, so its top edge drops by half of spare. With a
            // text 700 high, spare is 260, the panel becomes 1020 high and the top goes from 640
            // to 510.
            rt.SizeDelta -= new Vector2(0, spare);
            // Moves every child down by the same half, 130 in that example, so the title and close
            // button keep their distance from the top edge.
            foreach (var part in rt.Children) ((RectTransform)part).AnchoredPosition -= new Vector2(0, spare / 2);
            var box = text.Transform;
            // The box loses the same height and is then moved back up by half of spare, so it ends
            // at y -30 again. Its top stays 190 below the panel's top and its bottom 130 above the
            // panel's bottom, as at full size.
            box.SizeDelta -= new Vector2(0, spare);
            box.AnchoredPosition += new Vector2(0, spare / 2);
        }
        return root;
    }
}
