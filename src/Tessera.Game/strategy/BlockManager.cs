/*
 * Works out what happens when a named shape is put on a board: where it fits, how many cells it
 * would clear and what the board looks like afterwards. Most queries walk the lazy Placements
 * iterator, which filters positions through Fits, and score each hit with GetFitBoard or
 * IsBoardClear. They differ mainly in when they stop (first fit, first clear or best clear) and in
 * what they return when nothing qualifies. GetFitBoard, CollectLine and IsBoardClear work in
 * collections held on the instance, so calls on one instance must not overlap. The weighting
 * methods only order shape names and read no board.
 */
using System.Drawing;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;

/// <summary>
/// The block manager's analysis of hypothetical boards. Boards here are [row, column] with
/// true = EMPTY (the reverse of the strategy board). Every placing operation returns a new array.
/// Placements are enumerated rotation by rotation (as many as the catalogue's rotation count),
/// then row, then column.
/// </summary>
public partial class BlockManager : SingletonClass<BlockManager>
{
    /// <summary>
    /// Scratch for the line being scanned by CollectLine. After an early return it holds a partial
    /// line, so only allPos is a result.
    /// </summary>
    public HashSet<(int, int)> cachePos = new();
    /// <summary>
    /// Distinct cells of the full lines found by the latest GetFitBoard call; the next call empties
    /// it.
    /// </summary>
    public List<(int, int)> allPos = new();
    public HashSet<(int, int)> shapePutPos = new();
    public List<(int, int)> m_usedPos = new();

    private static int N => WorkSpace.Global.BlockCount;

    /// <summary>A snapshot of the live board, true = empty; the caller owns the array.</summary>
    public bool[,] GetCurrentBoardData() => StrategyGameLink.Current.GetCurrentBoardData();

    /// <summary>
    /// Does not check the fit: the box must lie inside the board and the masked cells should
    /// already have passed Fits. Returns the number of distinct cells in completed lines, whether
    /// or not clearDestroy then empties them.
    /// </summary>
    public int GetFitBoard(bool[,] oriBoard, int blockTypeRowCount, int blockTypeColumnCount, int row, int column,
        bool[,] childPositionData, bool clearDestroy, out bool[,] newBoard)
    {
        newBoard = new bool[N, N];
        // A flat copy of N × N elements, which keeps rows and columns in place only because both
        // arrays are N wide.
        Array.Copy(oriBoard, newBoard, N * N);
        shapePutPos.Clear();
        for (int i = 0; i < blockTypeRowCount; i++)
            for (int j = 0; j < blockTypeColumnCount; j++)
                if (childPositionData[i, j])
                {
                    newBoard[row + i, column + j] = false;
                    shapePutPos.Add((row + i, column + j));
                }
        // Only lines crossing the shape's box are scanned, since a placement cannot complete any
        // other line.
        cachePos.Clear();
        allPos.Clear();
        for (int r = row; r < row + blockTypeRowCount; r++)
            CollectLine(newBoard, r, true);
        for (int c = column; c < column + blockTypeColumnCount; c++)
            CollectLine(newBoard, c, false);
        // Emptying waits until all rows and columns are collected. Clearing a full row at once
        // would put an empty cell into each crossing column, and that column would no longer count
        // as full.
        if (clearDestroy)
            foreach (var (r, c) in allPos)
                newBoard[r, c] = true;
        return allPos.Count;
    }

    private void CollectLine(bool[,] board, int index, bool isRow)
    {
        cachePos.Clear();
        for (int k = 0; k < N; k++)
        {
            var cell = isRow ? (index, k) : (k, index);
            // One empty cell rules the whole line out before anything reaches allPos.
            if (board[cell.Item1, cell.Item2])
                return;
            cachePos.Add(cell);
        }
        // The Contains check counts a crossing cell once: with N = 8, a full row and a full column
        // give 8 + 8 − 1 = 15 cells, not 16.
        foreach (var cell in cachePos)
            if (!allPos.Contains(cell))
                allPos.Add(cell);
    }

    /// <summary>
    /// Answers yes or no without building a board: a line is complete if each of its cells is
    /// already occupied or is covered by the mask. Like GetFitBoard, it takes the fit for granted.
    /// </summary>
    public bool IsBoardClear(bool[,] oriBoard, int blockTypeRowCount, int blockTypeColumnCount, int row, int column, bool[,] childPositionData)
    {
        m_usedPos.Clear();
        for (int i = 0; i < blockTypeRowCount; i++)
            for (int j = 0; j < blockTypeColumnCount; j++)
                if (childPositionData[i, j])
                    m_usedPos.Add((row + i, column + j));
        bool Passes(int r, int c) => !oriBoard[r, c] || m_usedPos.Contains((r, c));
        for (int r = row; r < row + blockTypeRowCount; r++)
            if (Enumerable.Range(0, N).All(c => Passes(r, c)))
                return true;
        for (int c = column; c < column + blockTypeColumnCount; c++)
            if (Enumerable.Range(0, N).All(r => Passes(r, c)))
                return true;
        return false;
    }

