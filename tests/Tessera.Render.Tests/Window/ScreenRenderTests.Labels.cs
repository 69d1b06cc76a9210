/*
 * Takes the game through its screens once per language and collects the labels that do not fit and
 * the characters without a glyph. Judge measures whatever is open and takes the two banner
 * pictures; Over opens one screen by name, hands it to Judge and closes it again. Each theory
 * passes one list of faults through its whole walk, and Fits turns it into a single failure at the
 * end, so a misfit on one screen does not hide those on later ones. Application.SystemLanguage is
 * static, so both theories save it first and put it back in a finally block.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Render.Tests.Window;

// Every screen in every language, measured with the window's own fonts: no label breaks a word, leaves lines
// out or runs past its box, and no character lacks a glyph. Each screen is kept as a picture with the banner
// shown and hidden ("labels-<language>-<screen>-banner.png" and "-no-banner.png").
public sealed partial class ScreenRenderTests
{
    /// <summary>
    /// Feeds both theories below, so one more entry adds a full run of each. The tour of crowded
    /// screens has its own InlineData rows and Suffixes table, which do not follow this list.
    /// </summary>
    public static readonly TheoryData<SystemLanguage> Languages = new()
    {
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Portuguese,
        SystemLanguage.Spanish, SystemLanguage.Italian, SystemLanguage.Japanese, SystemLanguage.Russian,
    };

    /// <summary>Each label on the open screens whose text does not sit whole in its box, described.</summary>
    private static IEnumerable<string> MisfitLabels()
    {
        // The iterator is lazy: labels are read only when the caller enumerates it, so that has to
        // happen while the screen is still open. The callers pass it straight to AddRange, which
        // does so.
        foreach (var root in new[] { ViewController.NormalRoot, ViewController.PopRoot })
        {
            if (root == null) continue;
            foreach (var text in root.GameObject.GetComponentsInChildren<Text>(includeInactive: false))
            {
                // Any is false for empty text, so empty labels are skipped, as are those holding
                // only signs such as "+".
                if (!text.Enabled || !text.Value.Any(char.IsLetterOrDigit)) continue;
                var fit = text.Fit;
                if (fit.Clean) continue;
                // A label can fail in several ways but is described by one: a broken word comes
                // first, then missing lines, and running past the box is what remains when neither
                // flag is set.
                var what = fit.WordSplit ? "breaks a word" : fit.LinesDropped ? "leaves lines out" : "runs past its box";
                // Line breaks in the text become spaces so that each fault stays on one line of
                // the final message. The numbers are the measured size, the font size in use and
                // the box size, rounded to whole units, followed by the lines as they were laid
                // out.
                yield return $"{text.Transform.Path} \"{text.Value.ReplaceLineEndings(" ")}\" {what} " +
                             $"({fit.Width:0}x{fit.Height:0} at {text.UsedFontSize:0} in {fit.BoxWidth:0}x{fit.BoxHeight:0}: {string.Join(" | ", text.Lines)})";
            }
        }
    }

    /// <summary>
    /// The open screens as they stand: their labels measured, their glyphs checked, and a picture with the banner
    /// shown and one with it hidden. Faults are gathered so one run names them all.
    /// </summary>
    private void Judge(ScriptedWindow driver, string language, string screen, List<string> faults, Action<Picture>? inspect = null)
    {
        // Labels and glyphs are checked before the banner is asked for, so a fault is listed once
        // per screen and the banner's effect is left to the pictures and to inspect.
        faults.AddRange(MisfitLabels().Select(m => $"{language} {screen}: {m}"));
        faults.AddRange(driver.MissingGlyphs().Select(m => $"{language} {screen}: \"{m.Text}\" lacks \"{m.Missing}\""));
        var ads = AdsPlayController.Instance;
        ads.ShowBanner();
        driver.StepUntil(() => Global.IsBannerActive, 600);
        driver.Step(4);
        var pic = Shot(driver, $"labels-{language}-{screen}-banner.png");
        // Runs before the banner is hidden, so the positions that inspect reads from the live
        // views belong to the same state as the pixels it is given.
        inspect?.Invoke(pic);
        ads.HideBanner();
        driver.Step(4);
        Shot(driver, $"labels-{language}-{screen}-no-banner.png");
    }

    /// <summary>Opens a screen over what is open, lets it settle, judges it and closes it again.</summary>
    private void Over(ScriptedWindow driver, string language, string name, object?[] data, List<string> faults, int overlayOrder = 0, Action<Picture>? inspect = null)
    {
        // An order above 0 opens the screen as a top view with that order; 0 takes the ordinary
        // route. The closing call below must make the same choice.
        var opened = overlayOrder > 0 ? ViewController.ShowTopView(name, overlayOrder, false, data) : ViewController.ShowView(name, false, data);
        Assert.True(opened != null, name + " did not open");
        // Lets the entrance play before anything is measured; positions and pixels taken earlier
        // could belong to a screen still on its way in.
        driver.Step(36);
        // The name becomes part of a picture's file name, hence dashes for spaces.
        Judge(driver, language, name.Replace(' ', '-'), faults, inspect);
        if (overlayOrder > 0) ViewController.CloseTopView(opened);
        else ViewController.CloseView(opened, 0);
        driver.Step(2);
    }

    /// <summary>The pause screen's four secondary buttons: one text size, and a face that stands out from the panel.</summary>
    private static void PauseWaysStandOut(Picture pic)
    {
        var panel = ViewController.GetView<PauseView>(GameConfig.UI.PAUSE_VIEW)!.Transform.Find("Root")!;
        var labels = new[] { "Rules", "Setting", "History", "Feedback" }.Select(n => panel.Find(n + "/Text")!.GameObject.GetComponent<Text>()!).ToList();
        // Compares the size each label ends up with, so one long translation that shrinks alone
        // gives two distinct sizes and fails. The message lists each text with its size.
        Assert.True(labels.Select(l => l.UsedFontSize).Distinct().Count() == 1,
            "the secondary buttons use several text sizes: " + string.Join(", ", labels.Select(l => $"{l.Value} {l.UsedFontSize}")));
        // A spot 420 design units left of the panel's centre supplies the panel colour that the
        // four button faces are compared with.
        var (px, py) = Pixel(panel, new Vector2(-420, 0));
        foreach (var label in labels)
        {
            // Between the top of the letters and the top edge of the button's face.
            var (bx, by) = Pixel(label.Transform.Parent!, new Vector2(0, 40));
            Assert.True(Picture.Distance(pic.At(px, py), pic.At(bx, by)) > 150, $"the {label.Value} button {pic.At(bx, by)} hardly stands out from the panel {pic.At(px, py)}");
        }
    }

    /// <summary>The rules panel ends soon under the rules: less than a fifth of it is left empty below them.</summary>
    private static void RulesFillTheirPanel(Picture pic)
    {
        var view = ViewController.GetView<ScoringRulesView>(GameConfig.UI.SCORINGRULESVIEW)!;
        var panel = ((RectTransform)view.Transform.Find("Root")!).WorldRect;
        var text = view.Transform.Find("Root/Text")!.GameObject.GetComponent<Text>()!;
        var box = ((RectTransform)text.Transform).WorldRect;
        // World Y grows upwards, so YMax is the top of the text box and panel.Y the bottom of the
        // panel. The text height is in design units and is scaled to window pixels first. With the
        // panel's bottom at 100, its height 500 and the text ending at 180, the empty share is 80
        // / 500 = 16 %, which passes.
        var textBottom = box.YMax - text.Fit.Height * Screen.DesignScale;
        var empty = (textBottom - panel.Y) / panel.Height;
        Assert.True(empty < 0.2f, $"{empty:P0} of the rules panel is empty under the rules");
    }

    /// <summary>
    /// Meant for WithGame's prepare step, which runs before the launcher exists, so the game starts
    /// with the language already set. It does not restore the old language; the calling theory
    /// does.
    /// </summary>
    private static void Speaking(SystemLanguage language, Action prepare)
    {
        prepare();
        Application.SystemLanguage = language;
    }

    /// <summary>
    /// Called after the walk and after the language is restored. If an assertion stops the walk
    /// early, this is not reached and the faults gathered so far are not printed.
    /// </summary>
    private static void Fits(List<string> faults) =>
        Assert.True(faults.Count == 0, faults.Count + " labels do not fit:\n" + string.Join("\n", faults));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Home_the_classic_game_and_their_screens_fit_every_label(SystemLanguage language)
    {
        // Read before the try block, so the finally block has the true earlier value even when
        // start-up throws.
        var before = Application.SystemLanguage;
        var lang = language.ToString().ToLowerInvariant();
        var faults = new List<string>();
        try
        {
            WithGame("labels-" + lang, () => Speaking(language, Seasoned), driver =>
            {
                // The splash goes away by itself while the game loads, as ToHome relies on, so it
                // is measured and pictured directly instead of spending Judge's banner steps on
                // it.
                driver.Step(20);
                Assert.NotNull(ViewController.GetTopView<SplashView>(GameConfig.UI.SPLASH_VIEW));
                faults.AddRange(MisfitLabels().Select(m => $"{lang} splash: {m}"));
                Shot(driver, $"labels-{lang}-splash.png");
                ToHome(driver);
                driver.Step(30);
                Judge(driver, lang, "home", faults);
                foreach (var name in new[] { GameConfig.UI.HOME_VIEW_2, GameConfig.UI.SETTING_VIEW, GameConfig.UI.RATE_VIEW, GameConfig.UI.HISTORYVIEW, GameConfig.UI.SKIN_VIEW, GameConfig.UI.ABILITY_VIEW })
                    Over(driver, lang, name, Array.Empty<object>(), faults);

                driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.ActivePlay());
                // The game must have dealt its shapes before the screen is judged, and the further
                // 90 steps let the start of play settle.
                Assert.True(driver.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
                driver.Step(90);
                Judge(driver, lang, "game", faults);
                Over(driver, lang, GameConfig.UI.PAUSE_VIEW, Array.Empty<object>(), faults, inspect: PauseWaysStandOut);
                Over(driver, lang, GameConfig.UI.SCORINGRULESVIEW, Array.Empty<object>(), faults, inspect: RulesFillTheirPanel);
                Over(driver, lang, GameConfig.UI.HIGH_SCORE_VIEW, new object?[] { 2, "4400" }, faults);
                Over(driver, lang, GameConfig.UI.CONTINUE_VIEW, new object?[] { (Action<bool>)(_ => { }), CommonEnum.REWARDED_PLACE.normalRevive }, faults);
                Over(driver, lang, GameConfig.UI.GUIDE_FINISH_VIEW, Array.Empty<object>(), faults);
                // The four finish screens take the same arguments. 5678 is the score, and 0.6 is
                // the share at which the chest bar ends where there is one.
                foreach (var name in new[]
                         {
                             GameConfig.UI.GAME_OVER_FINISH_VIEW, GameConfig.UI.BEST_SCORE_FINISH_VIEW,
                             GameConfig.UI.GAME_OVER_FINISH_NOCHEST_VIEW, GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW,
                         })
                    Over(driver, lang, name, new object?[] { 5678, 0.2f, 0.6f, "2" }, faults);
                Over(driver, lang, GameConfig.UI.BOX_REWARD_VIEW, new object?[] { "2", Vector3.Zero, null }, faults);
            });
        }
        finally
        {
            Application.SystemLanguage = before;
        }
        Fits(faults);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_props_game_the_journey_and_their_screens_fit_every_label(SystemLanguage language)
    {
        var before = Application.SystemLanguage;
        var lang = language.ToString().ToLowerInvariant();
        var faults = new List<string>();
        try
        {
            // Game mode 2 is what makes the home screen's play button lead to the props game that
            // ToPropsGame expects. The money has to be stored before the launcher starts as well.
            WithGame("labels-props-" + lang, () => Speaking(language, () => { Traveller(2); DataManager.Instance.SetDefaultGameMode(2); DataManager.Instance.Money = 120; }), driver =>
            {
                var game = ToPropsGame(driver);
                Judge(driver, lang, "props-game", faults);
                var box = game.RewardWidget!.Box3!.Transform.Position;
                Over(driver, lang, GameConfig.UI.REWARD_MONEY_VIEW, new object?[] { box, "money_20", null, 1 }, faults);
                Over(driver, lang, GameConfig.UI.REWARD_VIEW, new object?[] { box, "money_40,roll_1,bomb_1", null, 2 }, faults);
                var bomb = game.ItemsWidget!.Find("bomb")!;
                Over(driver, lang, GameConfig.UI.BUY_ITEMS_VIEW, new object?[] { bomb.Icon?.Sprite, "bomb", 30 }, faults);
                Over(driver, lang, PMCommon.DialogForm.ViewName, new object?[]
                {
                    new PMCommon.DialogParams { Mode = 1, Message = TemplateWidgets.Localized(UseItem.NotEnoughGems), OnClickCancel = _ => { }, OnClickConfirm = _ => { } },
                }, faults);
                // The callbacks do nothing, since the popup is only looked at and closed. Order
                // 130 sends it through the top-view route.
                Over(driver, lang, GameConfig.UI.UNLOCK_HOLDER_VIEW, new object?[] { (Action)(() => { }), (Action<bool>)(_ => { }), (Action<bool>)(_ => { }) }, faults, overlayOrder: 130);

                // Leaves the props game by the pause screen's own Home button, because the journey
                // part has to start from the home screen. ToHome then waits until that screen is
                // really there.
                driver.Click(game.Transform.Find("SafeArea/TopBar/Pause")!);
                Assert.True(driver.StepUntil(() => ViewController.GetView<PauseView>(GameConfig.UI.PAUSE_VIEW) != null, 120), "the pause screen never opened");
                driver.Click(ViewController.GetView<PauseView>(GameConfig.UI.PAUSE_VIEW)!.Transform.Find("Root/Home")!);
                ToHome(driver);
                driver.Step(30);
                Judge(driver, lang, "home-journey", faults);
                var map = GameWorld.HomeToMap(driver);
                Judge(driver, lang, "journey-map", faults);
                Over(driver, lang, GameConfig.UI.ADVENTURE_COLLECTION_VIEW, new object[] { (Action)(() => { }) }, faults, overlayOrder: 110);
                // Starts from the map object that HomeToMap returned, so the map must still be
                // open here; Over has already closed the collection screen above it.
                GameWorld.PlayFromMap(driver, map);
                Judge(driver, lang, "journey-level", faults);
                foreach (var name in new[]
                         {
                             GameConfig.UI.ADVENTURE_SUCCESS_VIEW, GameConfig.UI.ADVENTURE_SUCCESS_HARD_VIEW, GameConfig.UI.ADVENTURE_SUCCESS_NEXT_HARD_VIEW,
                             GameConfig.UI.ADVENTURE_FAILED_VIEW, GameConfig.UI.ADVENTURE_FAILED_HARD_VIEW,
                         })
                    Over(driver, lang, name, Array.Empty<object>(), faults);
            });
        }
        finally
        {
            Application.SystemLanguage = before;
        }
        Fits(faults);
    }
}
