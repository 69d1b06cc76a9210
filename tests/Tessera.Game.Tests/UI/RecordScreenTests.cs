/*
 * Checks the screens and parts that deal with records and skins: the rank ladder, the history
 * list, the skin tiles, the high-score pop-up and the two record components. Tests that need a
 * running game hold a GameHost, launch it, set the stored data or static state a screen reads,
 * open that screen and step frames until it settles. The row index, the text helpers and the skin
 * ordering are called directly. Order matters because managers, ad options and remote settings are
 * reached through statics: ad options go in before the launch, scores and history before the
 * screen opens. Results are read from the views, the event log and the last drawn frame.
 */
using Tessera.AutoPlay.Full;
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
        /// <summary>
        /// xUnit builds a new instance of the class for each theory row, so a row gets its own
        /// launched game and disposes it afterwards.
        /// </summary>
        private readonly GameHost _game = new();

        /// <summary>
        /// Puts the ladder back to its unmeasured state. The guide flags are set before the launch,
        /// the home view that the launch opened is closed and given a step, and only then are the
        /// ladder's statics reset. They outlive a view, so a value left by an earlier case would
        /// change which target the next one starts from.
        /// </summary>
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

        /// <summary>
        /// Shows the ladder for a given best score. The score is stored before the view is shown,
        /// and one step runs before the view is looked up, so the caller gets it at the start of
        /// its animation.
        /// </summary>
        private HomeView2 Open(int best)
        {
            GameManager.Instance.UserData.HighestScore = best;
            ViewController.ShowView(GameConfig.UI.HOME_VIEW_2, false, Array.Empty<object>());
            _game.Step();
            return _game.Screen<HomeView2>(GameConfig.UI.HOME_VIEW_2)!;
        }

        /// <summary>
        /// Closes the ladder but leaves its statics alone, so the next Open is compared with the
        /// score and target of this showing.
        /// </summary>
        private void Close()
        {
            ViewController.CloseView(GameConfig.UI.HOME_VIEW_2, 0);
            _game.Step();
        }

        /// <summary>
        /// Each row gives the best at the first showing and at the one under test, the tutorial
        /// flag, then the expected target, rate, animation and logged target. For 100 then 2600,
        /// the first showing leaves 500 as the target; the second moves on to 3000 and logs 500
        /// alone, although the targets between were passed too. A first showing with no earlier
        /// target only takes its place on the ladder: 700 goes straight to 1000 and logs nothing.
        /// </summary>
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
            // Set before the first showing, because the ladder uses the flag up: the last
            // assertion expects it to be false again.
            GameManager.GuideBack = tutorial;
            var view = Open(first);
            // Equal scores are normally shown twice, which is how the "no change" row gets its
            // second showing. After the tutorial the first showing is itself the one under test,
            // since a second would find the flag already cleared.
            if (now != first || !tutorial)
            {
                Close();
                view = Open(now);
            }
            // Arrow and score are sampled before time moves on, because the kind of animation can
            // only be told from where they start. The 3.5 seconds that follow let it run out, so
            // the later assertions see final values.
            var arrowStart = view.Arrow!.AnchoredPosition.Y;
            var shownAtStart = view.BestScore!.Value;
            _game.Host.StepSeconds(3.5f);

            // The arrow is tested first, so a passed target counts as "passed" whatever the score
            // text shows. Going from 400 to 450 leaves the arrow off its start position while the
            // text does not yet read 450, which gives "count".
            var animated = arrowStart == HomeView2.ArrowStartY ? "passed" : shownAtStart != now.ToString() ? "count" : "none";
            Assert.True(animation == animated, $"{because}: animation {animated}");
            Assert.Equal(target.ToString(), view.NextRankScore!.Value);
            Assert.Equal(rate + "% passed this score!", view.NextRate!.Value);
            Assert.Equal(now.ToString(), view.BestScore.Value);
            // The same event goes out on two channels. The score is compared on "other"; on "pm"
            // only the number of events has to match.
            var other = EventLogger.Instance.SentOn("other").Where(e => e.Name == "TargetScore").Select(e => e.Parameters!["score"]).ToArray();
            var pm = EventLogger.Instance.SentOn("pm").Where(e => e.Name == "TargetScore").ToArray();
            Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, other);
            Assert.Equal(other.Length, pm.Length);
            Assert.False(GameManager.GuideBack);
        }

        /// <summary>
        /// With LastRankIndex at -1, the first WillBreak call itself moves the index to 0, so the
        /// second call is measured against the first target, 500. A best of 499 falls short and 500
        /// already breaks it: reaching the target is enough.
        /// </summary>
        [Fact]
        public void Before_any_home_screen_a_break_is_measured_against_the_first_target()
        {
            GameManager.Instance.UserData.HighestScore = 499;
            Assert.False(HomeView2.WillBreak());
            Assert.Equal(0, HomeView2.LastRankIndex);
            GameManager.Instance.UserData.HighestScore = 500;
            Assert.True(HomeView2.WillBreak());
        }

        /// <summary>
        /// Only exact halves are special: 2.5 goes down to 2 and 3.5 up to 4, both even, while 2.4
        /// and 2.6 go to the nearest whole number. Rounding halves up would turn 2.5 into 3 and
        /// fail the first row.
        /// </summary>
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
        /// <summary>
        /// Adds one tree item per day, in the order given, with that day's number of games as its
        /// children. A day therefore takes its games plus one row for the date; no arguments give
        /// an empty index.
        /// </summary>
        private static HistoryView.TreeViewItemCountMgr Index(params int[] games)
        {
            var index = new HistoryView.TreeViewItemCountMgr();
            foreach (var g in games) index.AddTreeItem(g, true);
            return index;
        }

        /// <summary>
        /// For 3 and 2 games the rows run: 0 date, 1 to 3 games, 4 date, 5 and 6 games. Child
        /// indexes start again from zero within a day, so row 1 is child 0. Rows outside 0 to 6
        /// give null rather than the nearest day, and so does row 0 of an empty index.
        /// </summary>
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

        /// <summary>
        /// Compares the index with a list written out row by row, over 40 random histories of 1 to
        /// 11 days with 0 to 5 games each. The fixed seed makes a failing trial repeat on the next
        /// run.
        /// </summary>
        [Fact]
        public void Every_row_belongs_to_the_day_a_plain_walk_finds_whatever_the_order_of_lookups()
        {
            var random = new Random(7);
            for (int trial = 0; trial < 40; trial++)
            {
                var games = Enumerable.Range(0, random.Next(1, 12)).Select(_ => random.Next(0, 6)).ToArray();
                var index = Index(games);
                var owners = new List<int>();
                // Builds the expected answer: each day's number repeated once for its date row and
                // once per game. Games of 2 and 0 give 0, 0, 0, 1, so a day without games still
                // owns one row.
                for (int day = 0; day < games.Length; day++) owners.AddRange(Enumerable.Repeat(day, games[day] + 1));
                Assert.Equal(owners.Count, index.GetTotalItemAndChildCount());
                // Rows are looked up in shuffled order, so an answer that leaned on the row asked
                // for just before would show up as a wrong day.
                foreach (var row in Enumerable.Range(0, owners.Count).OrderBy(_ => random.Next()))
                    Assert.Equal(owners[row], index.QueryTreeItemByTotalIndex(row)!.mTreeItemIndex);
                Assert.Null(index.QueryTreeItemByTotalIndex(owners.Count));
            }
        }

        /// <summary>
        /// 3725 seconds is 1 hour, 2 minutes and 5 seconds, and the hour is left out of the text.
        /// Fractions are cut, not rounded: 59.9 stays at 59 seconds instead of becoming a full
        /// minute.
        /// </summary>
        [Theory]
        [InlineData(3725f, "2m5s")]
        [InlineData(59.9f, "0m59s")]
        [InlineData(0f, "0m0s")]
        public void The_play_time_drops_whole_hours(float seconds, string shown) => Assert.Equal(shown, HistoryView.TimeText(seconds));

        /// <summary>
        /// Stored dates are month first, so 3/7/2024 becomes 03-07. 31/12/2025 has no month 31; it
        /// comes back unchanged, like plain text, instead of being read day first.
        /// </summary>
        [Theory]
        [InlineData("3/7/2024", "03-07")]
        [InlineData("12/31/2025", "12-31")]
        [InlineData("not a date", "not a date")]
        [InlineData("31/12/2025", "31/12/2025")]
        public void Dates_are_read_as_written_and_shown_as_stored_when_unreadable(string stored, string shown)
        {
            // The culture is shared with whatever runs next on this thread, so it is put back in
            // the finally block even when the assertion throws.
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

        /// <summary>
        /// Opens the history screen through home's own button. The JSON is written after the
        /// launch, and ReloadHistory must run before the click, so that the manager holds the new
        /// text when the screen is built.
        /// </summary>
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

        /// <summary>
        /// Two days, newest first, with 3 and 2 games. The first day has two games tied at 900 and
        /// both flagged best, and later entries leave out fields such as ReviceTimes and
        /// ComboTimes, so reading must cope with missing ones.
        /// </summary>
        internal const string TwoDays = """
            [ { "Date": "3/8/2024", "Contents": [
                  { "Score": 900, "IsTodayBest": true, "ComboTimes": 4, "MaxCombo": 3, "GameTime": 3725, "ReviceTimes": 1 },
                  { "Score": 900, "IsTodayBest": true, "ComboTimes": 2, "MaxCombo": 2, "GameTime": 61 },
                  { "Score": 300, "IsTodayBest": false, "ComboTimes": 0, "MaxCombo": 0, "GameTime": 30 } ] },
              { "Date": "3/7/2024", "Contents": [
                  { "Score": 450, "IsTodayBest": true, "GameTime": 90 },
                  { "Score": 120, "IsTodayBest": false, "GameTime": 20 } ] } ]
            """;

        /// <summary>
        /// An empty string stands for a player without stored games: it must lead to a list of zero
        /// rows and the empty panel, not to a parsing failure.
        /// </summary>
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
            // Both helpers find a child by name inside a row's cell. Shown reads the child's own
            // active flag, which is how a row switches its marks and score styles on and off.
            string Label(int row, string name) => list.GetCell(row)!.Transform.Find(name)!.GameObject.GetComponent<Text>()!.Value;
            bool Shown(int row, string name) => list.GetCell(row)!.Transform.Find(name)!.GameObject.ActiveSelf;
            Assert.Equal("2m5s", Label(1, "Time"));
            Assert.Equal("4/3", Label(1, "Combo"));
            Assert.Equal("1", Label(1, "Revive"));
            // Rows 1 and 2 are the tied 900s and row 5 is the second day's best, so three rows
            // carry the mark. Row 4 is left out because it is a date row.
            Assert.Equal(new[] { true, true, false, true, false }, new[] { 1, 2, 3, 5, 6 }.Select(r => Shown(r, "MarkBest")));
            Assert.Equal(new[] { true, true, false }, new[] { 1, 2, 3 }.Select(r => Shown(r, "Score_Best")));
            // A score has two text objects, one for a best and one for the rest; exactly one of
            // them may be active, or the row would show its score twice or not at all.
            Assert.False(Shown(3, "Score_Best") == Shown(3, "Score"));
            Assert.All(new[] { 1, 2, 3, 5, 6 }, r => Assert.False(Shown(r, "MarkNewHigh")));
        }
    }
}

