/*
 * Checks where ConfigManager takes its configuration from (remote answer, cached copy, built-in
 * file or code defaults) and when it announces that loading is finished. A test sets up settings,
 * flags and served files, calls Start to set loading going, and calls Login to raise the login
 * event; the finish event needs both the configuration and the login. Time-outs run on the host's
 * fake clock, while answers from the loopback server need real time, which Pump provides. The
 * constructor and Dispose set and restore the static state that the tests share.
 */
using PMLClient;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    /// <summary>Configuration loading against a content server on loopback, on the test host's fake clock.</summary>
    public sealed class ConfigLoadingTests : IDisposable
    {
        private readonly TestHost _host = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so the server has its address by the
        /// time the constructor stores it.
        /// </summary>
        private readonly ContentServer _server = new();
        private readonly LogCapture _log;
        /// <summary>
        /// Application.Version is static and one theory overwrites it, so the value is kept here
        /// and put back in Dispose.
        /// </summary>
        private readonly string _appVersion = Application.Version;
        /// <summary>
        /// Counts the finish events. Comparing it with exactly 1 shows that the event came and also
        /// that it did not come twice.
        /// </summary>
        private int _finished;

        /// <summary>
        /// The maximum of 777 marks the remote configuration. The built-in file has 600, so one
        /// number tells which source was taken.
        /// </summary>
        private const string RemoteConfigJson = """
            { "Rewards": { "Max": 777, "Level1": 0.3, "Level2": 0.6, "Level3": 1,
                           "Contents": { "1": ["money_5", "bomb_1", "money_10"] } } }
            """;

        private const string ConfigPath = ContentServer.Folder + "Config.json";
        private const string LevelsPath = ContentServer.Folder + "JourneyLevels.json";

        public ConfigLoadingTests()
        {
            // The address is stored before ConfigManager is first used, so loading starts against
            // the loopback server.
            Settings.Set(Global.ContentServerSetting, _server.Address);
            Singletons.ResetGameState();
            _log = Log.Capture();
            Messenger.AddListener(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH, () => _finished++);
        }

        /// <summary>
        /// The server is disposed last, so it outlives the host whose requests it answers.
        /// </summary>
        public void Dispose()
        {
            Application.Version = _appVersion;
            _log.Dispose();
            _host.Dispose();
            _server.Dispose();
        }

        /// <summary>
        /// Plays the part of the login service. Listeners run before Broadcast returns, so a check
        /// directly after it already sees their effect.
        /// </summary>
        private static void Login() => Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);

        /// <summary>Steps frames, letting real time pass for the loopback answers, until the condition holds.</summary>
        private bool Pump(Func<bool> condition, int maxFrames = 200)
        {
            // Both waits are needed: Step advances the fake clock and the game's frames, while
            // Sleep gives the network real time. A full run of 200 frames lasts at least 0.6 s.
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                _host.Step();
                Thread.Sleep(3);
            }
            // The last step may have met the condition, so it is tried once more before giving up.
            return condition();
        }

        /// <summary>
        /// Fetches the manager and runs one frame, which sets loading going. Settings and flags
        /// meant to influence loading must be in place before this call.
        /// </summary>
        private ConfigManager Start()
        {
            var config = ConfigManager.Instance;
            _host.Step();
            return config;
        }

        [Fact]
        public void Without_a_content_server_the_loader_says_once_what_it_goes_without_and_logs_no_error()
        {
            // The constructor has already stored the loopback address, so the setting is changed
            // and the state reset again before Start.
            Settings.Set(Global.ContentServerSetting, "");
            Singletons.ResetGameState();
            var config = Start();
            Login();
            // The time-out path loads the built-in files again: nothing is said twice.
            config.FetchLocalConfig();
            Assert.Empty(_log.Errors);
            Assert.Single(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "no content server configured; the built-in files serve");
            // The adventure's files may or may not be built in; absent ones are named in one line.
            var absent = _log.Entries.Where(e => e.Message.StartsWith("optional built-in files absent: ")).ToList();
            // No line is right when the files are present and one when some are absent; a second
            // would mean that the repeated load spoke again.
            Assert.True(absent.Count <= 1);
            Assert.All(absent, e => Assert.Equal(LogLevel.Info, e.Level));
        }

        /// <summary>
        /// Whole names are matched, not the Journey prefix: JourneyLayouts1 is optional but
        /// JourneyLayouts12 is not.
        /// </summary>
        [Theory]
        [InlineData("Journey", true)]
        [InlineData("JourneyLevels", true)]
        [InlineData("JourneyLayouts1", true)]
        [InlineData("JourneyLayouts6", true)]
        [InlineData("JourneyLayouts_3", true)]
        [InlineData("NormalDifficulty", false)]
        [InlineData("Config", false)]
        [InlineData("JourneyLayouts12", false)]
        public void Only_the_adventure_files_are_optional(string file, bool optional) =>
            Assert.Equal(optional, ConfigManager.IsOptionalBuiltIn(file));

        [Fact]
        public void Without_a_content_server_the_built_in_files_serve_at_once()
        {
            Settings.Set(Global.ContentServerSetting, "");
            // The listener behind _finished was added before this second reset and survives it, as
            // the count after the login shows.
            Singletons.ResetGameState();
            var config = Start();

            Assert.Equal(600, config.GetConfig()!.Rewards!.Max);
            Assert.NotNull(config.GetDifficultyConfig());
            Assert.Equal(16, config.Blocks!.Length);
            // The configuration is complete after one frame, yet the finish event still waits for
            // the login.
            Assert.Equal(0, _finished);
            Login();
            Assert.Equal(1, _finished);
            Assert.Empty(_server.Requests);
        }

        [Fact]
        public void Config_arriving_before_the_login_finishes_on_the_login()
        {
            _server.Serve(ConfigPath, RemoteConfigJson);
            var config = Start();
            Assert.True(Pump(() => config.GetConfig()?.Rewards?.Max == 777));
            // The configuration alone does not finish loading. Whichever of configuration and
            // login comes second raises the event.
            Assert.Equal(0, _finished);

            Login();
            Assert.Equal(1, _finished);
            // The logged text names the half that completed the pair: OnFinishPM for the login,
            // OnFinishConfig for the configuration.
            Assert.True(_log.Contains("ConfigFinish__OnFinishPM"));
            // Twenty more seconds give a leftover timer the chance to raise the event again, which
            // must not happen.
            _host.StepSeconds(20);
            Assert.Equal(1, _finished);
        }

        [Fact]
        public void Config_arriving_after_the_login_finishes_on_its_arrival()
        {
            _server.Serve(ConfigPath, RemoteConfigJson);
            // Holding the answer makes the login come first for certain; otherwise a quick
            // loopback reply could overtake it.
            _server.Hold(ConfigPath);
            var config = Start();
            Login();
            _host.Step(5);
            Assert.Equal(0, _finished);

            _server.Release(ConfigPath);
            Assert.True(Pump(() => _finished > 0));
            Assert.Equal(777, config.GetConfig()!.Rewards!.Max);
            Assert.True(_log.Contains("ConfigFinish__OnFinishConfig"));
            Assert.False(_log.Contains("ConfigFinish__OnFinishPM"));
            _host.StepSeconds(20);
            Assert.Equal(1, _finished);
        }

        [Theory]
        [InlineData(5f)]
        [InlineData(15f)]
        public void A_silent_server_times_out_and_the_built_in_config_serves(float timeOut)
        {
            _server.Serve(ConfigPath, RemoteConfigJson);
            _server.Hold(ConfigPath);
            // The limit is set before the first frame, so the request made in Start runs under it.
            ConfigManager.Instance.SetTimeOut(timeOut);
            var config = Start();
            Login();

            // The checks sit half a second either side of the limit: for 5 s there is nothing at
            // 4.5 s, and the built-in file serves by 5.5 s.
            _host.StepSeconds(timeOut - 0.5f);
            Assert.Equal(0, _finished);
            Assert.Null(config.GetConfig());

            _host.StepSeconds(1f);
            Assert.Equal(1, _finished);
            Assert.Equal(600, config.GetConfig()!.Rewards!.Max);
            Assert.True(_log.Contains("request " + _server.Address + ConfigPath + " failed"));

            // The time-out must finish loading for good: the answer is still held, and 30 more
            // seconds bring no second event.
            _host.StepSeconds(30);
            Assert.Equal(1, _finished);
        }

        [Fact]
        public void Without_the_login_nothing_completes_and_a_late_login_completes_at_once()
        {
            _server.Hold(ConfigPath);
            Start();
            _host.StepSeconds(30);
            Assert.Equal(0, _finished);

            // No frame is stepped between the login and the check, so the event is raised inside
            // the broadcast. The configuration side was settled during the 30 seconds before.
            Login();
            Assert.Equal(1, _finished);
        }

        [Fact]
        public void Unusable_remote_text_falls_back_to_the_built_in_file()
        {
            // Being well-formed JSON is not enough: a maximum of 0 is refused, and the log names
            // both the file and the field.
            _server.Serve(ConfigPath, """{ "Rewards": { "Max": 0 } }""");
            var config = Start();
            Assert.True(Pump(() => config.GetConfig() != null));
            Assert.Equal(600, config.GetConfig()!.Rewards!.Max);
            Assert.True(_log.Contains("remote Config is unusable: Config: Reward.Max"));
        }

        [Fact]
        public void The_remote_text_table_replaces_the_built_in_one()
        {
            // The lookup gives this text only once the remote table has arrived and replaced the
            // built-in one, so waiting for it is the whole check.
            _server.Serve("/resources/Zentara/Language.json", """{ "Text": { "holder锁定": { "English": "remote text" } } }""");
            Start();
            Assert.True(Pump(() => Global.GetLocalizationText("holder锁定") == "remote text"));
        }

        [Fact]
        public void A_versioned_file_is_cached_with_its_version()
        {
            const string levels = """{ "Levels": [ { "Id": 3, "Layout": "a" } ] }""";
            _server.Serve(LevelsPath, levels);
            var config = Start();
            Assert.True(Pump(() => config.m_AdventureConfig.Levels != null));

            Assert.Equal(3, config.m_AdventureConfig.Levels![0].Id);
            // The cache holds the received text as it came, not a record written out again. The
            // version kept beside it in Prefs is what a later load compares to decide whether to
            // ask the server.
            Assert.Equal(levels, File.ReadAllText(Path.Combine(_host.DataDir, "JourneyLevels.dat")));
            Assert.Equal(new PMLSwitcherConfig().JourneyLevelsRemoteVersion, Prefs.GetString("key_local_version_JourneyLevels"));
        }

        [Fact]
        public void A_failed_versioned_fetch_keeps_the_good_cached_copy()
        {
            const string cached = """{ "Levels": [ { "Id": 7 } ] }""";
            var cacheFile = Path.Combine(_host.DataDir, "JourneyLevels.dat");
            File.WriteAllText(cacheFile, cached);
            // The stored version differs from the wanted one, which is what makes the loader ask
            // the server although a copy exists.
            Prefs.SetString("key_local_version_JourneyLevels", "older");
            _server.Serve(LevelsPath, "server error", status: 500);

            var config = Start();
            Assert.True(Pump(() => config.m_AdventureConfig.Levels != null));
            Assert.Equal(7, config.m_AdventureConfig.Levels![0].Id);
            // After the failed answer neither the file nor its version may change. A new version
            // stored beside the old file would make that file pass as current.
            Assert.Equal(cached, File.ReadAllText(cacheFile));
            Assert.Equal("older", Prefs.GetString("key_local_version_JourneyLevels"));
        }

        [Fact]
        public void A_current_cached_version_is_used_without_a_request_and_a_new_version_is_fetched()
        {
            var config = Start();
            File.WriteAllText(Path.Combine(_host.DataDir, "Probe.dat"), """{ "Levels": [ { "Id": 1 } ] }""");
            Prefs.SetString("key_local_version_Probe", "v1");
            _server.Serve("/probe.json", """{ "Levels": [ { "Id": 2 } ] }""");

            AdventureConfig? got = null;
            config.LoadConfig<AdventureConfig>(_server.Address + "/probe.json", "", "Probe", c => got = c, "v1", false);
            // The versions match, so the callback runs inside LoadConfig with the content of
            // Probe.dat; no frame is needed and no request goes out.
            Assert.Equal(1, got!.Levels![0].Id);
            Assert.Equal(0, _server.RequestsFor("/probe.json"));

            // Cleared so that the wait below cannot succeed on the answer of the first call.
            got = null;
            config.LoadConfig<AdventureConfig>(_server.Address + "/probe.json", "", "Probe", c => got = c, "v2", false);
            Assert.True(Pump(() => got != null));
            Assert.Equal(2, got!.Levels![0].Id);
            Assert.Equal("v2", Prefs.GetString("key_local_version_Probe"));
            Assert.Contains("\"Id\": 2", File.ReadAllText(Path.Combine(_host.DataDir, "Probe.dat")));
        }

        [Fact]
        public void A_failed_request_tries_the_backup_address()
        {
            var config = Start();
            _server.Serve("/backup.json", "backup text");
            string? got = null;
            // Nothing is served at the first address, so it fails. The failure callback writes a
            // different text into the same variable, so the comparison tells a working backup from
            // a request given up.
            config.RequestConfig(_server.Address + "/missing.json", _server.Address + "/backup.json", t => got = t, () => got = "failed");
            Assert.True(Pump(() => got != null));
            Assert.Equal("backup text", got);
        }

        [Fact]
        public void With_local_config_nothing_is_fetched_and_the_login_finishes_at_once()
        {
            // The flag must be set before Start, because loading begins there.
            Global.UseLocalConfig = true;
            var config = Start();
            Assert.NotNull(config.GetConfig());
            Login();
            Assert.Equal(1, _finished);
            // This is real time, not the fake clock: a stray request would need a moment to reach
            // the server before an empty list proves anything.
            Thread.Sleep(50);
            Assert.Empty(_server.Requests);
        }

        /// <summary>
        /// Version parts compare as numbers, not as text, so 1.10.0 is later than 1.9 because 10 is
        /// more than 9. An equal version qualifies, and versions of different length can be
        /// compared, as 2 against 1.9.9 shows.
        /// </summary>
        [Theory]
        [InlineData("1.10.0", "1.9", true)]
        [InlineData("1.9", "1.10.0", false)]
        [InlineData("1.0", "1.0", true)]
        [InlineData("2", "1.9.9", true)]
        public void The_remote_strategy_configuration_applies_from_its_version_on(string appVersion, string strategyVersion, bool remote)
        {
            Application.Version = appVersion;
            Global.remoteConfig = new PMLSwitcherConfig { StrategyVersion = strategyVersion };
            // Both ScoreBlocks and GameLevel are filled, since a configuration without GameLevel
            // is refused. The check below compares identity, so the manager has to hand out this
            // very object and not a copy.
            var received = new BlockDifficultyConfig
            {
                ScoreBlocks = new() { ["0"] = new() },
                GameLevel = new() { ["EasyGame"] = new() { ["0-99999"] = "EasyRandom" } },
            };
            Global.strategyConfig = received;
            var config = Start();
            Login();

            Assert.Equal(remote, ReferenceEquals(received, config.GetDifficultyConfig()));
            Assert.Equal(remote, WorkSpace.Global.UseRemoteStrategyConfig);
        }

        [Fact]
        public void An_incomplete_remote_strategy_configuration_is_refused()
        {
            // GameLevel is missing, so the configuration is refused as a whole, not merged: the
            // five score bands found afterwards are those of the built-in file, not the single one
            // given here.
            Global.strategyConfig = new BlockDifficultyConfig { ScoreBlocks = new() { ["0"] = new() } };
            var config = Start();
            Login();
            Assert.Equal(5, config.GetDifficultyConfig()!.ScoreBlocks!.Count);
            Assert.False(WorkSpace.Global.UseRemoteStrategyConfig);
            Assert.True(_log.Contains("STRATEGYCONFIG: BlockDifficultyConfig.GameLevel"));
        }

        [Fact]
        public void The_enciphered_difficulty_file_opens_with_the_configured_key_and_the_key_is_never_logged()
        {
            Settings.Set(Global.ContentServerSetting, "");
            Singletons.ResetGameState();
            Global.UseLocalEncryptData = true;
            var shippedKey = Settings.GetString(ConfigManager.ServiceBodyKeySetting);
            // The replacement key further down has 16 characters as well, so the second half fails
            // on the key's content and not on its length.
            Assert.Equal(16, shippedKey.Length);
            var config = Start();
            // The plain copy supplies the expected band names for both halves of the test.
            var plain = ConfigManager.ReadBuiltIn<BlockDifficultyConfig>("NormalDifficulty");
            Assert.Equal(plain.ScoreBlocks!.Keys, config.GetDifficultyConfig()!.ScoreBlocks!.Keys);

            // ResetAll drops the configuration already loaded, and the host's clocks are handed
            // over so that the new state runs on the same ones. The key and the flag are set after
            // it and before Start, so the next load sees them.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            Settings.Set(ConfigManager.ServiceBodyKeySetting, "0123456789abcdef");
            Global.UseLocalEncryptData = true;
            config = Start();
            Assert.True(_log.Contains("NormalDifficulty_Encrypt: file: cannot be deciphered"));
            // Entries of every level are searched, for the configured key as well as the
            // replacement.
            Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("0123456789abcdef") || e.Message.Contains(shippedKey));
            // The plain built-in copy takes over, and the log says so.
            Assert.Equal(plain.ScoreBlocks!.Keys, config.GetDifficultyConfig()!.ScoreBlocks!.Keys);
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning
                && e.Message == "difficulty configuration: built-in NormalDifficulty (NormalDifficulty_Encrypt cannot be read)");
        }

        [Fact]
        public void Without_a_readable_difficulty_file_the_code_defaults_serve()
        {
            // Resources.Root is static, so it is saved here and restored in the finally block even
            // when a check fails. Otherwise later tests would look for their files in a directory
            // that has been deleted.
            var root = Resources.Root;
            var empty = Directory.CreateTempSubdirectory("tessera-no-assets-").FullName;
            try
            {
                Resources.Root = empty;
                // Called directly, without a frame or a login, so the files are looked for under
                // the empty root during this call.
                ConfigManager.Instance.FetchLocalConfig();
                var config = ConfigManager.Instance.GetDifficultyConfig();
                Assert.NotNull(config);
                // The defaults carry an empty GameLevel and not null, and asking for a level they
                // do not have gives an empty result, not an exception.
                Assert.Empty(config!.GameLevel!);
                Assert.Empty(ConfigManager.Instance.GetGameLevelConfig("EasyGame"));
                Assert.True(_log.Contains("difficulty configuration: no built-in file can be read; using the code's defaults"));
                // The adventure's files are named once, as information; the others are errors.
                Assert.Single(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "optional built-in files absent: Journey, JourneyLevels, "
                    + "JourneyLayouts1, JourneyLayouts2, JourneyLayouts3, JourneyLayouts4, JourneyLayouts5, JourneyLayouts6, JourneyLayouts_2, JourneyLayouts_3");
                Assert.DoesNotContain(_log.Errors, e => e.Contains("Journey"));
            }
            finally
            {
                Resources.Root = root;
                Directory.Delete(empty, true);
            }
        }
    }
}
