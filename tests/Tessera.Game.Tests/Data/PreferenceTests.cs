/*
 * Checks the layers that keep values in Prefs: PlayerPrefsHelper with its tagged keys and limited
 * write rate, the counters of CommonDataManager, and LocalizationHelper, which writes at once.
 * Tests set values through a helper, then look either at Prefs in memory or, through OnDisk, at
 * the text of the file. The host's clock decides whether a write goes out or is held, so the steps
 * between writes are part of what is tested.
 */
using Duskmere.Core.Store;
using Fenlo.Scripts.Managers;
using PMLClient;
using PMLEventSystem.Utils;
using Tessera.Engine;

namespace Tessera.Game.Tests.Data
{
    public sealed class PreferenceTests : IDisposable
    {
        private readonly TestHost _host = new();

        public PreferenceTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Returns -1 when there is no file, 0 when the file lacks the key and 1 when it has it.
        /// The key is searched with its quotes, so "/a" does not match a longer key that merely
        /// starts the same.
        /// </summary>
        private int OnDisk(string key)
        {
            var file = Path.Combine(_host.DataDir, Prefs.FileName);
            // As on disk once the writer thread has written what it was handed.
            AtomicFile.Flush();
            if (!File.Exists(file)) return -1;
            var text = File.ReadAllText(file);
            return text.Contains("\"" + key + "\"", StringComparison.Ordinal) ? 1 : 0;
        }

        [Fact]
        public void Writes_flush_at_most_once_a_second_and_the_rest_reach_disk_on_pause()
        {
            // After 1.5 seconds the first write goes straight out. "b" falls within the same
            // second and is held, then 1.2 seconds later the write of "c" takes "b" along. "d" is
            // held again until the pause.
            _host.StepSeconds(1.5f);
            PlayerPrefsHelper.SetValue("a", 1, "");
            Assert.Equal(1, OnDisk("/a"));

            PlayerPrefsHelper.SetValue("b", 2, "");
            Assert.Equal(0, OnDisk("/b"));
            _host.StepSeconds(1.2f);
            PlayerPrefsHelper.SetValue("c", 3, "");
            Assert.Equal(1, OnDisk("/b"));

            PlayerPrefsHelper.SetValue("d", 4, "");
            Assert.Equal(0, OnDisk("/d"));
            _host.Backend.Paused = true;
            _host.Step();
            Assert.Equal(1, OnDisk("/d"));
        }

        [Fact]
        public void A_forced_flush_writes_at_once()
        {
            PlayerPrefsHelper.SetValue("late", 1, "");
            // No time has passed since the start, so there may be no file at all. Both -1 and 0
            // are accepted as not written.
            Assert.NotEqual(1, OnDisk("/late"));
            PlayerPrefsHelper.SaveToDisk(true);
            Assert.Equal(1, OnDisk("/late"));
        }

        [Fact]
        public void Values_are_encoded_by_type_under_the_tagged_key()
        {
            // The stored key is the tag, a slash and the name: an empty tag gives "/flag", the tag
            // "t" gives "t/big". A bool is kept as the int 1, and a stored 2 reads back as false.
            PlayerPrefsHelper.SetValue("flag", true, "");
            Assert.Equal(1, Prefs.GetInt("/flag"));
            Assert.True(PlayerPrefsHelper.GetValue("flag", false, ""));
            Prefs.SetInt("/flag", 2);
            Assert.False(PlayerPrefsHelper.GetValue("flag", false, ""));

            // This number does not fit in an int, so it is kept as text and parsed again on
            // reading.
            PlayerPrefsHelper.SetValue("big", 1234567890123L, "t");
            Assert.Equal("1234567890123", Prefs.GetString("t/big"));
            Assert.Equal(1234567890123L, PlayerPrefsHelper.GetValue("big", 0L, "t"));
            Assert.Equal("none", PlayerPrefsHelper.GetValue("missing", "none", ""));
            // Saving null creates no key.
            PlayerPrefsHelper.SetValue<object?>("ignored", null, "");
            Assert.False(PlayerPrefsHelper.HasKey("ignored", ""));
        }

        [Fact]
        public void Counters_start_from_their_defaults_and_last_score_moves_down()
        {
            var counters = CommonDataManager.Instance;
            Assert.Equal(1, counters.TotalAllGameStartNums);
            Assert.Equal(1, counters.HistoryGameStartNums);
            Assert.Equal(1, counters.HistoryGameStartNumsNaturalDeath);
            Assert.Equal(0, counters.LastScore);
            Assert.Equal(0, counters.ClassicLevelAdTempTimes);

            // Setting the score first moves the old one down: 80 then 120 leaves 120 as the last
            // and 80 as the one before.
            counters.LastScore = 80;
            counters.LastScore = 120;
            Assert.Equal(120, counters.LastScore);
            Assert.Equal(80, counters.LastLastScore);
            Assert.Equal(120, Prefs.GetInt("/k_last_score"));
        }

        /// <summary>
        /// 5 and 6 straddle the end of the new player period, and higher values clear the flag too.
        /// An event is expected at 15 and 30 but not at 25.
        /// </summary>
        [Theory]
        [InlineData(5, false, null)]
        [InlineData(6, true, null)]
        [InlineData(15, true, "djwy0115")]
        [InlineData(25, true, null)]
        [InlineData(30, true, "djwy0130")]
        public void The_natural_death_count_ends_the_new_player_period_and_reports_milestones(int value, bool cleared, string? eventName)
        {
            Global.remoteConfig = new PMLSwitcherConfig();
            bool wasCleared = false;
            CommonDataManager.ClearCurrentUserIsNewUser = () => wasCleared = true;
            _host.Step();
            CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath = value;
            Assert.Equal(cleared, wasCleared);
            // Comparing the whole list also fails on any extra event, including in the rows that
            // expect none.
            Assert.Equal(eventName == null ? Array.Empty<string>() : new[] { eventName },
                EventLogger.Instance.Sent.Select(e => e.Name));
        }

        [Fact]
        public void The_second_helper_flushes_every_write_and_returns_null_for_a_null_default()
        {
            // No time is stepped before the check, so the value must be on disk without waiting
            // for the one second limit.
            LocalizationHelper.Instance.Save("unity_apps_flyer_conversion_data", "data");
            Assert.Equal(1, OnDisk("unity_apps_flyer_conversion_data"));
            Assert.Equal("data", LocalizationHelper.Instance.Get("unity_apps_flyer_conversion_data", ""));
            // The key holds "data" at this point, yet a null default makes the result null.
            Assert.Null(LocalizationHelper.Instance.Get<string?>("unity_apps_flyer_conversion_data", null));
            Assert.Equal("unity_level_Main", new LocalizationPlayerPrefs().GetCurrenLevelKey("level", false));
        }
    }
}
