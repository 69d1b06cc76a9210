using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// A shape that clears on the current board, then one complex shape twice: its two copies fit side
/// by side next to the first shape (placed, its lines not cleared).
/// </summary>
public class EasyErase4 : BaseStrategy
{
    public int m_ConditionBoardFillCountThreshold = 30;

    public override string Id => "EasyErase4";

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount < m_ConditionBoardFillCountThreshold && context.shapesToFitErase.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var clearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 2);
        var fitting = StrategyScheduler.Scratch.FilterByCount(context.shapesFit, 2);
        if (clearers.Count == 0 || fitting.Count < 3)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var firsts = StrategyScheduler.Scratch.Shuffled(clearers);
        var pairs = EasyPiece.From(StrategyScheduler.Scratch.Shuffled(StrategyScheduler.Scratch.FilterByDifficult(fitting)));
        foreach (var shape in firsts)
        {
            var first = EasyPiece.Of(shape);
            foreach (var p in EasyPositions.Of(context, shape))
            {
                if (p[2] <= 0)
                    continue;
                ulong board1 = board | first.Cells(p[0] * 8 + p[1]);
                foreach (var s in pairs)
                {
                    if (s.Name == first.Name)
                        continue;
                    ulong anchors = s.Fits(board1);
                    if (BitOperations.PopCount(anchors) < 2)
                        continue;
                    for (ulong rest = anchors; rest != 0; rest &= rest - 1)
                    {
                        int q = BitOperations.TrailingZeroCount(rest);
                        // The later anchors that the copy at q leaves free; the lowest is the first in order.
                        ulong later = anchors & ~((2UL << q) - 1) & ~s.Blocked(s.Cells(q));
                        if (later == 0)
                            continue;
                        int r = BitOperations.TrailingZeroCount(later);
                        result[0] = Info(shape, p[0], p[1]);
                        result[1] = Info(s.Shape, q >> 3, q & 7);
                        result[2] = Info(s.Shape, r >> 3, r & 7);
                        return result;
                    }
                }
            }
        }
        return result;
    }
}

/// <summary>
/// Up to three best-fit shapes of more than three cells, each clearing cells on the board the
/// earlier ones leave (their lines cleared); slots the search cannot serve get random fitting
/// shapes of more than three cells without a position.
/// </summary>
public class EasyErase5 : BaseStrategy
{
    /// <summary>Set by a run whose fill list was too short for the slots left to fill; read by its fallback.</summary>
    private bool _fillTooShort;

    public override string Id => "EasyErase5";

    public override bool CheckStrategyCondition(BoardContext context) => context.shapesToFitErase.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context)
    {
        // A run without enough fill shapes ends in the last resort under the label the failed
        // fill has always produced, not in EasyRandom.
        if (_fillTooShort)
            return DeeplyFallback(context, "catch");
        return FallbackToOtherStrategy(StrategyId.EasyRandom, context);
    }

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        _fillTooShort = false;
        var result = NotFound();
        if (context.shapesToFitErase.Count == 0)
            return result;
        var fill = StrategyScheduler.Scratch.Shuffled(StrategyScheduler.Scratch.FilterByCount(context.shapesFit, 3));

        var board1 = FirstClearing(context.board, RankBestFits(context.board, context.shapesToFitErase, null), null, null, out var first);
        if (board1 == null)
            return AssembleResult(0, fill, ref result);
        result[0] = first;

        var board2 = FirstClearing(board1, RankBestFits(board1, StrategyScheduler.Scratch.Shuffled(context.extendedShapes), null), null, null, out var second);
        if (board2 == null)
            return AssembleResult(1, fill, ref result);
        result[1] = second;

        var board3 = FirstClearing(board2, RankBestFits(board2, StrategyScheduler.Scratch.Shuffled(context.extendedShapes), null), first!.Shape, second!.Shape, out var third);
        if (board3 == null)
            return AssembleResult(2, fill, ref result);
        result[2] = third;
        return result;
    }

    /// <summary>
    /// The first ranked entry whose placement clears at least one cell (one whose name equals both
    /// given names is passed over) and the board it leaves with its lines cleared; null when none.
    /// </summary>
    private static bool[,]? FirstClearing(bool[,] board, BestFitRanking ranked,
        string? skipName1, string? skipName2, out FitsToBoardInfo? chosen)
    {
        foreach (var ((info, shape), _) in ranked)
        {
            if (skipName1 != null && shape.shapeName == skipName1 && shape.shapeName == skipName2)
                continue;
            var left = PutAndEliminate(board, shape.shapeData!, info.FitPlace.X, info.FitPlace.Y, out int cleared);
            if (cleared > 0)
            {
                chosen = info;
                return left;
            }
        }
        chosen = null;
        return null;
    }

    /// <summary>Slots startIndex to 2 get the fill shapes in their shuffled order, without a position.</summary>
    private FitsToBoardInfo?[] AssembleResult(int startIndex, List<Shape> shapes, ref FitsToBoardInfo?[] result)
    {
        if (startIndex > 2)
            return result;
        if (shapes.Count < 3 - startIndex)
        {
            E("only " + shapes.Count + " fill shapes of more than 3 cells for " + (3 - startIndex) + " slots");
            _fillTooShort = true;
            return NotFound();
        }
        for (int k = 0; startIndex + k <= 2; k++)
            result[startIndex + k] = new FitsToBoardInfo { Shape = shapes[k].shapeName, Angle = shapes[k].angle };
        return result;
    }
}
