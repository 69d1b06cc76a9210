/*
 * Exercises the limits and clean-up rules of the data folder on real files: caps on replays and
 * record files, throttled saves, owner-only modes, stale temporary files, and moved replay paths.
 * Most tests act through the managers and then look at the disk. Writes of the global store pass
 * through a writer thread, so a test calls AtomicFile.Flush before it judges whether a file
 * exists. Time is advanced through the host rather than waited for. The last test stands apart and
 * checks where the development server agrees to listen.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.DevServer;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>What keeps the data folder bounded, private and clean over a long life of play.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public sealed class StorageLimitsTests : IDisposable
    {
        private readonly TestHost _host = new();

        /// <summary>
        /// The field initialiser has already built the host when this body runs, so the singletons
        /// are reset with the test's own data folder in place.
        /// </summary>
        public StorageLimitsTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// 0x1FF is octal 777: it keeps the nine read, write and execute bits and drops setuid,
        /// setgid and sticky, so modes can be compared for equality.
        /// </summary>
        private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0x1FF;

        [Fact]
        public void Only_the_newest_replays_and_pending_uploads_are_kept()
        {
            Settings.Set(DataManager.KeptReplaysSetting, "3");
            var gm = GameManager.Instance;
            gm.userData = new UserData();
            for (int game = 1; game <= 5; game++)
            {
                // Each game gets its own minute, so newest is well defined among the five saves.
                _host.WallClock.Advance(TimeSpan.FromMinutes(1));
                gm.SaveOperationData(0);
            }
            var files = Directory.GetFiles(GameManager.ReplayFolder).Select(f => Path.GetFileName(f)!).Order().ToList();
            Assert.Equal(3, files.Count);
            var pending = DataManager.Instance.UploadingReplayData;
            Assert.Equal(3, pending.Count);
            Assert.All(pending, e => Assert.Contains("#LevelDatas/", e, StringComparison.Ordinal));
            // Splitting an entry such as 1_1#1#failed#1#LevelDatas/1_1 at '#' puts the path at
            // index 4, and cutting the folder prefix leaves 1_1. Both sides are sorted because
            // directory listings have no promised order. Equality shows that the list and the
            // folder drop the same games.
            Assert.Equal(files, pending.Select(e => e.Split('#')[4]["LevelDatas/".Length..]).Order().ToList());
        }

        [Fact]
        public void A_record_file_that_reaches_its_size_becomes_the_one_old_copy()
        {
            Settings.Set(JsonLinesFile.MaxBytesSetting, "4096");
            var record = new JsonLinesFile("limits.jsonl");
            // Even a line of only {"n":123} and a line break takes 10 bytes, so 500 lines come to
            // about 4,890 bytes and must cross the 4,096 limit.
            for (int i = 0; i < 500; i++) record.Append(w => w.WriteNumber("n", i));
            Assert.InRange(new FileInfo(record.FullPath).Length, 1, 4096);
            // The lower bound shows that the file was nearly full when it was moved aside, not
            // rotated early.
            Assert.InRange(new FileInfo(record.OldCopyPath).Length, 3000, 4096);
            Assert.Single(Directory.GetFiles(_host.DataDir, "limits.jsonl*"), f => f != record.FullPath);
            Assert.Equal(499, record.ReadAll()[^1].GetProperty("n").GetInt32());
        }

        [Fact]
        public void The_global_store_is_written_only_when_changed_and_at_most_once_a_second()
        {
            var data = DataManager.Instance;
            _host.Step();
            var store = data.m_GlobalRef;
            // More than a second passes so that the start-up save is written and the once-a-second
            // window has closed before the test begins to measure.
            _host.StepSeconds(1.1f);
            // Writes go to the writer thread: what was handed to it is on disk first.
            AtomicFile.Flush();
            Assert.True(File.Exists(store.FilePath));

            // Deleting the file turns it into a detector: it can exist again only if the store is
            // written.
            File.Delete(store.FilePath);
            // Setting the value already held must not mark the store as changed, so the explicit
            // Save has nothing to write.
            store.SetInt(GameConfig.KEY.MONEY, store.GetInt(GameConfig.KEY.MONEY, 0));
            store.Save();
            AtomicFile.Flush();
            Assert.False(File.Exists(store.FilePath), "an unchanged store was written");

            _host.StepSeconds(1.1f);
            data.Money = 10;
            AtomicFile.Flush();
            Assert.True(File.Exists(store.FilePath), "the first change after a quiet second is written at once");
            File.Delete(store.FilePath);
            // Both changes fall within a second of the write for 10, so they are held back and
            // share one later write.
            data.Money = 11;
            data.Money = 12;
            AtomicFile.Flush();
            Assert.False(File.Exists(store.FilePath), "a second write inside the second");
            Assert.True(store.HasHeldSave);
            _host.StepSeconds(1.05f);
            // A new store on the same path reads from disk, not from the first store's memory. It
            // finds 12, the latest of the held values.
            Assert.Equal(12, new GlobalPreferences(store.FilePath).GetInt(GameConfig.KEY.MONEY, 0));
        }

        [Fact]
        public void A_global_store_write_that_fails_is_logged_and_made_again_by_the_next_save()
        {
            var path = Path.Combine(_host.DataDir, "blocked_prefs.json");
            var store = new GlobalPreferences(path);
            // A folder where the file should be: the write fails on the writer thread.
            Directory.CreateDirectory(path);
            using var log = Log.Capture();
            store.SetInt("k", 7);
            store.Flush();
            // The write fails on another thread, so the log can be checked only after the writer
            // has worked through its queue.
            AtomicFile.Flush();
            Assert.Contains(log.Errors, e => e.Contains("player data", StringComparison.Ordinal));
            Assert.True(Directory.Exists(path));

            Directory.Delete(path);
            // No value is set again here. The 7 reaches the disk only if the failed write left the
            // store marked as unsaved.
            store.Flush();
            AtomicFile.Flush();
            Assert.Equal(7, new GlobalPreferences(path).GetInt("k", 0));
        }

        [Fact]
        public void The_data_folder_and_its_files_are_private_to_their_owner()
        {
            // A folder that does not exist yet is used, so its mode comes from the code under test
            // and not from the host's set-up.
            var dir = Path.Combine(Path.GetTempPath(), "tessera-private-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                Application.DataPath = dir;
                Prefs.FilePath = Path.Combine(dir, Prefs.FileName);
                Prefs.SetInt("k", 1);
                Prefs.SaveAndFlush();
                _ = DeviceFacts.DeviceId;
                new JsonLinesFile("private.jsonl").Append(w => w.WriteString("k", "v"));
                GameManager.PackDataToFile(new List<Operation>(), Path.Combine(dir, GameManager.ReplayFolderName, "1_1"));

                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(dir));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(Path.Combine(dir, GameManager.ReplayFolderName)));
                // The calls above write through different paths: preferences, device id, record
                // file and packed replay. Walking the tree covers them together, and the message
                // names the file that breaks the rule.
                foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
                    Assert.True(Mode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), file + " is " + Mode(file));

                // A folder made readable by an older version is closed at the next start.
                File.SetUnixFileMode(dir, (UnixFileMode)0x1ED);
                // 0x1ED is octal 755, which lets group and others read and enter. Assigning the
                // same path again must still bring the mode back to 700, so the setter may not
                // skip its work for an unchanged path.
                Application.DataPath = dir;
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(dir));
            }
            finally
            {
                // The data path is static, so it goes back to the host's folder before the
                // temporary one is deleted, even when an assertion fails.
                Application.DataPath = _host.DataDir;
                Directory.Delete(dir, true);
            }
        }

        [Fact]
        public void Temporary_files_left_by_a_killed_write_are_removed_at_start()
        {
            var replays = Path.Combine(_host.DataDir, GameManager.ReplayFolderName);
            Directory.CreateDirectory(replays);
            // An id with no entry under /proc stands for a process that has ended. The search is
            // needed because a fixed number could belong to a live one.
            var dead = Enumerable.Range(3_000_000, 1000).First(pid => !Directory.Exists("/proc/" + pid));
            // These names carry the target file, the writer's process id and a random part. The id
            // decides: a dead process's file goes, while one with this test's own id stays.
            var killed = Path.Combine(_host.DataDir, $".prefs.json.{dead}.0a1b2c3d.tmp");
            var killedReplay = Path.Combine(replays, $".7_1.{dead}.0a1b2c3d.tmp");
            var running = Path.Combine(_host.DataDir, $".prefs.json.{Environment.ProcessId}.0a1b2c3d.tmp");
            // Names with 32 letters carry no process id, so age decides instead: the one set back
            // an hour is removed and the one just written stays.
            var oldHelper = Path.Combine(_host.DataDir, "history.json." + new string('a', 32) + ".tmp");
            var freshHelper = Path.Combine(_host.DataDir, "notes.json." + new string('b', 32) + ".tmp");
            var foreign = Path.Combine(_host.DataDir, "notes.tmp");
            foreach (var f in new[] { killed, killedReplay, running, oldHelper, freshHelper, foreign }) File.WriteAllText(f, "x");
            File.SetLastWriteTimeUtc(oldHelper, DateTime.UtcNow - TimeSpan.FromHours(1));

            // Assigning the data path runs the clean-up, including the replay subfolder, even
            // though the path is the same as before.
            Application.DataPath = _host.DataDir;

            Assert.False(File.Exists(killed));
            Assert.False(File.Exists(killedReplay));
            Assert.False(File.Exists(oldHelper));
            Assert.True(File.Exists(running), "a write of a running program is not stale");
            Assert.True(File.Exists(freshHelper));
            Assert.True(File.Exists(foreign), "a file of another program is not ours to remove");
        }

        [Fact]
        public void Pending_replays_written_with_full_paths_follow_a_moved_data_folder()
        {
            var replays = Path.Combine(_host.DataDir, GameManager.ReplayFolderName);
            Directory.CreateDirectory(replays);
            File.WriteAllText(Path.Combine(replays, "3_1"), "x");
            // Three cases: an old data folder whose replay 3_1 now lies in the current one, a full
            // path already inside the current folder, and a path with no replay folder in it. The
            // first two become relative and the third is left as it is.
            DataManager.Instance.UploadingReplayData =
            [
                "3_1#3#failed#1#/home/old/.local/share/tessera/LevelDatas/3_1",
                "4_1#4#failed#1#" + Path.Combine(replays, "4_1"),
                "5_1#5#failed#1#/home/old/elsewhere/5_1",
            ];
            var entries = ConfigManager.RelativeReplayEntries();
            Assert.Equal(["3_1#3#failed#1#LevelDatas/3_1", "4_1#4#failed#1#LevelDatas/4_1", "5_1#5#failed#1#/home/old/elsewhere/5_1"], entries);
            // The rewritten entries are also stored, so later readers see the relative names.
            Assert.Equal(entries, DataManager.Instance.UploadingReplayData);
            Assert.True(ConfigManager.IsReplayFile("LevelDatas/3_1"));
            Assert.False(ConfigManager.IsReplayFile("/home/old/elsewhere/5_1"));
        }

        [Fact]
        public async Task The_development_server_refuses_to_run_on_an_address_that_is_not_loopback()
        {
            var options = new DevServerOptions { BodyKey = "0123456789abcdef", RequestIdPrefix = "p" };
            // The --urls value alone looks harmless, but Kestrel endpoints from configuration take
            // precedence over it. The check must therefore look at the endpoints as well. Port 0
            // lets the system pick a free port.
            var app = DevServerApp.Create(["--urls", "http://127.0.0.1:0", "--Kestrel:Endpoints:Open:Url", "http://0.0.0.0:0"], options, new ServiceState());
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => DevServerApp.StartLoopbackAsync(app));
            Assert.Contains("0.0.0.0", e.Message, StringComparison.Ordinal);
            await app.DisposeAsync();

            // The same options with only a loopback address must start, which shows that the
            // refusal above is about the address.
            var loopback = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], options, new ServiceState());
            await DevServerApp.StartLoopbackAsync(loopback);
            await loopback.StopAsync();
            await loopback.DisposeAsync();
        }
    }
}
