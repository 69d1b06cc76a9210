using System.Runtime.CompilerServices;
using WorkSpace;

namespace Tessera.Game.Strategy;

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
    /// Candidates with their snapshot positions from the prepared context (scanned when missing).
    /// A context's candidates are made once and kept with it: every strategy of a deal's chain
    /// reads the same board, and a prepared context is never changed. A shape the snapshot has
    /// positions for keeps its candidate beside them; any other goes to a table of the context's own.
    /// </summary>
    public static List<Candidate> From(IEnumerable<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var positions = context.firstShapePositions;
        Dictionary<Shape, Candidate>? others = null;
        var list = new List<Candidate>(shapes.TryGetNonEnumeratedCount(out int count) ? count : 0);
        foreach (var shape in shapes)
        {
            var candidate = shape.shapeId != 0 ? positions?.KeptCandidate(shape) : null;
            if (candidate == null)
            {
                others ??= s_ByContext.GetValue(context, static _ => new Dictionary<Shape, Candidate>(ReferenceEqualityComparer.Instance));
                if (!others.TryGetValue(shape, out candidate))
                {
                    candidate = Make(shape, context, board);
                    if (shape.shapeId == 0 || positions == null || !positions.Keep(candidate))
                        others[shape] = candidate;
                }
            }
            list.Add(candidate);
        }
        return list;
    }

    private static Candidate Make(Shape shape, BlockManager.BoardContext context, ulong board)
    {
        if (shape.shapeId != 0 && context.firstShapePositions.ContainsKey(shape.shapeId))
            return new Candidate(shape, context.firstShapePositions.Packed(shape.shapeId));
        var bits = ShapeBits.FromMask(shape.shapeData);
        Span<int> buffer = stackalloc int[Placements.MaxPerShape];
        return new Candidate(shape, buffer[..Placements.Fill(bits, board, buffer)].ToArray());
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BlockManager.BoardContext, Dictionary<Shape, Candidate>> s_ByContext = new();
}
