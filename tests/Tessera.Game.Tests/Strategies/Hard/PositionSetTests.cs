/*
 * Compares the bit-based searches with the array-based toolkit they must agree with, on simulated
 * boards packed into a ulong by BoardBits.FromBoard. The first test checks PositionSet's places
 * and clears for single shapes. The other two build a PairMemo over a strategy object and check
 * its answers for pairs and triples, then the pair caches it leaves in that object.
 */
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>The position-set searches against the strategy toolkit's own placement and clear-together tests.</summary>
public sealed class PositionSetTests : StrategyFixture
{
    /// <summary>
    /// Sets bit 8 * row + column for each position, so (2, 3) becomes bit 19. The clear count in
    /// p[2] is dropped, so callers filter on it beforehand.
    /// </summary>
    private static ulong SetOf(IEnumerable<int[]> positions) => positions.Aggregate(0UL, (s, p) => s | 1UL << (8 * p[0] + p[1]));

    [Fact]
    public void Fits_clears_and_clear_counts_match_the_placement_scan()
    {
        var shapes = WorkSpace.BlockInformations.GetExtendedShapes(0);
        foreach (var board in SimulatedBoards(150, 71).Append(new bool[8, 8]))
        {
            ulong bits = BoardBits.FromBoard(board);
            var reach = LineReach.Of(bits);
            foreach (var shape in shapes)
            {
                var set = PositionSet.Of(shape.shapeData);
                var expected = BaseStrategy.FindAllFitPositions(shape, board);
                ulong fit = set.FitsOn(bits);
                Assert.Equal(SetOf(expected), fit);
                Assert.Equal(SetOf(expected.Where(p => p[2] > 0)), set.Clearing(bits, reach, fit));
                foreach (var p in expected)
                {
                    int at = 8 * p[0] + p[1];
                    Assert.Equal(p[2], set.ClearCountAt(bits, at));
                    // board and bits serve again for the next position, so the loop relies on
                    // PutAndEliminate returning its result without changing board.
                    var after = BaseStrategy.PutAndEliminate(board, shape.shapeData!, p[0], p[1], out int cleared);
                    Assert.Equal(BoardBits.FromBoard(after), set.PlaceAndClear(bits, at, out int count));
                    Assert.Equal(cleared, count);
                }
            }
        }
    }

    [Fact]
    public void The_clear_together_tests_answer_as_the_strategy_toolkit_does()
    {
        var owner = new HardNoCombo();
        int checkedTriples = 0;
        var random = new Random(7);
        foreach (var board in SimulatedBoards(40, 72))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board));
            ulong bits = BoardBits.FromBoard(board);
            var shapes = SearchShape.From(context.shapesFit, context, bits);
            var memo = new PairMemo(owner, shapes, bits);
            for (int a = 0; a < shapes.Length; a++)
                for (int b = 0; b < shapes.Length; b++)
                    Assert.Equal(owner.CanEliminate(board, shapes[a].Shape, shapes[b].Shape), memo.CanEliminate(a, b));
            // Triples are drawn with repeats, 30 for each board where something fits. The final
            // check for more than 500 therefore needs at least 17 such boards (17 * 30 = 510).
            for (int k = 0; k < 30 && shapes.Length > 0; k++, checkedTriples++)
            {
                int a = random.Next(shapes.Length), b = random.Next(shapes.Length), c = random.Next(shapes.Length);
                Assert.Equal(owner.CanEliminate(board, shapes[a].Shape, shapes[b].Shape, shapes[c].Shape), memo.CanEliminate(a, b, c));
            }
        }
        Assert.True(checkedTriples > 500);
    }

    [Fact]
    public void Answers_land_in_the_strategy_caches_as_its_own_test_leaves_them()
    {
        var owner = new HardNoCombo();
        // A second strategy object has its own pair caches: memo writes into owner's, direct calls
        // fill reference's, and the two are compared afterwards.
        var reference = new HardErase2();
        var board = SimulatedBoards(30, 73)[^1];
        var context = Context(StrategyWorkbench.FormatBoard(board));
        var shapes = SearchShape.From(context.shapesFit, context, BoardBits.FromBoard(board));
        var memo = new PairMemo(owner, shapes, BoardBits.FromBoard(board));
        // Both orders of a pair come up, so the second meets what the first left in the caches.
        for (int a = 0; a < shapes.Length; a++)
            for (int b = shapes.Length - 1; b >= 0; b--)
                Assert.Equal(reference.CheckEliminated(shapes[a].Shape, shapes[b].Shape, board), memo.Check(a, b));
        Assert.Equal(reference.m_EliminatePairs, owner.m_EliminatePairs);
        Assert.Equal(reference.m_CannotEliminatePairs, owner.m_CannotEliminatePairs);

        // A recorded pair wins over a computed answer, as in the strategy's own cache.
        int plain = Array.FindIndex(shapes, s => !memo.Check(s.Index, s.Index));
        // FindIndex gives -1 when each shape clears with a copy of itself, and the step is
        // skipped.
        if (plain >= 0)
        {
            memo.PutCanEliminate(plain, plain);
            Assert.True(memo.Check(plain, plain));
            Assert.True(owner.CheckEliminated(shapes[plain].Shape, shapes[plain].Shape, board));
        }
        // So does one recorded after its answer was "does not clear", in both orders.
        var pair = Enumerable.Range(0, shapes.Length * shapes.Length).Select(k => (A: k / shapes.Length, B: k % shapes.Length))
            .First(p => p.A != p.B && !memo.KnownToClear(p.A, p.B));
        // k is split into two indices: with 5 shapes, k = 7 gives A = 1 and B = 2. First throws if
        // no such pair exists. The loop above has already asked about the pair, so this record
        // overrides a cached answer.
        memo.PutCanEliminate(pair.A, pair.B);
        Assert.True(memo.Check(pair.B, pair.A));
        Assert.True(owner.CheckEliminated(shapes[pair.B].Shape, shapes[pair.A].Shape, board));
    }
}
