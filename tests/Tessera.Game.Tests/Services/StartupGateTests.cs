/*
 * Drives SDKManager through a start and checks when it broadcasts PM_LOGIN_FINISH, how its
 * progress grows and which events it reports. The gate collects a review check, a login result
 * and, on a first launch, an attribution answer; it finishes when all are in or when its time-out
 * has passed. Tests supply the login through PMLAppLaunchControl and the attribution through
 * AdjustSDKManager, or move the real clock by hand. Each launch kind must be chosen before the
 * gate is first touched, and reports are read only after further frames.
 */
using PMLClient;
using Tessera.Engine;

namespace Tessera.Game.Tests.Services
{
    /// <summary>The start-up gate on a real clock the test moves by hand (frames take no time here).</summary>
    public sealed class StartupGateTests : IDisposable
    {
        private readonly TestHost _host = new();
        /// <summary>
        /// Counts the finish broadcasts; a start must bring it to 1 and no later answer may raise
        /// it.
        /// </summary>
        private int _finishes;

        public StartupGateTests()
        {
            Singletons.ResetGameState();
            _host.Backend.FrameTime = 0;
            // The services are not started: each test gives the gate its answers itself.
            GameSetup.hasSetup = true;
            GameSetup.configMainThreadDispatcher();
            // Registered before any gate exists, so that even a finish in its first frame would be
            // counted.
            Messenger.AddListener(GameConfig.EVENT.PM_LOGIN_FINISH, () => _finishes++);
        }

        public void Dispose() => _host.Dispose();

        private SDKManager StartGate(bool firstLaunch)
        {
            // A missing key means a first launch. It has to be written before the gate is first
            // reached, because the gate picks its time-out and its awaited answers from it.
            if (!firstLaunch) Prefs.SetInt(SDKManager.FirstLaunchKey, 1);
            var gate = SDKManager.Instance;
            _host.Step();
            return gate;
        }

        /// <summary>
        /// Takes an absolute clock reading, not an increment, and then steps one frame so that the
        /// gate notices the new time.
        /// </summary>
        private void AdvanceTo(double seconds)
        {
            _host.RealClock.Seconds = seconds;
            _host.Step();
        }

        /// <summary>
        /// One event can be sent on more than one path, so names are collected for a single path.
        /// </summary>
        private static IEnumerable<string> Names(string path) =>
            EventLogger.Instance.Sent.Where(e => e.Path == path).Select(e => e.Name);

        [Theory]
        [InlineData(true, 15f)]
        [InlineData(false, 5f)]
        public void Without_every_answer_the_gate_waits_its_time_out_strictly_then_finishes_once(bool firstLaunch, float timeOut)
        {
            using var log = Log.Capture();
            var gate = StartGate(firstLaunch);
            Assert.Equal(timeOut, gate.m_TimeOut);
            Assert.Equal(timeOut, ConfigManager.Instance.m_TimeOut);

            // Times are counted from the gate's own start reading. At exactly 15 or 5 seconds the
            // gate still waits; a hundredth of a second more ends it.
            AdvanceTo(gate.m_Time + timeOut);
            Assert.Equal(0, _finishes);
            Assert.True(gate.GetProgress() < 1);

            AdvanceTo(gate.m_Time + timeOut + 0.01);
            Assert.Equal(1, _finishes);
            Assert.Equal(1f, gate.GetProgress());
            Assert.Contains("Login Timeout !", log.Errors);

            // A minute later the time-out condition still holds, but it must not broadcast again.
            AdvanceTo(gate.m_Time + timeOut + 60);
            Assert.Equal(1, _finishes);
        }

