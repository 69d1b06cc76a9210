/*
 * Tests the context that strategies work from, the deal records they return, the shape list that
 * deals share and the warm-up of the deal code. A context is built from one board and sorts the
 * pool into shapes that fit, that fit and clear lines, and that do not fit. The shape list for a
 * band is one shared object until the catalogue changes, so strategies may read it but must not
 * alter it. The warm-up must leave the random sequence as it was, or later deals would differ.
 */
using System.Drawing;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class BoardContextTests : StrategyFixture
{
    [Fact]
    public void An_empty_board_fits_everything_and_clears_nothing()
    {
        var context = Context(Empty);
        Assert.Equal((0, 64, 0f), (context.boardFillCount, context.boardEmptyCount, context.boardFillAmount));
        Assert.Empty(context.shapesToFitErase);
        // Single-cell shapes stay in the pool but are left out of the fit lists, so the two counts
        // agree only once those shapes are excluded.
        Assert.Equal(context.extendedShapes.Count(s => s.blockCount > 1), context.shapesToFitButNotErase.Count);
        Assert.DoesNotContain(context.shapesFit, s => s.blockCount == 1);
        Assert.Contains(context.extendedShapes, s => s.blockCount == 1);
    }

    [Fact]
    public void A_full_board_fits_nothing()
    {
        var context = Context(string.Join("\n", Enumerable.Repeat("########", 8)));
        Assert.Equal((64, 1f), (context.boardFillCount, context.boardFillAmount));
        Assert.Empty(context.shapesFit);
        Assert.Empty(context.firstShapePositions);
        // The single-cell shapes are missing here too, so the fitting and non-fitting lists
        // together do not add up to the whole pool.
        Assert.Equal(context.extendedShapes.Count(s => s.blockCount > 1), context.shapesDoNotFit.Count);
    }

    [Fact]
    public void A_shape_with_one_clearing_place_is_in_the_fit_and_erase_lists()
    {
        // Only a horizontal 1x5 fits (row 0, columns 3 to 7) and it completes the row.
        var context = Context("###.....\n" + string.Join("\n", Enumerable.Repeat("########", 7)));
        var shape = ShapeOf(context, "1x5");
        Assert.Contains(shape, context.shapesFit);
        Assert.Contains(shape, context.shapesToFitErase);
        // A position is row, column and the number of cells cleared there. One row and five
        // columns make 6 lines of 8 cells, and the row crosses the columns in 5 cells, so 48 - 5 =
        // 43.
        var only = Assert.Single(context.firstShapePositions[shape.shapeId]);
        // Row 0 and the five columns under the shape complete at once.
        Assert.Equal(new[] { 0, 3, 8 * 6 - 5 }, only);
    }

    /// <summary>
    /// A score of 0 leaves its field out, 12.6 is printed rounded as 13, and the extra text goes on
    /// a line of its own.
    /// </summary>
    [Theory]
    [InlineData(0f, null, "Shape:L13,Angle:90,Pos:(2, 5),Count:8")]
    [InlineData(12.6f, null, "Shape:L13,Angle:90,Pos:(2, 5),Count:8,BestFitScore:13")]
    [InlineData(0f, "1 0", "Shape:L13,Angle:90,Pos:(2, 5),Count:8\n1 0")]
    public void Deal_records_print_their_fields(float score, string? extra, string expected)
    {
        var info = new FitsToBoardInfo { Shape = "L13", Angle = 90, FitPlace = new Point(2, 5), DestroyCount = 8, BestFitScore = score, ExtraInfo = extra };
        Assert.Equal(expected, info.ToString());
    }

    [Theory]
    [InlineData("missing", -1, false)]
    [InlineData("empty", 0, false)]
    [InlineData("one entry: the dealer needs three", 1, false)]
    [InlineData("three with a missing one", 2, false)]
    [InlineData("three entries", 3, true)]
    public void A_deal_is_valid_only_with_three_entries(string why, int filled, bool valid)
    {
        // The number counts the entries that are present, with -1 for no array at all. The value 2
        // builds an array of the right length with a gap in the middle, so checking the length
        // alone would not be enough.
        FitsToBoardInfo?[]? infos = filled switch
        {
            -1 => null,
            0 => Array.Empty<FitsToBoardInfo?>(),
            1 => new FitsToBoardInfo?[] { new() },
            2 => new FitsToBoardInfo?[] { new(), null, new() },
            _ => new FitsToBoardInfo?[] { new(), new(), new() },
        };
        Assert.True(valid == BaseStrategy.CheckOutputInfosValidity(infos), why);
    }
}

public sealed class ExtendedShapesTests : StrategyFixture
{
    /// <summary>A band's list is made once and handed to every deal: no strategy may change it.</summary>
    [Fact]
    public void Every_strategy_leaves_the_band_list_every_deal_shares_as_it_was()
    {
        InitRegistry();
        var shared = BlockInformations.GetExtendedShapes(0);
        // A copy taken before any strategy runs. Comparing the list with itself would hide added,
        // removed or reordered entries.
        var before = shared.ToList();
        foreach (var board in SimulatedBoards(12, 7))
            foreach (var id in BaseStrategy.Strategies.Keys.ToList())
            {
                Link.Board = board;
                // Each strategy gets a fresh context for the same board, and the identity check
                // below proves that the context holds the shared list itself and not a copy.
                var context = StrategyWorkbench.Prepare(board, 0, StrategyMode.Normal);
                Assert.Same(shared, context.extendedShapes);
                var chain = new List<string>();
                BaseStrategy.GetStrategy(id).RunStrategyAndAutoFallback(context, ref chain);
                Assert.Equal(before, shared);
            }
        Assert.Same(shared, BlockInformations.GetExtendedShapes(0));
    }

    /// <summary>
    /// Cutting a block to one rotation must replace its entries with a single one, so a block with
    /// 4 rotations shortens the list by 3. The old list has to keep its length for that sum to
    /// work, and the new one is numbered from 1 again without gaps.
    /// </summary>
    [Fact]
    public void An_edited_catalogue_block_gives_new_shapes()
    {
        var before = BlockInformations.GetExtendedShapes(0);
        var block = ConfigManager.Instance.Blocks!.First(b => b.Rotate > 1);
        int rotations = before.Count(s => s.shapeName == block.Name);
        block.Rotate = 1;
        var after = BlockInformations.GetExtendedShapes(0);
        Assert.Equal(1, after.Count(s => s.shapeName == block.Name));
        Assert.Equal(before.Count - rotations + 1, after.Count);
        Assert.Equal(Enumerable.Range(1, after.Count), after.Select(s => s.shapeId));
    }
}

public sealed class DealWarmupTests : StrategyFixture
{
    [Fact]
    public void Compiling_the_deal_code_draws_nothing_and_changes_no_deal()
    {
        // Seeds first and then draws, so each call gives the same eight numbers.
        static int[] Draws()
        {
            StrategyRandom.Seed(11);
            return Enumerable.Range(0, 8).Select(_ => StrategyRandom.Range(0, 1000)).ToArray();
        }
        var expected = Draws();
        // The same seed is set again before the warm-up. If the warm-up took even one number, the
        // eight draws after it would be shifted and would not match.
        StrategyRandom.Seed(11);
        // The lower bound guards against a warm-up that finds nothing to compile and so passes the
        // other checks without doing any work.
        Assert.True(DealWarmup.CompileAll() > 100);
        Assert.Equal(expected, Enumerable.Range(0, 8).Select(_ => StrategyRandom.Range(0, 1000)).ToArray());
        Assert.Contains(DealWarmup.DealTypes(), t => t == typeof(StrategyScheduler));
    }
}
