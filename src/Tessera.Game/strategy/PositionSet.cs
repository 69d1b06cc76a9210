using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using WorkSpace;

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

    /// <summary>Placements that fit on board.</summary>
    public ulong FitsOn(ulong board) => InBox & ~Overlapping(board);

    /// <summary>
    /// The placements among fit (placements that fit on board) that complete at least one line:
    /// a row or column spanned by the box whose empty cells the mask covers there.
    /// </summary>
    public ulong Clearing(ulong board, ulong fit) => fit == 0 ? 0 : Clearing(new LineScan(board), fit);

    /// <summary>The same with the board's lines counted once for several shapes.</summary>
    public ulong Clearing(in LineScan scan, ulong fit)
    {
        if (fit == 0)
            return 0;
        return ClearingOn(scan.Board, fit, scan.Completable(RowCells, ColumnCells));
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

/// <summary>
/// A board with, for every k from 0 to 7, the rows and the columns that have at most k empty cells:
/// the lines a mask with at most k cells in a line could complete. Counted once per board.
/// </summary>
internal readonly struct LineScan
{
    public readonly ulong Board;
    // Byte k: the rows (resp. columns) with at most k empty cells.
    private readonly ulong _rowsAtMost;
    private readonly ulong _columnsAtMost;

    public LineScan(ulong board)
    {
        Board = board;
        ulong empty = ~board;
        ulong rows = 0, columns = 0;
        for (int i = 0; i < BoardBits.Size; i++)
        {
            int n = BitOperations.PopCount(empty & (BoardBits.RowBits << (8 * i)));
            if (n < BoardBits.Size)
                rows |= (BoardBits.ColumnBits << i) & (ulong.MaxValue << (8 * n));
            n = BitOperations.PopCount(empty & (BoardBits.ColumnBits << i));
            if (n < BoardBits.Size)
                columns |= (BoardBits.ColumnBits << i) & (ulong.MaxValue << (8 * n));
        }
        _rowsAtMost = rows;
        _columnsAtMost = columns;
    }

    /// <summary>Rows (bits 0–7) with at most rowCells empty cells and columns (bits 8–15) with at most columnCells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Completable(int rowCells, int columnCells) => Lanes(_rowsAtMost, rowCells) | Lanes(_columnsAtMost, columnCells) << 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lanes(ulong atMost, int k) => k < 0 ? 0 : k >= BoardBits.Size ? 0xFF : (int)(atMost >> (8 * k)) & 0xFF;
}

/// <summary>A shape of one search with its placement tables and its placements on the snapshot.</summary>
internal sealed class SearchShape
{
    public readonly Shape Shape;
    public readonly PositionSet Set;
    /// <summary>Placements on the snapshot: the context's stored positions, else a scan.</summary>
    public readonly ulong Fit;
    /// <summary>Index in the search's own list (for the per-run tables).</summary>
    public readonly int Index;

    public SearchShape(Shape shape, BlockManager.BoardContext context, ulong board, int index)
    {
        Shape = shape;
        Set = PositionSet.Of(shape.shapeData);
        Index = index;
        if (shape.shapeId != 0 && context.firstShapePositions.TryGetValue(shape.shapeId, out var stored))
            foreach (var p in stored)
                Fit |= 1UL << (8 * p[0] + p[1]);
        else
            Fit = Set.FitsOn(board);
    }

    public string? Name => Shape.shapeName;
    public int Id => Shape.shapeId;
    public int BlockCount => Shape.blockCount;

    /// <summary>Whether the mask fits anywhere on board (any board, not only one that gained cells).</summary>
    public bool FitsAnywhere(ulong board) => Placements.AnyFit(Set.Bits, board);

    public static SearchShape[] From(IReadOnlyList<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var list = new SearchShape[shapes.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new SearchShape(shapes[i], context, board, i);
        return list;
    }
}

/// <summary>
/// The clear-together answers of one search's shapes, kept in the strategy's own caches exactly as
/// its CheckEliminated keeps them (the first order asked decides a pair's answer for both orders),
/// but computed on position sets and read back from an array. Shapes are the search's indices.
/// </summary>
internal sealed class PairMemo
{
    private readonly DetectionEliminationStrategy _owner;
    private readonly SearchShape[] _shapes;
    private readonly ulong _board;
    private readonly int _n;
    // 0 not asked yet, 1 clears together, -1 does not.
    private readonly sbyte[] _known;
    // Each shape's placements on the snapshot, scanned (the strategy's own test ignores the context).
    private readonly ulong[] _fit;
    // Empty cells per line of the snapshot (rows 0–7, columns 8–15), and per shape the placements covering k of them.
    private readonly int[] _lineEmpty = new int[16];
    private readonly ulong[]?[] _cover;
    private readonly sbyte[] _alone;

    public PairMemo(DetectionEliminationStrategy owner, SearchShape[] shapes, ulong board)
    {
        for (int i = 0; i < BoardBits.Size; i++)
        {
            _lineEmpty[i] = BitOperations.PopCount(~board & (BoardBits.RowBits << (8 * i)));
            _lineEmpty[8 + i] = BitOperations.PopCount(~board & (BoardBits.ColumnBits << i));
        }
        _cover = new ulong[shapes.Length][];
        _alone = new sbyte[shapes.Length];
        _owner = owner;
        _shapes = shapes;
        _board = board;
        _n = shapes.Length;
        _known = new sbyte[_n * _n];
        _fit = new ulong[_n];
        for (int i = 0; i < _n; i++)
            _fit[i] = shapes[i].Set.FitsOn(board);
    }

    /// <summary>The strategy's CheckEliminated(a, b, board), asked in this order.</summary>
    public bool Check(int a, int b)
    {
        sbyte known = _known[a * _n + b];
        if (known != 0)
            return known > 0;
        Shape sa = _shapes[a].Shape, sb = _shapes[b].Shape;
        bool answer;
        if (_owner.CheckMatchedPairs(_owner.m_EliminatePairs, sa, sb))
            answer = true;
        else if (_owner.CheckMatchedPairs(_owner.m_CannotEliminatePairs, sa, sb))
            answer = false;
        else
        {
            answer = CanEliminate(a, b);
            if (answer)
                _owner.PutCanEliminatePair(sa, sb);
            else
                _owner.PutCannotEliminatePair(sa, sb);
        }
        _known[a * _n + b] = _known[b * _n + a] = answer ? (sbyte)1 : (sbyte)-1;
        return answer;
    }

    /// <summary>Whether the pair is already known to clear (recorded or answered), without asking anything.</summary>
    public bool KnownToClear(int a, int b) => _known[a * _n + b] > 0;

    public void PutCanEliminate(int a, int b)
    {
        // A pair known to clear is in the strategy's clearing set already, both orders.
        if (_known[a * _n + b] > 0)
            return;
        _owner.PutCanEliminatePair(_shapes[a].Shape, _shapes[b].Shape);
        _known[a * _n + b] = _known[b * _n + a] = 1;
    }

    /// <summary>The strategy's CheckEliminated(a, b, c, board, ignoreCheck3), asked in this order.</summary>
    public bool Check(int a, int b, int c, bool ignoreCheck3)
    {
        if (Check(a, b) || Check(a, c) || Check(b, c))
            return true;
        Shape sa = _shapes[a].Shape, sb = _shapes[b].Shape, sc = _shapes[c].Shape;
        if (_owner.CheckMatchedPairs(_owner.m_Eliminate3Pairs, sa, sb, sc))
            return true;
        if (_owner.CheckMatchedPairs(_owner.m_CannotEliminate3Pairs, sa, sb, sc) || ignoreCheck3)
            return false;
        bool answer = CanEliminate(a, b, c);
        if (answer)
            _owner.PutCanEliminatePair(sa, sb, sc);
        else
            _owner.PutCannotEliminatePair(sa, sb, sc);
        return answer;
    }

    /// <summary>
    /// The strategy's pair test: some placement of a, then a placement of b near it (its box
    /// overlapping a's rows, or a's columns, or starting just past them), completes a line.
    /// </summary>
    internal bool CanEliminate(int a, int b)
    {
        var sa = _shapes[a].Set;
        var sb = _shapes[b].Set;
        // A second shape that clears nowhere alone needs the first to take a cell of the line it completes.
        int least = ClearsAlone(b) ? 0 : 1;
        for (ulong positions = FirstPlacementsThatMayClear(a, sb.RowCells, sb.ColumnCells, least); positions != 0; positions &= positions - 1)
        {
            int pa = BitOperations.TrailingZeroCount(positions);
            ulong cellsA = sa.CellsAt(pa);
            ulong boardA = _board | cellsA;
            // With no clear of its own, b completes only lines in which a took a cell.
            int lines = least > 0
                ? LinesWithin(boardA, cellsA, sb.RowCells, sb.ColumnCells)
                : new LineScan(boardA).Completable(sb.RowCells, sb.ColumnCells);
            if (lines == 0)
                continue;
            ulong fitB = _fit[b] & ~sb.Overlapping(cellsA) & Nearby(sa.Bits, sb.Bits, pa);
            if (fitB != 0 && sb.ClearingOn(boardA, fitB, lines) != 0)
                return true;
        }
        return false;
    }

    /// <summary>The strategy's three-shape test: a, b and c placed in turn, nothing cleared between, c completing a line.</summary>
    internal bool CanEliminate(int a, int b, int c)
    {
        var sa = _shapes[a].Set;
        var sb = _shapes[b].Set;
        var sc = _shapes[c].Set;
        int rowsBC = sb.RowCells + sc.RowCells, columnsBC = sb.ColumnCells + sc.ColumnCells;
        for (ulong positionsA = FirstPlacementsThatMayClear(a, rowsBC, columnsBC, 0); positionsA != 0; positionsA &= positionsA - 1)
        {
            int pa = BitOperations.TrailingZeroCount(positionsA);
            ulong cellsA = sa.CellsAt(pa);
            ulong boardA = _board | cellsA;
            // Lines that b and c together could still complete; b must help unless c completes one alone.
            int lines = LineRoom.Completable(boardA, rowsBC, columnsBC);
            if (lines == 0)
                continue;
            ulong fitB = _fit[b] & ~sb.Overlapping(cellsA);
            if (LineRoom.Completable(boardA, sc.RowCells, sc.ColumnCells) == 0)
                fitB &= sb.Overlapping(EmptyCells(boardA, lines));
            ulong fitC = _fit[c] & ~sc.Overlapping(cellsA);
            for (; fitB != 0; fitB &= fitB - 1)
            {
                ulong cellsB = sb.CellsAt(BitOperations.TrailingZeroCount(fitB));
                ulong boardB = boardA | cellsB;
                if (sc.Clearing(boardB, fitC & ~sc.Overlapping(cellsB)) != 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The placements of a after which shapes that put at most rowCells cells in a row and
    /// columnCells in a column could complete a line: a must cover all but that many of the line's
    /// empty cells, and at least <paramref name="least"/> of them. Every placement when some line
    /// needs nothing of a.
    /// </summary>
    private ulong FirstPlacementsThatMayClear(int a, int rowCells, int columnCells, int least)
    {
        var cover = CoverOf(a);
        var set = _shapes[a].Set;
        ulong result = 0;
        for (int line = 0; line < 16; line++)
        {
            int need = Math.Max(least, _lineEmpty[line] - (line < 8 ? rowCells : columnCells));
            if (need <= 0)
                return _fit[a];
            if (need <= (line < 8 ? set.RowCells : set.ColumnCells) && need <= MaxCover)
                result |= cover[line * MaxCover + need - 1];
        }
        return result;
    }

    /// <summary>Whether the shape has a clearing placement on the snapshot.</summary>
    private bool ClearsAlone(int i)
    {
        if (_alone[i] == 0)
            _alone[i] = _shapes[i].Set.Clearing(_board, _fit[i]) != 0 ? (sbyte)1 : (sbyte)-1;
        return _alone[i] > 0;
    }

    // Most cells of one line a catalogue mask covers (a 1 × 5 bar).
    private const int MaxCover = 5;

    /// <summary>For every line and k from 1 to 5: the placements of a on the snapshot covering at least k of the line's empty cells.</summary>
    private ulong[] CoverOf(int a)
    {
        if (_cover[a] is { } known)
            return known;
        var cover = new ulong[16 * MaxCover];
        var set = _shapes[a].Set;
        ulong empty = ~_board;
        for (int line = 0; line < 16; line++)
        {
            ulong cells = line < 8 ? empty & (BoardBits.RowBits << (8 * line)) : empty & (BoardBits.ColumnBits << (line - 8));
            // Four-bit counters, one per placement, summed over the line's empty cells.
            ulong c0 = 0, c1 = 0, c2 = 0, c3 = 0;
            for (; cells != 0; cells &= cells - 1)
            {
                ulong m = set.Overlapping(cells & (0 - cells)) & _fit[a];
                ulong t0 = c0 & m; c0 ^= m;
                ulong t1 = c1 & t0; c1 ^= t0;
                ulong t2 = c2 & t1; c2 ^= t1;
                c3 |= t2;
            }
            int at = line * MaxCover;
            cover[at] = c0 | c1 | c2 | c3;
            cover[at + 1] = c1 | c2 | c3;
            cover[at + 2] = (c1 & c0) | c2 | c3;
            cover[at + 3] = c2 | c3;
            cover[at + 4] = (c2 & (c0 | c1)) | c3;
        }
        return _cover[a] = cover;
    }

    /// <summary>The rows and columns holding a cell of cells whose empty cells on board are at most rowCells / columnCells.</summary>
    private static int LinesWithin(ulong board, ulong cells, int rowCells, int columnCells)
    {
        ulong rowBits = cells | cells >> 4;
        rowBits |= rowBits >> 2;
        rowBits |= rowBits >> 1;
        // One bit per row at 8 × r, gathered into the low byte.
        int rows = (int)(((rowBits & BoardBits.ColumnBits) * 0x0102040810204080UL) >> 56);
        ulong columnBits = cells | cells >> 32;
        columnBits |= columnBits >> 16;
        columnBits |= columnBits >> 8;
        int columns = (int)(columnBits & 0xFF);
        ulong empty = ~board;
        int lines = 0;
        for (; rows != 0; rows &= rows - 1)
        {
            int r = BitOperations.TrailingZeroCount(rows);
            if (BitOperations.PopCount(empty & (BoardBits.RowBits << (8 * r))) <= rowCells)
                lines |= 1 << r;
        }
        for (; columns != 0; columns &= columns - 1)
        {
            int c = BitOperations.TrailingZeroCount(columns);
            if (BitOperations.PopCount(empty & (BoardBits.ColumnBits << c)) <= columnCells)
                lines |= 1 << (8 + c);
        }
        return lines;
    }

    /// <summary>The empty cells of the given lines (rows as bits 0–7, columns as bits 8–15).</summary>
    private static ulong EmptyCells(ulong board, int lines)
    {
        ulong cells = 0;
        for (int r = 0; r < BoardBits.Size; r++)
            if ((lines >> r & 1) != 0)
                cells |= BoardBits.RowBits << (8 * r);
        for (int c = 0; c < BoardBits.Size; c++)
            if ((lines >> (8 + c) & 1) != 0)
                cells |= BoardBits.ColumnBits << c;
        return cells & ~board;
    }

    /// <summary>
    /// Placements of b near a placement of a at p: top rows from a's top row − b's rows + 1 to a's
    /// bottom row + 1 at any column, and in the other rows left columns in the same band of columns.
    /// </summary>
    private static ulong Nearby(in ShapeBits a, in ShapeBits b, int p)
    {
        int row = p >> 3, column = p & 7;
        int rowStart = Math.Max(0, row - b.Rows + 1), rowEnd = Math.Min(row + a.Rows, b.MaxRow);
        int colStart = Math.Max(0, column - b.Columns + 1), colEnd = Math.Min(column + a.Columns, b.MaxColumn);
        ulong rows = rowEnd < rowStart ? 0 : (ulong.MaxValue >> (63 - 8 * rowEnd - 7)) & (ulong.MaxValue << (8 * rowStart));
        ulong columnsByte = colEnd < colStart ? 0 : ((1UL << (colEnd + 1)) - 1) & ~((1UL << colStart) - 1);
        return rows | columnsByte * BoardBits.ColumnBits;
    }
}
