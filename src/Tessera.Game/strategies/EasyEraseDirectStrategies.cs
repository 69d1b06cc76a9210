using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Three shapes of more than three cells that can each clear a line on the current board, each at
/// its first clearing position. The shapes are judged alone: their positions may overlap.
/// </summary>
public class EasyErase1 : BaseStrategy
{
    public override string Id => "EasyErase1";

    public override StrategyTag Tag => StrategyTag.Easy;

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var candidates = StrategyScheduler.Scratch.Shuffled(StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 3));
        if (candidates.Count <= 2)
            return result;
        for (int k = 0; k < 3; k++)
        {
            var shape = candidates[k];
            var position = EasyPositions.FirstClearing(context, shape);
            if (position == null)
                return NotFound();
            var info = Info(shape, position[0], position[1]);
            info.ShapeId = shape.shapeId;
            result[k] = info;
        }
        return result;
    }
}

/// <summary>
/// Two shapes that can each clear a line on the current board and one that fits but clears
/// nothing wherever it goes; every position is chosen on the current board alone.
/// </summary>
public class EasyErase2 : BaseStrategy
{
    public override string Id => "EasyErase2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var clearers = StrategyScheduler.Scratch.Shuffled(StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 2));
        var placers = StrategyScheduler.Scratch.Shuffled(StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 2));
        if (clearers.Count < 2 || placers.Count == 0)
            return result;
        for (int k = 0; k < 2; k++)
        {
            var position = EasyPositions.FirstClearing(context, clearers[k]);
            if (position == null)
                return NotFound();
            result[k] = Info(clearers[k], position[0], position[1]);
        }
        var place = EasyPositions.First(context, placers[0]);
        if (place == null)
            return NotFound();
        result[2] = Info(placers[0], place[0], place[1]);
        return result;
    }
}
