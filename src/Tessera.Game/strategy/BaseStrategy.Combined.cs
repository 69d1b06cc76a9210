/*
 * Builds merged shapes by sliding small boolean masks over an empty canvas, trimming each result
 * to its bounding box and keeping those that pass size, solid-corner and connectivity tests.
 * Assemble2Shape and Assemble3Shape are the entry points; they replace the two static lists, which
 * stay empty until then. The Compute methods choose the component shapes and hand their masks to
 * CombineBlocks, directly for a pair or through CombineThreeBlocks for a triple. The mask tests in
 * the second half read their matrix without changing it, so they can be called in any order.
 */
using System.Diagnostics;
using System.Text.Json;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;

// The combined-shape tables: two or three catalogue shapes laid against each other as one merged
// shape. Read from the shipped data files, computed from the catalogue when a file cannot be read.
public abstract partial class BaseStrategy
{
    public delegate bool CheckRowsAndColumnsFunc(int rows, int cols);
    public delegate bool CheckConnectFunc(bool[,] block);

    /// <summary>
    /// Each row holds the component shapes first and then their merged shapes. The lists are
    /// static, so an Assemble call on one strategy instance replaces them for all.
    /// </summary>
    public static List<(Shape, Shape, List<Shape>)> Combined2Shapes = new();
    public static List<(Shape, Shape, Shape, List<Shape>)> Combined3Shapes = new();

    /// <summary>
    /// Names are matched exactly against shapeName. The order here has no effect, because the pool
    /// keeps the order of the shape list it is filtered from.
    /// </summary>
    private static readonly string[] s_Combined2Pool = { "0110", "L2x2", "L31", "L13", "L22", "R22", "L3x3", "T31" };
    private static readonly string[] s_Combined3Pool = { "L31", "L13", "L22", "R22", "T31" };

    /// <summary>
    /// With force set, the data file is skipped and the table is computed. Otherwise any exception
    /// while loading or parsing falls through to the computation; the old table stays in place
    /// until then, since the assignment needs a completed read.
    /// </summary>
    public void Assemble2Shape(bool force)
    {
        if (!force)
        {
            try
            {
                Combined2Shapes = CombinedTableJson.Read2(LoadTableText(c_Combined2DataFile));
                return;
            }
            catch (Exception e)
            {
                E("parse local combined2 data error + " + e.Message);
            }
        }
        InternalAssemble2Shape();
    }

    public void Assemble3Shape(bool force)
    {
        if (!force)
        {
            try
            {
                Combined3Shapes = CombinedTableJson.Read3(LoadTableText(c_Combined3DataFile));
                return;
            }
            catch (Exception e)
            {
                E("parse local combined3 data error + " + e.Message);
            }
        }
        InternalAssemble3Shape();
    }

    /// <summary>
    /// Turns a null result into an exception, so a missing resource reaches the same catch, and the
    /// same computed fallback, as unreadable text.
    /// </summary>
    private static string LoadTableText(string path) =>
        Resources.LoadText(path) ?? throw new FileNotFoundException("resource not found", path);

    public void InternalAssemble2Shape()
    {
        var watch = Stopwatch.StartNew();
        // total counts merged masks, not table rows: one pair with three merges adds one row and 3
        // to total.
        Combined2Shapes = ComputeCombined2(BlockInformations.GetExtendedShapes(0), out int total);
        watch.Stop();
        D("Combined2 " + total + " shapes use " + watch.Elapsed.TotalMilliseconds + "ms");
    }

    public void InternalAssemble3Shape()
    {
        var watch = Stopwatch.StartNew();
        Combined3Shapes = ComputeCombined3(BlockInformations.GetExtendedShapes(0), out int total);
        watch.Stop();
        D("Combined3 " + total + " shapes use " + watch.Elapsed.TotalMilliseconds + "ms");
    }

    /// <summary>The two-shape table of a score-0 shape list (the catalogue order is kept).</summary>
    public static List<(Shape, Shape, List<Shape>)> ComputeCombined2(List<Shape> scoreZeroShapes, out int total)
    {
        var table = new List<(Shape, Shape, List<Shape>)>();
        var pool = scoreZeroShapes.Where(s => s_Combined2Pool.Contains(s.shapeName)).ToList();
        total = 0;
        // Starting b after a visits each unordered pair once and never pairs an entry with itself.
        // Different entries that share a name can still pair up.
        for (int a = 0; a < pool.Count; a++)
            for (int b = a + 1; b < pool.Count; b++)
            {
                // Kept masks are 3 or 4 cells on each side, have a corner solid to depth 2, form
                // one connected piece and leave at least two cells unset. A 3 × 3 mask with 7 set
                // cells can pass; one with 8 cannot.
                var merges = CombineBlocks(MaskOf(pool[a]), MaskOf(pool[b]), true, 2,
                    (rows, cols) => (rows == 3 || rows == 4) && (cols == 3 || cols == 4),
                    m => AreAllTruesConnected(m, true) && Count(m, false) > 1);
                if (merges.Count == 0)
                    continue;
                total += merges.Count;
                table.Add((pool[a], pool[b], merges.Select(m => Merged(m, pool[a], pool[b])).ToList()));
            }
        return table;
    }

