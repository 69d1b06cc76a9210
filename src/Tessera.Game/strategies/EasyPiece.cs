using System.Numerics;
using System.Runtime.CompilerServices;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Strategy;

/// <summary>
/// A shape of an easy search with its 64-bit mask and the set of its placements on a board as one
/// 64-bit "anchor" mask: bit 8 × row + column is set when the shape fits with its top-left corner
/// there. Ascending bit order is row-major order, so the lowest set bit is the first fit position.
/// </summary>
/// <remarks>
/// The shape's cells sit at offsets d = 8 × i + j from the anchor. A board cell x blocks the anchor
/// x − d for every offset d, so the blocked anchors are the OR of board >> d over the offsets; no
/// shift wraps for an anchor whose box lies inside the board, and only those are kept.
/// </remarks>
internal sealed class EasyPiece
{
    public readonly Shape Shape;
    public readonly ShapeBits Bits;
    /// <summary>The anchors whose box lies inside the board.</summary>
    public readonly ulong Inside;
    /// <summary>The most cells of the mask in one row / in one column (the lines it can complete).</summary>
    public readonly int RowCells;
    public readonly int ColumnCells;

    // The mask array the piece was made from: a piece is kept with its shape while the mask stays.
    private readonly bool[,]? _mask;

    private EasyPiece(Shape shape)
    {
        _mask = shape.shapeData;
        Shape = shape;
        Bits = ShapeBits.FromMask(_mask);
        Inside = Bits.FitsBoard && Bits.Bits != 0
            ? (BoardBits.RowSpan(0, Bits.MaxRow + 1) * BoardBits.RowBits) & (BoardBits.ColumnSpan(0, Bits.MaxColumn + 1) * BoardBits.ColumnBits)
            : 0;
        RowCells = LineRoom.RowCells(Bits);
        ColumnCells = LineRoom.ColumnCells(Bits);
    }

    public string? Name => Shape.shapeName;
    public int Id => Shape.shapeId;

    /// <summary>The piece of a shape: it depends on the mask alone, so each shape keeps its own.</summary>
    public static EasyPiece Of(Shape shape)
    {
        var kept = shape.KeptPiece;
        if (kept == null || !ReferenceEquals(kept._mask, shape.shapeData))
            shape.KeptPiece = kept = new EasyPiece(shape);
        return kept;
    }

    /// <summary>The pieces of the shapes in order, in a list of the current run's.</summary>
    public static List<EasyPiece> From(IEnumerable<Shape> shapes)
    {
        var pieces = StrategyScheduler.Scratch.Pieces();
        foreach (var shape in shapes)
            pieces.Add(Of(shape));
        return pieces;
    }

    /// <summary>The anchors that the given cells block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Blocked(ulong cells)
    {
        ulong blocked = 0;
        for (ulong m = Bits.Bits; m != 0; m &= m - 1)
            blocked |= cells >> BitOperations.TrailingZeroCount(m);
        return blocked;
    }

    /// <summary>Every placement on board, as anchors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Fits(ulong board)
    {
        Placements.Tested += BitOperations.PopCount(Inside);
        return Inside & ~Blocked(board);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Cells(int at) => Bits.Bits << at;

    /// <summary>Cells cleared by placing the shape at anchor at on board (crossings once).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cleared(ulong board, int at) =>
        BoardBits.ClearCount(board | Cells(at), Bits.RowSpan0 << (at & ~7), Bits.ColumnSpan0 << (at & 7));

    /// <summary>
    /// The first anchor (row-major) with the highest cleared count, packed with that count as the
    /// placement primitives pack it; −1 when none of the anchors clears. Only anchors whose box
    /// spans a line this shape could complete are counted.
    /// </summary>
    public int BestClearing(ulong board, ulong anchors)
    {
        int lines = LineRoom.Completable(board, RowCells, ColumnCells);
        if (lines == 0)
            return -1;
        int best = -1, bestCount = 0;
        for (; anchors != 0; anchors &= anchors - 1)
        {
            int at = BitOperations.TrailingZeroCount(anchors);
            if ((LineRoom.Spanned(Bits, at) & lines) == 0)
                continue;
            int cleared = Cleared(board, at);
            if (cleared > bestCount)
            {
                bestCount = cleared;
                best = at;
            }
        }
        return best < 0 ? -1 : Placements.Pack(best >> 3, best & 7, bestCount);
    }

    /// <summary>The first anchor (row-major) that clears at least one cell, packed with its count; −1 when none does.</summary>
    public int FirstClearing(ulong board, ulong anchors)
    {
        int lines = LineRoom.Completable(board, RowCells, ColumnCells);
        if (lines == 0)
            return -1;
        for (; anchors != 0; anchors &= anchors - 1)
        {
            int at = BitOperations.TrailingZeroCount(anchors);
            if ((LineRoom.Spanned(Bits, at) & lines) == 0)
                continue;
            int cleared = Cleared(board, at);
            if (cleared > 0)
                return Placements.Pack(at >> 3, at & 7, cleared);
        }
        return -1;
    }

    /// <summary>The lowest anchor, or −1 when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int First(ulong anchors) => anchors == 0 ? -1 : BitOperations.TrailingZeroCount(anchors);

    /// <summary>The anchors in row-major order, into a buffer of at least 64; returns how many.</summary>
    public static int List(ulong anchors, Span<int> into)
    {
        int n = 0;
        for (; anchors != 0; anchors &= anchors - 1)
            into[n++] = BitOperations.TrailingZeroCount(anchors);
        return n;
    }
}

/// <summary>Reads of the stored snapshot positions of a prepared context.</summary>
internal static class EasyPositions
{
    /// <summary>The shape's fit positions on the snapshot, row-major (empty when it has none).</summary>
    public static List<int[]> Of(BoardContext context, Shape shape) =>
        context.firstShapePositions.TryGetValue(shape.shapeId, out var positions) ? positions : new List<int[]>();

    /// <summary>The first stored position, or null.</summary>
    public static int[]? First(BoardContext context, Shape shape) =>
        context.firstShapePositions.Pick(shape.shapeId, ShapePositions.PositionPick.First);

    /// <summary>The first stored position that clears a cell, or null.</summary>
    public static int[]? FirstClearing(BoardContext context, Shape shape) =>
        context.firstShapePositions.Pick(shape.shapeId, ShapePositions.PositionPick.FirstClearing);

    /// <summary>
    /// The first stored position with the highest cleared count above 0 (a later one must clear
    /// strictly more), or null when none clears.
    /// </summary>
    public static int[]? MostClearing(BoardContext context, Shape shape) =>
        context.firstShapePositions.Pick(shape.shapeId, ShapePositions.PositionPick.MostClearing);
}
