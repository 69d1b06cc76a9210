/*
 * Checks the rules around revives and best scores at two levels. The first two classes call the
 * game's decision code directly: a table of cases for the classic revive offer, and the day, week,
 * month and year bests under a fixed clock. The last class plays a real game by pointer from a low
 * stored best, through the new-best pop-up and on to game over. There the record and remote config
 * are stored before the launch, and the final checks read the events, counters and flags that the
 * whole run leaves behind.
 */
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMLClient;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// OffersClassicRevive takes everything it needs as arguments, so these cases run without a
    /// host or a reset of the singletons.
    /// </summary>
    public sealed class ReviveDecisionTests
    {
        /// <summary>
        /// Most rows change one input of an accepted case. With the default switches, 990 - 900 =
        /// 90 points since the last revive is too few and 1001 - 900 = 101 is enough. For a new
        /// best the distance to the cached best counts: 2400 - 2000 = 400 is still close, 2600 -
        /// 2000 = 600 is too far, and a cached best of 0 gives no offer.
        /// </summary>
        [Theory]
        [InlineData("600 points, first revive, 7th game", 600, 0, 0, 7, true, false, 0, false, true)]
        [InlineData("only 6 games counted", 600, 0, 0, 6, true, false, 0, false, false)]
        [InlineData("no ad loaded", 600, 0, 0, 7, false, false, 0, false, false)]
        [InlineData("500 points is not above the show score", 500, 0, 0, 7, true, false, 0, false, false)]
        [InlineData("revives used up", 600, 2, 0, 7, true, false, 0, false, false)]
        [InlineData("90 points after the last revive", 990, 1, 900, 7, true, false, 0, false, false)]
        [InlineData("101 points after the last revive", 1001, 1, 900, 7, true, false, 0, false, true)]
        [InlineData("new best far above the cached best", 2600, 0, 0, 7, true, true, 2000, false, false)]
        [InlineData("new best close to the cached best", 2400, 0, 0, 7, true, true, 2000, false, true)]
        [InlineData("the near-best revive was used", 2400, 1, 1000, 7, true, true, 2000, true, false)]
        [InlineData("new best without an earlier best", 2400, 0, 0, 7, true, true, 0, false, false)]
        public void The_classic_revive_offer_follows_the_switches(string because, int score, int revives, int lastReviveScore,
            int totalGames, bool adReady, bool isHighest, int cachedBest, bool usedHighestRevive, bool offered)
        {
            var game = new GameData
            {
                CurrentScore = score, RefreshRevive = revives, LastReviveScore = lastReviveScore, IsHighestScore = isHighest,
                CacheHighestScore = cachedBest, UseHighestRevive = usedHighestRevive,
            };
            // The case text is the failure message, so a failing row names the rule it broke.
            Assert.True(offered == GameplayManager.OffersClassicRevive(game, totalGames, adReady, new PMLSwitcherConfig()), because);
        }
    }

    public sealed class PeriodBestTests : IDisposable
    {
        private readonly TestHost _host;

        // 2024-06-10 is a Monday.
        public PeriodBestTests()
        {
            // The clock is fixed because the rollover depends on today's date; a Monday puts the
            // day before it in another week but the same month.
            _host = new TestHost(utcNow: new DateTime(2024, 6, 10, 9, 30, 0, DateTimeKind.Utc));
            Singletons.ResetGameState();
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The four bests differ from one another, so a value kept or cleared in the wrong period
        /// shows up in the comparison.
        /// </summary>
        private static UserData Record(DateTime lastPlay) => new()
        {
            LastPlay = lastPlay, TodayScore = 300, WeekScore = 600, MonthScore = 700, YearScore = 800,
        };

        /// <summary>
        /// The Sunday row clears day and week but keeps the month, so weeks start on Monday. The
        /// 2023 row has the same day and month numbers as today and must still clear everything, so
        /// the year counts in each comparison. The 0001-01-01 row is the default DateTime of a
        /// record without a play.
        /// </summary>
        [Theory]
        [InlineData("same day", 2024, 6, 10, 300, 600, 700, 800)]
        [InlineData("Sunday before a Monday", 2024, 6, 9, 0, 0, 700, 800)]
        [InlineData("last month", 2024, 5, 31, 0, 0, 0, 800)]
        [InlineData("last year", 2023, 6, 10, 0, 0, 0, 0)]
        [InlineData("never played", 1, 1, 1, 0, 0, 0, 0)]
        public void Period_bests_roll_over_by_calendar(string because, int y, int m, int d, int today, int week, int month, int year)
        {
            var gm = GameManager.Instance;
            gm.userData = Record(new DateTime(y, m, d));
            // A score of 0 raises nothing, which leaves the rollover as the only change to see.
            gm.UpdateDateScore(0, null, null, null, null);
            var u = gm.userData;
            Assert.True((today, week, month, year) == (u.TodayScore, u.WeekScore, u.MonthScore, u.YearScore), because + $": {u.TodayScore} {u.WeekScore} {u.MonthScore} {u.YearScore}");
            // The stored day is midnight of the current date, although the clock stands at 9:30.
            Assert.Equal(new DateTime(2024, 6, 10), u.LastPlay);
        }

        [Fact]
        public void A_score_raises_only_the_bests_below_it_and_tells_each_the_old_value()
        {
            var gm = GameManager.Instance;
            // The last play is today, so nothing rolls over and 500 meets the bests as given:
            // above 300, below 600 and 700.
            gm.userData = new UserData { LastPlay = new DateTime(2024, 6, 10), TodayScore = 300, WeekScore = 600, MonthScore = 700, YearScore = 700 };
            var heard = new List<string>();
            gm.UpdateDateScore(500, v => heard.Add("today " + v), v => heard.Add("week " + v), v => heard.Add("month " + v), v => heard.Add("year " + v));
            // The listener gets 300, the value from before the raise, while the record already
            // holds 500 afterwards.
            Assert.Equal(new[] { "today 300" }, heard);
            Assert.Equal(500, gm.userData.TodayScore);
            Assert.Equal(600, gm.userData.WeekScore);
        }

        [Fact]
        public void Raises_run_year_first_then_month_week_and_today()
        {
            var gm = GameManager.Instance;
            gm.userData = new UserData { LastPlay = new DateTime(2024, 6, 10) };
            var heard = new List<string>();
            // All four bests start at 0, so a score of 10 raises each of them and the list shows
            // the order of the calls.
            gm.UpdateDateScore(10, _ => heard.Add("today"), _ => heard.Add("week"), _ => heard.Add("month"), _ => heard.Add("year"));
            Assert.Equal(new[] { "year", "month", "week", "today" }, heard);
        }
    }
}

