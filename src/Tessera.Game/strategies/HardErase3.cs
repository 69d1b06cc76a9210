using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// For a board more than half full: a large shape that clears one line, a second that clears one
/// more after it, and a large third that does not fit now and fits only after both clears; neither
/// the first nor the second alone makes room for it.
/// </summary>
public class HardErase3 : BaseStrategy
{
    // Exactly one row or one column of the 8 × 8 board; two lines clear 15 or 16 cells.
    private const int OneLine = BoardBits.Size;

    public int m_ShapeBlockCountThreshold = 4;
    public float m_ConditionFillAmountThreshold = 0.5f;

    public override string Id => "HardErase3";

    public void SetParams(float fillAmount) => m_ConditionFillAmountThreshold = fillAmount;

    public override bool CheckStrategyCondition(BoardContext context) => context.boardFillAmount > m_ConditionFillAmountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumBlock2, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesDoNotFit.Count == 0 || context.shapesToFitErase.Count == 0)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var scratch = StrategyScheduler.Scratch;
        var firsts = SearchShape.From(Shuffled(scratch, context.shapesToFitErase, m_ShapeBlockCountThreshold), context, board);
        var thirds = SearchShape.From(Shuffled(scratch, context.shapesDoNotFit, m_ShapeBlockCountThreshold), context, board);
        var seconds = SearchShape.From(scratch.Shuffled(context.extendedShapes), context, board);
        // Whether a second has snapshot positions of its own (one-cell shapes and shapes that do not fit have none).
        Span<bool> listed = seconds.Length <= 256 ? stackalloc bool[seconds.Length] : new bool[seconds.Length];
        foreach (var s in seconds)
            listed[s.Index] = s.Id != 0 && context.firstShapePositions.ContainsKey(s.Id);
        Span<int> firstPositions = stackalloc int[Placements.MaxPerShape];
        foreach (var f in firsts)
        {
            ulong p1 = f.Set.Clearing(board, f.Fit);
            if (p1 == 0)
                continue;
            // A first shape whose best clear is more than one line stops every second at once.
            if (MaxCleared(f, board, p1) != OneLine)
                continue;
            int countF = PositionSet.ToPositions(p1, firstPositions);
            // Per position of F and second shape: the second's one-line clearing positions after F's clear (computed once).
            var afterFirst = scratch.Ulongs(countF);
            // 0 in known: the second's clearing positions there are not computed yet.
            var seconds8 = scratch.Ulongs(countF * seconds.Length);
            var known = scratch.Sbytes(countF * seconds.Length);
            for (int i = 0; i < countF; i++)
                afterFirst[i] = f.Set.PlaceAndClear(board, firstPositions[i], out _);
            foreach (var t in thirds)
            {
                if (t.Name == f.Name || LethalSequence.FitsAfter(f, board, p1, t))
                    continue;
                foreach (var s in seconds)
                {
                    if (s.Name == f.Name || s.Name == t.Name)
                        continue;
                    if (listed[s.Index])
                    {
                        ulong p2 = s.Set.Clearing(board, s.Fit);
                        if (p2 != 0 && LethalSequence.FitsAfter(s, board, p2, t))
                            continue;
                    }
                    for (int i = 0; i < countF; i++)
                    {
                        ulong boardF = afterFirst[i];
                        int at = i * seconds.Length + s.Index;
                        if (known[at] == 0)
                        {
                            seconds8[at] = OneLineClears(s, boardF);
                            known[at] = 1;
                        }
                        ulong qs = seconds8[at];
                        for (; qs != 0; qs &= qs - 1)
                        {
                            int q = BitOperations.TrailingZeroCount(qs);
                            ulong boardS = s.Set.PlaceAndClear(boardF, q, out _);
                            ulong r = t.Set.FitsOn(boardS);
                            if (r == 0)
                                continue;
                            int pt = BitOperations.TrailingZeroCount(r);
                            int pf = firstPositions[i];
                            result[0] = Info(f.Shape, pf >> 3, pf & 7);
                            result[1] = Info(s.Shape, q >> 3, q & 7);
                            result[2] = Info(t.Shape, pt >> 3, pt & 7);
                            return result;
                        }
                    }
                }
            }
        }
        return result;
    }

    /// <summary>A shuffled copy of the shapes of at least minCells cells (the filter first, then the shuffle's draws).</summary>
    private static List<Shape> Shuffled(StrategyScratch scratch, List<Shape> shapes, int minCells)
    {
        var kept = scratch.Shapes();
        foreach (var shape in shapes)
            if (shape.blockCount >= minCells)
                kept.Add(shape);
        StrategyRandom.ShuffleInPlace(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept));
        return kept;
    }

    private static int MaxCleared(SearchShape shape, ulong board, ulong positions)
    {
        int best = 0;
        for (; positions != 0; positions &= positions - 1)
            best = Math.Max(best, shape.Set.ClearCountAt(board, BitOperations.TrailingZeroCount(positions)));
        return best;
    }

    /// <summary>
    /// The positions of S on board that clear exactly one line, in row-major order, when its best
    /// clear there is exactly one line; none otherwise (its positions sorted by count would start
    /// with a bigger clear, or with none).
    /// </summary>
    private static ulong OneLineClears(SearchShape s, ulong board)
    {
        ulong clearing = s.Set.Clearing(board, s.Set.FitsOn(board));
        ulong oneLine = 0;
        for (ulong ps = clearing; ps != 0; ps &= ps - 1)
        {
            int p = BitOperations.TrailingZeroCount(ps);
            int n = s.Set.ClearCountAt(board, p);
            if (n > OneLine)
                return 0;
            if (n == OneLine)
                oneLine |= 1UL << p;
        }
        return oneLine;
    }
}
