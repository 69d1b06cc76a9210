/*
 * Tests the board operations that strategies are built on: finding positions, placing a mask,
 * clearing completed rows and columns, and comparing boards. Boards are 8 by 8 and written as text
 * rows, with # for an occupied cell, and masks as rows of 0 and 1 separated by commas. Small cases
 * worked out by hand fix the counting rules. A final test then compares the mask operations with a
 * plain cell-by-cell version over many simulated boards and the extended shapes.
 */
namespace Tessera.Game.Tests.Strategy;

public sealed class PlacementTests : StrategyFixture
{
    /// <summary>
    /// A cell shared by a row and a column counts once. The cross gives 8 + 8 - 1 = 15, two rows
    /// and a column give 24 - 2 = 22, and two rows with two columns give 32 - 4 = 28. In the last
    /// case row 0 is already full but lies outside the mask's rows, so it is neither counted nor
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData("one row", "########\n########\n######..\n........\n........\n........\n........\n........", "11", 2, 6, 8)]
    [InlineData("row and column cross", "########\n########\n########\n########\n########\n########\n########\n#######.", "1", 7, 7, 15)]
    [InlineData("row, column and a second row", ".......#\n.......#\n.......#\n.......#\n.......#\n.......#\n#######.\n#######.", "1,1", 6, 7, 22)]
    [InlineData("two rows and two columns", "......##\n......##\n......##\n......##\n......##\n......##\n######..\n######..", "11,11", 6, 6, 28)]
    [InlineData("a full line the mask does not touch", "########\n........\n........\n........\n........\n........\n........\n........", "1", 5, 5, 0)]
    public void Cleared_cells_count_each_completed_line_once(string why, string rows, string mask, int row, int col, int expected)
    {
        var shape = Make("m", mask);
        Assert.True(expected == BaseStrategy.CountEliminateBlocks(shape.shapeData!, Board(rows), row, col), why);
        // Counting and clearing are separate entry points that must agree. Each gets a newly built
        // board, so neither sees changes made by the other.
        BaseStrategy.PutAndEliminate(Board(rows), shape.shapeData!, row, col, out int eliminated);
        Assert.Equal(expected, eliminated);
    }

    /// <summary>
    /// A position is an array of row, column and cells cleared. The third value is 0 throughout,
    /// since one cell completes no line on an empty board.
    /// </summary>
    [Fact]
    public void A_single_cell_fits_everywhere_on_an_empty_board_in_row_major_order()
    {
        var positions = BaseStrategy.FindAllFitPositions(Make("1x1", "1").shapeData!, Board(Empty));
        Assert.Equal(64, positions.Count);
        Assert.Equal(new[] { 0, 0, 0 }, positions[0]);
        Assert.Equal(new[] { 0, 1, 0 }, positions[1]);
        Assert.All(positions, p => Assert.Equal(0, p[2]));
    }

    /// <summary>
    /// In the first case 5 + 3 cells fill row 0 and the whole shape vanishes, leaving 0. In the
    /// second the right half of the 2x2 completes column 7 with the six cells below it, and the two
    /// cells in column 6 stay.
    /// </summary>
    [Theory]
    [InlineData("1x5 completes its row", ".....###\n........\n........\n........\n........\n........\n........\n........", "11111", 0, 0, 8, 0)]
    [InlineData("2x2 whose right column completes a column", "........\n........\n.......#\n.......#\n.......#\n.......#\n.......#\n.......#", "11,11", 0, 6, 8, 2)]
    public void Remaining_cells_are_the_shapes_own_cells_left_after_the_clear(string why, string rows, string mask, int row, int col, int eliminated, int remain)
    {
        var shape = Make("s", mask);
        BaseStrategy.PutAndEliminateRemain(Board(rows), shape, row, col, out int e, out int r);
        Assert.True(eliminated == e, why);
        Assert.True(remain == r, why);
    }

    [Fact]
    public void Board_comparisons()
    {
        var b = Board("#.......\n" + string.Join("\n", Enumerable.Repeat("........", 7)));
        var empty = Board(Empty);
        // The order of arguments matters: one cell against the empty board is true, the reverse is
        // false, and a board against itself is false. Boards of different sizes compare as not
        // identical instead of raising an exception.
        Assert.False(BaseStrategy.IsBoardOverlapping(b, b));
        Assert.False(BaseStrategy.IsBoardOverlapping(empty, b));
        Assert.True(BaseStrategy.IsBoardOverlapping(b, empty));
        Assert.False(BaseStrategy.IsBoardIdentical(b, new bool[8, 7]));
        Assert.True(BaseStrategy.IsBoardIdentical(b, (bool[,])b.Clone()));
    }

    /// <summary>
    /// The 2x2 has 7 x 7 = 49 positions and leaves no hole in any. The L has as many positions, but
    /// its missing corner is always an empty cell here, so none qualifies.
    /// </summary>
    [Fact]
    public void Perfect_fits_on_an_empty_board_need_a_full_rectangle()
    {
        Assert.Equal(49, BaseStrategy.FindAllPerfectFitPositions(Make("2x2", "11,11").shapeData!, Board(Empty)).Count);
        Assert.Empty(BaseStrategy.FindAllPerfectFitPositions(Make("L", "10,11").shapeData!, Board(Empty)));
    }

    /// <summary>
    /// Each cell is followed by a space, also the last in a row, and line breaks stand only between
    /// rows.
    /// </summary>
    [Fact]
    public void PrintBlock_writes_rows_without_a_trailing_break()
    {
        Assert.Equal("0 1 \n1 1 ", BaseStrategy.PrintBlock(Make("L", "01,11").shapeData!));
    }

    [Fact]
    public void A_placement_off_the_board_is_a_failure()
    {
        // Five cells from column 4 reach column 8, one past the edge; column 3 is the last valid
        // start.
        Assert.Throws<ArgumentOutOfRangeException>(() => BaseStrategy.CountEliminateBlocks(Make("1x5", "11111").shapeData!, Board(Empty), 0, 4));
    }

    /// <summary>The mask operations against a cell-by-cell reference over simulated boards.</summary>
    [Fact]
    public void Mask_operations_agree_with_a_cell_by_cell_reference()
    {
        var shapes = WorkSpace.BlockInformations.GetExtendedShapes(0);
        foreach (var board in SimulatedBoards(150, 3))
            foreach (var shape in shapes)
            {
                var mask = shape.shapeData!;
                var expected = new List<int[]>();
                // The bound is inclusive, so a shape three rows high starts at rows 0 to 5.
                // Scanning in row-major order matters, because the lists are compared in sequence.
                for (int r = 0; r <= 8 - mask.GetLength(0); r++)
                    for (int c = 0; c <= 8 - mask.GetLength(1); c++)
                        if (ReferenceFits(mask, board, r, c))
                            expected.Add(new[] { r, c, ReferenceClear(mask, board, r, c, out _) });
                var actual = BaseStrategy.FindAllFitPositions(mask, board);
                Assert.Equal(expected.Select(p => string.Join(",", p)), actual.Select(p => string.Join(",", p)));
                // The resulting board is compared for up to three positions per shape; the cleared
                // counts were compared for all of them above.
                foreach (var p in actual.Take(3))
                {
                    ReferenceClear(mask, board, p[0], p[1], out var after);
                    Assert.True(BaseStrategy.IsBoardIdentical(after, BaseStrategy.PutAndEliminate(board, mask, p[0], p[1], out _)));
                }
            }
    }

    /// <summary>
    /// Does no bounds check: the caller must keep the mask inside the board.
    /// </summary>
    private static bool ReferenceFits(bool[,] mask, bool[,] board, int row, int col)
    {
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j] && board[row + i, col + j])
                    return false;
        return true;
    }

    /// <summary>
    /// Finds full lines on the placed board and clears them on a copy, so clearing a row cannot
    /// hide a column that crosses it. The set holds a shared cell once, and lines outside the
    /// mask's rows and columns are left alone even when full.
    /// </summary>
    private static int ReferenceClear(bool[,] mask, bool[,] board, int row, int col, out bool[,] after)
    {
        var placed = BaseStrategy.PutBlockOnBoard(board, mask, row, col);
        after = (bool[,])placed.Clone();
        var cleared = new HashSet<(int, int)>();
        for (int r = row; r < row + mask.GetLength(0); r++)
            if (Enumerable.Range(0, 8).All(c => placed[r, c]))
                for (int c = 0; c < 8; c++) cleared.Add((r, c));
        for (int c = col; c < col + mask.GetLength(1); c++)
            if (Enumerable.Range(0, 8).All(r => placed[r, c]))
                for (int r = 0; r < 8; r++) cleared.Add((r, c));
        foreach (var (r, c) in cleared)
            after[r, c] = false;
        return cleared.Count;
    }
}
