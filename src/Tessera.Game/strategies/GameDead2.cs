using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// A lethal deal: two shapes that fit but clear nothing, each with more than one place to go, and
/// a third that fits now but has no room once the first two are down at their suggested places;
/// placed first, the third leaves no room for the first and then the second either.
/// </summary>
public class GameDead2 : BaseDeadStrategy
{
    public override string Id => "GameDead2";

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) =>
        FallbackWithSequence(LethalSequence.Others(StrategyId.GameDead2), StrategyId.HardRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) =>
        BlockedThirdSearch.Run(this, context, largestFirst: true, thirdsFromCandidates: false);
}

/// <summary>
/// The search of the second and third lethal strategies: A and B from the shapes that fit without
/// clearing and have more than one position, A at a position, B at a position beside it where it
/// clears nothing, and a third C that fits the board but nowhere once both are down.
/// </summary>
internal static class BlockedThirdSearch
{
    /// <summary>Below this fill count the board is too open for the set to be lethal.</summary>
    public const int MinimumFillCount = 30;

    public static FitsToBoardInfo?[] Run(DetectionEliminationStrategy owner, BoardContext context, bool largestFirst, bool thirdsFromCandidates)
    {
        var result = new FitsToBoardInfo?[3];
        var plain = context.shapesToFitButNotErase;
        if (context.boardFillCount < MinimumFillCount || plain.Count == 0 || context.shapesFit.Count < 3)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        // One index space (the non-clearing list) for the pair answers and the order-check answers.
        var all = SearchShape.From(plain, context, board);
        // The shapes with more than one place, in list order or largest first (equal sizes in list order).
        int count = 0;
        foreach (var s in all)
            if (context.firstShapePositions.ListCountOf(s.Id) > 1)
                count++;
        var candidates = StrategyScheduler.Scratch.SearchShapes(count);
        int taken = 0;
        foreach (var s in all)
        {
            if (context.firstShapePositions.ListCountOf(s.Id) <= 1)
                continue;
            int at = taken++;
            while (largestFirst && at > 0 && candidates[at - 1].BlockCount < s.BlockCount)
            {
                candidates[at] = candidates[at - 1];
                at--;
            }
            candidates[at] = s;
        }
        var thirds = thirdsFromCandidates ? candidates : all;
        owner.ResetPairDatas();
        using var search = new Search(owner, board, all, thirds);
        foreach (var a in candidates)
            for (ulong positionsA = a.Fit & ~a.Set.Clearing(board, a.Fit); positionsA != 0; positionsA &= positionsA - 1)
            {
                int pa = BitOperations.TrailingZeroCount(positionsA);
                search.PlaceFirst(a, pa);
                foreach (var b in candidates)
                {
                    if (search.Memo.Check(a.Index, b.Index))
                        continue;
                    var third = search.TryPartner(b);
                    if (third == null)
                        continue;
                    result[0] = BaseStrategyInfo(a.Shape, pa);
                    result[1] = BaseStrategyInfo(b.Shape, search.SecondPosition);
                    result[2] = new FitsToBoardInfo { Shape = third.Shape.shapeName, Angle = third.Shape.angle };
                    return result;
                }
            }
        return result;
    }

    private static FitsToBoardInfo BaseStrategyInfo(Shape shape, int p) =>
        new() { Shape = shape.shapeName, Angle = shape.angle, FitPlace = new System.Drawing.Point(p >> 3, p & 7) };

    /// <summary>The state of one run: the board with A, the pair answers and the order-check answers.</summary>
    private sealed class Search : IDisposable
    {
        public readonly PairMemo Memo;
        private readonly ulong _board;
        private readonly SearchShape[] _thirds;
        private readonly int _n;
        // (A, B) pairs whose pass over the thirds has run once in full: every pair answer that pass
        // asks for is then known, so later passes may skip thirds without changing what is asked.
        private readonly bool[] _settled;
        // Order check by (A, B, C): 0 not known, 1 no order C, A, B fits, -1 one does.
        private readonly sbyte[] _order;
        // Per third: its positions still open with A on the board, and which positions of B block them all.
        private readonly ulong[] _open;
        private readonly ulong[] _blocking;
        private SearchShape _a = null!;
        private ulong _cellsA;
        private LineReach _reachA;
        private ulong _boardA;

        public int SecondPosition { get; private set; }

        public Search(DetectionEliminationStrategy owner, ulong board, SearchShape[] all, SearchShape[] thirds)
        {
            Memo = new PairMemo(owner, all, board);
            _board = board;
            _thirds = thirds;
            _n = all.Length;
            _settled = new bool[_n * _n];
            _order = TakeOrderTable(_n * _n * _n);
            _open = new ulong[thirds.Length];
            _blocking = new ulong[thirds.Length];
        }

        // The order table grows with the cube of the shape count (tens of KB): the thread keeps the
        // last one for its next run, and a run that finds none free (a nested one) makes its own.
        [ThreadStatic] private static sbyte[]? s_spareOrder;

        private static sbyte[] TakeOrderTable(int length)
        {
            var spare = s_spareOrder;
            s_spareOrder = null;
            if (spare == null || spare.Length < length)
                return new sbyte[length];
            Array.Clear(spare, 0, length);
            return spare;
        }

        public void Dispose() => s_spareOrder = _order;

