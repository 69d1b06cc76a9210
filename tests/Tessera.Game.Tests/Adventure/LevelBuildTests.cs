/*
 * Checks how AdventureStrategy.Build turns a level, a layout and a collection set into the tiles
 * and targets of a GameData, and how ChooseLayoutId picks a layout. Set and Layout make small
 * configurations, and Build runs the strategy on a new GameData with a seeded Random, so a failing
 * case can be run again with the same draws. The tests then read the flat TileDatas arrays, where
 * a cell's index is its row times eight plus its column, together with the target dictionary and
 * its total.
 */
using Fenlo.Scripts.Data;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>Turning a level and its layout into a board and a goal.</summary>
    public sealed class LevelBuildTests
    {
        /// <summary>
        /// Seven names, which the test on repeated colours relies on: its first seven keys can only
        /// all differ if the palette holds at least that many.
        /// </summary>
        private static readonly string[] Colours = { "hong", "lv", "lan", "huang", "zi", "cheng", "qing" };

        private static AdventureConfig.Collection Set(int mode, params string[] ids) => new()
        {
            Id = 1, CollectionMode = mode, Root = "Fruits",
            Items = ids.Select(i => new AdventureConfig.Collection.Item { Id = i, Name = i }).ToArray(),
        };

        private static AdventureConfig.Layout Layout(params string[] rows) => new() { Id = "t", Arrange = rows };

        /// <summary>
        /// Only the test with random targets varies the seed; the others run on seed 1.
        /// </summary>
        private static GameData Build(AdventureConfig.Level level, AdventureConfig.Layout? layout, AdventureConfig.Collection? set = null, int seed = 1)
        {
            var gd = new GameData();
            AdventureStrategy.Build(gd, level, layout, set, Colours, new Random(seed));
            return gd;
        }

        [Fact]
        public void A_row_is_its_entries_then_the_same_in_reverse()
        {
            var gd = Build(new AdventureConfig.Level { TargetScore = 100 }, Layout("1,2,0,3"));
            var t = gd.TileDatas!;
            // The entries 1,2,0,3 become the cells 1,2,0,3,3,0,2,1, so the two zeros leave indexes
            // 2 and 5 empty, and cells i and 7 - i share a colour.
            Assert.Equal(new[] { false, false, true, false, false, true, false, false }, t.Emptys!.Take(8));
            Assert.Equal(t.Colors![0], t.Colors[7]);
            Assert.Equal(t.Colors[1], t.Colors[6]);
            Assert.Equal(t.Colors[3], t.Colors[4]);
            // The layout has one row, so the other 56 cells stay empty.
            Assert.All(t.Emptys!.Skip(8), Assert.True);
            Assert.Equal(100, gd.TargetScore);
            Assert.Null(gd.TargetCollections);
        }

        [Theory]
        [InlineData("2(3)", 3, 3)]
        [InlineData("2(1)", 1, 1)]
        [InlineData("2", 0, 1)]
        public void A_counted_entry_sets_the_hits_and_the_items_it_counts_for(string entry, int times, int counted)
        {
            // The target of nine is more than any case can hold. "2(3)" fills two mirrored cells
            // that count three each, so the goal drops from 9 to 6; a plain "2" has no hits but
            // still counts one per cell, which gives 2.
            var level = new AdventureConfig.Level { TargetCollections = "x*9", TargetOrder = "apple" };
            var gd = Build(level, Layout(entry + ",0,0,0"), Set(2, "apple"));
            Assert.Equal(times, gd.TileDatas!.TriggerTimes![0]);
            Assert.Equal("apple", gd.TileDatas.Collections![0]);
            // Mode 2 makes the board the goal when it holds fewer items than the target: two cells of the entry.
            Assert.Equal(2 * counted, gd.TargetCollections!["apple"]);
            Assert.Equal(2 * counted, gd.TotalTargetCount);
        }

        [Fact]
        public void Colours_repeat_only_after_every_colour_was_used()
        {
            var gd = Build(new AdventureConfig.Level { TargetScore = 1 }, Layout("1,2,3,4", "5,6,7,8", "9,10,11,12"));
            var colours = gd.TileDatas!.Colors!;
            // Indexes 4 to 7 mirror 0 to 3, so the first seven different keys sit at 0 to 3 and
            // then at 8 to 10.
            var firstSeven = new[] { 0, 1, 2, 3, 8, 9, 10 }.Select(i => colours[i]).ToList();
            Assert.Equal(7, firstSeven.Distinct().Count());
        }

        [Fact]
        public void Mode_one_sums_every_target_into_the_first()
        {
            var level = new AdventureConfig.Level { TargetCollections = "a*3,b*2", TargetOrder = "shell,shell_open" };
            // The set has two ids, yet 3 + 2 = 5 goes under "shell" and "shell_open" gets no
            // entry.
            var gd = Build(level, Layout("0,0,0,0"), Set(1, "shell", "shell_open"));
            Assert.Equal(new Dictionary<string, int> { ["shell"] = 5 }, gd.TargetCollections);
            Assert.Equal(5, gd.TotalTargetCount);
            // With one shared dictionary, counting down what remains would also change the target
            // it started from.
            Assert.NotSame(gd.TargetCollections, gd.RemainingCollections);
        }

        [Fact]
        public void A_level_without_a_goal_counts_as_reached()
        {
            var gd = Build(new AdventureConfig.Level(), Layout("1,1,1,1"));
            Assert.Null(gd.RemainingCollections);
            Assert.True(AdventureStrategy.IsGoalReached(gd));
        }

        [Fact]
        public void Targets_drawn_at_random_never_name_one_collection_twice()
        {
            // A repeated draw would show up with some seeds only, hence twenty. Three targets and
            // three ids mean each id is used once, and the total is 2 + 3 + 4 = 9.
            for (int seed = 0; seed < 20; seed++)
            {
                var gd = Build(new AdventureConfig.Level { TargetCollections = "a*2,b*3,c*4" }, Layout("1,2,3,0"), Set(0, "apple", "lemon", "grape"), seed);
                Assert.Equal(3, gd.TargetCollections!.Count);
                Assert.Equal(9, gd.TotalTargetCount);
                // Every filled key carries one of the targets.
                Assert.All(gd.TileDatas!.Collections!.Where((c, i) => !gd.TileDatas.Emptys![i]), c => Assert.Contains(c!, gd.TargetCollections.Keys));
            }
        }

        [Fact]
        public void A_broken_level_is_reported_and_built_from_what_holds()
        {
            using var log = Log.Capture();
            // "a3" has no star between name and count, so it is reported and dropped; "b*2" alone
            // makes the goal.
            var level = new AdventureConfig.Level { Id = 7, TargetCollections = "a3,b*2", TargetOrder = "apple" };
            // Five entries mirror into ten cells, so eight rows ask for 80, past the 64 that the
            // arrays hold.
            var rows = Enumerable.Repeat("1,x,1,1,1", 8).ToArray();
            var gd = Build(level, Layout(rows), Set(0, "apple", "lemon"));
            Assert.Single(gd.TargetCollections!);
            Assert.Equal(2, gd.TotalTargetCount);
            Assert.Contains(log.Errors, e => e.Contains("\"a3\""));
            Assert.Contains(log.Errors, e => e.Contains("\"x\""));
            Assert.Contains(log.Errors, e => e.Contains("more than 64 cells"));
            Assert.Equal(64, gd.TileDatas!.Emptys!.Length);
        }

        /// <summary>
        /// Unlocked levels count from one: 0 gives no layout, 1 gives "s1", and 9 runs past the
        /// three entries and stays on "s3". A level that names its own layouts gives the first of
        /// them.
        /// </summary>
        [Theory]
        [InlineData("", 0, null)]
        [InlineData("", 1, "s1")]
        [InlineData("", 9, "s3")]
        [InlineData("a,b", 0, "a")]
        public void The_layout_id_comes_from_the_level_else_the_period_sequence(string layouts, int unlocked, string? expected)
        {
            using var host = new TestHost();
            Singletons.ResetGameState();
            var period = new ConfigManager.AdventurePersistentData { UnlockLevels = unlocked, LayoutSequence = new() { "s1", "s2", "s3" } };
            Assert.Equal(expected, AdventureStrategy.ChooseLayoutId(new AdventureConfig.Level { Layout = layouts }, period));
        }
    }
}
