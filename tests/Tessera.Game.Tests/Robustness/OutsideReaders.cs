/*
 * Holds the table of readers that the damage tests and the fuzz pass pick from by name. A feed
 * puts its bytes in a file or a preference, or hands them straight to the parser, and then makes
 * the reader run; many go on to save, so a value that can be read but not stored shows up too.
 * Feeds work on state shared by the whole process, such as the data folder, the preferences and
 * the manager singletons, so a test host must exist first and feeds must not run side by side. The
 * picture feeds also wait for frames, which StepFrame has to supply.
 */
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
        /// <summary>
        /// A record's generated text would print the whole sample as well; the name is enough to
        /// identify a reader.
        /// </summary>
        public override string ToString() => Name;

        /// <summary>
        /// Worked out on each call, because the data folder belongs to the host now running. A
        /// reader without a file gives null, which File.Exists answers with false.
        /// </summary>
        public string? FilePath => FileName == null ? null : Path.Combine(Application.DataPath, FileName);

        /// <summary>
        /// Invalid UTF-8 turns into replacement characters and does not throw, so mutated bytes
        /// still reach a text reader as some string.
        /// </summary>
        private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

        /// <summary>
        /// Creates or overwrites the file. In the feeds this comes before the reset or the first
        /// read, so that the reader meets the new bytes.
        /// </summary>
        private static void WriteData(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Application.DataPath, name), bytes);

        /// <summary>A small replay: one deal by "EasyRandom" with no shapes recorded.</summary>
        public static byte[] SampleReplay()
        {
            using var stream = new MemoryStream();
            // The inner using ends the writer before the bytes are taken, and leaveOpen keeps the
            // stream usable after that.
            using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
            {
                // Strings carry a length byte in front, so the sizes are 2 + 1 + 11 + 2 + 1 + 1 +
                // 2 + 4 = 24 bytes. The damage test counts eight back from the end to reach the
                // byte right after the "\n" string, so the tail must keep its length.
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

        /// <summary>
        /// Built once, when the type is first used, which the theories' row builders do before a
        /// test instance exists. Samples must therefore not depend on a test's host; the feeds run
        /// later and may.
        /// </summary>
        public static readonly OutsideReader[] All =
        [
            new("prefs", """{"/money":{"i":42},"vol":{"f":0.25},"name":{"s":"x"}}""", bytes =>
            {
                // The file is replaced behind the store's back, so Reload has to follow before
                // anything is asked. Setting a value then gives the flush a change to write on top
                // of whatever the damage left.
                File.WriteAllBytes(Prefs.FilePath, bytes);
                Prefs.Reload();
                _ = Prefs.GetInt("/money");
                Prefs.SetInt("touched", 1);
                Prefs.SaveAndFlush();
            }, Prefs.FileName),

            new("settings", """{"BaseUrl":"http://127.0.0.1","Ads.FillRate":"0.5","Tokens":{"a":"b"},"Sizes":[1,2.5]}""", bytes =>
            {
                // Reset follows the write so that the next question goes to the new file. The rate
                // is stored as a string and asked for as a float, so the conversion is exercised
                // as well; this feed writes nothing back.
                WriteData("settings.json", bytes);
                Settings.Reset();
                _ = Settings.GetFloat("Ads.FillRate");
            }, "settings.json"),

            new("notifications", """{"scheduled":[{"id":100,"fireAtUtc":"2026-06-02T12:00:00.0000000Z","title":"t","message":"m","channel":"c","weight":0.5}]}""", bytes =>
            {
                // Asking for the scheduled list runs the reader, and ClearDelivered then works on
                // the entries that came out of it.
                WriteData(LocalNotifications.FileName, bytes);
                _ = LocalNotifications.Scheduled.Count;
                LocalNotifications.ClearDelivered();
            }, LocalNotifications.FileName),

            new("device", """{"deviceId":"0123456789abcdef","advertisingId":"6f1c2a7e-3b9d-4e5f-8a1b-2c3d4e5f6a7b","seen":[1,2.5]}""", bytes =>
            {
                // The engine is reset so that the id is looked up afresh, while the present clocks
                // are handed back in to keep the test's time.
                WriteData(DeviceFacts.StateFileName, bytes);
                EngineRuntime.Reset(Time.RealClock as ManualRealClock, Time.WallClock as ManualWallClock);
                _ = DeviceFacts.DeviceId;
            }, DeviceFacts.StateFileName),

            new("attribution", """{"adid":"0f1e2d3c4b5a69788796a5b4c3d2e1f0","attribution":{"adid":"x","network":"Organic","campaign":"","trackerName":"Organic"}}""", bytes =>
            {
                // The order matters: file, engine reset, then Start, so that the SDK starts from
                // the bytes just written. No attribution is an accepted answer, hence the null
                // check.
                WriteData(AttributionSdk.StateFileName, bytes);
                EngineRuntime.Reset(Time.RealClock as ManualRealClock, Time.WallClock as ManualWallClock);
                AttributionSdk.Start(new AttributionConfig("fuzz-token", AttributionEnvironment.Production));
                _ = AttributionSdk.GetAttribution()?.Network;
            }, AttributionSdk.StateFileName),

            new("record lines", "{\"time\":\"2026-06-01T12:00:00Z\",\"kind\":\"event\",\"v\":1.5}\n{\"time\":\"x\"}\n", bytes =>
            {
                // Turning each line into text makes the feed use every record that ReadAll yields,
                // not just count them. The second line of the sample is valid JSON with a time
                // that is no time.
                WriteData(LoggerService.RecordFileName, bytes);
                foreach (var line in LoggerService.Record.ReadAll()) _ = line.ToString();
            }),

            new("global store", """{"Money":{"i":40},"Rate":{"f":1.5},"Name":{"s":"x"}}""", bytes =>
            {
                // A new store is opened on the path for each feed, so no values carry over in
                // memory; Flush then runs the write over what was read.
                var path = Path.Combine(Application.DataPath, GlobalPreferences.DefaultFileName);
                File.WriteAllBytes(path, bytes);
                var store = new GlobalPreferences(path);
                _ = store.GetInt("Money", 0);
                store.SetInt("touched", 1);
                store.Flush();
            }, GlobalPreferences.DefaultFileName),

            new("service store", """{"user_id":"u1","count":3,"user":"{}"}""", bytes =>
            {
                // Reload takes in the replaced file, and SetInt afterwards runs a change on top of
                // what was accepted.
                File.WriteAllBytes(ServicePrefs.FilePath, bytes);
                ServicePrefs.Reload();
                _ = ServicePrefs.GetString("user_id");
                ServicePrefs.SetInt("touched", 1);
            }, ServicePrefs.FileName),

            new("game record", Fenlo.Scripts.Data.GameRecordJson.Write(Flow.GameRecordTests.RunningRecord()), bytes =>
            {
                // The record is a JSON text inside a string preference, under the same key that
                // KillTests reads from disk. Loading and then saving shows whether a record
                // accepted by the reader can also be written. The sample comes from the game's own
                // writer, so it follows the current form.
                Prefs.SetString("/" + GameManager.UserDataSaveKey, Text(bytes));
                GameManager.Instance.InitUserData();
                GameManager.Instance.SaveGameData();
            }),

            new("history", """[{"Date":"3/7/2026","Contents":[{"Score":800,"IsTodayBest":true,"HasBreakTheHighestScore":false,"ComboTimes":2,"MaxCombo":3,"GameTime":60.5,"ReviceTimes":0,"Date":null}]}]""", bytes =>
            {
                // The stored text is replaced before ReloadHistory parses it. The sum goes through
                // the contents of each day, so a null day or a null list let through by the reader
                // would throw here, and SaveHistory then adds a game to the result.
                var data = DataManager.Instance;
                data.m_GlobalRef.SetString(GameConfig.KEY.KEY_HISTORY, Text(bytes));
                data.ReloadHistory();
                _ = data.GetHistory().Sum(d => d.Contents.Count);
                data.SaveHistory(5, 100, false, 1, 1, 12.5f, 0);
            }),

            new("pending replays", """["1_1#1#failed#1#LevelDatas/1_1","2_1#2#success#5#/old/place/LevelDatas/2_1"]""", bytes =>
            {
                // The second entry of the sample has folders in front of LevelDatas while the
                // first is already relative, so both forms are fed.
                DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.KEY_UPLOADING_REPLAY_DATA, Text(bytes));
                _ = ConfigManager.RelativeReplayEntries().Count;
            }),

            new("replay refusals", """{"1_1#1#failed#1#LevelDatas/1_1":2,"x":1.5}""", bytes =>
            {
                // The entry asked for is the first key of the sample, so the undamaged text has a
                // count to find; the fractional 1.5 beside it is part of the valid sample.
                DataManager.Instance.m_GlobalRef.SetString(ConfigManager.KEY_UPLOADING_REPLAY_REFUSALS, Text(bytes));
                _ = ConfigManager.Refusals("1_1#1#failed#1#LevelDatas/1_1");
            }),

            new("replay file", Convert.ToBase64String(SampleReplay()), bytes =>
            {
                // The raw bytes go in without passing through Text, since decoding would alter a
                // binary format. InvalidDataException is the one permitted refusal.
                try { _ = GameManager.UnpackDataFromBytes(bytes); }
                catch (InvalidDataException) { }
            }),

            new("adventure periods", """[{"HasCollectedReward":false,"StartTime":"2026-06-01","EndTime":null,"UnlockLevels":2,"TotalLevels":9,"PeriodIndex":0,"Items":null,"ResRoot":"p1","LayoutSequence":["a","b"]}]""", bytes =>
            {
                // Update reads the stored text and the second call goes through saving, so periods
                // with null members, as in the sample, must survive both ways.
                DataManager.Instance.m_GlobalRef.SetString(GameConfig.KEY.ADVENTURE_PERSISTENCE_DATA, Text(bytes));
                ConfigManager.Instance.UpdateAdventurePersistenceDatas();
                ConfigManager.Instance.TryToPersistentAdventureData();
            }),

            new("journey", JourneySample(), bytes =>
            {
                // Read as the start-up loading reads a served Journey.json, then used as home and the map use it.
                WorkSpace.AdventureConfig journey;
                // A refusal ends the feed before the shared configuration is touched, so a
                // rejected journey leaves the previous one in place.
                try { journey = WorkSpace.ConfigJson.Read<WorkSpace.AdventureConfig>(Text(bytes), "Journey"); }
                catch (WorkSpace.ConfigException) { return; }
                // Both parts are assigned before AssembleAdventureConfig runs, and the later calls
                // build on what it assembled. A value that parsed but cannot be used, such as a
                // null in a list, would show up in one of them.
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

            new("period levels", LevelsSample, bytes =>
            {
                // The kept copy of the second period's level file, read when the journey reaches that period.
                var local = ConfigManager.LocalResPath(ConfigManager.JourneyLevelsRelativePath(1))!;
                // Writing a file does not create its folder, so the folder has to come first.
                DataFolder.Create(Path.GetDirectoryName(local)!);
                File.WriteAllBytes(local, bytes);
                // The stored version is made equal to the remote one, so that the kept copy counts
                // as current and is the one read.
                Prefs.SetString(ConfigManager.JourneyVersionKeyPrefix + ConfigManager.JourneyLevelsName(1), Global.RemoteConfig.JourneyLevelsRemoteVersion);
                var config = ConfigManager.Instance;
                // PeriodIndex 1 has to agree with the 1 used for the path and the version key
                // above; with another index the assembling would not look at the fed file.
                config.m_AdventurePersistentDatas = new() { new() { PeriodIndex = 1, TotalLevels = 100, UnlockLevels = 3, ResRoot = "Rome", LayoutSequence = new() { "a" } } };
                config.AssembleJourneyLevelsConfig();
                BuildLevels(config);
            }),

            new("layouts", LayoutsSample, bytes =>
            {
                OrderedDictionary<string, WorkSpace.AdventureConfig.Layout> layouts;
                try { layouts = WorkSpace.ConfigJson.Read<OrderedDictionary<string, WorkSpace.AdventureConfig.Layout>>(Text(bytes), "JourneyLayouts1"); }
                catch (WorkSpace.ConfigException) { return; }
                // One level is made per layout, for at most the first four, with Ids from 1. The
                // sample's two layouts give levels 1 and 2, while BuildLevels asks for 1 to 3.
                var config = ConfigManager.Instance;
                config.m_AdventureConfig.Layouts = layouts;
                config.m_AdventureConfig.Levels = layouts.Keys.Take(4).Select((id, i) => new WorkSpace.AdventureConfig.Level { Id = i + 1, Layout = id, TargetScore = 60 }).ToArray();
                BuildLevels(config);
            }),

            new("landmark picture", Convert.ToBase64String(SamplePicture()), bytes => DecodeOutside(bytes)),

            new("picture download", Convert.ToBase64String(SamplePicture()), bytes =>
            {
                // The body goes through the bounded download first; only an accepted one is
                // decoded, as null means the download was given up.
                var answer = Downloaded(bytes, DownloadLimits.PictureBytes);
                if (answer != null) DecodeOutside(answer);
            }),

            new("level file download", LevelsSample, bytes =>
            {
                // Takes the download's own route from body to text, through DownloadLimits.Text
                // and not the helper above, and then parses. A body given up ends the feed
                // quietly.
                var answer = Downloaded(bytes, DownloadLimits.LevelFileBytes);
                if (answer == null) return;
                try { _ = WorkSpace.ConfigJson.Read<WorkSpace.AdventureConfig>(DownloadLimits.Text(answer), ConfigManager.JourneyLevelsName(1)); }
                catch (WorkSpace.ConfigException) { }
            }),

            new("service answer", """{"code":200,"message":"ok","data":"c2VjcmV0"}""", bytes =>
                _ = PMUserServiceSDKEditor.TryReadReply(Text(bytes), out _)),

            new("login answer", """{"user":{"user_id":"u1","name":"n"},"remote_config":{"switchers_config_zentara":{"Money":5,"BombRate":0.5},"strategy":null},"utc_time":1780315200000}""", bytes =>
            {
                try
                {
                    // The switches are read and written out again, so a value that parses but
                    // cannot be serialized is found too. An answer without a remote_config or
                    // without switches falls back to a default object.
                    var output = WorkSpace.ConfigJson.Read<PMLClient.LoginAPOutput>(Text(bytes), "login response");
                    _ = WorkSpace.ConfigJson.Write(output.remote_config?.switchers_config_zentara ?? new PMLClient.PMLSwitcherConfig());
                }
                catch (WorkSpace.ConfigException) { }
            }),

            new("stored switches", """{"Money":5,"BombRate":1.5,"ShowReviveScore":100}""", bytes =>
            {
                // The same round trip as for the login answer, on the text kept between starts:
                // both the reading and the writing may end in ConfigException, and in nothing
                // else.
                try { _ = WorkSpace.ConfigJson.Write(WorkSpace.ConfigJson.Read<PMLClient.PMLSwitcherConfig>(Text(bytes), Global.UNITY_KEY_REMOTE_CONFIG)); }
                catch (WorkSpace.ConfigException) { }
            }),

            new("user info", """{"user_id":"u1","name":"n","country_code":"DE"}""", bytes =>
            {
                // Read and written back like the switches, so the user's members are checked in
                // both directions.
                try { _ = WorkSpace.ConfigJson.Write(WorkSpace.ConfigJson.Read<PMLClient.PMLUser>(Text(bytes), "user info")); }
                catch (WorkSpace.ConfigException) { }
            }),

            new("upload address", """{"code":200,"data":"c2VjcmV0"}""", bytes =>
                _ = ConfigManager.TryReadUploadAddress(Text(bytes), out _)),

            new("ip answer", """{"isp":"Example","query":"192.0.2.1"}""", bytes =>
                _ = ReleaseModeTool.TryRead(Text(bytes), out _, out _)),

            new("json text", """{"a":[1,2.5,"x"],"b":{"c":null}}""", bytes =>
            {
                // Writing the node out visits the whole tree, including values that parsing alone
                // may leave unexamined. The JSON text null parses to a null node, hence the null
                // check.
                if (DataFile.TryParse(Text(bytes), out var node, out _)) _ = node?.ToJsonString();
            }),
        ];

        /// <summary>Runs frames of the host the fuzz pass steps (set by the pass).</summary>
        public static Action StepFrame = static () => { };

        /// <summary>
        /// This has to stay a const: All is initialized above it and uses it, and a static field
        /// declared down here would still be null at that moment. Level 102 names two layouts, so
        /// ChooseLayoutId gets a list as well as a single name.
        /// </summary>
        private const string LevelsSample = """
            {"Levels":[{"Id":101,"Layout":"a","TargetScore":500,"LevelTag":"Hard"},
                       {"Id":102,"Layout":"b,a","TargetCollections":"2","CollectionType":1,"AdventureType":1,"TargetScore":0}],
             "CollectionAppearing":{"Appearing3":0.4,"Appearing2":0.1,"Appearing1":0}}
            """;

        /// <summary>
        /// A const for the same reason as the levels. Layout a has three rows, one with a bracketed
        /// cell, and b has a single row, so rows of both forms and grids of different height are
        /// built.
        /// </summary>
        private const string LayoutsSample = """
            {"a":{"Id":"a","Arrange":["0,0,1,1","0,2(3),1,0","0,0,0,0"],"Difficulty":"1","FillCount":6,"LockCount":1,"FillTypeCount":2},
             "b":{"Id":"b","Arrange":["1,1,1,1"],"Difficulty":"2","FillCount":8,"LockCount":0,"FillTypeCount":1}}
            """;

        /// <summary>A landmark picture of the content folder (256 × 192, 4 KB).</summary>
        public static byte[] SamplePicture() =>
            File.ReadAllBytes(Path.Combine(Resources.Root, "..", "content", "AdventureRes", "Rome", "1.jpg"));

        /// <summary>The first levels built the way the adventure game builds them.</summary>
        private static void BuildLevels(ConfigManager config)
        {
            // The fixed seed makes the build repeat for the same input, so a failure can be
            // reproduced.
            var random = new Random(1);
            for (int i = 1; i <= 3; i++)
            {
                // The level numbers count from 1. The level picks the layout, and the two together
                // fill a new GameData, so one level's result does not affect the next.
                var level = config.GetAdventureLevelData(i);
                var layout = config.GetAdventureLayout(AdventureStrategy.ChooseLayoutId(level, config.AdventurePersistent));
                AdventureStrategy.Build(new Fenlo.Scripts.Data.GameData(), level, layout, config.CollectionConfig, new[] { "Red", "Blue", "Green" }, random);
            }
        }

        /// <summary>A picture from outside, decoded as the map decodes it; the answer comes within the time limit.</summary>
        private static void DecodeOutside(byte[] bytes)
        {
            // Set by the callback whatever the outcome: a picture that cannot be decoded counts as
            // answered too. What is tested is that an answer comes.
            bool answered = false;
            // A new key for each call, so that two feeds do not share one.
            AdventurePictures.DecodeAway(bytes, "fuzz/" + Guid.NewGuid().ToString("N"), true, (_, _) => answered = true);
            // Measured on the real clock, not the game's. The five extra seconds let the decoder's
            // own time limit act first.
            var limit = DateTime.UtcNow.AddSeconds(AdventurePictures.DecodeSeconds + 5);
            while (!answered)
            {
                // This exception leaves the feed and so fails the test, where a lost answer would
                // otherwise hang it.
                if (DateTime.UtcNow > limit) throw new TimeoutException("the picture never answered");
                // The answer may need a frame to be delivered, so frames are run while waiting;
                // with the default empty action the loop would only sleep.
                StepFrame();
                if (!answered) Thread.Sleep(1);
            }
        }

        /// <summary>An answer's body as a download reads it; null when it is given up.</summary>
        private static byte[]? Downloaded(byte[] body, long limit)
        {
            // The response is built in memory around the bytes, so the real size check runs
            // without a network.
            using var response = new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
            // InvalidDataException is how the bounded read gives up, and it becomes null; any
            // other exception passes on to the caller.
            try { return DownloadLimits.ReadBounded(response, limit, CancellationToken.None).GetAwaiter().GetResult(); }
            catch (InvalidDataException) { return null; }
        }

        /// <summary>A small journey: two destinations, one collection set.</summary>
        private static string JourneySample() => """
            {"Collections":[{"Id":1,"CollectionMode":0,"Root":"Fruits","Bg":"bg","LockMarkMode":0,"Items":[{"Id":"1","Name":"apple","SkinName":"","Group":0}]}],
             "Travels":[{"TotalLevel":100,"Root":"Paris","CountryCode":"FR","Items":[{"Level":8,"Pic":"1","Title":"t","Desc":"d"}]},
                        {"TotalLevel":24,"Root":"Rome","CountryCode":"IT","Items":[{"Level":8,"Pic":"2","Title":"t","Desc":null}]}]}
            """;

        /// <summary>The sample as bytes (the replay's sample is written in base 64).</summary>
        public byte[] SampleBytes => Name is "replay file" or "landmark picture" or "picture download" ? Convert.FromBase64String(Sample) : Encoding.UTF8.GetBytes(Sample);

        /// <summary>
        /// Single throws for a name that is missing or used twice, so a misspelt name in a test's
        /// list fails at once and does not drop the reader unnoticed.
        /// </summary>
        public static OutsideReader Named(string name) => All.Single(r => r.Name == name);
    }
}
