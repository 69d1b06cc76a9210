using System.Numerics;
using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// A candidate shape of a search with its mask and its placements on the snapshot. The placements
/// depend on the shape and the board alone, so each shape keeps one candidate per thread whose
/// placements are refilled when a search asks for another board: a deal's searches allocate none.
/// </summary>
internal sealed class Candidate
{
    public readonly Shape Shape;
    public readonly ShapeBits Bits;
    public readonly int MaxInLine;
    /// <summary>The most cells of the mask in one row / one column.</summary>
    public readonly int RowCells;
    public readonly int ColumnCells;
    private readonly int[] _positions;
    private int _count;
    // What a kept candidate's placements were taken for: its thread, the mask read, the board.
    private readonly int _thread;
    private readonly bool[,]? _mask;
    private ulong _board;
    private bool _filled;

    private Candidate(Shape shape, int[] positions, int count)
    {
        Shape = shape;
        _mask = shape.shapeData;
        Bits = ShapeBits.FromMask(_mask);
        _positions = positions;
        _count = count;
        _thread = Environment.CurrentManagedThreadId;
        MaxInLine = Placements.MaxInLine(Bits);
        RowCells = LineRoom.RowCells(Bits);
        ColumnCells = LineRoom.ColumnCells(Bits);
    }

    /// <summary>Fit positions on the snapshot (packed, row-major).</summary>
    public ReadOnlySpan<int> Positions => new(_positions, 0, _count);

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
        for (int i = 0; i < positions.Length; i++)
        {
            int p = positions[i];
            if ((LineRoom.Spanned(Bits, p) & lines) == 0)
                continue;
            ulong cells = Placements.Cells(Bits, p);
            if ((board & cells) != 0)
                continue;
            int at = p & 63;
            int cleared = BoardBits.ClearCount(board | cells, Bits.RowSpan0 << (at & ~7), Bits.ColumnSpan0 << (at & 7));
            if (cleared > 0)
            {
                Placements.Tested += i + 1;
                return at | cleared << 8;
            }
        }
        Placements.Tested += positions.Length;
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
    /// Candidates with their snapshot positions from the prepared context (scanned when missing), in
    /// a list of the current run's (see <see cref="StrategyScratch"/>). A candidate stays valid until
    /// a search on the same thread asks for the same shape on another board: every strategy of a
    /// deal's chain reads the same board, and a prepared context is never changed.
    /// </summary>
    public static List<Candidate> From(IEnumerable<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var list = StrategyScheduler.Scratch.Candidates();
        foreach (var shape in shapes)
            list.Add(For(shape, context, board));
        return list;
    }

    /// <summary>
    /// Gives a shape its kept candidate of this thread ahead of the first search that asks for it (its
    /// placements are still filled by that search): no search finds anything else than it would have.
    /// </summary>
    public static void Prepare(Shape shape)
    {
        var kept = shape.KeptCandidate;
        if (kept == null || kept._thread != Environment.CurrentManagedThreadId || !ReferenceEquals(kept._mask, shape.shapeData))
            shape.KeptCandidate = new Candidate(shape, new int[Placements.MaxPerShape], 0);
    }

    private static Candidate For(Shape shape, BlockManager.BoardContext context, ulong board)
    {
        var snapshot = context.firstShapePositions;
        ulong fits = 0;
        bool listed = shape.shapeId != 0 && snapshot.ContainsKey(shape.shapeId);
        // The snapshot's positions are the board's own unless a caller gave them as lists or under
        // another shape of the id: those are taken as they stand, in a candidate of their own.
        if (listed && !snapshot.TryGetOwnFits(shape, board, out fits))
        {
            var given = snapshot.Packed(shape.shapeId);
            return new Candidate(shape, given, given.Length);
        }
        var kept = shape.KeptCandidate;
        if (kept == null || kept._thread != Environment.CurrentManagedThreadId || !ReferenceEquals(kept._mask, shape.shapeData))
            shape.KeptCandidate = kept = new Candidate(shape, new int[Placements.MaxPerShape], 0);
        if (!kept._filled || kept._board != board)
        {
            kept._count = listed ? kept.FillFrom(fits, board) : Placements.Fill(kept.Bits, board, kept._positions);
            kept._board = board;
            kept._filled = true;
        }
        return kept;
    }

    /// <summary>The packed positions of a fit set with their cleared counts on board, row-major.</summary>
    private int FillFrom(ulong fits, ulong board)
    {
        int n = 0;
        for (ulong set = fits; set != 0; set &= set - 1)
        {
            int p = BitOperations.TrailingZeroCount(set);
            _positions[n++] = Placements.Pack(p >> 3, p & 7,
                BoardBits.ClearCount(board | (Bits.Bits << p), Bits.RowSpan0 << (p & ~7), Bits.ColumnSpan0 << (p & 7)));
        }
        return n;
    }
}
