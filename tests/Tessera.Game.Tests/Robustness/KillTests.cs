/*
 * Plays real moves through a GameHost on a data folder of its own and checks what survives on
 * disk. One test kills the host a few frames after a move, starts a second host on the same folder
 * and compares the restored score and board with the states noted before the kill. The other
 * leaves the game running and reads the preference file directly. Both launch and call Play before
 * a PointerPlayer makes moves.
 */
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>A whole game killed mid-play: the restarted game has every move but at most the last.</summary>
    public sealed class KillTests : IDisposable
    {
        /// <summary>
        /// A new folder name for each test instance; the restarted host must be given this same
        /// path to find the killed game's record.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-kill-" + Guid.NewGuid().ToString("N")[..10]);
        private GameHost _game;

        public KillTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            // The host goes first because it works in the folder. An IOException from the delete,
            // which includes a missing folder, does not fail the test.
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        private static void SeasonedPlayer() => ClassicGameScenarioTests.SeasonedPlayer();

        private void Play()
        {
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
        }

        /// <summary>
        /// Score and board as a tuple, which compares by value. The board is eight rows of eight
        /// marks joined by slashes, filled or empty, so a difference in block colour alone does not
        /// show.
        /// </summary>
        private static (int Score, string Board) State()
        {
            var tiles = global::Board.Instance!.Tiles!;
            var board = string.Join("/", Enumerable.Range(0, 8).Select(r => string.Concat(Enumerable.Range(0, 8).Select(c => tiles[r, c].IsEmpty ? "." : "#"))));
            return (GameplayManager.Instance.GameData.CurrentScore, board);
        }

        [Fact]
        public void A_game_killed_right_after_its_fifth_move_restarts_with_at_least_four()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            Play();
            var player = new PointerPlayer(_game);
            var after = new List<(int Score, string Board)>();
            for (int move = 1; move <= 4; move++)
            {
                Assert.True(player.PlayOneMove(), "move " + move + ": " + PointerPlayer.Describe());
                after.Add(State());
            }
            // The fifth move: released, resolved on the board, and the program killed a few frames later.
            var slot = Enumerable.Range(0, 3).First(i => !SlotManager.Instance.Slots[i].IsEmpty);
            Assert.True(player.PlaySlot(slot), "move 5: " + PointerPlayer.Describe());
            _game.Step(4);
            after.Add(State());
            // Proves that the fifth move had resolved before the kill; otherwise the last two
            // states would be equal and the final check would say little.
            Assert.NotEqual(after[3], after[4]);
            _game.Kill();

            _game = new GameHost(_dataDir);
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            // Checked before Play, so that a lost record fails here and not later as a puzzling
            // difference between boards.
            Assert.True(GameManager.Instance.HasGameRecord());
            Play();
            _game.Step(30);
            // Skip(3) leaves the states after moves four and five, so losing the last move passes
            // and losing two fails.
            Assert.Contains(State(), after.Skip(3));
        }

        [Fact]
        public void The_last_move_reaches_the_disk_within_a_second()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            Play();
            var player = new PointerPlayer(_game);
            Assert.True(player.PlayOneMove());
            var slot = Enumerable.Range(0, 3).First(i => !SlotManager.Instance.Slots[i].IsEmpty);
            Assert.True(player.PlaySlot(slot));
            _game.Step(4);
            var score = GameplayManager.Instance.GameData.CurrentScore;
            // Slightly more than the promised second, so that a save falling due at exactly one
            // second has been reached.
            _game.Host.StepSeconds(1.05f);
            Assert.Equal(score, RecordOnDisk().GameData.CurrentScore);
        }

        /// <summary>The classic record as the preference file on disk holds it now.</summary>
        private UserData RecordOnDisk()
        {
            // Read from the file while the game still runs, so a change held only in memory does
            // not count. The record is JSON inside a string preference, hence the two decoding
            // steps.
            var values = TypedValueFile.Read(Path.Combine(_dataDir, Prefs.FileName), "test");
            return GameRecordJson.Read<UserData>((string)values["/" + GameManager.UserDataSaveKey].Value);
        }
    }
}
