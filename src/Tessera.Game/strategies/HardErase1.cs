using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Two large shapes that clear nothing on their own but clear a line together, and a third that
/// does not fit the board now but fits once that line is gone.
/// </summary>
public class HardErase1 : BaseStrategy
{
    public float m_ConditionFillAmountThreshold = 0.25f;
    public float m_FallbackFillAmountThreshold = 0.6f;
    public float m_FallbackMaxDeadProbability = 0.4f;

    /// <summary>The fallback's chance of a random hard deal grows by this much per full 1000 points.</summary>
    private const float DeadProbabilityPerThousand = 0.05f;

    public override string Id => "HardErase1";

    public void SetParams(float conditionFillAmount, float fallbackFillAmount, float fallbackMaxDeadProbability)
    {
        m_ConditionFillAmountThreshold = conditionFillAmount;
        m_FallbackFillAmountThreshold = fallbackFillAmount;
        m_FallbackMaxDeadProbability = fallbackMaxDeadProbability;
    }

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillAmount > m_ConditionFillAmountThreshold && context.shapesDoNotFit.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context)
    {
        if (context.boardFillAmount < m_FallbackFillAmountThreshold)
            return FallbackToOtherStrategy(StrategyId.HardErase3, context);
        float p = FallbackDeadProbability(context.currentScore);
        return StrategyRandom.NewGenerator().NextDouble() < p
            ? FallbackToOtherStrategy(StrategyId.HardRandom2, context)
            : FallbackToOtherStrategy(StrategyId.HardErase3, context);
    }

    /// <summary>The chance that a full board's fallback deals at random instead of trying HardErase3.</summary>
    internal float FallbackDeadProbability(int score) => Math.Min(score / 1000 * DeadProbabilityPerThousand, m_FallbackMaxDeadProbability);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesDoNotFit.Count == 0 || context.shapesToFitButNotErase.Count < 2)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        // Largest first; equal sizes keep their order (the sort is stable).
        var blockers = SearchShape.From(context.shapesDoNotFit.OrderByDescending(s => s.blockCount).ToList(), context, board);
        var random = StrategyRandom.NewGenerator();
        var candidates = SearchShape.From(StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3), context, board);
        Span<int> positionsF = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsS = stackalloc int[Placements.MaxPerShape];
        foreach (var f in candidates)
        {
            int countF = PositionSet.ToPositions(f.Fit, positionsF);
            Placements.Shuffle(positionsF[..countF], random);
            for (int i = 0; i < countF; i++)
            {
                int pf = positionsF[i];
                ulong cellsF = f.Set.CellsAt(pf);
                ulong boardF = board | cellsF;
                var reachF = LineReach.Of(boardF);
                foreach (var s in candidates)
                {
                    if (s.Id > f.Id)
                        continue;
                    ulong fitS = s.Fit & ~s.Set.Overlapping(cellsF);
                    // The shuffle of all positions matters only for the clearing ones: shuffling those
                    // alone puts them in the same random order.
                    int countS = PositionSet.ToPositions(s.Set.Clearing(boardF, reachF, fitS), positionsS);
                    if (countS == 0)
                        continue;
                    Placements.Shuffle(positionsS[..countS], random);
                    for (int j = 0; j < countS; j++)
                    {
                        int q = positionsS[j];
                        ulong boardS = s.Set.PlaceAndClear(boardF, q, out int cleared);
                        foreach (var blocker in blockers)
                        {
                            if (!blocker.FitsAnywhere(boardS))
                                continue;
                            result[0] = Info(f.Shape, pf >> 3, pf & 7);
                            result[1] = Info(s.Shape, q >> 3, q & 7, cleared);
                            result[2] = Info(blocker.Shape, 0, 0);
                            return result;
                        }
                    }
                }
            }
        }
        return result;
    }
}
