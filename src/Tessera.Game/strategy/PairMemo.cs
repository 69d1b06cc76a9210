using System.Numerics;
using WorkSpace;

namespace Tessera.Game.Strategy;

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
    // Per shape: the shapes known to clear together with it (answered or recorded), as bits of their indices.
    private readonly ulong[] _clearing;
    private readonly int _words;
    // Per pair: 1 when answered "does not clear" (and not recorded as clearing since: see _clearing).
    private readonly sbyte[] _answeredNot;
    // Each shape's placements on the snapshot, scanned (the strategy's own test ignores the context).
    private readonly ulong[] _fit;
    // Empty cells per line of the snapshot (rows 0–7, columns 8–15).
    private readonly int[] _lineEmpty = new int[16];
    private readonly sbyte[] _alone;

    public PairMemo(DetectionEliminationStrategy owner, SearchShape[] shapes, ulong board)
    {
        for (int i = 0; i < BoardBits.Size; i++)
        {
            _lineEmpty[i] = BitOperations.PopCount(~board & (BoardBits.RowBits << (8 * i)));
            _lineEmpty[8 + i] = BitOperations.PopCount(~board & (BoardBits.ColumnBits << i));
        }
        // The tables live in the scheduler's per-run storage: a search asks for them once per deal.
        var scratch = StrategyScheduler.Scratch;
        _alone = scratch.Sbytes(shapes.Length);
        _owner = owner;
        _shapes = shapes;
        _board = board;
        _n = shapes.Length;
        _words = (_n + 63) >> 6;
        _clearing = scratch.Ulongs(_n * _words);
        _answeredNot = scratch.Sbytes(_n * _n);
        _fit = scratch.Ulongs(_n);
        for (int i = 0; i < _n; i++)
            _fit[i] = shapes[i].Set.FitsOn(board);
    }

    /// <summary>The strategy's CheckEliminated(a, b, board), asked in this order.</summary>
    public bool Check(int a, int b)
    {
        if (KnownToClear(a, b))
            return true;
        if (_answeredNot[a * _n + b] != 0)
            return false;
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
        if (answer)
            MarkClearing(a, b);
        else
            _answeredNot[a * _n + b] = _answeredNot[b * _n + a] = 1;
        return answer;
    }

    /// <summary>Whether the pair is already known to clear (recorded or answered), without asking anything.</summary>
    public bool KnownToClear(int a, int b) => (_clearing[a * _words + (b >> 6)] >> b & 1) != 0;

    /// <summary>The shapes known to clear together with shape a, as bits of their indices (64 to a word).</summary>
    public ReadOnlySpan<ulong> KnownToClearWith(int a) => _clearing.AsSpan(a * _words, _words);

    public void PutCanEliminate(int a, int b)
    {
        // A pair known to clear is in the strategy's clearing set already, both orders.
        if (KnownToClear(a, b))
            return;
        _owner.PutCanEliminatePair(_shapes[a].Shape, _shapes[b].Shape);
        MarkClearing(a, b);
    }

    private void MarkClearing(int a, int b)
    {
        _clearing[a * _words + (b >> 6)] |= 1UL << b;
        _clearing[b * _words + (a >> 6)] |= 1UL << a;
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
            // The cheap window first: most placements of a leave b no place near it.
            ulong fitB = _fit[b] & Nearby(sa.Bits, sb.Bits, pa);
            if (fitB == 0)
                continue;
            ulong cellsA = sa.CellsAt(pa);
            ulong boardA = _board | cellsA;
            // With no clear of its own, b completes only lines in which a took a cell.
            int lines = least > 0
                ? LinesWithin(boardA, cellsA, sb.RowCells, sb.ColumnCells)
                : LineRoom.Completable(boardA, sb.RowCells, sb.ColumnCells);
            if (lines == 0)
                continue;
            fitB &= ~sb.Overlapping(cellsA);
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
        var set = _shapes[a].Set;
        ulong result = 0;
        for (int line = 0; line < 16; line++)
        {
            int need = Math.Max(least, _lineEmpty[line] - (line < 8 ? rowCells : columnCells));
            if (need <= 0)
                return _fit[a];
            // A placement that fits covers only empty cells: its cells in the line are the ones it covers.
            if (need <= MaxCover)
                result |= set.CoveringAtLeast(line, need);
        }
        return result & _fit[a];
    }

    // Most cells of one line a catalogue mask covers (a 1 × 5 bar): the test looks no further.
    private const int MaxCover = 5;

    /// <summary>Whether the shape has a clearing placement on the snapshot.</summary>
    private bool ClearsAlone(int i)
    {
        if (_alone[i] == 0)
            _alone[i] = _shapes[i].Set.Clearing(_board, _fit[i]) != 0 ? (sbyte)1 : (sbyte)-1;
        return _alone[i] > 0;
    }

    /// <summary>The rows and columns holding a cell of cells whose empty cells on board are at most rowCells / columnCells.</summary>
    private static int LinesWithin(ulong board, ulong cells, int rowCells, int columnCells)
    {
        int touched = LineRoom.Touched(cells);
        int rows = touched & 0xFF, columns = touched >> 8;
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