    public static List<(Shape, Shape, Shape, List<Shape>)> ComputeCombined3(List<Shape> scoreZeroShapes, out int total)
    {
        var table = new List<(Shape, Shape, Shape, List<Shape>)>();
        var pool = scoreZeroShapes.Where(s => s_Combined3Pool.Contains(s.shapeName)).ToList();
        total = 0;
        for (int a = 0; a < pool.Count; a++)
            for (int b = a + 1; b < pool.Count; b++)
            {
                // Tested before the inner loop, so a rejected pair costs no search over third
                // shapes.
                if (SameLine(pool[a], pool[b]))
                    continue;
                for (int c = b + 1; c < pool.Count; c++)
                {
                    if (SameLine(pool[a], pool[c]) || SameLine(pool[b], pool[c]))
                        continue;
                    var merges = CombineThreeBlocks(MaskOf(pool[a]), MaskOf(pool[b]), MaskOf(pool[c]));
                    if (merges.Count == 0)
                        continue;
                    total += merges.Count;
                    table.Add((pool[a], pool[b], pool[c], merges.Select(m => Merged(m, pool[a], pool[b], pool[c])).ToList()));
                }
            }
        return table;
    }

    /// <summary>Two entries both named "L31" or both "L13" never go into one triple.</summary>
    private static bool SameLine(Shape x, Shape y) =>
        x.shapeName == y.shapeName && (x.shapeName == "L31" || x.shapeName == "L13");

    /// <summary>
    /// Components never overlap in a merge, so the summed blockCount equals the set cells of the
    /// mask as long as each component's own count matches its mask. Angles 0 and 90 of "L31" and
    /// "L22" give the name "L31(0)-L22(90)".
    /// </summary>
    private static Shape Merged(bool[,] mask, params Shape[] components) => new()
    {
        shapeId = 0,
        shapeName = string.Join("-", components.Select(s => s.shapeName + "(" + s.angle + ")")),
        shapeData = mask,
        angle = 0,
        blockCount = components.Sum(s => s.blockCount),
        isEasy = false,
        isComplete = false,
        size = 0,
        combined = components.Length,
    };

    private static int Count(bool[,] mask, bool value)
    {
        int n = 0;
        foreach (var cell in mask)
            if (cell == value)
                n++;
        return n;
    }

    /// <summary>
    /// Returns the distinct trimmed masks of both blocks laid side by side or interlocked without
    /// overlap. With filter false, the count and both delegates are ignored; with filter true, a
    /// null delegate rejects everything.
    /// </summary>
    public static List<bool[,]> CombineBlocks(bool[,] block1, bool[,] block2, bool filter, int checkContinuouslyCount,
        CheckRowsAndColumnsFunc? checkRowsAndColumnsFunc, CheckConnectFunc? checkConnectFunc)
    {
        var result = new List<bool[,]>();
        int r1 = block1.GetLength(0), c1 = block1.GetLength(1), r2 = block2.GetLength(0), c2 = block2.GetLength(1);
        // The summed size keeps every offset below in bounds. A 3 × 1 and a 2 × 2 block get a 5 ×
        // 3 canvas: the first starts at rows 0 to 2, the second at rows 0 to 3.
        var canvas = new bool[r1 + r2, c1 + c2];
        for (int i = 0; i <= r2; i++)
            for (int j = 0; j <= c2; j++)
            {
                var canvas1 = PutBlockOnBoard(canvas, block1, i, j);
                for (int r = 0; r <= r1; r++)
                    for (int c = 0; c <= c1; c++)
                    {
                        if (!FitAtPosition(block2, canvas1, r, c))
                            continue;
                        var m = GetMinBoundingRectangle(PutBlockOnBoard(canvas1, block2, r, c));
                        // The same relative offset recurs at several canvas positions, such as row
                        // starts 0 and 1 or 1 and 2, and trims to the same mask, hence the
                        // duplicate test in both branches.
                        bool keep = filter
                            ? checkRowsAndColumnsFunc != null && checkRowsAndColumnsFunc(m.GetLength(0), m.GetLength(1))
                              && CheckContinuouslyFilled2(m, checkContinuouslyCount)
                              && !result.Any(x => IsBoardIdentical(x, m))
                              && checkConnectFunc != null && checkConnectFunc(m)
                            : !result.Any(x => IsBoardIdentical(x, m));
                        if (keep)
                            result.Add(m);
                    }
            }
        return result;
    }

