/*
 * Tests how BaseStrategy rates one placement of a shape and how it narrows and orders a pool of
 * shapes. The scoring tests go through Scorer, which exists only so that the instance methods of
 * BaseStrategy can be called, while the searches and filters are static and are called directly.
 * Boards are drawn as text, with '#' for an occupied cell, and the helpers that turn text into
 * boards, masks and contexts come from StrategyFixture. Expected scores are fixed numbers, but the
 * rectangle search is checked against a slower search written out in the test.
 */
using System.Drawing;
using WorkSpace;

namespace Tessera.Game.Tests.Strategy;

public sealed class BestFitTests : StrategyFixture
{
    /// <summary>
    /// The overrides satisfy the base class and take no part in a score. Both run methods return
    /// null, so a test that ran this strategy would get no deal from it.
    /// </summary>
    private sealed class Scorer : BaseStrategy
    {
        public override string Id => "";
        public override bool CheckStrategyCondition(BlockManager.BoardContext context) => true;
        public override BlockManager.FitsToBoardInfo?[]? RunStrategy(BlockManager.BoardContext context) => null;
        public override BlockManager.FitsToBoardInfo?[]? Fallback(BlockManager.BoardContext context) => null;
    }

    private static float Score(string rows, Shape shape, int row, int column)
    {
        // The scorer reports the rectangle it chose through this ref argument. It is dropped here,
        // so a test that needs the rectangle has to call GetBestFitScore itself.
        var rect = Rectangle.Empty;
        return new Scorer().GetBestFitScore(Board(rows), shape, row, column, ref rect);
    }

    [Theory]
    [InlineData("2x2 at the corner of an empty board", "11,11", "2x2", false, 0, 0, 3.2f)]
    [InlineData("1x5 on an empty board", "11111", "1x5", false, 0, 0, 2.8f)]
    [InlineData("a mask that leaves a hole in its box", "10,11", "L2x2", true, 0, 0, -1f)]
    public void Scores_on_an_empty_board(string why, string mask, string name, bool easy, int row, int column, float expected)
    {
        // Scores are products and sums of floats, so they are compared within 1e-4 rather than
        // exactly. Assert.True is used so that a failure prints the sentence that names the case.
        Assert.True(Math.Abs(expected - Score(Empty, Make(name, mask, easy: easy), row, column)) < 1e-4, why);
    }

    // A 3 × 4 solid block at rows 0–2, columns 0–3 but for the 2 × 2 pocket at rows 0–1, columns
    // 2–3; the rest of the board is empty. Filling the pocket clears nothing and completes the
    // whole block (area 12).
    private const string Pocket = "##......\n##......\n####....\n........\n........\n........\n........\n........";

