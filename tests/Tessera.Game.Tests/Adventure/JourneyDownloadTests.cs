/*
 * Runs ConfigManager's downloads against a content server on loopback: level tables of later
 * periods, landmark pictures, and the ways a download can fail. The constructor stores the
 * server's address and then resets the game state, so that the new state uses it. Tests that need
 * a later period call InSecondPeriod, which sets up Paris and Rome and moves on to Rome. Answers
 * arrive in real time while the game runs by stepped frames, so Pump alternates a frame with a
 * short sleep. Where a test asserts without pumping, the result has to be ready when the call
 * returns.
 */
using Tessera.Engine;
using Tessera.Game.Tests.Data;
using WorkSpace;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>Period level files and landmark pictures from a content server on loopback.</summary>
    public sealed class JourneyDownloadTests : IDisposable
    {
        private readonly TestHost _host = new();
        private readonly ContentServer _server = new();
        private const string Levels1 = ContentServer.Folder + "RemoteJourneyLevels/JourneyLevels(101-200).json";
        /// <summary>
        /// Its level has Id 101 while the table from InSecondPeriod has Id 1, so the first Id tells
        /// which of the two is loaded.
        /// </summary>
        private const string LevelsJson = """{ "Levels": [ { "Id": 101, "TargetScore": 500, "Layout": "a" } ] }""";

        public JourneyDownloadTests()
        {
            Settings.Set(Global.ContentServerSetting, _server.Address);
            Singletons.ResetGameState();
            ConfigManager.PlayerCountryCode = () => "";
        }

        public void Dispose()
        {
            Settings.Set(Global.ContentServerSetting, "");
            _host.Dispose();
            _server.Dispose();
        }

        /// <summary>
        /// Returns whether the condition holds at the end, so that callers can assert it. The
        /// condition is tested before each frame, and one that is already true costs no frame; 300
        /// frames sleep for at least 0.9 s.
        /// </summary>
        private bool Pump(Func<bool> condition, int maxFrames = 300)
        {
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                _host.Step();
                Thread.Sleep(3);
            }
            return condition();
        }

        // The start-up loading (its remote files answer 404) settles first, so it replaces nothing set up here.
        private ConfigManager InSecondPeriod()
        {
            var config = ConfigManager.Instance;
            // A non-null m_BlockConfig is taken as the sign that the start-up loading is over.
            // Tables set before that could be replaced.
            Pump(() => config.m_BlockConfig != null);
            config.m_AdventureConfig.Levels = new[] { new AdventureConfig.Level { Id = 1, TargetScore = 60 } };
            config.m_AdventureConfig.Travels = new[]
            {
                new AdventureConfig.Travel { TotalLevel = 100, Root = "Paris" },
                new AdventureConfig.Travel { TotalLevel = 100, Root = "Rome", Items = new[] { new AdventureConfig.Travel.Item { Level = 8, Pic = "1" }, new AdventureConfig.Travel.Item { Level = 16, Pic = "2" } } },
            };
            // The first call starts period 0, Paris. The second, with true, moves on to period 1,
            // Rome, whose levels are 101-200.
            config.StartANewAdventureIfNeeded(false);
            config.StartANewAdventureIfNeeded(true);
            return config;
        }

        /// <summary>
        /// Versions are kept per level file, under the file's name without folder or extension.
        /// </summary>
        private static string VersionKey => ConfigManager.JourneyVersionKeyPrefix + "JourneyLevels(101-200)";

        [Fact]
        public void A_new_remote_version_downloads_the_period_file_then_stores_the_version()
        {
            _server.Serve(Levels1, LevelsJson);
            var config = InSecondPeriod();
            config.AssembleJourneyLevelsConfig();
            // Waits on the table itself: Id 1 gives way to 101 once the download has been read in.
            // By then the version and the local copy have to be stored too.
            Assert.True(Pump(() => config.m_AdventureConfig.Levels![0].Id == 101));
            Assert.Equal(Global.RemoteConfig.JourneyLevelsRemoteVersion, Prefs.GetString(VersionKey, ""));
            Assert.True(File.Exists(ConfigManager.LocalResPath(ConfigManager.JourneyLevelsRelativePath(1))));

            // The same version again: the local copy serves without a request.
            int before = _server.RequestsFor(Levels1);
            // With the table cleared, a 101 afterwards can only come from a fresh load. No Pump
            // follows the call, so the local copy has to be read before it returns.
            config.m_AdventureConfig.Levels = null;
            config.AssembleJourneyLevelsConfig();
            Assert.Equal(101, config.m_AdventureConfig.Levels![0].Id);
            Assert.Equal(before, _server.RequestsFor(Levels1));
        }

        [Theory]
        [InlineData(404)]
        [InlineData(500)]
        public void A_failed_download_records_no_version_writes_nothing_and_keeps_the_levels(int status)
        {
            _server.Serve(Levels1, "oops", status);
            var config = InSecondPeriod();
            config.AssembleJourneyLevelsConfig();
            Assert.True(Pump(() => _server.RequestsFor(Levels1) > 0));
            // The failure gives the test no signal to wait for. Once the request has reached the
            // server, the answer gets 50 ms of real time between two runs of frames before the
            // checks.
            _host.Step(20);
            Thread.Sleep(50);
            _host.Step(20);
            // Each trace that a success leaves has to be missing: the version, the file and the
            // new table.
            Assert.Equal("", Prefs.GetString(VersionKey, ""));
            Assert.False(File.Exists(ConfigManager.LocalResPath(ConfigManager.JourneyLevelsRelativePath(1))));
            Assert.Equal(1, config.m_AdventureConfig.Levels![0].Id);
        }

        [Fact]
        public void A_stalled_server_times_out()
        {
            _server.Serve(Levels1, LevelsJson);
            // The server holds back its answer, so the time-out has to end the download. It is set
            // to 0.3 s before the call, and the wait is raised to 600 frames to leave room for it.
            _server.Hold(Levels1);
            ConfigManager.DownloadTimeout = 0.3f;
            var config = InSecondPeriod();
            bool? answer = null;
            config.DownloadRemoteJourneyFile(1, ok => answer = ok, true);
            Assert.True(Pump(() => answer != null, 600));
            Assert.False(answer);
            // Lets the held request go before Dispose ends the server.
            _server.Release(Levels1);
        }

        [Fact]
        public void A_picture_batch_with_a_failure_still_reports_true_and_stores_the_good_one()
        {
            var jpeg = File.ReadAllBytes(Path.Combine(Resources.Root, "Textures", "Paris", "1.jpg"));
            // Pictures lie beside the Android folder and not in it, so that part is cut from the
            // path. Picture 1 alone is served; the request for picture 2 fails.
            _server.Serve(ContentServer.Folder.Replace("Android/", "") + "AdventureRes/Rome/1.jpg", jpeg);
            var config = InSecondPeriod();
            Assert.Equal(new[] { "Rome/1.jpg", "Rome/2.jpg" }, config.CheckNeedDownloadRes(config.AdventurePersistent));
            bool? done = null;
            // False means that something has to be fetched first, and the callback comes later,
            // when the batch is over.
            Assert.False(config.CheckAdventureResPrepared(ok => done = ok));
            Assert.True(Pump(() => done != null));
            Assert.True(done);
            // The callback's true says that the batch has ended, not that it is complete. What is
            // still missing shows in this list.
            Assert.Equal(new[] { "Rome/2.jpg" }, config.CheckNeedDownloadRes(config.AdventurePersistent));
            // The kept copy is decoded away from the frame thread: the placeholder first, the picture when ready.
            Texture2D? texture = null;
            // Size tells the two apart: the placeholder is 2 wide, the real picture 256 by 192.
            Assert.Equal(2, config.GetAdventurePicTexture("Rome", "1", t => texture = t, true).Width);
            Assert.True(Pump(() => texture != null));
            Assert.Equal((256, 192), (texture!.Width, texture.Height));
        }

        [Fact]
        public void Bundled_pictures_are_never_fetched_and_the_callback_runs_first()
        {
            var config = ConfigManager.Instance;
            config.m_AdventureConfig.Travels = new[] { new AdventureConfig.Travel { TotalLevel = 8, Root = "Paris", Items = new[] { new AdventureConfig.Travel.Item { Level = 8, Pic = "1" } } } };
            config.StartANewAdventureIfNeeded(false);
            bool called = false;
            // Nothing has to be fetched, so the method returns true and the callback has already
            // run by then. A caller needs its state ready before the call.
            Assert.True(config.CheckAdventureResPrepared(_ => called = true));
            Assert.True(called);
            // A bundled picture is returned at full width by the call itself, so no callback is
            // needed.
            Assert.Equal(256, config.GetAdventurePicTexture("Paris", "1", null, true).Width);
            Assert.Empty(_server.Requests);
        }

        /// <summary>
        /// The first name climbs at once, the second enters Rome and goes two folders up, ending
        /// one above its start, and the third is absolute. The refusal rests on the name, and it
        /// comes before a request is sent.
        /// </summary>
        [Theory]
        [InlineData("../escape.json")]
        [InlineData("Rome/../../x.jpg")]
        [InlineData("/etc/passwd")]
        public void A_name_leaving_the_folder_is_refused_as_a_failed_download(string name)
        {
            bool? answer = null;
            using var log = Log.Capture();
            ConfigManager.Instance.DownloadRes(_server.Address + "/x", name, (ok, _) => answer = ok);
            Assert.False(answer);
            Assert.Empty(_server.Requests);
        }

        [Fact]
        public void Without_a_content_server_downloads_fail_at_once()
        {
            Settings.Set(Global.ContentServerSetting, "");
            // The constructor's reset has already taken the server's address, so clearing the
            // setting needs another reset to have an effect.
            Singletons.ResetGameState();
            var config = InSecondPeriod();
            bool? answer = null;
            // No Pump follows: without a server the answer is false by the time the call returns.
            config.DownloadRemoteJourneyFile(1, ok => answer = ok, true);
            Assert.False(answer);
            // The picture lookup still hands back a texture, the 2-wide placeholder, so a screen
            // has something to draw.
            var placeholder = config.GetAdventurePicTexture("Rome", "1", null, true);
            Assert.Equal(2, placeholder.Width);
        }
    }
}
