using System.Text;
using Fenlo.Scripts.Managers;
using PMUserService;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>
    /// Every reader of bytes from outside the program, as a target: a valid sample of what it reads and a
    /// feed that puts bytes where the reader finds them and runs the reader the way the game does (and,
    /// where the game writes back, the write after it). A feed may only end normally or with the one
    /// exception its reader documents; anything else escaping is a fault.
    /// </summary>
    public sealed record OutsideReader(string Name, string Sample, Action<byte[]> Feed, string? FileName = null)
    {
        public override string ToString() => Name;

        public string? FilePath => FileName == null ? null : Path.Combine(Application.DataPath, FileName);

        private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

        private static void WriteData(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Application.DataPath, name), bytes);

        /// <summary>A small replay: one deal by "EasyRandom" with no shapes recorded.</summary>
        public static byte[] SampleReplay()
        {
            using var stream = new MemoryStream();
            using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
            {
                w.Write((ushort)1);
                w.Write((byte)1);
                w.Write("EasyRandom");
                w.Write("\n");
                w.Write((byte)0);
                w.Write((byte)0);
                w.Write((ushort)12);
                for (int i = 0; i < 4; i++) w.Write((byte)0);
            }
            return stream.ToArray();
        }

        public static readonly OutsideReader[] All =
        [
            new("prefs", """{"/money":{"i":42},"vol":{"f":0.25},"name":{"s":"x"}}""", bytes =>
            {
                File.WriteAllBytes(Prefs.FilePath, bytes);
                Prefs.Reload();
                _ = Prefs.GetInt("/money");
                Prefs.SetInt("touched", 1);
                Prefs.Save();
            }, Prefs.FileName),

            new("settings", """{"BaseUrl":"http://127.0.0.1","Ads.FillRate":"0.5","Tokens":{"a":"b"},"Sizes":[1,2.5]}""", bytes =>
            {
                WriteData("settings.json", bytes);
                Settings.Reset();
                _ = Settings.GetFloat("Ads.FillRate");
            }, "settings.json"),

            new("notifications", """{"scheduled":[{"id":100,"fireAtUtc":"2026-06-02T12:00:00.0000000Z","title":"t","message":"m","channel":"c","weight":0.5}]}""", bytes =>
            {
                WriteData(LocalNotifications.FileName, bytes);
                _ = LocalNotifications.Scheduled.Count;
                LocalNotifications.ClearDelivered();
            }, LocalNotifications.FileName),

            new("device", """{"deviceId":"0123456789abcdef","advertisingId":"6f1c2a7e-3b9d-4e5f-8a1b-2c3d4e5f6a7b","seen":[1,2.5]}""", bytes =>
            {
                WriteData(DeviceFacts.StateFileName, bytes);
                EngineRuntime.Reset(Time.RealClock as ManualRealClock, Time.WallClock as ManualWallClock);
                _ = DeviceFacts.DeviceId;
            }, DeviceFacts.StateFileName),

            new("attribution", """{"adid":"0f1e2d3c4b5a69788796a5b4c3d2e1f0","attribution":{"adid":"x","network":"Organic","campaign":"","trackerName":"Organic"}}""", bytes =>
            {
                WriteData(AttributionSdk.StateFileName, bytes);
                EngineRuntime.Reset(Time.RealClock as ManualRealClock, Time.WallClock as ManualWallClock);
                AttributionSdk.Start(new AttributionConfig("fuzz-token", AttributionEnvironment.Production));
                _ = AttributionSdk.GetAttribution()?.Network;
            }, AttributionSdk.StateFileName),

            new("record lines", "{\"time\":\"2026-06-01T12:00:00Z\",\"kind\":\"event\",\"v\":1.5}\n{\"time\":\"x\"}\n", bytes =>
            {
                WriteData(LoggerService.RecordFileName, bytes);
                foreach (var line in LoggerService.Record.ReadAll()) _ = line.ToString();
            }),

            new("global store", """{"Money":{"i":40},"Rate":{"f":1.5},"Name":{"s":"x"}}""", bytes =>
            {
                var path = Path.Combine(Application.DataPath, GlobalPreferences.DefaultFileName);
                File.WriteAllBytes(path, bytes);
                var store = new GlobalPreferences(path);
                _ = store.GetInt("Money", 0);
                store.SetInt("touched", 1);
                store.Flush();
            }, GlobalPreferences.DefaultFileName),

            new("service store", """{"user_id":"u1","count":3,"user":"{}"}""", bytes =>
            {
                File.WriteAllBytes(ServicePrefs.FilePath, bytes);
                ServicePrefs.Reload();
                _ = ServicePrefs.GetString("user_id");
                ServicePrefs.SetInt("touched", 1);
            }, ServicePrefs.FileName),

            new("game record", Fenlo.Scripts.Data.GameRecordJson.Write(Flow.GameRecordTests.RunningRecord()), bytes =>
            {
                Prefs.SetString("/" + GameManager.UserDataSaveKey, Text(bytes));
                GameManager.Instance.InitUserData();
                GameManager.Instance.SaveGameData();
            }),

            new("history", """[{"Date":"3/7/2026","Contents":[{"Score":800,"IsTodayBest":true,"HasBreakTheHighestScore":false,"ComboTimes":2,"MaxCombo":3,"GameTime":60.5,"ReviceTimes":0,"Date":null}]}]""", bytes =>
            {
                var data = DataManager.Instance;
                data.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, Text(bytes));
                data.ReloadHistory();
                _ = data.GetHistory().Sum(d => d.Contents.Count);
                data.SaveHistory(5, 100, false, 1, 1, 12.5f, 0);
            }),

            new("pending replays", """["1_1#1#failed#1#LevelDatas/1_1","2_1#2#success#5#/old/place/LevelDatas/2_1"]""", bytes =>
            {
                DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.KEY_UPLOADING_REPLAY_DATA, Text(bytes));
                _ = ConfigManager.RelativeReplayEntries().Count;
            }),

            new("replay refusals", """{"1_1#1#failed#1#LevelDatas/1_1":2,"x":1.5}""", bytes =>
            {
                DataManager.Instance.m_GlobalRef.SetString(ConfigManager.KEY_UPLOADING_REPLAY_REFUSALS, Text(bytes));
                _ = ConfigManager.Refusals("1_1#1#failed#1#LevelDatas/1_1");
            }),

            new("replay file", Convert.ToBase64String(SampleReplay()), bytes =>
            {
                try { _ = GameManager.UnpackDataFromBytes(bytes); }
                catch (InvalidDataException) { }
            }),

            new("adventure periods", """[{"HasCollectedReward":false,"StartTime":"2026-06-01","EndTime":null,"UnlockLevels":2,"TotalLevels":9,"PeriodIndex":0,"Items":null,"ResRoot":"p1","LayoutSequence":["a","b"]}]""", bytes =>
            {
                DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.ADVENTURE_PERSISTENCE_DATA, Text(bytes));
                ConfigManager.Instance.UpdateAdventurePersistenceDatas();
                ConfigManager.Instance.TryToPersistentAdventureData();
            }),

            new("journey", JourneySample(), bytes =>
            {
                // Read as the start-up loading reads a served Journey.json, then used as home and the map use it.
                WorkSpace.AdventureConfig journey;
                try { journey = WorkSpace.ConfigJson.Read<WorkSpace.AdventureConfig>(Text(bytes), "Journey"); }
                catch (WorkSpace.ConfigException) { return; }
                var config = ConfigManager.Instance;
                config.m_AdventureConfig.Collections = journey.Collections;
                config.m_AdventureConfig.Travels = journey.Travels;
                config.AssembleAdventureConfig();
                config.UpdateCollectionConfig();
                config.StartANewAdventureIfNeeded(true);
                _ = config.CheckNeedDownloadRes(config.NextCheckResModel());
                _ = config.CheckNeedDownloadRes(config.AdventurePersistent);
                _ = WorkSpace.BlockInformations.GetCollectionBgSprite();
            }),

            new("service answer", """{"code":200,"message":"ok","data":"c2VjcmV0"}""", bytes =>
                _ = PMUserServiceSDKEditor.TryReadReply(Text(bytes), out _)),

            new("login answer", """{"user":{"user_id":"u1","name":"n"},"remote_config":{"switchers_config_zentara":{"Money":5,"BombRate":0.5},"strategy":null},"utc_time":1780315200000}""", bytes =>
            {
                try
                {
                    var output = WorkSpace.ConfigJson.Read<PMLClient.LoginAPOutput>(Text(bytes), "login response");
                    _ = WorkSpace.ConfigJson.Write(output.remote_config?.switchers_config_zentara ?? new PMLClient.PMLSwitcherConfig());
                }
                catch (WorkSpace.ConfigException) { }
            }),

            new("stored switches", """{"Money":5,"BombRate":1.5,"ShowReviveScore":100}""", bytes =>
            {
                try { _ = WorkSpace.ConfigJson.Write(WorkSpace.ConfigJson.Read<PMLClient.PMLSwitcherConfig>(Text(bytes), Global.UNITY_KEY_REMOTE_CONFIG)); }
                catch (WorkSpace.ConfigException) { }
            }),

            new("user info", """{"user_id":"u1","name":"n","country_code":"DE"}""", bytes =>
            {
                try { _ = WorkSpace.ConfigJson.Write(WorkSpace.ConfigJson.Read<PMLClient.PMLUser>(Text(bytes), "user info")); }
                catch (WorkSpace.ConfigException) { }
            }),

            new("upload address", """{"code":200,"data":"c2VjcmV0"}""", bytes =>
                _ = ConfigManager.TryReadUploadAddress(Text(bytes), out _)),

            new("ip answer", """{"isp":"Example","query":"192.0.2.1"}""", bytes =>
                _ = ReleaseModeTool.TryRead(Text(bytes), out _, out _)),

            new("json text", """{"a":[1,2.5,"x"],"b":{"c":null}}""", bytes =>
            {
                if (DataFile.TryParse(Text(bytes), out var node, out _)) _ = node?.ToJsonString();
            }),
        ];

        /// <summary>A small journey: two destinations, one collection set.</summary>
        private static string JourneySample() => """
            {"Collections":[{"Id":1,"CollectionMode":0,"Root":"Fruits","Bg":"bg","LockMarkMode":0,"Items":[{"Id":"1","Name":"apple","SkinName":"","Group":0}]}],
             "Travels":[{"TotalLevel":100,"Root":"Paris","CountryCode":"FR","Items":[{"Level":8,"Pic":"1","Title":"t","Desc":"d"}]},
                        {"TotalLevel":24,"Root":"Rome","CountryCode":"IT","Items":[{"Level":8,"Pic":"2","Title":"t","Desc":null}]}]}
            """;

        /// <summary>The sample as bytes (the replay's sample is written in base 64).</summary>
        public byte[] SampleBytes => Name == "replay file" ? Convert.FromBase64String(Sample) : Encoding.UTF8.GetBytes(Sample);

        public static OutsideReader Named(string name) => All.Single(r => r.Name == name);
    }
}
