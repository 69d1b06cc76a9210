/*
 * Drives DataManager against a preference store in the test host's data folder and checks both
 * what it answers and what reaches the file. The constructor resets the game state, then a test
 * seeds the store, the version or the remote config, and only after that calls Start, which
 * touches the manager and steps the host once. Time moves only as the host's clocks are stepped or
 * advanced. Opening a second GlobalPreferences on the same path shows what the file holds, apart
 * from values the manager still keeps in memory.
 */
using System.Globalization;
using PMLClient;
using Tessera.Engine;

namespace Tessera.Game.Tests.Data
{
    public sealed class PlayerDataTests : IDisposable
    {
        // Local time equals UTC in the test host's wall clock.
        private static readonly DateTime InstallAt = new(2026, 3, 7, 15, 30, 0, DateTimeKind.Utc);
        /// <summary>
        /// Field initializers run before the constructor body, so the host and its fixed clock
        /// exist when the game state is reset.
        /// </summary>
        private readonly TestHost _host = new(utcNow: InstallAt);
        /// <summary>
        /// Application.Version is static and some tests overwrite it, so the value found here is
        /// put back in Dispose.
        /// </summary>
        private readonly string _appVersion = Application.Version;

        public PlayerDataTests() => Singletons.ResetGameState();

        public void Dispose()
        {
            Application.Version = _appVersion;
            _host.Dispose();
        }

        private string StoreFile => Path.Combine(_host.DataDir, GlobalPreferences.DefaultFileName);

        /// <summary>
        /// Whatever the start should see, such as a seeded file, a version or a remote config, must
        /// be in place before this call.
        /// </summary>
        private DataManager Start()
        {
            var data = DataManager.Instance;
            _host.Step();
            return data;
        }

