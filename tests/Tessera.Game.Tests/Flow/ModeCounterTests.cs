using Fenlo.Scripts.Managers;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// The classic record's count of games in a row that ended without beating the best they started against,
    /// counted on every way a classic game is left for a new one, for a game closed mid-play and found again.
    /// </summary>
    public sealed class ModeCounterTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private static readonly string Empty = string.Concat(Enumerable.Repeat("........\n", 8));

        [Theory]
        // Home's New Game drops the game closed mid-play.
        [InlineData("home new game", 300, 200, 4, 0)]
        [InlineData("home new game", 200, 200, 4, 5)]
        [InlineData("home new game", 100, 200, 4, 5)]
        [InlineData("home new game", 100, 0, 4, 4)]
        [InlineData("home new game", 0, 200, 4, 4)]
        // The pause screen's restart of the continued game.
        [InlineData("pause restart", 300, 200, 4, 0)]
        [InlineData("pause restart", 200, 200, 4, 5)]
        [InlineData("pause restart", 100, 0, 4, 4)]
        [InlineData("pause restart", 0, 200, 4, 4)]
        // A game played to its end, then the finish screen's New Game (the last move adds one point).
        [InlineData("finish new game", 40, 100000, 4, 5)]
        [InlineData("finish new game", 200, 200, 4, 0)]
        public void Leaving_a_game_for_a_new_one_counts_whether_it_beat_its_cached_best(string path, int score, int cachedBest, int before, int expected)
        {
            var finish = path == "finish new game";
            var saved = SavedGame.Running(finish ? SavedGame.Columns147 : Empty, score, cachedBest, finish ? new[] { "1x1", "3x3", "3x3" } : new[] { "1x1", "1x1", "1x1" });
            saved.UnBreakHighScoreTimes = before;
            SavedGame.LaunchHome(_game, saved);
            var user = GameManager.Instance.UserData;
            // The game closed mid-play is found as it was: its score, the best it started against and the count.
            Assert.Equal(score, user.GameData.CurrentScore);
            Assert.Equal(cachedBest, user.GameData.CacheHighestScore);
            Assert.Equal(before, user.UnBreakHighScoreTimes);

            switch (path)
            {
                case "home new game":
                    SavedGame.PressHome(_game, "NewGame");
                    break;
                case "pause restart":
                    SavedGame.PressHome(_game, "Play");
                    Assert.Equal(score, GameplayManager.Instance.GameData.CurrentScore);
                    var view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
                    SavedGame.Press(_game, view, "Pause");
                    SavedGame.Press(_game, _game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Restart");
                    SavedGame.SitThroughAds(_game);
                    Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no shapes after the restart");
                    break;
                default:
                    SavedGame.PressHome(_game, "Play");
                    Assert.True(new PointerPlayer(_game).PlaySlot(0), "the 1x1 found no place: " + PointerPlayer.Describe());
                    Assert.True(_game.StepUntil(() => SavedGame.FinishScreen() != null, 600), "no finish screen: " + PointerPlayer.Describe());
                    Assert.Equal(before, user.UnBreakHighScoreTimes);
                    SavedGame.NewGameFromFinish(_game);
                    break;
            }

            Assert.Same(user, GameManager.Instance.UserData);
            Assert.Equal(expected, user.UnBreakHighScoreTimes);
            // The new game starts from nothing against the best of all time.
            var game = GameplayManager.Instance.GameData;
            Assert.Same(game, user.GameData);
            Assert.Equal(0, game.CurrentScore);
            Assert.Equal(user.HighestScore, game.CacheHighestScore);
            Assert.Equal(GameplayState.GameStart, game.GameplayState);
        }

        [Fact]
        public void A_game_closed_on_its_finish_screen_is_counted_once_when_the_next_game_starts()
        {
            var saved = SavedGame.Running(SavedGame.Columns147, 150, 200, "3x3", "3x3", "3x3");
            saved.GameData.GameplayState = GameplayState.GameOver;
            saved.UnBreakHighScoreTimes = 2;
            SavedGame.LaunchHome(_game, saved);
            Assert.False(GameManager.Instance.HasGameRecord());
            SavedGame.PressHome(_game, "Play");
            _game.Step(60);
            var user = GameManager.Instance.UserData;
            Assert.Equal(3, user.UnBreakHighScoreTimes);
            Assert.Equal(0, user.GameData.CurrentScore);
            Assert.Equal(200, user.GameData.CacheHighestScore);
        }
    }
}
