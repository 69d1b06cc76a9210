using System.Drawing;
using System.Runtime.InteropServices;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>Three shapes that fit without clearing and can all be set down together; no help given.</summary>
public class HardRandom : BaseStrategy
{
    public override string Id => "HardRandom";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.HardRandom2, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        // The size test counts the whole list, not only the candidates.
        if (context.shapesToFitButNotErase.Count <= 2)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var shapes = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 2);
        var firsts = Candidate.From(shapes, context, board);
        // The filtered list is this run's own and read no more: shuffled in place.
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(shapes));
        var partners = Candidate.From(shapes, context, board);
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsC = stackalloc int[Placements.MaxPerShape];
        foreach (var a in firsts)
            foreach (var pa in a.Positions)
            {
                ulong boardA = board | Placements.Cells(a.Bits, pa);
                foreach (var b in partners)
                {
                    int countB = Placements.Refit(b.Bits, b.Positions, boardA, positionsB);
                    for (int ib = 0; ib < countB; ib++)
                    {
                        ulong boardB = boardA | Placements.Cells(b.Bits, positionsB[ib]);
                        foreach (var c in partners)
                        {
                            if (c.Name == a.Name && c.Name == b.Name)
                                continue;
                            if (Placements.Refit(c.Bits, c.Positions, boardB, positionsC) == 0)
                                continue;
                            result[0] = Info(a.Shape, Placements.Row(pa), Placements.Column(pa));
                            result[1] = Info(b.Shape, Placements.Row(positionsB[ib]), Placements.Column(positionsB[ib]));
                            result[2] = Info(c.Shape, Placements.Row(positionsC[0]), Placements.Column(positionsC[0]));
                            return result;
                        }
                    }
                }
            }
        return result;
    }
}

/// <summary>
/// Three different catalogue shapes of more than two cells at random rotations; one of them must
/// fit somewhere, else the first slot becomes a fitting shape.
/// </summary>
public class HardRandom2 : BaseStrategy
{
    public override string Id => "HardRandom2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => DeeplyFallback(context, "HardRandom2");

    // The distinct names of one run, reused: the run is never on its own call path twice.
    private readonly List<string?> _names = new();

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var names = _names;
        names.Clear();
        int pooled = 0;
        // The names of the shapes of more than two cells, each once, in the order first met.
        foreach (var shape in context.extendedShapes)
        {
            if (shape.blockCount <= 2)
                continue;
            pooled++;
            if (!names.Contains(shape.shapeName))
                names.Add(shape.shapeName);
        }
        if (pooled <= 2)
            return result;
        var random = StrategyRandom.NewGenerator();
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(names));
        // Both failures below end the run; the run wrapper answers with its catch-all deal.
        if (names.Count < 3)
            throw new InvalidOperationException("fewer than three shape names of more than two cells (" + names.Count + ")");
        for (int k = 0; k < 3; k++)
            result[k] = new FitsToBoardInfo { Shape = names[k], FitPlace = new Point(0, 0) };
        for (int k = 0; k < 3; k++)
            result[k]!.Angle = random.Next(Math.Max(1, BlockInformations.CheckShapeRotateCount(names[k]!))) * 90;
        ulong board = BoardBits.FromBoard(context.board);
        for (int k = 0; k < 3; k++)
        {
            var shape = Find(context.extendedShapes, result[k]!.Shape, result[k]!.Angle);
            if (shape != null && Placements.AnyFit(shape.Bits, board))
                return result;
        }
        if (context.shapesFit.Count == 0)
            throw new InvalidOperationException("no shape fits the board");
        var fitting = StrategyScheduler.Scratch.Shuffled(context.shapesFit)[0];
        result[0] = new FitsToBoardInfo { Shape = fitting.shapeName, Angle = fitting.angle, FitPlace = new Point(0, 0) };
        return result;
    }

    private static Shape? Find(List<Shape> shapes, string? name, int angle)
    {
        foreach (var shape in shapes)
            if (shape.shapeName == name && shape.angle == angle)
                return shape;
        return null;
    }
}
