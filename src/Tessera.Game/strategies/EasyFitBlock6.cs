using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// The best-scoring chain of three best fits found by a small tree search: the three best first
/// shapes, for each the three best second shapes on the board it leaves with its lines cleared,
/// for each of those the three best third shapes; the chain with the highest summed score is dealt.
/// </summary>
public class EasyFitBlock6 : BaseBestFitStrategy
{
    private const int Branching = 3;

    public int m_ConditionBoardFillCountThreshold = 10;

    public override string Id => "EasyFitBlock6";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillCount > m_ConditionBoardFillCountThreshold && base.CheckStrategyCondition(context);

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var notFound = NotFound();
        var firsts = StrategyRandom.Shuffle(context.shapesFit);
        // Shared by every later search of the run and shrunk by the removals below.
        var pool = StrategyRandom.Shuffle(context.extendedShapes);
        float bestTotal = float.NegativeInfinity;
        FitsToBoardInfo?[]? best = null;

        var first = GetBestFit(context.board, firsts, null);
        if (first.Count == 0)
            return notFound;
        foreach (var ((a, s1), (x, _)) in first.Take(Branching))
        {
            var board1 = PutAndEliminate(context.board, s1.shapeData!, a.FitPlace.X, a.FitPlace.Y, out _);
            var second = GetBestFit(board1, pool, null);
            if (second.Count == 0)
                return notFound;
            foreach (var ((b, s2), (y, _)) in second.Take(Branching))
            {
                var board2 = PutAndEliminate(board1, s2.shapeData!, b.FitPlace.X, b.FitPlace.Y, out _);
                if (s1.shapeName == s2.shapeName)
                    pool.Remove(s1);
                var third = GetBestFit(board2, pool, null);
                if (third.Count == 0)
                    return notFound;
                foreach (var ((c, _), (z, _)) in third.Take(Branching))
                {
                    // Strictly higher replaces: among equal totals the chain reached first wins.
                    float total = x + y + z;
                    if (total > bestTotal)
                    {
                        bestTotal = total;
                        best = new[] { a, b, c };
                    }
                }
            }
        }
        return best ?? notFound;
    }
}
