using Tessera.Game.Strategy;
using static BlockManager;

/// <summary>
/// The three shapes that fit the current board best by the best-fit score, each at its own best
/// position; the positions are chosen on the current board alone and may overlap.
/// </summary>
public class EasyFitBlock : BaseBestFitStrategy
{
    public override string Id => "EasyFitBlock";

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        if (context.shapesFit.Count <= 2)
            return result;
        var ranked = RankBestFits(context.board, StrategyScheduler.Scratch.Shuffled(context.shapesFit), null);
        if (ranked.Count <= 2)
            return result;
        for (int k = 0; k < 3; k++)
            result[k] = ranked[k].Item1.info;
        return result;
    }
}

/// <summary>Three random small shapes, each at its first fit position on the current board.</summary>
public class EasyFitBlock2 : BaseStrategy
{
    public override string Id => "EasyFitBlock2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.firstShapePositions.Count <= 2)
            return result;
        var small = FilterBySize(context.shapesFit, 1);
        if (small.Count <= 2)
            return result;
        var shuffled = StrategyScheduler.Scratch.Shuffled(small);
        for (int k = 0; k < 3; k++)
        {
            var position = EasyPositions.First(context, shuffled[k]);
            if (position == null)
                return NotFound();
            result[k] = Info(shuffled[k], position[0], position[1]);
        }
        return result;
    }
}
