using System.Runtime.CompilerServices;
using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// Allocation-free placement scans for the strategy searches. A placement is packed in one int:
/// bits 0–5 hold 8 × row + column, bits 8 and up the cleared-cell count.
/// </summary>
internal static class Placements
{
    /// <summary>Enough room for every placement of one mask on the board.</summary>
    public const int MaxPerShape = BoardBits.Size * BoardBits.Size;

    /// <summary>
    /// Placements tested so far on this thread (fit tests), for the benchmark's per-placement cost;
    /// counted once per scan, not per cell, and only up to where a scan stopped.
    /// </summary>
    [ThreadStatic]
    public static long Tested;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Pack(int row, int column, int cleared) => (row << 3 | column) | cleared << 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Row(int placement) => (placement & 63) >> 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Column(int placement) => placement & 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Cleared(int placement) => placement >> 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Cells(in ShapeBits shape, int placement) => shape.Bits << (placement & 63);

    public static bool AnyFit(in ShapeBits shape, ulong board)
    {
        if (!shape.FitsBoard)
            return false;
        int tested = 0;
        for (int r = 0; r <= shape.MaxRow; r++)
            for (int c = 0; c <= shape.MaxColumn; c++)
            {
                tested++;
                if ((board & shape.At(r, c)) == 0)
                {
                    Tested += tested;
                    return true;
                }
            }
        Tested += tested;
        return false;
    }

    /// <summary>Row-major fit positions of shape on board, cleared counts taken on board; returns how many.</summary>
    public static int Fill(in ShapeBits shape, ulong board, Span<int> into)
    {
        int n = 0;
        if (!shape.FitsBoard)
            return 0;
        Tested += (shape.MaxRow + 1) * (shape.MaxColumn + 1);
        for (int r = 0; r <= shape.MaxRow; r++)
            for (int c = 0; c <= shape.MaxColumn; c++)
            {
                ulong cells = shape.At(r, c);
                if ((board & cells) == 0)
                    into[n++] = Pack(r, c, BoardBits.ClearCount(board | cells, shape.RowSpanAt(r), shape.ColumnSpanAt(c)));
            }
        return n;
    }

    /// <summary>
    /// The positions of <paramref name="candidates"/> (placements found on an emptier board, in their
    /// order) that still fit on board. A board that only gained cells has a subset of the earlier
    /// positions, so this equals a fresh row-major scan. Cleared counts are not kept: the searches
    /// score only the positions they need.
    /// </summary>
    public static int Refit(in ShapeBits shape, ReadOnlySpan<int> candidates, ulong board, Span<int> into)
    {
        int n = 0;
        Tested += candidates.Length;
        foreach (var p in candidates)
            if ((board & Cells(shape, p)) == 0)
                into[n++] = p & 63;
        return n;
    }

    /// <summary>The first placement of candidates fitting board whose cleared count on board is at least 1, or −1.</summary>
    public static int FirstClearing(in ShapeBits shape, ReadOnlySpan<int> candidates, ulong board)
    {
        for (int i = 0; i < candidates.Length; i++)
        {
            ulong cells = Cells(shape, candidates[i]);
            if ((board & cells) != 0)
                continue;
            int at = candidates[i] & 63;
            int cleared = BoardBits.ClearCount(board | cells, shape.RowSpan0 << (at & ~7), shape.ColumnSpan0 << (at & 7));
            if (cleared > 0)
            {
                Tested += i + 1;
                return at | cleared << 8;
            }
        }
        Tested += candidates.Length;
        return -1;
    }

    /// <summary>Whether any candidate placement still fits board.</summary>
    public static bool AnyRefit(in ShapeBits shape, ReadOnlySpan<int> candidates, ulong board)
    {
        for (int i = 0; i < candidates.Length; i++)
            if ((board & Cells(shape, candidates[i])) == 0)
            {
                Tested += i + 1;
                return true;
            }
        Tested += candidates.Length;
        return false;
    }

    /// <summary>Packs a list of fit positions {row, column, cleared}.</summary>
    public static int[] FromPositions(List<int[]>? positions)
    {
        if (positions == null)
            return Array.Empty<int>();
        var packed = new int[positions.Count];
        for (int i = 0; i < packed.Length; i++)
            packed[i] = Pack(positions[i][0], positions[i][1], positions[i][2]);
        return packed;
    }

    /// <summary>
    /// Brings a uniformly drawn remaining item to position <paramref name="at"/>: walking a list
    /// this way visits it in a uniformly random order, drawing only for the items actually reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TakeRandom(Span<int> items, int at, Random random)
    {
        int j = at + random.Next(items.Length - at);
        (items[at], items[j]) = (items[j], items[at]);
        return items[at];
    }

    /// <summary>The same shuffle as the collection helper's (from the last index down, partner below k), in place.</summary>
    public static void Shuffle(Span<int> items, Random random)
    {
        for (int k = items.Length; k >= 2; k--)
        {
            int j = random.Next(k);
            if (j != k - 1)
                (items[k - 1], items[j]) = (items[j], items[k - 1]);
        }
    }

    /// <summary>The draws of <see cref="Shuffle"/> over <paramref name="count"/> items, for a search that looks at none of them.</summary>
    public static void ShuffleDraws(int count, Random random)
    {
        for (int k = count; k >= 2; k--)
            random.Next(k);
    }

    /// <summary>
    /// Every line (rows as bits 0–7, columns as bits 8–15) that at most maxInLine more cells could
    /// complete. A placement can clear only by completing one of these lines, so an empty answer
    /// rules out every clear on this board at once.
    /// </summary>
    public static int NearlyFullLines(ulong board, int maxInLine)
    {
        int lines = 0;
        ulong empty = ~board;
        for (int r = 0; r < BoardBits.Size; r++)
            if (BoardBits.Count(empty & (BoardBits.RowBits << (8 * r))) <= maxInLine)
                lines |= 1 << r;
        for (int c = 0; c < BoardBits.Size; c++)
            if (BoardBits.Count(empty & (BoardBits.ColumnBits << c)) <= maxInLine)
                lines |= 1 << (8 + c);
        return lines;
    }

    /// <summary>The most cells a mask holds in one row or one column.</summary>
    public static int MaxInLine(in ShapeBits shape)
    {
        int best = 0;
        for (int r = 0; r < shape.Rows; r++)
            best = Math.Max(best, BoardBits.Count(shape.Bits & (BoardBits.RowBits << (8 * r))));
        for (int c = 0; c < shape.Columns; c++)
            best = Math.Max(best, BoardBits.Count(shape.Bits & (BoardBits.ColumnBits << c)));
        return best;
    }
}
