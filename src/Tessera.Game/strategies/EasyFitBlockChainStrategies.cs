using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Three shapes chosen one after another by best fit, each on the board the earlier ones leave
/// with their lines cleared; a clearing shape is brought in when none of the three clears, and a
/// deal with two "3x3" is refused.
/// </summary>
public class EasyFitBlock3 : BaseBestFitStrategy
{
    public int m_ConditionBoardFillCountThreshold = 10;

    public override string Id => "EasyFitBlock3";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount > m_ConditionBoardFillCountThreshold && base.CheckStrategyCondition(context);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        var first = RankBestFits(context.board, StrategyScheduler.Scratch.Shuffled(context.shapesFit), null);
        if (first.Count == 0)
            return result;
        var ((info1, s1), _) = first[0];
        result[0] = info1;
        var board1 = PutAndEliminate(context.board, s1.shapeData!, info1.FitPlace.X, info1.FitPlace.Y, out int cleared1);
        bool clearer = cleared1 > 0 || context.shapesToFitErase.Contains(s1);

        var second = RankBestFits(board1, StrategyScheduler.Scratch.Shuffled(context.extendedShapes), null);
        if (second.Count == 0)
            return result;
        var ((info2, s2), _) = second[0];
        result[1] = info2;
        var board2 = PutAndEliminate(board1, s2.shapeData!, info2.FitPlace.X, info2.FitPlace.Y, out int cleared2);
        clearer |= cleared2 > 0 || context.shapesToFitErase.Contains(s2);

        var pool = StrategyScheduler.Scratch.Shuffled(context.extendedShapes);
        // Only that rotation leaves the pool: another rotation of the same name may still come third.
        if (s1.shapeName == s2.shapeName)
            pool.Remove(s1);
        var third = RankBestFits(board2, pool, null);
        if (third.Count == 0)
            return result;
        var ((info3, s3), _) = third[0];
        result[2] = info3;
        PutAndEliminate(board2, s3.shapeData!, info3.FitPlace.X, info3.FitPlace.Y, out int cleared3);
        if (cleared3 == 0 && !clearer && !context.shapesToFitErase.Contains(s3) && context.shapesToFitErase.Count > 0)
        {
            foreach (var ((info, shape), _) in third)
                if (context.shapesToFitErase.Contains(shape))
                {
                    result[2] = info;
                    break;
                }
        }
        if (result.Count(r => r!.Shape == "3x3") >= 2)
            return NotFound();
        return result;
    }
}

/// <summary>
/// Three shapes chosen one after another by best fit, each placed beside the earlier ones (nothing
/// cleared); at most one "3x3" or "1x5" per deal and no name three times.
/// </summary>
public class EasyFitBlock4 : BaseBestFitStrategy
{
    public int m_ConditionBoardFillCountThreshold = 10;

    public override string Id => "EasyFitBlock4";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount > m_ConditionBoardFillCountThreshold && base.CheckStrategyCondition(context);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        var first = RankBestFits(context.board, StrategyScheduler.Scratch.Shuffled(context.shapesFit), null);
        if (first.Count == 0)
            return result;
        var ((info1, s1), _) = first[0];
        result[0] = info1;
        var board1 = PutBlockOnBoard(context.board, s1.shapeData!, info1.FitPlace.X, info1.FitPlace.Y);

        var pool2 = StrategyScheduler.Scratch.Shuffled(FilterBySingleShapeIfNeeded(s1, context.extendedShapes));
        var second = RankBestFits(board1, pool2, null);
        if (second.Count == 0)
            return result;
        var ((info2, s2), _) = second[0];
        result[1] = info2;
        var board2 = PutBlockOnBoard(board1, s2.shapeData!, info2.FitPlace.X, info2.FitPlace.Y);

        var pool3 = StrategyScheduler.Scratch.Shuffled(FilterBySingleShapeIfNeeded(s2, pool2));
        if (BestFitNotThirdOfName(board2, pool3, s1, s2) is { } third)
            result[2] = third.info;
        return result;
    }
}
