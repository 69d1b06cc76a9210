/*
 * Checks HardNoCombo: when it may run, that its deals offer no clear, and how many times it tries
 * again after its three-shape test refuses a trio. The first two tests set up the registry and
 * fetch the strategy by id, while the last creates its own instance and swaps in three hand-made
 * shapes. Deals come straight from RunStrategy, without fallbacks, and are replayed with Stamp,
 * which sets a shape down and keeps completed lines. Plain shapes are those in
 * shapesToFitButNotErase.
 */
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

public sealed class HardNoComboTests : StrategyFixture
{
    /// <summary>
    /// Normal mode needs a combo above 10, so 10 fails and 11 passes, while adventure passes with a
    /// combo of 0. The last row has a combo of 20, which leaves the shortage of larger plain shapes
    /// as its only reason to fail.
    /// </summary>
    [Theory]
    [InlineData("combo at the threshold", 10, StrategyMode.Normal, true, false)]
    [InlineData("combo above it", 11, StrategyMode.Normal, true, true)]
    [InlineData("adventure ignores the combo", 0, StrategyMode.Adventure, true, true)]
    [InlineData("too few plain shapes", 20, StrategyMode.Normal, false, false)]
    public void Condition(string why, int combo, StrategyMode mode, bool roomy, bool eligible)
    {
        InitRegistry();
        var context = Context(Empty, 3000, mode);
        if (!roomy)
        {
            // Two plain shapes of more than two cells, the rest small.
            var plain = context.shapesToFitButNotErase;
            // The small shapes stay in the list, so it is the count of shapes above two cells,
            // here two, that turns the case down and not an empty list.
            context.shapesToFitButNotErase = plain.Where(s => s.blockCount > 2).Take(2).Concat(plain.Where(s => s.blockCount <= 2)).ToList();
        }
        context.ComboTimes = combo;
        Assert.True(eligible == BaseStrategy.GetStrategy("HardNoCombo").CheckStrategyCondition(context), why);
    }

