using System.Drawing;
using System.Runtime.InteropServices;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Three random shapes that can be placed one after the other, the third completing a line; the
/// usual fallback of the easy strategies. Complete shapes are drawn with a weight of their own.
/// </summary>
public class EasyRandom : DetectionFitAllTurnStrategy
{
    public float m_ConditionCompleteBlockAddition = 1f;

    public override string Id => "EasyRandom";

    public virtual float ConditionCompleteBlockAddition => m_ConditionCompleteBlockAddition;

    public virtual void SetParams(float completeBlockAddition) => m_ConditionCompleteBlockAddition = completeBlockAddition;

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => DeeplyFallback(context, Id);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        ResetPairDatas();
        var scratch = StrategyScheduler.Scratch;
        var candidates = FilterFitAllShapesIfNeeded(context, scratch.FilterByCount(context.shapesFit, 2));
        if (candidates.Count <= 2)
            return result;
        // The filtered list is this run's own: shuffled in place (the draws of a shuffled copy).
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(candidates));
        var upright = scratch.Shapes();
        var rotated = scratch.Shapes();
        foreach (var shape in candidates)
            (shape.angle == 0 ? upright : rotated).Add(shape);
        Shape[]? fitShapes = null;
        if (!FindFitShapesWithWeights(context, upright, Weights(upright, scratch), ref result, ref fitShapes)
            && !FindFitShapesWithWeights(context, rotated, Weights(rotated, scratch), ref result, ref fitShapes))
            return result;
        CheckAllCanFitErase(context, result);
        return result;
    }

    private Span<float> Weights(List<Shape> shapes, StrategyScratch scratch)
    {
        var weights = scratch.Floats(shapes.Count).AsSpan(0, shapes.Count);
        for (int i = 0; i < weights.Length; i++)
            weights[i] = shapes[i].isComplete ? ConditionCompleteBlockAddition : 1f;
        return weights;
    }

    /// <summary>
    /// Three levels of weighted draws without replacement: a first shape at a shuffled stored
    /// position, a second of another name beside it, and a third of a third name whose position
    /// completes a line with both stamped (nothing cleared in between). The first hit ends the search.
    /// </summary>
    public bool FindFitShapesWithWeights(BoardContext context, List<Shape> shapes, ReadOnlySpan<float> weights,
        ref FitsToBoardInfo?[] result, ref Shape[]? fitShapes)
    {
        if (shapes.Count == 0)
            return false;
        ulong board = BoardBits.FromBoard(context.board);
        var candidates = Candidate.From(shapes, context, board);
        var scratch = StrategyScheduler.Scratch;
        WeightedBag first = new(weights, scratch), second = new(weights, scratch), third = new(weights, scratch);
        var random = StrategyRandom.NewGenerator();
        int rowCells = 0, columnCells = 0;
        foreach (var c in candidates)
        {
            rowCells = Math.Max(rowCells, c.RowCells);
            columnCells = Math.Max(columnCells, c.ColumnCells);
        }
        Span<int> positionsA = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsC = stackalloc int[Placements.MaxPerShape];

        first.Fill();
        while (first.Count > 0)
        {
            var a = candidates[first.Draw()];
            int countA = a.Positions.Length;
            a.Positions.CopyTo(positionsA);
            // Each level visits its positions in shuffled order, drawn as they are reached.
            for (int ia = 0; ia < countA; ia++)
            {
                ulong board1 = board | Placements.Cells(a.Bits, Placements.TakeRandom(positionsA[..countA], ia, random));
                second.Fill();
                while (second.Count > 0)
                {
                    var b = candidates[second.Draw()];
                    if (b.Name == a.Name)
                        continue;
                    int countB = Placements.Refit(b.Bits, b.Positions, board1, positionsB);
                    if (countB == 0)
                        continue;
                    for (int ib = 0; ib < countB; ib++)
                    {
                        ulong board2 = board1 | Placements.Cells(b.Bits, Placements.TakeRandom(positionsB[..countB], ib, random));
                        // Whether any third shape can clear here decides the outcome of the draws
                        // below, so a board where none can is passed over without drawing.
                        var reach = LineReach.Of(board2);
                        if (reach.Lines(rowCells, columnCells) == 0 || !AnyThirdClears(candidates, a, b, board2, reach))
                            continue;
                        third.Fill();
                        while (third.Count > 0)
                        {
                            var c = candidates[third.Draw()];
                            if (c.Name == a.Name || c.Name == b.Name)
                                continue;
                            int countC = Placements.Refit(c.Bits, c.Positions, board2, positionsC);
                            if (countC == 0 || c.FirstClearing(positionsC[..countC], board2, reach.Lines(c)) < 0)
                                continue;
                            Placements.Shuffle(positionsC[..countC], StrategyRandom.NewGenerator());
                            int pc = c.FirstClearing(positionsC[..countC], board2);
                            result[0] = Info(a.Shape, Placements.Row(positionsA[ia]), Placements.Column(positionsA[ia]));
                            result[1] = Info(b.Shape, Placements.Row(positionsB[ib]), Placements.Column(positionsB[ib]));
                            result[2] = Info(c.Shape, Placements.Row(pc), Placements.Column(pc), Placements.Cleared(pc));
                            fitShapes = new[] { a.Shape, b.Shape, c.Shape };
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    private static bool AnyThirdClears(List<Candidate> candidates, Candidate a, Candidate b, ulong board2, in LineReach reach)
    {
        foreach (var c in candidates)
        {
            if (c.Name == a.Name || c.Name == b.Name)
                continue;
            if (c.FirstClearing(c.Positions, board2, reach.Lines(c)) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// When some shape could clear a line by itself on the current board but none of the three
    /// dealt ones can, the first slot becomes such a shape, without a suggested position.
    /// </summary>
    public void CheckAllCanFitErase(BoardContext context, FitsToBoardInfo?[] result)
    {
        if (context.shapesToFitErase.Count == 0)
            return;
        ulong board = BoardBits.FromBoard(context.board);
        Span<int> positions = stackalloc int[Placements.MaxPerShape];
        foreach (var info in result)
        {
            var shape = context.extendedShapes.FirstOrDefault(s => s.shapeName == info?.Shape && s.angle == info?.Angle);
            if (shape == null)
                continue;
            var bits = ShapeBits.FromMask(shape.shapeData);
            int n = Placements.Fill(bits, board, positions);
            for (int i = 0; i < n; i++)
                if (Placements.Cleared(positions[i]) > 0)
                    return;
        }
        var substitute = StrategyScheduler.Scratch.Shuffled(context.shapesToFitErase)[0];
        result[0] = new FitsToBoardInfo { Shape = substitute.shapeName, Angle = substitute.angle, FitPlace = new Point(-1, 0) };
    }
}

/// <summary>EasyRandom with complete shapes weighted more heavily, for a sparsely filled board.</summary>
public class EasyFill : EasyRandom
{
    public new float m_ConditionCompleteBlockAddition = 2f;

    public override string Id => "EasyFill";

    public override float ConditionCompleteBlockAddition => m_ConditionCompleteBlockAddition;

    public override void SetParams(float completeBlockAddition)
    {
        base.SetParams(completeBlockAddition);
        m_ConditionCompleteBlockAddition = completeBlockAddition;
    }

    public override bool CheckStrategyCondition(BoardContext context) => context.boardFillCount < 20;
}
