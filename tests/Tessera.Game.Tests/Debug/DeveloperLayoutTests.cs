/*
 * Launches the game with the developer switch on and checks that the tools leave the classic,
 * replay, home and map screens usable. Home brings a test to a settled home screen, from which it
 * clicks its way to the screen it needs. Buttons and BoardAndSlots gather the areas to keep free,
 * and AssertClear fails on the first one that a tool's rectangle overlaps. Rectangles cannot
 * reveal an object that swallows the pointer elsewhere, so the classic and map tests also drag or
 * press for real.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.AutoPlay.Full;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>
    /// The developer's tools over the screens they serve (the developer switch on): no panel or box lies over
    /// the board, the slots or a button, and the buttons, the slots and the board still answer the pointer.
    /// </summary>
    public sealed class DeveloperLayoutTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private void Home()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch: true);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            // Thirty frames after the splash has closed let the home screen settle before
            // positions are read or clicked.
            _game.Step(30);
        }

        /// <summary>
        /// World rectangles can be compared across different parents. The cast throws for a
        /// transform that is not a RectTransform, so this serves UI objects alone.
        /// </summary>
        private static Rect R(Transform t) => ((RectTransform)t).WorldRect;

        /// <summary>
        /// Single makes the test fail if the box is absent or was created twice.
        /// </summary>
        private static Rect FpsBox() => R(World.Current.FindAll<DrawFps>().Single().Transform);

        /// <summary>The screen's buttons that are on screen, outside <paramref name="except"/>.</summary>
        private static IEnumerable<(string Name, Rect Rect)> Buttons(View view, Transform? except = null) =>
            view.GetComponentsInChildren<Button>()
                .Where(b => b.GameObject.ActiveInHierarchy && (except == null || !b.Transform.IsChildOf(except)))
                .Select(b => (b.GameObject.Name, R(b.Transform)));

        /// <summary>
        /// Overlap is judged by area, not by drawing order, so a tool lying beneath a button fails
        /// too. An empty list passes.
        /// </summary>
        private static void AssertClear(string what, Rect panel, IEnumerable<(string Name, Rect Rect)> under)
        {
            foreach (var (name, rect) in under)
                Assert.False(panel.Overlaps(rect), $"{what} {panel} lies over {name} {rect}");
        }

        /// <summary>
        /// Positions are read while the sequence is enumerated, so each call sees the current
        /// layout. Inactive slots are skipped because they take up no visible place.
        /// </summary>
        private static IEnumerable<(string, Rect)> BoardAndSlots(BaseGameView view)
        {
            yield return ("the board", R(view.Transform.Find(BaseGameView.BoardContentPath)!));
            foreach (var slot in view.Slots.Where(s => s.GameObject.ActiveInHierarchy)) yield return (slot.GameObject.Name, R(slot.Transform));
        }

        [Fact]
        public void The_classic_test_panel_leaves_the_board_the_slots_and_the_buttons_in_sight_and_in_reach()
        {
            Home();
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.ActivePlay());
            // An open view is not enough: the slots must have been dealt, or there would be
            // nothing to measure or drag.
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty()), "no game");
            _game.Step(60);
            var view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            DebugOptions.Current.ShowTest();
            // The panel gets a frame to appear and be laid out before its rectangles are read.
            _game.Step();
            var test = view.Test!.Transform;
            Assert.True(view.Test.ActiveSelf);

            var deal = R(test.Find("Deal")!);
            var controls = R(test.Find("Controls")!);
            // The panel's own buttons are left out, since they lie inside the very areas being
            // tested and would count as overlaps.
            var outside = Buttons(view, test).ToList();
            foreach (var (what, rect) in new[] { ("the deal texts", deal), ("the controls", controls), ("the frame-rate box", FpsBox()) })
            {
                AssertClear(what, rect, BoardAndSlots(view));
                AssertClear(what, rect, outside);
            }
            // The frame-rate box is not part of the test panel, so here the panel's buttons are
            // included as well.
            AssertClear("the frame-rate box", FpsBox(), Buttons(view));

            // The strategy counter takes the deal texts' place.
            _game.ClickOn(test.Find("Controls/ShowCounter")!);
            var counter = test.Find("SlotTypeInfoWidget")!;
            Assert.True(counter.GameObject.ActiveSelf);
            AssertClear("the strategy counter", R(counter), BoardAndSlots(view));

            // A move still drags from a slot onto the board, and the pause button still opens pause.
            var score = GameplayManager.Instance.GameData.CurrentScore;
            Assert.True(new PointerPlayer(_game).PlayOneMove(), "no move could be dragged: " + Tessera.AutoPlay.PointerPlayer.Describe());
            // The higher score shows that the dragged piece really landed on the board and was not
            // just picked up.
            Assert.True(GameplayManager.Instance.GameData.CurrentScore > score);
            // A second of game time lets the move's effects finish before the pause button is
            // pressed.
            _game.Host.StepSeconds(1f);
            SavedGame.Press(_game, view, "Pause");
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.PAUSE_VIEW), 60), "the pause button did not open pause");
        }

        [Fact]
        public void The_replay_viewers_controls_leave_the_board_and_the_slots_in_sight()
        {
            Home();
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Test/EnterReplay")!);
            _game.Step(10);
            var viewer = _game.Screen<ReplayGameView>("ReplayGameView")!;
            var controls = R(viewer.Transform.Find("Controls")!);
            // The controls are compared with the board and the slots alone, because their own
            // buttons are among the viewer's buttons. The frame-rate box is compared with all of
            // those.
            AssertClear("the replay controls", controls, BoardAndSlots(viewer));
            AssertClear("the frame-rate box", FpsBox(), Buttons(viewer));
        }

        [Fact]
        public void The_frame_rate_box_covers_no_button_of_the_map_and_its_back_button_answers()
        {
            Home();
            // The home screen is checked before leaving it, as its buttons sit elsewhere than the
            // map's.
            AssertClear("the frame-rate box", FpsBox(), Buttons(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!));
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
            _game.Step(30);
            AssertClear("the frame-rate box", FpsBox(), Buttons(map));
            // The map gets a second to settle before the press, and the return home then has up to
            // 120 frames.
            _game.Host.StepSeconds(1f);
            SavedGame.Press(_game, map, "Back");
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW), 120), "the map's back button did not go home");
        }
    }
}