namespace Tessera.Game.Tests.UI
{
    using Tessera.Engine.Platform;
    using SkinRecord = WorkSpace.Skin;

    public sealed class SkinOrderTests
    {
        /// <summary>
        /// Makes a skin with just an id and a free unlock type; the ordering test compares nothing
        /// but ids.
        /// </summary>
        private static SkinRecord S(string id) => new() { Id = id, UnlockType = "free" };

        [Fact]
        public void The_default_comes_first_then_unlisted_skins_in_configuration_order_then_the_list()
        {
            // The default, 15, leads. 99 and 42 are missing from the list and keep their
            // configuration order, then 7, 2, 3 follow as the list has them, although the
            // configuration puts 3 first. The space after the first comma must not stop 2 from
            // matching.
            var skins = new[] { S("3"), S("15"), S("99"), S("7"), S("42"), S("2") };
            var order = SkinView.Ordered(skins, "15", "7, 2,3");
            Assert.Equal(new[] { "15", "99", "42", "7", "2", "3" }, order.Select(s => s.Id));
        }
    }

    /// <summary>The skin screen on a launched game, its rewarded ads answered through the real ad overlay.</summary>
    public sealed class SkinScreenTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Ad options are set before the launch so that the ads are created with these short times;
        /// a test would otherwise step through far longer waits.
        /// </summary>
        private void Launch()
        {
            AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 0.2f, RewardedVideoSeconds = 1f, InterstitialCloseDelaySeconds = 0.5f };
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
        }

        private SkinView OpenFromHome()
        {
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Skin")!);
            _game.Step();
            return _game.Screen<SkinView>(GameConfig.UI.SKIN_VIEW)!;
        }

        /// <summary>
        /// Names the one active panel of a tile. Single throws when none or several of the four are
        /// active, so each call also checks that the panels exclude each other.
        /// </summary>
        private static string Panel(SkinView.SkinItem tile) =>
            new[] { "m_trans_Normal", "m_trans_Ad", "m_trans_Selected", "m_trans_Locked" }.Single(n => tile.Transform.Find(n)!.GameObject.ActiveSelf);

        /// <summary>
        /// Watches one rewarded ad from button to reward. It waits for a loaded ad before clicking,
        /// and for the overlay to be both closable and rewarded before closing it, since an early
        /// close would leave the reward ungranted. The last steps give the screen time to take in
        /// the result.
        /// </summary>
        private void WatchAd(Transform button)
        {
            Assert.True(_game.StepUntil(() => AdsPlayController.Instance.IsRewardedReady(), 600), "no rewarded ad loaded");
            _game.ClickOn(button);
            Assert.True(_game.StepUntil(() => AdMediationSdk.CurrentOverlay is { CanClose: true, RewardGranted: true }, 600), "the ad never granted");
            _game.ClickOn(AdMediationSdk.CurrentOverlay!.CloseButton!.Transform);
            Assert.True(_game.StepUntil(() => AdMediationSdk.CurrentOverlay == null, 120));
            _game.Step(5);
        }

        /// <summary>
        /// Follows one ad skin from locked to chosen, taking its number of ads from the
        /// configuration. With a count of 2 the progress reads 0/2, then 1/2, and after the second
        /// ad the tile turns to the normal panel.
        /// </summary>
        [Fact]
        public void An_ad_skin_counts_its_ads_unlocks_on_the_last_and_takes_one_more_click_to_choose()
        {
            Launch();
            var view = OpenFromHome();
            var first = view.m_Items.Values.First();
            Assert.Equal(Global.RemoteConfig.DefaultSkin, first.m_SkinData!.Id);
            Assert.Equal("m_trans_Selected", Panel(first));
            var ad = view.m_Items.Values.First(t => t.m_SkinData!.UnlockType == "ad");
            var id = ad.m_SkinData!.Id!;
            var progress = ad.Transform.Find("m_trans_Ad/Button/Progress")!.GameObject.GetComponent<Text>()!;
            for (int watched = 0; watched < ad.m_SkinData.UnlockCount; watched++)
            {
                Assert.Equal("m_trans_Ad", Panel(ad));
                Assert.Equal($"{watched}/{ad.m_SkinData.UnlockCount}", progress.Value);
                WatchAd(ad.Transform.Find("m_trans_Ad/Button")!);
            }
            Assert.Equal("m_trans_Normal", Panel(ad));
            Assert.True(DataManager.Instance.HasUnlockSkin(id));
            // Unlocking must not change the choice: the default stays current until the tile's
            // normal button is clicked.
            Assert.Equal(Global.RemoteConfig.DefaultSkin, DataManager.Instance.CurSkin);

            _game.ClickOn(ad.Transform.Find("m_trans_Normal/Button")!);
            Assert.Equal(id, DataManager.Instance.CurSkin);
            Assert.Equal("m_trans_Selected", Panel(ad));
            Assert.Equal("m_trans_Normal", Panel(first));
            // Choosing a skin logs the change once, with the old and the new id. The same check
            // after clicking the selected tile shows that no second event was sent.
            var change = Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "ChangeTheme");
            Assert.Equal((Global.RemoteConfig.DefaultSkin, id), (change.Parameters!["from"], change.Parameters["to"]));

            // The chosen tile ignores clicks.
            _game.ClickOn(ad.Transform.Find("m_trans_Selected")!);
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "ChangeTheme");
        }

        /// <summary>
        /// Name of whatever last covered a preview by 5% or more, kept for the failure messages. C#
        /// evaluates arguments from left to right, so the measurement has filled this in before the
        /// message text is built.
        /// </summary>
        private string _seen = "";

        /// <summary>How much the tile's own panels lay over the middle of its skin's preview.</summary>
        private float VeilOverPreview(SkinView.SkinItem tile)
        {
            var icon = tile.Transform.Find("m_img_Icon")!.GameObject.GetComponent<Image>()!;
            var r = ((RectTransform)icon.Transform).WorldRect;
            var veil = Veil.Over(_game.Host.LastFrame, icon, new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), out var by);
            // A noticeable veil must come with the name of what causes it, or a failure message
            // would say nothing useful.
            Assert.True(veil < 0.05f || by.Length > 0);
            if (veil >= 0.05f) _seen = by;
            return veil;
        }

        [Fact]
        public void The_chosen_skin_s_preview_shows_at_full_strength()
        {
            Launch();
            var view = OpenFromHome();
            var first = view.m_Items.Values.First();
            Assert.Equal("m_trans_Selected", Panel(first));
            Assert.True(VeilOverPreview(first) < 0.05f, $"the chosen skin's preview is veiled by {_seen}");
            var other = view.m_Items.Values.First(t => Panel(t) == "m_trans_Normal");
            // The second tile is measured before and after it is chosen, and only an increase
            // above 0.05 fails, so shading it already had is not held against the selected panel.
            // Two steps follow the click so that the last frame shows the new state.
            var before = VeilOverPreview(other);
            _game.ClickOn(other.Transform.Find("m_trans_Normal/Button")!);
            _game.Step(2);
            Assert.Equal("m_trans_Selected", Panel(other));
            Assert.True(VeilOverPreview(other) <= before + 0.05f, $"choosing the skin veils its preview: {before:0.00} before, {_seen} after");
        }

        /// <summary>
        /// Changes the skin's configuration after the launch but before the screen opens, because
        /// the tiles take their panel from it. The count of 2 is not met in a fresh game, so the ad
        /// kind still asks for ads and the score kind stays locked.
        /// </summary>
        [Theory]
        [InlineData("FREE", "m_trans_Normal")]
        [InlineData("Ad", "m_trans_Ad")]
        [InlineData("score", "m_trans_Locked")]
        public void Unlock_kinds_match_in_any_case(string kind, string panel)
        {
            Launch();
            var skin = ConfigManager.Instance.Skins["7"];
            skin.UnlockType = kind;
            skin.UnlockCount = 2;
            var view = OpenFromHome();
            Assert.Equal(panel, Panel(view.m_Items["7"]));
        }

        /// <summary>
        /// Starts from a stored id that matches no tile, so nothing is selected and there is no old
        /// tile to deselect when a new one is clicked. One move is played first, which puts blocks
        /// on the board beside the dealt shapes.
        /// </summary>
        [Fact]
        public void A_stored_choice_that_is_no_skin_still_lets_a_new_one_be_chosen_and_every_block_follows_it()
        {
            Launch();
            DataManager.Instance.CurSkin = "no-such-skin";
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            new PointerPlayer(_game).PlayOneMove();
            var game = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            _game.ClickOn(Controls.FindActive(game.Transform, "Skin")!);
            _game.Step();
            var view = _game.Screen<SkinView>(GameConfig.UI.SKIN_VIEW)!;
            Assert.DoesNotContain(view.m_Items.Values, t => t.m_Selected);
            _game.ClickOn(view.m_Items["7"].Transform.Find("m_trans_Normal/Button")!);
            Assert.Equal("7", DataManager.Instance.CurSkin);
            var pieces = game.Transform.GetComponentsInChildren<BlockPiece>().Where(p => p.Body != null && p.BlockDataColor != null).ToList();
            // Assert.All passes on an empty list, so this keeps the sprite check from succeeding
            // without having looked at a single block.
            Assert.NotEmpty(pieces);
            Assert.All(pieces, p => Assert.Same(WorkSpace.BlockInformations.GetColorSprite(p.BlockDataColor!, true), p.Body!.Sprite));
        }
    }

    public sealed class HighScorePopupTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// The text event cuts the score down to a multiple of 500: 1249 holds two full steps and
        /// is sent as 1000. The "pm" channel carries the uncut 1249.
        /// </summary>
        [Fact]
        public void BreakNewHigh_sends_the_score_cut_to_a_step_of_500_as_text_and_the_exact_score_typed()
        {
            _game.LaunchToFirstScreen();
            HighScoreView.LogBreakNewHigh(3, 12, 1249);
            var text = Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "BreakNewHigh");
            Assert.Equal(("3", "12", "1000"), (text.Parameters!["count"], text.Parameters["gameCount"], text.Parameters["score"]));
            Assert.Contains(EventLogger.Instance.SentOn("pm"), e => e.Name == "BreakNewHigh" && e.Parameters!["score"] == "1249");
        }

        /// <summary>
        /// Taps twice with no step between, while an interstitial is loaded and ready, and counts
        /// the finish callback. A second tap that was let through would run the callback twice.
        /// </summary>
        [Fact]
        public void With_an_interstitial_due_a_second_tap_during_it_closes_nothing_twice()
        {
            AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 0.2f, InterstitialCloseDelaySeconds = 0.5f };
            _game.LaunchToFirstScreen();
            Global.RemoteConfig.NewHighAdRatio = 1.1;
            Assert.True(_game.StepUntil(() => AdsPlayController.Instance.IsInterstitialReady(), 600), "no interstitial loaded");
            var finished = 0;
            WorkSpace.Global.OnFinishHighScore = () => finished++;
            ViewController.ShowView(GameConfig.UI.HIGH_SCORE_VIEW, false, new object[] { 4, "1200" });
            _game.Step(60);
            var view = _game.Screen<HighScoreView>(GameConfig.UI.HIGH_SCORE_VIEW)!;
            view.TapToContinue();
            view.TapToContinue();
            // The wait ends either when an ad can be closed or when the pop-up has gone without
            // one. Both are valid outcomes, so the overlay is clicked only if there is one.
            _game.StepUntil(() => AdMediationSdk.CurrentOverlay is { CanClose: true } || !_game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW), 600);
            if (AdMediationSdk.CurrentOverlay != null) _game.ClickOn(AdMediationSdk.CurrentOverlay.CloseButton!.Transform);
            _game.Step(10);
            Assert.False(_game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW));
            Assert.Equal(1, finished);
            Assert.False(WorkSpace.Global.IsShowHighScore);
            // The ad policy may still skip the interstitial (and say so once); the pop-up itself asked for it.
            Assert.True(EventLogger.Instance.SentOn("all").Count(e => e.Name == "SkipWatchVideo") <= 1);
        }
    }

    /// <summary>The two record components, each in its own template.</summary>
    public sealed class RecordComponentTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// A score of 120 becomes three sprite tags, one per digit, and has to be set before the
        /// template is instantiated. The tap after a single step falls within the entrance and must
        /// leave the overlay alive.
        /// </summary>
        [Fact]
        public void The_overlay_writes_the_score_in_crown_digits_and_ignores_taps_until_its_entrance_ends()
        {
            _game.LaunchToFirstScreen();
            ScoreManager.Instance.CurrentScore = 120;
            var closed = 0;
            var go = Templates.Instantiate(NewRecordViewTemplate.TemplatePath, ViewController.PopRoot);
            var view = go.GetComponent<NewRecordView>()!;
            view.OnClose.AddListener(() => closed++);
            _game.Step();
            Assert.Equal("<sprite name=\"crown_1\"><sprite name=\"crown_2\"><sprite name=\"crown_0\">", view.newScore!.Value);
            Assert.All(view.Renderers, r => Assert.Equal(NewRecordView.ParticleScale, r.Scale));
            // The count goes with the scale check above it, which would pass with no renderers at
            // all.
            Assert.Equal(2, view.Renderers.Count);
            _game.ClickOn(view.Transform);
            _game.Step(30);
            Assert.False(go.IsDestroyed);
            _game.Host.StepSeconds(2.2f);
            Assert.True(view.canDismiss);
            _game.ClickOn(view.Transform);
            // The accepted tap clears canDismiss at once, before the closing animation has run.
            // That is what makes the next tap harmless and keeps OnClose at one call.
            Assert.False(view.canDismiss);
            _game.ClickOn(view.Transform);
            _game.Host.StepSeconds(0.6f);
            Assert.True(go.IsDestroyed);
            Assert.Equal(1, closed);
        }

        /// <summary>
        /// The button is hidden during the entrance and appears together with canClose. The halo's
        /// angle is sampled early and compared 0.6 seconds later to show that it turns.
        /// </summary>
        [Fact]
        public void The_dialog_shows_its_continue_button_after_the_entrance_and_closes_once()
        {
            _game.LaunchToFirstScreen();
            var closed = 0;
            var go = Templates.Instantiate(ReachNewRecordDialogTemplate.TemplatePath, ViewController.PopRoot);
            var dialog = go.GetComponent<ReachNewRecordDialog>()!;
            dialog.OnClose = () => closed++;
            _game.Step(2);
            Assert.False(dialog.continueBtn!.GameObject.ActiveSelf);
            Assert.True(dialog.newBestContent!.GameObject.ActiveSelf);
            Assert.False(dialog.todayBestContent!.GameObject.ActiveSelf);
            var turned = dialog.haloImg!.LocalEulerAngles.Z;
            _game.Host.StepSeconds(0.6f);
            Assert.True(dialog.canClose);
            Assert.True(dialog.continueBtn.GameObject.ActiveSelf);
            Assert.NotEqual(turned, dialog.haloImg.LocalEulerAngles.Z);
            // Both presses aim at the centre of the button, one step apart, so the second lands
            // while the dialog is closing; OnClose may still run only once.
            _game.Host.Click(GameHost.Center(dialog.continueBtn.Transform));
            _game.Step();
            _game.Host.Click(GameHost.Center(dialog.continueBtn.Transform));
            _game.Step(30);
            Assert.True(go.IsDestroyed);
            Assert.Equal(1, closed);
        }
    }
}
