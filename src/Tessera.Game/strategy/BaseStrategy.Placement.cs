using System.Text;
using Tessera.Game.Strategy;
using WorkSpace;

// Placement and clearing primitives. Boards are [row, column] with true = occupied; no operation
// changes a board it is given. The 8 × 8 operations run on 64-bit masks; the few that the
// combined-shape search also applies to larger canvases work on any array size.
public abstract partial class BaseStrategy
{
    public const int rowCount = BoardBits.Size;
    public const int columnCount = BoardBits.Size;

    /// <summary>True when no set cell of the mask falls on an occupied cell (the box must lie inside the board).</summary>
    public static bool FitAtPosition(bool[,] mask, bool[,] board, int row, int col)
    {
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (mask[i, j] && board[row + i, col + j])
                    return false;
        // Reading the far corner makes a box that leaves the board fail like the cell-by-cell read does.
        _ = board[row + rows - 1, col + columns - 1];
        return true;
    }

    public static List<int[]> FindAllFitPositions(Shape shape, bool[,] board) => FindAllFitPositions(MaskOf(shape), board);

    public static List<int[]> FindAllFitPositions(bool[,] mask, bool[,] board) => FindAllFitPositions(mask, board, board);

    /// <summary>Positions where the mask fits on checkBoard, each with its cleared-cell count on board.</summary>
    public static List<int[]> FindAllFitPositions(bool[,] mask, bool[,] board, bool[,] checkBoard)
    {
        var shape = ShapeBits.FromMask(mask);
        var result = new List<int[]>();
        if (!shape.FitsBoard)
            return result;
        ulong counted = BoardBits.FromBoard(board);
        ulong check = ReferenceEquals(board, checkBoard) ? counted : BoardBits.FromBoard(checkBoard);
        for (int r = 0; r <= shape.MaxRow; r++)
            for (int c = 0; c <= shape.MaxColumn; c++)
                if ((check & shape.At(r, c)) == 0)
                    result.Add(new[] { r, c, shape.ClearCountAt(counted, r, c) });
        return result;
    }

    public static int CountEliminateBlocks(bool[,] mask, bool[,] board, int row, int col)
    {
        var shape = CheckedShape(mask, row, col);
        return shape.ClearCountAt(BoardBits.FromBoard(board), row, col);
    }

    /// <summary>A copy of board with every set mask cell occupied; nothing is cleared.</summary>
    public static bool[,] PutBlockOnBoard(bool[,] board, bool[,] mask, int row, int col)
    {
        var result = (bool[,])board.Clone();
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        _ = board[row + rows - 1, col + columns - 1];
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (mask[i, j])
                    result[row + i, col + j] = true;
        return result;
    }

    public static bool[,] PutAndEliminate(bool[,] board, bool[,] mask, int row, int col, out int eliminatedCount)
    {
        var shape = CheckedShape(mask, row, col);
        ulong placed = BoardBits.FromBoard(board) | shape.At(row, col);
        ulong cleared = BoardBits.ClearedCells(placed, shape.RowSpanAt(row), shape.ColumnSpanAt(col));
        eliminatedCount = BoardBits.Count(cleared);
        return BoardBits.ToBoard(placed & ~cleared);
    }

    public static bool[,] PutAndEliminateRemain(bool[,] board, Shape shape, int row, int col, out int eliminatedCount, out int remainCount)
    {
        var bits = CheckedShape(MaskOf(shape), row, col);
        ulong before = BoardBits.FromBoard(board);
        ulong placed = before | bits.At(row, col);
        ulong cleared = BoardBits.ClearedCells(placed, bits.RowSpanAt(row), bits.ColumnSpanAt(col));
        eliminatedCount = BoardBits.Count(cleared);
        // A cleared cell that was empty before the placement was one of the shape's own cells.
        remainCount = shape.blockCount - BoardBits.Count(cleared & ~before);
        return BoardBits.ToBoard(placed & ~cleared);
    }

    /// <summary>Kept as a no-op: the clearing is done by <see cref="PutAndEliminate"/>.</summary>
    public static void EliminateBlocks(bool[,] mask, bool[,] board, int row, int col)
    {
    }

    public static bool IsBoardIdentical(bool[,] board1, bool[,] board2)
    {
        if (board1.GetLength(0) != board2.GetLength(0) || board1.GetLength(1) != board2.GetLength(1))
            return false;
        int rows = board1.GetLength(0), columns = board1.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (board1[i, j] != board2[i, j])
                    return false;
        return true;
    }

    /// <summary>True when some cell is occupied in board1 and empty in board2.</summary>
    public static bool IsBoardOverlapping(bool[,] board1, bool[,] board2) =>
        (BoardBits.FromBoard(board1) & ~BoardBits.FromBoard(board2)) != 0;

    public static bool IsCanFitAfterOtherShape(Shape firstShape, bool[,] board, List<int[]> firstShapeAllFitPos, Shape tempShape)
    {
        var first = ShapeBits.FromMask(firstShape.shapeData);
        var temp = ShapeBits.FromMask(tempShape.shapeData);
        if (!temp.FitsBoard)
            return false;
        ulong b = BoardBits.FromBoard(board);
        foreach (var p in firstShapeAllFitPos)
        {
            ulong placed = b | first.At(p[0], p[1]);
            ulong after = placed & ~BoardBits.ClearedCells(placed, first.RowSpanAt(p[0]), first.ColumnSpanAt(p[1]));
            if (Placements.AnyFit(temp, after))
                return true;
        }
        return false;
    }

    public static List<int[]> FindAllPerfectFitPositions(Shape shape, bool[,] board) => FindAllPerfectFitPositions(MaskOf(shape), board);

    public static List<int[]> FindAllPerfectFitPositions(bool[,] mask, bool[,] board)
    {
        var result = new List<int[]>();
        int maxRow = board.GetLength(0) - mask.GetLength(0), maxCol = board.GetLength(1) - mask.GetLength(1);
        bool square = board.GetLength(0) == BoardBits.Size && board.GetLength(1) == BoardBits.Size;
        for (int r = 0; r <= maxRow; r++)
            for (int c = 0; c <= maxCol; c++)
                if (PerfectFitInPosition(board, mask, r, c))
                    result.Add(new[] { r, c, square ? CountEliminateBlocks(mask, board, r, c) : 0 });
        return result;
    }

    /// <summary>Over the mask's box, the set mask cells are exactly the empty board cells.</summary>
    public static bool PerfectFitInPosition(bool[,] board, bool[,] mask, int row, int col)
    {
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (mask[i, j] == board[row + i, col + j])
                    return false;
        return true;
    }

    public static string PrintBlock(bool[,] mask)
    {
        var text = new StringBuilder();
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        for (int i = 0; i < rows; i++)
        {
            if (i > 0)
                text.Append('\n');
            for (int j = 0; j < columns; j++)
                text.Append(mask[i, j] ? "1 " : "0 ");
        }
        return text.ToString();
    }

    /// <summary>The shape's mask; a shape without one is a broken record.</summary>
    protected static bool[,] MaskOf(Shape shape) =>
        shape.shapeData ?? throw new ArgumentException($"shape '{shape.shapeName}' ({shape.angle}) has no mask");

    private static ShapeBits CheckedShape(bool[,] mask, int row, int col)
    {
        var shape = ShapeBits.FromMask(mask);
        if (!shape.FitsBoard || row < 0 || col < 0 || row > shape.MaxRow || col > shape.MaxColumn)
            throw new ArgumentOutOfRangeException(nameof(row), $"a {shape.Rows} × {shape.Columns} mask at ({row}, {col}) leaves the board");
        return shape;
    }
}
