/*
 * Checks the conditions, deals and fallbacks of MediumErase1, 2, 4 and 5. Deal tests take seeded
 * simulated boards, skip those without a deal and replay the rest with the BruteForce helpers,
 * where Stamp keeps completed lines and Place clears them. The strategies differ in which of their
 * shapes clear and in whether the board is cleared between slots, so each replay follows its own
 * strategy. The tests set up the registry themselves rather than in a constructor, because one of
 * them has to load a configuration first.
 */
using Tessera.Engine;
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

public sealed class MediumEraseTests : HardStrategyFixture
{
    /// <summary>
    /// At least six filled cells are needed in both modes. Normal mode also wants a combo at or
    /// above its threshold and a score strictly above its own: with thresholds 3 and 100, a combo
    /// of 3 with 101 points passes and with 100 fails. Even thresholds of 0 therefore turn a score
    /// of 0 away.
    /// </summary>
    [Theory]
    [InlineData("five cells", 5, StrategyMode.Normal, 0, 10, 0, 0, false)]
    [InlineData("score 0 with the starting thresholds", 6, StrategyMode.Normal, 0, 0, 0, 0, false)]
    [InlineData("a score above 0 is enough", 6, StrategyMode.Normal, 0, 1, 0, 0, true)]
    [InlineData("adventure looks at the fill only", 6, StrategyMode.Adventure, 0, 0, 3, 100, true)]
    [InlineData("adventure on five cells", 5, StrategyMode.Adventure, 0, 0, 0, 0, false)]
    [InlineData("combo below its threshold", 6, StrategyMode.Normal, 2, 101, 3, 100, false)]
    [InlineData("score at its threshold", 6, StrategyMode.Normal, 3, 100, 3, 100, false)]
    [InlineData("both thresholds met", 6, StrategyMode.Normal, 3, 101, 3, 100, true)]
    public void MediumErase1_condition(string why, int filled, StrategyMode mode, int combo, int score, int comboThreshold, int scoreThreshold, bool eligible)
    {
        InitRegistry();
        var strategy = (MediumErase1)BaseStrategy.GetStrategy("MediumErase1");
        // Both thresholds are written in each case, so none depends on values an earlier one left
        // on the strategy.
        strategy.m_ComboTimesThreshold = comboThreshold;
        strategy.m_ScoreThreshold = scoreThreshold;
        var context = new BoardContext { boardFillCount = filled, GameMode = mode, ComboTimes = combo, currentScore = score };
        Assert.True(eligible == strategy.CheckStrategyCondition(context), why);
    }

    /// <summary>
    /// With CurScore absent, the given combo threshold of 4 is not used either and both stay at 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "ConditionComboTimes": 4 }""", 0, 0)]
    [InlineData("""{ "ConditionComboTimes": 4, "CurScore": 900 }""", 4, 900)]
    public void MediumErase1_takes_its_thresholds_only_together(string parameters, int combo, int score)
    {
        // The configuration is loaded before the registry is set up, so that its Params can reach
        // the strategy fetched below.
        LoadConfig("""{ "ScoreBlocks": { "0": { "1x1": 1 } }, "GameLevel": { "T": { "0-100": "EasyRandom" } }, "Strategies": [ { "Name": "MediumErase1", "Params": """
            + parameters + " } ] }");
        InitRegistry();
        var strategy = (MediumErase1)BaseStrategy.GetStrategy("MediumErase1");
        Assert.Equal((combo, score), (strategy.m_ComboTimesThreshold, strategy.m_ScoreThreshold));
    }

