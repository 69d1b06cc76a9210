/*
 * Follows a launch from StartLaunch to the point where the game may go on, for good, late, broken
 * and unusable answers. StartUp creates the configuration manager, subscribes to both login
 * events, steps the host and starts the launch. The first outcome broadcasts PM_LOGIN_FINISH,
 * after which DOWNLOAD_CONFIG_FINISH raises _configFinished. Tests pump the host until that
 * counter or the outcome list moves, then inspect the global configuration, preferences and
 * requests. Faults, time-outs and stored values must be set before StartUp. The closing tests
 * check code names and the one-time user mode event without a launch.
 */
using PMLClient;
using PMLogger;
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>
    /// The launch control from start-up: a stand-in of the start-up gate subscribes as the gate does,
    /// broadcasts "PmLoginFinish" on the first answer, and the configuration manager finishes on it.
    /// </summary>
    public sealed class LaunchTests : IDisposable
    {
        private readonly ServiceFixture _f = new();
        private readonly List<string> _outcomes = new();
        /// <summary>
        /// Counts the broadcasts rather than noting one, so waiting for exactly 1 also fails if the
        /// configuration finishes twice before the check.
        /// </summary>
        private int _configFinished;

        public LaunchTests()
        {
            Messenger.AddListener(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH, () => _configFinished++);
        }

        public void Dispose() => _f.Dispose();

        /// <summary>What the start-up gate does with the login: wait for either event, then let the game go on.</summary>
        private void StartUp()
        {
            // Reading Instance creates the manager. It has to exist before the login is answered,
            // or it would miss the broadcast that it finishes on.
            _ = ConfigManager.Instance;
            var control = PMLAppLaunchControl.Instance;
            control.LoginSuccess += () => Answered("success");
            control.LoginFailed += error => Answered("failed " + error);
            _f.Host.Step();
            control.StartLaunch(null);
        }

        private void Answered(string outcome)
        {
            _outcomes.Add(outcome);
            // Only the first outcome opens the game; a later one is recorded but must not finish
            // the configuration again.
            if (_outcomes.Count == 1) Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);
        }

        [Fact]
        public void A_start_logs_in_and_applies_the_remote_switches_and_strategy_of_the_answer()
        {
            StartUp();

            // The wait is for the finished configuration, not the login, because the switches are
            // checked next and the login outcome comes earlier.
            Assert.True(_f.Pump(() => _configFinished == 1));
            Assert.Equal(["success"], _outcomes);
            Assert.Equal(321, Global.RemoteConfig.Money);
            Assert.Equal("7", Global.RemoteConfig.DefaultSkin);
            Assert.Contains("\"Money\":321", Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG, ""));
            var userId = PMLUserInfoCache.Instance.CurrentUser.user_id;
            Assert.Equal(ServiceFixture.Sdk.GetUserId(), userId);
            Assert.True(PMLUserInfoCache.Instance.is_login);
            Assert.Equal(userId, Tessera.Engine.Platform.LoggerService.UserId);
            // Single also asserts that the start made exactly one sign-in request.
            Assert.Equal("prod", (string)ServiceFixture.Json(_f.Requests("/sign-in").Single().Body!)["force_define_env"]!);
            Assert.True(_f.Log.Contains("UpdateAppConfig"));
        }

        /// <summary>A login on a fixture of its own, waited for until it has succeeded.</summary>
        private static void LogInOnce(ServiceFixture f)
        {
            _ = ConfigManager.Instance;
            var answers = new List<string>();
            PMLAppLaunchControl.Instance.LoginSuccess += () => answers.Add("success");
            f.Host.Step();
            PMLAppLaunchControl.Instance.StartLaunch(null);
            Assert.True(f.Pump(() => answers.Count == 1));
        }

        [Fact]
        public void A_remote_strategy_configuration_of_the_answer_is_cached_and_used()
        {
            using var f = new ServiceFixture(remoteConfig: """
                { "switchers_config_zentara": { "StrategyVersion": "0.1" },
                  "strategy": { "GameLevel": { "1": { "0-100": "easy1" } } } }
                """);
            LogInOnce(f);
            // The keys nest as in the answer: level 1, then the range 0-100, which leads to easy1.
            Assert.Equal("easy1", Global.StrategyConfig!.GameLevel!["1"]["0-100"]);
            Assert.True(Prefs.HasKey(Global.UNITY_KEY_STRATEGY_CONFIG));
        }

        [Fact]
        public void A_login_answer_after_the_gate_moved_on_is_only_cached_for_the_next_start()
        {
            // The gate's time-out has passed before the answer; it takes no part beyond that.
            var gate = SDKManager.Instance;
            gate.Enabled = false;
            gate.FinishCheck();
            // The object itself is kept, so the later check can tell that the running
            // configuration was not replaced, even by one with equal values.
            var running = Global.RemoteConfig;
            StartUp();

            // No login event fires in this case, so the cached text is the only sign that the
            // answer has arrived.
            Assert.True(_f.Pump(() => Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG, "").Contains("\"Money\":321")));
            // A little more time lets a wrongly raised event or a late replacement show itself
            // before the checks for nothing.
            _f.Settle(0.05);
            Assert.Same(running, Global.RemoteConfig);
            Assert.NotEqual(321, Global.RemoteConfig.Money);
            Assert.Empty(_outcomes);
            Assert.True(_f.Log.Contains("login answer arrived after start-up"));
            // The user record still follows the service, as a re-login's does.
            Assert.Equal(ServiceFixture.Sdk.GetUserId(), PMLUserInfoCache.Instance.CurrentUser.user_id);
        }

        [Fact]
        public void An_answer_without_switches_keeps_the_cached_switches()
        {
            using var f = new ServiceFixture(remoteConfig: "{}");
            var cached = new PMLSwitcherConfig { Money = 55 };
            // The cache is filled before LogInOnce creates the configuration manager, as if an
            // earlier start had left it. 55 differs from the 321 of the fixture's usual answer.
            Prefs.SetString(Global.UNITY_KEY_REMOTE_CONFIG, WorkSpace.ConfigJson.Write(cached));
            var stored = Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG, "");
            LogInOnce(f);
            Assert.Equal(stored, Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG, ""));
            Assert.Equal(55, Global.RemoteConfig.Money);
        }

        [Fact]
        public void A_debug_build_asks_for_the_debug_environment()
        {
            // The build kind is set before the launch, since the sign-in request carries the
            // environment.
            ServiceFixture.SetDebugBuild(true);
            StartUp();
            Assert.True(_f.Pump(() => _outcomes.Count == 1));
            Assert.Equal("debug", (string)ServiceFixture.Json(_f.Requests("/sign-in").Single().Body!)["force_define_env"]!);
        }

        public static TheoryData<FaultKind> BrokenServers => new() { FaultKind.Stall, FaultKind.Close, FaultKind.Garbage };

        [Theory]
        [MemberData(nameof(BrokenServers))]
        public void A_broken_server_fails_the_login_in_time_and_nothing_stored_is_lost(FaultKind kind)
        {
            // The stored id belongs to a user the server knows, so the test can show that a failed
            // login does not wipe it.
            ServicePrefs.SetString(PMUserServiceSDKEditor.kUserIdPlayserPrefs, _f.Server.SignUp(new()).Id);
            var pending = new List<string> { "1_1#1#failed#1#" + Path.Combine(Application.DataPath, "LevelDatas", "1_1") };
            Directory.CreateDirectory(Path.Combine(Application.DataPath, "LevelDatas"));
            File.WriteAllText(Path.Combine(Application.DataPath, "LevelDatas", "1_1"), "x");
            // Replay uploads fail too; otherwise a successful one would remove the pending entry
            // and hide whether the failed login kept it.
            _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Code, Code: 500, Message: "later"));
            DataManager.Instance.UploadingReplayData = pending;
            var money = Global.RemoteConfig.Money;
            // A stalled server never answers, so the request limit must end the login. Half a
            // second fits well within the five seconds allowed below.
            ServiceTimeouts.Request = TimeSpan.FromSeconds(0.5);
            _f.Server.InjectFault("/user-api/", new Fault(kind));

            StartUp();

            // A failed login finishes the configuration as well, so a player with a broken
            // connection still gets into the game.
            Assert.True(_f.Pump(() => _configFinished == 1, seconds: 5));
            Assert.Equal(["failed SDKInternalError"], _outcomes);
            Assert.Equal(money, Global.RemoteConfig.Money);
            Assert.NotEqual("", ServiceFixture.Sdk.GetUserId());
            // Kept, its file now named relative to the data folder.
            Assert.Equal(["1_1#1#failed#1#LevelDatas/1_1"], DataManager.Instance.UploadingReplayData);
        }

        [Fact]
        public void An_answer_that_cannot_be_applied_counts_as_a_failed_login()
        {
            // The transport and the code both report success, but the user is null. The failure
            // therefore arises while the answer is applied and must still come out as a login
            // failure rather than no outcome.
            _f.Server.InjectFault("/user-api/", new Fault(FaultKind.Code, Code: 200, Message: "ok", Data: new System.Text.Json.Nodes.JsonObject { ["user"] = null }));
            StartUp();

            Assert.True(_f.Pump(() => _configFinished == 1));
            Assert.Equal(["failed SDKInternalError"], _outcomes);
        }

        [Fact]
        public void Each_attribution_change_logs_in_again_and_only_the_user_record_is_refreshed()
        {
            StartUp();
            Assert.True(_f.Pump(() => _outcomes.Count == 1));
            var other = new System.Text.Json.Nodes.JsonObject
            {
                ["user"] = new System.Text.Json.Nodes.JsonObject { ["user_id"] = ServiceFixture.Sdk.GetUserId(), ["coins"] = 50 },
                ["remote_config"] = new System.Text.Json.Nodes.JsonObject { ["switchers_config_zentara"] = new System.Text.Json.Nodes.JsonObject { ["Money"] = 999 } },
            };
            _f.Server.InjectFault("/user-api/v2/user/login/", new Fault(FaultKind.Code, Code: 200, Message: "ok", Data: other));

            var reloadedCoins = new List<int>();
            PMLUserInfoCache.Instance.AddUserReLoadedObservers(() => reloadedCoins.Add(PMLUserInfoCache.Instance.CurrentUser.coins));

            // The first report and the switch from false to true each log in again. The repeated
            // true changes nothing, so three reports make two logins.
            AdjustSDKManager.Instance.ReportAttribution(false);
            AdjustSDKManager.Instance.ReportAttribution(true);
            AdjustSDKManager.Instance.ReportAttribution(true);

            Assert.True(_f.Pump(() => reloadedCoins.Count == 2));
            // Gives a wrong third login time to reach the server before the requests are counted.
            _f.Settle(0.2);
            Assert.Equal(2, _f.Requests("/user/login/").Count);
            Assert.Contains(50, reloadedCoins);
            Assert.Equal(321, Global.RemoteConfig.Money);
            Assert.Equal(["success"], _outcomes);
        }

        /// <summary>
        /// A value without a named code, such as 12345, is reported as its number, so a failure
        /// from the service always has some text.
        /// </summary>
        [Theory]
        [InlineData(20001, "UserNotLogin")]
        [InlineData(-1, "SDKInternalError")]
        [InlineData(-2, "ParamsInvalid")]
        [InlineData(12345, "12345")]
        public void A_failed_login_is_reported_by_the_code_name(int code, string name)
        {
            Assert.Equal(name, PMUserServiceCodes.Name((PMUserServiceCode)code));
        }

        [Theory]
        [InlineData(200, true)]
        [InlineData(20002, true)]
        [InlineData(20001, false)]
        [InlineData(-1, false)]
        public void Success_and_forced_sign_up_are_both_a_login(int code, bool success)
        {
            Assert.Equal(success, PMUserServiceCodes.IsLoginSuccess((PMUserServiceCode)code));
        }

        [Fact]
        public void The_user_mode_change_goes_out_once_per_install_and_only_with_a_sender()
        {
            var sent = new List<string>();
            var helper = PML3LaunchEventHelper.Instance;
            helper.LogUserModeChange("g", "Organic");
            // With no sender the event is lost, so the mark must not be stored, or the later call
            // with a sender would be held back.
            Assert.False(Prefs.HasKey("LogUserModeChange"));

            helper.EventLogger = (name, parameter, value) => sent.Add($"{name}/{parameter}/{value}");
            helper.LogUserModeChange("g", "Organic");
            // A different mode is held back too: the stored mark records that an event was sent,
            // not which mode it had.
            helper.LogUserModeChange("g", "Paid");

            Assert.Equal(["appsflyer/user_mode_change/g->Organic"], sent);
        }
    }
}
