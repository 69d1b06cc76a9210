using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.UI
{
    /// <summary>The alternative home screen's rank ladder, opened the way the game opens it, on a launched game.</summary>
    public sealed class RankLadderTests : IDisposable
    {
        private readonly GameHost _game = new();

        public RankLadderTests()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            ViewController.CloseView(GameConfig.UI.HOME_VIEW, 0);
            _game.Step();
            HomeView2.LastRankIndex = -1;
            HomeView2.LastHighScore = 0;
        }

        public void Dispose() => _game.Dispose();

        private HomeView2 Open(int best)
        {
            GameManager.Instance.UserData.HighestScore = best;
            ViewController.ShowView(GameConfig.UI.HOME_VIEW_2, false, Array.Empty<object>());
            _game.Step();
            return _game.Screen<HomeView2>(GameConfig.UI.HOME_VIEW_2)!;
        }

        private void Close()
        {
            ViewController.CloseView(GameConfig.UI.HOME_VIEW_2, 0);
            _game.Step();
        }

        [Theory]
        [InlineData("nothing yet", 0, 0, false, 500, "95", "none", null)]
        [InlineData("no change since the last showing", 700, 700, false, 1000, "83", "none", null)]
        [InlineData("grew short of the target", 400, 450, false, 500, "95", "count", null)]
        [InlineData("a best equal to the target passes it", 0, 500, false, 1000, "83", "passed", "500")]
        [InlineData("several targets at once log only the old one", 100, 2600, false, 3000, "49", "passed", "500")]
        [InlineData("past the last target the passed animation replays", 30000, 31000, false, 30000, "0.1", "passed", "30000")]
        [InlineData("a first best past every target shows the last one", 35000, 35000, false, 30000, "0.1", "none", null)]
        [InlineData("right after the tutorial the ladder climbs from its first target", 1200, 1200, true, 1500, "72", "passed", "500")]
        [InlineData("right after the tutorial with no points", 0, 0, true, 500, "95", "none", null)]
        public void The_ladder_shows_the_next_target_and_animates_what_the_best_passed(string because, int first, int now, bool tutorial,
            int target, string rate, string animation, string? logged)
        {
            GameManager.GuideBack = tutorial;
            var view = Open(first);
            if (now != first || !tutorial)
            {
                Close();
                view = Open(now);
            }
            var arrowStart = view.Arrow!.AnchoredPosition.Y;
            var shownAtStart = view.BestScore!.Value;
            _game.Host.StepSeconds(3.5f);

            var animated = arrowStart == HomeView2.ArrowStartY ? "passed" : shownAtStart != now.ToString() ? "count" : "none";
            Assert.True(animation == animated, $"{because}: animation {animated}");
            Assert.Equal(target.ToString(), view.NextRankScore!.Value);
            Assert.Equal(rate + "% passed this score!", view.NextRate!.Value);
            Assert.Equal(now.ToString(), view.BestScore.Value);
            var other = EventLogger.Instance.SentOn("other").Where(e => e.Name == "TargetScore").Select(e => e.Parameters!["score"]).ToArray();
            var pm = EventLogger.Instance.SentOn("pm").Where(e => e.Name == "TargetScore").ToArray();
            Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, other);
            Assert.Equal(other.Length, pm.Length);
            Assert.False(GameManager.GuideBack);
        }

        [Fact]
        public void Before_any_home_screen_a_break_is_measured_against_the_first_target()
        {
            GameManager.Instance.UserData.HighestScore = 499;
            Assert.False(HomeView2.WillBreak());
            Assert.Equal(0, HomeView2.LastRankIndex);
            GameManager.Instance.UserData.HighestScore = 500;
            Assert.True(HomeView2.WillBreak());
        }

        [Theory]
        [InlineData(2.5f, 2)]
        [InlineData(3.5f, 4)]
        [InlineData(2.4f, 2)]
        [InlineData(2.6f, 3)]
        public void The_count_rounds_halves_to_even(float tweened, int shown) => Assert.Equal(shown, HomeView2.Shown(tweened));
    }

    /// <summary>The history screen's row index, and its rows on a launched game.</summary>
    public sealed class HistoryRowTests
    {
        private static HistoryView.TreeViewItemCountMgr Index(params int[] games)
        {
            var index = new HistoryView.TreeViewItemCountMgr();
            foreach (var g in games) index.AddTreeItem(g, true);
            return index;
        }

        [Fact]
        public void Two_days_of_three_and_two_games_give_seven_rows_with_date_rows_zero_and_four()
        {
            var index = Index(3, 2);
            Assert.Equal(7, index.GetTotalItemAndChildCount());
            var dates = Enumerable.Range(0, 7).Where(r => !index.QueryTreeItemByTotalIndex(r)!.IsChild(r));
            Assert.Equal(new[] { 0, 4 }, dates);
            Assert.Equal(new[] { 0, 1, 2 }, new[] { 1, 2, 3 }.Select(r => index.QueryTreeItemByTotalIndex(r)!.GetChildIndex(r)));
            Assert.Null(index.QueryTreeItemByTotalIndex(7));
            Assert.Null(index.QueryTreeItemByTotalIndex(-1));
            Assert.Equal(0, Index().GetTotalItemAndChildCount());
            Assert.Null(Index().QueryTreeItemByTotalIndex(0));
        }

        [Fact]
        public void Every_row_belongs_to_the_day_a_plain_walk_finds_whatever_the_order_of_lookups()
        {
            var random = new Random(7);
            for (int trial = 0; trial < 40; trial++)
            {
                var games = Enumerable.Range(0, random.Next(1, 12)).Select(_ => random.Next(0, 6)).ToArray();
                var index = Index(games);
                var owners = new List<int>();
                for (int day = 0; day < games.Length; day++) owners.AddRange(Enumerable.Repeat(day, games[day] + 1));
                Assert.Equal(owners.Count, index.GetTotalItemAndChildCount());
                foreach (var row in Enumerable.Range(0, owners.Count).OrderBy(_ => random.Next()))
                    Assert.Equal(owners[row], index.QueryTreeItemByTotalIndex(row)!.mTreeItemIndex);
                Assert.Null(index.QueryTreeItemByTotalIndex(owners.Count));
            }
        }

        [Theory]
        [InlineData(3725f, "2m5s")]
        [InlineData(59.9f, "0m59s")]
        [InlineData(0f, "0m0s")]
        public void The_play_time_drops_whole_hours(float seconds, string shown) => Assert.Equal(shown, HistoryView.TimeText(seconds));

        [Theory]
        [InlineData("3/7/2024", "03-07")]
        [InlineData("12/31/2025", "12-31")]
        [InlineData("not a date", "not a date")]
        [InlineData("31/12/2025", "31/12/2025")]
        public void Dates_are_read_as_written_and_shown_as_stored_when_unreadable(string stored, string shown)
        {
            var culture = System.Globalization.CultureInfo.CurrentCulture;
            try
            {
                // The machine's own culture would read 3/7 as the 3rd of July.
                System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
                Assert.Equal(shown, HistoryView.DayText(stored));
            }
            finally
            {
                System.Globalization.CultureInfo.CurrentCulture = culture;
            }
        }
    }

    public sealed class HistoryScreenTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private HistoryView Open(string history)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, history);
            DataManager.Instance.ReloadHistory();
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("History")!);
            _game.Step();
            return _game.Screen<HistoryView>(GameConfig.UI.HISTORYVIEW)!;
        }

        internal const string TwoDays = """
            [ { "Date": "3/8/2024", "Contents": [
                  { "Score": 900, "IsTodayBest": true, "ComboTimes": 4, "MaxCombo": 3, "GameTime": 3725, "ReviceTimes": 1 },
                  { "Score": 900, "IsTodayBest": true, "ComboTimes": 2, "MaxCombo": 2, "GameTime": 61 },
                  { "Score": 300, "IsTodayBest": false, "ComboTimes": 0, "MaxCombo": 0, "GameTime": 30 } ] },
              { "Date": "3/7/2024", "Contents": [
                  { "Score": 450, "IsTodayBest": true, "GameTime": 90 },
                  { "Score": 120, "IsTodayBest": false, "GameTime": 20 } ] } ]
            """;

        [Fact]
        public void An_empty_history_shows_the_empty_panel_and_no_rows()
        {
            var view = Open("");
            Assert.True(view.m_trans_Empty!.GameObject.ActiveSelf);
            Assert.Equal(0, view.m_scrollrect_Contnet!.TotalCount);
        }

        [Fact]
        public void Two_days_list_their_date_rows_and_games_with_every_best_of_a_day_marked()
        {
            var view = Open(TwoDays);
            var list = view.m_scrollrect_Contnet!;
            Assert.False(view.m_trans_Empty!.GameObject.ActiveSelf);
            Assert.Equal(7, list.TotalCount);
            Assert.Equal("03-08", list.GetCell(0)!.GetComponentInChildren<Text>()!.Value);
            Assert.Equal("03-07", list.GetCell(4)!.GetComponentInChildren<Text>()!.Value);
            string Label(int row, string name) => list.GetCell(row)!.Transform.Find(name)!.GameObject.GetComponent<Text>()!.Value;
            bool Shown(int row, string name) => list.GetCell(row)!.Transform.Find(name)!.GameObject.ActiveSelf;
            Assert.Equal("2m5s", Label(1, "Time"));
            Assert.Equal("4/3", Label(1, "Combo"));
            Assert.Equal("1", Label(1, "Revive"));
            Assert.Equal(new[] { true, true, false, true, false }, new[] { 1, 2, 3, 5, 6 }.Select(r => Shown(r, "MarkBest")));
            Assert.Equal(new[] { true, true, false }, new[] { 1, 2, 3 }.Select(r => Shown(r, "Score_Best")));
            Assert.False(Shown(3, "Score_Best") == Shown(3, "Score"));
            Assert.All(new[] { 1, 2, 3, 5, 6 }, r => Assert.False(Shown(r, "MarkNewHigh")));
        }
    }
}
