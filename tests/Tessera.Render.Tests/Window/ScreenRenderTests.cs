/*
 * Runs the launcher in a real window and checks the game's screens both by their view values and
 * by the pixels of saved pictures. WithGame writes the saved data first, then creates the
 * launcher, then hands a scripted driver to the scenario, which advances the game step by step.
 * ToHome, ToGame and ToPropsGame bring the game to a known point; Pixel turns a transform into a
 * picture coordinate, and Near, Greenish and ShowsItsText judge what is drawn there. A picture
 * shows one moment only, so the scenarios wait for a condition or a number of steps before taking
 * it. The label, language and board-fill tests build on the same helpers.
 */
using Tessera.AutoPlay.Full;
using System.Numerics;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Tessera.Engine.UI;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>The game's own screens through the launcher in the real window: splash, home, a classic game, the revive dialog and the finish screen.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class ScreenRenderTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Gives the picture coordinate of the rectangle's centre, moved by an offset whose Y points
    /// upwards. A rectangle at X 200 and 100 wide has its centre at 250; an offset of -220 at scale
    /// 0.5 moves that to 140. Fractions are cut off, nothing keeps the result inside the picture,
    /// and a transform that is not a RectTransform throws.
    /// </summary>
    private static (int X, int Y) Pixel(Transform t, Vector2? offset = null)
    {
        var r = ((RectTransform)t).WorldRect;
        // Offsets are design units; the window shows the design size scaled.
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) + (offset ?? Vector2.Zero) * Screen.DesignScale;
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>Runs the launcher in a fresh world on the window; <paramref name="prepare"/> sets up the saved data first.</summary>
    private void WithGame(string name, Action? prepare, Action<ScriptedWindow> scenario) => GameWorld.Run(window, "tessera-screen-", driver =>
    {
        // Saved data and language must be in place before the launcher is created, since the game
        // reads them as it starts.
        prepare?.Invoke();
        new GameObject("Launcher").AddComponent<Launcher>();
        scenario(driver);
    });

    private Picture Shot(ScriptedWindow driver, string name) => GameWorld.Shot(driver, output, name);

    /// <summary>
    /// The tolerance itself still passes. Checks for the opposite, that two colours differ, call
    /// Picture.Distance directly with a lower bound.
    /// </summary>
    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance, string what) =>
        Assert.True(Picture.Distance(expected, actual) <= tolerance, $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// Tests the hue and not one exact colour, so shading on a button does not matter. (60, 160,
    /// 90) passes because 160 exceeds both 100 and 110; the pale (200, 210, 190) fails because 210
    /// is below 240.
    /// </summary>
    private static bool Greenish((int R, int G, int B) c) => c.G > c.R + 40 && c.G > c.B + 20;

    /// <summary>
    /// Sets up a player who is past the tutorial and has played before, so the launcher goes to the
    /// home screen and not into the guide. The home test reads the best score 4321 and the week
    /// score 980 from here, so changing them breaks it. The last play is dated to the current day
    /// so that the scores count for the running periods.
    /// </summary>
    private static void Seasoned()
    {
        DataManager.Instance.SetNewUserGuideShowing(true);
        DataManager.Instance.SetClearGuideData(true);
        CommonDataManager.Instance.TotalAllGameStartNums = 7;
        CommonDataManager.Instance.HistoryGameStartNums = 7;
        PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData
        {
            HighestScore = 4321, TodayScore = 120, WeekScore = 980, MonthScore = 2200, YearScore = 4321, LastPlay = Time.Now.Date,
        }), "");
    }

    /// <summary>
    /// Both conditions are needed: the home view may already exist while the splash still covers
    /// it, and a click or picture would then meet the splash.
    /// </summary>
    private static void ToHome(ScriptedWindow driver) =>
        Assert.True(driver.StepUntil(() => ViewController.GetView<HomeView>("HomeView") != null
                                           && ViewController.GetTopView<View>("SplashView") == null), "the home screen never opened");

    /// <summary>
    /// Starts play through the home screen's own button. Shapes in the slots show that the game has
    /// begun; the further 90 steps let the opening settle, so that callers can read positions and
    /// pixels.
    /// </summary>
    private static void ToGame(ScriptedWindow driver)
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.ActivePlay());
        Assert.True(driver.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
        driver.Step(90);
    }

    [Fact]
    public void The_splash_screen_shows_the_title_over_the_loading_bar() => WithGame("splash", null, driver =>
    {
        driver.Step(20);
        var splash = ViewController.GetTopView<SplashView>("SplashView")!;
        Assert.NotNull(splash);
        var pic = Shot(driver, "screen-splash.png");
        Near(Picture.Rgb(UiColors.Background), pic.At(10, 10), 12, "the splash background");
        var (tx, ty) = Pixel(splash.Transform.Find("Title")!);
        // Counts pixels in a box of about 120 by 30 round the title's centre that stand out from
        // the background. More than 400 of some 3600 means letters are drawn, whatever they say.
        Assert.True(pic.Ink(tx - 60, ty - 15, tx + 60, ty + 15, Picture.Rgb(UiColors.Background)).Count > 400, "the title is missing");
        var (bx, by) = Pixel(splash.Transform.Find("LoadingSlider")!);
        // A small distance is enough, because the question is only whether something other than
        // the bare background is drawn there.
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(bx, by)) > 8, "the loading bar is missing");
    });

    [Fact]
    public void The_home_screen_shows_the_best_scores_and_the_play_button() => WithGame("home", Seasoned, driver =>
    {
        ToHome(driver);
        driver.Step(30);
        var home = ViewController.GetView<HomeView>("HomeView")!;
        // Both numbers come from the saved record that Seasoned wrote, so this also proves that
        // the record was read back.
        Assert.Equal("4321", home.BestScore!.Value);
        Assert.Equal("980", home.Week!.Value);
        var pic = Shot(driver, "screen-home.png");
        // Samples 220 design units left of the centre to meet the button's face and not its label.
        var (gx, gy) = Pixel(home.Transform.ActivePlay(), new Vector2(-220, 0));
        Assert.True(Greenish(pic.At(gx, gy)), "the play button is not green: " + pic.At(gx, gy));
        var (px, py) = Pixel(home.Transform.Find("BestPanel")!, new Vector2(-300, 0));
        Near(Picture.Rgb(UiColors.Panel), pic.At(px, py), 40, "the best-score panel");
        var (sx, sy) = Pixel(home.BestScore.Transform);
        // The value was compared above; this makes sure that its digits also reach the picture.
        Assert.True(pic.Ink(sx - 50, sy - 15, sx + 50, sy + 15, Picture.Rgb(UiColors.Panel)).Count > 60, "the best score is not drawn");
    });

    [Fact]
    public void A_small_dialog_slides_in_over_its_darkening_backdrop() => WithGame("dialog", Seasoned, driver =>
    {
        ToHome(driver);
        driver.Step(30);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.Find("Setting")!);
        var setting = ViewController.GetView<SettingView>("SettingView");
        Assert.NotNull(setting);
        // Eight steps catch the panel in the middle of its slide. Many more and it would already
        // rest at 0, which the range check below rejects.
        driver.Step(8);
        var panel = (RectTransform)setting!.Transform.Find("Root")!;
        var x = panel.AnchoredPosition.X;
        // X is the distance still to go, since the panel rests at 0. The range shows that it has
        // started and has not arrived.
        Assert.InRange(x, 50f, 700f);
        var pic = Shot(driver, "screen-dialog-entrance.png");
        // The panel's right part is already in, its left edge not yet at its place.
        var (px, py) = Pixel(panel, new Vector2(200, -520));
        Near(Picture.Rgb(UiColors.Panel), pic.At(px, py), 40, "the sliding panel");
        // Pixel measures from the panel's present centre, which is x to the right of its resting
        // place. With x = 200 the sample is at -560: 100 left of the moving panel's -460 line and
        // 100 right of where that line will rest. Panel colour there would mean that the panel is
        // already in place.
        var (lx, ly) = Pixel(panel, new Vector2(-460 - x / 2, -520));
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Panel), pic.At(lx, ly)) > 40, "the panel is already in place");
        driver.StepSeconds(0.4f);
        Assert.Equal(0f, panel.AnchoredPosition.X, 2);
    });

    [Fact]
    public void A_classic_game_in_progress_shows_its_board_slots_and_score() => WithGame("game", Seasoned, driver =>
    {
        ToGame(driver);
        var game = GameplayManager.Instance.GameData;
        // Writing the score to the game data does not by itself redraw it; the broadcast that
        // follows tells the view. Both get 256 so that data and display agree.
        game.CurrentScore = 256;
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, 256);
        driver.Step(40);
        var view = ViewController.GetView<GameView>("GameView")!;
        Assert.Equal("256", view.currentScoreNormalMode!.Value);
        var pic = Shot(driver, "screen-game.png");
        var tiles = Board.Instance!.Tiles!;
        var (ex, ey) = Pixel(tiles[0, 0].Transform);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(ex, ey)) > 10, "the empty board tiles are not drawn");
        var (sx, sy) = Pixel(view.currentScoreNormalMode.Transform);
        Assert.True(pic.Ink(sx - 50, sy - 20, sx + 50, sy + 20, Picture.Rgb(UiColors.Background)).Count > 60, "the score is not drawn");
        // Takes the first slot that holds a shape and does not assume which slot that is.
        var dealt = SlotManager.Instance.Slots.First(s => !s.IsEmpty).Block!.BlockPieces[0];
        var (bx, by) = Pixel(dealt.Transform);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(bx, by)) > 60, "the dealt shape is not drawn");
    });

    [Fact]
    public void The_revive_dialog_counts_down_over_the_game() => WithGame("revive", Seasoned, driver =>
    {
        ToGame(driver);
        // Collects whatever the dialog reports through its callback. The list must still be empty
        // at the end, as nobody has answered and the time has not run out.
        var heard = new List<bool>();
        ViewController.ShowView(GameConfig.UI.CONTINUE_VIEW, false,
            new object[] { (Action<bool>)heard.Add, CommonEnum.REWARDED_PLACE.normalRevive });
        // The step count fixes the moment being checked: the number reads 4 and a quarter of the
        // ring is filled. Another count would need other expectations below.
        driver.Step(75);
        var dialog = ViewController.GetView<WorkSpace.ContinueView>(GameConfig.UI.CONTINUE_VIEW)!;
        Assert.Equal("4", dialog.TimeText!.Value);
        var pic = Shot(driver, "screen-revive.png");
        var button = dialog.Transform.Find("Root/Revive")!;
        var (rx, ry) = Pixel(button, new Vector2(-200, 0));
        Assert.True(Greenish(pic.At(rx, ry)), "the revive button is not green");
        var (cx, cy) = Pixel(dialog.TimeText.Transform);
        Assert.True(pic.Ink(cx - 25, cy - 30, cx + 25, cy + 30, Picture.Rgb(UiColors.Panel)).Count > 60, "the countdown number is not drawn");
        // A quarter of the time has gone: the ring is orange from twelve to three o'clock, the track shows on
        // the rest of it, and neither the hole of the ring nor the corner of its box is coloured.
        var ring = dialog.Transform.Find("Root/Ring")!;
        // Half the ring's width, turned back into design units because Pixel scales its offsets by
        // DesignScale again.
        var r = ((RectTransform)ring).WorldRect.Width / 2 / Screen.DesignScale;
        (int, int) At(float degreesFromTop, float radius) =>
            Pixel(ring, new Vector2(MathF.Sin(degreesFromTop * MathF.PI / 180), MathF.Cos(degreesFromTop * MathF.PI / 180)) * radius);
        // At 92 % of the radius the sample lies on the coloured band. 45 degrees falls in the
        // middle of the filled quarter and 180 degrees in the part not yet reached.
        var mid = r * 0.92f;
        Near(Picture.Rgb(UiColors.Orange), pic.At(At(45, mid).Item1, At(45, mid).Item2), 60, "the filled sector of the ring");
        Near(Picture.Rgb(UiColors.Track), pic.At(At(180, mid).Item1, At(180, mid).Item2), 40, "the track of the ring");
        Near(Picture.Rgb(UiColors.Panel), pic.At(At(45, r * 0.45f).Item1, At(45, r * 0.45f).Item2), 30, "the hole of the ring");
        // A square's corner lies about 1.41 radii from its centre, so 1.3 radii at 45 degrees is
        // outside the circle yet still inside the box. It shows the panel colour only if the ring
        // is cut round.
        Near(Picture.Rgb(UiColors.Panel), pic.At(At(45, r * 1.3f).Item1, At(45, r * 1.3f).Item2), 30, "the corner of the ring's box");
        Assert.Empty(heard);
    });

    /// <summary>
    /// Names every missing character of the screen in one message and then fails at once. The list
    /// is made because the result is read twice, for the count and for the text.
    /// </summary>
    private static void NoMissingGlyph(ScriptedWindow driver, string screen)
    {
        var missing = driver.MissingGlyphs().ToList();
        Assert.True(missing.Count == 0, $"{screen}: characters no font has: " + string.Join("; ", missing.Select(m => $"\"{m.Text}\" lacks \"{m.Missing}\"")));
    }

    /// <summary>
    /// Checks the label's value and then that it is really drawn, by looking for ink in a strip 24
    /// pixels high through its middle. The background must be the colour directly behind the label,
    /// such as the button's green; with another colour the bare surface itself would count as ink.
    /// </summary>
    private static void ShowsItsText(Picture pic, Transform label, string expected, Color background)
    {
        var text = label.GameObject.GetComponent<Text>()!;
        Assert.Equal(expected, text.Value);
        var r = ((RectTransform)label).WorldRect;
        var (_, y) = Pixel(label);
        Assert.True(pic.Ink((int)r.X, y - 12, (int)(r.X + r.Width), y + 12, Picture.Rgb(background)).Count > 40, $"\"{expected}\" is not drawn");
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "ja")]
    [InlineData(SystemLanguage.Russian, "ru")]
    public void Home_pause_and_the_finish_screen_speak_the_players_language_with_every_glyph(SystemLanguage language, string suffix)
    {
        // The system language is static and would leak into later tests, so it is kept here and
        // restored in the finally block.
        var before = Application.SystemLanguage;
        try
        {
            WithGame("language-" + suffix, () => { Seasoned(); Application.SystemLanguage = language; }, driver =>
            {
                // Expected texts come from the game's own lookup, so the test proves that a label
                // follows the language and does not tie itself to a wording.
                string Tr(string key) => Global.GetLocalizationText(key)!;
                ToHome(driver);
                driver.Step(30);
                // If the game had not taken up the language, labels and lookups would agree in the
                // wrong one and the comparisons below would still pass.
                Assert.Equal(language, Global.TextLanguage);
                var home = ViewController.GetView<HomeView>("HomeView")!;
                var pic = Shot(driver, $"screen-home-{suffix}.png");
                NoMissingGlyph(driver, "home");
                ShowsItsText(pic, home.Transform.Find("Normal/Play/Text")!, Tr("Play"), UiColors.Green);
                ShowsItsText(pic, home.Transform.Find("Periods/WeekTitle")!, Tr("This Week"), UiColors.Panel);

                driver.Click(home.Transform.ActivePlay());
                Assert.True(driver.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
                driver.Step(90);
                var game = ViewController.GetView<GameView>("GameView")!;
                driver.Click(game.Transform.Find("SafeArea/TopBar/Pause")!);
                Assert.True(driver.StepUntil(() => ViewController.GetView<PauseView>(GameConfig.UI.PAUSE_VIEW) != null, 120), "the pause screen never opened");
                driver.Step(40);
                var pause = ViewController.GetView<PauseView>(GameConfig.UI.PAUSE_VIEW)!;
                pic = Shot(driver, $"screen-pause-{suffix}.png");
                NoMissingGlyph(driver, "pause");
                ShowsItsText(pic, pause.Transform.Find("Root/Restart/Text")!, Tr("Restart"), UiColors.Orange);
                ShowsItsText(pic, pause.Transform.Find("Root/m_btn_MusicLabel")!, Tr("Music"), UiColors.Panel);
                // The pause screen is closed and given time to leave before the finish screen
                // opens, so that its pixels do not end up in the next picture.
                driver.Click(pause.Transform.Find("Root/Close")!);
                driver.Step(40);

                ViewController.ShowView(GameConfig.UI.GAME_OVER_FINISH_VIEW, false, new object?[] { 1234, 0.2f, 0.6f, "2" });
                var finish = ViewController.GetView<WorkSpace.GameOverFinishView>(GameConfig.UI.GAME_OVER_FINISH_VIEW)!;
                // The buttons come last on this screen, so waiting for them makes sure that the
                // New Game label is there to be read.
                Assert.True(driver.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the buttons never showed");
                driver.Step(20);
                pic = Shot(driver, $"screen-finish-{suffix}.png");
                NoMissingGlyph(driver, "finish");
                ShowsItsText(pic, finish.Transform.Find("Root/Btn/NewGame/Text")!, Tr("New Game"), UiColors.Green);
                Assert.Equal(Tr("Game Over"), finish.Transform.Find("Root/Title")!.GameObject.GetComponent<Text>()!.Value);
            });
        }
        finally
        {
            Application.SystemLanguage = before;
        }
    }

    [Fact]
    public void The_holder_hint_counts_down_on_a_ring_beside_the_holder() => WithGame("holder-help", Seasoned, driver =>
    {
        ToGame(driver);
        GameplayManager.Instance.GameData.CanUseHolder = false;
        var view = ViewController.GetView<GameView>("GameView")!;
        view.ShowHelp(0, null);
        // After the same 75 steps as in the revive dialog, the number is 4 here too and a quarter
        // of the ring has elapsed.
        driver.Step(75);
        var help = view.help!;
        Assert.Equal("4", help.TimeText!.Value);
        var pic = Shot(driver, "screen-holder-help.png");
        var badge = ((RectTransform)help.TimeRoot!.Transform).WorldRect;
        var holder = ((RectTransform)view.holderSlot!.Transform).WorldRect;
        var board = ((RectTransform)Board.Instance!.Transform).WorldRect;
        // World Y grows upwards, so the badge's top must not rise above the board's lower edge;
        // touching it is allowed.
        Assert.True(badge.YMax <= board.Y, $"the countdown {badge} covers the board {board}");
        // The badge and the holder must share some width. Where their edges merely meet, the check
        // fails.
        Assert.True(badge.X < holder.XMax && badge.XMax > holder.X, $"the countdown {badge} is not by the holder {holder}");
        var r = badge.Width / 2 / Screen.DesignScale;
        // 0.65 of the radius both right and up is the point at 45 degrees and about 0.92 of the
        // radius, the middle of the first quarter of the band.
        var (ox, oy) = Pixel(help.TimeRoot.Transform, new Vector2(0.65f, 0.65f) * r);
        Near(Picture.Rgb(UiColors.Orange), pic.At(ox, oy), 70, "the elapsed quarter of the countdown ring");
    });

    [Fact]
    public void The_finish_screen_shows_the_counted_score_the_chest_bar_and_its_buttons() => WithGame("finish", Seasoned, driver =>
    {
        ToGame(driver);
        ViewController.ShowView(GameConfig.UI.GAME_OVER_FINISH_VIEW, false, new object?[] { 1234, 0.2f, 0.6f, "2" });
        var finish = ViewController.GetView<WorkSpace.GameOverFinishView>(GameConfig.UI.GAME_OVER_FINISH_VIEW)!;
        Assert.True(driver.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the buttons never showed");
        driver.Step(20);
        Assert.Equal("1234", finish.CurrentScore!.Value);
        // The third argument, 0.6, is where the chest bar has to stand once its movement is over,
        // so this is read only after the buttons have shown.
        Assert.Equal(0.6f, finish.m_img_ChestProgress!.FillAmount, 3);
        var pic = Shot(driver, "screen-finish.png");
        var newGame = finish.Transform.Find("Root/Btn/NewGame")!;
        var (nx, ny) = Pixel(newGame, new Vector2(-310, -40));
        Assert.True(Greenish(pic.At(nx, ny)), $"the new-game button is not green at {nx},{ny}: {pic.At(nx, ny)}");
        var bar = (RectTransform)finish.m_img_ChestProgress.Transform;
        var r = bar.WorldRect;
        // The samples at 30 % and 90 % lie on either side of the 60 % progress. On a bar from 100
        // to 300 the fill ends at 220, and the samples are at 160 and 280.
        var filled = pic.At((int)(r.X + r.Width * 0.3f), (int)(r.Y + r.Height / 2));
        var empty = pic.At((int)(r.X + r.Width * 0.9f), (int)(r.Y + r.Height / 2));
        Near(Picture.Rgb(UiColors.Gold), filled, 60, "the filled part of the chest bar");
        Assert.True(Picture.Distance(filled, empty) > 120, $"the chest bar is not filled to its progress ({filled} vs {empty})");

        // The scores and the chest sit on an opaque panel: where the board lies under it, only the panel shows.
        var panel = (RectTransform)finish.Transform.Find("Root/InfoPanel")!;
        var score = (RectTransform)finish.CurrentScore.Transform;
        var tiles = Board.Instance!.Tiles!;
        foreach (var tile in new[] { tiles[1, 0], tiles[2, 7], tiles[4, 1], tiles[3, 6] })
        {
            var (tx, ty) = Pixel(tile.Transform);
            // Tiles outside the panel prove nothing about it, and under the score a digit could be
            // hit instead of the panel, so both are passed over.
            if (!panel.WorldRect.Contains(new Vector2(tx, ty)) || score.WorldRect.Contains(new Vector2(tx, ty))) continue;
            Near(Picture.Rgb(UiColors.Panel), pic.At(tx, ty), 14, $"the panel over board tile {tile.XCoordinate},{tile.YCoordinate}");
        }

        // The chest is a picture of a chest: wood, gold bands and a dark outline, not one flat colour.
        var icon = (RectTransform)finish.m_trans_Chest!.Find("Icon")!;
        Assert.Equal(FinishViewTemplate.ChestSprite, icon.GameObject.GetComponent<Image>()!.Sprite?.Name);
        var ir = icon.WorldRect;
        // Dividing each channel by 32 leaves eight levels, so (200, 130, 40) becomes (6, 4, 1) and
        // slight shading stays in one group. At least eight groups are asked for, which a flat
        // shape with soft edges should not reach.
        var colours = new HashSet<(int, int, int)>();
        // Keeps 4 pixels away from the edges, so the surroundings are not counted, and looks at
        // every third pixel each way.
        for (int x = (int)ir.X + 4; x < ir.X + ir.Width - 4; x += 3)
            for (int y = (int)ir.Y + 4; y < ir.Y + ir.Height - 4; y += 3)
            {
                var c = pic.At(x, y);
                colours.Add((c.R / 32, c.G / 32, c.B / 32));
            }
        Assert.True(colours.Count >= 8, $"the chest shows only {colours.Count} colour groups");

        // "New skin" starts where its bar starts.
        var title = (RectTransform)finish.m_trans_Chest.Find("ChestTitle")!;
        var (_, ly) = Pixel(title);
        // The search starts 20 pixels left of the bar so that a title beginning too early is found
        // as well and not cut off at the limit.
        var ink = pic.Ink((int)(r.X - 20), ly - 14, (int)(r.X + r.Width), ly + 14, Picture.Rgb(UiColors.Panel));
        // Has to come before the next line, because Min throws when there is no ink at all.
        Assert.NotEmpty(ink);
        Assert.InRange(ink.Min(p => p.X) - r.X, -6, 10);
    });

    [Fact]
    public void The_new_best_finish_screen_without_a_chest_keeps_its_score_on_the_panel() => WithGame("best-finish", Seasoned, driver =>
    {
        ToGame(driver);
        // This variant gets no progress and a null last argument, and the chest part must then be
        // switched off, as asserted below.
        ViewController.ShowView(GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW, false, new object?[] { 5678, 0f, 0f, null });
        var finish = ViewController.GetView<BestScoreFinishView>(GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW)!;
        Assert.True(driver.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the buttons never showed");
        driver.Step(20);
        Assert.Equal("5678", finish.BestScore!.Value);
        Assert.False(finish.m_trans_Chest!.GameObject.ActiveSelf);
        var pic = Shot(driver, "screen-finish-best-nochest.png");
        var panel = ((RectTransform)finish.Transform.Find("Root/InfoPanel")!).WorldRect;
        var score = ((RectTransform)finish.BestScore.Transform).WorldRect;
        Assert.True(panel.Contains(new Vector2(score.X + score.Width / 2, score.Y + score.Height / 2)), "the score is not on the panel");
        var (sx, sy) = Pixel(finish.BestScore.Transform);
        // Samples 30 pixels inside the panel's left edge at the height of the score, to show that
        // the panel really is the surface behind it.
        Near(Picture.Rgb(UiColors.Panel), pic.At((int)(panel.X + 30), sy), 14, "the panel beside the score");
        Assert.True(pic.Ink(sx - 60, sy - 20, sx + 60, sy + 20, Picture.Rgb(UiColors.Panel)).Count > 80, "the score is not drawn");
    });

    [Fact]
    public void The_chest_reward_card_stands_upright_once_it_has_risen() => WithGame("chest-reward", Seasoned, driver =>
    {
        ToGame(driver);
        // The bar ends at 1, a full chest, and that is why the New Game button leads to the reward
        // screen checked below.
        ViewController.ShowView(GameConfig.UI.GAME_OVER_FINISH_VIEW, false, new object?[] { 800, 0.8f, 1f, "2" });
        var finish = ViewController.GetView<WorkSpace.GameOverFinishView>(GameConfig.UI.GAME_OVER_FINISH_VIEW)!;
        Assert.True(driver.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the buttons never showed");
        driver.Step(10);
        driver.Click(finish.Transform.Find("Root/Btn/NewGame")!);
        var reward = ViewController.GetView<BoxRewardView>(GameConfig.UI.BOX_REWARD_VIEW);
        Assert.NotNull(reward);
        // The card needs this time to rise; measured earlier, its turn and place would still be
        // changing.
        driver.StepSeconds(1.6f);
        var card = reward!.Reward!;
        // Adds the turns of the card and of its parents, because a turned parent tilts the card
        // too. A parent at 90 and a card at -90 make 0, which is upright. The sum is not wrapped,
        // so a full turn of 360 would fail.
        float turn = 0;
        for (Transform? t = card; t != null; t = t.Parent) turn += t.LocalRotation;
        Assert.InRange(turn, -0.5f, 0.5f);
        var pic = Shot(driver, "screen-chest-reward.png");
        // Upright: both ends of the card's top edge are on the card.
        var cr = card.WorldRect;
        // Moves the samples in from the corners by 24 x 1.1 = 26.4 design units. On a tilted card
        // at least one end of the top edge would miss the card's colour.
        var inset = 24 * Screen.DesignScale * 1.1f;
        foreach (var x in new[] { cr.X + inset, cr.X + cr.Width - inset })
            Near(Picture.Rgb(UiColors.PanelLight), pic.At((int)x, (int)(cr.Y + cr.Height - inset)), 40, $"the card's top edge at x {x:0}");
    });

    [Fact]
    public void The_tutorial_hand_is_a_hand_picture_of_about_sixty_design_pixels() => WithGame("guide-hand", null, driver =>
    {
        // With no saved data prepared, the game opens in the tutorial. The hand is ready to be
        // measured once the guide widget is active and the splash no longer covers it.
        Assert.True(driver.StepUntil(() => GameManager.IsInGuide && ViewController.GetView<GameView>("GameView") is { } v
                                           && v.newUserGuideWidget!.GameObject.ActiveSelf
                                           && ViewController.GetTopView<View>("SplashView") == null), "the tutorial hand never showed");
        driver.Step(40);
        var view = ViewController.GetView<GameView>("GameView")!;
        var hand = (RectTransform)view.newUserGuideWidget!.Hand!;
        Assert.Equal(GameViewTemplate.HandSprite, hand.GameObject.GetComponent<Image>()!.Sprite?.Name);
        // Divided by the scale so that the limits of 50 and 72 hold in design units at any window
        // size.
        var size = hand.WorldRect.Width / Screen.DesignScale;
        Assert.InRange(size, 50, 72);
        var pic = Shot(driver, "screen-tutorial-hand.png");
        var hr = hand.WorldRect;
        var white = 0;
        // Goes over every pixel of the hand's box. The pattern always matches and only names the
        // three channels; a pixel counts as white when all of them exceed 200.
        for (int x = (int)hr.X; x < hr.X + hr.Width; x++)
            for (int y = (int)hr.Y; y < hr.Y + hr.Height; y++)
                if (pic.At(x, y) is var (cr, cg, cb) && cr > 200 && cg > 200 && cb > 200) white++;
        // At least 15 % of the box has to be white: in a box of 30 by 30, more than 135 of 900
        // pixels.
        Assert.True(white > hr.Width * hr.Height * 0.15f, $"the hand shows {white} white pixels in its {hr.Width:0}x{hr.Height:0} box");
    });

    /// <summary>
    /// Builds on Seasoned and adds what the props game needs. Mode 2 makes the play button open
    /// that game, and the 120 gems and the bombs give the tests something to show and use.
    /// </summary>
    private static void PropsPlayer()
    {
        Seasoned();
        DataManager.Instance.SetDefaultGameMode(2);
        DataManager.Instance.Money = 120;
        DataManager.Instance.SetUseItemCount("bomb", 2);
        DataManager.Instance.SetUseItemCount("roll", 1);
    }

    /// <summary>
    /// Needs a prepare step that set game mode 2, as PropsPlayer does. In another mode the play
    /// button opens a different view, and the caller would get null in spite of the return type.
    /// </summary>
    private static GameView2 ToPropsGame(ScriptedWindow driver)
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.ActivePlay());
        Assert.True(driver.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
        driver.Step(90);
        return ViewController.GetView<GameView2>(GameConfig.UI.GAME_VIEW_2)!;
    }

    [Fact]
    public void The_props_screen_shows_the_bar_the_gems_and_a_waiting_bomb_with_its_cancel_button() => WithGame("props", PropsPlayer, driver =>
    {
        var view = ToPropsGame(driver);
        var bomb = view.ItemsWidget!.Find("bomb")!;
        // The first click only offers the bomb. It then waits in the item slot, its button shows
        // the cancel picture, and the shapes' group is faded out until the player decides, as the
        // checks below expect.
        driver.Click(bomb.Transform);
        driver.Step(30);
        Assert.True(view.IsUsingItem);
        Assert.Same(bomb.Cancel, bomb.Icon!.Sprite);
        Assert.Equal("120", view.CoinWidget!.m_txt_Coin!.Value);
        var pic = Shot(driver, "screen-props-cancel.png");
        var (ix, iy) = Pixel(view.ItemSlot!.Transform);
        // The colour 120 pixels left of the slot serves as background. Of the roughly 10000 pixels
        // in the box, more than 1500 must differ from it.
        Assert.True(pic.Ink(ix - 50, iy - 50, ix + 50, iy + 50, pic.At(ix - 120, iy)).Count > 1500, "the offered bomb is not drawn");
        var (cx, cy) = Pixel(bomb.Icon.Transform);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.PanelLight), pic.At(cx, cy)) > 30, "the cancel icon is not drawn");
        var (gx, gy) = Pixel(view.CoinWidget.m_CoinRoot!);
        var gem = pic.At(gx, gy);
        // Asks only for a clear lead of blue over red, so highlights and facets of the gem do not
        // matter.
        Assert.True(gem.B > gem.R + 40, "the gem is not drawn: " + gem);
        var (rx, ry) = Pixel(view.RewardWidget!.BoxRoot!);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(rx, ry)) > 8, "the reward bar is not drawn");
        Assert.Equal(0f, view.slotsGroup!.Alpha);
    });

    [Fact]
    public void The_third_box_shows_its_items_and_the_ad_button() => WithGame("rewardbox", PropsPlayer, driver =>
    {
        var game = ToPropsGame(driver);
        // Opens the box directly with the items it should hold; the three entries in the text must
        // come out as three cards under ItemsRoot.
        ViewController.ShowView(GameConfig.UI.REWARD_VIEW, false,
            new object?[] { game.RewardWidget!.Box3!.Transform.Position, "money_40,roll_1,bomb_1", null, 2 });
        var view = ViewController.GetView<RewardView>(GameConfig.UI.REWARD_VIEW)!;
        Assert.True(driver.StepUntil(() => view.BtnAd!.ActiveSelf, 200), "the buttons never showed");
        driver.Step(30);
        Assert.Equal("x2", view.Ad!.Value);
        Assert.Equal(3, view.ItemsRoot!.ChildCount);
        var pic = Shot(driver, "screen-reward-box.png");
        var (ax, ay) = Pixel(view.BtnAd!.Transform, new Vector2(-240, 0));
        Near(Picture.Rgb(UiColors.Orange), pic.At(ax, ay), 60, "the ad button");
        var (bx, by) = Pixel(view.Box!.Transform);
        // The screen's corner pixel stands in for the backdrop, whose colour depends on what is
        // darkened behind it and so is no fixed value.
        Assert.True(pic.Ink(bx - 80, by - 80, bx + 80, by + 80, pic.At(10, 10)).Count > 400, "the box is not drawn");
        foreach (var card in view.ItemsRoot.Children)
        {
            var (px, py) = Pixel(card.Find("Icon")!);
            Assert.True(pic.Ink(px - 50, py - 50, px + 50, py + 50, pic.At(10, 10)).Count > 1500, "a reward item is not drawn: " + card.GameObject.Name);
        }
    });

    [Fact]
    public void The_ability_screen_lists_every_ability_with_its_price() => WithGame("ability", PropsPlayer, driver =>
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.Find("Ability")!);
        driver.Step(30);
        var view = ViewController.GetView<AbilityView>(GameConfig.UI.ABILITY_VIEW)!;
        // Passing true counts inactive rows too, so the number does not depend on what is shown at
        // the moment.
        var rows = view.Content!.GetComponentsInChildren<AbilityItem>(true);
        Assert.Equal(6, rows.Length);
        var pic = Shot(driver, "screen-ability.png");
        // The pixel checks cover the first four rows only; the count above answers for the others.
        foreach (var row in rows.Take(4))
        {
            var (ix, iy) = Pixel(row.Icon!.Transform);
            Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(ix, iy)) > 60, "an ability icon is not drawn: " + row.m_Ability!.ID);
            var (bx, by) = Pixel(row.BtnBuy!.Transform, new Vector2(-100, 0));
            // The price has to be within the 120 gems from PropsPlayer for the button to be green.
            // The sample is taken 100 design units left of its centre, beside the label.
            Assert.True(Greenish(pic.At(bx, by)), "an affordable upgrade button is not green: " + pic.At(bx, by));
        }
        // Assert.All passes on an empty list, which is the wanted outcome here; any entry fails
        // with its text and the missing character.
        Assert.All(driver.MissingGlyphs(), m => Assert.Fail($"\"{m.Text}\" misses {m.Missing}"));
    });
}
