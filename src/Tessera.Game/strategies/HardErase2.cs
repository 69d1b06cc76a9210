using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Three shapes that fit but clear nothing alone, no two of which clear a line together, while the
/// third, placed after the first two at their suggested positions, clears a line.
/// </summary>
public class HardErase2 : DetectionEliminationStrategy
{
    /// <summary>The search needs this many rows or this many columns with this many empty cells.</summary>
    private const int OpenLines = 3;

    public int m_ComboTimesThreshold = 5;

    public override string Id => "HardErase2";

    public void SetParams(int comboTimes) => m_ComboTimesThreshold = comboTimes;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.GameMode == StrategyMode.Adventure
        || (context.ComboTimes > m_ComboTimesThreshold && context.MissComboTimes < 2);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.HardErase1, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var plain = context.shapesToFitButNotErase;
        if (plain.Count < 3)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        if (OpenRows(board) < OpenLines && OpenColumns(board) < OpenLines)
            return result;
        var random = StrategyRandom.NewGenerator();
        ResetPairDatas();
        var shapes = SearchShape.From(plain, context, board);
        var memo = new PairMemo(this, shapes, board);
        int n = shapes.Length;
        var scratch = StrategyScheduler.Scratch;
        var open = scratch.Ulongs(n);
        // Per shape once A is set: 0 not asked yet, 1 clears a line at one of its open places, -1 does not.
        var clearsA = scratch.Sbytes(n);
        var thirds = new Thirds(scratch, n);
        Span<int> positionsA = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        Span<int> emptyA = stackalloc int[16];
        // Per shape, the pairs with it recorded as clearing so far: the only change to the pair
        // answers a search makes (the pair test is pure), so a pair's thirds hold while its two
        // shapes gain no such record.
        var recorded = scratch.Ints(n);