    /// <summary>
    /// The first shape is set down, the second clears beside it, and the third must fit on what is
    /// left.
    /// </summary>
    [Fact]
    public void MediumErase1_pairs_two_plain_shapes_whose_clear_takes_old_cells()
    {
        InitRegistry();
        int found = 0;
        foreach (var context in Corpus(300, 41))
        {
            var deal = Deal("MediumErase1", context);
            if (deal == null)
                continue;
            found++;
            Shape a = Dealt(context, deal[0]), b = Dealt(context, deal[1]), c = Dealt(context, deal[2]);
            Assert.All(new[] { a, b }, s => Assert.Contains(s, context.shapesToFitButNotErase));
            Assert.True(a.blockCount > 2 && b.blockCount > 2 && c.blockCount > 2);
            // The larger id comes first and equal ids are ruled out, so a shape is never paired
            // with itself.
            Assert.True(b.shapeId < a.shapeId);
            Assert.NotEqual(c.shapeName, a.shapeName);
            Assert.NotEqual(c.shapeName, b.shapeName);

            var withA = Stamp(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y);
            // The second sits at its first position of the largest clear.
            var best = Positions(withA, b.shapeData!).Select(p => (p, n: ClearedAt(withA, b.shapeData!, p.Row, p.Column)))
                .OrderByDescending(x => x.n).First();
            // OrderByDescending keeps equal items in their order, so among equal clears the
            // position that Positions lists first is expected.
            Assert.Equal(best.p, (deal[1].FitPlace.X, deal[1].FitPlace.Y));
            Assert.Equal(best.n, deal[1].DestroyCount);
            Assert.True(best.n > 0);
            var after = Place(withA, b.shapeData!, best.p.Row, best.p.Column, out _);
            // x numbers the cells row by row, for example 19 is row 2, column 3. At least one cell
            // filled before the deal must be empty afterwards, so the clear does not consist of
            // the two new shapes alone.
            Assert.Contains(Enumerable.Range(0, 64), x => context.board[x / 8, x % 8] && !after[x / 8, x % 8]);
            // This is the net change in filled cells. Two shapes of five cells and one cleared
            // line give 5 + 5 - 8 = 2, just enough, while 4 + 5 - 8 = 1 would be too few.
            int kept = a.blockCount + b.blockCount - best.n;
            Assert.InRange(kept, 2, 8);
            Assert.True(FitsAnywhere(after, c.shapeData!));
            Assert.Equal(System.Drawing.Point.Empty, deal[2].FitPlace);
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    /// <summary>
    /// The first shape could clear on its own, yet the partner is judged on the board where its
    /// completed line still stands.
    /// </summary>
    [Fact]
    public void MediumErase2_starts_from_a_clearing_shape_that_a_partner_then_clears_beside()
    {
        InitRegistry();
        int found = 0;
        foreach (var context in Corpus(200, 42))
        {
            var deal = Deal("MediumErase2", context);
            if (deal == null)
                continue;
            found++;
            Shape a = Dealt(context, deal[0]), b = Dealt(context, deal[1]), c = Dealt(context, deal[2]);
            Assert.Contains(a, context.shapesToFitErase);
            Assert.Contains(b, context.shapesToFitButNotErase);
            Assert.Contains(c, context.shapesToFitButNotErase);
            Assert.Equal(3, new[] { a.shapeName, b.shapeName, c.shapeName }.Distinct().Count());
            // Measured on the starting board, at the dealt place and not just at some place.
            Assert.True(ClearedAt(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y) > 0);
            // A is set down but not cleared; B clears on that board, and C fits after B's clear.
            var withA = Stamp(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y);
            Assert.True(Fits(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            Assert.True(ClearedAt(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y) > 0);
            // The first shape's completed line is still on this board, so the third is tested on
            // the result of PlaceOwnLines and not on that of Place.
            Assert.True(FitsAnywhere(PlaceOwnLines(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y), c.shapeData!));
            // The slots report no clear at all, although the first two do clear cells where they
            // are placed.
            Assert.All(deal, i => Assert.Equal(0, i.DestroyCount));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    /// <summary>
    /// Unlike the replay for MediumErase2, the first line is really removed here before the second
    /// shape is placed.
    /// </summary>
    [Fact]
    public void MediumErase4_takes_only_single_line_clears()
    {
        InitRegistry();
        int found = 0;
        foreach (var context in Corpus(600, 43))
        {
            var deal = Deal("MediumErase4", context);
            if (deal == null)
                continue;
            found++;
            Shape a = Dealt(context, deal[0]), b = Dealt(context, deal[1]), c = Dealt(context, deal[2]);
            Assert.True(a.blockCount > 3 && b.blockCount > 3 && c.blockCount > 3);
            Assert.Equal(3, new[] { a.shapeName, b.shapeName, c.shapeName }.Distinct().Count());
            var afterA = Place(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y, out int clearedA);
            Assert.Equal(8, clearedA);
            Assert.True(Fits(afterA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            var afterB = Place(afterA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y, out int clearedB);
            Assert.Equal(8, clearedB);
            // The third must gain its room from the two clears: none at the start, some
            // afterwards.
            Assert.False(FitsAnywhere(context.board, c.shapeData!));
            Assert.True(FitsAnywhere(afterB, c.shapeData!));
        }
        Assert.True(found >= 10, $"only {found} deals");
    }

    [Fact]
    public void MediumErase4_rejects_a_first_clear_of_a_row_and_a_column()
    {
        // The only clearing shape of more than three cells is the upright 1x4 in the gap of column 7,
        // and there it completes column 7 and row 7 at once (15 cells).
        InitRegistry();
        // Column 7 is filled in rows 0 to 3 and open in rows 4 to 7. Row 7 lacks only its last
        // cell, so the upright bar completes both lines: 8 + 8 - 1 = 15.
        var context = Context("""
            ....#.##
            ....##.#
            #.#.#.##
            .#.#.#.#
            #.#####.
            ###.###.
            #####.#.
            #######.
            """, 3000);
        // This and the next four checks confirm the premise: one candidate with one clearing
        // place, and large enough plain and blocked shapes for the other slots. A null deal then
        // comes from the double clear and not from missing shapes.
        var firsts = context.shapesToFitErase.Where(s => s.blockCount > 3).ToList();
        Assert.Equal(new[] { ("1x4", 90) }, firsts.Select(s => (s.shapeName!, s.angle)));
        Assert.Equal(new[] { 15 }, context.firstShapePositions[firsts[0].shapeId].Where(p => p[2] > 0).Select(p => p[2]));
        Assert.Contains(context.shapesToFitButNotErase, s => s.blockCount > 3);
        Assert.Contains(context.shapesDoNotFit, s => s.blockCount > 3);
        Assert.Null(Deal("MediumErase4", context));
    }

    [Fact]
    public void MediumErase5_deals_two_plain_shapes_as_listed_and_a_clearing_one()
    {
        InitRegistry();
        int found = 0;
        foreach (var context in Corpus(100, 44))
        {
            FitsToBoardInfo[]? deal;
            // Deal calls RunStrategy directly, so an exception reaches the test, whereas the run
            // with fallbacks used by Chain turns it into a catch-all deal.
            try
            {
                deal = Deal("MediumErase5", context);
            }
            catch (InvalidOperationException)
            {
                // Every clearing shape shares a name with the first two: the run fails on purpose.
                continue;
            }
            if (deal == null)
                continue;
            found++;
            // The first two slots copy the head of the plain list in order, compared by name and
            // angle.
            Assert.Equal(context.shapesToFitButNotErase.Take(2).Select(s => (s.shapeName, s.angle)), deal.Take(2).Select(i => (i.Shape, i.Angle)));
            Assert.Contains(Dealt(context, deal[2]), context.shapesToFitErase);
            // The name must differ from both, so a rotation of either is ruled out as well.
            Assert.DoesNotContain(deal[2].Shape, deal.Take(2).Select(i => i.Shape));
            Assert.All(deal, i => Assert.Equal(System.Drawing.Point.Empty, i.FitPlace));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    [Fact]
    public void MediumErase5_falls_back_on_one_shape_twice_and_ends_in_the_catch_all_when_nothing_else_clears()
    {
        // Row 0 can be completed only by an upright domino in its last cell.
        InitRegistry();
        // The gap in column 7 is two cells high: the filled cell at (2, 7) stops longer bars, and
        // the one at (1, 6) stops shapes that bend left below row 0.
        var context = Context("""
            #######.
            ......#.
            .......#
            ........
            ........
            ........
            ........
            ........
            """, 3000);
        Assert.Equal(new[] { ("1x2", 90) }, context.shapesToFitErase.Select(s => (s.shapeName!, s.angle)));
        // Keeps the full plain list, because the context's own list is replaced twice below and
        // both versions are built from this one.
        var plain = context.shapesToFitButNotErase;
        var bar = plain.Where(s => s.shapeName == "1x4").ToList();
        // Two entries with one name are needed for the first case, which puts both at the head of
        // the list.
        Assert.Equal(2, bar.Count);

        // Two rotations of one shape first: slot 1 stays empty and the deal falls back.
        context.shapesToFitButNotErase = bar.Concat(plain.Except(bar)).ToList();
        Assert.Equal(new[] { "MediumRandom" }, Chain("MediumErase5", context, out _));

        // The only clearing shape shares its name with the first: nothing to draw, the run fails
        // and ends in the catch-all deal, not in the fallback.
        var firsts = new[] { plain.First(s => s.shapeName == "1x2"), bar[0] };
        // The names 1x2 and 1x4 differ, so both first slots can be filled and the run gets as far
        // as the third, where the upright 1x2 is the only clearing shape and its name is taken.
        context.shapesToFitButNotErase = firsts.Concat(plain.Except(firsts)).ToList();
        // Capture has to start before the run, or the error it logs would be missed; the using
        // declaration ends it when the method is left.
        using var log = Log.Capture();
        Assert.Equal(new[] { "deeplyFallback(catch)" }, Chain("MediumErase5", context, out var infos));
        // Even after the failure the caller gets three valid slots.
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
        Assert.Contains(log.Errors, e => e.StartsWith("[MediumErase5]: run strategy error "));
    }
}
