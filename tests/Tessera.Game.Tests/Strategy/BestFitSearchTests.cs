/*
 * Tests the fit scoring against brute force: CheckMaxSizeRect against Reference, which tries
 * rectangles one by one, ShapeBits.FillingPlaces against a cell-by-cell scan, and GetBestFit
 * against a row-major scan over GetBestFitScore. The last test holds TopBestFits to GetBestFit, so
 * it leans on the one before. Packed boards keep a cell in bit 8 * row + column. Link.NewBestFit
 * changes the rule of the rectangle search, so tests of a given rule set it before they search.
 */
using System.Drawing;
using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Game.Tests.Strategy;

/// <summary>
/// The best-fit search against plain references: every rectangle and every place tried one by one,
/// on hand-made boards and on a few thousand generated ones.
/// </summary>
public sealed class BestFitSearchTests : StrategyFixture
{
    /// <summary>
    /// Gives the inherited GetBestFit, GetBestFitScore and TopBestFits a concrete type to run on;
    /// its overrides play no part.
    /// </summary>
    private sealed class Scorer : BaseStrategy
    {
        public override string Id => "";
        public override bool CheckStrategyCondition(BlockManager.BoardContext context) => true;
        public override BlockManager.FitsToBoardInfo?[]? RunStrategy(BlockManager.BoardContext context) => null;
        public override BlockManager.FitsToBoardInfo?[]? Fallback(BlockManager.BoardContext context) => null;
    }

    /// <summary>
    /// There is no range check. C# uses only the low six bits of the shift count, so column 8 would
    /// read the next row's first cell and row 8 would wrap to row 0; callers keep both within 0 to
    /// 7.
    /// </summary>
    private static bool Cell(ulong board, int row, int column) => (board >> (8 * row + column) & 1) != 0;

    private static ulong Bits(string rows)
    {
        var board = Board(rows);
        ulong bits = 0;
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                if (board[r, c])
                    bits |= 1UL << (8 * r + c);
        return bits;
    }

    /// <summary>
    /// Built once, because the generated-board test looks up rectangles millions of times.
    /// </summary>
    private static readonly ulong[] s_RectMasks = BuildRectMasks();

    private static ulong[] BuildRectMasks()
    {
        // The four coordinates are base-8 digits of the index: top 0, left 1, bottom 1, right 2
        // gives 74, whose mask has bits 1, 2, 9 and 10 (0x606). Entries with bottom < top or right
        // < left stay 0, so RectBits needs ordered corners.
        var masks = new ulong[8 * 8 * 8 * 8];
        for (int top = 0; top < 8; top++)
            for (int left = 0; left < 8; left++)
                for (int bottom = top; bottom < 8; bottom++)
                    for (int right = left; right < 8; right++)
                        for (int r = top; r <= bottom; r++)
                            for (int c = left; c <= right; c++)
                                masks[((top * 8 + left) * 8 + bottom) * 8 + right] |= 1UL << (8 * r + c);
        return masks;
    }

    private static ulong RectBits(int top, int left, int bottom, int right) => s_RectMasks[((top * 8 + left) * 8 + bottom) * 8 + right];

    /// <summary>
    /// Every solid rectangle of after that holds the box, in (top, left, bottom, right) order, the
    /// first of the largest kept; only within the rows and columns of ori's cells with the new best
    /// fit (none on an empty board).
    /// </summary>
    private static (int Area, Rectangle Rect) Reference(ulong ori, ulong after, int row, int column, int rows, int columns, bool newBestFit)
    {
        int minTop = 0, maxBottom = 7, minLeft = 0, maxRight = 7;
        if (newBestFit)
        {
            if (ori == 0)
                return (0, Rectangle.Empty);
            // The bounds start inside out, so the first filled cell sets all four.
            minTop = 8; maxBottom = -1; minLeft = 8; maxRight = -1;
            for (int r = 0; r < 8; r++)
                for (int c = 0; c < 8; c++)
                    if (Cell(ori, r, c))
                    {
                        minTop = Math.Min(minTop, r);
                        maxBottom = Math.Max(maxBottom, r);
                        minLeft = Math.Min(minLeft, c);
                        maxRight = Math.Max(maxRight, c);
                    }
        }
        int best = 0;
        var rect = Rectangle.Empty;
        // top and left stop at the box's near corner, bottom and right start at its far one, so
        // each rectangle tried holds the box. A box past the bounds leaves a loop without rounds
        // and the area at 0: with maxBottom 5, a box of two rows at row 5 starts bottom at 6.
        for (int top = minTop; top <= row; top++)
            for (int left = minLeft; left <= column; left++)
                for (int bottom = row + rows - 1; bottom <= maxBottom; bottom++)
                    for (int right = column + columns - 1; right <= maxRight; right++)
                    {
                        ulong cells = RectBits(top, left, bottom, right);
                        if ((after & cells) != cells)
                            continue;
                        int area = (bottom - top + 1) * (right - left + 1);
                        // Strictly greater keeps the first of equal areas, so the loop order is
                        // the tie rule: smaller top, then left, then bottom, then right.
                        if (area > best)
                        {
                            best = area;
                            rect = new Rectangle(top, left, bottom - top, right - left);
                        }
                    }
        return (best, rect);
    }

