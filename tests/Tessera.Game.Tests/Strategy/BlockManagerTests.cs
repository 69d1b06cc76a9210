/*
 * Tests the BlockManager singleton, which places shapes, clears lines, applies blasts and builds
 * deals of three shapes. Its boards use true for an empty cell, the reverse of the boards that the
 * fixture makes, so Snapshot flips every cell. Some methods take such a board as an argument,
 * while the dealing methods work from the live board, which a test sets through Link.Board before
 * the call. Deals are partly random, so those tests check rules that must hold for any draw and
 * not exact results.
 */
using Tessera.Engine;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class BlockManagerTests : StrategyFixture
{
    private static BlockManager M => BlockManager.Instance;

    /// <summary>A block-manager board (true = empty) from rows of '#' (occupied) and '.'.</summary>
    private static bool[,] Snapshot(string rows)
    {
        // Board gives true for an occupied cell. A board passed to the manager without the flip
        // below would have its empty and full cells swapped.
        var board = Board(rows);
        var snapshot = new bool[8, 8];
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                snapshot[r, c] = !board[r, c];
        return snapshot;
    }

    /// <summary>
    /// The count is of distinct cells, so a cell where a cleared row and column cross counts once:
    /// 8 + 8 - 1 = 15 in the second case.
    /// </summary>
    [Theory]
    [InlineData("one row", "..######\n........\n........\n........\n........\n........\n........\n........", "1x2", 0, 0, 0, 8)]
    [InlineData("a row and a column", ".#######\n#.......\n#.......\n#.......\n#.......\n#.......\n#.......\n#.......", "1x1", 0, 0, 0, 15)]
    [InlineData("two rows", "..######\n..######\n........\n........\n........\n........\n........\n........", "2x2", 0, 0, 0, 16)]
    public void Fit_boards_count_and_clear_completed_lines(string why, string rows, string shape, int angle, int row, int col, int expected)
    {
        var mask = WorkSpace.BlockInformations.GetChildPositionData(shape, angle)!;
        var board = Snapshot(rows);
        int count = M.GetFitBoard(board, mask.GetLength(0), mask.GetLength(1), row, col, mask, true, out var cleared);
        Assert.True(expected == count, why);
        // Recovers the number of cleared cells from the empty cells before and after. In the first
        // case the board starts with 58 empty cells, the shape takes 2 and clearing the row frees
        // 8, which leaves 64, and 64 - 58 + 2 = 8.
        Assert.Equal(expected, cleared.Cast<bool>().Count(e => e) - board.Cast<bool>().Count(e => e) + mask.Cast<bool>().Count(x => x));
        // With the flag false, full lines stay on the board, so the only change is the loss of the
        // shape's own cells: 58 - 2 = 56 in the first case.
        M.GetFitBoard(board, mask.GetLength(0), mask.GetLength(1), row, col, mask, false, out var kept);
        Assert.Equal(board.Cast<bool>().Count(e => e) - mask.Cast<bool>().Count(x => x), kept.Cast<bool>().Count(e => e));
    }

    [Fact]
    public void Enumerations_follow_rotations_then_rows_then_columns()
    {
        var empty = Snapshot(Empty);
        var all = M.TryGetFitInfos("3x3", empty, true);
        // A 3 × 3 shape has 6 possible rows and 6 possible columns on an 8 × 8 board, so 36
        // places. X is the row and Y the column.
        Assert.Equal(36, all.Count);
        Assert.Equal((0, 0), (all[0].FitPlace.X, all[0].FitPlace.Y));
        Assert.Equal((5, 5), (all[^1].FitPlace.X, all[^1].FitPlace.Y));
        // CanFitBoard is false for 36 placements that all fit, so it must not be read as "the
        // shape fits". No line can be completed here either, which is why the destroy list below
        // is empty.
        Assert.All(all, i => Assert.False(i.CanFitBoard));
        Assert.Empty(M.TryGetDestroyInfos("3x3", empty));
        Assert.Equal(new[] { 0, 90 }, M.TryGetFitInfos("1x2", empty, true).Select(i => i.Angle).Distinct());
        // A 3 × 3 shape always reaches into the striped rows, where every second cell is taken, so
        // it has no place. The filter limits the check to that one name.
        Assert.Equal(new[] { "3x3" }, M.GetCantFitInfos(new List<string> { "2x2", "3x3" }, Snapshot("##......\n##......\n" + string.Join("\n", Enumerable.Repeat("#.#.#.#.", 6)))).Where(n => n == "3x3"));
    }

    [Fact]
    public void Weighted_order_with_nothing_to_weigh_takes_the_last_name()
    {
        // With all weights at zero, each pick falls on the last name still left: C, then B, then
        // A.
        Assert.Equal(new[] { "C", "B", "A" }, M.GetWeightShapes(new List<string> { "A", "B", "C" }, new List<float> { 0, 0, 0 }));
    }

    [Fact]
    public void The_fallback_deal_places_its_shapes_together_and_never_one_shape_three_times()
    {
        var names = new List<string> { "2x2", "L31", "1x3", "T31" };
        var weights = new List<float> { 1, 1, 1, 1 };
        foreach (var board in SimulatedBoards(40, 17, 50))
        {
            // The live board has to be set first, because both the deal and GetCurrentBoardData
            // start from it.
            Link.Board = board;
            var deal = M.GetRandomFit(names, weights);
            var live = M.GetCurrentBoardData();
            // Replays the deal in order. Each entry must fit on the board left by the one before,
            // so it is checked against the previous BoardData and not the starting board. A null
            // ends the deal.
            foreach (var info in deal.TakeWhile(i => i != null))
            {
                Assert.True(M.IsShapeCanFit(info!.Shape!, info.Angle, info.FitPlace.X, info.FitPlace.Y, live));
                live = info.BoardData!;
            }
        }

        // A single name that fits an empty board: two placed entries, the third missing.
        Link.Board = Board(Empty);
        var single = M.GetRandomFit(new List<string> { "3x3" }, new List<float> { 1 });
        Assert.Equal(new[] { "3x3", "3x3" }, single.Take(2).Select(i => i!.Shape));
        Assert.Null(single[2]);
    }

    [Fact]
    public void The_hard_fallback_deals_one_big_shape_first()
    {
        var names = new List<string> { "3x3", "1x2", "L31" };
        var weights = new List<float> { 1, 1, 1 };
        // The draw is random, so it is repeated to make a wrong order unlikely to slip through.
        for (int i = 0; i < 20; i++)
        {
            var deal = M.GetHard4(names, weights, 1);
            Assert.Equal("3x3", deal[0]!.Shape);
            Assert.All(deal.Skip(1), d => Assert.NotEqual("3x3", d!.Shape));
        }
        // Without a big shape (or without a small one) nothing is found.
        Assert.All(M.GetHard4(new List<string> { "1x2" }, new List<float> { 1 }, 1), Assert.Null);
        // One big shape alone is not dealt as a partial result: each entry is null, so callers
        // must check entries and not only the array.
        Assert.All(M.GetHard4(new List<string> { "3x3" }, new List<float> { 1 }, 1), Assert.Null);
        Assert.All(M.GetHard4(new List<string>(), new List<float>(), 1), Assert.Null);
    }

    /// <summary>
    /// The blast is a 3 × 3 square cut off at the board's edge: 2 × 2 = 4 cells in a corner, 2 × 3
    /// = 6 on an edge and 9 inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(0, 3, 6)]
    [InlineData(4, 4, 9)]
    public void A_bomb_empties_the_square_around_its_cell(int x, int y, int emptied)
    {
        var full = Snapshot(string.Join("\n", Enumerable.Repeat("########", 8)));
        Assert.Equal(emptied, M.GetBombRound(full, x, y).Cast<bool>().Count(e => e));
    }

    [Fact]
    public void A_row_blast_empties_a_column_and_a_column_blast_a_row()
    {
        // A function and not a shared board, so that each blast starts from a full board of its
        // own.
        var full = () => Snapshot(string.Join("\n", Enumerable.Repeat("########", 8)));
        var column = M.GetLineRound(full(), 3, ItemType.LineBlastRow);
        Assert.All(Enumerable.Range(0, 8), r => Assert.True(column[r, 3]));
        var row = M.GetLineRound(full(), 3, ItemType.LineBlastColumn);
        Assert.All(Enumerable.Range(0, 8), c => Assert.True(row[3, c]));
    }

    /// <summary>
    /// Column 1 is empty on both boards, so they differ in their empty rows: one is too few for a
    /// valid deal, three are enough.
    /// </summary>
    [Fact]
    public void Table_deals_need_enough_empty_lines()
    {
        Link.Board = Board("........\n" + string.Join("\n", Enumerable.Repeat("#.######", 7)));
        var names = new List<string> { "2x2", "2x3", "3x3", "1x5" };
        Assert.False(BaseStrategy.CheckOutputInfosValidity(M.GetEasy1(names, new List<float> { 1, 1, 1, 1 })));
        Link.Board = Board("........\n........\n........\n" + string.Join("\n", Enumerable.Repeat("#.######", 5)));
        Assert.True(BaseStrategy.CheckOutputInfosValidity(M.GetEasy1(names, new List<float> { 1, 1, 1, 1 })));
    }

    [Fact]
    public void The_best_block_prefers_more_cleared_cells_then_pool_order()
    {
        Link.Board = Board("######..\n" + string.Join("\n", Enumerable.Repeat("........", 7)));
        // 1x2 and 2x2 can each complete row 0 and clear 8 cells, so the earlier name, 1x2, wins.
        // 3x3 comes first in the pool but cannot enter the two-cell gap in row 0 and clears
        // nothing.
        var best = M.GetBestBlock(new List<string> { "3x3", "1x2", "2x2" });
        Assert.Equal(("1x2", 8), (best!.Shape, best.DestroyCount));
        Link.Board = Board(string.Join("\n", Enumerable.Repeat("########", 8)));
        Assert.Null(M.GetBestBlock(new List<string> { "1x2" }));
    }

    [Fact]
    public void Print_writes_one_line_per_row()
    {
        using var log = Log.Capture();
        M.Print(Snapshot(Empty));
        // Empty cells print as 1, and the whole board goes out as a single entry at error level.
        Assert.Contains(log.Errors, e => e == string.Concat(Enumerable.Repeat("11111111\n", 8)));
    }
}
