using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessera.Game.Strategy;

/// <summary>
/// The placements of one mask as a 64-bit set: bit 8 × row + column stands for the placement whose
/// box has its top-left corner at (row, column), so ascending bits are row-major order. With the
/// placements that cover each cell precomputed, "where does the mask still fit once these cells
/// are taken" is a few ORs, and "where does it complete a line" a few ANDs, instead of a scan of
/// every placement. The tables depend on the mask alone and are shared.
/// </summary>
internal sealed class PositionSet
{
    // LineReach counts the lines of up to this many empty cells.
    private const int ReachCounted = 5;

    private static readonly ConcurrentDictionary<(ulong, int, int), PositionSet> s_ByMask = new();

    public readonly ShapeBits Bits;
    /// <summary>Every placement whose box lies inside the board.</summary>
    public readonly ulong InBox;
    /// <summary>Most cells of the mask in one row / in one column: the most empty cells of a line it can fill.</summary>
    public readonly int RowCells;
    public readonly int ColumnCells;
    private readonly ulong[] _byCell = new ulong[64];
    // Rows 0–7 then columns 8–15: the placements whose box spans the line.
    private readonly ulong[] _byLine = new ulong[16];
    // Per line (as above) and k from 1 to 8: the placements putting at least k cells in the line.
    private readonly ulong[] _byLineCount = new ulong[16 * BoardBits.Size];

    private PositionSet(in ShapeBits bits)
    {
        Bits = bits;
        RowCells = LineRoom.RowCells(bits);
        ColumnCells = LineRoom.ColumnCells(bits);
        if (!bits.FitsBoard)
            return;
        for (int r = 0; r <= bits.MaxRow; r++)
            for (int c = 0; c <= bits.MaxColumn; c++)
            {
                int p = 8 * r + c;
                ulong at = 1UL << p;
                InBox |= at;
                for (ulong cells = bits.At(r, c); cells != 0; cells &= cells - 1)
                    _byCell[BitOperations.TrailingZeroCount(cells)] |= at;
                for (int k = 0; k < bits.Rows; k++)
                    _byLine[r + k] |= at;
                for (int k = 0; k < bits.Columns; k++)
                    _byLine[8 + c + k] |= at;
                ulong placed = bits.Bits << p;
                for (int line = 0; line < BoardBits.Size; line++)
                {
                    int inRow = BitOperations.PopCount(placed & (BoardBits.RowBits << (8 * line)));
                    int inColumn = BitOperations.PopCount(placed & (BoardBits.ColumnBits << line));
                    for (int k = 0; k < inRow; k++)
                        _byLineCount[line * BoardBits.Size + k] |= at;
                    for (int k = 0; k < inColumn; k++)
                        _byLineCount[(8 + line) * BoardBits.Size + k] |= at;
                }
            }
    }

    public static PositionSet Of(in ShapeBits bits) => s_ByMask.GetOrAdd((bits.Bits, bits.Rows, bits.Columns), static (_, b) => new PositionSet(b), bits);

    public static PositionSet Of(bool[,]? mask) => Of(ShapeBits.FromMask(mask));

    /// <summary>Placements that put a cell on one of these cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Overlapping(ulong cells)
    {
        ulong set = 0;
        for (; cells != 0; cells &= cells - 1)
            set |= _byCell[BitOperations.TrailingZeroCount(cells)];
        return set;
    }

    /// <summary>
    /// Placements that put at least k cells (1 or more) in the line (rows 0–7, columns 8–15),
    /// fitting or not: none when k is more than the mask holds there.
    /// </summary>
    public ulong CoveringAtLeast(int line, int k) => k > BoardBits.Size ? 0 : _byLineCount[line * BoardBits.Size + k - 1];

    /// <summary>Placements that fit on board.</summary>
    public ulong FitsOn(ulong board) => InBox & ~Overlapping(board);

    /// <summary>
    /// The placements among fit (placements that fit on board) that complete at least one line:
    /// a row or column spanned by the box whose empty cells the mask covers there.
    /// </summary>
    public ulong Clearing(ulong board, ulong fit) => fit == 0 ? 0 : Clearing(board, LineReach.Of(board), fit);

    /// <summary>The same with the board's lines counted once for several shapes (reach is of board).</summary>
    public ulong Clearing(ulong board, in LineReach reach, ulong fit)
    {
        if (fit == 0)
            return 0;
        // The counts stop at five empty cells, the most a catalogue shape holds in a line; a wider
        // mask has its lines counted here.
        int lines = RowCells <= ReachCounted && ColumnCells <= ReachCounted
            ? reach.Lines(RowCells, ColumnCells)
            : LineRoom.Completable(board, RowCells, ColumnCells);
        return lines == 0 ? 0 : ClearingOn(board, fit, lines);
    }

    /// <summary>The same over the given lines only (rows as bits 0–7, columns as bits 8–15).</summary>
    public ulong ClearingOn(ulong board, ulong fit, int lines)
    {
        ulong set = 0;
        ulong empty = ~board;
        for (; lines != 0; lines &= lines - 1)
        {
            int line = BitOperations.TrailingZeroCount(lines);
            ulong cells = line < 8 ? empty & (BoardBits.RowBits << (8 * line)) : empty & (BoardBits.ColumnBits << (line - 8));
            ulong candidates = fit & _byLine[line];
            for (; cells != 0 && candidates != 0; cells &= cells - 1)
                candidates &= _byCell[BitOperations.TrailingZeroCount(cells)];
            set |= candidates;
        }
        return set;
    }

    /// <summary>Cells of the placement at bit p.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong CellsAt(int p) => Bits.Bits << p;

    /// <summary>Cleared-cell count of the placement at bit p on board (which it must fit).</summary>
    public int ClearCountAt(ulong board, int p) =>
        BoardBits.ClearCount(board | CellsAt(p), Bits.RowSpan0 << (p & ~7), Bits.ColumnSpan0 << (p & 7));

    /// <summary>The board after the placement at bit p with its full lines cleared; count = cells emptied.</summary>
    public ulong PlaceAndClear(ulong board, int p, out int count)
    {
        ulong placed = board | CellsAt(p);
        ulong cleared = BoardBits.ClearedCells(placed, Bits.RowSpan0 << (p & ~7), Bits.ColumnSpan0 << (p & 7));
        count = BitOperations.PopCount(cleared);
        return placed & ~cleared;
    }

    /// <summary>The set as a packed-position list in row-major order (no cleared counts).</summary>
    public static int ToPositions(ulong set, Span<int> into)
    {
        int n = 0;
        for (; set != 0; set &= set - 1)
            into[n++] = BitOperations.TrailingZeroCount(set);
        return n;
    }

    /// <summary>The k-th (from 0) set bit in ascending order.</summary>
    public static int NthBit(ulong set, int k)
    {
        for (; k > 0; k--)
            set &= set - 1;
        return BitOperations.TrailingZeroCount(set);
    }

    /// <summary>The set of the packed positions given (bits 0–5 of each).</summary>
    public static ulong FromPositions(ReadOnlySpan<int> positions)
    {
        ulong set = 0;
        foreach (var p in positions)
            set |= 1UL << (p & 63);
        return set;
    }
}
