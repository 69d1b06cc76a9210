using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Two shapes of more than two cells that clear nothing alone, the second completing a line once
/// the first is down; the clear must take cells that were on the board before the deal, and a
/// third shape of another name must fit afterwards.
/// </summary>
public class MediumErase1 : BaseStrategy
{
    public int m_ComboTimesThreshold;
    public int m_ScoreThreshold;

    public override string Id => "MediumErase1";

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount > 5
        && (context.GameMode == StrategyMode.Adventure
            || (context.ComboTimes >= m_ComboTimesThreshold && context.currentScore > m_ScoreThreshold));

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumBlock2, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var scratch = StrategyScheduler.Scratch;
        var firstShapes = scratch.Shuffled(scratch.FilterByCount(context.shapesToFitButNotErase, 2));
        var secondShapes = scratch.Shuffled(firstShapes);
        if (firstShapes.Count < 2)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var firsts = SearchShape.From(firstShapes, context, board);
        var seconds = SearchShape.From(secondShapes, context, board);
        Span<int> positions = stackalloc int[Placements.MaxPerShape];
        Span<int> thirds = stackalloc int[firsts.Length];
        Span<int> partners = stackalloc int[seconds.Length];
        foreach (var a in firsts)
        {
            // A shuffled copy of the stored positions, each with a generator of its own.
            int countA = PositionSet.ToPositions(a.Fit, positions);
            Placements.Shuffle(positions[..countA], StrategyRandom.NewGenerator());
            // The most cells any partner of A puts in one line: a line B could complete after A must
            // have at most that many empty cells left, and A can take no more than its own share.
            int rowCells = 0, columnCells = 0, partnerCount = 0;
            for (int i = 0; i < seconds.Length; i++)
                if (seconds[i].Id < a.Id)
                {
                    partners[partnerCount++] = i;
                    rowCells = Math.Max(rowCells, seconds[i].Set.RowCells);
                    columnCells = Math.Max(columnCells, seconds[i].Set.ColumnCells);
                }
            if (partnerCount == 0 || LineRoom.Completable(board, rowCells + a.Set.RowCells, columnCells + a.Set.ColumnCells) == 0)
                continue;
            for (int ia = 0; ia < countA; ia++)
            {
                int pa = positions[ia];
                ulong cellsA = a.Set.CellsAt(pa);
                ulong boardA = board | cellsA;
                // B clears nothing alone on the snapshot and fits there wherever it goes here, so a
                // line it completes holds a cell of A: only those lines, and only with few empty cells.
                int touched = LineRoom.Touched(cellsA);
                var reachA = LineReach.Of(boardA, touched);
                int reachable = touched & Reach(boardA, reachA, rowCells, columnCells);
                if (reachable == 0)
                    continue;
                foreach (int i in partners[..partnerCount])
                {
                    var b = seconds[i];
                    int lines = touched & Reach(boardA, reachA, b.Set.RowCells, b.Set.ColumnCells);
                    if (lines == 0)
                        continue;
                    ulong fitB = b.Fit & ~b.Set.Overlapping(cellsA);
                    // The best position is the first of the highest count; none clearing skips B.
                    int q = -1, cleared = 0;
                    for (ulong clearing = fitB == 0 ? 0 : b.Set.ClearingOn(boardA, fitB, lines); clearing != 0; clearing &= clearing - 1)
                    {
                        int p = BitOperations.TrailingZeroCount(clearing);
                        int n = b.Set.ClearCountAt(boardA, p);
                        if (n > cleared)
                        {
                            q = p;
                            cleared = n;
                        }
                    }
                    if (q < 0)
                        continue;
                    ulong boardB = b.Set.PlaceAndClear(boardA, q, out _);
                    // The clear must take away cells that were on the board before the deal.
                    if ((board & ~boardB) == 0)
                        continue;
                    int kept = a.BlockCount + b.BlockCount - cleared;
                    if (kept < 2 || kept > 8)
                        continue;
                    // The first of a fresh shuffle that qualifies: a uniform pick among those that do.
                    int found = 0;
                    foreach (var c in firsts)
                        if (c.Name != a.Name && c.Name != b.Name && c.FitsAnywhere(boardB))
                            thirds[found++] = c.Index;
                    if (found == 0)
                        continue;
                    var third = firsts[thirds[StrategyRandom.Range(0, found)]];
                    result[0] = Info(a.Shape, pa >> 3, pa & 7);
                    result[1] = Info(b.Shape, q >> 3, q & 7, cleared);
                    result[2] = Info(third.Shape, 0, 0);
                    return result;
                }
            }
        }
        return result;
    }

    /// <summary>The lines of board a shape putting at most these cells in a row or column could complete.</summary>
    private static int Reach(ulong board, in LineReach reach, int rowCells, int columnCells) =>
        rowCells <= 5 && columnCells <= 5 ? reach.Lines(rowCells, columnCells) : LineRoom.Completable(board, rowCells, columnCells);
}

/// <summary>
/// A shape that clears by itself, a second that clears on the board where the first is set down
/// but not yet cleared, and a third of another name that fits after the second's clear.
/// </summary>
public class MediumErase2 : BaseStrategy
{
    public override string Id => "MediumErase2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumErase1, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count < 3 || context.shapesToFitErase.Count == 0 || context.shapesToFitButNotErase.Count < 2)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var scratch = StrategyScheduler.Scratch;
        var firsts = SearchShape.From(scratch.Shuffled(context.shapesToFitErase), context, board);
        var partners = SearchShape.From(scratch.Shuffled(context.shapesToFitButNotErase), context, board);
        foreach (var a in firsts)
        {
            // Only A's clearing positions, in stored order; A stays uncleared on the board.
            for (ulong clearingA = a.Set.Clearing(board, a.Fit); clearingA != 0; clearingA &= clearingA - 1)
            {
                int pa = BitOperations.TrailingZeroCount(clearingA);
                ulong cellsA = a.Set.CellsAt(pa);
                ulong boardA = board | cellsA;
                var reachA = LineReach.Of(boardA);
                foreach (var b in partners)
                {
                    if (b.Name == a.Name)
                        continue;
                    ulong fitB = b.Fit & ~b.Set.Overlapping(cellsA);
                    // The count includes A's completed lines that lie among B's rows or columns.
                    for (ulong clearingB = b.Set.Clearing(boardA, reachA, fitB); clearingB != 0; clearingB &= clearingB - 1)
                    {
                        int pb = BitOperations.TrailingZeroCount(clearingB);
                        ulong boardB = b.Set.PlaceAndClear(boardA, pb, out _);
                        foreach (var c in partners)
                        {
                            if (c.Name == a.Name || c.Name == b.Name || !c.FitsAnywhere(boardB))
                                continue;
                            result[0] = Info(a.Shape, pa >> 3, pa & 7);
                            result[1] = Info(b.Shape, pb >> 3, pb & 7);
                            result[2] = Info(c.Shape, 0, 0);
                            return result;
                        }
                    }
                }
            }
        }
        return result;
    }
}
