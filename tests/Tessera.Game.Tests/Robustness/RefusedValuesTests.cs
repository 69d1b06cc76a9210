/*
 * Checks that one bad value in a remote answer, stored history, pending replay list or settings
 * file costs only itself. Each test puts the bad text in place before the code under test reads
 * it, then checks that the good neighbours survive and that an error is logged. The managers are
 * static singletons, so tests with a bare TestHost reset them before touching any instance. The
 * login test drives the whole launch, pumping the host until an outcome arrives.
 */
using PMLClient;
using Tessera.Engine;
using Tessera.Game.Tests.Sdk;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>Values a reader refuses one by one, so the rest of what it read still applies.</summary>
    public sealed class RefusedValuesTests
    {
        [Fact]
        public void A_remote_switch_outside_the_float_range_is_refused_and_the_login_still_succeeds()
        {
            // 1e39 is valid JSON but lies beyond the largest float, about 3.4e38. The values on
            // either side of it show that reading goes on past the refusal.
            using var f = new ServiceFixture(remoteConfig: """{ "switchers_config_zentara": { "Money": 321, "BombRate": 1e39, "RevolveRate": 2.5 } }""");
            _ = ConfigManager.Instance;
            var answers = new List<string>();
            PMLAppLaunchControl.Instance.LoginSuccess += () => answers.Add("success");
            PMLAppLaunchControl.Instance.LoginFailed += e => answers.Add("failed " + e);
            f.Host.Step();
            PMLAppLaunchControl.Instance.StartLaunch(null);

            Assert.True(f.Pump(() => answers.Count == 1));
            Assert.Equal(["success"], answers);
            Assert.Equal(321, Global.RemoteConfig.Money);
            Assert.Equal(2.5f, Global.RemoteConfig.RevolveRate);
            // A freshly built config supplies the expected value, so the test holds even if the
            // default rate changes.
            Assert.Equal(new PMLSwitcherConfig().BombRate, Global.RemoteConfig.BombRate);
            Assert.Contains(f.Log.Errors, e => e.Contains("BombRate is out of range", StringComparison.Ordinal));
            Assert.Contains("\"Money\":321", Prefs.GetString(Global.UNITY_KEY_REMOTE_CONFIG, ""));
        }

        /// <summary>
        /// The second case has three entries in one day: the first falls to its 1e39 GameTime, the
        /// last to null, and Score 6 remains, so kept is 1. The third covers a null day and a day
        /// whose Contents is null.
        /// </summary>
        [Theory]
        [InlineData("[null]", 0)]
        [InlineData("""[{"Date":"3/6/2026","Contents":[{"Score":5,"GameTime":1e39},{"Score":6,"GameTime":3},null]}]""", 1)]
        [InlineData("""[null,{"Date":"3/6/2026","Contents":null}]""", 0)]
        public void Bad_history_entries_are_dropped_and_the_game_end_still_saves_history_and_record(string stored, int kept)
        {
            using var host = new TestHost(utcNow: new DateTime(2026, 3, 7, 12, 0, 0, DateTimeKind.Utc));
            Singletons.ResetGameState();
            var data = DataManager.Instance;
            data.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, stored);
            using var log = Log.Capture();

            Assert.Equal(kept, data.GetHistory().Sum(d => d.Contents.Count));
            data.SaveHistory(5, 700, false, 1, 1, 20f, 0);
            Fenlo.Scripts.Managers.GameManager.Instance.InitUserData();
            Fenlo.Scripts.Managers.GameManager.Instance.SaveGameData();

            Assert.Contains(log.Errors, e => e.Contains("Key_History", StringComparison.Ordinal));
            Assert.True(Prefs.HasKey("/" + Fenlo.Scripts.Managers.GameManager.UserDataSaveKey));
            data.ReloadHistory();
            // After the reload the count includes the game just saved, so the second case gives 1
            // + 1 = 2. A bad entry written back and read again would not raise it.
            Assert.Equal(kept + 1, data.GetHistory().Sum(d => d.Contents.Count));
        }

        [Fact]
        public void A_null_pending_replay_entry_is_dropped_and_the_entries_after_it_are_kept()
        {
            using var host = new TestHost();
            Singletons.ResetGameState();
            var data = DataManager.Instance;
            data.m_GlobalRef.SetString(GameConfig.KEY.KEY_UPLOADING_REPLAY_DATA, """[null,"1_1#1#failed#1#LevelDatas/1_1",7,"2_1#2#failed#1#LevelDatas/2_1"]""");
            using var log = Log.Capture();
            // Both the null and the number 7 count as non-texts, which gives the 2 in the logged
            // message, and the order of the remaining entries is kept.
            Assert.Equal(["1_1#1#failed#1#LevelDatas/1_1", "2_1#2#failed#1#LevelDatas/2_1"], data.UploadingReplayData);
            Assert.Contains(log.Errors, e => e.Contains("2 entries are not texts", StringComparison.Ordinal));
        }

        [Fact]
        public void A_corrupt_setting_file_is_set_aside_and_the_built_in_settings_serve()
        {
            using var host = new TestHost();
            // The escape is half of a surrogate pair: well-formed as JSON syntax, but not
            // convertible to a string. Reset follows the write so that the next read meets this
            // file.
            File.WriteAllText(Path.Combine(host.DataDir, "settings.json"), """{"BaseUrl":"\ud800"}""");
            Settings.Reset();
            using var log = Log.Capture();
            Assert.Equal("", Settings.GetString("BaseUrl", "unset"));
            Assert.Single(Directory.GetFiles(host.DataDir, "settings.json.corrupt-*"));
            Assert.Single(log.Errors);
        }
    }
}
