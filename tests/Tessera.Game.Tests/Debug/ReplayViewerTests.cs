/*
 * Plays a seeded classic game to its end, opens the replay viewer from the home screen and checks
 * both what it replays and what it leaves alone. Each test gets its own GameHost over a fresh temp
 * folder, built in the constructor and torn down in Dispose. PlayOneGame comes before OpenViewer
 * wherever a recording is wanted, and it ends on the home screen, where OpenViewer starts. The
 * replay runs through the same singletons as the real game, such as Board.Instance and
 * GameplayManager.Instance, so results of the played game have to be copied before the viewer
 * starts.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The replay viewer over a game really played on the headless host, and what it leaves alone.</summary>
    public sealed class ReplayViewerTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-replay-" + Guid.NewGuid().ToString("N")[..10]);
        private readonly GameHost _game;

        public ReplayViewerTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            // The time scale is static and the viewer changes it, so a test that fails half way
            // would otherwise leak its replay speed into later tests.
            Time.TimeScale = 1;
            _game.Dispose();
            // The host is disposed first, then its folder goes. An IOException here, such as a
            // file still in use, is ignored so that cleaning up cannot fail a test.
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>
        /// Answers the first of the four finish view names that is open, or null while none is, so
        /// that StepUntil can poll it.
        /// </summary>
        private static string? FinishScreen(GameHost game) =>
            new[] { "GameOverFinishView", "GameOverFinishView NoChest", "BestScoreFinishView", "BestScoreFinishView NoChest" }.FirstOrDefault(game.IsOpen);

        /// <summary>Plays a seeded classic game to its end and back home; answers the final board and score.</summary>
        private (ulong Board, int Score, int Deals) PlayOneGame()
        {
            ClassicGameScenarioTests.SeasonedPlayer();
            _game.Launch(developerSwitch: true);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            var player = new PointerPlayer(_game);
            // The loop ends when the state leaves GameStart. The cap of 500 moves keeps a game
            // that will not end from looping forever, and the wait for a finish screen below is
            // left to catch that case.
            for (int moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
                Assert.True(player.PlayOneMove(), "a move could not be made");
            // Read before any further step: the game-over animation goes on to fill the empty
            // tiles, and the board would then no longer be the one that was played. The operation
            // sequence holds one entry per deal.
            var board = global::Board.Instance!.GetCurrentBoard();
            var score = GameplayManager.Instance.GameData.CurrentScore;
            var deals = GameplayManager.Instance.GameData.OperationSequence.Count;
            Assert.True(_game.StepUntil(() => FinishScreen(_game) != null, 900), "no finish screen");
            var finish = ViewController.GetView<BaseFinishView>(FinishScreen(_game)!)!;
            // The buttons come later than the finish screen itself, so Home is clicked only once
            // they are active.
            Assert.True(_game.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the finish buttons never showed");
            _game.ClickOn(finish.Transform.Find("Root/Btn/Home")!);
            Assert.True(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            _game.Step(120);
            return (board, score, deals);
        }

        /// <summary>
        /// Needs the home screen open after a launch with the developer switch, and checks that the
        /// viewer has taken the place of the home screen.
        /// </summary>
        private ReplayGameView OpenViewer()
        {
            var home = _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!;
            Assert.True(home.Transform.Find("Test")!.GameObject.ActiveSelf, "the home test buttons are hidden");
            _game.ClickOn(home.Transform.Find("Test/EnterReplay")!);
            var viewer = _game.Screen<ReplayGameView>(GameConfig.UI.GAME_VIEW_REPLAY);
            Assert.NotNull(viewer);
            Assert.False(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            return viewer;
        }

        /// <summary>Everything the game keeps in the data folder, file by file (the engine's preferences saved first).</summary>
        private Dictionary<string, string> Snapshot()
        {
            // State still held in memory is written out first. Otherwise a later save could put it
            // on disk and look like a change made by the replay.
            GameManager.Instance.SaveGameData();
            DataManager.Instance.m_GlobalRef.Flush();
            Prefs.SaveAndFlush();
            // Log and analytics files are left out, as they are not player data. Base64 text lets
            // two snapshots be compared byte for byte with plain string equality, where byte
            // arrays would compare by reference.
            return Directory.GetFiles(_dataDir, "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.Contains("analytics", StringComparison.Ordinal) && !f.Contains("logger", StringComparison.OrdinalIgnoreCase))
                .ToDictionary(f => Path.GetRelativePath(_dataDir, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
        }

        [Fact]
        public void A_replayed_game_ends_on_the_played_board_and_score_and_touches_no_player_data()
        {
            var (board, score, deals) = PlayOneGame();
            var before = Snapshot();
            var history = DataManager.Instance.GetHistory().Sum(d => d.Contents.Count);
            var counters = (CommonDataManager.Instance.HistoryGameStartNums, CommonDataManager.Instance.TotalAllGameStartNums);
            var money = DataManager.Instance.Money;
            var best = GameManager.Instance.UserData.HighestScore;

            var viewer = OpenViewer();
            Assert.Single(viewer.m_Levels);
            Assert.Equal(Path.GetFileName(Directory.GetFiles(GameManager.ReplayFolder).Single()), viewer.m_Levels[0]);
            viewer.OnReplaySpeedChanged(20f);
            viewer.OnBtnStart(viewer.m_txt_StartBtnInfo);
            Assert.Equal(DebugTexts.Pause, viewer.m_txt_StartBtnInfo!.Value);
            // Both conditions are needed: the index can pass the last deal while the routine is
            // still finishing, and a finished routine alone could have stopped early.
            Assert.True(_game.StepUntil(() => viewer.m_CurAutoFillIndex >= deals && viewer.m_Coroutine_AutoReplay is { IsDone: true }, 20000),
                "the replay never reached its end");
            _game.Step(30);
            Assert.Equal(board, global::Board.Instance!.GetCurrentBoard());
            Assert.Equal(score, GameplayManager.Instance.GameData.CurrentScore);
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), viewer.currentScoreNormalMode!.Value);

            viewer.OnBtnBack();
            _game.Step(30);
            // The replay ran at speed 20, so leaving the viewer has to bring the scale back to 1.
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            Assert.Equal(history, DataManager.Instance.GetHistory().Sum(d => d.Contents.Count));
            Assert.Equal(counters, (CommonDataManager.Instance.HistoryGameStartNums, CommonDataManager.Instance.TotalAllGameStartNums));
            Assert.Equal(money, DataManager.Instance.Money);
            Assert.Equal(best, GameManager.Instance.UserData.HighestScore);
            var after = Snapshot();
            // The union of both key sets finds added and removed files as well as changed ones. A
            // file that is only in the second snapshot, for example, fails the first lookup and is
            // listed as "(added)".
            var changed = before.Keys.Union(after.Keys)
                .Where(k => !before.TryGetValue(k, out var b) || !after.TryGetValue(k, out var a) || a != b)
                .Select(k => k + (before.ContainsKey(k) ? after.ContainsKey(k) ? " (changed)" : " (removed)" : " (added)"));
            Assert.True(before.Count == after.Count && !changed.Any(), "the replay touched the data folder: " + string.Join(", ", changed));
        }

        [Fact]
        public void Single_steps_deal_first_then_play_the_fastest_moves_first()
        {
            var (_, _, _) = PlayOneGame();
            var viewer = OpenViewer();
            viewer.OnBtnNextStep();
            _game.Step();
            var first = viewer.m_Operations![0];
            var dealt = viewer.Slots.Select(s => s.Block?.BlockData?.Name).ToList();
            Assert.Equal(first.Shapes.Take(3).Select(s => s?.Name), dealt);
            // Empty entries and shapes with a negative duration drop out, and the rest sort
            // upwards: durations 900, -1 and 300 give the order 300, 900. The loop below needs at
            // least two shapes left.
            var order = first.Shapes.Take(3).Where(s => s is { Duration: >= 0 }).OrderBy(s => s!.Duration).ToList();
            for (var k = 0; k < 2; k++)
            {
                viewer.OnBtnNextStep();
                Assert.True(_game.StepUntil(() => !viewer.m_InOperation, 120), "a step never finished");
                // SlotId counts from 1 and Slots from 0, so slot 3 is Slots[2]. The slot being
                // empty shows that its shape was the one played.
                Assert.True(viewer.Slots[order[k]!.SlotId - 1].IsEmpty, $"move {k} was not the slot of the {k + 1}. fastest move");
            }
        }

        [Fact]
        public void The_jump_pauses_on_the_last_deal_at_the_chosen_speed()
        {
            var (_, _, deals) = PlayOneGame();
            var viewer = OpenViewer();
            viewer.OnReplaySpeedChanged(2f);
            viewer.OnBtnJumpToDead();
            Assert.Equal(ReplayGameView.JumpTimeScale, Time.TimeScale);
            Assert.True(_game.StepUntil(() => viewer.m_InPause, 20000), "the jump never paused");
            // The index counts deals from 0, so after a game of 12 deals the jump stops at 11,
            // with the last deal still to be played.
            Assert.Equal(deals - 1, viewer.m_CurAutoFillIndex);
            // The jump ran at its own time scale and has to hand back the speed chosen before it,
            // not the normal speed of 1.
            Assert.Equal(2f, Time.TimeScale);
            viewer.OnBtnBack();
            Assert.Equal(1f, Time.TimeScale);
        }

        [Fact]
        public void An_empty_folder_an_unreadable_file_and_a_bad_clipboard_change_nothing()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch: true);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            var viewer = OpenViewer();
            Assert.Empty(viewer.m_Levels);
            // With no recording listed, neither button may start a replay or leave operations
            // behind.
            viewer.OnBtnStart(viewer.m_txt_StartBtnInfo);
            viewer.OnBtnNextStep();
            Assert.False(viewer.m_StartReplaying);
            Assert.Null(viewer.m_Operations);

            // The list goes by file name alone: these three bytes are no readable recording, yet
            // the file is listed after the reload, and the error comes only when start tries to
            // read it.
            File.WriteAllBytes(Path.Combine(GameManager.ReplayFolder, "7_123"), new byte[] { 5, 0, 9 });
            viewer.ReloadConfigFromLocal();
            Assert.Equal(new[] { "7_123" }, viewer.m_Levels);
            viewer.OnBtnStart(viewer.m_txt_StartBtnInfo);
            Assert.False(viewer.m_StartReplaying);
            Assert.StartsWith("cannot read 7_123", viewer.m_txt_Status!.Value);

            // Broken JSON has to end as a message in the status line, with no shapes dealt.
            _game.Host.Backend.SetClipboard("[{\"StrategyName\": oops");
            viewer.OnBtnLoadGameReplayData();
            Assert.StartsWith("the clipboard recording cannot be read", viewer.m_txt_Status.Value);
            Assert.True(SlotManager.Instance.AreSlotsEmpty());
        }
    }
}