        [Fact]
        public void A_first_start_records_the_install_and_follows_the_adventure_switch()
        {
            Application.Version = "1.4.0";
            Global.remoteConfig = new PMLSwitcherConfig { AdventureOnlyForNewUsers = true };
            var data = Start();
            // The start's saves share one write a second: the held ones land within that second.
            _host.StepSeconds(1.1f);
            var stored = new GlobalPreferences(StoreFile);

            Assert.True(data.m_IsNewUser);
            Assert.Equal("2026-03-07", stored.GetString("FirstInstallDate", ""));
            Assert.Equal("2026-03-07-15-30", stored.GetString("FirstInstallTime", ""));
            Assert.Equal("2026-03-07", stored.GetString("LastPlayDate", ""));
            Assert.Equal("1.4.0", stored.GetString("FirstInstallVersion", ""));
            Assert.Equal("1.4.0", stored.GetString("LastPlayVersion", ""));
            Assert.Equal(1f, data.GetProgress());

            // With the switch on, the login broadcast enables adventure for this new user. With it
            // off, the false set by hand is still false after a second broadcast.
            Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);
            Assert.True(data.GetAdventureEnable());
            Global.remoteConfig.AdventureOnlyForNewUsers = false;
            data.SetAdventureEnable(false);
            Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);
            Assert.False(data.GetAdventureEnable());
        }

        [Fact]
        public void A_start_after_an_update_records_the_running_version()
        {
            // The seed has install data but no FirstInstallVersion. The start therefore counts as
            // a returning user, and the first version reads as the running 1.2, while the stored
            // last version 0.9 is replaced by 1.2.
            var seed = new GlobalPreferences(StoreFile);
            seed.SetString("FirstInstallDate", "2025-01-01");
            seed.SetString("FirstInstallTime", "2025-01-01-09-00");
            seed.SetString("LastPlayVersion", "0.9");
            seed.Save();
            Application.Version = "1.2";

            var data = Start();
            Assert.False(data.m_IsNewUser);
            Assert.Equal("1.2", data.GetFirstVersion());
            Assert.Equal("1.2", data.GetLastPlayVersion());
        }

        [Theory]
        [InlineData(0.5, true)]
        [InlineData(12.5, true)]
        [InlineData(23.9, true)]
        [InlineData(24.1, false)]
        [InlineData(72, false)]
        public void The_install_day_is_the_first_24_hours(double hoursLater, bool firstDay)
        {
            // The window is counted in elapsed hours, not calendar days: 12.5 hours after 15:30 is
            // 04:00 on the next date and still counts. The cases 23.9 and 24.1 straddle the limit.
            var data = Start();
            _host.WallClock.Advance(TimeSpan.FromHours(hoursLater));
            Assert.Equal(firstDay, data.IsFirstInstallDay());
        }

        [Fact]
        public void Ads_milestones_are_reported_only_on_the_install_day()
        {
            var data = Start();
            // Of the three writes only 15 leaves an event. 16 follows on the same day without one,
            // and 20 comes 30 hours later, past the install day.
            data.AdsPlayCount = 15;
            data.AdsPlayCount = 16;
            _host.WallClock.Advance(TimeSpan.FromHours(30));
            data.AdsPlayCount = 20;
            Assert.Equal(new[] { "gcsc0115" }, EventLogger.Instance.Sent.Select(e => e.Name));
        }

        [Fact]
        public void Money_starts_from_the_remote_amount_and_never_goes_below_zero()
        {
            Global.remoteConfig = new PMLSwitcherConfig { Money = -5 };
            var data = Start();
            Assert.Equal(0, data.Money);
            // The starting amount was settled at 0 from the remote -5, so a later remote change to
            // 40 must not alter the balance.
            Global.remoteConfig.Money = 40;
            Assert.Equal(0, data.Money);
            data.Money = -30;
            _host.StepSeconds(1.1f);
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, new GlobalPreferences(StoreFile).GetInt("Money", -1));
            data.Money = 12;
            Assert.Equal(12, data.Money);
        }

        [Fact]
        public void The_history_keeps_days_newest_first_and_marks_the_days_best()
        {
            var data = Start();
            // Entries are put in front, so the later 500 comes first, while the best mark stays
            // with 800 at index 1.
            data.SaveHistory(5, 800, true, 2, 3, 60f, 0);
            data.SaveHistory(5, 500, false, 1, 1, 30f, 1);
            var day = data.GetHistory()[0];
            Assert.Equal("3/7/2026", day.Date);
            Assert.Equal(new[] { 500, 800 }, day.Contents.Select(i => i.Score));
            Assert.Equal(new[] { false, true }, day.Contents.Select(i => i.IsTodayBest));
            Assert.True(day.Contents[1].HasBreakTheHighestScore);

            // 900 beats 800 and takes over the day's mark, so one entry holds it at a time. The
            // third argument is true here as it was for 800, yet with 2 as the first argument the
            // entry does not carry the record flag.
            data.SaveHistory(2, 900, true, 0, 0, 10f, 0);
            Assert.Equal(new[] { true, false, false }, data.GetHistory()[0].Contents.Select(i => i.IsTodayBest));
            Assert.False(data.GetHistory()[0].Contents[0].HasBreakTheHighestScore);

            // A new date opens a new day entry at the front instead of adding to the old one.
            _host.WallClock.Advance(TimeSpan.FromDays(1));
            data.SaveHistory(5, 100, false, 0, 0, 5f, 0);
            Assert.Equal(new[] { "3/8/2026", "3/7/2026" }, data.GetHistory().Select(d => d.Date));

            // Read back from the store by a fresh manager.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            // Three entries on the first day and one on the second make 4.
            Assert.Equal(4, DataManager.Instance.GetHistory().Sum(d => d.Contents.Count));
        }

        [Fact]
        public void A_corrupt_store_is_set_aside_and_a_fresh_one_starts()
        {
            // The damaged text must be on disk before Start, and the log capture must be open by
            // then to see the message.
            File.WriteAllText(StoreFile, "{ not json");
            using var log = Log.Capture();
            var data = Start();
            Assert.True(data.m_IsNewUser);
            Assert.Contains(Directory.GetFiles(_host.DataDir), f => f.Contains(".corrupt-", StringComparison.Ordinal));
            Assert.True(log.Contains("is damaged"));
        }

        [Fact]
        public void Values_written_without_a_save_reach_the_file_on_pause()
        {
            var data = Start();
            data.SetAdventureLevelLayoutIndex(4);
            // The default 0 covers both a missing file and a missing key, so this shows only that
            // the 1 has not been written yet.
            Assert.Equal(0, new GlobalPreferences(StoreFile).GetInt("AdventureLevelLayoutIndex_4", 0));
            // The pause is noticed during the next step, which is when the held value is written.
            _host.Backend.Paused = true;
            _host.Step();
            Assert.Equal(1, new GlobalPreferences(StoreFile).GetInt("AdventureLevelLayoutIndex_4", 0));
        }

        [Fact]
        public void The_default_skin_always_counts_as_unlocked()
        {
            var data = Start();
            Assert.Equal("15", data.CurSkin);
            Assert.True(data.HasUnlockSkin("15"));
            Assert.False(data.HasUnlockSkin("7"));
            data.UnlockSkin("7");
            Assert.True(data.HasUnlockSkin("7"));
            // Each call returns the running total for the skin: 1.5 first, then 1.5 + 0.5 = 2.0.
            Assert.Equal(1.5f, data.AddAdUnlockSkinProgress("7", 1.5f));
            Assert.Equal(2.0f, data.AddAdUnlockSkinProgress("7", 0.5f));
        }

        [Fact]
        public void The_replay_queue_reads_an_unreadable_text_as_empty()
        {
            var data = Start();
            data.UploadingReplayData = new List<string> { "a#1#win#30#f.bin" };
            Assert.Equal(new[] { "a#1#win#30#f.bin" }, data.UploadingReplayData);
            // Writing through the underlying store bypasses the property's setter, so the getter
            // has to parse the broken text and must return an empty list instead of throwing.
            data.m_GlobalRef.SetString("Key_UploadingReplayData", "[broken");
            Assert.Empty(data.UploadingReplayData);
        }

        /// <summary>
        /// A parent path, a subfolder and an empty name are all refused with an exception. The
        /// method is static, so no manager is started.
        /// </summary>
        [Theory]
        [InlineData("../escape")]
        [InlineData("sub/name")]
        [InlineData("")]
        public void Cache_files_stay_in_the_data_folder(string name) =>
            Assert.Throws<ArgumentException>(() => DataManager.SaveResourceJsonData("x", name));
    }
}
