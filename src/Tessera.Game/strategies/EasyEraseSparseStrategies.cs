using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// For a nearly empty board: one random shape that clears a line at once and two non-clearing
/// shapes of other names that can be placed one after the other, in their base orientation when
/// such a pair exists. All three have more than three cells.
/// </summary>
public class EasyErase10 : BaseStrategy
{
    public int m_ConditionBoardFillCountThreshold = 10;

    public override string Id => "EasyErase10";

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount < m_ConditionBoardFillCountThreshold && context.shapesToFitErase.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var clearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 3);
        if (clearers.Count == 0)
            return result;
        var nonClearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3);
        if (nonClearers.Count < 2)
            return result;
        var first = StrategyScheduler.Scratch.Shuffled(clearers)[0];
        if (EasyPositions.FirstClearing(context, first) is not { } p)
            return result;
        result[0] = Info(first, p[0], p[1]);
        var shuffled = StrategyScheduler.Scratch.Shuffled(nonClearers);
        var upright = shuffled.Where(s => s.angle == 0).ToList();
        var rotated = shuffled.Where(s => s.angle != 0).ToList();
        if (!FindFitShapesInTurn(context, upright, ref result))
            FindFitShapesInTurn(context, rotated, ref result);
        return result;
    }

    /// <summary>
    /// Slots 1 and 2 from one list: a shape S at a random snapshot position and the first shape of
    /// another name that still fits beside it, at its first position. The slot-0 shape plays no part.
    /// </summary>
    private static bool FindFitShapesInTurn(BoardContext context, List<Shape> shapes, ref FitsToBoardInfo?[] result)
    {
        var random = StrategyRandom.NewGenerator();
        ulong board = BoardBits.FromBoard(context.board);
        var pieces = EasyPiece.From(shapes);
        Span<int> positions = stackalloc int[Placements.MaxPerShape];
        foreach (var s in pieces)
        {
            int count = EasyPiece.List(s.Fits(board), positions);
            Placements.Shuffle(positions[..count], random);
            for (int i = 0; i < count; i++)
            {
                int q = positions[i];
                ulong board1 = board | s.Cells(q);
                foreach (var t in pieces)
                {
                    if (t.Name == s.Name)
                        continue;
                    int r = EasyPiece.First(t.Fits(board1));
                    if (r < 0)
                        continue;
                    result[1] = Info(s.Shape, q >> 3, q & 7);
                    result[2] = Info(t.Shape, r >> 3, r & 7);
                    return true;
                }
            }
        }
        return false;
    }
}

/// <summary>
/// For a board on which no shape clears by itself: two shapes that clear a line together and a
/// third that still fits beside both before that line is cleared; three different shapes of more
/// than three cells, with falling shape ids in slot order.
/// </summary>
public class EasyErase11 : BaseStrategy
{
    public override string Id => "EasyErase11";

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.shapesToFitErase.Count == 0 && context.boardFillCount > 5;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var nonClearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3);
        if (nonClearers.Count < 3)
            return NotFound();
        ulong board = BoardBits.FromBoard(context.board);
        var pool = EasyPiece.From(StrategyScheduler.Scratch.Shuffled(nonClearers));
        var deal = ClearingPairs.Find(board, pool, pool,
            static (f, s) => s.Id < f.Id,
            (f, p, s, q) =>
            {
                ulong board2 = board | f.Cells(p) | s.Cells(q & 63);
                foreach (var t in pool)
                {
                    if (t.Id >= s.Id)
                        continue;
                    int r = EasyPiece.First(t.Fits(board2));
                    if (r >= 0)
                        return new FitsToBoardInfo?[] { ClearingPairs.Slot(f, p), ClearingPairs.Slot(s, q), ClearingPairs.Slot(t, r) };
                }
                return null;
            });
        return deal ?? NotFound();
    }
}
