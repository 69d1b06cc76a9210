using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Three shapes built around shapes that clear lines, preferring sets whose shapes can be placed
/// in any order without one blocking another. The compositions are tried in a fixed order and the
/// first that succeeds is dealt; each logs its label.
/// </summary>
public class EasyErase8_ProtectTwoBlock : DetectionFitAllTurnStrategy
{
    private const string Pair0110 = "0110";

    public override string Id => "EasyErase8_ProtectTwoBlock";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count < 3)
            return result;
        var board = context.board;
        ResetPairDatas();
        var clearers = FilterFitAllShapesIfNeeded(context,
            context.shapesToFitErase.Where(s => s.shapeName != "1x2" && s.shapeName != "3x3").ToList());
        var fillers = FilterFitAllShapesIfNeeded(context, context.shapesFit.Where(s => s.shapeName != "3x3").ToList());
        var e1 = StrategyScheduler.Scratch.Shuffled(clearers);
        var e2 = StrategyScheduler.Scratch.Shuffled(e1);
        var e3 = StrategyScheduler.Scratch.Shuffled(e1);

        if (e1.Count == 0)
        {
            if (fillers.Count < 3)
                return result;
            // With three fillers the slots are filled even when no triple passes the any-order test.
            FillFitShapes(fillers, board, 0, result, null);
            D("三互斥填充");
            return result;
        }

        // Clearers ordered by the cells of their own left on the board after their best clear.
        var remaining = new Dictionary<Shape, int>();
        foreach (var s in e1)
        {
            var p = EasyPositions.MostClearing(context, s);
            int remain = int.MaxValue;
            if (p != null)
                PutAndEliminateRemain(board, s, p[0], p[1], out _, out remain);
            remaining[s] = remain;
        }
        var byRemaining = e1.OrderBy(s => remaining[s]).ToList();

        foreach (var s1 in e1)
            foreach (var s2 in e2)
            {
                if (Both0110(s1, s2) || !CheckFitAllTurn(board, s1, s2))
                    continue;
                foreach (var s3 in e3)
                {
                    if (Both0110(s2, s3) || Both0110(s1, s3) || (s3.shapeName == s2.shapeName && s3.shapeName == s1.shapeName))
                        continue;
                    if (CheckFitAllTurn(board, s1, s3) && CheckFitAllTurn(board, s2, s3))
                    {
                        D("三互斥消除");
                        return new[] { Unpositioned(s1), Unpositioned(s2), Unpositioned(s3) };
                    }
                }
            }

        foreach (var s1 in e1)
            foreach (var s2 in e2)
            {
                if (Both0110(s1, s2) || !CheckFitAllTurn(board, s1, s2))
                    continue;
                result[0] = Unpositioned(s1);
                result[1] = Unpositioned(s2);
                if (FillFitShapes(fillers, board, 2, result, new List<Shape> { s1, s2 }))
                {
                    D("互斥 2消除 + 1填充");
                    return result;
                }
            }

        foreach (var s1 in e1)
        {
            result[0] = Unpositioned(s1);
            if (FillFitShapes(fillers, board, 1, result, new List<Shape> { s1 }))
            {
                D("互斥 1消除 + 2填充");
                return result;
            }
        }

        foreach (var s1 in e3)
            foreach (var s2 in byRemaining)
            {
                if (Both0110(s1, s2) || EasyPositions.FirstClearing(context, s2) is not { } p2)
                    continue;
                foreach (var s3 in byRemaining)
                {
                    if (Both0110(s2, s3) || Both0110(s1, s3) || s3.shapeName == s2.shapeName)
                        continue;
                    if (EasyPositions.FirstClearing(context, s3) is not { } p3)
                        continue;
                    D("三普通消除");
                    return new[]
                    {
                        Unpositioned(s1),
                        Info(s2, p2[0], p2[1], p2[2]),
                        Info(s3, p3[0], p3[1]),
                    };
                }
            }

        // The slots keep what the failed compositions wrote: a full set of leftovers is dealt, a
        // partial one falls back.
        return result;
    }

    /// <summary>
    /// Fills slots start to 2 with shapes that fit in any order with every shape of existShapes
    /// and, for two or three slots, with each other. On false, result is untouched when there were
    /// too few candidates, else holds the first candidates.
    /// </summary>
    private bool FillFitShapes(List<Shape> shapes, bool[,] board, int start, FitsToBoardInfo?[] result, List<Shape>? existShapes)
    {
        int n = 3 - start;
        // The walk is a shuffled copy; with enough candidates two more shuffles of them are drawn
        // whatever the number of slots, so the later draws of the run fall where they always do.
        var candidates = new List<Shape>();
        foreach (var s in StrategyScheduler.Scratch.Shuffled(shapes))
            if (FitsWithAll(board, s, existShapes))
                candidates.Add(s);
        if (candidates.Count < n)
            return false;
        var c1 = StrategyScheduler.Scratch.Shuffled(candidates);
        var c2 = StrategyScheduler.Scratch.Shuffled(candidates);
        if (n == 1)
        {
            result[2] = Unpositioned(candidates[0]);
            return true;
        }
        if (n == 2)
        {
            foreach (var a in candidates)
                foreach (var b in c1)
                    if (CheckFitAllTurn(board, a, b))
                    {
                        result[1] = Unpositioned(a);
                        result[2] = Unpositioned(b);
                        return true;
                    }
            result[1] = Unpositioned(candidates[0]);
            result[2] = Unpositioned(candidates[1]);
            return false;
        }
        foreach (var a in candidates)
            foreach (var b in c1)
                foreach (var c in c2)
                    if (CheckFitAllTurn(board, a, b, c, false))
                    {
                        result[0] = Unpositioned(a);
                        result[1] = Unpositioned(b);
                        result[2] = Unpositioned(c);
                        return true;
                    }
        for (int k = 0; k < 3; k++)
            result[k] = Unpositioned(candidates[k]);
        return false;
    }

    private bool FitsWithAll(bool[,] board, Shape shape, List<Shape>? existShapes)
    {
        if (existShapes == null)
            return true;
        foreach (var e in existShapes)
            if (!CheckFitAllTurn(board, shape, e))
                return false;
        return true;
    }

    private static bool Both0110(Shape a, Shape b) => a.shapeName == Pair0110 && b.shapeName == Pair0110;

    private static FitsToBoardInfo Unpositioned(Shape shape) => new() { Shape = shape.shapeName, Angle = shape.angle };
}
