/*
 * Drives the game through scripted frames to one screen per test, then checks both its state and
 * its pixels. Each test gives WithGame a name, an action that prepares the player's data and a
 * script; the script opens the screen, steps until it has settled, takes a picture with Shot and
 * samples it where Pixel places a transform. State checks come from the view objects, while colour
 * checks on the picture show that the parts were really drawn. Shapes are sampled at a single
 * point, and text is judged by counting the pixels that stand out from what lies behind it.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Render.Tests.Window;

/// <summary>The rank home, history, skin and best-score screens in the real window.</summary>
public sealed partial class ScreenRenderTests
{
    /// <summary>
    /// Accepts a range of yellows rather than one exact colour, so shading and smoothed edges still
    /// pass: (240, 190, 60) counts as gold, while white fails on its blue channel.
    /// </summary>
    private static bool Goldish((int R, int G, int B) c) => c.R > 170 && c.G > 120 && c.B < 140;

    private static void Ranked()
    {
        Seasoned();
        Global.remoteConfig = new PMLClient.PMLSwitcherConfig { HomeViewType = 2 };
    }

    [Fact]
    public void The_rank_home_screen_moves_its_marker_while_a_passed_target_counts_up() => WithGame("home2", Ranked, driver =>
    {
        // Both conditions are needed: the home view can exist while the splash view is still on
        // top, and a picture taken then would show the wrong screen.
        Assert.True(driver.StepUntil(() => ViewController.GetView<HomeView2>(GameConfig.UI.HOME_VIEW_2) != null
                                           && ViewController.GetTopView<View>("SplashView") == null), "the rank home screen never opened");
        driver.Step(30);
        // With the best score still below it, the target reads 5000. This is the starting point
        // that the animation below is measured against.
        Assert.Equal("5000", ViewController.GetView<HomeView2>(GameConfig.UI.HOME_VIEW_2)!.NextRankScore!.Value);
        // The best grew past the target since the screen was shown: the next showing animates.
        ViewController.CloseView(GameConfig.UI.HOME_VIEW_2, 0);
        driver.Step();
        // 5200 lies past the 5000 target. The score has to change while the view is closed, since
        // the next ShowView is what starts the animation.
        GameManager.Instance.UserData.HighestScore = 5200;
        ViewController.ShowView(GameConfig.UI.HOME_VIEW_2, false, Array.Empty<object>());
        // Fifty frames land in the middle of the animation: the label still shows the old target
        // and the arrow is strictly between its two end positions. A change to the animation's
        // timing can break the two checks below.
        driver.Step(50);
        var view = ViewController.GetView<HomeView2>(GameConfig.UI.HOME_VIEW_2)!;
        Assert.Equal("5000", view.NextRankScore!.Value);
        Assert.InRange(view.Arrow!.AnchoredPosition.Y, HomeView2.ArrowStartY + 1, HomeView2.ArrowEndY - 1);
        var pic = Shot(driver, "screen-home2-animating.png");
        var (ax, ay) = Pixel(view.Arrow);
        Assert.True(Goldish(pic.At(ax - 5, ay)), "the marker is not drawn: " + pic.At(ax - 5, ay));
        var (rx, ry) = Pixel(view.NextRankScore.Transform);
        // The box is 120 by 30 pixels, 3600 in all, and more than 60 of them must differ from the
        // background by over 40, summed over the three channels.
        Assert.True(pic.Ink(rx - 60, ry - 15, rx + 60, ry + 15, Picture.Rgb(UiColors.Background), 40).Count > 60, "the target is not drawn");
        Assert.All(driver.MissingGlyphs(), m => Assert.Fail($"\"{m.Text}\" misses {m.Missing}"));
    });

    /// <summary>
    /// Two days with two games each, the newer day first and the best game leading its day. Several
    /// games leave out the combo and revive fields, so reading the history has to cope with missing
    /// ones.
    /// </summary>
    private const string TwoDays = """
        [ { "Date": "3/8/2024", "Contents": [
              { "Score": 900, "IsTodayBest": true, "ComboTimes": 4, "MaxCombo": 3, "GameTime": 3725, "ReviceTimes": 1 },
              { "Score": 300, "IsTodayBest": false, "ComboTimes": 1, "MaxCombo": 1, "GameTime": 30 } ] },
          { "Date": "3/7/2024", "Contents": [
              { "Score": 450, "IsTodayBest": true, "GameTime": 90 },
              { "Score": 120, "IsTodayBest": false, "GameTime": 20 } ] } ]
        """;

    [Fact]
    public void The_history_screen_lists_two_days_with_their_best_games_marked() => WithGame("history", () =>
    {
        Seasoned();
        DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, TwoDays);
    }, driver =>
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.Find("History")!);
        driver.Step(30);
        var view = ViewController.GetView<HistoryView>(GameConfig.UI.HISTORYVIEW)!;
        Assert.False(view.m_trans_Empty!.GameObject.ActiveSelf);
        var list = view.m_scrollrect_Contnet!;
        // Each day takes one date row plus a row per game, so 2 + 4 = 6. Row 0 is the first date,
        // row 1 its best game, row 3 the second date and row 4 that day's best.
        Assert.Equal(6, list.TotalCount);
        var pic = Shot(driver, "screen-history.png");
        var (mx, my) = Pixel(list.GetCell(1)!.Transform.Find("MarkBest")!);
        Assert.True(Goldish(pic.At(mx, my + 3)), "the best mark is not drawn: " + pic.At(mx, my + 3));
        var (dx, dy) = Pixel(list.GetCell(3)!.Transform.Find("Date")!, new Vector2(-440, 0));
        Assert.True(pic.Ink(dx, dy - 15, dx + 120, dy + 15, Picture.Rgb(UiColors.Background), 40).Count > 60, "the second day's date is not drawn");
        Assert.All(driver.MissingGlyphs(), m => Assert.Fail($"\"{m.Text}\" misses {m.Missing}"));
    });

    [Fact]
    public void The_skin_screen_shows_chosen_open_ad_and_locked_tiles() => WithGame("skins", () =>
    {
        Seasoned();
        // One step of progress on skin 2 is what makes its button read "1/3" below.
        DataManager.Instance.AddAdUnlockSkinProgress("2", 1);
    }, driver =>
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.Find("Skin")!);
        driver.Step(30);
        var view = ViewController.GetView<SkinView>(GameConfig.UI.SKIN_VIEW)!;
        var pic = Shot(driver, "screen-skins.png");
        var (sx, sy) = Pixel(view.m_Items["15"].Transform.Find("m_trans_Selected/Badge")!, new Vector2(-100, 0));
        Assert.True(Greenish(pic.At(sx, sy)), "the chosen tile has no badge: " + pic.At(sx, sy));
        Assert.True(view.m_Items["7"].Transform.Find("m_trans_Normal")!.GameObject.ActiveSelf);
        var ad = view.m_Items["2"].Transform.Find("m_trans_Ad/Button")!;
        Assert.Equal("1/3", ad.Find("Progress")!.GameObject.GetComponent<Text>()!.Value);
        var (ax, ay) = Pixel(ad, new Vector2(-110, 0));
        Assert.True(pic.At(ax, ay).R > 180, "the ad button is not drawn: " + pic.At(ax, ay));
        Assert.True(view.m_Items["9"].Transform.Find("m_trans_Locked")!.GameObject.ActiveSelf);
        // The sample is shifted off the icon's own position and must differ from the tile's panel
        // colour by more than 40, so a missing icon, which would leave the panel showing, fails.
        var (ix, iy) = Pixel(view.m_Items["7"].Transform.Find("m_img_Icon")!, new Vector2(-50, 50));
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.PanelLight), pic.At(ix, iy)) > 40, "the skin icon is not drawn");
        Assert.All(driver.MissingGlyphs(), m => Assert.Fail($"\"{m.Text}\" misses {m.Missing}"));
    });

    [Fact]
    public void The_best_score_pop_up_shows_its_crown_title_and_hint_over_the_game() => WithGame("highscore", Seasoned, driver =>
    {
        ToGame(driver);
        ViewController.ShowView(GameConfig.UI.HIGH_SCORE_VIEW, false, new object[] { 4, "4400" });
        driver.Step(90);
        var view = ViewController.GetView<HighScoreView>(GameConfig.UI.HIGH_SCORE_VIEW)!;
        var pic = Shot(driver, "screen-highscore.png");
        var (cx, cy) = Pixel(view.m_img_Stage!.Transform, new Vector2(-90, -60));
        Assert.True(Goldish(pic.At(cx, cy)), "the crown is not drawn: " + pic.At(cx, cy));
        var (tx, ty) = Pixel(view.m_txt_Score!.Transform);
        // The pop-up lies over the game, so no fixed colour serves as background. The pixel at x =
        // 5 in the title's own row stands in for it, which needs that edge of the picture to be
        // free of the pop-up's content.
        Assert.True(pic.Ink(tx - 200, ty - 20, tx + 200, ty + 20, pic.At(5, ty), 60).Count > 100, "the title is not drawn");
        var (hx, hy) = Pixel(view.m_img_Continue!.Transform, new Vector2(-300, 0));
        Assert.True(pic.At(hx, hy).R > 180, "the continue hint is not drawn: " + pic.At(hx, hy));
        Assert.All(driver.MissingGlyphs(), m => Assert.Fail($"\"{m.Text}\" misses {m.Missing}"));
    });

    [Fact]
    public void The_new_record_overlay_writes_the_score_in_crown_digits() => WithGame("newrecord", Seasoned, driver =>
    {
        ToHome(driver);
        // The score is set before the overlay is created, so that it is in place whenever the
        // overlay reads it.
        ScoreManager.Instance.CurrentScore = 4321;
        // The overlay is built straight from its template under PopRoot instead of through
        // ShowView, so the view is taken from the created object and not looked up by name.
        var go = Templates.Instantiate(NewRecordViewTemplate.TemplatePath, ViewController.PopRoot);
        driver.Step(120);
        var view = go.GetComponent<NewRecordView>()!;
        var pic = Shot(driver, "screen-newrecord.png");
        var (sx, sy) = Pixel(view.newScore!.Transform);
        var ink = pic.Ink(sx - 200, sy - 40, sx + 200, sy + 40, pic.At(5, sy), 60);
        // Two filters work together: Ink keeps pixels that stand out from the row's edge colour,
        // then Goldish keeps the gold ones among them. Digits drawn in another colour would pass
        // the first and fail here.
        Assert.True(ink.Count(p => Goldish(pic.At(p.X, p.Y))) > 200, "the crown digits are not drawn");
        var (cx, cy) = Pixel(view.crown!.Transform, new Vector2(0, -60));
        Assert.True(Goldish(pic.At(cx, cy)), "the crown is not drawn: " + pic.At(cx, cy));
    });
}
