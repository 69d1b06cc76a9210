/*
 * Checks how ConfigManager picks journey periods, looks up levels and collections, and stores its
 * period list. Config puts small tables straight into the singleton, and the constructor resets
 * the singletons first, which keeps one test's tables and periods out of the next. A period's
 * destination is its index modulo the number of destinations, and the country tests follow that
 * index as it moves past the player's own country. The list is written by SerializePeriods, kept
 * in DataManager, and read back by UpdateAdventurePersistenceDatas.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>The journey configuration's lookups and the periods with their stored list.</summary>
    public sealed class JourneyConfigTests : IDisposable
    {
        /// <summary>
        /// The clock is fixed so that the completion time can be compared as exact text.
        /// </summary>
        private readonly TestHost _host = new(utcNow: new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc));

        public JourneyConfigTests()
        {
            Singletons.ResetGameState();
            // No destination here has an empty country code, so none is skipped until a test sets
            // a country.
            ConfigManager.PlayerCountryCode = () => "";
        }

        public void Dispose() => _host.Dispose();

        private static AdventureConfig.Travel Travel(string root, string country) => new()
        {
            TotalLevel = 100, Root = root, CountryCode = country,
            Items = new[] { new AdventureConfig.Travel.Item { Level = 8, Pic = "1", Title = root + " 1", Desc = "d" } },
        };

        /// <summary>
        /// Fills the shared singleton and returns it, so a second call within a test would replace
        /// the first call's tables. The three collections differ in their pair of modes, and the
        /// last has no items. Level 5 is the one level with a tag.
        /// </summary>
        private static ConfigManager Config(params AdventureConfig.Travel[] travels)
        {
            var config = ConfigManager.Instance;
            config.m_AdventureConfig.Travels = travels;
            config.m_AdventureConfig.Collections = new[]
            {
                new AdventureConfig.Collection { Id = 1, CollectionMode = 0, LockMarkMode = 0, Root = "Fruits", Items = new[] { new AdventureConfig.Collection.Item { Id = "apple" } } },
                new AdventureConfig.Collection { Id = 2, CollectionMode = 1, LockMarkMode = 1, Root = "Pearl", Items = new[] { new AdventureConfig.Collection.Item { Id = "shell" } } },
                new AdventureConfig.Collection { Id = 3, CollectionMode = 1, LockMarkMode = 0, Root = "Odd" },
            };
            config.m_AdventureConfig.Levels = Enumerable.Range(1, 100).Select(i => new AdventureConfig.Level { Id = i, LevelTag = i == 5 ? "hard" : null }).ToArray();
            return config;
        }

        [Fact]
        public void The_country_skip_passes_the_players_own_destinations()
        {
            var config = Config(Travel("Paris", "FR"), Travel("Rome", "DE"), Travel("Kyoto", "DE"));
            ConfigManager.PlayerCountryCode = () => "DE";
            // The first start takes index 0, Paris, which is not in the player's country. The next
            // one passes 1, Rome, and 2, Kyoto, both DE, and stops at 3; 3 % 3 = 0 is Paris again.
            config.StartANewAdventureIfNeeded(false);
            config.StartANewAdventureIfNeeded(true);
            Assert.Equal(3, config.AdventurePersistent!.PeriodIndex);
            Assert.Equal("Paris", config.AdventurePersistent.ResRoot);
        }

        [Fact]
        public void Every_destination_of_the_players_country_ends_after_one_pass()
        {
            var config = Config(Travel("Paris", "DE"), Travel("Rome", "DE"));
            ConfigManager.PlayerCountryCode = () => "DE";
            // Indexes 0 and 1 are both the player's own. After as many skips as there are
            // destinations the search stops, here at 2, instead of going round for ever.
            config.StartANewAdventureIfNeeded(false);
            // The prediction starts from the following index, 3, skips it for its country and
            // settles on 4, although 4 is in the player's country too.
            Assert.Equal(2, config.AdventurePersistent!.PeriodIndex);
            // The prediction skips once at most.
            Assert.Equal(4, config.NextCheckResModel()!.PeriodIndex);
        }

        [Fact]
        public void Type_groups_are_rebuilt_on_a_second_journey_and_sets_are_chosen_by_number()
        {
            var config = Config(Travel("Paris", "FR"));
            config.AssembleAdventureConfig();
            // The second run has to replace the groups. If it added to them, each would hold two
            // entries and Single would fail.
            config.AssembleAdventureConfig();
            Assert.Single(config.CollectionTypes[1]);
            Assert.Single(config.CollectionTypes[3]);
            Assert.Single(config.CollectionTypes[0]);
            // Number 2 selects the collection whose Id is 2, Pearl, and not the one at array index
            // 2, which is Odd.
            config.SetCollectionType(2);
            Assert.Equal("Pearl", config.CollectionConfig!.Root);
            // No collection has number 9, so the call leaves Pearl and its items in place.
            config.SetCollectionType(9);
            Assert.Equal("Pearl", config.CollectionConfig!.Root);
            Assert.True(config.Collections.ContainsKey("shell"));
        }

        [Fact]
        public void Levels_wrap_and_hard_tags_end_with_the_period()
        {
            var config = Config(Travel("Paris", "FR"));
            // Level numbers count from 1 and wrap at the length of the table: (101 - 1) % 100 + 1
            // = 1.
            Assert.Equal(1, config.GetAdventureLevelData(101).Id);
            config.StartANewAdventureIfNeeded(false);
            Assert.True(config.IsAdventureLevelHard(5));
            // Completing the period turns the hard mark off, although the tag is still in the
            // table, and stamps the completion time from the host's clock, to the minute.
            config.UnlockAllBlocks();
            Assert.False(config.IsAdventureLevelHard(5));
            Assert.Equal("2026-06-01 10:00", config.AdventurePersistent!.CompletedTime);
        }

        [Fact]
        public void Without_levels_or_destinations_nothing_divides_by_zero()
        {
            var config = ConfigManager.Instance;
            config.m_AdventureConfig.Levels = Array.Empty<AdventureConfig.Level>();
            config.m_AdventureConfig.Travels = Array.Empty<AdventureConfig.Travel>();
            // An empty table gives nothing to wrap by, yet the lookup still returns a level,
            // carrying the number asked for.
            Assert.Equal(3, config.GetAdventureLevelData(3).Id);
            // Without destinations no period starts, and the prediction is null as well, so
            // callers have to allow for null from both.
            config.StartANewAdventureIfNeeded(false);
            Assert.Null(config.AdventurePersistent);
            Assert.Null(config.NextCheckResModel());
        }

        [Fact]
        public void The_period_list_is_stored_in_member_order_with_nulls_and_read_back_whole()
        {
            var period = new ConfigManager.AdventurePersistentData
            {
                StartTime = "2026-06-01 10:00", EndTime = "2026-06-08 10:00", UnlockLevels = 9, TotalLevels = 100, PeriodIndex = 1, ResRoot = "Rome",
                Items = new() { new() { Level = 8, Pic = "1", HasCollectedReward = true, Title = "Arena", Desc = null } },
            };
            var text = ConfigManager.SerializePeriods(new[] { period });
            // The stored form is compared as one exact text: members keep a set order, a false
            // flag is written out, and unset members appear as null instead of being left out.
            // Adding, renaming or moving a member fails here.
            Assert.Equal("""[{"HasCollectedReward":false,"StartTime":"2026-06-01 10:00","EndTime":"2026-06-08 10:00","CompletedTime":null,"UnlockLevels":9,"TotalLevels":100,"PeriodIndex":1,"Items":[{"Level":8,"Pic":"1","HasCollectedReward":true,"Title":"Arena","Desc":null}],"ResRoot":"Rome","LayoutSequence":null}]""", text);

            DataManager.Instance.AdventurePersistenceData = text;
            var config = ConfigManager.Instance;
            config.UpdateAdventurePersistenceDatas();
            var back = config.AdventurePersistent!;
            Assert.Null(back.CompletedTime);
            Assert.Null(back.LayoutSequence);
            Assert.True(back.Items![0].HasCollectedReward);
            // Writing the list again must give the same text, which also covers the members that
            // no assert above names.
            Assert.Equal(text, ConfigManager.SerializePeriods(config.AdventurePersistentDatas));
        }

        [Fact]
        public void An_unreadable_period_list_is_set_aside_and_the_journey_starts_afresh()
        {
            using var log = Log.Capture();
            // The text is broken twice over: a word stands where a number belongs, and the
            // brackets are left open.
            DataManager.Instance.AdventurePersistenceData = "[{\"PeriodIndex\": \"x\"";
            var config = ConfigManager.Instance;
            config.UpdateAdventurePersistenceDatas();
            Assert.Empty(config.AdventurePersistentDatas);
            // The raw text survives under the backup key while the stored list is emptied, so the
            // next read does not meet the same text again.
            Assert.Equal("[{\"PeriodIndex\": \"x\"", DataManager.Instance.m_GlobalRef.GetString(ConfigManager.AdventurePersistenceBackupKey, ""));
            Assert.Equal("", DataManager.Instance.AdventurePersistenceData);
            Assert.Single(log.Errors);
        }

        /// <summary>
        /// Periods count from 0 and hold a hundred levels each, so period 2 runs from 2 * 100 + 1 =
        /// 201 to 300.
        /// </summary>
        [Theory]
        [InlineData(0, "JourneyLevels(1-100)")]
        [InlineData(1, "JourneyLevels(101-200)")]
        [InlineData(2, "JourneyLevels(201-300)")]
        public void Period_level_files_are_named_by_their_levels(int period, string name) =>
            Assert.Equal(name, ConfigManager.JourneyLevelsName(period));
    }
}