    /// <summary>
    /// Pairs are merged unfiltered because a pair that is too small or touches only diagonally may
    /// become valid with the third block. Duplicates are removed per pair, so a mask reached
    /// through two different pairs appears twice.
    /// </summary>
    public static List<bool[,]> CombineThreeBlocks(bool[,] block1, bool[,] block2, bool[,] block3)
    {
        var result = new List<bool[,]>();
        foreach (var pair in CombineBlocks(block1, block2, false, 0, null, null))
            result.AddRange(CombineBlocks(pair, block3, true, 3,
                (rows, cols) => rows == 4 && cols == 4,
                m => AreAllTruesConnected(m, true) && AreAllTruesConnected(m, false)));
        return result;
    }

    /// <summary>
    /// Cells set only in rows 2 to 4 and columns 1 to 3 give a 3 × 3 result, with (2, 1) moved to
    /// (0, 0).
    /// </summary>
    public static bool[,] GetMinBoundingRectangle(bool[,] block)
    {
        int rows = block.GetLength(0), columns = block.GetLength(1);
        int minRow = int.MaxValue, maxRow = -1, minColumn = int.MaxValue, maxColumn = -1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (block[i, j])
                {
                    minRow = Math.Min(minRow, i); maxRow = Math.Max(maxRow, i);
                    minColumn = Math.Min(minColumn, j); maxColumn = Math.Max(maxColumn, j);
                }
        // maxRow is still −1 when no cell is set; a single unset cell stands for the empty mask.
        if (maxRow < 0)
            return new bool[1, 1];
        var result = new bool[maxRow - minRow + 1, maxColumn - minColumn + 1];
        for (int i = minRow; i <= maxRow; i++)
            for (int j = minColumn; j <= maxColumn; j++)
                result[i - minRow, j - minColumn] = block[i, j];
        return result;
    }

    /// <summary>
    /// One solid corner out of the four is enough.
    /// </summary>
    public static bool CheckContinuouslyFilled2(bool[,] matrix, int checkCount)
    {
        int rows = matrix.GetLength(0), cols = matrix.GetLength(1);
        return IsTopLeftCornerContinuous(matrix, rows, cols, checkCount)
            || IsTopRightCornerContinuous(matrix, rows, cols, checkCount)
            || IsBottomLeftCornerContinuous(matrix, rows, cols, checkCount)
            || IsBottomRightCornerContinuous(matrix, rows, cols, checkCount);
    }

    // A corner is solid to depth n: the corner cell and n − 1 cells along each edge through it.
    // Cells beyond the mask count as unset.
    private static bool At(bool[,] m, int r, int c) => r >= 0 && c >= 0 && r < m.GetLength(0) && c < m.GetLength(1) && m[r, c];

    /// <summary>
    /// rows and cols only locate the far corners in the variants below; this one needs neither.
    /// </summary>
    public static bool IsTopLeftCornerContinuous(bool[,] matrix, int rows, int cols, int n) => Corner(matrix, 0, 0, 1, 1, n);

    public static bool IsTopRightCornerContinuous(bool[,] matrix, int rows, int cols, int n) => Corner(matrix, 0, cols - 1, 1, -1, n);

    public static bool IsBottomLeftCornerContinuous(bool[,] matrix, int rows, int cols, int n) => Corner(matrix, rows - 1, 0, -1, 1, n);

    public static bool IsBottomRightCornerContinuous(bool[,] matrix, int rows, int cols, int n) => Corner(matrix, rows - 1, cols - 1, -1, -1, n);

    /// <summary>
    /// dr and dc point inward from the corner. For n = 3 at the bottom right of a 4 × 4 mask, the
    /// cells read are (3, 3), (3, 2), (2, 3), (3, 1) and (1, 3). A mask narrower than n fails,
    /// because At reports cells outside it as unset.
    /// </summary>
    private static bool Corner(bool[,] m, int r, int c, int dr, int dc, int n)
    {
        if (!At(m, r, c))
            return false;
        for (int k = 1; k < n; k++)
            if (!At(m, r, c + dc * k) || !At(m, r + dr * k, c))
                return false;
        return true;
    }

