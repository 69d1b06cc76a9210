using Tessera.Game.Strategy;
using static BlockManager;

/// <summary>
/// Three shapes in best-fit order, each placed beside the earlier ones and scored on the board as
/// it is, with the clearing bonuses of the score raised so that clearing placements win.
/// </summary>
public class EasyErase8 : BaseStrategy
{
    private const float RaisedClearingCoefficient = 2.0f;

    public int m_ConditionBoardFillCountThreshold = 12;

    public override string Id => "EasyErase8";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) => context.boardFillCount > m_ConditionBoardFillCountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count < 3)
            return result;
        // Only this object's scores change: the coefficients are read from the scoring strategy.
        c_BestFitScoreCoefficient_BaseElimination = RaisedClearingCoefficient;
        c_BestFitScoreCoefficient_MultiLineElimination = RaisedClearingCoefficient;

        var snapshot = context.board;
        var first = RankBestFits(snapshot, context.shapesFit, null);
        if (first.Count == 0)
            return result;
        var ((info1, s1), _) = first[0];
        result[0] = info1;
        var board1 = PutBlockOnBoard(snapshot, s1.shapeData!, info1.FitPlace.X, info1.FitPlace.Y);

        var second = RankBestFits(board1, StrategyScheduler.Scratch.Shuffled(context.extendedShapes), snapshot);
        if (second.Count == 0)
            return result;
        var ((info2, s2), _) = second[0];
        result[1] = info2;
        var board2 = PutBlockOnBoard(board1, s2.shapeData!, info2.FitPlace.X, info2.FitPlace.Y);

        foreach (var ((info3, s3), _) in RankBestFits(board2, StrategyScheduler.Scratch.Shuffled(context.extendedShapes), snapshot))
        {
            if (s3.shapeName == s2.shapeName && s3.shapeName == s1.shapeName)
                continue;
            result[2] = info3;
            break;
        }
        return result;
    }
}
