using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessera.Game.Strategy;

/// <summary>
/// The 8 × 8 strategy board as one 64-bit mask: bit (column + 8 × row) is set for an occupied cell.
/// A shape mask sits at the origin with the same layout, so a placement at (row, column) is a shift
/// by 8 × row + column and a fit test is one AND (the box always lies inside the board, so no cell
/// wraps into the next row).
/// </summary>
internal static class BoardBits
{
    public const int Size = 8;
    public const ulong RowBits = 0xFFUL;
    public const ulong ColumnBits = 0x0101010101010101UL;

    public static ulong FromBoard(bool[,] board)
    {
        if (board.GetLength(0) != Size || board.GetLength(1) != Size)
            throw new ArgumentException($"a strategy board is {Size} × {Size}, got {board.GetLength(0)} × {board.GetLength(1)}", nameof(board));
        ulong bits = 0;
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
                if (board[r, c])
                    bits |= 1UL << (c + Size * r);
        return bits;
    }

    public static bool[,] ToBoard(ulong bits)
    {
        var board = new bool[Size, Size];
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
                board[r, c] = (bits & (1UL << (c + Size * r))) != 0;
        return board;
    }

    public static bool Get(ulong bits, int row, int column) => (bits & (1UL << (column + Size * row))) != 0;

    /// <summary>One bit at 8 × r for every row r in [row, row + rows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong RowSpan(int row, int rows) => (ColumnBits & LowBits(Size * rows)) << (Size * row);

    /// <summary>One bit at c for every column c in [column, column + columns).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ColumnSpan(int column, int columns) => LowBits(columns) << column;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong LowBits(int n) => n >= 64 ? ulong.MaxValue : (1UL << n) - 1;

    /// <summary>Bit 8 × r set for every full row r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong FullRows(ulong b)
    {
        b &= b >> 4;
        b &= b >> 2;
        b &= b >> 1;
        return b & ColumnBits;
    }

    /// <summary>Bit c set for every full column c.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong FullColumns(ulong b)
    {
        b &= b >> 32;
        b &= b >> 16;
        b &= b >> 8;
        return b & RowBits;
    }

    /// <summary>
    /// Cells of the full rows among rowSpan and the full columns among columnSpan (spans as made by
    /// <see cref="RowSpan"/> and <see cref="ColumnSpan"/>); only lines the placed mask spans count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ClearedCells(ulong b, ulong rowSpan, ulong columnSpan)
    {
        ulong rows = FullRows(b) & rowSpan;
        ulong columns = FullColumns(b) & columnSpan;
        // Set bits are 8 apart (rows) or below 256 (columns): the products never carry.
        return rows * RowBits | columns * ColumnBits;
    }

    /// <summary>8 × (R + C) − R × C for the full rows and columns among the spans.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ClearCount(ulong b, ulong rowSpan, ulong columnSpan)
    {
        int rows = BitOperations.PopCount(FullRows(b) & rowSpan);
        int columns = BitOperations.PopCount(FullColumns(b) & columnSpan);
        return Size * (rows + columns) - rows * columns;
    }

    public static int Count(ulong bits) => BitOperations.PopCount(bits);

    /// <summary>Every cell of the box of rows × columns at (row, column).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Box(int row, int column, int rows, int columns) =>
        (RowSpan(row, rows) * RowBits) & (ColumnSpan(column, columns) * ColumnBits);
}

/// <summary>A shape mask at the board origin with its box size and line spans.</summary>
internal readonly struct ShapeBits
{
    public readonly ulong Bits;
    public readonly int Rows;
    public readonly int Columns;
    public readonly ulong RowSpan0;
    public readonly ulong ColumnSpan0;

    /// <summary>Every cell of the box at the origin.</summary>
    public readonly ulong Box0;

    /// <summary>Bit 8 × row + column set for every place (row, column) where the box lies inside the board.</summary>
    public readonly ulong Origins;

    public ShapeBits(ulong bits, int rows, int columns)
    {
        Bits = bits;
        Rows = rows;
        Columns = columns;
        RowSpan0 = BoardBits.RowSpan(0, rows);
        ColumnSpan0 = BoardBits.ColumnSpan(0, columns);
        bool fits = rows >= 1 && columns >= 1 && rows <= BoardBits.Size && columns <= BoardBits.Size;
        Box0 = fits ? BoardBits.Box(0, 0, rows, columns) : 0;
        Origins = fits ? BoardBits.Box(0, 0, BoardBits.Size - rows + 1, BoardBits.Size - columns + 1) : 0;
    }

    public int MaxRow => BoardBits.Size - Rows;
    public int MaxColumn => BoardBits.Size - Columns;
    public bool FitsBoard => Rows >= 1 && Columns >= 1 && Rows <= BoardBits.Size && Columns <= BoardBits.Size;

    public static ShapeBits FromMask(bool[,]? mask)
    {
        if (mask == null)
            return default;
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        if (rows > BoardBits.Size || columns > BoardBits.Size)
            return new ShapeBits(0, rows, columns);
        ulong bits = 0;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                if (mask[i, j])
                    bits |= 1UL << (j + BoardBits.Size * i);
        return new ShapeBits(bits, rows, columns);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong At(int row, int column) => Bits << (BoardBits.Size * row + column);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong RowSpanAt(int row) => RowSpan0 << (BoardBits.Size * row);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ColumnSpanAt(int column) => ColumnSpan0 << column;

    /// <summary>Cleared-cell count of placing this mask at (row, column) on an 8 × 8 board.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ClearCountAt(ulong board, int row, int column) =>
        BoardBits.ClearCount(board | At(row, column), RowSpanAt(row), ColumnSpanAt(column));

    public int CellCount => BoardBits.Count(Bits);

    /// <summary>
    /// Every place (bit 8 × row + column) where the mask's cells are all empty on clearOf and the rest
    /// of its box is all filled on holding; with one board for both, where the mask fills exactly the
    /// empty cells of its box. All places are tested at once: for each cell of the box, the board
    /// shifted by that cell's offset says at every place whether the cell is as it must be.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ulong FillingPlaces(ulong clearOf, ulong holding)
    {
        ulong places = Origins, box = Box0;
        ulong differ = ~clearOf ^ holding;
        while (box != 0 && places != 0)
        {
            int at = BitOperations.TrailingZeroCount(box);
            // holding where the box has a hole, ~clearOf where the mask has a cell; no branch on which.
            ulong cell = 0 - ((Bits >> at) & 1);
            places &= (holding ^ (differ & cell)) >> at;
            box &= box - 1;
        }
        return places;
    }
}
