/*
 * Plays the tutorial with a simulated pointer in a launched game, then tests the guide strategies
 * alone without a launch. The played tests store no guide flags first, so the launch leads
 * straight into the first board. They wait by stepping frames until GuideStep moves or the guide
 * ends, then compare the live tiles, the score data and the labels on screen. Cells are numbered
 * row * 8 + column throughout, counting from zero.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    public sealed class TutorialTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Draws the live board as eight rows of '.' and '#' joined by slashes, so one string
        /// comparison covers all 64 tiles.
        /// </summary>
        private static string LiveBoard()
        {
            var tiles = global::Board.Instance!.Tiles!;
            return string.Join("/", Enumerable.Range(0, 8).Select(r => string.Concat(Enumerable.Range(0, 8)
                .Select(c => tiles[r, c].IsEmpty ? "." : "#"))));
        }

        /// <summary>
        /// Turns cell numbers into row and column: 27 becomes (3, 3) and 36 becomes (4, 4).
        /// </summary>
        private static IEnumerable<(int, int)> Cells(params int[] indices) => indices.Select(i => (i / 8, i % 8));

        private static int Filled() => LiveBoard().Count(ch => ch == '#');

        /// <summary>The score and the best the game screen shows.</summary>
        private (string?, string?) Shown()
        {
            // Reads the label texts and not the game data, so a label left stale after a board
            // change is caught.
            var view = _game.Screen<GameView>("GameView")!;
            return (view.currentScoreNormalMode!.Value, view.highestScore!.Value);
        }

        [Fact]
        public void A_new_player_plays_the_three_tutorial_boards_then_a_classic_game()
        {
            _game.LaunchToFirstScreen();
            Assert.Equal(GameState.Guide, GameManager.Instance.GameState);
            Assert.True(GameManager.IsInGuide);
            Assert.True(_game.IsOpen("GameView"));
            Assert.False(_game.IsOpen("HomeView"));
            // Single fails on a second event as well as on none, so the tutorial must report its
            // beginning exactly once.
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "guideBegin");
            var player = new PointerPlayer(_game);

            // Board 1: the 2x2 into the middle of the two columns, which then clear.
            Assert.Equal(1, GameManager.GuideStep);
            // The opening score equals the number of filled tiles. The 12 tiles and the 4 of the
            // 2x2 make 16, exactly two full columns.
            Assert.Equal(12, Filled());
            Assert.Equal(12, GameplayManager.Instance.GameData.CurrentScore);
            Assert.True(player.PlaySlotOnto(1, 27, 28, 35, 36));
            Assert.True(_game.StepUntil(() => GameManager.GuideStep == 2, 120), "the second board did not follow");
            // The first board's praise and points went with it: nothing floats over the second board when the
            // points would have popped up (a second after the clear).
            _game.Step(30);
            Assert.Equal(0, UiDisplayManager.Instance!.floatingScorePanel!.ChildCount);
            // Each board has its own strategy object, so the swap is checked along with the step
            // number.
            Assert.IsType<Guide2Strategy>(GameplayManager.Instance.gameStrategy);
            Assert.Equal(20, Filled());
            Assert.Equal(20, GameplayManager.Instance.GameData.CurrentScore);
            Assert.Equal("L31", SlotManager.Instance.Slots[1].Block!.BlockData!.Name);
            // The best follows the score during the tutorial; both are expected back at zero once
            // the classic game begins.
            Assert.Equal(("20", "20"), Shown());

            // Board 2: the L turned 180° completes rows 2, 3 and 4.
            var placed = player.PlaySlotOnto(1, 19, 20, 28, 36);
            Assert.True(placed, "the L found no place on its target: " + PointerPlayer.Describe());
            Assert.True(_game.StepUntil(() => GameManager.GuideStep == 3, 120), "the third board did not follow: " + PointerPlayer.Describe());
            _game.Step(30);
            Assert.Equal(24, Filled());
            Assert.Equal(("24", "24"), Shown());

            // Board 3: the 2x2 clears two rows and two columns, and the tutorial becomes a classic game.
            Assert.True(player.PlaySlotOnto(1, 27, 28, 35, 36));
            Assert.True(_game.StepUntil(() => !GameManager.IsInGuide, 120), "the tutorial did not end");
            Assert.IsType<GameNormalMode>(GameplayManager.Instance.gameStrategy);
            // The celebration has to be looked for before stepping on, because it must be gone
            // again by the time the classic shapes are dealt.
            Assert.True(_game.IsOpen("GuideFinishView"), "no celebration at the end of the tutorial");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no classic deal after the tutorial");
            Assert.False(_game.IsOpen("GuideFinishView"));
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.GameData.GameplayState);
            Assert.True(GameplayManager.Instance.GameData.CanUseHolder);
            // The tutorial's points stay with the tutorial: the first classic game starts from zero, with no best.
            Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
            Assert.Equal(0, GameManager.Instance.UserData.HighestScore);
            Assert.Equal(0, Filled());
            Assert.Equal(("0", "0"), Shown());
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "guideFinish");
            Assert.True(DataManager.Instance.HasShownNewUserGuide());

            // The game after the tutorial plays as a classic game: moves go on and deals follow.
            var player2 = new PointerPlayer(_game);
            // Each move is asserted separately, so the loop stops at the first one that cannot be
            // played and describes the board as it was then.
            for (int i = 0; i < 5; i++) Assert.True(player2.PlayOneMove(), "the classic game after the tutorial is stuck: " + PointerPlayer.Describe());
            Assert.Equal(global::StrategyMode.Normal, GameManager.Instance.GameStrategy!.StrategyMode());
        }

        [Fact]
        public void Each_board_s_praise_and_points_show_on_that_board_before_the_next_or_the_celebration()
        {
            _game.LaunchToFirstScreen();
            var player = new PointerPlayer(_game);
            var view = _game.Screen<GameView>("GameView")!;
            var panel = UiDisplayManager.Instance!.floatingScorePanel!;
            // The same cells as in the full run above; entry board - 1 belongs to the board with
            // that GuideStep.
            var targets = new[] { new[] { 27, 28, 35, 36 }, new[] { 19, 20, 28, 36 }, new[] { 27, 28, 35, 36 } };
            for (int board = 1; board <= 3; board++)
            {
                Assert.True(player.PlaySlotOnto(1, targets[board - 1]), $"board {board}: the shape found no place on its target");
                var praised = false;
                var over = false;
                // Steps one frame at a time because the praise is only visible for a while. After
                // boards 1 and 2 the step number shows the change; the celebration also counts, as
                // the sign for board 3. The limit of 300 frames keeps a stuck board from hanging
                // the test.
                for (int frame = 0; frame < 300 && !over; frame++)
                {
                    _game.Step();
                    over = GameManager.GuideStep != board || _game.IsOpen("GuideFinishView");
                    // Leaves before the praise is looked at, so praise first seen in the frame
                    // where the board changes does not count as shown on it.
                    if (over) break;
                    // Once seen, praise stays noted even after it fades. An alpha above 0.5 is
                    // required so that a barely visible item does not pass.
                    praised |= panel.GetComponentsInChildren<ScoreItem>().Any(i => i.Group is { Alpha: > 0.5f });
                }
                Assert.True(over, $"board {board} never gave way");
                Assert.True(praised, $"board {board}'s praise never showed on it");
                // Nothing of it is left to count or float over what follows.
                Assert.Empty(panel.GetComponentsInChildren<ScoreItem>());
                // On the last board the label must have caught up with the real score, not stopped
                // partway through counting.
                if (board == 3) Assert.Equal(GameplayManager.Instance.GameData.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), view.currentScoreNormalMode!.Value);
            }
        }

        [Fact]
        public void A_drop_off_the_target_is_refused_and_the_board_stays()
        {
            _game.LaunchToFirstScreen();
            var player = new PointerPlayer(_game);
            var before = LiveBoard();
            // Half on the target (cells 28 and 36), half beside it.
            Assert.False(player.PlaySlot(1, Cells(28)) && GameManager.GuideStep != 1);
            // Leaves 60 frames for a late placement or step change to show itself before the state
            // is compared.
            _game.Step(60);
            Assert.Equal(1, GameManager.GuideStep);
            Assert.Equal(before, LiveBoard());
            Assert.False(SlotManager.Instance.Slots[1].IsEmpty);
            // The grey target is still shown on all four of its tiles.
            var tiles = global::Board.Instance!.Tiles!;
            Assert.All(new[] { 27, 28, 35, 36 }, i => Assert.Equal(TileHighlightState.Highlight, tiles[i / 8, i % 8].HighlightState));
        }
    }

    /// <summary>
    /// Tests the strategies without playing a game. The host field is created before the
    /// constructor body runs, so the game state is reset with a host already in place.
    /// </summary>
    public sealed class GuideTargetTests : IDisposable
    {
        private readonly TestHost _host = new();

        public GuideTargetTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// What counts is that each landing cell lies on the target, in any order. Three cells out
        /// of four therefore pass, while one stray cell (37) or a piece off the board (-1) refuses
        /// the whole drop.
        /// </summary>
        [Theory]
        [InlineData(new[] { 27, 28, 35, 36 }, true)]
        [InlineData(new[] { 36, 35, 28, 27 }, true)]
        [InlineData(new[] { 27, 28, 35 }, true)]
        [InlineData(new[] { 27, 28, 35, 37 }, false)]
        [InlineData(new[] { 27, 28, -1, 36 }, false)]
        public void A_drop_counts_only_with_every_piece_on_the_current_target(int[] landing, bool accepted)
        {
            var guide = new Guide1Strategy();
            // Called first because it sets up the board and the target that the drop is compared
            // with.
            guide.GetGameData();
            Assert.Equal(accepted, guide.IsFitInTarget(landing));
            // IsFitInTarget is not a plain query: an accepted drop moves the index from 0 to 1. As
            // this board has one target, that also reaches the goal.
            Assert.Equal(accepted ? 1 : 0, guide.m_TargetIndex);
            Assert.Equal(accepted, guide.HasReachedGoal());
        }

        [Fact]
        public void The_board_is_built_once_and_later_boards_overwrite_the_score()
        {
            var guide = new Guide1Strategy();
            var first = guide.GetGameData();
            Assert.Same(first, guide.GetGameData());
            Assert.Single(guide.TargetTiles);
            Assert.Equal(12, first.CurrentScore);
            // Only the middle slot holds a shape, which is why the played tests drag from slot 1.
            Assert.Equal(new[] { true, false, true }, first.Slots!.Select(s => s.IsEmpty));
            // Spoils the shared data before the next strategy runs, so the 20 below can only come
            // from the second board overwriting the score, not adding to it.
            first.CurrentScore = 999;
            first.TileDatas = null;
            var second = new Guide2Strategy().GetGameData();
            // Both strategies hand out the same data object, so a reference taken on board 1 shows
            // board 2 afterwards.
            Assert.Same(first, second);
            Assert.Equal(20, second.CurrentScore);
            Assert.Equal(180, second.Slots![1].BlockData!.Angle);
            Assert.False(second.Slots[1].BlockData!.CanRotate);
        }
    }
}
