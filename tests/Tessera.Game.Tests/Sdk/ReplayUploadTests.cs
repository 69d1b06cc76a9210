/*
 * Follows a replay from the end of a game to the storage. UploadGameReplayData puts an entry on
 * the pending list, registers the replay under /game-api/v2/replay/, sends the file with a PUT and
 * removes the entry once that succeeds. Entries left over are sent again at the next start, which
 * Start brings about by touching ConfigManager.Instance and stepping one frame. An entry is text
 * of five fields joined by '#': level id, level number, result, duration and file path.
 */
using PMLClient;
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>Replay registration and upload, retries, the pending list across restarts and its limits.</summary>
    public sealed class ReplayUploadTests : IDisposable
    {
        private readonly ServiceFixture _f;

        /// <summary>
        /// xUnit creates the class through this public constructor; 200 is the status the storage
        /// gives to an accepted upload.
        /// </summary>
        public ReplayUploadTests() : this(200)
        {
        }

        private ReplayUploadTests(int storageStatus)
        {
            _f = new ServiceFixture(storageStatus);
        }

        public void Dispose() => _f.Dispose();

        private ConfigManager Start(string? userId = "dev-user")
        {
            // The user is loaded before ConfigManager starts, because the start may send pending
            // entries at once. Null leaves the cache unloaded, as before a first login.
            if (userId != null) PMLUserInfoCache.Instance.ReloadUser(new PMLUser { user_id = userId }, 1);
            var config = ConfigManager.Instance;
            _f.Host.Step();
            return config;
        }

        /// <summary>Writes a replay file and answers its name as stored: relative to the data folder.</summary>
        private string WriteReplay(string name, string content = "replay bytes")
        {
            var path = Path.Combine(Application.DataPath, ConfigManager.ReplayFolder, name);
            // The name may hold a folder, as in "odd#folder/8_1", so the folder is taken from the
            // full path and not assumed to be the replay folder.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, content);
            return ConfigManager.ReplayFolder + "/" + name;
        }

        private static List<string> Pending => DataManager.Instance.UploadingReplayData;

        private IEnumerable<SeenRequest> Registrations => _f.Requests("/game-api/v2/replay/");

        /// <summary>
        /// Picks uploads by method, which keeps them apart from the registrations in the same
        /// request list.
        /// </summary>
        private IEnumerable<SeenRequest> Puts => _f.Server.Seen.Where(r => r.Method == "PUT");

        private static int FailureEvents => EventLogger.Instance.Sent.Count(e => e.Name == "UploadReplayDataFailed");

        [Fact]
        public void A_finished_game_is_listed_before_it_leaves_registered_uploaded_and_then_unlisted()
        {
            var config = Start();
            var file = WriteReplay("12_1780315200000");
            var other = "7_1#7#failed#30#" + WriteReplay("7_1");
            // Set after Start, so this run does not send it; it must still be there, in first
            // place, when the new entry has come and gone.
            DataManager.Instance.UploadingReplayData = [other];

            config.UploadGameReplayData("12_1780315200000", 12, "success", 95, file, record: true);
            // Checked before another frame is stepped: the entry is on the list when the call
            // returns, so a game closed during the upload can send it at the next start.
            Assert.Equal([other, "12_1780315200000#12#success#95#" + file], Pending);
            Assert.True(_f.Pump(() => Pending.Count == 1));

            Assert.Equal([other], Pending);
            var replay = _f.Server.Replays.Single();
            Assert.Equal("dev-user", replay.UserId);
            // The expected timestamp equals the part of the level id after the underscore:
            // 12_1780315200000 gives 1780315200000.
            Assert.Equal("""{"level_id":"12_1780315200000","level_no":12,"game_result":"success","game_duration":95,"timestamp":1780315200000}""",
                replay.Level.ToJsonString());
            Assert.Equal("replay bytes", System.Text.Encoding.UTF8.GetString(_f.Server.Get(replay.StorageKey)!));
            Assert.All(_f.Server.Seen, r => Assert.Null(r.Rejection));
        }

        [Fact]
        public void Before_the_first_login_the_registration_path_ends_with_the_bare_prefix()
        {
            var config = Start(userId: null);
            config.UploadGameReplayData("1_1", 1, "failed", 3, WriteReplay("1_1"), record: true);

            Assert.True(_f.Pump(() => Pending.Count == 0));
            Assert.Equal("/game-api/v2/replay/", Registrations.Single().Path);
        }

        [Fact]
        public void A_registration_is_sent_again_up_to_three_times_while_the_status_fails()
        {
            var config = Start();
            _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Status, Status: 502, Body: "bad gateway"), times: 3);

            config.UploadGameReplayData("2_1", 2, "failed", 3, WriteReplay("2_1"), record: true);

            Assert.True(_f.Pump(() => Pending.Count == 0));
            // Three faulted attempts and the fourth that gets through: one first try plus three
            // retries.
            Assert.Equal(4, Registrations.Count());
        }

        [Fact]
        public void A_refusing_code_ends_the_chain_without_retry_or_event_and_the_entry_stays()
        {
            var config = Start();
            // This is an answer with a refusing code in its body, not a failing HTTP status, and
            // so it is not retried.
            _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Code, Code: 500, Message: "no"));

            config.UploadGameReplayData("3_1", 3, "failed", 3, WriteReplay("3_1"), record: true);
            // Gives a wrong retry or a late event time to show up before the counts are taken.
            _f.Settle(0.5);

            Assert.Single(Registrations);
            Assert.Single(Pending);
            Assert.Equal(0, FailureEvents);
        }

        [Fact]
        public void Four_failed_uploads_log_one_event_and_the_next_start_sends_the_entry_again()
        {
            var config = Start();
            // Only the storage path fails; the registration succeeds first. Four faults cover the
            // first PUT and its three retries.
            _f.Server.InjectFault("/storage/replay/", new Fault(FaultKind.Status, Status: 500, Body: "oops"), times: 4);

            config.UploadGameReplayData("4_1", 4, "success", 9, WriteReplay("4_1"), record: true);
            Assert.True(_f.Pump(() => FailureEvents == 1));
            // Waits on after the event, so that a fifth PUT or a second event would be noticed.
            _f.Settle(0.3);

            Assert.Equal(4, Puts.Count());
            Assert.Equal(1, FailureEvents);
            var sent = EventLogger.Instance.Sent.Single(e => e.Name == "UploadReplayDataFailed");
            Assert.Equal("4_1", sent.Parameters!["levelId"]);
            // The error text is built from the status; the body "oops" does not appear in it.
            Assert.Equal("HTTP 500", sent.Parameters["error"]);
            Assert.Single(Pending);

            _f.Restart();
            Start();
            Assert.True(_f.Pump(() => Pending.Count == 0));
            // One registration for each run: the retried PUTs of the first run did not register
            // the replay again.
            Assert.Equal(2, Registrations.Count());
        }

        [Fact]
        public void An_upload_that_gets_no_answer_ends_quietly_and_the_entry_stays()
        {
            var config = Start();
            // Closes the connection without an answer. Four faults are ready, but one PUT is
            // expected, since a missing answer is not retried here as a failing status is.
            _f.Server.InjectFault("/storage/replay/", new Fault(FaultKind.Close), times: 4);

            config.UploadGameReplayData("5_1", 5, "failed", 9, WriteReplay("5_1"), record: true);
            Assert.True(_f.Pump(() => Puts.Any()));
            _f.Settle(0.5);

            Assert.Single(Puts);
            Assert.Equal(0, FailureEvents);
            Assert.Single(Pending);
        }

        [Fact]
        public void Any_2xx_upload_answer_counts_as_done()
        {
            // The storage status is fixed when a fixture is built, so this test needs its own.
            // Building it points the settings at the new server, and from here on created is used
            // in place of _f.
            using var created = new ServiceFixture(storageUploadStatus: 201);
            PMLUserInfoCache.Instance.ReloadUser(new PMLUser { user_id = "u" }, 1);
            var config = ConfigManager.Instance;
            created.Host.Step();
            var path = Path.Combine(Application.DataPath, ConfigManager.ReplayFolder, "5_1");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");

            // Passes an absolute path where the other tests pass one relative to the data folder;
            // both forms are accepted.
            config.UploadGameReplayData("5_1", 5, "failed", 1, path, record: true);

            Assert.True(created.Pump(() => DataManager.Instance.UploadingReplayData.Count == 0));
            Assert.Single(created.Server.Seen, r => r.Method == "PUT");
        }

        [Fact]
        public void An_entry_whose_file_is_gone_or_outside_the_replay_folder_is_dropped_unsent()
        {
            var outside = Path.Combine(Application.DataPath, "prefs.json");
            File.WriteAllText(outside, "{}");
            // Starts with the replay folder but leaves it through "..", ending at the same
            // prefs.json as outside. A plain comparison of the path's beginning would let it pass.
            var escaping = Path.Combine(Application.DataPath, ConfigManager.ReplayFolder, "..", "prefs.json");
            var gone = Path.Combine(Application.DataPath, ConfigManager.ReplayFolder, "6_1");
            // Must be set before Start, which goes through the list. The four entries stand for a
            // missing file, a file outside the folder, a path that climbs out of it, and a
            // relative path elsewhere.
            DataManager.Instance.UploadingReplayData = [$"6_1#6#failed#1#{gone}", $"6_2#6#failed#1#{outside}", $"6_3#6#failed#1#{escaping}", "6_4#6#failed#1#relative/6_4"];

            Start();
            _f.Settle(0.3);

            Assert.Empty(Pending);
            Assert.Empty(_f.Server.Seen);
        }

        [Fact]
        public void A_replay_path_holding_a_hash_sign_survives_a_restart_and_uploads()
        {
            var config = Start();
            // The folder name holds the separator itself. Splitting the entry at each '#' would
            // give six parts, so the path has to be all that follows the fourth '#'.
            var file = WriteReplay("odd#folder/8_1");
            // Uses up the first try and all three retries of the registration, so the entry is
            // still pending at the restart. The fifth registration, in the next run, gets through.
            _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Close), times: 4);

            config.UploadGameReplayData("8_1", 8, "success", 2, file, record: true);
            Assert.True(_f.Pump(() => Registrations.Count() == 4));
            _f.Settle(0.2);
            Assert.Equal(["8_1#8#success#2#" + file], Pending);

            _f.Restart();
            Start();
            Assert.True(_f.Pump(() => Pending.Count == 0));
            Assert.Equal(5, Registrations.Count());
        }

        [Fact]
        public void An_entry_the_service_keeps_refusing_is_dropped_after_a_bounded_number_of_starts()
        {
            Start();
            var file = WriteReplay("9_1");
            var entry = "9_1#9#failed#1#" + file;
            DataManager.Instance.UploadingReplayData = [entry];
            // Far more faults than starts, so the server never accepts the entry during this test.
            _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Code, Code: 500, Message: "never"), times: 100);

            // Each start waits for its refusal to be counted: a cold first request can take longer than any fixed pause.
            for (int start = 1; start <= ConfigManager.MaxReplayUploadRefusals; start++)
            {
                _f.Restart();
                Start();
                // The count is looked up by the entry's text and goes up by one per start, so it
                // has to survive the restarts.
                Assert.True(_f.Pump(() => ConfigManager.Refusals(entry) == start), $"start {start}: the refusal was not counted");
            }
            // One start beyond the limit: it drops the entry without sending it, so the number of
            // registrations stays at MaxReplayUploadRefusals.
            _f.Restart();
            Start();
            _f.Settle(0.1);

            Assert.Empty(Pending);
            Assert.Equal(ConfigManager.MaxReplayUploadRefusals, Registrations.Count());
            // Giving up removes the entry only; the replay file stays on the disk.
            Assert.True(File.Exists(Path.Combine(Application.DataPath, file)));
        }

        [Fact]
        public void Starts_without_a_reachable_service_do_not_use_up_an_entry()
        {
            Start();
            var entry = "11_1#11#failed#1#" + WriteReplay("11_1");
            DataManager.Instance.UploadingReplayData = [entry];

            // Runs one start more than the limit, enough to drop the entry if these failures were
            // counted as refusals.
            for (int start = 1; start <= ConfigManager.MaxReplayUploadRefusals + 1; start++)
            {
                _f.Restart();
                // Even starts have no host at all, odd ones a host that closes the connection.
                // This must follow Restart, which sets the host again, and precede Start, which
                // sends.
                if (start % 2 == 0) Settings.Set(ServiceSettings.ProductHostSetting, "");
                else _f.Server.InjectFault("/game-api/", new Fault(FaultKind.Close), times: 4);
                Start();
                _f.Settle(0.1);
            }

            Assert.Equal([entry], Pending);
        }

        [Fact]
        public void A_debug_build_uploads_to_the_development_host_of_the_settings()
        {
            ServiceFixture.SetDebugBuild(true);
            var config = Start();

            config.UploadGameReplayData("10_1", 10, "failed", 1, WriteReplay("10_1"), record: true);

            Assert.True(_f.Pump(() => Pending.Count == 0));
            Assert.StartsWith("localhost:", Registrations.Single().Headers["Host"]);
        }

        [Fact]
        public void A_first_start_with_nothing_stored_sends_nothing()
        {
            Start();
            _f.Settle(0.2);
            Assert.Empty(_f.Server.Seen);
        }
    }
}