        [Fact]
        public void Each_awaited_answer_adds_three_tenths_and_the_last_one_finishes_at_once()
        {
            var gate = StartGate(firstLaunch: true);
            // The review check completes inside the first frame: the IP query is off.
            Assert.True(gate.IsReleaseCheckComplete);
            Assert.Equal(0.3f, gate.GetProgress(), 3);

            PMLAppLaunchControl.Instance.loginSucceed();
            // No frame is stepped after the login, so its share is added within the call: 0.3 and
            // 0.3 make 0.6.
            Assert.Equal(0.6f, gate.GetProgress(), 3);
            Assert.True(Global.IsLoginSuccess);
            Assert.Equal(0, _finishes);

            AdjustSDKManager.Instance.ReportAttribution(true);
            // Unlike the login, the attribution answer is given a frame before it is checked.
            _host.Step();
            Assert.True(gate.IsAppflyerComplete);
            // Three shares of 0.3 would only make 0.9; finishing is what brings the progress to a
            // full 1.
            Assert.Equal(1f, gate.GetProgress());
            Assert.Equal(1, _finishes);
            _host.Step(2);

            // Assert.Single also guards against a repeated report. The path is part of the
            // condition because the event may go out on other paths.
            var state = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "FirstLaunchUserState" && e.Path == EventLogger.PathAll);
            Assert.Equal("True", state.Parameters!["hasAFStatus"]);
            Assert.Equal("True", state.Parameters["hasConfig"]);
            Assert.DoesNotContain("AFStatusNotReady", Names(EventLogger.PathAll));
            Assert.Contains("ReceiveAdjustCallback", Names(EventLogger.PathAll));
            var config = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "ReceiveAppConfig");
            Assert.Equal("success", config.Parameters!["status"]);
        }

        [Fact]
        public void A_later_launch_does_not_wait_for_attribution_and_reports_the_second_launch()
        {
            var gate = StartGate(firstLaunch: false);
            Assert.True(gate.IsAppflyerComplete);
            // Attribution is marked complete from the beginning but adds no share, so only the
            // review check's 0.3 shows.
            Assert.Equal(0.3f, gate.GetProgress(), 3);
            // A failed login is an answer too: it ends the wait just as a success would, and only
            // IsLoginSuccess tells them apart.
            PMLAppLaunchControl.Instance.loginFailed("UserNotLogin");
            Assert.Equal(1f, gate.GetProgress());
            Assert.Equal(1, _finishes);
            Assert.False(Global.IsLoginSuccess);
            _host.Step(2);

            Assert.Contains("SecondLaunch", Names(EventLogger.PathAll));
            Assert.DoesNotContain("FirstLaunchUserState", Names(EventLogger.PathAll));
            var config = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "ReceiveAppConfig");
            Assert.Equal(("failure", "UserNotLogin"), (config.Parameters!["status"], config.Parameters["message"]));
            Assert.Contains("AppLaunchLoginFailed", Names(EventLogger.PathAll));
        }

        [Fact]
        public void A_first_launch_without_attribution_reports_it_and_late_answers_change_nothing_of_the_start()
        {
            var gate = StartGate(firstLaunch: true);
            PMLAppLaunchControl.Instance.loginFailed("SDKInternalError");
            // Attribution is still missing, so the 15 second limit has to end this start.
            AdvanceTo(gate.m_Time + 15.5);
            Assert.Equal(1, _finishes);
            _host.Step();
            var state = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "FirstLaunchUserState" && e.Path == EventLogger.PathAll);
            Assert.Equal(("False", "False", "False"), (state.Parameters!["hasAFStatus"], state.Parameters["hasConfig"], state.Parameters["isRelease"]));
            Assert.Contains("AFStatusNotReady", Names(EventLogger.PathAll));

            // The attribution answer now arrives: it marks its flag, reports itself, and adds no progress.
            AdjustSDKManager.Instance.ReportAttribution(true);
            _host.Step(2);
            Assert.True(gate.IsAppflyerComplete);
            Assert.Equal(1f, gate.GetProgress());
            Assert.Equal(1, _finishes);
            Assert.Contains("ReceiveAdjustCallback", Names(EventLogger.PathAll));
            // The launch state was reported when the gate finished, and the late answer must not
            // send it a second time.
            Assert.Single(EventLogger.Instance.Sent, e => e.Name == "FirstLaunchUserState" && e.Path == EventLogger.PathAll);
        }

        [Fact]
        public void A_login_success_after_the_time_out_still_counts_but_broadcasts_nothing_more()
        {
            var gate = StartGate(firstLaunch: false);
            // Six seconds is past the 5 second limit of a later launch, so the gate ends with no
            // login answer.
            AdvanceTo(gate.m_Time + 6);
            Assert.Equal(1, _finishes);
            Assert.False(Global.IsLoginSuccess);

            PMLAppLaunchControl.Instance.loginSucceed();
            _host.Step(2);
            Assert.True(Global.IsLoginSuccess);
            Assert.Equal(1f, gate.GetProgress());
            Assert.Equal(1, _finishes);
            Assert.Equal("success", Assert.Single(EventLogger.Instance.Sent, e => e.Name == "ReceiveAppConfig").Parameters!["status"]);

            // The success handler hears its source once.
            PMLAppLaunchControl.Instance.loginSucceed();
            _host.Step(2);
            // The second success leaves the count at one, so the handler no longer reacts after
            // the first.
            Assert.Single(EventLogger.Instance.Sent, e => e.Name == "ReceiveAppConfig");
        }

        [Fact]
        public void Through_the_real_set_up_a_first_launch_ends_when_the_organic_attribution_arrives()
        {
            // Undoes the constructor's shortcut so that the real set-up runs; the delay must be
            // set before the gate starts it.
            GameSetup.hasSetup = false;
            Global.UseLogAndTest = true;
            Settings.Set("Attribution.Delay", "3");
            // The services' answers come on frame time.
            _host.Backend.FrameTime = 1f / 60f;
            using var log = Log.Capture();
            var gate = StartGate(firstLaunch: true);
            // Without a user service the login fails at once; the review check needs no answer from outside.
            _host.Step(2);
            Assert.True(gate.IsLoginComplete && gate.IsReleaseCheckComplete);
            // The three frames so far and 2.8 seconds make about 2.85, just short of the 3 second
            // delay. The next 0.3 goes past it, and far below the 15 second limit, so it is the
            // answer that ends the wait.
            _host.StepSeconds(2.8f);
            Assert.Equal(0, _finishes);
            _host.StepSeconds(0.3f);
            Assert.Equal(1, _finishes);
            Assert.False(AdjustSDKManager.Instance.IsAdUser);
            _host.Step(2);
            var state = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "FirstLaunchUserState" && e.Path == EventLogger.PathAll);
            // hasConfig is false because the login failed, while an organic answer still counts as
            // having a status.
            Assert.Equal(("True", "False", "False"), (state.Parameters!["hasAFStatus"], state.Parameters["hasConfig"], state.Parameters["isAdUser"]));
            var callback = Assert.Single(EventLogger.Instance.Sent, e => e.Name == "ReceiveAdjustCallback");
            Assert.Equal("Organic", callback.Parameters!["network"]);
            // The device id goes to the services, never into the log; nor do the keys and tokens of the set-up.
            var adid = callback.Parameters["adid"];
            Assert.Equal(32, adid.Length);
            // The event's line is in the log, so the search below shows that the values are left
            // out, not that nothing was logged.
            Assert.Contains(log.Entries, e => e.Message.StartsWith("EventLogger: ReceiveAdjustCallback", StringComparison.Ordinal));
            foreach (var secret in new[] { adid, Settings.GetString("GameSetup.MaxSdkKey"), Settings.GetString("Attribution.AppToken"), Settings.GetString("GameSetup.FacebookId") })
                Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        }

        [Fact]
        public void The_first_launch_time_is_written_once_on_the_local_clock()
        {
            _host.WallClock.UtcOffset = TimeSpan.FromHours(2);
            StartGate(firstLaunch: true);
            var first = Prefs.GetString(SDKManager.FirstLaunchTimeKey, "");
            var local = _host.WallClock.Now;
            // The local time is measured from 1970 without converting it to UTC, so at an offset
            // of two hours the figure is 7200 above the usual Unix time.
            Assert.Equal((long)(local - new DateTime(1970, 1, 1)).TotalSeconds, long.Parse(first, System.Globalization.CultureInfo.InvariantCulture));

            // Stands in for a restart of the game: the singletons go while Prefs stay. The set-up
            // flag is set again so that the services remain unstarted for the second gate.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            GameSetup.hasSetup = true;
            _host.WallClock.Advance(TimeSpan.FromDays(3));
            StartGate(firstLaunch: false);
            // Three days have passed on the wall clock, so a rewritten value would differ from the
            // first one.
            Assert.Equal(first, Prefs.GetString(SDKManager.FirstLaunchTimeKey, ""));
            Assert.True(Global.IsSecondLaunch);
        }
    }
}
