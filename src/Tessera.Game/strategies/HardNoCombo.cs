using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Breaks a running combo: three shapes of more than two cells that can all be set down together,
/// none clearing alone, no two clearing together and, within a limit of tries, not the three either.
/// </summary>
public class HardNoCombo : DetectionEliminationStrategy
{
    /// <summary>Trios turned away by the three-shape clear test before the next one is dealt without it.</summary>
    private const int TriesOfTheTripleTest = 9;

    public int m_ComboTimesThreshold = 10;

    public override string Id => "HardNoCombo";

    public override bool CheckStrategyCondition(BoardContext context) =>
        (context.ComboTimes > m_ComboTimesThreshold || context.GameMode == StrategyMode.Adventure)
        && context.shapesToFitButNotErase.Count(s => s.blockCount > 2) > 2;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumBlock, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var candidates = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 2);
        if (candidates.Count < 3)
            return result;
        ResetPairDatas();
        ulong board = BoardBits.FromBoard(context.board);
        // One index space for the three lists, so that the pair answers are shared between them.
        var shapes = SearchShape.From(candidates, context, board);
        var memo = new PairMemo(this, shapes, board);
        var byShape = new Dictionary<Shape, SearchShape>(ReferenceEqualityComparer.Instance);
        foreach (var s in shapes)
            byShape.TryAdd(s.Shape, s);
        var seconds = StrategyScheduler.Scratch.Shuffled(candidates).Select(s => byShape[s]).ToArray();
        var thirds = shapes;
        var open = new ulong[shapes.Length];
        var eligible = new int[shapes.Length];
        int trials = 0;
        foreach (var a in shapes)
            for (ulong positionsA = a.Fit; positionsA != 0; positionsA &= positionsA - 1)
            {
                int pa = BitOperations.TrailingZeroCount(positionsA);
                ulong cellsA = a.Set.CellsAt(pa);
                ulong boardA = board | cellsA;
                var reachA = LineReach.Of(boardA);
                for (int k = 0; k < shapes.Length; k++)
                    open[k] = shapes[k].Fit & ~shapes[k].Set.Overlapping(cellsA);
                foreach (var b in seconds)
                {
                    if (b.Name == a.Name)
                        continue;
                    // Recording a pair known to clear changes nothing, and the pair test would skip B.
                    if (memo.KnownToClear(a.Index, b.Index))
                        continue;
                    ulong fitB = open[b.Index];
                    if (fitB == 0)
                        continue;
                    if (b.Set.Clearing(boardA, reachA, fitB) != 0)
                    {
                        memo.PutCanEliminate(a.Index, b.Index);
                        continue;
                    }
                    if (memo.Check(a.Index, b.Index))
                        continue;
                    // Which thirds pass the name and pair tests is fixed for all of B's positions here
                    // (the pair answers change only between second shapes), so it is asked once, in the
                    // order the walk over the thirds would ask it.
                    int eligibleCount = 0;
                    foreach (var c in thirds)
                    {
                        if (c.Name == a.Name || c.Name == b.Name)
                            continue;
                        if (memo.Check(a.Index, c.Index) || memo.Check(b.Index, c.Index))
                            continue;
                        eligible[eligibleCount++] = c.Index;
                    }
                    if (eligibleCount == 0)
                        continue;
                    // No position of B clears here (else the pair was recorded above).
                    for (ulong positionsB = fitB; positionsB != 0; positionsB &= positionsB - 1)
                    {
                        int pb = BitOperations.TrailingZeroCount(positionsB);
                        ulong cellsB = b.Set.CellsAt(pb);
                        ulong boardB = boardA | cellsB;
                        var reachB = LineReach.Of(boardB);
                        for (int i = 0; i < eligibleCount; i++)
                        {
                            var c = thirds[eligible[i]];
                            ulong fitC = open[c.Index] & ~c.Set.Overlapping(cellsB);
                            if (fitC == 0)
                                continue;
                            if (c.Set.Clearing(boardB, reachB, fitC) != 0)
                            {
                                PutCanEliminatePair(a.Shape, b.Shape, c.Shape);
                                continue;
                            }
                            trials++;
                            if (trials <= TriesOfTheTripleTest && memo.Check(a.Index, b.Index, c.Index, false))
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
