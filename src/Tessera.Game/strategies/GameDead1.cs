using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// A lethal deal: a shape that clears a line, a second shape that can be placed, and a third that
/// can be placed neither now, nor after either of the other two, nor after both in either order
/// (each placement clearing what it completes). Among the possible thirds the smallest is preferred.
/// </summary>
public class GameDead1 : BaseDeadStrategy
{
    public override string Id => "GameDead1";

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) =>
        FallbackWithSequence(LethalSequence.Others(StrategyId.GameDead1), StrategyId.HardRandom, context);

    /// <summary>Whether the shape object is one of the snapshot's clearing shapes.</summary>
    private static bool IsErasing(BoardContext context, Shape shape)
    {
        foreach (var erasing in context.shapesToFitErase)
            if (ReferenceEquals(erasing, shape))
                return true;
        return false;
    }

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesDoNotFit.Count == 0 || context.shapesFit.Count < 2 || context.shapesToFitErase.Count == 0)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var clearers = SearchShape.From(StrategyScheduler.Scratch.Shuffled(context.shapesToFitErase), context, board);
        var scratch = StrategyScheduler.Scratch;
        // The fitting shapes that clear first, then the others, each part in list order.
        var partnerShapes = scratch.Shapes();
        foreach (var shape in context.shapesFit)
            if (IsErasing(context, shape))
                partnerShapes.Add(shape);
        foreach (var shape in context.shapesFit)
            if (!IsErasing(context, shape))
                partnerShapes.Add(shape);
        var partners = SearchShape.From(partnerShapes, context, board);
        // Smallest first; equal sizes in the reverse of their listed order (a stable sort of the reversed list).
        var blockerShapes = scratch.Shapes();
        for (int i = context.shapesDoNotFit.Count - 1; i >= 0; i--)
        {
            var shape = context.shapesDoNotFit[i];
            int at = blockerShapes.Count;
            while (at > 0 && blockerShapes[at - 1].blockCount > shape.blockCount)
                at--;
            blockerShapes.Insert(at, shape);
        }
        var blockers = SearchShape.From(blockerShapes, context, board);

        foreach (var c in clearers)
        {
            SearchShape? third = null;
            foreach (var t in blockers)
                if (!LethalSequence.FitsAfter(c, board, c.Fit, t))
                {
                    third = t;
                    break;
                }
            if (third == null)
                continue;
            SearchShape? partner = null;
            foreach (var f in partners)
                if (f.Id != c.Id && !LethalSequence.FitsAfter(f, board, f.Fit, third))
                {
                    partner = f;
                    break;
                }
            if (partner == null)
                continue;
            // Only the first third and the first partner are tried for a clearer.
            if (LethalSequence.FitsAfterBoth(c, partner, board, third) || LethalSequence.FitsAfterBoth(partner, c, board, third))
                continue;
            result[0] = Info(c.Shape, 0, 0);
            result[1] = Info(partner.Shape, 0, 0);
            result[2] = Info(third.Shape, 0, 0);
            return result;
        }
        return result;
    }
}

/// <summary>What the four lethal strategies share: their fallback order and the room tests of the lethal sets.</summary>
internal static class LethalSequence
{
    private static readonly StrategyId[] s_All = { StrategyId.GameDead1, StrategyId.GameDead2, StrategyId.GameDead3, StrategyId.GameDead4 };

    /// <summary>The other three lethal strategies, in id order.</summary>
    public static StrategyId[] Others(StrategyId self) => s_All.Where(id => id != self).ToArray();

    /// <summary>
    /// Whether other fits somewhere after first is placed, with clearing, at one of positions on
    /// board. Other must fit nowhere on board itself: then only a clearing placement can make room,
    /// and the others are not tried.
    /// </summary>
    public static bool FitsAfter(SearchShape first, ulong board, ulong positions, SearchShape other)
    {
        for (ulong clearing = first.Set.Clearing(board, positions); clearing != 0; clearing &= clearing - 1)
        {
            ulong after = first.Set.PlaceAndClear(board, BitOperations.TrailingZeroCount(clearing), out _);
            if (other.FitsAnywhere(after))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether third fits after first and then second, each at any of its positions and each
    /// clearing what it completes. Third must fit neither on board nor after first alone.
    /// </summary>
    public static bool FitsAfterBoth(SearchShape first, SearchShape second, ulong board, SearchShape third)
    {
        for (ulong positions = first.Fit; positions != 0; positions &= positions - 1)
        {
            int p = BitOperations.TrailingZeroCount(positions);
            ulong afterFirst = first.Set.PlaceAndClear(board, p, out int cleared);
            // Without a clear the board only gained cells, so second's positions are a subset of its own.
            ulong fitSecond = cleared == 0 ? second.Fit & ~second.Set.Overlapping(first.Set.CellsAt(p)) : second.Set.FitsOn(afterFirst);
            if (fitSecond != 0 && FitsAfter(second, afterFirst, fitSecond, third))
                return true;
        }
        return false;
    }
}
