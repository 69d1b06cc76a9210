using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// The opening step of the combined best-fit strategies: the neatest fill of the board by a
/// merged two- or three-shape figure of the combination tables or by a single shape. When a
/// merged figure wins, its single shapes are dealt so that the player can rebuild it; the figure's
/// position goes with the last of them.
/// </summary>
internal readonly record struct CombinedOpening(Shape Winner, List<Shape> Singles, FitsToBoardInfo Info)
{
    public static CombinedOpening? Find(BaseStrategy strategy, BoardContext context, List<Shape> pool, FitsToBoardInfo?[] result)
    {
        var (winner, singles, info) = strategy.FindCombinedBestFit(context.board, pool, true, true);
        if (winner == null || singles == null || info == null)
            return null;
        for (int k = 0; k < singles.Count && k < 3; k++)
            result[k] = new FitsToBoardInfo { Shape = singles[k].shapeName, Angle = singles[k].angle };
        if (singles.Count == 1)
            result[0] = info;
        else
        {
            var last = result[singles.Count - 1]!;
            last.FitPlace = info.FitPlace;
            last.BestFitScore = info.BestFitScore;
            last.ExtraInfo = BaseStrategy.PrintBlock(winner.shapeData!);
        }
        return new CombinedOpening(winner, singles, info);
    }

    public int Row => Info.FitPlace.X;
    public int Column => Info.FitPlace.Y;
}

/// <summary>
/// The combined opening, then further best fits on the board the winner leaves with its lines
/// cleared, until three shapes are dealt.
/// </summary>
public class EasyFitBlockCombined3 : BaseBestFitStrategy
{
    public int m_ConditionBoardFillCountThreshold = 10;

    public override string Id => "EasyFitBlockCombined3";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount >= m_ConditionBoardFillCountThreshold && base.CheckStrategyCondition(context);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        if (CombinedOpening.Find(this, context, StrategyScheduler.Scratch.Shuffled(context.shapesFit), result) is not { } opening)
            return result;
        if (opening.Singles.Count >= 3)
            return result;
        var board2 = PutAndEliminate(context.board, opening.Winner.shapeData!, opening.Row, opening.Column, out _);
        var pool2 = StrategyScheduler.Scratch.Shuffled(context.extendedShapes);
        if (opening.Singles.Count == 2)
        {
            var (_, _, third) = FindCombinedBestFit(board2, pool2, false, false);
            if (third != null)
                result[2] = third;
            return result;
        }
        var (second, _, secondInfo) = FindCombinedBestFit(board2, pool2, false, false);
        if (second == null || secondInfo == null)
            return result;
        result[1] = new FitsToBoardInfo { Shape = second.shapeName, Angle = second.angle };
        var board3 = PutAndEliminate(board2, second.shapeData!, secondInfo.FitPlace.X, secondInfo.FitPlace.Y, out _);
        var (_, _, thirdInfo) = FindCombinedBestFit(board3, pool2, false, false);
        if (thirdInfo != null)
            result[2] = thirdInfo;
        return result;
    }
}

/// <summary>
/// The combined opening, then further best fits on the board with the winner placed but nothing
/// cleared, so that every dealt shape still fits beside the earlier ones; at most one of "3x3" and
/// "1x5" among the follow-up shapes once a dealt shape is one of them.
/// </summary>
public class EasyFitBlockCombined4 : BaseBestFitStrategy
{
    public int m_ConditionBoardFillCountThreshold = 15;

    public override string Id => "EasyFitBlockCombined4";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount > m_ConditionBoardFillCountThreshold && base.CheckStrategyCondition(context);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        Deal(this, context, StrategyScheduler.Scratch.Shuffled(context.shapesFit), result);
        return result;
    }

    /// <summary>
    /// The opening and the continuation without clearing into result; the dealt shapes (single
    /// shapes of the winner, then the follow-ups) when all three slots were filled, else null.
    /// </summary>
    internal static Shape[]? Deal(BaseStrategy strategy, BoardContext context, List<Shape> pool, FitsToBoardInfo?[] result)
    {
        if (CombinedOpening.Find(strategy, context, pool, result) is not { } opening)
            return null;
        var singles = opening.Singles;
        if (singles.Count >= 3)
            return new[] { singles[0], singles[1], singles[2] };
        var board2 = PutBlockOnBoard(context.board, opening.Winner.shapeData!, opening.Row, opening.Column);
        var pool2 = FilterBySingleShapeIfNeeded(singles, StrategyScheduler.Scratch.Shuffled(context.extendedShapes));
        if (singles.Count == 2)
        {
            var (third, _, thirdInfo) = strategy.FindCombinedBestFit(board2, pool2, false, false);
            if (third == null || thirdInfo == null)
                return null;
            result[2] = thirdInfo;
            return new[] { singles[0], singles[1], third };
        }
        var (second, secondSingles, secondInfo) = strategy.FindCombinedBestFit(board2, pool2, false, false);
        if (second == null || secondSingles == null || secondInfo == null)
            return null;
        result[1] = new FitsToBoardInfo { Shape = second.shapeName, Angle = second.angle };
        var pool3 = FilterBySingleShapeIfNeeded(secondSingles, pool2);
        var board3 = PutBlockOnBoard(board2, second.shapeData!, secondInfo.FitPlace.X, secondInfo.FitPlace.Y);
        if (strategy.BestFitNotThirdOfName(board3, pool3, opening.Winner, second) is not { } last)
            return null;
        result[2] = last.info;
        return new[] { opening.Winner, second, last.shape };
    }
}

