/*
 * Checks how the game copes with adventure data read from storage or fetched from a loopback
 * content server, mostly after a test has damaged it. A test first puts its data in place, either
 * in the player's stored state or as a fault on a server path, and then calls OpenMap, which
 * launches the game and clicks through to the map. Pump steps frames until a server answer has had
 * its effect. The assertions then look at the map, the kept files, the captured log and the
 * requests the server saw. Server, game and log capture belong to one test instance and end in
 * Dispose.
 */
using System.Text.Json.Nodes;
using Fenlo.Scripts.Managers;
using Microsoft.AspNetCore.Builder;
using Tessera.DevServer;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>
    /// Damaged adventure data, stored or served by the development server's content folder, met the way a
    /// player meets it: the game starts to home, Adventure is pressed and the map opens.
    /// </summary>
    public sealed class AdventureDataTests : IDisposable
    {
        /// <summary>
        /// The content folder is a sibling of the resources folder, so the path climbs one level
        /// and is then made absolute for the server and for the direct file reads below.
        /// </summary>
        private static readonly string Content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));
        private readonly ServiceState _server = new();
        private readonly WebApplication _app;
        private readonly GameHost _game;
        private readonly LogCapture _log;

        /// <summary>
        /// The order matters: port 0 lets the system pick a free port, so the server must be
        /// running before its address can be read from Urls, and the address must be set after
        /// GameHost is made and before the game state is reset. The log capture starts last, which
        /// keeps messages from this set-up out of the error counts.
        /// </summary>
        public AdventureDataTests()
        {
            var options = new DevServerOptions { BodyKey = "0123456789abcdef", RequestIdPrefix = "x", ContentFolder = Content };
            _app = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], options, _server);
            DevServerApp.StartLoopbackAsync(_app).GetAwaiter().GetResult();
            _game = new GameHost();
            // The engine's fresh world forgets the settings set before it; the game's statics read this one again.
            Settings.Set(Global.ContentServerSetting, _app.Urls.First());
            Singletons.ResetGameState();
            ConfigManager.PlayerCountryCode = () => "";
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            // Marks the one-time check of the first start as already done, so that start does not
            // reset the periods a test stores before launching.
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            _log = Log.Capture();
        }

        /// <summary>
        /// The content address and the three limits are settings that would otherwise carry over,
        /// so they are emptied here even when the test never set them. The game is disposed before
        /// the server it may still be asking.
        /// </summary>
        public void Dispose()
        {
            _log.Dispose();
            Settings.Set(Global.ContentServerSetting, "");
            foreach (var limit in new[] { DownloadLimits.PictureBytesSetting, DownloadLimits.LevelFileBytesSetting, DownloadLimits.ConfigBytesSetting })
                Settings.Set(limit, "");
            _game.Dispose();
            _app.StopAsync().GetAwaiter().GetResult();
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        private const string Folder = DevServerApp.ContentPrefix;

        /// <summary>Frames with a little real time between them, for the loopback answers; at most a frame budget.</summary>
        private bool Pump(Func<bool> condition, int maxFrames = 1500)
        {
            // A frame of game time is about a frame of real time, so the game's own time-outs on the
            // loopback requests hold on a loaded machine as on a quiet one.
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                _game.Step();
                Thread.Sleep(16);
            }
            // Asks once more after the loop, so a condition that comes true on the very last frame
            // still counts as met.
            return condition();
        }

        /// <summary>
        /// Null while the map is not open; looked up afresh on each read, so it can be polled in
        /// Pump and follows a map that was closed and opened again.
        /// </summary>
        private AdventureView? Map => _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW);

        /// <summary>Starts the game to home, presses Adventure and waits for the map; the developer switch keeps the warnings in the log.</summary>
        private AdventureView OpenMap(bool developerSwitch = false)
        {
            _game.Launch(developerSwitch);
            // HasInstance comes first because the wait starts before the manager is sure to exist.
            // Leaving the Init state is not enough: while the splash screen is still open, the
            // home button cannot be relied on to take the click.
            Assert.True(Pump(() => GameManager.HasInstance && GameManager.Instance.GameState != GameState.Init && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)),
                "the splash screen never handed over");
            var home = _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW);
            Assert.NotNull(home);
            _game.ClickOn(home.Transform.Find("Adventure/BtnAdventure")!);
            Assert.True(Pump(() => Map != null), "the map never opened");
            _game.Step(5);
            return Map!;
        }

        /// <summary>
        /// The text is a list of one period with level 16 of 100 completed. The members argument is
        /// spliced in as raw JSON after a comma, so it must be one or more complete members, as
        /// TwoLandmarks is.
        /// </summary>
        private static string StoredPeriod(string members) =>
            "[{\"HasCollectedReward\":false,\"StartTime\":\"2026-06-01 10:00\",\"EndTime\":\"2026-06-08 10:00\",\"CompletedTime\":null,"
            + "\"UnlockLevels\":16,\"TotalLevels\":100,\"PeriodIndex\":1,\"ResRoot\":\"Rome\",\"LayoutSequence\":null," + members + "}]";

        /// <summary>
        /// Both landmarks, at levels 8 and 16, lie within the 16 completed levels of StoredPeriod
        /// and are already marked as collected, so no unlock dialog is due when the map opens.
        /// </summary>
        private const string TwoLandmarks = "\"Items\":[{\"Level\":8,\"Pic\":\"1\",\"HasCollectedReward\":true,\"Title\":\"a\",\"Desc\":null},"
                                            + "{\"Level\":16,\"Pic\":\"2\",\"HasCollectedReward\":true,\"Title\":\"b\",\"Desc\":null}]";

        /// <summary>
        /// Each entry changes one thing in an otherwise good list: an index that is too large or
        /// negative, a null landmark, a folder or picture name that climbs out of its folder, or a
        /// huge level count. Replace does nothing when its text is not found, so the search texts
        /// must match StoredPeriod and TwoLandmarks character for character.
        /// </summary>
        public static TheoryData<string> DamagedPeriodLists => new()
        {
            StoredPeriod(TwoLandmarks).Replace("\"PeriodIndex\":1", "\"PeriodIndex\":2147483647"),
            StoredPeriod(TwoLandmarks).Replace("\"PeriodIndex\":1", "\"PeriodIndex\":-2"),
            StoredPeriod(TwoLandmarks).Replace("\"PeriodIndex\":1", "\"PeriodIndex\":-7"),
            StoredPeriod("\"Items\":[null]"),
            StoredPeriod(TwoLandmarks).Replace("\"ResRoot\":\"Rome\"", "\"ResRoot\":\"../../..\""),
            StoredPeriod(TwoLandmarks).Replace("\"Pic\":\"2\"", "\"Pic\":\"../../../assets/settings\""),
            StoredPeriod(TwoLandmarks).Replace("\"TotalLevels\":100", "\"TotalLevels\":2147483647"),
        };

        [Theory]
        [MemberData(nameof(DamagedPeriodLists))]
        public void A_damaged_stored_period_list_is_set_aside_and_the_map_opens_on_a_fresh_journey(string stored)
        {
            DataManager.Instance.AdventurePersistenceData = stored;
            var map = OpenMap();
            // The refused text must survive unchanged under the backup key, so the player's data
            // is replaced but not lost.
            Assert.Equal(stored, DataManager.Instance.m_GlobalRef.GetString(ConfigManager.AdventurePersistenceBackupKey, ""));
            Assert.Single(_log.Errors, e => e.Contains("stored adventure periods", StringComparison.Ordinal));
            var period = ConfigManager.Instance.AdventurePersistent!;
            // A fresh journey is period 0 in Paris, which differs from the stored period 1 in
            // Rome, so the assertion cannot pass on values left over from the damaged list.
            Assert.Equal((0, "Paris"), (period.PeriodIndex, period.ResRoot));
            // The map's content has a fixed number of children of its own and the landmarks follow
            // them, so a larger count proves that landmarks were built.
            Assert.True(map.m_trans_Content!.ChildCount > AdventureView.FixedChildren);
        }

        /// <summary>
        /// Starts from the built-in journey and applies one change, so a refusal can be traced to
        /// that change and not to some other difference.
        /// </summary>
        private static string ServedJourney(Action<JsonObject> damage)
        {
            var journey = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.Root, "Journey.json")))!;
            damage(journey);
            return journey.ToJsonString();
        }

        public static TheoryData<string, string> DamagedJourneys => new()
        {
            { ServedJourney(j => j["Travels"]![0]!["Root"] = "../Paris"), "Root" },
            { ServedJourney(j => j["Travels"]![0]!["Items"]![0]!["Pic"] = "../../Paris/1"), "Pic" },
            { ServedJourney(j => j["Travels"]![0]!["Items"]![0] = null), "null entry" },
            { ServedJourney(j => j["Collections"]![0]!["Root"] = "../../Fruits"), "Root" },
        };

        [Theory]
        [MemberData(nameof(DamagedJourneys))]
        public void A_served_journey_with_a_name_leaving_its_folder_is_refused_and_the_built_in_one_serves(string journey, string field)
        {
            // The fault is set under each platform folder, so the test does not depend on which
            // one the game asks for. It answers with status 200, so the refusal has to come from
            // the content and not from a failed request.
            foreach (var platform in new[] { "Android/", "Test/", "IOS/" })
                _server.InjectLastingFault(Folder + platform + "Journey.json", new Fault(FaultKind.Status, Status: 200, Body: journey));
            OpenMap();
            // One message must name both the file and the offending field, so a maintainer reading
            // the log can find the bad entry.
            Assert.Contains(_log.Errors, e => e.Contains("Journey", StringComparison.Ordinal) && e.Contains(field, StringComparison.Ordinal));
            Assert.Equal("Paris", ConfigManager.Instance.AdventurePersistent!.ResRoot);
            Assert.Equal("Paris", ConfigManager.Instance.m_AdventureConfig.Travels![0].Root);
        }

        public static TheoryData<string, string> EndlessAnswers => new()
        {
            { "AdventureRes/Rome/2.jpg", DownloadLimits.PictureBytesSetting },
            { "RemoteJourneyLevels/JourneyLevels(101-200).json", DownloadLimits.LevelFileBytesSetting },
            { "Journey.json", DownloadLimits.ConfigBytesSetting },
        };

        [Theory]
        [MemberData(nameof(EndlessAnswers))]
        public void An_endless_answer_is_given_up_at_its_limit_and_the_map_opens(string path, string setting)
        {
            Settings.Set(setting, "100000");
            // Pictures are shared by the platforms and have no platform folder in their path,
            // while level files and the journey are served once per platform.
            var served = path.StartsWith("AdventureRes/", StringComparison.Ordinal) ? new[] { path } : new[] { "Android/" + path, "Test/" + path, "IOS/" + path };
            foreach (var one in served) _server.InjectLastingFault(Folder + one, new Fault(FaultKind.Endless));
            // Period 1 makes the game want the faulted files: its destination is Rome, and its
            // levels are 101 to 200 of the journey.
            DataManager.Instance.AdventurePersistenceData = StoredPeriod(TwoLandmarks);
            OpenMap(developerSwitch: true);
            // The level files are fetched behind the open map, so on a loaded machine the limit can be met later.
            Assert.True(Pump(() => _log.Contains("longer than the 100000 bytes allowed")), "the endless answer was never given up");
            // The part received before the limit must not remain under the final name, where a
            // later start could take it for a complete file.
            Assert.False(File.Exists(ConfigManager.LocalResPath(path.StartsWith("AdventureRes/", StringComparison.Ordinal) ? "Rome/2.jpg" : path)));
            Assert.Equal("Rome", ConfigManager.Instance.AdventurePersistent!.ResRoot);
        }

        /// <summary>
        /// Landmarks count from 0 and come after the fixed children, so landmark 1 is the child at
        /// FixedChildren + 1.
        /// </summary>
        private static RawImage LandmarkPicture(AdventureView map, int landmark) =>
            map.m_trans_Content!.GetChild(AdventureView.FixedChildren + landmark).Find("AdventurePic/Completed/Content/Icon")!.GameObject.GetComponent<RawImage>()!;

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_damaged_landmark_picture_is_set_aside_and_the_map_shows_its_placeholder(bool kept)
        {
            // The destination's second picture with its first segment's length run past the end of the file.
            var damaged = File.ReadAllBytes(Path.Combine(Content, "AdventureRes", "Kyoto", "2.jpg"));
            // In a JPEG file the first segment's length is the big-endian pair at offsets 4 and 5.
            // 0x5B and 0x5D give 91 * 256 + 93 = 23389 bytes.
            damaged[4] = 0x5B;
            damaged[5] = 0x5D;
            // The same damage arrives by two routes: already lying in the player's folder, or in
            // the server's answer to the download. The assertions after this are shared, so both
            // must end alike.
            if (kept)
            {
                var local = ConfigManager.LocalResPath("Kyoto/2.jpg")!;
                DataFolder.Create(Path.GetDirectoryName(local)!);
                File.WriteAllBytes(local, damaged);
            }
            else _server.InjectLastingFault(Folder + "AdventureRes/Kyoto/2.jpg", new Fault(FaultKind.Damaged, Offset: 4, Bytes: [0x5B, 0x5D]));
            DataManager.Instance.AdventurePersistenceData = StoredPeriod(TwoLandmarks).Replace("\"PeriodIndex\":1", "\"PeriodIndex\":2").Replace("Rome", "Kyoto");
            var map = OpenMap();
            // The two widths tell the pictures apart: a real picture is 256 wide and the
            // placeholder 2. Waiting for the undamaged first one shows that a bad neighbour does
            // not hold up the rest.
            Assert.True(Pump(() => LandmarkPicture(map, 0).Texture?.Width == 256), "the sound picture never arrived");
            Assert.Equal(2, LandmarkPicture(map, 1).Texture!.Width);
            var folder = Path.Combine(Application.DataPath, ConfigManager.AdventureResFolder, "Kyoto");
            Assert.False(File.Exists(Path.Combine(folder, "2.jpg")));
            // The bad file is renamed with a corrupt suffix and not deleted, and exactly one such
            // copy may exist.
            Assert.Single(Directory.GetFiles(folder, "2.jpg.corrupt-*"));
            Assert.Single(_log.Errors, e => e.Contains("Kyoto/2.jpg", StringComparison.Ordinal));

            // Opening the map again neither fetches nor decodes the refused picture; the game goes on.
            int asked = _server.Seen.Count(r => r.Path.EndsWith("Kyoto/2.jpg", StringComparison.Ordinal));
            _game.ClickOn(map.Transform.Find("TopBar/Back")!);
            Assert.True(Pump(() => Map == null && _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "home never came back");
            _game.Step(30);
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            Assert.True(Pump(() => Map != null), "the map never opened again");
            _game.Step(10);
            Assert.Equal(2, LandmarkPicture(Map!, 1).Texture!.Width);
            Assert.Equal(asked, _server.Seen.Count(r => r.Path.EndsWith("Kyoto/2.jpg", StringComparison.Ordinal)));
        }

        [Fact]
        public void Downloaded_pictures_are_kept_in_folders_only_the_player_can_enter()
        {
            // Unix permission bits do not exist on Windows, so the test ends there without
            // checking anything.
            if (OperatingSystem.IsWindows()) return;
            DataManager.Instance.AdventurePersistenceData = StoredPeriod(TwoLandmarks);
            OpenMap();
            var res = Path.Combine(Application.DataPath, ConfigManager.AdventureResFolder);
            Assert.True(File.Exists(Path.Combine(res, "Rome", "2.jpg")));
            // Read, write and enter for the owner and nothing for group or others, which is mode
            // 700. Equality also fails on an extra bit, and both the parent and the destination
            // folder are checked.
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(res));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(res, "Rome")));
        }
    }
}