    /// <summary>
    /// Being in the plain list covers each shape alone; the second beside the first, and the third
    /// beside both, are then tried at all their positions.
    /// </summary>
    [Fact]
    public void Deals_three_names_that_clear_nothing_alone_in_pairs_or_where_they_go()
    {
        InitRegistry();
        var strategy = (HardNoCombo)BaseStrategy.GetStrategy("HardNoCombo");
        int found = 0;
        foreach (var board in SimulatedBoards(300, 51))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board), 3000);
            var infos = strategy.RunStrategy(context);
            // No deal for a board is a valid outcome and is skipped; the floor at the end makes
            // sure enough boards did give one.
            if (!BaseStrategy.CheckOutputInfosValidity(infos))
                continue;
            found++;
            var deal = infos!.Select(i => i!).ToArray();
            Shape a = Dealt(context, deal[0]), b = Dealt(context, deal[1]), c = Dealt(context, deal[2]);
            Assert.Equal(3, new[] { a.shapeName, b.shapeName, c.shapeName }.Distinct().Count());
            Assert.All(new[] { a, b, c }, s => Assert.Contains(s, context.shapesToFitButNotErase));
            Assert.All(new[] { a, b, c }, s => Assert.True(s.blockCount > 2));
            var withA = Stamp(context.board, a.shapeData!, deal[0].FitPlace.X, deal[0].FitPlace.Y);
            // Any place beside the first shape counts, not just the dealt one, because a player is
            // free to put the second elsewhere.
            Assert.DoesNotContain(Positions(withA, b.shapeData!), p => ClearedAt(withA, b.shapeData!, p.Row, p.Column) > 0);
            Assert.True(Fits(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y));
            var withB = Stamp(withA, b.shapeData!, deal[1].FitPlace.X, deal[1].FitPlace.Y);
            Assert.True(FitsAnywhere(withB, c.shapeData!));
            Assert.DoesNotContain(Positions(withB, c.shapeData!), p => ClearedAt(withB, c.shapeData!, p.Row, p.Column) > 0);
            // The third slot names no place, so for that shape only the search over all positions
            // above says anything.
            Assert.Equal(System.Drawing.Point.Empty, deal[2].FitPlace);
        }
        Assert.True(found >= 50, $"only {found} deals");
    }

    [Fact]
    public void After_nine_trios_turned_away_by_the_three_shape_test_the_next_is_dealt()
    {
        // Three shapes two rows high, three, three and two columns wide, on an empty board: no two
        // of them can fill a row of eight, the three together can. So every trio that reaches the
        // three-shape test is turned away, until the tenth.
        var strategy = new HardNoCombo();
        var context = Context(Empty, 3000);
        // The ids are given by hand, so that the positions can be keyed by them and the recorded
        // trio can be looked up at the end.
        var shapes = new[] { Make("A", "111,111", id: 1), Make("B", "111,010", id: 2), Make("C", "11,11", id: 3) };
        context.shapesToFitButNotErase = shapes.ToList();
        // The positions must be rebuilt together with the shape lists, or the ids would point to
        // places of the shapes they replaced.
        context.firstShapePositions = shapes.ToDictionary(s => s.shapeId, s => BaseStrategy.FindAllFitPositions(s, context.board));
        context.extendedShapes = shapes.ToList();
        // Confirms the premise of the test. With A at (0, 0), B at (0, 3) and C at (0, 6) the
        // widths 3 + 3 + 2 fill row 0, so the three can complete a line.
        Assert.True(CanPlaceAllClearing(context.board, shapes));

        var deal = strategy.RunStrategy(context)!;
        Assert.True(BaseStrategy.CheckOutputInfosValidity(deal));
        Assert.Equal("A", deal[0]!.Shape);
        // Point.Empty is (0, 0), which here is also the place where A is set down to work out the
        // expected positions.
        Assert.Equal(System.Drawing.Point.Empty, deal[0]!.FitPlace);
        // Which of B and C comes second is not assumed but read back from the deal by name.
        var second = shapes.First(s => s.shapeName == deal[1]!.Shape);
        var third = shapes.First(s => s.shapeName == deal[2]!.Shape);

        // The tenth position of the second shape, row-major beside A at (0, 0), at which the third
        // still fits and completes nothing.
        var withA = Stamp(context.board, shapes[0].shapeData!, 0, 0);
        // Rebuilds the candidate places in order with the checks that come before the three-shape
        // test, so that refused tries can be counted off.
        var tries = Positions(withA, second.shapeData!).Where(p =>
        {
            var withB = Stamp(withA, second.shapeData!, p.Row, p.Column);
            return FitsAnywhere(withB, third.shapeData!)
                && !Positions(withB, third.shapeData!).Any(q => ClearedAt(withB, third.shapeData!, q.Row, q.Column) > 0);
        }).ToList();
        // Index 9 is the tenth candidate: nine were refused and the next one was dealt although
        // the same test would refuse it too.
        Assert.Equal(tries[9], (deal[1]!.FitPlace.X, deal[1]!.FitPlace.Y));
        // The trio is looked up with its ids rising, whichever of B and C was dealt second.
        Assert.Contains((1, 2, 3), strategy.m_Eliminate3Pairs);
    }

    /// <summary>Whether the three, set down in turn without clearing, can complete a line with the last.</summary>
    private static bool CanPlaceAllClearing(bool[,] board, Shape[] shapes)
    {
        // Tries all positions of the three in the given order and stops at the first that
        // completes a line. A shape without room simply ends its branch, so the result is then
        // false.
        foreach (var (r1, c1) in Positions(board, shapes[0].shapeData!))
        {
            var b1 = Stamp(board, shapes[0].shapeData!, r1, c1);
            foreach (var (r2, c2) in Positions(b1, shapes[1].shapeData!))
            {
                var b2 = Stamp(b1, shapes[1].shapeData!, r2, c2);
                if (Positions(b2, shapes[2].shapeData!).Any(p => ClearedAt(b2, shapes[2].shapeData!, p.Row, p.Column) > 0))
                    return true;
            }
        }
        return false;
    }
}