/// <summary>
/// EasyFitBlockCombined4 with the guarantee that every two dealt shapes can be placed in either
/// order: the combined deal when it passes, else a chain of best fits whose pairs all pass, else
/// the combined deal as it is.
/// </summary>
public class EasyFitBlockCombined4_ProtectTwoBlock : DetectionFitAllTurnStrategy
{
    public int m_ConditionBoardFillCountThreshold = 15;

    public override string Id => "EasyFitBlockCombined4_ProtectTwoBlock";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) => context.boardFillCount > m_ConditionBoardFillCountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        ResetPairDatas();
        var pool = FilterFitAllShapesIfNeeded(context, StrategyScheduler.Scratch.Shuffled(context.shapesFit));
        var dealt = EasyFitBlockCombined4.Deal(this, context, pool, result);
        if (dealt == null)
            return result;
        if (AnyOrder(context, dealt[0], dealt[1]) && AnyOrder(context, dealt[0], dealt[2]) && AnyOrder(context, dealt[1], dealt[2]))
            return result;

        var chain = FindAnyOrderChain(context, pool);
        return chain ?? result;
    }

    /// <summary>
    /// Three chained best fits (the later ones placed beside the earlier, scored on the snapshot)
    /// whose every pair fits in any order; null when no such chain exists.
    /// </summary>
    private FitsToBoardInfo?[]? FindAnyOrderChain(BoardContext context, List<Shape> pool)
    {
        var board = context.board;
        foreach (var ((i1, s1), _) in RankBestFits(board, pool, null))
        {
            // What each round takes from the run's scratch goes back when the round ends.
            using var round = StrategyScheduler.Scratch.Open();
            var board1 = PutBlockOnBoard(board, s1.shapeData!, i1.FitPlace.X, i1.FitPlace.Y);
            var pool2 = FilterBySingleShapeIfNeeded(s1, context.extendedShapes);
            foreach (var ((i2, s2), _) in RankBestFits(board1, pool2, board))
            {
                using var pair = StrategyScheduler.Scratch.Open();
                // The pair test comes before the third ranking: a pair that fails skips its third
                // ranking, whose outcome it does not need.
                if (!CheckFitAllTurn(board, s1, s2))
                    continue;
                var board2 = PutBlockOnBoard(board1, s2.shapeData!, i2.FitPlace.X, i2.FitPlace.Y);
                // Ranking only the third shapes that pass the name rule and both pair tests gives
                // the first passing entry of the full ranking (ties broken at random either way).
                var thirds = StrategyScheduler.Scratch.Shapes();
                foreach (var s3 in FilterBySingleShapeIfNeeded(s2, pool2))
                    if (s3.blockCount > 3
                        && !(s3.shapeName == s2.shapeName && s3.shapeName == s1.shapeName)
                        && CheckFitAllTurn(board, s1, s3) && CheckFitAllTurn(board, s2, s3))
                        thirds.Add(s3);
                if (thirds.Count == 0)
                    continue;
                var ranked3 = RankBestFits(board2, thirds, board);
                if (ranked3.Count > 0)
                    return new FitsToBoardInfo?[] { i1, i2, ranked3[0].Item1.info };
            }
        }
        return null;
    }

    /// <summary>
    /// The cached any-order test for two dealt shapes. The table's single shapes carry the table's
    /// numbering, while the caches are keyed by this deal's: they are tested as the deal's own
    /// record of that name and rotation, or without the cache when the deal has none.
    /// </summary>
    private bool AnyOrder(BoardContext context, Shape a, Shape b)
    {
        var ownA = OwnRecord(context, a);
        var ownB = OwnRecord(context, b);
        return ownA != null && ownB != null
            ? CheckFitAllTurn(context.board, ownA, ownB)
            : CanFitAllTurn(context.board, a, b);
    }

    private static Shape? OwnRecord(BoardContext context, Shape shape) =>
        context.extendedShapes.FirstOrDefault(s => s.shapeName == shape.shapeName && s.angle == shape.angle);
}