    /// <summary>The placements of a name: (angle, mask, row, column) where the mask fits board.</summary>
    private static IEnumerable<(int angle, bool[,] mask, int row, int column)> Placements(string shape, bool[,] board)
    {
        // The rotation count keeps symmetrical shapes from yielding the same placement twice, and
        // the cap of 4 keeps angles within 0 to 270.
        int rotations = BlockInformations.CheckShapeRotateCount(shape);
        for (int q = 0; q < rotations && q < 4; q++)
        {
            var mask = BlockInformations.GetChildPositionData(shape, q * 90);
            if (mask == null)
                continue;
            int rows = mask.GetLength(0), columns = mask.GetLength(1);
            // The last valid top row is N − rows, inclusive: 3 rows on a board of 8 start at 0 to
            // 5. A mask larger than the board gives a negative bound and so no placements.
            for (int r = 0; r <= N - rows; r++)
                for (int c = 0; c <= N - columns; c++)
                    if (Fits(mask, r, c, board))
                        yield return (q * 90, mask, r, c);
        }
    }

    /// <summary>
    /// Has no bounds check of its own, so callers must pass a box inside the board. Mask holes are
    /// ignored and may lie over occupied cells.
    /// </summary>
    private static bool Fits(bool[,] mask, int row, int column, bool[,] board)
    {
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j] && !board[row + i, column + j])
                    return false;
        return true;
    }

    public bool IsShapeCanFit(string shape, int angle, int row, int column, bool[,] board)
    {
        var mask = BlockInformations.GetChildPositionData(shape, angle);
        return mask != null && Fits(mask, row, column, board);
    }

    /// <summary>
    /// A false result with canFit true means the shape has a place but completes no line anywhere.
    /// </summary>
    public bool IsShapeCanClear(string shape, bool[,] board, out bool canFit)
    {
        canFit = false;
        foreach (var (_, mask, r, c) in Placements(shape, board))
        {
            canFit = true;
            if (IsBoardClear(board, mask.GetLength(0), mask.GetLength(1), r, c, mask))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Any() stops at the first placement, so a full enumeration happens only for shapes that do
    /// not fit.
    /// </summary>
    public List<string> GetCantFitInfos(List<string> shapes, bool[,] board) =>
        shapes.Where(s => !Placements(s, board).Any()).ToList();

    /// <summary>
    /// CanFitBoard stays false here even though the placement fits; TryGetDestroyInfos sets it on
    /// the records it keeps.
    /// </summary>
    private FitsToBoardInfo Record(string shape, int angle, bool[,] mask, int r, int c, bool[,] board, bool clearDestroy)
    {
        int count = GetFitBoard(board, mask.GetLength(0), mask.GetLength(1), r, c, mask, clearDestroy, out var newBoard);
        return new FitsToBoardInfo { Shape = shape, Angle = angle, FitPlace = new Point(r, c), DestroyCount = count, BoardData = newBoard };
    }

    public List<FitsToBoardInfo> TryGetFitInfos(string shape, bool[,] board, bool clearDestroy) =>
        Placements(shape, board).Select(p => Record(shape, p.angle, p.mask, p.row, p.column, board, clearDestroy)).ToList();

    public List<FitsToBoardInfo> TryGetAllFit(List<string> shapes, bool[,] board) =>
        shapes.SelectMany(s => TryGetFitInfos(s, board, true)).ToList();

    public List<FitsToBoardInfo> TryGetDestroyInfos(string shape, bool[,] board)
    {
        var result = new List<FitsToBoardInfo>();
        foreach (var (angle, mask, r, c) in Placements(shape, board))
        {
            var info = Record(shape, angle, mask, r, c, board, true);
            if (info.DestroyCount > 0)
            {
                info.CanFitBoard = true;
                result.Add(info);
            }
        }
        return result;
    }

    public List<FitsToBoardInfo> TryGetAllClear(List<string> shapes, bool[,] board, bool sort)
    {
        var result = shapes.SelectMany(s => TryGetDestroyInfos(s, board)).ToList();
        // List.Sort is not stable, so records with equal counts may lose their enumeration order.
        if (sort)
            result.Sort((a, b) => b.DestroyCount - a.DestroyCount);
        return result;
    }

    /// <summary>
    /// The loop body returns on its first pass, so only the first placement is ever simulated; null
    /// means there is none.
    /// </summary>
    public FitsToBoardInfo? TryGetFirstFitInfo(string shape, bool[,] board, bool clearDestroy)
    {
        foreach (var (angle, mask, r, c) in Placements(shape, board))
            return Record(shape, angle, mask, r, c, board, clearDestroy);
        return null;
    }

    public FitsToBoardInfo? TryGetFirstFit(List<string> shapes, bool[,] board)
    {
        foreach (var shape in shapes)
            if (TryGetFirstFitInfo(shape, board, true) is { } info)
                return info;
        return null;
    }

    /// <summary>
    /// With isFirstReturn the result is the first clearing placement, not the largest. Null means
    /// no placement clears anything, even if the shape fits.
    /// </summary>
    public FitsToBoardInfo? TryGetShapeMaxDestroyInfo(string shape, bool[,] board, bool isFirstReturn)
    {
        FitsToBoardInfo? best = null;
        foreach (var (angle, mask, r, c) in Placements(shape, board))
        {
            int count = GetFitBoard(board, mask.GetLength(0), mask.GetLength(1), r, c, mask, true, out var newBoard);
            if (count == 0)
                continue;
            best ??= new FitsToBoardInfo { Shape = shape, CanFitBoard = true };
            // The new record starts at 0 and count is at least 1, so the first clearing placement
            // always fills it. The strict comparison then keeps the earliest among ties.
            if (count > best.DestroyCount)
            {
                best.FitPlace = new Point(r, c);
                best.Angle = angle;
                best.DestroyCount = count;
                best.BoardData = newBoard;
            }
            if (isFirstReturn)
                return best;
        }
        return best;
    }

    public FitsToBoardInfo? TryGetCanClear(List<string> shapes, bool[,] board)
    {
        foreach (var shape in shapes)
            if (TryGetShapeMaxDestroyInfo(shape, board, true) is { } info)
                return info;
        return null;
    }

    public FitsToBoardInfo? TryGetMaxClear(List<string> shapes, bool[,] board)
    {
        var found = shapes.Select(s => TryGetShapeMaxDestroyInfo(s, board, false)).Where(i => i != null).Select(i => i!).ToList();
        if (found.Count == 0)
            return null;
        found.Sort((a, b) => b.DestroyCount - a.DestroyCount);
        return found[0];
    }

    /// <summary>Every name once, heavier names tending to come first; the inputs are not changed.</summary>
    public List<string> GetWeightShapes(List<string> origin, List<float> w)
    {
        var names = new List<string>(origin);
        var weights = new List<float>(w);
        var answer = new List<string>(names.Count);
        while (names.Count > 0)
        {
            // Each draw uses only the remaining weights. Names and weights are removed at the same
            // index to stay paired, so the caller must supply one weight per name.
            int index = StrategyScheduler.GetRandomWeightedIndex(weights);
            answer.Add(names[index]);
            names.RemoveAt(index);
            weights.RemoveAt(index);
        }
        return answer;
    }

    public List<string> GetWeightShapes(List<string> currentShapes, List<string> totalShapes, List<float> totalWeights) =>
        GetWeightShapes(currentShapes, currentShapes.Select(s => WeightOf(s, totalShapes, totalWeights)).ToList());

    /// <summary>
    /// A name that is missing, or has no matching weight entry, counts as 0; for a repeated name
    /// the first entry decides.
    /// </summary>
    private static float WeightOf(string name, List<string> names, List<float> weights)
    {
        int index = names.IndexOf(name);
        return index >= 0 && index < weights.Count ? weights[index] : 0;
    }

    /// <summary>The pool shape that clears the most on the live board, at any of the four angles.</summary>
    public FitsToBoardInfo? GetBestBlock(List<string> pools)
    {
        var board = GetCurrentBoardData();
        var collected = new List<FitsToBoardInfo>();
        foreach (var name in pools)
        {
            FitsToBoardInfo? best = null;
            // Tries all four angles regardless of the rotation count; repeated orientations only
            // tie, and the strict comparison below keeps the lower angle.
            for (int angle = 0; angle < 360; angle += 90)
            {
                var mask = BlockInformations.GetChildPositionData(name, angle);
                if (mask == null)
                    continue;
                int rows = mask.GetLength(0), columns = mask.GetLength(1);
                for (int r = 0; r <= N - rows; r++)
                    for (int c = 0; c <= N - columns; c++)
                    {
                        if (!Fits(mask, r, c, board))
                            continue;
                        int count = GetFitBoard(board, rows, columns, r, c, mask, false, out _);
                        // The null test lets a placement with count 0 become best, so a shape that
                        // fits but clears nothing is still a candidate, unlike in TryGetMaxClear.
                        // BoardData is left null.
                        if (best == null || count > best.DestroyCount)
                            best = new FitsToBoardInfo { DestroyCount = count, Shape = name, FitPlace = new Point(r, c), Angle = angle, CanFitBoard = true };
                    }
            }
            if (best != null)
                collected.Add(best);
        }
        if (collected.Count == 0)
            return null;
        Util.Sequence(collected, (a, b) => a.DestroyCount < b.DestroyCount);
        return collected[0];
    }

    public void Print(bool[,] board)
    {
        var text = new StringBuilder();
        for (int i = 0; i < N; i++)
        {
            // Here 1 marks an empty cell and 0 an occupied one.
            for (int j = 0; j < N; j++)
                text.Append(board[i, j] ? '1' : '0');
            text.Append('\n');
        }
        Log.Error(text.ToString());
    }
}
