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
    public ulong Clearing(ulong board, ulong fit)
    {
        if (fit == 0)
            return 0;
        ulong set = 0;
        ulong empty = ~board;
        for (int line = 0; line < 16; line++)
        {
            ulong cells = line < 8 ? empty & (BoardBits.RowBits << (8 * line)) : empty & (BoardBits.ColumnBits << (line - 8));
            int n = BitOperations.PopCount(cells);
            if (n > (line < 8 ? RowCells : ColumnCells))
                continue;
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
/// The clear-together answers of one search's shapes, read through the strategy's own caches: the
/// first answer for a pair is asked of the strategy (which computes and caches it), later ones come
/// from an array. Shapes are the search's indices.
/// </summary>
internal sealed class PairMemo
{
    private readonly DetectionEliminationStrategy _owner;
    private readonly SearchShape[] _shapes;
    private readonly bool[,] _board;
    private readonly int _n;
    // 0 not asked yet, 1 clears together, -1 does not.
    private readonly sbyte[] _known;

    public PairMemo(DetectionEliminationStrategy owner, SearchShape[] shapes, bool[,] board)
    {
        _owner = owner;
        _shapes = shapes;
        _board = board;
        _n = shapes.Length;
        _known = new sbyte[_n * _n];
    }

    /// <summary>The strategy's CheckEliminated(a, b, board); asked in the caller's order, since the first order asked is the one cached.</summary>
    public bool Check(int a, int b)
    {
        sbyte known = _known[a * _n + b];
        if (known != 0)
            return known > 0;
        bool answer = _owner.CheckEliminated(_shapes[a].Shape, _shapes[b].Shape, _board);
        _known[a * _n + b] = _known[b * _n + a] = answer ? (sbyte)1 : (sbyte)-1;
        return answer;
    }

    public void PutCanEliminate(int a, int b)
    {
        _owner.PutCanEliminatePair(_shapes[a].Shape, _shapes[b].Shape);
        _known[a * _n + b] = _known[b * _n + a] = 1;
    }
}
