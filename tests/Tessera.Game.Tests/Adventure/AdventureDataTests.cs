using System.Text.Json.Nodes;
using Fenlo.Scripts.Managers;
using Microsoft.AspNetCore.Builder;
using Tessera.DevServer;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>
    /// Damaged adventure data, stored or served by the development server's content folder, met the way a
    /// player meets it: the game starts to home, Adventure is pressed and the map opens.
    /// </summary>
    public sealed class AdventureDataTests : IDisposable
    {
        private static readonly string Content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));
        private readonly ServiceState _server = new();
        private readonly WebApplication _app;
        private readonly GameHost _game;
        private readonly LogCapture _log;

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
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            _log = Log.Capture();
        }

        public void Dispose()
        {
            _log.Dispose();
            Settings.Set(Global.ContentServerSetting, "");
            _game.Dispose();
            _app.StopAsync().GetAwaiter().GetResult();
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        private const string Folder = DevServerApp.ContentPrefix;

        /// <summary>Frames with a little real time between them, for the loopback answers; at most a frame budget.</summary>
        private bool Pump(Func<bool> condition, int maxFrames = 1500)
        {
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                _game.Step();
                Thread.Sleep(4);
            }
            return condition();
        }

        private AdventureView? Map => _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW);

        /// <summary>Starts the game to home, presses Adventure and waits for the map.</summary>
        private AdventureView OpenMap()
        {
            _game.Launch();
            Assert.True(Pump(() => GameManager.HasInstance && GameManager.Instance.GameState != GameState.Init && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)),
                "the splash screen never handed over");
            var home = _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW);
            Assert.NotNull(home);
            _game.ClickOn(home.Transform.Find("Adventure/BtnAdventure")!);
            Assert.True(Pump(() => Map != null), "the map never opened");
            _game.Step(5);
            return Map!;
        }

        private static string StoredPeriod(string members) =>
            "[{\"HasCollectedReward\":false,\"StartTime\":\"2026-06-01 10:00\",\"EndTime\":\"2026-06-08 10:00\",\"CompletedTime\":null,"
            + "\"UnlockLevels\":16,\"TotalLevels\":100,\"PeriodIndex\":1,\"ResRoot\":\"Rome\",\"LayoutSequence\":null," + members + "}]";

        private const string TwoLandmarks = "\"Items\":[{\"Level\":8,\"Pic\":\"1\",\"HasCollectedReward\":true,\"Title\":\"a\",\"Desc\":null},"
                                            + "{\"Level\":16,\"Pic\":\"2\",\"HasCollectedReward\":true,\"Title\":\"b\",\"Desc\":null}]";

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
            Assert.Equal(stored, DataManager.Instance.m_GlobalRef.GetString(ConfigManager.AdventurePersistenceBackupKey, ""));
            Assert.Single(_log.Errors, e => e.Contains("stored adventure periods", StringComparison.Ordinal));
            var period = ConfigManager.Instance.AdventurePersistent!;
            Assert.Equal((0, "Paris"), (period.PeriodIndex, period.ResRoot));
            Assert.True(map.m_trans_Content!.ChildCount > AdventureView.FixedChildren);
        }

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
            foreach (var platform in new[] { "Android/", "Test/", "IOS/" })
                _server.InjectLastingFault(Folder + platform + "Journey.json", new Fault(FaultKind.Status, Status: 200, Body: journey));
            OpenMap();
            Assert.Contains(_log.Errors, e => e.Contains("Journey", StringComparison.Ordinal) && e.Contains(field, StringComparison.Ordinal));
            Assert.Equal("Paris", ConfigManager.Instance.AdventurePersistent!.ResRoot);
            Assert.Equal("Paris", ConfigManager.Instance.m_AdventureConfig.Travels![0].Root);
        }

        [Fact]
        public void Downloaded_pictures_are_kept_in_folders_only_the_player_can_enter()
        {
            if (OperatingSystem.IsWindows()) return;
            DataManager.Instance.AdventurePersistenceData = StoredPeriod(TwoLandmarks);
            OpenMap();
            var res = Path.Combine(Application.DataPath, ConfigManager.AdventureResFolder);
            Assert.True(File.Exists(Path.Combine(res, "Rome", "2.jpg")));
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(res));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(res, "Rome")));
        }
    }
}
