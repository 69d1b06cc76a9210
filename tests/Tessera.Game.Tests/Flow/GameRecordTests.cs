/*
 * Checks how the player's records are turned into text, read back, loaded at start-up, saved and
 * reset. One group of tests works on the JSON alone, using a fully populated record and a golden
 * file; the other puts text into the preferences and lets the game manager load it or write it.
 * Managers are singletons shared by the whole process, so they are reset before each test.
 * Preferences have to be in place before InitUserData is called, since that call is what reads
 * them.
 */
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    public sealed class GameRecordTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host already exists when the
        /// singletons are reset.
        /// </summary>
        private readonly TestHost _host = new();

        public GameRecordTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Resolved from the test's output folder, so the golden file has to be copied there by the
        /// build.
        /// </summary>
        private static string GoldenPath => Path.Combine(AppContext.BaseDirectory, "Flow", "Golden", "user_data.json");

        /// <summary>A record saved while a game runs: board, slots, a deal with suggested and actual places.</summary>
        internal static UserData RunningRecord()
        {
            // Values are picked to expose lossy writing: MoveFirst is the largest unsigned 64-bit
            // number, which a double cannot hold exactly, while fractions such as 0.25 and 0.125
            // are exact in binary and print without rounding noise.
            var user = new UserData
            {
                LastPlay = new DateTime(2024, 3, 5),
                HighestScore = 2400, TodayScore = 300, WeekScore = 600, MonthScore = 700, YearScore = 700,
                Reward = 0.25f, RewardTimes = 3, game_time_life = 12.5f, ltv_life = 0.125, TempScore = 0,
                NextLevelDifficult = 4, IsNewUser = false, MoveFirst = 18446744073709551615UL, MoveSecond = 2,
            };
            var game = user.GameData;
            game.CurrentScore = 120;
            game.ComboTimes = 2;
            game.UseTime = 33.75;
            game.GameplayState = GameplayState.GameStart;
            game.CacheHighestScore = 2400;
            game.TileDatas = new TileData { Emptys = new bool[64], Colors = new string?[64], States = new int[64] };
            // A new bool array is all false, which here would mean a full board, so every cell is
            // first marked empty and then cell 9 alone is occupied.
            Array.Fill(game.TileDatas.Emptys, true);
            game.TileDatas.Emptys[9] = false;
            game.TileDatas.Colors[9] = "lan";
            // Covers the three forms a slot can take: empty without block data, a coloured shape,
            // and an item block.
            game.Slots = new List<Slot_Save>
            {
                new() { Id = 1, IsEmpty = true },
                new() { Id = 2, IsEmpty = false, BlockData = new BlockData { Name = "L31", Color = "lv", Angle = 180, CanRotate = true } },
                new() { Id = 3, IsEmpty = false, BlockData = new BlockData(ItemType.Bomb) },
            };
            game.HolderSlot = new Slot_Save { Id = 0, IsEmpty = true };
            game.LastStrategyFallbackInfo = new List<string> { "EasyErase1", "EasyRandom" };
            game.TargetCollections = new Dictionary<string, int> { ["gem"] = 3 };
            var op = new Operation { StrategyName = "EasyRandom", FallbackInfo = new List<string> { "EasyErase1" }, StartTime = 12 };
            // The first shape has both a suggested and an actual place, the second only a
            // suggestion, and the entries after it stay null, so the text has to carry all three
            // cases.
            op.Shapes[0] = new PersistenceShape { SlotId = 1, Name = "2x2", Angle = 0, PreferenceFitPlace = new Vector2Int(3, 4), ActualFitPlace = new Vector2Int(0, 7), Duration = 5 };
            op.Shapes[1] = new PersistenceShape { SlotId = 2, Name = "L31", Angle = 180, PreferenceFitPlace = new Vector2Int(7, 7) };
            game.OperationSequence.Add(op);
            return user;
        }

        [Fact]
        public void A_running_game_is_written_as_the_golden_text_and_reads_back_equal()
        {
            var text = GameRecordJson.Write(RunningRecord());
            // Trimmed so that a final line break added by an editor does not count as a
            // difference.
            var golden = File.ReadAllText(GoldenPath).Trim();
            Assert.Equal(golden, text);
            var back = GameRecordJson.Read<UserData>(golden);
            // Equality is judged by writing the record again and comparing text. That alone would
            // miss a value lost in the same way on both sides, so a few members are also checked
            // directly below.
            Assert.Equal(text, GameRecordJson.Write(back));
            Assert.Equal(new Vector2Int(0, 7), back.GameData.OperationSequence[0].Shapes[0]!.ActualFitPlace);
            Assert.Null(back.GameData.OperationSequence[0].Shapes[3]);
            Assert.Equal(new DateTime(2024, 3, 5), back.LastPlay);
            Assert.Equal(ItemType.Bomb, back.GameData.Slots![2].BlockData!.Item);
        }

        [Fact]
        public void The_record_keeps_the_stored_member_names_and_forms()
        {
            var text = GameRecordJson.Write(RunningRecord());
            // The month comes first: 5 March 2024 is stored as 03/05. Swapping the order would
            // silently turn existing saves into other dates.
            Assert.Contains("\"LastPlay\":\"03/05/2024 00:00:00\"", text);
            // Enums are stored as numbers, so renumbering GameplayState would change the meaning
            // of saved games.
            Assert.Contains("\"GameplayState\":2", text);
            Assert.Contains("\"EliminateUnbeliveableCount\":0", text);
            Assert.Contains("\"PreferenceFitPlace\":{\"x\":3,\"y\":4}", text);
            // Pins the member order as well, with GameData ahead of the simple members and
            // CurrentScore first inside it.
            Assert.StartsWith("{\"GameData\":{\"CurrentScore\":120,", text);
        }

        [Fact]
        public void Missing_members_keep_their_defaults_and_unknown_ones_are_skipped()
        {
            // The unknown member holds an array, so the reader has to skip a whole nested value
            // and still pick up GameData after it.
            var user = GameRecordJson.Read<UserData>("""{"HighestScore":7,"NoSuchField":[1,2],"GameData":{"CurrentScore":3}}""");
            Assert.Equal(7, user.HighestScore);
            // The default is 1, not the type's zero, which shows that absent members keep what a
            // new UserData starts with.
            Assert.Equal(1, user.RewardTimes);
            Assert.True(user.IsNewUser);
            Assert.True(user.GameData.CanUseHolder);
            Assert.Equal(0.6f, user.GameData.SlotCollectionAppearing3);
            Assert.Empty(user.GameData.OperationSequence);
            Assert.Equal(GameplayState.None, user.GameData.GameplayState);
        }

        [Fact]
        public void The_start_up_warm_up_reads_a_record_of_its_own_and_creates_no_manager()
        {
            // It runs on a worker while the splash shows: a throw there would go unseen, and a manager made
            // there would be made off the frame thread.
            GameRecordJson.WarmUp();
            // HasInstance is asked because going through Instance could itself create the manager;
            // the reset in the constructor makes the answer meaningful.
            Assert.False(GameManager.HasInstance);
        }

        [Fact]
        public void A_first_start_yields_two_fresh_records()
        {
            var gm = GameManager.Instance;
            gm.InitUserData();
            foreach (var user in new[] { gm.userData!, gm.adventerUserData! })
            {
                Assert.Equal(1, user.RewardTimes);
                Assert.True(user.IsNewUser);
                Assert.Equal(GameplayState.None, user.GameData.GameplayState);
                Assert.Empty(user.GameData.OperationSequence);
            }
        }

        [Fact]
        public void A_corrupt_record_is_replaced_and_logged_and_the_other_mode_still_loads()
        {
            // The text breaks off inside GameData, after a readable score of 12. The test expects
            // 0 below, so nothing read before the break may be kept.
            PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, "{\"HighestScore\": 12, \"GameData\": {", "");
            var adventure = new UserData { HighestScore = 99 };
            PlayerPrefsHelper.SetValue(GameManager.AdventureUserDataSaveKey, GameRecordJson.Write(adventure), "");
            // Capturing has to start before InitUserData, which is where the error is logged.
            using var log = Log.Capture();
            var gm = GameManager.Instance;
            gm.InitUserData();
            Assert.Equal(0, gm.userData!.HighestScore);
            Assert.Equal(99, gm.adventerUserData!.HighestScore);
            Assert.Contains(log.Errors, e => e.Contains("\"user_data\" cannot be read", StringComparison.Ordinal));
        }

        /// <summary>
        /// The saved best is 2400 and the cached best is 0. With game number 2 the cache is filled
        /// to 2400; with game number 1 it stays 0.
        /// </summary>
        [Theory]
        [InlineData(2, 2400)]
        [InlineData(1, 0)]
        public void A_zero_cached_best_takes_the_record_best_only_after_the_first_game(int gameNumber, int expected)
        {
            var saved = new UserData { HighestScore = 2400 };
            PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(saved), "");
            // Set before InitUserData, which decides by this count while it loads.
            CommonDataManager.Instance.HistoryGameStartNums = gameNumber;
            var gm = GameManager.Instance;
            gm.InitUserData();
            Assert.Equal(expected, gm.userData!.GameData.CacheHighestScore);
        }

        [Fact]
        public void Saving_writes_both_records_under_their_keys_behind_the_separator()
        {
            var gm = GameManager.Instance;
            gm.userData = RunningRecord();
            gm.adventerUserData = new UserData { HighestScore = 5 };
            gm.SaveGameData();
            // Read through Prefs with the full stored key, so a change to the separator or key
            // name, which would orphan existing saves, fails here.
            Assert.Equal(GameRecordJson.Write(gm.userData), Prefs.GetString("/user_data"));
            Assert.Contains("\"HighestScore\":5", Prefs.GetString("/adventure_user_data"));
        }

        /// <summary>
        /// Versions up to 2.1 are reset and later ones kept. The 2.10 case shows that the parts are
        /// compared as numbers: 10 is above 2, whereas as a decimal 2.10 would equal 2.1 and as
        /// text it would sort before 2.2.
        /// </summary>
        [Theory]
        [InlineData("2.0", true)]
        [InlineData("2.1", true)]
        [InlineData("2.2", false)]
        [InlineData("2.10", false)]
        public void Old_first_versions_lose_their_saved_game_once(string firstVersion, bool reset)
        {
            var data = DataManager.Instance;
            data.m_GlobalRef.SetString(GameConfig.KEY.FIRST_INSTALL_VERSION, firstVersion);
            var gm = GameManager.Instance;
            gm.userData = RunningRecord();
            var game = gm.userData.GameData;
            gm.CheckDataInvalid();
            // A reset shows as a new GameData object, so identity tells whether it happened
            // without comparing contents.
            Assert.Equal(reset, !ReferenceEquals(game, gm.userData.GameData));
            var second = gm.userData.GameData;
            // The second call must leave the object alone in every case; otherwise a player with
            // an old first version would lose the saved game at each check.
            gm.CheckDataInvalid();
            Assert.Same(second, gm.userData.GameData);
        }
    }
}
