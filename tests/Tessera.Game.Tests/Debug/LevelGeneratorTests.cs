/*
 * Tests the adventure level generator from its integer rules up to a full command-line run.
 * GameEditor's helpers are checked with plain numbers, then layout analysis and level generation
 * run on tiny configs built by L, Fixture and Model, and finally LevelGen.Run works on real files
 * in a temporary folder. Random is passed in, so a seed makes a run repeatable, and the collection
 * rules are tried with seeds 0 to 9 because they must hold whatever is drawn. A request that
 * cannot be met throws GenerateException in the generator and returns 1 from the command line.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The adventure level generator: its integer rules, layout analysis, relaxation and the command line.</summary>
    public sealed class LevelGeneratorTests
    {
        /// <summary>
        /// The share is target / kinds rounded to the nearest whole number: 10 / 3 = 3.33 gives 3
        /// and 11 / 3 = 3.67 gives 4. The shares together can thus miss the target, here with 9 for
        /// 10 and 12 for 11.
        /// </summary>
        [Theory]
        [InlineData(10, 3, 3)]
        [InlineData(11, 3, 4)]
        [InlineData(12, 3, 4)]
        [InlineData(4, 4, 1)]
        public void Each_kind_gets_the_same_share(int target, int kinds, int share) => Assert.Equal(share, GameEditor.TargetShare(target, kinds));

        /// <summary>
        /// On a tie the lower number wins: 5 lies between 4 and 6 and gives 4. A number below the
        /// range moves up into it, so 1 becomes 2. The range 3 to 3 holds no even number, which
        /// int.MinValue reports.
        /// </summary>
        [Theory]
        [InlineData(5, 2, 6, 4)]
        [InlineData(2, 2, 6, 2)]
        [InlineData(6, 2, 6, 6)]
        [InlineData(3, 3, 3, int.MinValue)]
        [InlineData(1, 2, 6, 2)]
        public void The_closest_even_number_in_range(int number, int min, int max, int expected) =>
            Assert.Equal(expected, GameEditor.GetClosestEven(number, min, max));

        [Fact]
        public void A_backwards_range_is_refused()
        {
            var e = Assert.Throws<GenerateException>(() => GameEditor.GetClosestEven(4, 6, 2));
            Assert.Equal("范围的最小值不能大于最大值。", e.Message);
            // A single number serves as both ends, and text with more than two parts gives (0, 0)
            // instead of an exception.
            Assert.Equal((3, 7), GameEditor.GetMinMax("3-7"));
            Assert.Equal((5, 5), GameEditor.GetMinMax("5"));
            Assert.Equal((0, 0), GameEditor.GetMinMax("1-2-3"));
        }

        /// <summary>
        /// Just the rows are set here; the id and the counts are filled in later by
        /// AssembleLayouts.
        /// </summary>
        private static AdventureConfig.Layout L(params string[] rows) => new() { Arrange = rows };

        [Fact]
        public void Cells_count_as_filled_locked_or_neither()
        {
            // A cell counts as two halves. The three non-zero cells 12(3), 7 and 7 give a fill of
            // 6, the one cell with brackets gives a lock count of 2, and the kinds are 12 and 7.
            // The locked cell counts as filled too.
            var map = new OrderedDictionary<string, AdventureConfig.Layout> { ["a"] = L("12(3),7,0", "0,0,7") };
            GameEditor.AssembleLayouts(map);
            var layout = map["a"];
            Assert.Equal(("a", 6, 2, 2), (layout.Id, layout.FillCount, layout.LockCount, layout.FillTypeCount));
        }

        /// <summary>
        /// Builds collections with ids from 1 up, each with two items, and one-row layouts.
        /// Layouts2 and Layouts3 stay empty, so every candidate layout comes from the list passed
        /// in.
        /// </summary>
        private static AdventureConfig Fixture(int collectionsOfType1, params (string Id, string Row)[] layouts)
        {
            var map = new OrderedDictionary<string, AdventureConfig.Layout>();
            foreach (var (id, row) in layouts) map[id] = L(row);
            return new AdventureConfig
            {
                Collections = Enumerable.Range(1, collectionsOfType1).Select(i => new AdventureConfig.Collection
                {
                    Id = i, Items = new[] { new AdventureConfig.Collection.Item { Id = "a" + i }, new AdventureConfig.Collection.Item { Id = "b" + i } },
                }).ToArray(),
                Layouts = map,
                Layouts2 = new(),
                Layouts3 = new(),
            };
        }

        /// <summary>
        /// The defaults ask for 8 pieces of 2 kinds, so each kind gets 8 / 2 = 4. Generated levels
        /// then carry "1*4,2*4" as their targets.
        /// </summary>
        private static GenerateLevelModel.ModleConfig Model(string lockCount = "0", string typeCount = "2") =>
            new() { Tag = "t", TypeCount = typeCount, Target = "8", FillCount = "", LockCount = lockCount, AdventureType = "1", GameLevel = "" };

        [Fact]
        public void Four_collections_are_all_used_before_any_repeats()
        {
            // Eight layouts for eight levels is just enough, since a layout is used once per run.
            // With four collections, levels 1 to 4 must use them all, and so must levels 5 to 8.
            var config = Fixture(4, Enumerable.Range(1, 8).Select(i => ("L" + i, "1,2,0")).ToArray());
            for (var seed = 0; seed < 10; seed++)
            {
                var levels = GameEditor.GenerateLevels(8, new() { "t" }, new() { Model() }, config, new Random(seed), _ => { });
                Assert.Equal(4, levels.Take(4).Select(l => l.CollectionType).Distinct().Count());
                Assert.Equal(4, levels.Skip(4).Select(l => l.CollectionType).Distinct().Count());
                Assert.Equal(8, levels.Select(l => l.Layout).Distinct().Count());
                Assert.All(levels, l => Assert.Equal("1*4,2*4", l.TargetCollections));
                Assert.All(levels, l => Assert.Equal(2, l.TargetOrder!.Split(',').Length));
            }
        }

        [Fact]
        public void A_level_of_more_kinds_than_a_collection_has_items_takes_a_collection_that_has_them_or_stops()
        {
            var config = Fixture(3, Enumerable.Range(1, 6).Select(i => ("L" + i, "1,2,3")).ToArray());
            var wide = config.Collections![1];
            // Collection 2 alone gets a third item, so it is the one choice for a level of three
            // kinds. It must then be taken four times in a row, ahead of the wish to vary
            // collections.
            wide.Items = wide.Items!.Append(new AdventureConfig.Collection.Item { Id = "c2" }).ToArray();
            for (var seed = 0; seed < 10; seed++)
            {
                var levels = GameEditor.GenerateLevels(4, new() { "t" }, new() { Model(typeCount: "3") }, config, new Random(seed), _ => { });
                Assert.All(levels, l => Assert.Equal(2, l.CollectionType));
                Assert.All(levels, l => Assert.Equal(3, l.TargetOrder!.Split(',').Length));
            }
            // Back at two items, no collection can serve three kinds, so the run must stop and
            // name the level and the number of items needed.
            wide.Items = wide.Items.Take(2).ToArray();
            var e = Assert.Throws<GenerateException>(() => GameEditor.GenerateLevels(1, new() { "t" }, new() { Model(typeCount: "3") }, config, new Random(1), _ => { }));
            Assert.Contains("level 1", e.Message);
            Assert.Contains("3 items", e.Message);
        }

        [Fact]
        public void A_lock_range_nothing_fits_is_relaxed_four_times_then_the_run_stops()
        {
            // Layouts with 10 locked cell halves: nothing fits 4-8 or any relaxation of it.
            var config = Fixture(1, ("L1", "1(1),2(1),1(1),2(1),1(1)"));
            var lines = new List<string>();
            var level = new AdventureConfig.Level { Id = 1, TargetCollections = "1*4,2*4", LayoutLockCount = "4-8", CollectionType = 1 };
            // The layout step is called directly with a finished level, so the failure can come
            // from the lock range alone and not from choosing a collection.
            Assert.Throws<GenerateException>(() => GameEditor.GenerateLevelLayouts(new() { level }, config, new Random(1), lines.Add));
            // Each log line is cut down to the first number after its lock label. That number
            // falls by 2 per attempt and stops at 0, giving 4, 2, 0, 0 before the exception.
            Assert.Equal(new[] { "4", "2", "0", "0" }, lines.Select(l => l.Split("锁链数量")[1].Split(' ')[0]));
        }

        [Fact]
        public void An_exhausted_layout_pool_stops_the_run_and_names_it()
        {
            // The single layout goes to level 1, so level 2 finds the pool used up. The message
            // must name the level, the adventure type and the number of kinds, which tell a
            // designer what to add.
            var config = Fixture(1, ("L1", "1,2"));
            var e = Assert.Throws<GenerateException>(() => GameEditor.GenerateLevels(2, new() { "t" }, new() { Model() }, config, new Random(1), _ => { }));
            Assert.Contains("level 2", e.Message);
            Assert.Contains("adventure type 1", e.Message);
            Assert.Contains("FillTypeCount 2", e.Message);
        }

        [Fact]
        public void The_command_line_writes_levels_that_pass_the_data_check_and_nothing_on_failure()
        {
            var dir = Directory.CreateTempSubdirectory("tessera-levelgen-").FullName;
            try
            {
                var model = Path.Combine(dir, "model.json");
                var output = Path.Combine(dir, "levels.json");
                // The names in Sequence refer to the Tag of a Config entry. The "hard" entry has a
                // target that does not divide evenly, 11 over 3 kinds, so the rounded share is
                // covered in a full run as well.
                File.WriteAllText(model, """
                    { "GenerateCount": 6, "Sequence": ["easy", "easy,hard"],
                      "Config": [ { "Tag": "easy", "TypeCount": "2", "Target": "10-12", "FillCount": "", "LockCount": "0", "AdventureType": "1", "GameLevel": "" },
                                  { "Tag": "hard", "TypeCount": "3", "Target": "11", "FillCount": "", "LockCount": "0-4", "AdventureType": "", "GameLevel": "" } ] }
                    """);
                var said = new StringWriter();
                Assert.Equal(0, LevelGen.Run(new[] { "--model", model, "--out", output, "--seed", "3" }, said, said));
                Assert.Contains(GameEditor.SuccessLine, said.ToString());
                var check = new StringWriter();
                // The data check's own text is passed as the assertion message, so a failure shows
                // which rule the levels broke.
                Assert.True(DataCheck.Checker.Run(null, check, output) == 0, check.ToString());

                // Far more levels than layouts: the run stops, says why, and writes nothing.
                File.WriteAllText(model, File.ReadAllText(model).Replace("\"GenerateCount\": 6", "\"GenerateCount\": 400"));
                // The good file is deleted first; otherwise the later check could not tell an old
                // result from a newly written one.
                File.Delete(output);
                var failed = new StringWriter();
                // No seed is given here, because 400 levels must exhaust the layouts whatever is
                // drawn.
                Assert.Equal(1, LevelGen.Run(new[] { "--model", model, "--out", output }, failed, failed));
                Assert.Contains("LevelGen:", failed.ToString());
                Assert.False(File.Exists(output));
                Assert.Equal(1, LevelGen.Run(new[] { "--model", Path.Combine(dir, "none.json"), "--out", output }, failed, failed));
                // Leaving out --out returns 64, which sets a wrong command line apart from the 1
                // of a run that failed, such as the one with an absent model file.
                Assert.Equal(64, LevelGen.Run(new[] { "--model", model }, failed, failed));
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
