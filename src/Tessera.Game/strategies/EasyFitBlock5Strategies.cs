using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// For a board on which some shape can clear: three shapes chosen one after another by best fit,
/// each placed beside the earlier ones but scored as if it were placed alone on the board as it
/// is; at most one "3x3" or "1x5" and no name three times.
/// </summary>
public class EasyFitBlock5 : BaseBestFitStrategy
{
    public int m_ConditionBoardFillCountThreshold = 15;

    public override string Id => "EasyFitBlock5";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    /// <summary>Replaces the board-identical rule; the run records no board either.</summary>
    public override bool CheckStrategyCondition(BoardContext context) =>
        context.shapesToFitErase.Count > 0 && context.boardFillCount > m_ConditionBoardFillCountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) =>
        Chain(this, context, StrategyScheduler.Scratch.Shuffled(context.shapesFit));

    /// <summary>The chain from the given first candidates; a slot stays empty when its search finds nothing.</summary>
    internal static FitsToBoardInfo?[] Chain(BaseStrategy strategy, BoardContext context, List<Shape> firsts)
    {
        var result = new FitsToBoardInfo?[3];
        var snapshot = context.board;
        var first = strategy.RankBestFits(snapshot, firsts, null);
        if (first.Count == 0)
            return result;
        var ((info1, s1), _) = first[0];
        result[0] = info1;
        var board1 = BaseStrategy.PutBlockOnBoard(snapshot, s1.shapeData!, info1.FitPlace.X, info1.FitPlace.Y);

        var pool2 = StrategyScheduler.Scratch.Shuffled(BaseStrategy.FilterBySingleShapeIfNeeded(s1, context.extendedShapes));
        var second = strategy.RankBestFits(board1, pool2, snapshot);
        if (second.Count == 0)
            return result;
        var ((info2, s2), _) = second[0];
        result[1] = info2;
        var board2 = BaseStrategy.PutBlockOnBoard(board1, s2.shapeData!, info2.FitPlace.X, info2.FitPlace.Y);

        var pool3 = StrategyScheduler.Scratch.Shuffled(BaseStrategy.FilterBySingleShapeIfNeeded(s2, pool2));
        foreach (var ((info3, s3), _) in strategy.RankBestFits(board2, pool3, snapshot))
        {
            if (s3.shapeName == s1.shapeName && s3.shapeName == s2.shapeName)
                continue;
            result[2] = info3;
            break;
        }
        return result;
    }
}

/// <summary>
/// EasyFitBlock5 that first looks, over all combinations of the three best-fit lists, for a set
/// whose shapes can be placed in any order, and deals the plain chain when there is none. Its
/// threshold is fixed; it runs only where it is named by its own id.
/// </summary>
public class EasyFitBlock5_ProtectTowBlock : DetectionFitAllTurnStrategy
{
    public int m_ConditionBoardFillCountThreshold = 15;

    public override string Id => "EasyFitBlock5_ProtectTowBlock";

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.shapesToFitErase.Count > 0 && context.boardFillCount > m_ConditionBoardFillCountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var firsts = StrategyScheduler.Scratch.Shuffled(context.shapesFit);
        ResetPairDatas();
        FilterFitAllShapesIfNeeded(context, firsts);
        var snapshot = context.board;
        foreach (var ((i1, s1), _) in RankBestFits(snapshot, firsts, null))
        {
            // What each round takes from the run's scratch goes back when the round ends.
            using var round = StrategyScheduler.Scratch.Open();
            var board1 = PutBlockOnBoard(snapshot, s1.shapeData!, i1.FitPlace.X, i1.FitPlace.Y);
            var pool2 = FilterBySingleShapeIfNeeded(s1, context.extendedShapes);
            foreach (var ((i2, s2), _) in RankBestFits(board1, pool2, snapshot))
            {
                using var pair = StrategyScheduler.Scratch.Open();
                // The pair test comes before the third ranking, which a failing pair does not need.
                if (!CheckFitAllTurn(snapshot, s1, s2))
                    continue;
                var board2 = PutBlockOnBoard(board1, s2.shapeData!, i2.FitPlace.X, i2.FitPlace.Y);
                // Ranking only the thirds that pass the name rule and both pair tests gives the first
                // passing entry of the full ranking, ties broken at random either way.
                var thirds = StrategyScheduler.Scratch.Shapes();
                foreach (var s3 in FilterBySingleShapeIfNeeded(s2, pool2))
                    if (s3.blockCount > 3
                        && !(s3.shapeName == s1.shapeName && s3.shapeName == s2.shapeName)
                        && CheckFitAllTurn(snapshot, s1, s3) && CheckFitAllTurn(snapshot, s2, s3))
                        thirds.Add(s3);
                if (thirds.Count == 0)
                    continue;
                var third = RankBestFits(board2, thirds, snapshot);
                if (third.Count > 0)
                    return new FitsToBoardInfo?[] { i1, i2, third[0].Item1.info };
            }
        }
        return EasyFitBlock5.Chain(this, context, firsts);
    }
}
