using System.Drawing;
using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Two shapes of at least four cells that each clear exactly one line, one after the other, and a
/// third of at least four cells that does not fit the board now but fits after both clears.
/// </summary>
public class MediumErase4 : BaseStrategy
{
    // Exactly one row or one column of the 8 × 8 board.
    private const int OneLine = BoardBits.Size;

    public override string Id => "MediumErase4";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var l1 = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 3);
        var l2 = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3);
        var l3 = StrategyScheduler.Scratch.FilterByCount(context.shapesDoNotFit, 3);
        if (l1.Count == 0 || l2.Count == 0 || l3.Count == 0)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var firsts = SearchShape.From(StrategyScheduler.Scratch.Shuffled(l1), context, board);
        var seconds = SearchShape.From(StrategyScheduler.Scratch.Shuffled(l2), context, board);
        var thirds = SearchShape.From(StrategyScheduler.Scratch.Shuffled(l3), context, board);
        foreach (var a in firsts)
            for (ulong clearingA = a.Set.Clearing(board, a.Fit); clearingA != 0; clearingA &= clearingA - 1)
            {
                int pa = BitOperations.TrailingZeroCount(clearingA);
                ulong boardA = a.Set.PlaceAndClear(board, pa, out int clearedA);
                if (clearedA != OneLine)
                    continue;
                var reachA = LineReach.Of(boardA);
                foreach (var b in seconds)
                {
                    if (b.Name == a.Name)
                        continue;
                    // Cells came free: B's positions are a fresh scan, not a subset of the snapshot's.
                    ulong fitB = b.Set.FitsOn(boardA);
                    for (ulong clearingB = b.Set.Clearing(boardA, reachA, fitB); clearingB != 0; clearingB &= clearingB - 1)
                    {
                        int pb = BitOperations.TrailingZeroCount(clearingB);
                        ulong boardB = b.Set.PlaceAndClear(boardA, pb, out int clearedB);
                        if (clearedB != OneLine)
                            continue;
                        foreach (var c in thirds)
                        {
                            if (c.Name == a.Name || c.Name == b.Name || !c.FitsAnywhere(boardB))
                                continue;
                            result[0] = Info(a.Shape, pa >> 3, pa & 7);
                            result[1] = Info(b.Shape, pb >> 3, pb & 7);
                            result[2] = Info(c.Shape, 0, 0);
                            return result;
                        }
                    }
                }
            }
        return result;
    }
}

/// <summary>Two shapes that fit without clearing, taken as they come, and one clearing shape drawn at random.</summary>
public class MediumErase5 : BaseStrategy
{
    public override string Id => "MediumErase5";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var plain = context.shapesToFitButNotErase;
        if (plain.Count < 2 || context.shapesToFitErase.Count == 0)
            return result;
        var used = new List<string?>(2);
        for (int k = 0; k < 2; k++)
        {
            // A second rotation of the first slot's shape leaves its slot empty: the deal is then invalid.
            if (used.Contains(plain[k].shapeName))
                continue;
            used.Add(plain[k].shapeName);
            result[k] = new FitsToBoardInfo { Shape = plain[k].shapeName, Angle = plain[k].angle, FitPlace = new Point(0, 0) };
        }
        var clearing = context.shapesToFitErase.Where(s => !used.Contains(s.shapeName)).ToList();
        // Every clearing shape sharing a name with the first two leaves nothing to draw: the run
        // fails, and the run wrapper deals its catch-all instead of the fallback.
        if (clearing.Count == 0)
            throw new InvalidOperationException("no clearing shape of another name than the first two slots");
        var third = clearing[StrategyRandom.NewGenerator().Next(clearing.Count)];
        result[2] = new FitsToBoardInfo { Shape = third.shapeName, Angle = third.angle, FitPlace = new Point(0, 0) };
        return result;
    }
}
