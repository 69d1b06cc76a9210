/*
 * Measures the launched game's screens to catch parts that overlap or show through each other. A
 * PropsSession prepares and owns the game; tests open a screen, step until it settles, then
 * compare world rectangles through Apart and Inside. Where drawing order matters, Veil.Over tells
 * how much is painted over a point of an image in the last frame, and the shine test walks that
 * frame's draw list. The banner moves layouts, so tests that depend on it wait until it is active
 * before they measure.
 */
using System.Numerics;
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;
using Tessera.Game.Tests.Props;

namespace Tessera.Game.Tests.UI
{
    /// <summary>
    /// The screens' parts keep clear of each other on the launched game, with the bottom banner shown and hidden:
    /// no title under a close button, no button over a row of scores, no board showing past a finish panel.
    /// </summary>
    public sealed class ScreenLayoutTests : IDisposable
    {
        /// <summary>
        /// Owns the game that the Game property hands out, so disposing of the session is the only
        /// clean-up here.
        /// </summary>
        private readonly PropsSession _s = new();

        private GameHost Game => _s.Game;

        public void Dispose() => _s.Dispose();

        /// <summary>
        /// World rectangle of a UI part, with Y growing upwards: Y is the bottom edge and YMax the
        /// top. A transform that is not a RectTransform makes the cast throw.
        /// </summary>
        private static Rect Box(Transform t) => ((RectTransform)t).WorldRect;

        private static void Apart(Transform a, Transform b) =>
            Assert.False(Box(a).Overlaps(Box(b)), $"{a.GameObject.Name} {Box(a)} overlaps {b.GameObject.Name} {Box(b)}");

        /// <summary>
        /// Edges may touch: an inner box exactly as large as the outer one passes.
        /// </summary>
        private static void Inside(Transform inner, Transform outer) =>
            Assert.True(Box(inner).X >= Box(outer).X && Box(inner).XMax <= Box(outer).XMax && Box(inner).Y >= Box(outer).Y && Box(inner).YMax <= Box(outer).YMax,
                $"{inner.GameObject.Name} {Box(inner)} reaches out of {outer.GameObject.Name} {Box(outer)}");

        /// <summary>
        /// Prepare and the default mode come before the launch, since the first screen is built
        /// from what they store.
        /// </summary>
        private void LaunchHome(int mode = 1)
        {
            PropsSession.Prepare();
            DataManager.Instance.SetDefaultGameMode(mode);
            Game.LaunchToFirstScreen();
        }

        private const string MapBack = "TopBar/Back";

        private void WaitForBanner() => Assert.True(Game.StepUntil(() => Global.IsBannerActive, 1200), "the banner never showed");

        [Fact]
        public void Home_s_play_buttons_stay_under_the_period_bests_even_raised_by_the_banner()
        {
            LaunchHome();
            // Leaving the journey map shows the banner over home.
            Game.ClickOn(Game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            var map = Game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
            Game.Step(30);
            Game.ClickOn(map.Transform.Find(MapBack)!);
            Assert.True(Game.StepUntil(() => Game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW) == null, 300), "no way back home from the map");
            WaitForBanner();
            Game.Step(30);
            var home = Game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform;
            var periods = Box(home.Find("Periods")!);
            // Checks the layout on show as it really stands; the loop then works out both layouts,
            // including the hidden one.
            Apart(home.ActivePlay(), home.Find("Periods")!);
            // Both layouts, at the height the banner lifts them to (the hidden one is not lifted while hidden).
            foreach (var layout in new[] { "Normal", "Adventure" })
            {
                var group = (RectTransform)home.Find(layout)!;
                foreach (var button in group.Children)
                {
                    // Takes off the group's present lift and adds the full banner height, so both
                    // layouts are judged at the same raised position. With a banner of 100, a
                    // shown group already lifted by 100 keeps its measured top, while a hidden one
                    // at 0 has 100 added.
                    var top = Box(button).YMax - group.OffsetMin.Y + Global.BannerHeight;
                    Assert.True(top <= periods.Y, $"{layout}/{button.GameObject.Name} reaches {top}, into the period bests from {periods.Y}");
                }
            }
        }

