/*
 * Exercises the seven-day reminder schedule, the decisions ReleaseModeTool takes from a provider
 * name and a version text, and the rating request. Before each case the constructor resets the
 * game singletons and then sets up the main thread dispatcher. The schedule tests write a first
 * launch time to Prefs, run the update, step the host's frames and read back LocalNotifications.
 * The ReleaseModeTool tests work through static state instead, so they set the configuration,
 * platform flag and stored flag before they ask for a decision.
 */
using System.Globalization;
using PMLClient;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Services
{
    public sealed class NotificationAndReviewTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance for each case, and field initialisers run before the
        /// constructor body, so the host is in place when the singletons are reset.
        /// </summary>
        private readonly TestHost _host = new();

        public NotificationAndReviewTests()
        {
            Singletons.ResetGameState();
            GameSetup.configMainThreadDispatcher();
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Stores local clock seconds as culture-independent text, so the day count does not depend
        /// on the regional settings of the machine running the tests.
        /// </summary>
        private void FirstLaunchAt(DateTime local) =>
            Prefs.SetString(SDKManager.FirstLaunchTimeKey, SevenDayNotification.LocalClockSeconds(local).ToString(CultureInfo.InvariantCulture));

        private IReadOnlyList<ScheduledNotification> Reschedule()
        {
            SevenDayNotification.UpdateSevenDaysNotification();
            // Two frames pass before the list is read, so that work put off to a later frame is
            // counted too.
            _host.Step(2);
            return LocalNotifications.Scheduled;
        }

        /// <summary>
        /// An id is 100 plus the day's index from 0 to 6. Five days after the install only indexes
        /// 5 and 6 remain, hence 105 and 106. Day 7 is past the week, and -1 means an install time
        /// in the future; both must give an empty schedule.
        /// </summary>
        [Theory]
        [InlineData(0, new[] { 100, 101, 102, 103, 104, 105, 106 })]
        [InlineData(5, new[] { 105, 106 })]
        [InlineData(6, new[] { 106 })]
        [InlineData(7, new int[0])]
        [InlineData(-1, new int[0])]
        public void Each_remaining_day_of_the_first_week_gets_one_notification_a_whole_number_of_days_ahead(int daysSinceInstall, int[] ids)
        {
            FirstLaunchAt(_host.WallClock.Now.AddDays(-daysSinceInstall));
            var scheduled = Reschedule();
            Assert.Equal(ids, scheduled.Select(n => n.Id));
            for (var i = 0; i < ids.Length; i++)
            {
                var n = scheduled[i];
                // The delay follows the position in the list, not the id: five days in, 105 fires
                // one day from now and 106 two days from now.
                Assert.Equal(_host.WallClock.UtcNow.AddDays(i + 1), n.FireAtUtc);
                Assert.Equal(SevenDayNotification.m_NotifyInfos[n.Id - 100].title, n.Title);
                Assert.Equal("default", n.Channel);
            }
        }

        [Fact]
        public void Every_start_replaces_the_schedule_and_old_entries_go()
        {
            FirstLaunchAt(_host.WallClock.Now);
            Assert.Equal(7, Reschedule().Count);
            // A second run must still give 7 entries; adding to the old ones would give 14.
            Assert.Equal(7, Reschedule().Count);
            _host.WallClock.Advance(TimeSpan.FromDays(8));
            Assert.Empty(Reschedule());
        }

        [Fact]
        public void Days_are_counted_on_one_clock_whatever_the_time_zone()
        {
            // Installed at 20:00 local time, eight hours behind UTC; 23 hours later it is still the first day.
            _host.WallClock.UtcOffset = TimeSpan.FromHours(-8);
            _host.WallClock.UtcNow = new DateTime(2026, 6, 2, 4, 0, 0, DateTimeKind.Utc);
            FirstLaunchAt(_host.WallClock.Now);
            _host.WallClock.Advance(TimeSpan.FromHours(23));
            // It is now 19:00 local time on the next date, but a full 24 hours have not passed.
            // Setting the UTC clock against the local install time would give 31 hours, and so day
            // 1.
            Assert.Equal(0, SevenDayNotification.GetInstallDays());
            _host.WallClock.Advance(TimeSpan.FromHours(2));
            Assert.Equal(1, SevenDayNotification.GetInstallDays());
        }

        [Fact]
        public void The_texts_are_the_players_own_emoji_included()
        {
            // The joiner and the variation selector are invisible, so they are written as escapes;
            // the comparison fails if either gets lost.
            Assert.Equal("🧘\u200D♂\uFE0F Take a Puzzle Break 🌈", SevenDayNotification.m_NotifyInfos[2].title);
            Assert.Equal("😊  Enjoy some relaxing puzzles in Zentara. ☀️", SevenDayNotification.m_NotifyInfos[2].content);
            Assert.Contains("’", SevenDayNotification.m_NotifyInfos[3].content);
            Assert.StartsWith("🌟Click", SevenDayNotification.m_NotifyInfos[4].title);
        }

        /// <summary>
        /// The match is case-sensitive and accepts a part of a word.
        /// </summary>
        [Theory]
        [InlineData("Apple Inc.", true)]
        [InlineData("AppleNet Reseller", true)]
        [InlineData("apple inc.", false)]
        [InlineData("Deutsche Telekom", false)]
        public void The_provider_flags_the_device_when_its_name_holds_Apple(string isp, bool flagged)
        {
            Assert.True(ReleaseModeTool.TryRead($$"""{ "isp": "{{isp}}", "query": "192.0.2.1" }""", out var readIsp, out var query));
            ReleaseModeTool.Apply(readIsp, query);
            Assert.Equal(flagged, ReleaseModeTool.specificIP);
            // The default of -1 tells a stored 0 from a key that was not written.
            Assert.Equal(flagged ? 1 : 0, Prefs.GetInt(ReleaseModeTool.SpecificIpKey, -1));
            // On Android the review decision is off whatever the device and version.
            Global.remoteConfig = new PMLSwitcherConfig { onlineVersion = "0.1" };
            Assert.False(ReleaseModeTool.IsReleaseMode());
        }

        [Theory]
        [InlineData("""{ "isp": 5, "query": "x" }""")]
        [InlineData("""{ "query": "x" }""")]
        [InlineData("""[ "isp" ]""")]
        [InlineData("not json")]
        public void An_answer_without_the_two_texts_is_not_read(string answer) =>
            Assert.False(ReleaseModeTool.TryRead(answer, out _, out _));

        /// <summary>
        /// Characters decide, not numbers: "1.10" sorts before "1.9" because '1' is less than '9'.
        /// Equal texts count as reached, and a missing online version does not switch the units.
        /// </summary>
        [Theory]
        [InlineData("1.10", "1.9", false)]
        [InlineData("1.9", "1.10", true)]
        [InlineData("1.1", "1.1", true)]
        [InlineData("1.0.5", "1.1", false)]
        [InlineData("2.0", null, false)]
        public void Versions_compare_as_texts_for_the_review_ad_units(string running, string? online, bool switchUnits)
        {
            var before = Application.Version;
            Application.Version = running;
            try
            {
                Global.remoteConfig = new PMLSwitcherConfig { onlineVersion = online! };
                Assert.Equal(switchUnits, ReleaseModeTool.NeedUpdateAdId());
                Global.UNITY_ANDROID = false;
                // A stored 0 marks the device as checked and not flagged, which leaves the
                // decision to the version. A null online version then still counts as release
                // mode.
                Prefs.SetInt(ReleaseModeTool.SpecificIpKey, 0);
                Assert.Equal(online == null || switchUnits, ReleaseModeTool.IsReleaseMode());
            }
            finally
            {
                Application.Version = before;
            }
        }

        [Fact]
        public void Off_android_a_fresh_install_counts_as_under_review_until_the_check_answers()
        {
            Global.UNITY_ANDROID = false;
            Assert.True(ReleaseModeTool.IsReleaseMode());
        }

        [Fact]
        public void The_review_check_with_the_query_switched_off_completes_at_once()
        {
            var done = 0;
            // No frame is stepped, so the callback has to run inside the call itself.
            new GameObject("tool").AddComponent<ReleaseModeTool>().CheckXYZStatus(() => done++);
            Assert.Equal(1, done);
            Assert.False(ReleaseModeTool.hasSyncOnce);
        }

        [Fact]
        public void The_rating_request_runs_the_review_flow_once()
        {
            using var log = Log.Capture();
            GoogleReviewManager.Instance.AskRatings();
            _host.Step(4);
            Assert.Equal(1, ReviewPrompt.FlowsLaunched);
            Assert.True(log.Contains("Google Rate >>> GetLaunchFlowOperation"));
            // A review flow that works is no fault: its trace lines are no error lines.
            Assert.Empty(log.Errors);
        }
    }
}