    /// <summary>Boards from play and random boards of every density, dense ones (large rectangles) included.</summary>
    private static List<ulong> GeneratedBoards(int count, int seed)
    {
        // The empty and the full board are put in by hand. A quarter of count is then asked of
        // SimulatedBoards, 375 for 1500, and the loop below fills up the rest at random.
        var boards = new List<ulong> { 0, ulong.MaxValue };
        foreach (var board in SimulatedBoards(count / 4, seed))
            boards.Add(BoardBits.FromBoard(board));
        var random = new Random(seed);
        while (boards.Count < count)
        {
            // One density is drawn per board, not per cell, so nearly empty and nearly full boards
            // both turn up. A fixed density would bunch the boards around one fill.
            double density = random.NextDouble();
            ulong bits = 0;
            for (int i = 0; i < 64; i++)
                if (random.NextDouble() < density)
                    bits |= 1UL << i;
            boards.Add(bits);
        }
        return boards;
    }

    /// <summary>
    /// After the rows come the box's row, column and size, then the expected area, top, left and
    /// size. In the fourth case the box is the cell (2, 2): the column through it covers rows 1 to
    /// 3 and the row through it columns 1 to 3, both with area 3, and top 1 wins over top 2.
    /// </summary>
    [Theory]
    [InlineData("an empty board: the box alone", false, true, "........\n........\n........\n........\n........\n........\n........\n........", 2, 3, 2, 2, 4, 2, 3, 2, 2)]
    [InlineData("no filled cell: no rectangle with the new best fit", true, true, "........\n........\n........\n........\n........\n........\n........\n........", 2, 3, 2, 2, 0, 0, 0, 0, 0)]
    [InlineData("a full board: the whole board", false, true, "########\n########\n########\n########\n########\n########\n########\n########", 7, 7, 1, 1, 64, 0, 0, 8, 8)]
    [InlineData("equal areas: the higher top first", false, true, "........\n..#.....\n.###....\n..#.....\n........\n........\n........\n........", 2, 2, 1, 1, 3, 1, 2, 3, 1)]
    [InlineData("equal areas on one top: the left one first", false, true, "........\n........\n.###....\n.###....\n..#.....\n..#.....\n..#.....\n..#.....", 2, 2, 2, 1, 6, 2, 1, 2, 3)]
    [InlineData("equal areas on one top and left: the shorter first", false, true, "........\n........\n##......\n##......\n#.......\n#.......\n........\n........", 2, 0, 1, 1, 4, 2, 0, 2, 2)]
    [InlineData("the last row and column of the board count", false, true, "........\n........\n........\n........\n........\n.....###\n.....###\n.....###", 6, 6, 1, 1, 9, 5, 5, 3, 3)]
    [InlineData("the new best fit's bounds end at the last filled row and column", true, true, "........\n........\n........\n...###..\n...###..\n...###..\n........\n........", 4, 4, 1, 1, 9, 3, 3, 3, 3)]
    [InlineData("a box past the bounds: nothing", true, true, "........\n........\n........\n...###..\n...###..\n...###..\n........\n........", 5, 5, 2, 1, 0, 0, 0, 0, 0)]
    [InlineData("a hole in the box: nothing", false, false, "........\n........\n........\n...#.#..\n...###..\n........\n........\n........", 3, 3, 2, 3, 0, 0, 0, 0, 0)]
    public void The_largest_rectangle_around_a_box(string why, bool newBestFit, bool boxSet, string rows, int row, int column, int boxRows, int boxColumns,
        int area, int top, int left, int rectRows, int rectColumns)
    {
        Link.NewBestFit = newBestFit;
        ulong board = Bits(rows);
        ulong after = boxSet ? board | RectBits(row, column, row + boxRows - 1, column + boxColumns - 1) : board;
        var rect = Rectangle.Empty;
        int found = BaseStrategy.CheckMaxSizeRect(board, after, row, column, boxRows, boxColumns, ref rect);
        // Rectangles: X = top row, Y = left column, Width = rows − 1, Height = columns − 1.
        var expected = area == 0 ? Rectangle.Empty : new Rectangle(top, left, rectRows - 1, rectColumns - 1);
        Assert.True((area, expected) == (found, rect), $"{why}: {found} {rect}");
        // Holds Reference to the same hand-written answers, which is what lets the generated test
        // below measure by it.
        Assert.Equal(Reference(board, after, row, column, boxRows, boxColumns, newBestFit), (found, rect));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rectangle_search_matches_trying_every_rectangle_on_generated_boards(bool newBestFit)
    {
        Link.NewBestFit = newBestFit;
        var random = new Random(7);
        // Each board gets 1296 boxes: 36 pairs of height and row times 36 pairs of width and
        // column.
        foreach (ulong board in GeneratedBoards(1500, newBestFit ? 21 : 20))
            for (int rows = 1; rows <= 8; rows++)
                for (int columns = 1; columns <= 8; columns++)
                    for (int row = 0; row + rows <= 8; row++)
                        for (int column = 0; column + columns <= 8; column++)
                        {
                            // Mostly the board with the box set, as scoring asks; now and then the board as it is.
                            ulong after = random.Next(8) == 0 ? board : board | RectBits(row, column, row + rows - 1, column + columns - 1);
                            var rect = Rectangle.Empty;
                            int area = BaseStrategy.CheckMaxSizeRect(board, after, row, column, rows, columns, ref rect);
                            var expected = Reference(board, after, row, column, rows, columns, newBestFit);
                            // The message is built only on failure, as formatting it for nearly
                            // two million boxes would slow the test.
                            if (expected != (area, rect))
                                Assert.Fail($"board 0x{board:x16}, box {rows}x{columns} at ({row}, {column}): {(area, rect)}, expected {expected}");
                        }
    }

    /// <summary>Masks of every box size up to 5 × 5 with random cells, and the catalogue's shapes.</summary>
    private static List<ShapeBits> Masks()
    {
        var masks = BlockInformations.GetExtendedShapes(0).Select(s => ShapeBits.FromMask(s.shapeData)).ToList();
        var random = new Random(3);
        for (int rows = 1; rows <= 5; rows++)
            for (int columns = 1; columns <= 5; columns++)
                for (int k = 0; k < 6; k++)
                {
                    // About two cells in three are set and nothing is trimmed, so a mask may have
                    // blank edge rows or no cell at all. Its box is still the full rows by
                    // columns.
                    var mask = new bool[rows, columns];
                    for (int r = 0; r < rows; r++)
                        for (int c = 0; c < columns; c++)
                            mask[r, c] = random.Next(3) != 0;
                    masks.Add(ShapeBits.FromMask(mask));
                }
        // An 8 x 8 mask without cells has one possible place, the corner, and fills it only when
        // the holding board is full. The 9 x 1 mask is taller than the board and must give no
        // place.
        masks.Add(ShapeBits.FromMask(new bool[8, 8]));
        masks.Add(ShapeBits.FromMask(new bool[9, 1]));
        return masks;
    }

    [Fact]
    public void Filling_places_are_the_places_where_the_mask_fills_the_rest_of_its_box()
    {
        var masks = Masks();
        var boards = GeneratedBoards(600, 5);
        var random = new Random(11);
        foreach (ulong holding in boards)
        {
            // The board the cells must be clear on: the same board, or another one as the ranking on an original board has it.
            ulong clearOf = random.Next(2) == 0 ? holding : boards[random.Next(boards.Count)];
            foreach (var mask in masks)
            {
                ulong expected = 0;
                // These limits keep the box on the board and Cell in range. A mask with more than
                // 8 rows or columns gets no round, so expected stays 0.
                for (int row = 0; row + mask.Rows <= 8 && mask.Columns <= 8; row++)
                    for (int column = 0; column + mask.Columns <= 8; column++)
                    {
                        bool fills = true;
                        for (int r = 0; r < mask.Rows; r++)
                            for (int c = 0; c < mask.Columns; c++)
                            {
                                bool cell = (mask.Bits >> (8 * r + c) & 1) != 0;
                                // A set cell must be free on clearOf, a blank one filled on
                                // holding. For a 2 x 2 mask with only (1, 1) blank, place (3, 4)
                                // needs (3, 4), (3, 5) and (4, 4) free and (4, 5) filled.
                                if (cell ? Cell(clearOf, row + r, column + c) : !Cell(holding, row + r, column + c))
                                    fills = false;
                            }
                        if (fills)
                            expected |= 1UL << (8 * row + column);
                    }
                ulong found = mask.FillingPlaces(clearOf, holding);
                if (found != expected)
                    Assert.Fail($"mask 0x{mask.Bits:x} {mask.Rows}x{mask.Columns}, clear of 0x{clearOf:x16}, holding 0x{holding:x16}: 0x{found:x16}, expected 0x{expected:x16}");
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Each_ranked_shape_keeps_its_first_best_place_of_a_row_major_scan(bool newBestFit, bool scoredOnAnotherBoard)
    {
        Link.NewBestFit = newBestFit;
        var scorer = new Scorer();
        var shapes = BlockInformations.GetExtendedShapes(0);
        var boards = SimulatedBoards(400, newBestFit ? 31 : 30);
        for (int i = 0; i < boards.Count; i++)
        {
            // Free places come from this board, scores from scoreBoard. For i = 0, Math.Max holds
            // the index at 0, so both are the same board.
            var board = boards[i];
            // Positions on one board and scores on an earlier one with fewer cells, as a chain asks.
            var scoreBoard = scoredOnAnotherBoard ? boards[Math.Max(0, i - 1)] : board;
            var expected = new Dictionary<Shape, (float, Rectangle, int, int)>();
            foreach (var shape in shapes.Where(s => s.blockCount > 3))
            {
                // Starting from 0 with a strict comparison, a shape that never scores above 0 gets
                // no entry, and the first of equal scores in row-major order stays.
                float best = 0;
                (float, Rectangle, int, int)? at = null;
                var mask = shape.shapeData!;
                for (int row = 0; row + mask.GetLength(0) <= 8; row++)
                    for (int column = 0; column + mask.GetLength(1) <= 8; column++)
                    {
                        bool clear = true;
                        for (int r = 0; r < mask.GetLength(0); r++)
                            for (int c = 0; c < mask.GetLength(1); c++)
                                clear &= !(mask[r, c] && board[row + r, column + c]);
                        if (!clear)
                            continue;
                        var rect = Rectangle.Empty;
                        float score = scorer.GetBestFitScore(scoreBoard, shape, row, column, ref rect);
                        if (score > best)
                        {
                            best = score;
                            at = (score, rect, row, column);
                        }
                    }
                if (at is { } found)
                    expected[shape] = found;
            }
            var ranked = scorer.GetBestFit(board, shapes, scoredOnAnotherBoard ? scoreBoard : null);
            // ToDictionary throws on a repeated key, so a shape ranked twice fails here. The order
            // of the ranking isn't compared.
            var actual = ranked.ToDictionary(e => e.Item1.shape, e => (e.Item2.score, e.Item2.rect, e.Item1.info.FitPlace.X, e.Item1.info.FitPlace.Y));
            Assert.Equal(expected.Count, actual.Count);
            foreach (var (shape, entry) in expected)
                Assert.Equal(entry, actual[shape]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(64)]
    public void The_first_entries_are_the_ranking_s_first_entries_with_the_same_draws(int wanted)
    {
        var scorer = new Scorer();
        var shapes = BlockInformations.GetExtendedShapes(0);
        // Boards with many equal scores (ties fall to the shuffle) and boards from play.
        var boards = SimulatedBoards(300, 40);
        boards.Add(Board(Empty));
        // Only two 2 x 2 holes are free on this board, so few shapes have a place and the ranking
        // can be shorter than wanted.
        boards.Add(Board("########\n########\n##..####\n##..####\n########\n########\n####..##\n####..##"));
        int seed = 1;
        foreach (var board in boards)
        {
            // Both calls start from the same seed and each is followed by one more draw. Equal
            // values there mean the two used StrategyRandom alike, so one can replace the other
            // without shifting later shuffles.
            StrategyRandom.Seed(++seed);
            var ranked = scorer.GetBestFit(board, shapes, null);
            int next = StrategyRandom.Range(0, int.MaxValue);
            StrategyRandom.Seed(seed);
            // No count is passed, so the array's length is the limit. Entries past the returned
            // count aren't looked at.
            var into = new BaseStrategy.FitEntry[wanted];
            int count = scorer.TopBestFits(BoardBits.FromBoard(board), shapes, into);
            Assert.Equal(next, StrategyRandom.Range(0, int.MaxValue));
            Assert.Equal(Math.Min(wanted, ranked.Count), count);
            for (int i = 0; i < count; i++)
            {
                Assert.Same(ranked[i].Item1.shape, into[i].Shape);
                Assert.Equal((ranked[i].Item2.score, ranked[i].Item2.rect, ranked[i].Item1.info.FitPlace), (into[i].Score, into[i].Rect, new Point(into[i].Row, into[i].Column)));
            }
        }
    }
}