        [Theory]
        [InlineData(GameConfig.UI.UNLOCK_HOLDER_VIEW)]
        [InlineData(GameConfig.UI.BUY_ITEMS_VIEW)]
        public void A_popup_s_title_keeps_clear_of_its_close_button(string popup)
        {
            LaunchHome(2);
            // The two pop-ups take different arguments, so the list is chosen by name; passing
            // one's list to the other would not match what it reads.
            ViewController.ShowView(popup, false, popup == GameConfig.UI.BUY_ITEMS_VIEW ? new object?[] { null, UseItem.Bomb, 30 } : new object?[] { null, null, null });
            Game.Step(30);
            var panel = Game.Screen<View>(popup)!.Transform.Find("Root")!;
            Apart(panel.Find("Title")!, panel.Find("BtnClose")!);
            Inside(panel.Find("Title")!, panel);
        }

        [Fact]
        public void The_third_box_s_title_sits_clear_of_the_reward_bar_the_box_and_its_items()
        {
            PropsSession.Prepare();
            var game = _s.StartGame();
            ViewController.ShowView(GameConfig.UI.REWARD_VIEW, false, new object?[] { game.RewardWidget!.Box3!.Transform.Position, "money_40,roll_1,bomb_1", null, 2 });
            var view = Game.Screen<RewardView>(GameConfig.UI.REWARD_VIEW)!;
            // The title, box and items are measured only once the ad button is active, after the
            // opening animation has brought them in.
            Assert.True(Game.StepUntil(() => view.BtnAd!.ActiveSelf, 200), "the buttons never showed");
            var title = view.Transform.Find("Title")!;
            Apart(title, game.RewardWidget.Transform);
            Apart(title, view.boxContainer!);
            Apart(title, view.ItemsRoot!);
        }