    /// <summary>
    /// Board, mask and position are the same in both cases, so the gap between 7.8 and 6 can come
    /// only from the name. Changing a shape name therefore changes scores even when its cells stay
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("a complex 4-cell shape", "T31", 7.8f)]
    [InlineData("the L13 exception", "L13", 6f)]
    public void Complex_four_cell_shapes_are_damped_in_large_rectangles(string why, string name, float expected)
    {
        // The pocket is filled by a 2 × 2 mask; the name decides the modifiers.
        Assert.True(Math.Abs(expected - Score(Pocket, Make(name, "11,11"), 0, 2)) < 1e-4, why);
    }

    [Fact]
    public void Clearing_two_lines_multiplies_by_the_elimination_factors()
    {
        // Two full rows but for a 2 × 2 pocket: the placement clears 16 cells.
        var board = "######..\n######..\n" + string.Join("\n", Enumerable.Repeat("........", 6));
        var rect = Rectangle.Empty;
        float score = new Scorer().GetBestFitScore(Board(board), Make("2x2", "11,11", easy: true), 0, 6, ref rect);
        // Rectangles hold rows in X and columns in Y, and their sizes are one less than the cells
        // they span. (0, 0, 1, 7) therefore means rows 0 to 1 and columns 0 to 7, which is 2 × 8 =
        // 16 cells.
        Assert.Equal(new Rectangle(0, 0, 1, 7), rect);
        Assert.Equal(16 * 1.2f * 1.3f, score, 3);
    }

    [Fact]
    public void A_merged_shape_in_a_rectangle_with_few_other_cells_scores_nothing()
    {
        // Five cells at rows 0–1, columns 3–5 leave only row 1, column 5 open, and the board
        // already holds that cell. The result is a full 2 × 3 rectangle with just one cell that is
        // not the shape's own. Setting combined to 2 marks the shape as merged, and the score is
        // then 0.
        var merged = Make("m", "111,110", easy: false);
        merged.combined = 2;
        Assert.Equal(0, Score("........\n.....#..\n" + string.Join("\n", Enumerable.Repeat("........", 6)), merged, 0, 3));
    }

    /// <summary>
    /// The reference lists the solid rectangles of the board after the placement, keeps those that
    /// enclose the shape's whole box and takes the largest. The comparison is strict, so among
    /// equal areas the first one listed wins, and CheckMaxSizeRect must break ties in the same
    /// order as FindRectangles. When nothing qualifies, both sides must give 0 and an empty
    /// rectangle.
    /// </summary>
    [Fact]
    public void The_rectangle_search_matches_filtering_every_solid_rectangle()
    {
        var shapes = BlockInformations.GetExtendedShapes(0).Where(s => s.blockCount > 3).ToList();
        foreach (var board in SimulatedBoards(60, 11, 50))
            foreach (var shape in shapes)
                foreach (var p in BaseStrategy.FindAllFitPositions(shape, board))
                {
                    var after = BaseStrategy.PutBlockOnBoard(board, shape.shapeData!, p[0], p[1]);
                    int rows = shape.shapeData!.GetLength(0), cols = shape.shapeData.GetLength(1);
                    int best = 0;
                    var expected = Rectangle.Empty;
                    // Sizes are one less than the cell counts, so X + Width is the last row inside
                    // the rectangle. A 2 × 2 shape at row 3 ends at row 3 + 2 - 1 = 4, hence the
                    // -1 on the shape's side and the +1 in the area.
                    foreach (var r in BaseStrategy.FindRectangles(after))
                        if (r.X <= p[0] && r.X + r.Width >= p[0] + rows - 1 && r.Y <= p[1] && r.Y + r.Height >= p[1] + cols - 1
                            && (r.Width + 1) * (r.Height + 1) > best)
                        {
                            best = (r.Width + 1) * (r.Height + 1);
                            expected = r;
                        }
                    var actual = Rectangle.Empty;
                    Assert.Equal(best, BaseStrategy.CheckMaxSizeRect(board, after, shape.shapeData, p[0], p[1], ref actual));
                    Assert.Equal(expected, actual);
                }
    }

    [Fact]
    public void The_best_fit_list_keeps_scoring_shapes_best_first()
    {
        var context = Context(Pocket);
        var ranked = new Scorer().GetBestFit(context.board, context.extendedShapes, null);
        Assert.NotEmpty(ranked);
        // Only positive scores stay in the list, so placements rated 0 or -1, as in the tests
        // above, drop out, and so do shapes of three cells or fewer.
        Assert.All(ranked, e => Assert.True(e.Item1.shape.blockCount > 3 && e.Item2.score > 0));
        for (int i = 1; i < ranked.Count; i++)
            Assert.True(ranked[i - 1].Item2.score >= ranked[i].Item2.score);
        // With no shapes to choose from, the result is a tuple of three nulls and not an
        // exception, so callers must test its items.
        Assert.Equal((null, null, null), new Scorer().FindCombinedBestFit(context.board, new List<Shape>(), false, false));
    }
}

public sealed class FilterTests : StrategyFixture
{
    [Fact]
    public void The_large_shape_rule_removes_both_large_names_or_returns_the_pool_itself()
    {
        var context = Context(Empty);
        var pool = context.extendedShapes;
        var filtered = BaseStrategy.FilterBySingleShapeIfNeeded(ShapeOf(context, "1x5", 90), pool);
        Assert.DoesNotContain(filtered, s => s.shapeName is "3x3" or "1x5");
        // Two names account for three entries because each rotation of a shape is a separate entry
        // in the pool.
        Assert.Equal(pool.Count - 3, filtered.Count);
        // When the rule does not apply, the very same list comes back and not a copy. Code that
        // changed the result in place would then change the pool as well.
        Assert.Same(pool, BaseStrategy.FilterBySingleShapeIfNeeded(ShapeOf(context, "L13"), pool));
        Assert.Same(pool, BaseStrategy.FilterBySingleShapeIfNeeded(Array.Empty<Shape>(), pool));
    }

    [Fact]
    public void Counts_flags_and_complete_first_ordering()
    {
        var context = Context(Empty);
        Assert.All(BaseStrategy.FilterByCount(context.extendedShapes, 3), s => Assert.True(s.blockCount > 3));
        // A four-cell shape must survive a limit of 3, which together with the line above shows
        // that the limit itself is excluded.
        Assert.Contains(BaseStrategy.FilterByCount(context.extendedShapes, 3), s => s.blockCount == 4);
        var sorted = BaseStrategy.SortByComplete(context.extendedShapes);
        // The check needs at least one incomplete shape in the pool: FindIndex gives -1 without
        // one, and Skip(-1) skips nothing.
        int firstIncomplete = sorted.FindIndex(s => !s.isComplete);
        Assert.All(sorted.Skip(firstIncomplete), s => Assert.False(s.isComplete));
        Assert.Equal(context.extendedShapes.Count, sorted.Count);
        Assert.Empty(BaseStrategy.FilterByEasy(new List<Shape>()));
    }
}