        public void PlaceFirst(SearchShape a, int pa)
        {
            _a = a;
            _cellsA = a.Set.CellsAt(pa);
            _boardA = _board | _cellsA;
            _reachA = LineReach.Of(_boardA);
            for (int k = 0; k < _thirds.Length; k++)
                _open[k] = _thirds[k].Fit & ~_thirds[k].Set.Overlapping(_cellsA);
        }

        /// <summary>The first third that B, at its first qualifying position, leaves without room; null when none.</summary>
        public SearchShape? TryPartner(SearchShape b)
        {
            ulong fitB = b.Fit & ~b.Set.Overlapping(_cellsA);
            ulong positionsB = fitB & ~b.Set.Clearing(_boardA, _reachA, fitB);
            if (positionsB == 0)
                return null;
            int pair = _a.Index * _n + b.Index;
            if (!_settled[pair])
            {
                // The first pass asks the pair answers in the order of a plain walk over the thirds.
                _settled[pair] = true;
                int first = BitOperations.TrailingZeroCount(positionsB);
                var found = FirstBlocked(b, first, prepared: false);
                if (found != null)
                {
                    SecondPosition = first;
                    return found;
                }
                positionsB &= positionsB - 1;
            }
            // Only positions of B that block every open position of some eligible third matter.
            ulong useful = 0;
            for (int k = 0; k < _thirds.Length; k++)
            {
                var c = _thirds[k];
                _blocking[k] = 0;
                if (Memo.Check(_a.Index, c.Index) || Memo.Check(b.Index, c.Index))
                    continue;
                _blocking[k] = Blocking(b, c, _open[k]);
                useful |= _blocking[k];
            }
            for (ulong ps = positionsB & useful; ps != 0; ps &= ps - 1)
            {
                int pb = BitOperations.TrailingZeroCount(ps);
                var found = FirstBlocked(b, pb, prepared: true);
                if (found != null)
                {
                    SecondPosition = pb;
                    return found;
                }
            }
            return null;
        }

        /// <summary>The first third, in list order, with no pair answer against A or B, no room beside A and B, and no order C, A, B.</summary>
        private SearchShape? FirstBlocked(SearchShape b, int pb, bool prepared)
        {
            ulong cellsB = b.Set.CellsAt(pb);
            for (int k = 0; k < _thirds.Length; k++)
            {
                var c = _thirds[k];
                if (prepared)
                {
                    if ((_blocking[k] >> pb & 1) == 0)
                        continue;
                }
                else
                {
                    if (Memo.Check(_a.Index, c.Index) || Memo.Check(b.Index, c.Index))
                        continue;
                    if ((_open[k] & ~c.Set.Overlapping(cellsB)) != 0)
                        continue;
                }
                if (NoOrderFits(_a, b, c))
                    return c;
            }
            return null;
        }

        /// <summary>Positions of B whose cells meet every one of C's open positions (all of them when none is open).</summary>
        private static ulong Blocking(SearchShape b, SearchShape c, ulong open)
        {
            if (open == 0)
                return ~0UL;
            if (!MayBlock(b.Set.Bits, c.Set.Bits, open))
                return 0;
            ulong set = ~0UL;
            for (; open != 0 && set != 0; open &= open - 1)
                set &= b.Set.Overlapping(c.Set.CellsAt(BitOperations.TrailingZeroCount(open)));
            return set;
        }

        /// <summary>
        /// B's box must meet the box of every open position of C: the open positions' top rows (and
        /// left columns) may lie no further apart than the two boxes reach together.
        /// </summary>
        private static bool MayBlock(in ShapeBits b, in ShapeBits c, ulong open)
        {
            int top = BitOperations.TrailingZeroCount(open) >> 3;
            int bottom = (63 - BitOperations.LeadingZeroCount(open)) >> 3;
            if (bottom - top > b.Rows + c.Rows - 2)
                return false;
            ulong columns = open | open >> 32;
            columns |= columns >> 16;
            columns |= columns >> 8;
            columns &= 0xFF;
            int left = BitOperations.TrailingZeroCount(columns);
            int right = 63 - BitOperations.LeadingZeroCount(columns);
            return right - left <= b.Columns + c.Columns - 2;
        }

        /// <summary>Whether C placed first leaves no position of A after which B still fits (nothing cleared).</summary>
        private bool NoOrderFits(SearchShape a, SearchShape b, SearchShape c)
        {
            int key = (a.Index * _n + b.Index) * _n + c.Index;
            if (_order[key] != 0)
                return _order[key] > 0;
            bool none = true;
            for (ulong positionsC = c.Fit; positionsC != 0 && none; positionsC &= positionsC - 1)
            {
                ulong cellsC = c.Set.CellsAt(BitOperations.TrailingZeroCount(positionsC));
                ulong fitA = a.Fit & ~a.Set.Overlapping(cellsC);
                ulong fitB = b.Fit & ~b.Set.Overlapping(cellsC);
                if (fitB == 0)
                    continue;
                for (; fitA != 0; fitA &= fitA - 1)
                    if ((fitB & ~b.Set.Overlapping(a.Set.CellsAt(BitOperations.TrailingZeroCount(fitA)))) != 0)
                    {
                        none = false;
                        break;
                    }
            }
            _order[key] = none ? (sbyte)1 : (sbyte)-1;
            return none;
        }
    }
}