        /// <summary>How much of the board's corner tiles shows through what is drawn over them (1: all of it).</summary>
        private float BoardShowing()
        {
            var tiles = global::Board.Instance!.Tiles!;
            // Takes the largest value of the four corner tiles, so one uncovered corner is enough
            // to fail. Each tile is measured at the middle of its first active image that has a
            // sprite; a veil of 0.98 there means 0.02 of the board shows.
            return new[] { tiles[0, 0], tiles[0, 7], tiles[7, 0], tiles[7, 7] }.Max(tile =>
            {
                var image = tile.GameObject.GetComponentsInChildren<Image>().First(i => i.GameObject.ActiveInHierarchy && i.Sprite != null);
                var r = ((RectTransform)image.Transform).WorldRect;
                return 1 - Veil.Over(Game.Host.LastFrame, image, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            });
        }

        [Theory]
        [InlineData(1, GameConfig.UI.GAME_OVER_FINISH_VIEW)]
        [InlineData(1, GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW)]
        [InlineData(2, GameConfig.UI.GAME_OVER_FINISH_NOCHEST_VIEW)]
        [InlineData(2, GameConfig.UI.BEST_SCORE_FINISH_VIEW)]
        public void No_row_of_the_finished_board_shows_on_a_finish_screen_with_or_without_the_banner(int mode, string screen)
        {
            // Mode 2 starts through the props session and mode 1 through home's play button.
            // Either way a dealt board must lie behind the finish screen, or there would be
            // nothing to show through.
            if (mode == 2)
            {
                PropsSession.Prepare();
                _s.StartGame();
            }
            else
            {
                LaunchHome();
                SavedGame.PressHome(Game, "Play");
                Assert.True(Game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            }
            WaitForBanner();
            ViewController.ShowView(screen, false, new object?[] { 5678, 0.2f, 0.6f, "2" });
            Game.Step(30);
            Assert.True(BoardShowing() < 0.02f, $"the board shows through by {BoardShowing():0.00}");
            // Measured again without the banner, because hiding it can move the panel and uncover
            // a row of the board that was hidden before.
            AdsPlayController.Instance.HideBanner();
            Game.Step(2);
            Assert.True(BoardShowing() < 0.02f, $"the board shows through by {BoardShowing():0.00} without the banner");
        }

        /// <summary>
        /// Builds a row straight from its template, without launching a game. The crown is checked
        /// against both score texts, since either may be the one a row shows.
        /// </summary>
        [Fact]
        public void A_history_row_s_crown_keeps_clear_of_its_score()
        {
            var row = HistoryViewTemplate.Item(new GameObject("Rows").Transform).Transform;
            var crown = row.Find("MarkBest")!;
            Apart(crown, row.Find("Score")!);
            Apart(crown, row.Find("Score_Best")!);
            Inside(crown, row);
        }

        /// <summary>
        /// Starts with 2 bombs and 1 roll, so the badges have counts to show, and compares each
        /// badge with the picture in the same button.
        /// </summary>
        [Fact]
        public void A_prop_button_s_count_badge_leaves_the_prop_s_picture_whole()
        {
            PropsSession.Prepare(props: new() { ["bomb"] = 2, ["roll"] = 1 });
            var view = _s.StartGame();
            foreach (var item in view.ItemsWidget!.Transform.Children)
                Apart(item.Find("Icon")!, item.Find("TextRoot/Count")!);
        }

        [Fact]
        public void On_the_props_screen_the_holder_hint_s_countdown_shows_over_the_dimmed_prop_bar()
        {
            PropsSession.Prepare();
            var view = _s.StartGame();
            view.ShowHelp(0, null);
            Game.Step(30);
            var ring = view.help!.TimeRoot!.Transform.Find("Track")!.GameObject.GetComponent<Image>()!;
            var r = ((RectTransform)ring.Transform).WorldRect;
            // A point 8% up from the bottom edge, halfway across, so the sample lies on the lower
            // part of the track rather than in its middle.
            var low = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.08f);
            Assert.True(Veil.Over(Game.Host.LastFrame, ring, low, out var by) < 0.05f, "the countdown is covered by " + by);
            var bomb = view.ItemsWidget!.Find(UseItem.Bomb)!.GetComponent<Image>()!;
            var b = ((RectTransform)bomb.Transform).WorldRect;
            // The other half of the check: the hint has to dim the prop bar by more than half, or
            // the clear countdown would prove nothing about what lies on top. The sample sits 8
            // units in from the button's left edge.
            Assert.True(Veil.Over(Game.Host.LastFrame, bomb, new Vector2(b.X + 8, b.Y + b.Height / 2)) > 0.5f, "the prop bar is not dimmed under the hint");
        }

        [Fact]
        public void The_reward_bar_s_track_and_fill_end_in_round_caps()
        {
            PropsSession.Prepare();
            var bar = _s.StartGame().RewardWidget!;
            // The track and the fill are separate images, so each is held to its own height: a bar
            // 40 high allows corners up to 20, plus half a unit for rounding.
            foreach (var part in new[] { bar.BoxRoot!, bar.Slider!.FillRect! })
            {
                var image = part.GameObject.GetComponent<Image>()!;
                // A nine-sliced corner taller than half the bar squeezes both corners into a point.
                Assert.True(image.Sprite!.Border.Y <= Box(part).Height / 2 + 0.5f, $"{part.GameObject.Name}: corners of {image.Sprite.Border.Y} on a bar {Box(part).Height} high");
            }
        }

        [Fact]
        public void The_play_button_s_shine_stays_between_its_rounded_ends()
        {
            LaunchHome();
            var play = Game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.ActivePlay();
            var face = play.GameObject.GetComponent<Image>()!;
            // The width of the sprite's left border is taken as the length of the rounded end, and
            // the shine must stay that far inside both sides.
            var corner = face.Sprite!.Border.X;
            var flash = play.GetComponentsInChildren<FlashWidget>(true).Single().GameObject.GetComponent<Image>()!;
            var seen = 0;
            // The shine is not drawn in each frame, so 200 are searched and the quads found are
            // counted; the count at the end keeps the test from passing without having seen one.
            for (int frame = 0; frame < 200; frame++)
            {
                Game.Step();
                var items = Game.Host.LastFrame.Items;
                // Replays the frame's clip commands in drawing order, so the stack holds the clips
                // in force when the shine's quad is reached. Exactly one is expected there: none
                // would let the shine spill over the ends.
                var clips = new Stack<Rect>();
                foreach (var item in items)
                {
                    if (item.Kind == DrawKind.PushClip) clips.Push(item.Clip);
                    else if (item.Kind == DrawKind.PopClip) clips.Pop();
                    else if (item.Kind == DrawKind.Quad && ReferenceEquals(item.Source, flash))
                    {
                        seen++;
                        var clip = Assert.Single(clips);
                        Assert.True(clip.X >= Box(play).X + corner - 0.5f && clip.XMax <= Box(play).XMax - corner + 0.5f,
                            $"the shine is clipped to {clip}, past the rounded ends of {Box(play)}");
                    }
                }
            }
            Assert.True(seen > 0, "the shine never passed");
        }
    }
}
