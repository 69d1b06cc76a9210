using System.Drawing;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// A lethal deal: three shapes that fit the board now, each with more than one place to go, that
/// cannot all be placed. The search of <see cref="GameDead2"/> over the shapes in their listed
/// order, with the third drawn from the same shapes.
/// </summary>
public class GameDead3 : BaseDeadStrategy
{
    public override string Id => "GameDead3";

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) =>
        FallbackWithSequence(LethalSequence.Others(StrategyId.GameDead3), StrategyId.HardRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) =>
        BlockedThirdSearch.Run(this, context, largestFirst: false, thirdsFromCandidates: true);
}

/// <summary>A lethal deal: a shape that fits nowhere, with two shapes that fit but clear nothing on their own.</summary>
public class GameDead4 : BaseDeadStrategy
{
    public override string Id => "GameDead4";

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) =>
        FallbackWithSequence(LethalSequence.Others(StrategyId.GameDead4), StrategyId.HardRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesDoNotFit.Count == 0 || context.shapesToFitButNotErase.Count < 2)
            return result;
        var random = StrategyRandom.NewGenerator();
        var blocker = context.shapesDoNotFit[random.Next(context.shapesDoNotFit.Count)];
        result[0] = new FitsToBoardInfo { Shape = blocker.shapeName, Angle = blocker.angle, FitPlace = new Point(0, 0) };
        for (int k = 0; k < 2; k++)
        {
            var shape = context.shapesToFitButNotErase[k];
            result[k + 1] = new FitsToBoardInfo { Shape = shape.shapeName, Angle = shape.angle, FitPlace = new Point(0, 0) };
        }
        return result;
    }
}
