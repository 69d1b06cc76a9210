/*
 * Plays the game through GameHost without a window: the tests click, drag and step frames, then
 * check the managers' state, the open screens, the sent events and the files on disk. Each test
 * works in its own temporary folder, and Relaunch closes the host and opens a new one on that same
 * folder, which is how saving and restoring are tested. SeasonedPlayer prepares the managers and
 * has to run after a host is created and before it launches. PlayToGameOver drives a running game
 * to its end, while the small helpers below it turn events, history, replay files, board and slots
 * into values that are easy to compare.
 */
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>Whole classic games on the headless host, from the launcher to the finish screen and home.</summary>
    public sealed class ClassicGameScenarioTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so the folder is private to one
        /// test but shared by the hosts before and after Relaunch.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-flow-" + Guid.NewGuid().ToString("N")[..10]);
        private GameHost _game;

        public ClassicGameScenarioTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            // The host goes first, so that it no longer uses the folder when it is deleted. A
            // folder that still cannot be removed because of an IOException is left behind rather
            // than failing the test.
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>A player who has seen the tutorial and has played enough games to be offered a revive.</summary>
        internal static void SeasonedPlayer()
        {
            // Acts on the current managers, so it is called again after Relaunch. The two counters
            // are then set to 7 once more, but the user record is written only if none is stored;
            // otherwise it would wipe out the game the earlier run saved.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            CommonDataManager.Instance.TotalAllGameStartNums = 7;
            CommonDataManager.Instance.HistoryGameStartNums = 7;
            // A best far above what the scenario scores: no new best, so the revive is offered.
            if (!Duskmere.Core.Store.PlayerPrefsHelper.HasKey(GameManager.UserDataSaveKey, ""))
                Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 100000 }), "");
            // Any score qualifies for the revive offer, so the scenario does not hang on the dealt shapes.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { ShowReviveScore = 0 };
        }

        private void PlayToGameOver()
        {
            var player = new PointerPlayer(_game);
            // Ends when the state leaves GameStart. The limit of 500 keeps a game that never ends
            // from hanging the run: the state is then still GameStart and the assertion after the
            // loop fails.
            for (int moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
            {
                // Taken before the move, so the failure message shows the position in which no
                // move could be made.
                var before = PointerPlayer.Describe();
                Assert.True(player.PlayOneMove(), "a move could not be made while the game was running: " + before);
            }
            Assert.Equal(GameplayState.GameOver, GameplayManager.Instance.gameplayState);
        }

        private void Relaunch()
        {
            // Asks for the close through the backend and steps one frame so that the host notices
            // it, instead of merely disposing. Views and managers fetched earlier belong to the
            // closed run, so callers must fetch them again.
            _game.Host.Backend.CloseRequested = true;
            _game.Step();
            Assert.True(_game.Host.Host.QuitRequested);
            _game.Dispose();
            _game = new GameHost(_dataDir);
        }

        /// <summary>
        /// Counts events of exactly this name in the current host's log.
        /// </summary>
        private static int Count(string eventName) => EventLogger.Instance.SentOn("all").Count(e => e.Name == eventName);

        /// <summary>
        /// History is grouped, so the entries of all groups are added up.
        /// </summary>
        private static int HistoryEntries() => DataManager.Instance.GetHistory().Sum(d => d.Contents.Count);

        /// <summary>
        /// The folder may not exist before the first replay is stored, and GetFiles would throw on
        /// it; that counts as zero.
        /// </summary>
        private static int ReplayFiles() => Directory.Exists(GameManager.ReplayFolder) ? Directory.GetFiles(GameManager.ReplayFolder).Length : 0;

        /// <summary>
        /// Which of the four screens opens depends on how the game went, so tests ask for whichever
        /// is open; null means none is yet.
        /// </summary>
        private string? FinishScreen() =>
            new[] { "GameOverFinishView", "GameOverFinishView NoChest", "BestScoreFinishView", "BestScoreFinishView NoChest" }.FirstOrDefault(_game.IsOpen);

        [Fact]
        public void A_healthy_start_logs_no_error_line()
        {
            // Capturing starts before the launch so that start-up errors are included.
            // SeasonedPlayer is not called, so this is the start of a new player.
            using var log = Log.Capture();
            _game.LaunchToFirstScreen();
            _game.Step(120);
            Assert.Empty(log.Errors);
        }

        [Fact]
        public void Launch_home_play_game_over_decline_the_revive_finish_and_home()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            Assert.Equal(GameState.Home, GameManager.Instance.GameState);
            var home = _game.Screen<HomeView>("HomeView")!;
            _game.ClickOn(home.Transform.ActivePlay());
            Assert.True(_game.IsOpen("GameView"));
            Assert.False(_game.IsOpen("HomeView"));
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");

            PlayToGameOver();
            Assert.True(_game.StepUntil(() => _game.IsOpen("ContinueView"), 30), "no revive offer");
            Assert.Equal(1, EventLogger.Instance.SentOn("all").Count(e => e.Name == "GameDead"));
            // Nobody presses anything on the offer: the countdown runs out within 600 frames, and
            // that must be reported as the choice "no".
            Assert.True(_game.StepUntil(() => FinishScreen() != null, 600), "no finish screen after the countdown");
            Assert.Contains(EventLogger.Instance.SentOn("all"), e => e.Name == "ReviveChoice" && e.Parameters!["choice"] == "no");
            Assert.False(_game.IsOpen("ContinueView"));

            // These three counts are checked again after the next game has started, to show that
            // starting it records nothing a second time.
            Assert.Equal(1, Count("FinishGame"));
            Assert.Equal(1, ReplayFiles());
            Assert.Equal(1, HistoryEntries());
            // TempScore holds the finished game's score until the next game starts, which sets it
            // back to 0, as checked further down.
            Assert.Equal(GameplayManager.Instance.GameData.CurrentScore, GameManager.Instance.UserData.TempScore);

            var finish = ViewController.GetView<BaseFinishView>(FinishScreen()!)!;
            Assert.True(_game.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the finish buttons never showed");
            // Read before going home, in the invariant culture, to be compared with the texts of
            // the four labels there.
            var score = GameplayManager.Instance.GameData.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _game.ClickOn(finish.Transform.Find("Root/Btn/Home")!);
            Assert.True(_game.IsOpen("HomeView"));
            Assert.False(_game.IsOpen("GameView"));
            Assert.Equal(GameState.Home, GameManager.Instance.GameState);
            // The finished game is the best of the day, week, month and year of this fresh record.
            var shown = _game.Screen<HomeView>("HomeView")!;
            // One finished game fills all four periods. The best of 100000 that SeasonedPlayer
            // stored must not show up in them.
            Assert.Equal(new[] { score, score, score, score }, new[] { shown.Today!.Value, shown.Week!.Value, shown.Month!.Value, shown.Year!.Value });

            // The next game counts the finished one once, when it starts.
            var started = CommonDataManager.Instance.HistoryGameStartNums;
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.Step(60);
            Assert.Equal(started + 1, CommonDataManager.Instance.HistoryGameStartNums);
            Assert.Equal(0, GameManager.Instance.UserData.TempScore);
            Assert.Equal(1, Count("FinishGame"));
            Assert.Equal(1, ReplayFiles());
            Assert.Equal(1, HistoryEntries());
            Assert.True(File.Exists(Path.Combine(_dataDir, Tessera.Engine.Platform.LoggerService.RecordFileName)));
        }

        /// <summary>
        /// The pairs leave out the home screen only, the game screen only, and both. In the first
        /// the default mode ends up as 1; in the other two it stays -1, although the running game
        /// falls back to mode 1 in all three.
        /// </summary>
        [Theory]
        [InlineData(2, 1)]
        [InlineData(1, 2)]
        [InlineData(2, 2)]
        public void A_remote_layout_whose_screens_are_not_built_falls_back_to_the_classic_screens(int homeViewType, int gameViewType)
        {
            SeasonedPlayer();
            // Has to follow SeasonedPlayer, which puts in a configuration of its own and would
            // overwrite this one.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { HomeViewType = homeViewType, GameViewType = gameViewType };
            // As in a build without those screens; templates are registered for the whole run, so they are put back.
            Tessera.Engine.Templates.Unregister(ViewController.UI_ROOT_PATH + GameConfig.UI.HOME_VIEW_2 + ".prefab");
            Tessera.Engine.Templates.Unregister(ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW_2 + ".prefab");
            try
            {
                using var log = Tessera.Engine.Log.Capture();
                _game.LaunchToFirstScreen();
                Assert.True(_game.IsOpen("HomeView"), "no home screen");
                _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
                Assert.True(_game.IsOpen("GameView"), "no game screen");
                Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
                Assert.Equal(1, Global.GetGameMode());
                Assert.DoesNotContain(log.Errors, e => e.StartsWith("View Is Null", StringComparison.Ordinal));
                // The layout is not chosen for the install while its screen is missing.
                Assert.Equal(gameViewType == 1 ? 1 : -1, DataManager.Instance.GetDefaultGameMode());
            }
            finally
            {
                // In the finally block, so that a failed assertion above does not leave later
                // tests without these screens.
                TemplateRegistry.Restore(ViewController.UI_ROOT_PATH + GameConfig.UI.HOME_VIEW_2 + ".prefab");
                TemplateRegistry.Restore(ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW_2 + ".prefab");
            }
        }

        [Fact]
        public void The_board_the_slots_and_the_holder_move_up_by_the_banner_while_it_shows()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            Assert.True(_game.StepUntil(() => Global.IsBannerActive, 1200), "the banner never showed");
            // One more frame lets the layout follow the banner before positions are read.
            _game.Step();
            // FindTile counts from 1, so 8 is valid here, while the indices of Tiles run from 0 to
            // 7.
            var tile = global::Board.Instance!.FindTile(8, 1)!.Transform;
            var slot = SlotManager.Instance.Slots[0].Transform;
            var holder = SlotManager.Instance.HolderSlot!.Transform;
            // The transforms are live, so the raised heights are copied now, before the banner
            // goes.
            var up = (tile.Position.Y, slot.Position.Y, holder.Position.Y);
            // Above the strip: the bottom board row clears the banner by the layout's margin.
            Assert.True(holder.Position.Y - 125 > Global.BannerHeight, $"the holder at {holder.Position.Y} reaches into the banner");

            AdsPlayController.Instance.HideBanner();
            _game.Step();
            var h = Global.BannerHeight;
            // Y grows upwards, so old minus new is the distance each part dropped. All three must
            // drop by exactly the banner's height: with a height of 100, a slot at 300 would have
            // to land at 200.
            Assert.Equal((h, h, h), (up.Item1 - tile.Position.Y, up.Item2 - slot.Position.Y, up.Item3 - holder.Position.Y));
        }

        [Fact]
        public void A_touchpad_tap_on_play_starts_the_game()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            var play = (RectTransform)_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay();
            var r = play.WorldRect;
            // Press and release both arrive before the next frame, so input that only looked at
            // the button's state once a frame would miss the tap. The point is the centre of the
            // button.
            _game.Host.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            _game.Step();
            Assert.True(_game.IsOpen("GameView"), "a press and release within one frame did not press the button");
        }

        [Fact]
        public void Closing_the_program_on_the_finish_screen_does_not_count_the_game_twice()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty());
            PlayToGameOver();
            Assert.True(_game.StepUntil(() => FinishScreen() != null, 900));
            var breaks = GameManager.Instance.UserData.BreakHighScoreTimes;
            // SeasonedPlayer sets this counter to 7 again after the relaunch. The last check
            // therefore holds only if the finished game was not yet counted here and the next
            // start adds exactly one, giving 8.
            var started = CommonDataManager.Instance.HistoryGameStartNums;

            Relaunch();
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.Step(60);
            Assert.Equal(1, ReplayFiles());
            Assert.Equal(1, HistoryEntries());
            // The new host's event log starts empty, so zero means that the relaunch did not
            // report the old game's end again. Replay files and history live on disk and therefore
            // stay at one.
            Assert.Equal(0, Count("FinishGame"));
            Assert.Equal(breaks, GameManager.Instance.UserData.BreakHighScoreTimes);
            Assert.Equal(started + 1, CommonDataManager.Instance.HistoryGameStartNums);
            // Play must open a new game with score 0 and not resume the one that has ended.
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
            Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
        }

        [Fact]
        public void Quitting_mid_game_and_starting_again_restores_board_slots_score_and_combo()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty());
            var player = new PointerPlayer(_game);
            for (int i = 0; i < 4; i++) Assert.True(player.PlayOneMove());
            var game = GameplayManager.Instance.GameData;
            // Score, combo, board and slots are copied out as plain values, because the relaunch
            // replaces the objects they come from.
            var score = game.CurrentScore;
            var combo = (game.ComboTimes, game.MissComboTimes);
            var board = LiveBoard();
            var slots = SlotNames();
            // Without a score and at least one filled tile, an empty new game could pass for a
            // restored one.
            Assert.True(score > 0);
            Assert.Contains('#', board);

            Relaunch();
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            // Asked on the first screen, before Play, to show that the saved game was found on
            // disk and not made by opening the game screen.
            Assert.True(GameManager.Instance.HasGameRecord());
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.Step(30);
            var back = GameplayManager.Instance.GameData;
            Assert.Equal(score, back.CurrentScore);
            Assert.Equal(combo, (back.ComboTimes, back.MissComboTimes));
            Assert.Equal(board, LiveBoard());
            Assert.Equal(slots, SlotNames());
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _game.Screen<GameView>("GameView")!.currentScoreNormalMode!.Value);
        }

        [Fact]
        public void A_second_restart_during_the_start_animation_does_not_start_a_second_game()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            var player = new PointerPlayer(_game);
            Assert.True(player.PlayOneMove());
            var started = CommonDataManager.Instance.HistoryGameStartNums;

            var gameplay = GameplayManager.Instance;
            // The start runs over several frames, and IsStarting stays true meanwhile. Both the
            // second restart and the replay call below fall into that time.
            gameplay.RefreshNewGame(true);
            Assert.True(gameplay.IsStarting);
            var first = gameplay.GameData;
            gameplay.RefreshNewGame(true);
            gameplay.HandleGameOverAndReplay();
            // The second restart replaces the first one's game; the replaced start deals nothing.
            Assert.NotSame(first, gameplay.GameData);
            // The extra 30 frames after the start give a replaced start time to deal, if it were
            // still running.
            Assert.True(_game.StepUntil(() => !gameplay.IsStarting, 120));
            _game.Step(30);
            // A second deal would add another operation, and a second counted start would raise
            // the counter by more than one.
            Assert.Single(gameplay.GameData.OperationSequence);
            Assert.Equal(started + 1, CommonDataManager.Instance.HistoryGameStartNums);
            Assert.False(SlotManager.Instance.AreSlotsEmpty());
            Assert.True(player.PlayOneMove());
        }

        /// <summary>
        /// Writes eight rows of eight tiles joined by "/", with "#" for a filled tile and "." for
        /// an empty one, so a row with its first two tiles filled reads "##......". Colours are not
        /// compared.
        /// </summary>
        private static string LiveBoard()
        {
            var tiles = global::Board.Instance!.Tiles!;
            return string.Join("/", Enumerable.Range(0, 8).Select(r => string.Concat(Enumerable.Range(0, 8)
                .Select(c => tiles[r, c].IsEmpty ? "." : "#"))));
        }

        /// <summary>
        /// Gives one entry per slot in order, "-" for an empty one, otherwise shape name and angle,
        /// as in "1x1@0,-,3x3@90". Block is read only for a filled slot.
        /// </summary>
        private static string SlotNames() =>
            string.Join(",", SlotManager.Instance.Slots.Select(s => s.IsEmpty ? "-" : s.Block!.BlockData!.Name + "@" + s.Block.BlockData.Angle));
    }
}
