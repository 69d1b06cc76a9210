/*
 * Tours the screens whose parts are most likely to collide, once per language, and plays the two
 * tutorial boards with a dragged pointer. In the tour each screen is opened, given steps to
 * settle, pictured, checked for missing glyphs or overlaps and closed before the next, so one
 * screen's leftovers do not spoil another's picture. Unlike the label walk, it stops at the first
 * failure. The tour changes the static system language and restores it in a finally block. The
 * tutorial test relies on DropOn, which drags a shape over candidate tiles until the board takes
 * it.
 */
using System.Numerics;
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

namespace Tessera.Render.Tests.Window;

/// <summary>
/// A tour of the screens whose parts crowd each other most easily, in each of the eight languages, with the banner
/// hidden and shown: home, skins, history, the props game, the holder popup, the third box, the holder hint and
/// the best-score finish screen. Each picture is kept for a person to look at.
/// </summary>
public sealed partial class ScreenRenderTests
{
    /// <summary>
    /// Short codes that go into the saved-world and picture names. A language that has an
    /// InlineData row but no entry here throws at the lookup, before the game starts.
    /// </summary>
    private static readonly Dictionary<SystemLanguage, string> Suffixes = new()
    {
        [SystemLanguage.English] = "en", [SystemLanguage.German] = "de", [SystemLanguage.French] = "fr", [SystemLanguage.Portuguese] = "pt",
        [SystemLanguage.Spanish] = "es", [SystemLanguage.Italian] = "it", [SystemLanguage.Japanese] = "ja", [SystemLanguage.Russian] = "ru",
    };

