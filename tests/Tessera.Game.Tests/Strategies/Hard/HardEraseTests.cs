/*
 * Checks the conditions, fallback and deals of HardErase1, HardErase2 and HardErase3. Condition
 * tests build a BoardContext by hand with a few fields set, while deal tests run a strategy over a
 * seeded corpus of simulated boards and skip the contexts for which Deal gives null. A deal is
 * then replayed slot by slot with the BruteForce helpers: Stamp sets a shape down and keeps
 * completed lines, Place also clears them and reports the cleared cells. A corpus test ends with a
 * minimum number of deals, so it cannot pass merely because nothing was dealt.
 */
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

public sealed class HardEraseTests : HardStrategyFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the registry is set up before any
    /// GetStrategy call or Deal helper looks up an id.
    /// </summary>
    public HardEraseTests()
    {
        InitRegistry();
    }

    /// <summary>
    /// The fill must be strictly above a quarter: 16 / 64 is exactly 0.25, also as a float, and
    /// fails, while 17 / 64 = 0.265625 passes. The last row shows that fill alone is not enough,
    /// because shapesDoNotFit must hold a shape too.
    /// </summary>
    [Theory]
    [InlineData("fill ratio exactly 0.25", 16, true, false)]
    [InlineData("above 0.25 with a shape that does not fit", 17, true, true)]
    [InlineData("every shape fits", 17, false, false)]
    public void HardErase1_condition(string why, int filled, bool blocked, bool eligible)
    {
        var context = new BoardContext { boardFillAmount = filled / 64f };
        if (blocked)
            context.shapesDoNotFit.Add(Make("3x3", "111,111,111"));
        // Comparing inside Assert.True lets the failure message carry the reason for the case,
        // which Assert.Equal would not print.
        Assert.True(eligible == BaseStrategy.GetStrategy("HardErase1").CheckStrategyCondition(context), why);
    }

    /// <summary>
    /// The chance is 0.05 for each full thousand points, held at 0.4. So 999 gives 0, 5500 counts
    /// as five thousands and gives 0.25, 8000 just reaches 0.4, and 20000 stays there instead of
    /// rising to 1.
    /// </summary>
    [Theory]
    [InlineData(999, 0f)]
    [InlineData(1000, 0.05f)]
    [InlineData(5500, 0.25f)]
    [InlineData(8000, 0.4f)]
    [InlineData(20000, 0.4f)]
    public void HardErase1_fallback_chance_grows_per_full_thousand_points_to_its_cap(int score, float chance)
    {
        var strategy = (HardErase1)BaseStrategy.GetStrategy("HardErase1");
        Assert.Equal(chance, strategy.FallbackDeadProbability(score), 5);
    }

    /// <summary>
    /// Two gates are tested apart: at a fill of 0.59 even a score of 20000 never leads to
    /// HardRandom2, and at 0.6, which is already enough, the score alone sets the share.
    /// </summary>
    [Theory]
    [InlineData(0.59f, 20000, 0)]
    [InlineData(0.6f, 999, 0)]
    [InlineData(0.6f, 5500, 0.25)]
    [InlineData(0.6f, 20000, 0.4)]
    public void HardErase1_fallback_goes_to_HardRandom2_only_on_a_full_board_by_chance(float fill, int score, double share)
    {
        var context = Context(Empty, score);
        context.boardFillAmount = fill;
        var strategy = BaseStrategy.GetStrategy("HardErase1");
        int random = 0;
        // With 400 runs and a share of 0.4 the standard deviation is about 0.024, so the tolerance
        // of 0.08 is more than three deviations wide and a correct strategy rarely falls outside
        // it.
        const int runs = 400;
        for (int i = 0; i < runs; i++)
        {
            // One strategy instance serves all the runs and entry 0 is read after each, so a name
            // left over from an earlier run would be counted again.
            strategy.TempFallbackInfoStr.Clear();
            strategy.Fallback(context);
            var next = strategy.TempFallbackInfoStr[0];
            Assert.Contains(next, new[] { "HardErase3", "HardRandom2" });
            random += next == "HardRandom2" ? 1 : 0;
        }
        Assert.InRange(random / (double)runs, share - 0.08, share + 0.08);
        // The range above would still accept up to 32 hits in 400 for a share of zero, so that
        // case is held to none at all.
        if (share == 0)
            Assert.Equal(0, random);
    }

    /// <summary>
    /// The first shape is set down, the second must fit beside it and clear something, and the
    /// blocker must then fit on the cleared board.
    /// </summary>
    [Fact]
    public void HardErase1_pairs_two_large_plain_shapes_that_clear_together_and_a_blocker_that_then_fits()
    {
        int found = 0;
        foreach (var context in Corpus(300, 61))
        {
            var deal = Deal("HardErase1", context);
            if (deal == null)
                continue;
            found++;
            Shape f = Dealt(context, deal[0]), s = Dealt(context, deal[1]), t = Dealt(context, deal[2]);
            Assert.All(new[] { f, s }, x => Assert.Contains(x, context.shapesToFitButNotErase));
            Assert.True(f.blockCount > 3 && s.blockCount > 3);
            // Equal ids are allowed, so the pair may be the same shape twice.
            Assert.True(s.shapeId <= f.shapeId);
            // FitPlace.X is the row and FitPlace.Y the column, the reverse of how a Point is
            // usually read; swapping them would replay the deal at the wrong cells.
            var withF = Stamp(context.board, f.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y);
            Assert.True(Fits(withF, s.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            var afterS = Place(withF, s.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y, out int cleared);
            Assert.True(cleared > 0);
            // Clears are counted in cells, not lines, and the deal must report the same number in
            // its second slot.
            Assert.Equal(cleared, deal[1].DestroyCount);
            Assert.Contains(t, context.shapesDoNotFit);
            Assert.True(FitsAnywhere(afterS, t.shapeData!));
            // A larger blocker that would also fit there is preferred.
            Assert.DoesNotContain(context.shapesDoNotFit, x => x.blockCount > t.blockCount && FitsAnywhere(afterS, x.shapeData!));
            // The third slot carries no position. Point.Empty equals (0, 0), so it cannot be told
            // from the top left cell and must not be read as a place.
            Assert.Equal(System.Drawing.Point.Empty, deal[2].FitPlace);
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    /// <summary>
    /// In normal mode the combo must be above 5 and at most one miss is accepted. The adventure row
    /// passes with no combo and five misses, so neither counter matters there.
    /// </summary>
    [Theory]
    [InlineData("adventure, no combo", StrategyMode.Adventure, 0, 5, true)]
    [InlineData("combo at the threshold", StrategyMode.Normal, 5, 0, false)]
    [InlineData("combo above it", StrategyMode.Normal, 6, 0, true)]
    [InlineData("one miss", StrategyMode.Normal, 6, 1, true)]
    [InlineData("two misses", StrategyMode.Normal, 6, 2, false)]
    public void HardErase2_condition(string why, StrategyMode mode, int combo, int misses, bool eligible)
    {
        var context = new BoardContext { GameMode = mode, ComboTimes = combo, MissComboTimes = misses };
        Assert.True(eligible == BaseStrategy.GetStrategy("HardErase2").CheckStrategyCondition(context), why);
    }

    /// <summary>
    /// Rows and columns are counted separately. The first board has rows 0 and 1 and columns 0 and
    /// 1 with at least three empty cells, four open lines in all, yet it must not search; the
    /// second has rows 0, 1 and 2 and does.
    /// </summary>
    [Theory]
    [InlineData("two open rows and two open columns", """
        ....####
        ....####
        ..######
        ####.###
        #####.##
        ######.#
        #######.
        ####.###
        """, false)]
    [InlineData("three open rows, no open column", """
        ...#####
        ###...##
        #####...
        #.######
        ######.#
        #######.
        .#######
        ##.#####
        """, true)]
    public void HardErase2_searches_only_with_three_rows_or_columns_of_three_empty_cells(string why, string board, bool searches)
    {
        var strategy = (HardErase2)BaseStrategy.GetStrategy("HardErase2");
        var context = Context(board, 3000);
        // Enough shapes for the search, whatever the board leaves: only the open lines decide.
        context.shapesToFitButNotErase = context.extendedShapes.Where(x => x.blockCount > 1).Take(3).ToList();
        // A stale cache entry is emptied only by a search that starts.
        strategy.m_EliminatePairs.Add((-1, -1));
        // The deal itself is ignored, since the only evidence wanted is what the run does to the
        // marker entry.
        strategy.RunStrategy(context);
        // Exactly one of the two must hold: the marker is gone when a search is expected and still
        // there when none is.
        Assert.True(searches != strategy.m_EliminatePairs.Contains((-1, -1)), why);
    }

    /// <summary>
    /// The shapes are set down in slot order, and nothing may clear before the third, whose clear
    /// must match the reported count.
    /// </summary>
    [Fact]
    public void HardErase2_deals_three_plain_names_in_id_order_the_third_clearing_after_the_first_two()
    {
        // GameDead1 is not run here; it only lends its CanEliminate test for two shapes.
        var pairTest = (DetectionEliminationStrategy)BaseStrategy.GetStrategy("GameDead1");
        int found = 0;
        foreach (var context in Corpus(300, 62))
        {
            var deal = Deal("HardErase2", context);
            if (deal == null)
                continue;
            found++;
            Shape a = Dealt(context, deal[0]), b = Dealt(context, deal[1]), c = Dealt(context, deal[2]);
            // Distinct names rule out two rotations of one shape, which the strictly rising ids
            // below would let through.
            Assert.Equal(3, new[] { a.shapeName, b.shapeName, c.shapeName }.Distinct().Count());
            Assert.True(a.shapeId < b.shapeId && b.shapeId < c.shapeId);
            Assert.All(new[] { a, b, c }, x => Assert.Contains(x, context.shapesToFitButNotErase));
            var withA = Stamp(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y);
            Assert.True(Fits(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            // As the second clears nothing at its place, setting it down without clearing gives
            // the true board for the third.
            Assert.Equal(0, ClearedAt(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            var withB = Stamp(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y);
            Assert.True(Fits(withB, c.shapeData!, deal[2].FitPlace.X, deal[2].FitPlace.Y));
            int cleared = ClearedAt(withB, c.shapeData!, deal[2].FitPlace.X, deal[2].FitPlace.Y);
            Assert.True(cleared > 0);
            Assert.Equal(cleared, deal[2].DestroyCount);
            // The pairs with C clear nothing together on the snapshot (the order asked first decides).
            Assert.False(pairTest.CanEliminate(context.board, a, c) && pairTest.CanEliminate(context.board, c, a));
            Assert.False(pairTest.CanEliminate(context.board, b, c) && pairTest.CanEliminate(context.board, c, b));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    /// <summary>
    /// The limit is strict: 32 / 64 is exactly 0.5 and fails, 33 / 64 = 0.515625 passes.
    /// </summary>
    [Theory]
    [InlineData(32, false)]
    [InlineData(33, true)]
    public void HardErase3_needs_a_board_more_than_half_full(int filled, bool eligible)
    {
        Assert.Equal(eligible, BaseStrategy.GetStrategy("HardErase3").CheckStrategyCondition(new BoardContext { boardFillAmount = filled / 64f }));
    }

    /// <summary>
    /// Both clears are needed: the third fits nowhere at the start, nowhere after the first shape
    /// alone, and only once the second has cleared its line as well. The checks on the first shape
    /// run over all its positions on the board, not just the dealt one.
    /// </summary>
    [Fact]
    public void HardErase3_makes_room_for_a_large_third_only_with_two_single_line_clears()
    {
        int found = 0;
        foreach (var context in Corpus(1500, 63))
        {
            var deal = Deal("HardErase3", context);
            if (deal == null)
                continue;
            found++;
            Shape f = Dealt(context, deal[0]), s = Dealt(context, deal[1]), t = Dealt(context, deal[2]);
            Assert.Contains(f, context.shapesToFitErase);
            Assert.True(f.blockCount >= 4 && t.blockCount >= 4);
            Assert.Contains(t, context.shapesDoNotFit);
            Assert.Equal(3, new[] { f.shapeName, s.shapeName, t.shapeName }.Distinct().Count());
            // The first never has a clear of more than one line anywhere.
            Assert.All(Positions(context.board, f.shapeData!), p => Assert.True(ClearedAt(context.board, f.shapeData!, p.Row, p.Column) <= 8));
            var afterF = Place(context.board, f.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y, out int clearedF);
            // Eight cells are exactly one line. A row and a column together give 15, because they
            // share a cell, and two parallel lines give 16.
            Assert.Equal(8, clearedF);
            // The first alone makes no room for the third at any of its clearing positions.
            Assert.All(Positions(context.board, f.shapeData!), p => Assert.False(FitsAnywhere(Place(context.board, f.shapeData!, p.Row, p.Column, out _), t.shapeData!)));
            // The second is tested on the board after the first clear, so it may be a shape that
            // had no room at the start.
            Assert.True(Fits(afterF, s.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            var afterS = Place(afterF, s.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y, out int clearedS);
            Assert.Equal(8, clearedS);
            // The third at the first place it fits after both clears.
            Assert.Equal(Positions(afterS, t.shapeData!).First(), (deal[2].FitPlace.X, deal[2].FitPlace.Y));
            // A second that fits the board now makes no room for the third by its own clears.
            if (context.firstShapePositions.ContainsKey(s.shapeId))
                Assert.All(Positions(context.board, s.shapeData!), p => Assert.False(FitsAnywhere(Place(context.board, s.shapeData!, p.Row, p.Column, out _), t.shapeData!)));
        }
        // Such deals are rare, hence the large corpus of 1500 boards and a floor of only five.
        Assert.True(found >= 5, $"only {found} deals");
    }
}
