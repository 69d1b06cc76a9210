/*
 * Checks how PMLSwitcherConfig changes its default switches and how Global stores the result.
 * Overrides come as ordered maps of JSON values, chosen by media source or by test group, and are
 * applied by property name with a type check. Log capture starts after the reset, so the warnings
 * and errors counted here come from the test itself. Where reading back is tested, the cached
 * object is dropped first, which forces the next access to go to Prefs.
 */
using System.Text.Json;
using PMLClient;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    public sealed class RemoteSwitchTests : IDisposable
    {
        private readonly TestHost _host = new();
        private readonly LogCapture _log;

        public RemoteSwitchTests()
        {
            Singletons.ResetGameState();
            _log = Log.Capture();
        }

        public void Dispose()
        {
            _log.Dispose();
            _host.Dispose();
        }

        /// <summary>
        /// The ordered dictionary keeps the keys in the order of the JSON text.
        /// </summary>
        private static OrderedDictionary<string, JsonElement> Map(string json) =>
            JsonSerializer.Deserialize<OrderedDictionary<string, JsonElement>>(json)!;

        /// <summary>
        /// Gives the key at index i the rate i + 10, so the rate found afterwards tells which key
        /// was applied.
        /// </summary>
        private static PMLSwitcherConfig WithMedia(params string[] keys)
        {
            var config = new PMLSwitcherConfig { mediaConfig = new() };
            for (int i = 0; i < keys.Length; i++)
                config.mediaConfig[keys[i]] = Map($$"""{ "RewardAdRate": {{i + 10}} }""");
            return config;
        }

        /// <summary>
        /// A key is a source, or a source and a campaign joined by '#', and matches when its parts
        /// occur in the given names regardless of case. The first two rows hold the same keys in
        /// opposite order, and the later one wins each time. With a null campaign, "src#camp"
        /// cannot match.
        /// </summary>
        [Theory]
        [InlineData(new[] { "src#camp", "src" }, "my_SRC_network", "big_CAMP", "src")]
        [InlineData(new[] { "src", "src#camp" }, "my_SRC_network", "big_CAMP", "src#camp")]
        [InlineData(new[] { "src#camp", "src" }, "src", null, "src")]
        [InlineData(new[] { "src#camp" }, "src", null, null)]
        [InlineData(new[] { "other" }, "src", "camp", null)]
        public void Media_source_overrides_take_the_last_matching_key(string[] keys, string source, string? campaign, string? expected)
        {
            var config = WithMedia(keys);
            var matched = config.UpdateConfigWithMediaConfig(source, campaign);
            Assert.Equal(expected, matched);
            if (expected == null)
            {
                // Without a match the default rate of 2 stays and nothing is stored.
                Assert.Equal(2, config.RewardAdRate);
                Assert.False(Prefs.HasKey(Global.UNITY_KEY_REMOTE_CONFIG));
            }
            else
            {
                // For the keys "src", "src#camp" the match is at index 1, so the rate must be 11.
                Assert.Equal(10 + Array.IndexOf(keys, expected), config.RewardAdRate);
                // A match also writes the changed config to Prefs, so that the next start can read
                // it.
                var stored = JsonSerializer.Deserialize<PMLSwitcherConfig>(Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG), ConfigJson.Options)!;
                Assert.Equal(config.RewardAdRate, stored.RewardAdRate);
            }
        }

        [Fact]
        public void Overrides_skip_unknown_names_and_wrong_types_with_a_warning()
        {
            var config = new PMLSwitcherConfig();
            config.ApplyOverrides(Map("""
                { "groupName": "A", "NoSuchSwitch": 1, "MinCombo": "three", "RefreshRevive": 2.5,
                  "UseHolder": false, "HolderRevive": 7.0, "StrategyRatio": 1, "GameLevelSeq": ["EasyGame"],
                  "BoardAnimConfig": ["x"], "DefaultSkin": 3, "mediaConfig": {} }
                """), "test");

            Assert.False(config.UseHolder);
            // A whole number written as 7.0 is accepted for an int, and below a plain 1 for a
            // float.
            Assert.Equal(7, config.HolderRevive);
            Assert.Equal(1f, config.StrategyRatio);
            Assert.Equal(new[] { "EasyGame" }, config.GameLevelSeq);
            // From here on each value keeps its default: text for a number, 2.5 for a whole
            // number, text in an int array, a number for a string, and the media map itself, which
            // cannot be overridden.
            Assert.Equal(1, config.MinCombo);
            Assert.Equal(2, config.RefreshRevive);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, config.BoardAnimConfig);
            Assert.Equal("15", config.DefaultSkin);
            Assert.Null(config.mediaConfig);
            foreach (var name in new[] { "NoSuchSwitch", "MinCombo", "RefreshRevive", "BoardAnimConfig", "DefaultSkin", "mediaConfig" })
                Assert.True(_log.Contains($"\"{name}\""), name);
            // The group name is only a label in the map, so it is passed over without a warning.
            Assert.False(_log.Contains("\"groupName\""));
        }

        [Fact]
        public void The_group_map_applies_and_a_missing_group_is_logged()
        {
            Env.abMode = CommonEnum.AB_MODE_TYPE.A;
            // Only a map for group B exists while the mode is A, so the switch keeps its default
            // and the log says so.
            var config = new PMLSwitcherConfig
            {
                ListABTestKeys = new() { Map("""{ "groupName": "B", "MinCombo": 4 }""") },
            };
            config.UpdateConfigWithABTestConfig();
            Assert.Equal(1, config.MinCombo);
            Assert.True(_log.Contains("Close ABTest!"));

            config.ListABTestKeys.Add(Map("""{ "groupName": "A", "MinCombo": 5 }"""));
            config.UpdateConfigWithABTestConfig();
            // Applying the map a second time must not send the group event again.
            config.UpdateConfigWithABTestConfig();
            Assert.Equal(5, config.MinCombo);
            Assert.Single(EventLogger.Instance.Sent, e => e.Name == "is_a");
        }

        [Fact]
        public void Without_a_record_the_default_is_made_once_and_keeps_changes()
        {
            var first = Global.RemoteConfig;
            first.MinCombo = 9;
            // The getter hands out the same object, which is why a change made through it is still
            // there on the next read.
            Assert.Same(first, Global.RemoteConfig);
            Assert.Equal(9, Global.RemoteConfig.MinCombo);
        }

        [Fact]
        public void A_stored_record_is_read_back_and_an_unreadable_one_is_set_aside_once()
        {
            Prefs.SetString(Global.UNITY_KEY_REMOTE_CONFIG, """{ "MinCombo": 6 }""");
            Assert.Equal(6, Global.RemoteConfig.MinCombo);

            // Drops the cached config. Without this the getter would go on returning the one with
            // 6 and never parse the broken text.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            Prefs.SetString(Global.UNITY_KEY_REMOTE_CONFIG, "{ broken");
            // The first read fails, moves the text to the key with the suffix and falls back to
            // the defaults. The other two must not log the error again.
            for (int i = 0; i < 3; i++)
                Assert.Equal(1, Global.RemoteConfig.MinCombo);
            Assert.Single(_log.Errors, e => e.StartsWith("stored REMOTECONFIG cannot be read"));
            Assert.False(Prefs.HasKey(Global.UNITY_KEY_REMOTE_CONFIG));
            Assert.Equal("{ broken", Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG + Global.UnreadableSuffix));

            // The next start finds nothing to parse: the defaults, without an error.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            Assert.Equal(1, Global.RemoteConfig.MinCombo);
            Assert.Single(_log.Errors, e => e.StartsWith("stored REMOTECONFIG"));
        }

        [Fact]
        public void The_strategy_configuration_is_stored_and_read_back()
        {
            Assert.Null(Global.StrategyConfig);
            Global.StrategyConfig = new BlockDifficultyConfig
            {
                ScoreBlocks = new() { ["0"] = new() { ["1x1"] = 1 } },
                GameLevel = new() { ["EasyGame"] = new() { ["0-10"] = "EasyRandom" } },
            };
            // Clears the cached field behind the property, so the next line has to read the stored
            // JSON.
            Global.strategyConfig = null;
            Assert.Equal("EasyRandom", Global.StrategyConfig!.GameLevel!["EasyGame"]["0-10"]);
        }

        [Fact]
        public void Defaults_match_the_documented_values()
        {
            var config = new PMLSwitcherConfig();
            Assert.Equal("NewUserGame", config.NewUserDifficulty);
            Assert.Equal(10, config.GameLevelSeq.Length);
            Assert.Equal(new[] { "Adventure" }, config.JourneyGameLevelSeq);
            Assert.Equal(new[] { "1-1", "2-2", "3-4", "5-999" }, config.BoardShakeConfig.Keys);
            // The record round-trips through its own JSON form.
            var json = JsonSerializer.Serialize(config, ConfigJson.Options);
            var back = JsonSerializer.Deserialize<PMLSwitcherConfig>(json, ConfigJson.Options)!;
            // The two records are compared as JSON text, which covers the serialized arrays and
            // maps by content and not by reference.
            Assert.Equal(json, JsonSerializer.Serialize(back, ConfigJson.Options));
        }
    }
}