    /// <summary>
    /// Floods from the first cell equal to check and compares the cells reached with their total
    /// number. Passing false tests the unset cells instead. Only edge neighbours connect, not
    /// diagonal ones.
    /// </summary>
    public static bool AreAllTruesConnected(bool[,] matrix, bool check)
    {
        int rows = matrix.GetLength(0), cols = matrix.GetLength(1);
        int total = Count(matrix, check);
        int start = -1;
        // i numbers the cells row by row: with 4 columns, 6 is row 1, column 2.
        for (int i = 0; i < rows * cols && start < 0; i++)
            if (matrix[i / cols, i % cols] == check)
                start = i;
        // No matching cell counts as not connected, so CombineThreeBlocks, which also tests the
        // unset cells, rejects a completely filled 4 × 4 mask.
        if (start < 0)
            return false;
        var seen = new bool[rows, cols];
        var stack = new Stack<(int, int)>();
        stack.Push((start / cols, start % cols));
        // Cells are marked when pushed, not when popped; otherwise one with two reached neighbours
        // could be pushed twice and inflate reached.
        seen[start / cols, start % cols] = true;
        int reached = 0;
        while (stack.Count > 0)
        {
            var (r, c) = stack.Pop();
            reached++;
            foreach (var (nr, nc) in new[] { (r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1) })
                if (nr >= 0 && nc >= 0 && nr < rows && nc < cols && !seen[nr, nc] && matrix[nr, nc] == check)
                {
                    seen[nr, nc] = true;
                    stack.Push((nr, nc));
                }
        }
        return reached == total;
    }

    /// <summary>
    /// Counts regions and stops at the second. Unlike AreAllTruesConnected, it returns true when no
    /// cell equals check.
    /// </summary>
    public static bool CheckConnected(bool[,] grid, bool check)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var visited = new bool[rows, cols];
        int regions = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (IsValid(grid, visited, r, c, check))
                {
                    if (++regions > 1)
                        return false;
                    DFS(grid, visited, r, c, check);
                }
        return true;
    }

    /// <summary>
    /// The bounds tests come first, so neighbours outside the grid are refused before any array
    /// read.
    /// </summary>
    public static bool IsValid(bool[,] grid, bool[,] visited, int r, int c, bool check) =>
        r >= 0 && c >= 0 && r < grid.GetLength(0) && c < grid.GetLength(1) && grid[r, c] == check && !visited[r, c];

    /// <summary>Marks the region of (r, c); an explicit stack keeps a large grid from exhausting the call stack.</summary>
    public static void DFS(bool[,] grid, bool[,] visited, int r, int c, bool check)
    {
        // The start cell is not checked here; the caller must pass one that IsValid accepts, as
        // CheckConnected does.
        var stack = new Stack<(int, int)>();
        visited[r, c] = true;
        stack.Push((r, c));
        while (stack.Count > 0)
        {
            var (cr, cc) = stack.Pop();
            foreach (var (nr, nc) in new[] { (cr - 1, cc), (cr + 1, cc), (cr, cc - 1), (cr, cc + 1) })
                if (IsValid(grid, visited, nr, nc, check))
                {
                    visited[nr, nc] = true;
                    stack.Push((nr, nc));
                }
        }
    }

    public static bool CheckContinuouslyFilled(bool[,] matrix)
    {
        int rows = matrix.GetLength(0), cols = matrix.GetLength(1);
        bool[] Row(int r) => Enumerable.Range(0, cols).Select(c => matrix[r, c]).ToArray();
        bool[] Column(int c) => Enumerable.Range(0, rows).Select(r => matrix[r, c]).ToArray();
        var top = Row(0);
        // The top edge must be set from its second cell to its last.
        bool topSolid = top.Skip(1).All(x => x);
        // A corner is good when it is set and neither edge through it has a one-cell gap.
        bool Good(int r, int c, bool[] edge1, bool[] edge2) => matrix[r, c] && !HasMiddleTrue(edge1) && !HasMiddleTrue(edge2);
        return topSolid && (Good(0, 0, top, Column(0)) || Good(0, cols - 1, top, Column(cols - 1))
            || Good(rows - 1, 0, Row(rows - 1), Column(0)) || Good(rows - 1, cols - 1, Row(rows - 1), Column(cols - 1)));
    }

    /// <summary>
    /// Finds set, unset, set in a row, so the middle cell is the unset one. 1 0 1 matches; 1 0 0 1
    /// does not, nor does an array shorter than three.
    /// </summary>
    public static bool HasMiddleTrue(bool[] arr)
    {
        for (int i = 0; i + 2 < arr.Length; i++)
            if (arr[i] && !arr[i + 1] && arr[i + 2])
                return true;
        return false;
    }

    /// <summary>
    /// The same exact 4 × 4 size rule that CombineThreeBlocks applies through its own lambda.
    /// </summary>
    public static bool CheckRowsAndColumns(int raw, int col) => raw == 4 && col == 4;
}