        foreach (var a in shapes)
        {
            int countA = PositionSet.ToPositions(a.Fit, positionsA);
            Placements.Shuffle(positionsA[..countA], random);
            for (int ia = 0; ia < countA; ia++)
            {
                int pa = positionsA[ia];
                ulong cellsA = a.Set.CellsAt(pa);
                ulong boardA = board | cellsA;
                // No shape of the list clears alone on the snapshot, and each goes only where it fits
                // there: a line one completes later holds a cell of the shapes set before it.
                int touchedA = LineRoom.Touched(cellsA);
                var reachA = LineReach.Of(boardA, touchedA);
                // Seconds and thirds come after A in id order: the others are never looked at.
                for (int k = 0; k < n; k++)
                    if (shapes[k].Id > a.Id)
                        open[k] = shapes[k].Fit & ~shapes[k].Set.Overlapping(cellsA);
                clearsA.AsSpan(0, n).Clear();
                bool counted = false;
                foreach (var b in shapes)
                {
                    if (b.Id <= a.Id || b.Name == a.Name)
                        continue;
                    // Recording a pair known to clear changes nothing, and the pair test would skip B.
                    if (memo.KnownToClear(a.Index, b.Index))
                        continue;
                    ulong fitB = open[b.Index];
                    if (fitB == 0)
                        continue;
                    if (ClearsAfterA(b, boardA, reachA, open, clearsA))
                    {
                        memo.PutCanEliminate(a.Index, b.Index);
                        recorded[a.Index]++;
                        recorded[b.Index]++;
                        continue;
                    }
                    if (memo.Check(a.Index, b.Index))
                        continue;
                    // Every draw of the shuffle is made, whether or not any of B's places can lead to a clear.
                    int countB = PositionSet.ToPositions(fitB, positionsB);
                    Placements.Shuffle(positionsB[..countB], random);
                    var eligible = thirds.For(shapes, memo, a, b, recorded, out int rowCells, out int columnCells);
                    if (rowCells == 0)
                        continue;
                    // A third completes a line by covering its last empty cells. Where B puts no cell in
                    // that line, the third completes it with A alone set, at a place clear of B; where
                    // none of the thirds can, B must leave at most a third's cells empty in some line.
                    ulong reachable = fitB;
                    if (!AnyClearsAfterA(shapes, eligible, boardA, reachA, open, clearsA))
                    {
                        if (!counted)
                        {
                            CountEmpty(boardA, emptyA);
                            counted = true;
                        }
                        reachable = PlacesWithRoom(b.Set, fitB, emptyA, rowCells, columnCells);
                        if (reachable == 0)
                            continue;
                    }
                    for (int ib = 0; ib < countB; ib++)
                    {
                        int pb = positionsB[ib];
                        if ((reachable >> pb & 1) == 0)
                            continue;
                        var found = FirstClearing(shapes, eligible, b, pb, open, boardA, touchedA);
                        if (found != null)
                            return Deal(a, pa, b, pb, found.Value);
                    }
                }
            }
        }
        return result;
    }

    // LineReach counts lines of up to this many empty cells.
    private const int MaxCounted = 5;

    /// <summary>
    /// The thirds a pair may take, in list order: later in id order than B, named unlike A and B,
    /// clearing nothing together with either on the snapshot. Kept per pair while no pair with A or
    /// B has been recorded as clearing since; the answers are asked in the order a plain walk asks them.
    /// </summary>
    private readonly ref struct Thirds
    {
        private readonly int _n;
        private readonly int _words;
        private readonly ulong[] _eligible;
        // Per pair: 1 + the records of its two shapes when its thirds were gathered (0: never).
        private readonly int[] _stamp;
        // Per pair: the most cells any of its thirds puts in a row, and in a column (bits 8 on).
        private readonly int[] _cells;

        public Thirds(StrategyScratch scratch, int n)
        {
            _n = n;
            _words = (n + 63) >> 6;
            _eligible = scratch.Ulongs(n * n * _words);
            _stamp = scratch.Ints(n * n);
            _cells = scratch.Ints(n * n);
        }

        /// <summary>The pair's thirds as bits of their indices; rowCells is 0 when there is none.</summary>
        public ReadOnlySpan<ulong> For(SearchShape[] shapes, PairMemo memo, SearchShape a, SearchShape b, int[] recorded, out int rowCells, out int columnCells)
        {
            int pair = a.Index * _n + b.Index;
            var eligible = _eligible.AsSpan(pair * _words, _words);
            int stamp = recorded[a.Index] + recorded[b.Index] + 1;
            if (_stamp[pair] != stamp)
            {
                eligible.Clear();
                rowCells = 0;
                columnCells = 0;
                foreach (var c in shapes)
                {
                    if (c.Id <= b.Id || c.Name == a.Name || c.Name == b.Name)
                        continue;
                    if (memo.Check(a.Index, c.Index) || memo.Check(b.Index, c.Index))
                        continue;
                    eligible[c.Index >> 6] |= 1UL << c.Index;
                    rowCells = Math.Max(rowCells, c.Set.RowCells);
                    columnCells = Math.Max(columnCells, c.Set.ColumnCells);
                }
                _stamp[pair] = stamp;
                _cells[pair] = rowCells | columnCells << 8;
            }
            rowCells = _cells[pair] & 0xFF;
            columnCells = _cells[pair] >> 8;
            return eligible;
        }
    }

    /// <summary>Empty cells per line of the board: rows 0–7, columns 8–15.</summary>
    private static void CountEmpty(ulong board, Span<int> empty)
    {
        for (int i = 0; i < BoardBits.Size; i++)
        {
            empty[i] = BitOperations.PopCount(~board & (BoardBits.RowBits << (8 * i)));
            empty[8 + i] = BitOperations.PopCount(~board & (BoardBits.ColumnBits << i));
        }
    }

    /// <summary>
    /// The places of B among fitB that put in some line all but at most rowCells (a row) or
    /// columnCells (a column) of its empty cells once A is set (emptyA), and at least one.
    /// </summary>
    private static ulong PlacesWithRoom(PositionSet b, ulong fitB, ReadOnlySpan<int> emptyA, int rowCells, int columnCells)
    {
        ulong places = 0;
        for (int line = 0; line < 16; line++)
            places |= b.CoveringAtLeast(line, Math.Max(1, emptyA[line] - (line < 8 ? rowCells : columnCells)));
        return places & fitB;
    }

    /// <summary>Whether the shape completes a line at one of its open places once A is set (asked once per place of A).</summary>
    private static bool ClearsAfterA(SearchShape shape, ulong boardA, in LineReach reachA, ulong[] open, sbyte[] clearsA)
    {
        if (clearsA[shape.Index] == 0)
            clearsA[shape.Index] = shape.Set.Clearing(boardA, reachA, open[shape.Index]) != 0 ? (sbyte)1 : (sbyte)-1;
        return clearsA[shape.Index] > 0;
    }

    private static bool AnyClearsAfterA(SearchShape[] shapes, ReadOnlySpan<ulong> eligible, ulong boardA, in LineReach reachA, ulong[] open, sbyte[] clearsA)
    {
        for (int w = 0; w < eligible.Length; w++)
            for (ulong left = eligible[w]; left != 0; left &= left - 1)
                if (ClearsAfterA(shapes[(w << 6) + BitOperations.TrailingZeroCount(left)], boardA, reachA, open, clearsA))
                    return true;
        return false;
    }

    /// <summary>
    /// The first eligible third (in list order) with a clearing position on the board holding A and
    /// B, with that position drawn at random among its clearing ones.
    /// </summary>
    private static (SearchShape Shape, int Position, int Cleared)? FirstClearing(SearchShape[] shapes, ReadOnlySpan<ulong> eligible,
        SearchShape b, int pb, ulong[] open, ulong boardA, int touchedA)
    {
        ulong cellsB = b.Set.CellsAt(pb);
        ulong boardB = boardA | cellsB;
        var reachB = LineReach.Of(boardB, touchedA | LineRoom.Touched(cellsB));
        for (int w = 0; w < eligible.Length; w++)
            for (ulong left = eligible[w]; left != 0; left &= left - 1)
            {
                var c = shapes[(w << 6) + BitOperations.TrailingZeroCount(left)];
                // Most thirds have no line within reach: the cheap test before their places are counted.
                if (c.Set.RowCells <= MaxCounted && c.Set.ColumnCells <= MaxCounted && reachB.Lines(c.Set.RowCells, c.Set.ColumnCells) == 0)
                    continue;
                ulong fitC = open[c.Index] & ~c.Set.Overlapping(cellsB);
                ulong clearing = c.Set.Clearing(boardB, reachB, fitC);
                if (clearing == 0)
                    continue;
                // The first clearing position of a shuffle with a generator of its own: a uniform pick.
                int pc = PositionSet.NthBit(clearing, StrategyRandom.NewGenerator().Next(BitOperations.PopCount(clearing)));
                return (c, pc, c.Set.ClearCountAt(boardB, pc));
            }
        return null;
    }

    private static FitsToBoardInfo?[] Deal(SearchShape a, int pa, SearchShape b, int pb, (SearchShape Shape, int Position, int Cleared) third) =>
        new FitsToBoardInfo?[]
        {
            Info(a.Shape, pa >> 3, pa & 7),
            Info(b.Shape, pb >> 3, pb & 7),
            Info(third.Shape.Shape, third.Position >> 3, third.Position & 7, third.Cleared),
        };

    private static int OpenRows(ulong board)
    {
        int count = 0;
        for (int r = 0; r < BoardBits.Size; r++)
            if (BitOperations.PopCount(~board & (BoardBits.RowBits << (8 * r))) >= OpenLines)
                count++;
        return count;
    }

    private static int OpenColumns(ulong board)
    {
        int count = 0;
        for (int c = 0; c < BoardBits.Size; c++)
            if (BitOperations.PopCount(~board & (BoardBits.ColumnBits << c)) >= OpenLines)
                count++;
        return count;
    }
}
