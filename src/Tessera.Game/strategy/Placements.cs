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
    /// counted once per scan, not per cell.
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
        Tested += candidates.Length;
        foreach (var p in candidates)
        {
            ulong cells = Cells(shape, p);
            if ((board & cells) != 0)
                continue;
            int at = p & 63;
            int cleared = BoardBits.ClearCount(board | cells, shape.RowSpan0 << (at & ~7), shape.ColumnSpan0 << (at & 7));
            if (cleared > 0)
                return at | cleared << 8;
        }
        return -1;
    }

    /// <summary>Whether any candidate placement still fits board.</summary>
    public static bool AnyRefit(in ShapeBits shape, ReadOnlySpan<int> candidates, ulong board)
    {
        Tested += candidates.Length;
        foreach (var p in candidates)
            if ((board & Cells(shape, p)) == 0)
                return true;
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

/// <summary>A candidate shape of a search with its mask and its placements on the snapshot.</summary>
internal sealed class Candidate
{
    public readonly Shape Shape;
    public readonly ShapeBits Bits;
    /// <summary>Fit positions on the snapshot (packed, row-major).</summary>
    public readonly int[] Positions;
    public readonly int MaxInLine;
    /// <summary>The most cells of the mask in one row / one column.</summary>
    public readonly int RowCells;
    public readonly int ColumnCells;

    public Candidate(Shape shape, int[] positions)
    {
        Shape = shape;
        Bits = ShapeBits.FromMask(shape.shapeData);
        Positions = positions;
        MaxInLine = Placements.MaxInLine(Bits);
        RowCells = LineRoom.RowCells(Bits);
        ColumnCells = LineRoom.ColumnCells(Bits);
    }

    public string? Name => Shape.shapeName;

    /// <summary>
    /// The first (in the given order) placement among the candidate positions that fits board and
    /// clears there, or −1. Only positions spanning a line this shape could complete are scored.
    /// </summary>
    public int FirstClearing(ReadOnlySpan<int> positions, ulong board) =>
        FirstClearing(positions, board, LineRoom.Completable(board, RowCells, ColumnCells));

    /// <summary>The same with the lines this shape could complete on board given (from <see cref="LineReach"/>).</summary>
    public int FirstClearing(ReadOnlySpan<int> positions, ulong board, int lines)
    {
        if (lines == 0)
            return -1;
        Placements.Tested += positions.Length;
        foreach (var p in positions)
        {
            if ((LineRoom.Spanned(Bits, p) & lines) == 0)
                continue;
            ulong cells = Placements.Cells(Bits, p);
            if ((board & cells) != 0)
                continue;
            int at = p & 63;
            int cleared = BoardBits.ClearCount(board | cells, Bits.RowSpan0 << (at & ~7), Bits.ColumnSpan0 << (at & 7));
            if (cleared > 0)
                return at | cleared << 8;
        }
        return -1;
    }

    /// <summary>
    /// The largest cleared count of a fitting candidate position on board when it exceeds floor;
    /// otherwise some value not above floor. Positions that span no line this shape could complete
    /// clear nothing and are not scored, and a bound on the lines in reach cuts the scan short.
    /// </summary>
    public int MaxClearedAbove(ulong board, int floor) =>
        MaxClearedAbove(board, floor, LineRoom.Completable(board, RowCells, ColumnCells));

    /// <summary>The same with the completable lines given (rows bits 0–7, columns bits 8–15).</summary>
    public int MaxClearedAbove(ulong board, int floor, int lines)
    {
        int rows = Math.Min(BoardBits.Count((ulong)(lines & 0xFF)), Bits.Rows);
        int columns = Math.Min(BoardBits.Count((ulong)(lines >> 8)), Bits.Columns);
        if (BoardBits.Size * (rows + columns) - rows * columns <= floor)
            return floor;
        int best = floor;
        Placements.Tested += Positions.Length;
        foreach (var p in Positions)
        {
            if ((LineRoom.Spanned(Bits, p) & lines) == 0)
                continue;
            ulong cells = Placements.Cells(Bits, p);
            if ((board & cells) != 0)
                continue;
            int at = p & 63;
            int cleared = BoardBits.ClearCount(board | cells, Bits.RowSpan0 << (at & ~7), Bits.ColumnSpan0 << (at & 7));
            if (cleared > best)
                best = cleared;
        }
        return best;
    }

    /// <summary>
    /// Candidates with their snapshot positions from the prepared context (scanned when missing).
    /// A context's candidates are made once and kept with it: every strategy of a deal's chain
    /// reads the same board, and a prepared context is never changed.
    /// </summary>
    public static List<Candidate> From(IEnumerable<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var known = s_ByContext.GetValue(context, static _ => new Dictionary<Shape, Candidate>(ReferenceEqualityComparer.Instance));
        var list = new List<Candidate>();
        foreach (var shape in shapes)
        {
            if (!known.TryGetValue(shape, out var candidate))
            {
                int[] positions;
                if (shape.shapeId != 0 && context.firstShapePositions.TryGetValue(shape.shapeId, out var stored))
                    positions = Placements.FromPositions(stored);
                else
                {
                    var bits = ShapeBits.FromMask(shape.shapeData);
                    var buffer = new int[Placements.MaxPerShape];
                    positions = buffer[..Placements.Fill(bits, board, buffer)];
                }
                known[shape] = candidate = new Candidate(shape, positions);
            }
            list.Add(candidate);
        }
        return list;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BlockManager.BoardContext, Dictionary<Shape, Candidate>> s_ByContext = new();
}

/// <summary>
/// A weighted draw without replacement over candidate indices: the drawn item and its weight leave
/// the bag, the rest keep their order. Arrays are made once per search and refilled per level.
/// </summary>
internal sealed class WeightedBag
{
    private readonly float[] _allWeights;
    private readonly float[] _weights;
    private readonly int[] _items;

    public WeightedBag(float[] weights)
    {
        _allWeights = weights;
        _weights = new float[weights.Length];
        _items = new int[weights.Length];
    }

    public int Count { get; private set; }

    public void Fill()
    {
        Count = _allWeights.Length;
        for (int i = 0; i < Count; i++)
        {
            _items[i] = i;
            _weights[i] = _allWeights[i];
        }
    }

    /// <summary>
    /// One weighted draw. The scheduler's rule draws once per index until one is taken; a single
    /// draw over the running sums picks each index with the same chance (its weight over the
    /// total, the last index when every weight is 0) and is what a search can afford per level.
    /// </summary>
    public int Draw()
    {
        float total = 0;
        for (int i = 0; i < Count; i++)
            total += _weights[i];
        int at = Count - 1;
        float r = StrategyRandom.Range(0f, total), sum = 0;
        for (int i = 0; i < Count - 1; i++)
        {
            sum += _weights[i];
            if (r < sum)
            {
                at = i;
                break;
            }
        }
        int item = _items[at];
        Array.Copy(_items, at + 1, _items, at, Count - at - 1);
        Array.Copy(_weights, at + 1, _weights, at, Count - at - 1);
        Count--;
        return item;
    }
}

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
