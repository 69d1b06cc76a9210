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
        var settled = scratch.Sbytes(n * n);
        var open = scratch.Ulongs(n);
        var eligible = new int[n];
        Span<int> positionsA = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];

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
                for (int k = 0; k < n; k++)
                    open[k] = shapes[k].Fit & ~shapes[k].Set.Overlapping(cellsA);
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
                    if (b.Set.Clearing(boardA, reachA, fitB) != 0)
                    {
                        memo.PutCanEliminate(a.Index, b.Index);
                        continue;
                    }
                    if (memo.Check(a.Index, b.Index))
                        continue;
                    int countB = PositionSet.ToPositions(fitB, positionsB);
                    Placements.Shuffle(positionsB[..countB], random);
                    int pair = a.Index * n + b.Index;
                    int from = 0;
                    if (settled[pair] == 0)
                    {
                        // The first pass asks the pair answers in the order of a plain walk over the thirds;
                        // later passes ask nothing new, so they may leave out the thirds that cannot clear.
                        settled[pair] = 1;
                        var found = FirstClearing(shapes, memo, a, b, positionsB[0], open, board | cellsA, touchedA, null, 0);
                        if (found != null)
                            return Deal(a, pa, b, positionsB[0], found.Value);
                        from = 1;
                    }
                    int eligibleCount = 0, rowCells = 0, columnCells = 0;
                    foreach (var c in shapes)
                    {
                        if (c.Id <= b.Id || c.Name == a.Name || c.Name == b.Name)
                            continue;
                        if (memo.Check(a.Index, c.Index) || memo.Check(b.Index, c.Index))
                            continue;
                        eligible[eligibleCount++] = c.Index;
                        rowCells = Math.Max(rowCells, c.Set.RowCells);
                        columnCells = Math.Max(columnCells, c.Set.ColumnCells);
                    }
                    if (eligibleCount == 0)
                        continue;
                    for (int ib = from; ib < countB; ib++)
                    {
                        int pb = positionsB[ib];
                        ulong boardB = boardA | b.Set.CellsAt(pb);
                        var reachB = LineReach.Of(boardB, touchedA | LineRoom.Touched(b.Set.CellsAt(pb)));
                        int room = rowCells <= 5 && columnCells <= 5 ? reachB.Lines(rowCells, columnCells) : LineRoom.Completable(boardB, rowCells, columnCells);
                        if (room == 0)
                            continue;
                        var found = FirstClearing(shapes, memo, a, b, pb, open, boardA, touchedA, eligible, eligibleCount);
                        if (found != null)
                            return Deal(a, pa, b, pb, found.Value);
                    }
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The first third (in list order, among eligible ones when given) with a clearing position on
    /// the board holding A and B, with that position drawn at random among its clearing ones.
    /// </summary>
    private static (SearchShape Shape, int Position, int Cleared)? FirstClearing(SearchShape[] shapes, PairMemo memo, SearchShape a,
        SearchShape b, int pb, ulong[] open, ulong boardA, int touchedA, int[]? eligible, int eligibleCount)
    {
        ulong cellsB = b.Set.CellsAt(pb);
        ulong boardB = boardA | cellsB;
        var reachB = LineReach.Of(boardB, touchedA | LineRoom.Touched(cellsB));
        int count = eligible == null ? shapes.Length : eligibleCount;
        for (int i = 0; i < count; i++)
        {
            var c = eligible == null ? shapes[i] : shapes[eligible[i]];
            if (eligible == null)
            {
                if (c.Id <= b.Id || c.Name == a.Name || c.Name == b.Name)
                    continue;
                if (memo.Check(a.Index, c.Index) || memo.Check(b.Index, c.Index))
                    continue;
            }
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