    /// <summary>
    /// Compares the boxes of the two parts, not their pixels, so it fails even where the drawn
    /// shapes would leave a gap inside overlapping boxes.
    /// </summary>
    private static void Clear(Transform a, Transform b)
    {
        var (ra, rb) = (Box(a), Box(b));
        Assert.False(ra.Overlaps(rb), $"{a.GameObject.Name} {ra} overlaps {b.GameObject.Name} {rb}");
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Italian)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Russian)]
    public void The_crowded_screens_keep_their_parts_apart_in_every_language_with_and_without_the_banner(SystemLanguage language)
    {
        var before = Application.SystemLanguage;
        var s = Suffixes[language];
        try
        {
            WithGame("tour-" + s, () =>
            {
                PropsPlayer();
                // Gives the history screen its stored days; the test later reads cell 1 of that
                // list and needs a row there.
                DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, TwoDays);
                Application.SystemLanguage = language;
            }, driver =>
            {
                // The picture is taken before the glyph check, so it is already there to look at
                // when that check fails.
                void Look(string what)
                {
                    Shot(driver, $"tour-{s}-{what}.png");
                    NoMissingGlyph(driver, what);
                }

                ToHome(driver);
                driver.Step(30);
                // Without this the tour could run wholly in another language and still pass, as
                // the overlap checks do not look at the wording.
                Assert.Equal(language, Global.TextLanguage);
                var home = ViewController.GetView<HomeView>("HomeView")!;
                Look("home-no-banner");

                driver.Click(home.Transform.Find("Skin")!);
                driver.Step(30);
                var skins = ViewController.GetView<SkinView>(GameConfig.UI.SKIN_VIEW)!;
                var pic = Shot(driver, $"tour-{s}-skins.png");
                NoMissingGlyph(driver, "skins");
                // The chosen skin's preview is not washed out: its middle looks as an unchosen preview's does.
                var chosen = skins.m_Items[Global.RemoteConfig.DefaultSkin!].Transform.Find("m_img_Icon")!;
                // The sample lies 50 design units left of and above the preview's centre. A
                // washed-out preview would come close to the light panel colour, so the distance
                // has to exceed 60.
                var (cx, cy) = Pixel(chosen, new Vector2(-50, 50));
                Assert.True(Picture.Distance(Picture.Rgb(UiColors.PanelLight), pic.At(cx, cy)) > 60, "the chosen skin's preview is washed out: " + pic.At(cx, cy));
                ViewController.CloseView(GameConfig.UI.SKIN_VIEW, 0);
                driver.Step(10);

                driver.Click(home.Transform.Find("History")!);
                driver.Step(30);
                Look("history");
                var row = ViewController.GetView<HistoryView>(GameConfig.UI.HISTORYVIEW)!.m_scrollrect_Contnet!.GetCell(1)!.Transform;
                // The best mark and the best score share one row, and the score's width depends on
                // its digits, so their boxes are compared on a real stored entry.
                Clear(row.Find("MarkBest")!, row.Find("Score_Best")!);
                ViewController.CloseView(GameConfig.UI.HISTORYVIEW, 0);
                driver.Step(10);

                // Back from the journey map the banner shows over home.
                driver.Click(home.Transform.Find("Adventure/BtnAdventure")!);
                Assert.True(driver.StepUntil(() => ViewController.GetView<AdventureView>(GameConfig.UI.ADVENTURE_VIEW) != null), "the journey map never opened");
                driver.Step(30);
                driver.Click(ViewController.GetView<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!.Transform.Find("TopBar/Back")!);
                // The wait matters: the next picture and overlap check are about home with the
                // banner up, and the first home picture was taken without it.
                WaitForBanner(driver);
                // Looked up again because the earlier reference may belong to a home screen that
                // was closed when the map opened.
                home = ViewController.GetView<HomeView>("HomeView")!;
                Look("home-banner");
                Clear(home.Transform.ActivePlay(), home.Transform.Find("Periods")!);

                var game = ToPropsGame(driver);
                Look("props-banner");

                // The three callbacks can be null here because no button of the popup is pressed;
                // it is shown, measured and closed.
                ViewController.ShowView(GameConfig.UI.UNLOCK_HOLDER_VIEW, false, new object?[] { null, null, null });
                driver.Step(30);
                var popup = ViewController.GetView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW)!.Transform.Find("Root")!;
                Look("holder-popup");
                Clear(popup.Find("Title")!, popup.Find("BtnClose")!);
                ViewController.CloseView(GameConfig.UI.UNLOCK_HOLDER_VIEW, 0);
                driver.Step(10);

                ViewController.ShowView(GameConfig.UI.REWARD_VIEW, false, new object?[] { game.RewardWidget!.Box3!.Transform.Position, "money_40,roll_1,bomb_1", null, 2 });
                var reward = ViewController.GetView<RewardView>(GameConfig.UI.REWARD_VIEW)!;
                // The buttons appear only after the box's entrance, so their becoming active marks
                // the point from which the layout can be judged.
                Assert.True(driver.StepUntil(() => reward.BtnAd!.ActiveSelf, 200), "the third box's buttons never showed");
                driver.Step(30);
                Look("reward-box");
                Clear(reward.Transform.Find("Title")!, game.RewardWidget.Transform);
                ViewController.CloseView(GameConfig.UI.REWARD_VIEW, 0);
                driver.Step(10);

                game.ShowHelp(0, null);
                driver.Step(40);
                Look("holder-hint");
                // ShowHelp has set help by now. Unloading it takes the hint off the screen before
                // the finish screen is opened over the game.
                game.help!.Unload();
                driver.Step(10);

                ViewController.ShowView(GameConfig.UI.BEST_SCORE_FINISH_VIEW, false, new object?[] { 5678, 0.2f, 0.6f, "2" });
                var finish = ViewController.GetView<BestScoreFinishView>(GameConfig.UI.BEST_SCORE_FINISH_VIEW)!;
                Assert.True(driver.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the finish buttons never showed");
                driver.Step(20);
                Look("finish-best-banner");
                // Nothing of the finished board shows: only the backdrop lies round the panel.
                var corner = Pixel(Board.Instance!.Tiles![7, 0].Transform);
                // Taken again under the same name because Look does not hand its picture back. The
                // pixel is the centre of tile [7, 0], and a tile shining through would push the
                // colour more than 14 away from the backdrop.
                Near(Picture.Rgb(new Color(0.03f, 0.04f, 0.09f)), Shot(driver, $"tour-{s}-finish-best-banner.png").At(corner.X, corner.Y), 14, "the board's bottom corner under the panel");
                AdsPlayController.Instance.HideBanner();
                driver.Step(10);
                Look("finish-best-no-banner");
            });
        }
        finally
        {
            Application.SystemLanguage = before;
        }
    }

    [Fact]
    public void The_second_tutorial_board_shows_its_target_and_each_board_its_praise() => WithGame("tutorial-boards", null, driver =>
    {
        // Three things must hold together: the guide is running, its widget is active in the game
        // view, and the splash is gone. No saved data is prepared, so the game opens with the
        // tutorial.
        Assert.True(driver.StepUntil(() => GameManager.IsInGuide && ViewController.GetView<GameView>("GameView") is { } v
                                           && v.newUserGuideWidget!.GameObject.ActiveSelf
                                           && ViewController.GetTopView<View>("SplashView") == null), "the tutorial never showed");
        driver.Step(30);
        // Turns a running cell number into row and column of the eight-wide board: 27 gives [3, 3]
        // and 36 gives [4, 4].
        Tile At(int cell) => Board.Instance!.Tiles![cell / 8, cell % 8];
        // The four cells form a 2x2 block, [3, 3] to [4, 4]. They are candidates for the shape's
        // first piece only, so DropOn may need just one of them.
        Assert.True(DropOn(driver, SlotManager.Instance.Slots[1], new[] { 27, 28, 35, 36 }.Select(At)), "board 1's shape found no place on its target");
        Assert.True(driver.StepUntil(() => UiDisplayManager.Instance!.floatingScorePanel!.ChildCount > 0, 60), "board 1's praise never showed");
        driver.Step(20);
        Shot(driver, "screen-tutorial-board1-praise.png");
        Assert.True(driver.StepUntil(() => GameManager.GuideStep == 2, 200), "the second board never came");
        driver.Step(40);
        var pic = Shot(driver, "screen-tutorial-board2.png");
        // The target cells stand out from the empty cells around them: a rim runs round each.
        var edge = new Vector2(0, Box(At(19).Transform).Height / 2 / Screen.DesignScale - 5);
        // The offset is half the tile's height turned from pixels into design units, less 5, which
        // lands just inside the top edge. A tile 80 pixels high at scale 0.5 gives 80 / 2 / 0.5 -
        // 5 = 75. Cell 19 is [2, 3] and cell 11 is [1, 3] right above it, so the same spot is
        // compared in a target and an empty tile.
        var (tx, ty) = Pixel(At(19).Transform, edge);
        var (ex, ey) = Pixel(At(11).Transform, edge);
        Assert.True(Picture.Distance(pic.At(tx, ty), pic.At(ex, ey)) > 60, $"board 2's target {pic.At(tx, ty)} hardly differs from an empty cell {pic.At(ex, ey)}");
        Assert.True(DropOn(driver, SlotManager.Instance.Slots[1], new[] { 19, 20, 28, 36 }.Select(At)), "board 2's shape found no place on its target");
        Assert.True(driver.StepUntil(() => UiDisplayManager.Instance!.floatingScorePanel!.ChildCount > 0, 60), "board 2's praise never showed");
        driver.Step(20);
        // The praise belongs to the second board, so the guide must not have moved on while it
        // shows.
        Assert.Equal(2, GameManager.GuideStep);
        Shot(driver, "screen-tutorial-board2-praise.png");
    });

    /// <summary>
    /// Drags the slot's shape with the window's pointer so its first piece lands on one of <paramref name="tiles"/>
    /// after another, until the board takes it; answers whether it did.
    /// </summary>
    private static bool DropOn(ScriptedWindow driver, Slot slot, IEnumerable<Tile> tiles)
    {
        foreach (var tile in tiles)
        {
            // An empty slot counts as success, so the answer is also true when there was nothing
            // to drag in the first place.
            if (slot.Block == null) return true;
            var start = Tessera.AutoPlay.BoardSession.Centre(slot.Transform);
            // The pointer goes where the shape's first piece will lie over the tile, which need
            // not be the tile's own centre.
            var pointer = Tessera.AutoPlay.BoardSession.PointerFor(slot, slot.Block.BlockPieces[0], Tessera.AutoPlay.BoardSession.Centre(tile.Transform));
            driver.Press(start);
            // Moves in ten equal parts, one step each, so the game sees a drag and not a jump; at
            // i = 5 the pointer is halfway.
            for (int i = 1; i <= 10; i++)
            {
                driver.MoveTo(Vector2.Lerp(start, pointer, i / 10f));
                driver.Step();
            }
            driver.Step(20);
            // Half a pixel aside and back gives real pointer movement after the pause; repeating
            // the same position would be none.
            driver.MoveTo(pointer + new Vector2(0.5f, 0));
            driver.Step();
            driver.MoveTo(pointer);
            driver.Step(3);
            driver.Release();
            driver.Step(3);
            if (slot.IsEmpty) return true;
            // The drop was refused. The shape gets time to return before the next try picks it up
            // at the slot again.
            driver.Step(40);
        }
        return false;
    }
}
