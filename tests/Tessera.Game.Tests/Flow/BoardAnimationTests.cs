using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The animations of the whole board at the edges of a game, as a player sees them in a real classic game.</summary>
    public sealed class BoardAnimationTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private const float Frame = 1f / 60f;

        private static Tile[,] Tiles => global::Board.Instance!.Tiles!;

        private static IEnumerable<Tile> AllTiles => Tiles.Cast<Tile>();

        private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

        /// <summary>The picture (1 to 4) whose colours the given tiles' pieces took as their own; 0 when none.</summary>
        private static int PictureOf(IEnumerable<Tile> tiles) =>
            1 + Array.FindIndex(Enumerable.Range(1, 4).Select(BoardAnimations.PictureColors).ToArray(), grid =>
                tiles.All(t => grid[t.XCoordinate - 1, t.YCoordinate - 1] is { } name && t.BlockPieceChild!.BlockDataColor == name));

        [Fact]
        public void The_last_move_fills_the_board_ring_by_ring_then_the_finish_screen_and_new_game_leave_it_empty()
        {
            SavedGame.LaunchHome(_game, SavedGame.Running(SavedGame.Columns147, 40, 100000, "1x1", "3x3", "3x3"));
            SavedGame.PressHome(_game, "Play");
            Assert.True(new PointerPlayer(_game).PlaySlot(0), "the 1x1 found no place: " + PointerPlayer.Describe());
            Assert.True(_game.StepUntil(() => GameplayManager.Instance.gameplayState == GameplayState.GameOver, 120), "no game over: " + PointerPlayer.Describe());

            var placed = AllTiles.Where(t => !t.IsEmpty).ToDictionary(t => t, t => t.BlockPieceChild!);
            Assert.Equal(25, placed.Count);
            var rings = BoardAnimations.Rings(global::Board.Instance!);
            Assert.Equal(new[] { 28, 20, 12, 4 }, rings.Select(r => r.Length));
            Assert.Equal(64, rings.SelectMany(r => r).Distinct().Count());
            var panel = UiDisplayManager.Instance!.floatingScorePanel!;
            var popUps = new HashSet<GameObject>();
            int? made = null, popped = null, finished = null;
            for (int frame = 1; frame <= 240 && finished == null; frame++)
            {
                _game.Step();
                if (made == null && AllTiles.All(t => t.BlockPieceChild != null))
                {
                    made = frame;
                    // The new pieces appear from nothing and unseen; the pieces already placed stay as they were.
                    foreach (var tile in AllTiles.Where(t => !placed.ContainsKey(t)))
                    {
                        var piece = tile.BlockPieceChild!;
                        Assert.Equal(0f, piece.Transform.LocalScale.X);
                        Assert.Equal(0f, piece.Body!.Color.A);
                    }
                    Assert.All(placed, p => Assert.Same(p.Value, p.Key.BlockPieceChild));
                    Assert.Contains(_game.Host.Backend.RecordedAudio.Played, c => Path.GetFileNameWithoutExtension(c) == "gameover");
                }
                foreach (var child in panel.Children)
                    if (child.GameObject.Name.StartsWith("NoSpaceLeft", StringComparison.Ordinal)) popUps.Add(child.GameObject);
                if (popped == null && popUps.Count > 0)
                {
                    popped = frame;
                    // The pop-up comes as the 4-cell centre starts to grow, when the outer ring has long grown.
                    Assert.All(rings[3].Where(t => !placed.ContainsKey(t)), t => Assert.True(t.BlockPieceChild!.Transform.LocalScale.X < 0.5f, "the centre had grown before the pop-up"));
                    Assert.All(rings[0].Where(t => !placed.ContainsKey(t)), t => Assert.Equal(1f, t.BlockPieceChild!.Transform.LocalScale.X, 3));
                }
                if (SavedGame.FinishScreen() != null) finished = frame;
            }
            Assert.True(made.HasValue && popped.HasValue && finished.HasValue, $"made {made}, pop-up {popped}, finish {finished}");
            Assert.InRange(made!.Value, Frames(0.1f), Frames(0.1f) + 2);
            // One frame, then three rings of 0.25 s each before the centre ring.
            Assert.InRange(popped!.Value - made.Value, Frames(0.75f) + 1 - 2, Frames(0.75f) + 1 + 2);
            // The centre ring's 0.25 s and then 0.75 s.
            Assert.InRange(finished!.Value - popped.Value, Frames(1f) - 2, Frames(1f) + 2);
            Assert.Single(popUps);

            // Every tile is filled with a full-size piece in the picture's colour: the new pieces take it as their
            // own, the pieces that were there show it over themselves.
            Assert.All(AllTiles, t => Assert.False(t.IsEmpty));
            Assert.All(AllTiles, t => Assert.Equal(1f, t.BlockPieceChild!.Transform.LocalScale.X, 3));
            var picture = PictureOf(AllTiles.Where(t => !placed.ContainsKey(t)));
            Assert.True(picture > 0, "the new pieces do not show one picture");
            var colours = BoardAnimations.PictureColors(picture);
            foreach (var (tile, piece) in placed)
            {
                var expected = WorkSpace.BlockInformations.GetColorSprite(colours[tile.XCoordinate - 1, tile.YCoordinate - 1]!, true);
                Assert.True(piece.m_img_Mask!.GameObject.ActiveSelf);
                Assert.Same(expected, piece.m_img_Mask.Sprite);
                Assert.Equal(1f, piece.m_img_Mask.Color.A, 3);
            }
            Assert.All(AllTiles.Where(t => !placed.ContainsKey(t)), t => Assert.Equal(1f, t.BlockPieceChild!.Body!.Color.A, 3));

            // New Game on the finish screen: nothing of the filled board is left, and the next game is dealt.
            SavedGame.NewGameFromFinish(_game);
            _game.Step(60);
            Assert.All(AllTiles, t => Assert.True(t.IsEmpty));
            Assert.Empty(global::Board.Instance!.Transform.GetComponentsInChildren<BlockPiece>(true));
            Assert.DoesNotContain(panel.Children, c => c.GameObject.Name.StartsWith("NoSpaceLeft", StringComparison.Ordinal));
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
        }
        /// <summary>A classic game continued from home on a board whose first <paramref name="filled"/> cells (row by row) hold pieces.</summary>
        private void ContinueWith(int filled)
        {
            var rows = string.Concat(Enumerable.Range(0, 64).Select(i => (i < filled ? "#" : ".") + (i % 8 == 7 ? "\n" : "")));
            SavedGame.LaunchHome(_game, SavedGame.Running(rows, 40, 100000, "1x1", "1x1", "1x1"));
            SavedGame.PressHome(_game, "Play");
            _game.Step(30);
            Assert.Equal(filled, AllTiles.Count(t => !t.IsEmpty));
        }

        [Fact]
        public void The_start_animation_fills_the_board_from_the_bottom_then_wipes_every_piece_away_from_the_top()
        {
            ContinueWith(24);
            var board = global::Board.Instance!;
            var before = AllTiles.Where(t => !t.IsEmpty).Select(t => t.BlockPieceChild!).ToList();
            int calls = 0;
            float[]? bottomAtCallback = null;
            board.StartRoutine(board.PlayStartAnim(() =>
            {
                calls++;
                bottomAtCallback = Enumerable.Range(0, 8).Select(c => Tiles[7, c].BlockPieceChild?.Body!.Color.A ?? 0).ToArray();
            }));
            _game.Host.StepSeconds(0.2f + 2 * Frame);
            Assert.All(AllTiles, t => Assert.False(t.IsEmpty));
            Assert.Equal(64, AllTiles.Select(t => t.BlockPieceChild).Distinct().Count());

            // The fill runs row by row from the bottom, 0.08 s a row: half way, the bottom rows show and the top ones not yet.
            _game.Host.StepSeconds(4 * 0.08f - Frame);
            Assert.Equal(1f, Tiles[7, 0].BlockPieceChild!.Body!.Color.A, 3);
            Assert.Equal(0f, Tiles[3, 1].BlockPieceChild!.Body!.Color.A, 3);

            // The wipe runs from the top; the callback comes while its last row, the bottom one, is still fading.
            Assert.True(_game.StepUntil(() => calls > 0, 120), "the start animation never called back");
            Assert.All(bottomAtCallback!, a => Assert.InRange(a, 0.01f, 0.99f));
            Assert.All(AllTiles, t => Assert.True(t.IsEmpty));

            _game.Host.StepSeconds(0.2f);
            Assert.Equal(1, calls);
            // Nothing is left: the pieces that stood there before are wiped too, and the saved board is empty.
            Assert.Empty(board.Transform.GetComponentsInChildren<BlockPiece>(true));
            // (gone, or kept off the screen for the next deals).
            Assert.All(before, p => Assert.True(p == null || !p.GameObject.ActiveInHierarchy && p.Transform.Root.GameObject.Name == BlockViewPool.ShelfName));
            Assert.All(GameManager.Instance.UserData.GameData.TileDatas!.Emptys!, Assert.True);
        }

        [Theory]
        // An empty board calls back at its first step.
        [InlineData(0, 1)]
        // B = ceil(n / 16): batches of B - 1 or B pieces every 0.1 s.
        [InlineData(20, 2)]
        [InlineData(33, 3)]
        public void The_greying_turns_every_piece_grey_in_random_batches_then_calls_back(int filled, int batch)
        {
            ContinueWith(filled);
            var board = global::Board.Instance!;
            var pieces = AllTiles.Where(t => !t.IsEmpty).Select(t => t.BlockPieceChild!).ToList();
            bool Grey(BlockPiece p) => p.m_img_Mask!.GameObject.ActiveSelf && p.m_img_Mask.Sprite == p.GetHuiColorSprite();
            int calls = 0;
            board.StartRoutine(board.PlayGameOverAnim(() => calls++));
            if (filled == 0)
            {
                Assert.Equal(1, calls);
                return;
            }
            // Each batch starts greying B - 1 or B pieces at once, at least 0.1 s after the one before.
            var batches = new List<(int Frame, int Count)>();
            int greyed = pieces.Count(Grey);
            if (greyed > 0) batches.Add((0, greyed));
            for (int frame = 1; frame < 300 && calls == 0; frame++)
            {
                _game.Step();
                var now = pieces.Count(Grey);
                if (now > greyed) batches.Add((frame, now - greyed));
                greyed = now;
            }
            Assert.Equal(1, calls);
            Assert.Equal(filled, greyed);
            Assert.All(batches.SkipLast(1), b => Assert.InRange(b.Count, batch - 1, batch));
            Assert.InRange(batches[^1].Count, 1, batch);
            Assert.All(batches.Zip(batches.Skip(1)), p => Assert.True(p.Second.Frame - p.First.Frame >= Frames(0.1f) - 1, "two batches within 0.1 s"));
            // The grey fades in over 0.4 s and stays; the pieces stay on the board.
            _game.Host.StepSeconds(0.5f);
            Assert.All(pieces, p => Assert.True(Grey(p) && p.m_img_Mask!.Color.A >= 0.999f));
            Assert.Equal(filled, AllTiles.Count(t => !t.IsEmpty));
        }
        private Transform BoardContent => _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!.Transform.Find(BaseGameView.BoardContentPath)!;

        private bool StartAnimPlaying() =>
            BoardContent.Children.Any(c => c.GameObject.Name.StartsWith("BoardStartAnim", StringComparison.Ordinal) && !c.GameObject.IsDestroying);

        [Theory]
        // A new game on an empty board: the animation plays and the shapes come 0.7 s later.
        [InlineData("new game", true)]
        [InlineData("new game", false)]
        // A clear that empties the board plays it over the emptied board.
        [InlineData("emptying clear", true)]
        [InlineData("emptying clear", false)]
        public void The_board_start_animation_plays_on_an_emptied_board_as_its_switch_says_and_removes_itself(string trigger, bool on)
        {
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { EmptyBoardAnim = on };
            var rows = "#######.\n" + string.Concat(Enumerable.Repeat("........\n", 7));
            SavedGame.LaunchHome(_game, SavedGame.Running(rows, 600, 100000, "1x1", "1x1", "1x1"));
            int seen = 0, dealt = -1;
            if (trigger == "new game")
            {
                SavedGame.Press(_game, _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!, "NewGame");
                for (int frame = 1; frame <= 120 && dealt < 0; frame++)
                {
                    if (StartAnimPlaying()) seen++;
                    if (!SlotManager.Instance.AreSlotsEmpty()) dealt = frame;
                    _game.Step();
                }
                Assert.True(dealt >= 0, "no deal after New Game");
                if (on) Assert.InRange(dealt, Frames(0.7f) - 2, Frames(0.7f) + 3);
                else Assert.InRange(dealt, 0, 3);
                Assert.Equal(on, _game.Host.Backend.RecordedAudio.Played.Any(c => Path.GetFileNameWithoutExtension(c) == "gamestart"));
            }
            else
            {
                SavedGame.PressHome(_game, "Play");
                Assert.False(StartAnimPlaying());
                Assert.True(new PointerPlayer(_game).PlaySlotOnto(0, 7), "the 1x1 did not go to the row's gap: " + PointerPlayer.Describe());
                for (int frame = 0; frame < 120; frame++)
                {
                    _game.Step();
                    if (StartAnimPlaying()) seen++;
                }
                Assert.All(AllTiles, t => Assert.True(t.IsEmpty));
            }
            Assert.Equal(on, seen > 0);

            // It goes by itself, and play goes on under it.
            _game.Host.StepSeconds(3f);
            Assert.False(StartAnimPlaying(), "the start animation stayed on the board");
            Assert.True(new PointerPlayer(_game).PlayOneMove(), "no move after the start animation: " + PointerPlayer.Describe());
        }
        [Theory]
        // The pause screen stays open to the player while the board fills up.
        [InlineData("Restart")]
        [InlineData("Home")]
        public void Leaving_the_game_while_its_board_fills_up_stops_the_fill_and_no_finish_screen_follows(string button)
        {
            SavedGame.LaunchHome(_game, SavedGame.Running(SavedGame.Columns147, 40, 100000, "1x1", "3x3", "3x3"));
            SavedGame.PressHome(_game, "Play");
            Assert.True(new PointerPlayer(_game).PlaySlot(0), "the 1x1 found no place: " + PointerPlayer.Describe());
            Assert.True(_game.StepUntil(() => GameplayManager.Instance.gameplayState == GameplayState.GameOver, 120), "no game over: " + PointerPlayer.Describe());
            _game.Host.StepSeconds(0.4f);
            var view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            SavedGame.Press(_game, view, "Pause");
            var pause = _game.Screen<View>(GameConfig.UI.PAUSE_VIEW);
            Assert.NotNull(pause);
            SavedGame.Press(_game, pause!, button);
            _game.Host.StepSeconds(3f);

            Assert.Null(SavedGame.FinishScreen());
            var panel = UiDisplayManager.Instance?.floatingScorePanel;
            Assert.True(panel == null || !panel.Children.Any(c => c.GameObject.Name.StartsWith("NoSpaceLeft", StringComparison.Ordinal)), "the no-space pop-up came over what followed");
            if (button == "Restart")
            {
                Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no deal after the restart");
                Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
                Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
                Assert.All(AllTiles, t => Assert.True(t.IsEmpty));
                Assert.Empty(global::Board.Instance!.Transform.GetComponentsInChildren<BlockPiece>(true));
                Assert.True(new PointerPlayer(_game).PlayOneMove(), "the new game takes no move: " + PointerPlayer.Describe());
            }
            else
            {
                Assert.True(_game.IsOpen(GameConfig.UI.HOME_VIEW));
                // The ended game waits, saved, to be counted when the next game starts.
                Assert.Equal(GameplayState.GameOver, GameManager.Instance.UserData.GameData.GameplayState);
                Assert.False(GameManager.Instance.UserData.GameData.HasLogFinishGame);
            }
        }

        [Fact]
        public void Restart_from_pause_while_the_new_games_start_animation_plays_starts_the_game_again_once()
        {
            SavedGame.LaunchHome(_game, SavedGame.Running(SavedGame.Columns147, 40, 100000, "1x1", "3x3", "3x3"));
            SavedGame.Press(_game, _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!, "NewGame");
            _game.Step(6);
            Assert.True(GameplayManager.Instance.IsStarting, "the new game plays no start animation");
            var first = GameplayManager.Instance.GameData;
            SavedGame.Press(_game, _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!, "Pause");
            SavedGame.Press(_game, _game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Restart");
            SavedGame.SitThroughAds(_game);

            Assert.False(_game.IsOpen(GameConfig.UI.PAUSE_VIEW));
            Assert.NotSame(first, GameplayManager.Instance.GameData);
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no deal after the restart");
            _game.Host.StepSeconds(2f);
            // One deal: the start that was replaced deals nothing when its animation would have ended.
            Assert.Single(GameplayManager.Instance.GameData.OperationSequence);
            Assert.False(StartAnimPlaying(), "a start animation stayed on the board");
            Assert.True(new PointerPlayer(_game).PlayOneMove(), "the restarted game takes no move: " + PointerPlayer.Describe());
        }
    }
}
