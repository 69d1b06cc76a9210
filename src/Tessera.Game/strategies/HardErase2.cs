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
        // Per shape once A is set: 1 when its open places are worked out.
        var opened = scratch.Sbytes(n);
        // Per shape once A is set: 0 not asked yet, 1 clears a line at one of its open places, -1 does not.
        var clearsA = scratch.Sbytes(n);
        var order = new Order(scratch, shapes);
        var thirds = new Thirds(scratch, memo, order, n);
        Span<int> positionsA = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        Span<int> emptyA = stackalloc int[16];

        foreach (var a in shapes)
        {
            int countA = PositionSet.ToPositions(a.Fit, positionsA);
            Placements.Shuffle(positionsA[..countA], random);
            var seconds = order.Later(a.Index);
            for (int ia = 0; ia < countA; ia++)
            {
                int pa = positionsA[ia];
                ulong cellsA = a.Set.CellsAt(pa);
                ulong boardA = board | cellsA;
                // No shape of the list clears alone on the snapshot, and each goes only where it fits
                // there: a line one completes later holds a cell of the shapes set before it.
                int touchedA = LineRoom.Touched(cellsA);
                var reachA = LineReach.Of(boardA, touchedA);
                opened.AsSpan(0, n).Clear();
                clearsA.AsSpan(0, n).Clear();
                bool counted = false;
                for (int w = 0; w < seconds.Length; w++)
                    for (ulong left = seconds[w]; left != 0; left &= left - 1)
                    {
                        var b = shapes[(w << 6) + BitOperations.TrailingZeroCount(left)];
                        // Recording a pair known to clear changes nothing, and the pair test would skip B.
                        if (memo.KnownToClear(a.Index, b.Index))
                            continue;
                        ulong fitB = Open(b, cellsA, open, opened);
                        if (fitB == 0)
                            continue;
                        if (ClearsAfterA(b, boardA, cellsA, reachA, open, opened, clearsA))
                        {
                            memo.PutCanEliminate(a.Index, b.Index);
                            thirds.Cleared(a.Index, b.Index);
                            continue;
                        }
                        if (thirds.Clears(a.Index, b.Index))
                            continue;
                        // A third completes a line by covering its last empty cells. Where B puts no cell in
                        // that line, the third completes it with A alone set, at a place clear of B; where
                        // none of the thirds can, B must leave at most a third's cells empty in some line,
                        // and the line the third completes holds a cell of B.
                        var candidates = thirds.For(shapes, a, b, out int rowCells, out int columnCells);
                        ulong reachable = 0;
                        int linesA = 0;
                        if (rowCells != 0)
                        {
                            if (AnyClearsAfterA(shapes, thirds, candidates, a, b, boardA, cellsA, reachA, open, opened, clearsA))
                            {
                                reachable = fitB;
                                linesA = touchedA;
                            }
                            else
                            {
                                if (!counted)
                                {
                                    CountEmpty(boardA, emptyA);
                                    counted = true;
                                }
                                reachable = PlacesWithRoom(b.Set, fitB, emptyA, rowCells, columnCells);
                            }
                        }
                        // Every draw of the shuffle is made, whether or not any of B's places can lead to a clear
                        // (the thirds' answers above draw nothing).
                        int countB = BitOperations.PopCount(fitB);
                        if (reachable == 0)
                        {
                            Placements.ShuffleDraws(countB, random);
                            continue;
                        }
                        PositionSet.ToPositions(fitB, positionsB);
                        Placements.Shuffle(positionsB[..countB], random);
                        for (int ib = 0; ib < countB; ib++)
                        {
                            int pb = positionsB[ib];
                            if ((reachable >> pb & 1) == 0)
                                continue;
                            var found = FirstClearing(shapes, thirds, candidates, a, b, pb, open, opened, boardA, cellsA, linesA);
                            if (found != null)
                                return Deal(a, pa, b, pb, found.Value);
                        }
                    }
            }
        }
        return result;
    }

    /// <summary>
    /// The walk's order over the shapes: per shape, the later shapes in id order named otherwise
    /// (its seconds, and a second's possible thirds), and the shapes named alike, as bits of their indices.
    /// </summary>
    private readonly ref struct Order
    {
        private readonly ulong[] _later;
        private readonly ulong[] _named;
        private readonly int _words;

        /// <summary>Whether two shapes share an id (their answers are kept under it).</summary>
        public readonly bool RepeatsAnId;

        public Order(StrategyScratch scratch, SearchShape[] shapes)
        {
            int n = shapes.Length;
            int words = _words = (n + 63) >> 6;
            _later = scratch.Ulongs(n * words);
            _named = scratch.Ulongs(n * words);
            // The shapes of one name are gathered in the row of the first shape of that name, then copied
            // to the others' rows: each shape's name is compared with the names met so far only.
            var first = scratch.Ints(n);
            var seen = scratch.Ints(n);
            int distinct = 0;
            for (int i = 0; i < n; i++)
            {
                int at = 0;
                while (at < distinct && shapes[seen[at]].Name != shapes[i].Name)
                    at++;
                if (at == distinct)
                    seen[distinct++] = i;
                first[i] = seen[at];
                _named[first[i] * words + (i >> 6)] |= 1UL << i;
            }
            for (int i = 0; i < n; i++)
                if (first[i] != i)
                    _named.AsSpan(first[i] * words, words).CopyTo(_named.AsSpan(i * words, words));
            // The shapes in id order, then walked from the greatest id down with the shapes of greater ids gathered.
            var ids = scratch.Ints(n);
            var byId = scratch.Ints(n);
            for (int i = 0; i < n; i++)
            {
                int id = ids[i] = shapes[i].Id, k = i;
                for (; k > 0 && ids[byId[k - 1]] > id; k--)
                    byId[k] = byId[k - 1];
                byId[k] = i;
            }
            Span<ulong> greater = stackalloc ulong[words];
            greater.Clear();
            RepeatsAnId = false;
            for (int k = n - 1, start; k >= 0; k = start - 1)
            {
                for (start = k; start > 0 && ids[byId[start - 1]] == ids[byId[k]]; start--)
                    RepeatsAnId = true;
                for (int t = start; t <= k; t++)
                {
                    int i = byId[t];
                    for (int w = 0; w < words; w++)
                        _later[i * words + w] = greater[w] & ~_named[i * words + w];
                }
                for (int t = start; t <= k; t++)
                    greater[byId[t] >> 6] |= 1UL << byId[t];
            }
        }

        public ReadOnlySpan<ulong> Later(int shape) => _later.AsSpan(shape * _words, _words);

        public ReadOnlySpan<ulong> NamedAlike(int shape) => _named.AsSpan(shape * _words, _words);
    }

    // LineReach counts lines of up to this many empty cells.
    private const int MaxCounted = 5;

    /// <summary>
    /// The thirds a pair may take, in list order: later in id order than B, named unlike A and B,
    /// clearing nothing together with either on the snapshot. Every answer this search asks is
    /// asked with the shape earlier in id order first, and an answer changes only to "clears", so
    /// when it is asked does not change it: the answers for a third are asked only when it could
    /// take a place. A pair keeps its list until an answer about A or B turns to "clears".
    /// Where two shapes share an id (their answers are kept under it) the answers are asked as
    /// a plain walk asks them.
    /// </summary>
    private readonly ref struct Thirds
    {
        private readonly PairMemo _memo;
        private readonly Order _order;
        private readonly bool _eager;
        private readonly int _n;
        private readonly int _words;
        // Per pair: the thirds not known to be ruled out, as bits of their indices.
        private readonly ulong[] _maybe;
        // Per pair: 1 + the answers about its two shapes turned to "clears" when its list was made (0: never).
        private readonly int[] _stamp;
        // Per pair: the most cells any of its thirds puts in a row, and in a column (bits 8 on).
        private readonly int[] _cells;
        // Per shape: answers about it turned to "clears".
        private readonly int[] _cleared;

        public Thirds(StrategyScratch scratch, PairMemo memo, in Order order, int n)
        {
            _memo = memo;
            _order = order;
            _eager = order.RepeatsAnId;
            _n = n;
            _words = (n + 63) >> 6;
            _maybe = scratch.Ulongs(n * n * _words);
            _stamp = scratch.Ints(n * n);
            _cells = scratch.Ints(n * n);
            _cleared = scratch.Ints(n);
        }

        /// <summary>The pair answer (x before y in id order).</summary>
        public bool Clears(int x, int y)
        {
            if (_memo.KnownToClear(x, y))
                return true;
            if (!_memo.Check(x, y))
                return false;
            Cleared(x, y);
            return true;
        }

        /// <summary>Counts an answer that turned to "clears".</summary>
        public void Cleared(int x, int y)
        {
            _cleared[x]++;
            _cleared[y]++;
        }

        /// <summary>The pair's possible thirds as bits of their indices; rowCells is 0 when there is none.</summary>
        public Span<ulong> For(SearchShape[] shapes, SearchShape a, SearchShape b, out int rowCells, out int columnCells)
        {
            int pair = a.Index * _n + b.Index;
            var maybe = _maybe.AsSpan(pair * _words, _words);
            int stamp = _cleared[a.Index] + _cleared[b.Index] + 1;
            if (_stamp[pair] != stamp)
            {
                rowCells = 0;
                columnCells = 0;
                var later = _order.Later(b.Index);
                var alike = _order.NamedAlike(a.Index);
                var clearA = _memo.KnownToClearWith(a.Index);
                var clearB = _memo.KnownToClearWith(b.Index);
                for (int w = 0; w < maybe.Length; w++)
                {
                    ulong named = later[w] & ~alike[w];
                    if (_eager)
                    {
                        // Answers asked in list order, as the plain walk asks them.
                        ulong kept = 0;
                        for (ulong left = named; left != 0; left &= left - 1)
                        {
                            int c = (w << 6) + BitOperations.TrailingZeroCount(left);
                            if (!Clears(a.Index, c) && !Clears(b.Index, c))
                                kept |= 1UL << c;
                        }
                        maybe[w] = kept;
                    }
                    else
                        maybe[w] = named & ~clearA[w] & ~clearB[w];
                    for (ulong left = maybe[w]; left != 0; left &= left - 1)
                    {
                        var c = shapes[(w << 6) + BitOperations.TrailingZeroCount(left)];
                        rowCells = Math.Max(rowCells, c.Set.RowCells);
                        columnCells = Math.Max(columnCells, c.Set.ColumnCells);
                    }
                }
                // Asking answers above may have turned some about A or B.
                _stamp[pair] = _cleared[a.Index] + _cleared[b.Index] + 1;
                _cells[pair] = rowCells | columnCells << 8;
            }
            rowCells = _cells[pair] & 0xFF;
            columnCells = _cells[pair] >> 8;
            return maybe;
        }

        /// <summary>Whether c is a third of the pair; a third ruled out leaves the pair's list.</summary>
        public bool Takes(Span<ulong> maybe, int a, int b, int c)
        {
            if (!Clears(a, c) && !Clears(b, c))
                return true;
            maybe[c >> 6] &= ~(1UL << c);
            return false;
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

    /// <summary>The shape's places on the snapshot clear of A's cells (worked out once per place of A, when first needed).</summary>
    private static ulong Open(SearchShape shape, ulong cellsA, ulong[] open, sbyte[] opened)
    {
        if (opened[shape.Index] == 0)
        {
            open[shape.Index] = shape.Fit & ~shape.Set.Overlapping(cellsA);
            opened[shape.Index] = 1;
        }
        return open[shape.Index];
    }

    /// <summary>Whether the shape completes a line at one of its open places once A is set (asked once per place of A).</summary>
    private static bool ClearsAfterA(SearchShape shape, ulong boardA, ulong cellsA, in LineReach reachA, ulong[] open, sbyte[] opened, sbyte[] clearsA)
    {
        if (clearsA[shape.Index] == 0)
        {
            // The snapshot's places first (see FirstClearing): the few that clear keep those clear of A.
            ulong clearing = shape.Set.Clearing(boardA, reachA, shape.Fit);
            clearsA[shape.Index] = clearing != 0 && (clearing & Open(shape, cellsA, open, opened)) != 0 ? (sbyte)1 : (sbyte)-1;
        }
        return clearsA[shape.Index] > 0;
    }

    /// <summary>Whether a third of the pair completes a line with A alone set (only such thirds have their answers asked).</summary>
    private static bool AnyClearsAfterA(SearchShape[] shapes, in Thirds thirds, Span<ulong> maybe, SearchShape a, SearchShape b, ulong boardA,
        ulong cellsA, in LineReach reachA, ulong[] open, sbyte[] opened, sbyte[] clearsA)
    {
        for (int w = 0; w < maybe.Length; w++)
            for (ulong left = maybe[w]; left != 0; left &= left - 1)
            {
                var c = shapes[(w << 6) + BitOperations.TrailingZeroCount(left)];
                if (ClearsAfterA(c, boardA, cellsA, reachA, open, opened, clearsA) && thirds.Takes(maybe, a.Index, b.Index, c.Index))
                    return true;
            }
        return false;
    }

    /// <summary>
    /// The first third of the pair (in list order) with a clearing position on the board holding A
    /// and B, with that position drawn at random among its clearing ones. The line it completes holds
    /// a cell of B or is one of linesA (A's lines, where a third may complete one with A alone set).
    /// </summary>
    private static (SearchShape Shape, int Position, int Cleared)? FirstClearing(SearchShape[] shapes, in Thirds thirds, Span<ulong> maybe,
        SearchShape a, SearchShape b, int pb, ulong[] open, sbyte[] opened, ulong boardA, ulong cellsA, int linesA)
    {
        ulong cellsB = b.Set.CellsAt(pb);
        ulong boardB = boardA | cellsB;
        var reachB = LineReach.Of(boardB, linesA | LineRoom.Touched(cellsB));
        for (int w = 0; w < maybe.Length; w++)
            for (ulong left = maybe[w]; left != 0; left &= left - 1)
            {
                var c = shapes[(w << 6) + BitOperations.TrailingZeroCount(left)];
                var set = c.Set;
                ulong clearing;
                if (set.RowCells <= MaxCounted && set.ColumnCells <= MaxCounted)
                {
                    // Most thirds have no line within reach: the cheap test before their places are counted.
                    int lines = reachB.Lines(set.RowCells, set.ColumnCells);
                    if (lines == 0)
                        continue;
                    clearing = set.ClearingOn(boardB, c.Fit, lines);
                }
                else
                    clearing = set.Clearing(boardB, reachB, c.Fit);
                // A place's clears are worked out cell by cell alike whether or not it overlaps A or B: the
                // few places that clear lose those on their cells afterwards.
                if (clearing != 0)
                    clearing &= Open(c, cellsA, open, opened) & ~set.Overlapping(cellsB);
                if (clearing == 0 || !thirds.Takes(maybe, a.Index, b.Index, c.Index))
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