namespace Tessera.Game.Tests.Flow
{
    public sealed class BeatingTheBestTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        [Fact]
        public void Beating_a_positive_best_opens_the_pop_up_once_and_after_a_tap_the_game_plays_on_to_game_over()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            // Stored under the key the game loads at launch, so it has to be written before
            // LaunchToFirstScreen.
            Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 10 }), "");
            // The pop-up is due from the first move past the best, whatever the score.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { MinShowScoreView = 0 };
            using var log = Log.Capture();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");

            var player = new PointerPlayer(_game);
            int openings = 0;
            // A pass either dismisses the pop-up or plays one move. If 500 passes run out first,
            // the GameOver check after the loop fails.
            for (int moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
            {
                var popup = _game.Screen<HighScoreView>(GameConfig.UI.HIGH_SCORE_VIEW);
                if (popup != null)
                {
                    // Counted on each sighting, so a pop-up that failed to close or opened again
                    // would push the total past one.
                    openings++;
                    Assert.True(WorkSpace.Global.IsShowHighScore);
                    // The second tap lands while the first one's close is under way: it must not close twice.
                    var at = GameHost.Center(popup.m_img_Bg!.Transform);
                    _game.Host.Click(at);
                    _game.Step();
                    _game.Host.Click(at);
                    _game.Step(30);
                    Assert.False(_game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW));
                    Assert.False(WorkSpace.Global.IsShowHighScore);
                    continue;
                }
                // While the state is GameStart and no pop-up is open, a move must be possible; a
                // refusal means the game is stuck, and the message gives the score and state.
                Assert.True(player.PlayOneMove(), $"stuck at {GameplayManager.Instance.GameData.CurrentScore} points: " + PointerPlayer.Describe());
            }
            Assert.Equal(GameplayState.GameOver, GameplayManager.Instance.gameplayState);
            // A low best: the deals are not seeded here, and a short game must still beat it.
            Assert.True(GameplayManager.Instance.GameData.CurrentScore > 10, "the game ended before the best was beaten");
            Assert.True(GameplayManager.Instance.GameData.IsHighestScore);
            Assert.Equal(1, openings);
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "BreakNewHigh");
            // Dismissing the pop-up by a tap is logged as a skipped video from newhigh. Two taps
            // landed, so a single event also shows that the second one did nothing.
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "SkipWatchVideo" && e.Parameters!["where"] == "newhigh");
            Assert.Equal(1, CommonDataManager.Instance.BreakNewHighTimes);
            Assert.Empty(log.Errors);
            // A flag left set after the pop-up would mean that the game still expects a screen to
            // open.
            Assert.False(WorkSpace.Global.WillShowView);
        }
    }
}
