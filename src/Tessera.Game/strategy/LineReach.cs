using System.Runtime.CompilerServices;

namespace Tessera.Game.Strategy;

/// <summary>
/// The lines of one board by how many empty cells they have left (up to five, the most any shape
/// holds in one line), so that each shape's completable lines are one lookup.
/// </summary>
internal struct LineReach
{
    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Six
    {
        private int _element;
    }

    private Six _within;

    /// <summary>The same counted over the given lines only (rows bits 0–7, columns 8–15); other lines count as out of reach.</summary>
    public static LineReach Of(ulong board, int lines)
    {
        var reach = new LineReach();
        ulong empty = ~board;
        for (; lines != 0; lines &= lines - 1)
        {
            int line = System.Numerics.BitOperations.TrailingZeroCount(lines);
            int count = line < 8
                ? BoardBits.Count(empty & (BoardBits.RowBits << (8 * line)))
                : BoardBits.Count(empty & (BoardBits.ColumnBits << (line - 8)));
            if (count <= 5)
                reach._within[count] |= 1 << line;
        }
        for (int t = 1; t < 6; t++)
            reach._within[t] |= reach._within[t - 1];
        return reach;
    }

    public static LineReach Of(ulong board)
    {
        var reach = new LineReach();
        ulong empty = ~board;
        for (int line = 0; line < BoardBits.Size; line++)
        {
            int inRow = BoardBits.Count(empty & (BoardBits.RowBits << (8 * line)));
            if (inRow <= 5)
                reach._within[inRow] |= 1 << line;
            int inColumn = BoardBits.Count(empty & (BoardBits.ColumnBits << line));
            if (inColumn <= 5)
                reach._within[inColumn] |= 1 << (8 + line);
        }
        for (int t = 1; t < 6; t++)
            reach._within[t] |= reach._within[t - 1];
        return reach;
    }

    /// <summary>Rows with at most rowCells empty cells and columns with at most columnCells (rows bits 0–7, columns 8–15).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int Lines(int rowCells, int columnCells) =>
        (_within[Math.Min(rowCells, 5)] & 0xFF) | (_within[Math.Min(columnCells, 5)] & 0xFF00);

    public readonly int Lines(Candidate shape) => Lines(shape.RowCells, shape.ColumnCells);
}

/// <summary>Which lines a third shape could still complete: the quick test that rules out every clear at once.</summary>
internal static class LineRoom
{
    /// <summary>Rows (bits 0–7) whose empty cells are at most rowCells, columns (bits 8–15) at most columnCells.</summary>
    public static int Completable(ulong board, int rowCells, int columnCells)
    {
        int lines = 0;
        ulong empty = ~board;
        for (int r = 0; r < BoardBits.Size; r++)
            if (BoardBits.Count(empty & (BoardBits.RowBits << (8 * r))) <= rowCells)
                lines |= 1 << r;
        for (int c = 0; c < BoardBits.Size; c++)
            if (BoardBits.Count(empty & (BoardBits.ColumnBits << c)) <= columnCells)
                lines |= 1 << (8 + c);
        return lines;
    }

    /// <summary>The rows (bits 0–7) and columns (bits 8–15) holding at least one of the cells.</summary>
    public static int Touched(ulong cells)
    {
        ulong rowBits = cells | cells >> 4;
        rowBits |= rowBits >> 2;
        rowBits |= rowBits >> 1;
        // One bit per row at 8 × r, gathered into the low byte.
        int rows = (int)(((rowBits & BoardBits.ColumnBits) * 0x0102040810204080UL) >> 56);
        ulong columnBits = cells | cells >> 32;
        columnBits |= columnBits >> 16;
        columnBits |= columnBits >> 8;
        return rows | (int)(columnBits & 0xFF) << 8;
    }

    /// <summary>The lines a placement at packed position p spans (rows bits 0–7, columns bits 8–15).</summary>
    public static int Spanned(in ShapeBits shape, int placement)
    {
        int at = placement & 63;
        int row = at >> 3, column = at & 7;
        return (((1 << shape.Rows) - 1) << row) | (((1 << shape.Columns) - 1) << column) << 8;
    }

    public static int RowCells(in ShapeBits shape)
    {
        int best = 0;
        for (int r = 0; r < shape.Rows; r++)
            best = Math.Max(best, BoardBits.Count(shape.Bits & (BoardBits.RowBits << (8 * r))));
        return best;
    }

    public static int ColumnCells(in ShapeBits shape)
    {
        int best = 0;
        for (int c = 0; c < shape.Columns; c++)
            best = Math.Max(best, BoardBits.Count(shape.Bits & (BoardBits.ColumnBits << c)));
        return best;
    }
}
