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
        var scratch = StrategyScheduler.Scratch;
        var firsts = scratch.Shuffled(context.shapesFit);
        // Shared by every later search of the run and shrunk by the removals below.
        var pool = scratch.Shuffled(context.extendedShapes);
        float bestTotal = float.NegativeInfinity;
        // The winning chain as ranking entries; its result records are made once, at the end.
        Chain best = default;
        bool found = false;
        Chain first = default, second = default, third = default;

        ulong board = BoardBits.FromBoard(context.board);
        int firstCount = TopBestFits(board, firsts, first);
        if (firstCount == 0)
            return notFound;
        for (int i = 0; i < firstCount; i++)
        {
            var a = first[i];
            ulong board1 = PlaceAndClear(board, a);
            int secondCount = TopBestFits(board1, pool, second);
            if (secondCount == 0)
                return notFound;
            for (int j = 0; j < secondCount; j++)
            {
                var b = second[j];
                ulong board2 = PlaceAndClear(board1, b);
                if (a.Shape.shapeName == b.Shape.shapeName)
                    pool.Remove(a.Shape);
                int thirdCount = TopBestFits(board2, pool, third);
                if (thirdCount == 0)
                    return notFound;
                for (int k = 0; k < thirdCount; k++)
                {
                    // Strictly higher replaces: among equal totals the chain reached first wins.
                    float total = a.Score + b.Score + third[k].Score;
                    if (total > bestTotal)
                    {
                        bestTotal = total;
                        best[0] = a;
                        best[1] = b;
                        best[2] = third[k];
                        found = true;
                    }
                }
            }
        }
        return found ? new[] { InfoOf(best[0]), InfoOf(best[1]), InfoOf(best[2]) } : notFound;
    }

    [System.Runtime.CompilerServices.InlineArray(Branching)]
    private struct Chain
    {
        private FitEntry _entry;
    }
}
