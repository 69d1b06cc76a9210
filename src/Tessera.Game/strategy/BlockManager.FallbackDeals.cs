using System.Drawing;
using Tessera.Game.Strategy;
using WorkSpace;

// The dealer's fallback deals, GetRandomFit and GetHard4, and the helpers of every pick routine.
// Names and weights are the score band's, weight i belonging to name i.
public partial class BlockManager
{
    private static readonly int[] s_Angles = { 0, 90, 180, 270 };

    private static int RandomAngle() => s_Angles[StrategyRandom.Range(0, 4)];

    private static bool IsBig(string name) => BlockInformations.GetBlockTypePiecesCount(name) >= WorkSpace.Global.BigBlockNum;

    private static (List<string> names, List<float> weights) Split(List<string> names, List<float> weights, bool big)
    {
        var n = new List<string>();
        var w = new List<float>();
        for (int i = 0; i < names.Count; i++)
            if (IsBig(names[i]) == big)
            {
                n.Add(names[i]);
                w.Add(i < weights.Count ? weights[i] : 0);
            }
        return (n, w);
    }

    private static string WeightedDraw(List<string> names, List<float> weights) =>
        names[StrategyScheduler.GetRandomWeightedIndex(weights)];

    /// <summary>The legacy in-place shuffle (partner drawn from 0 to count − 2), drawing from the strategy source.</summary>
    private static List<T> LegacyShuffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = StrategyRandom.Range(0, list.Count - 1);
            if (j != i)
                (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>
    /// Three shapes that can be placed together in slot order without a clear in between; never one
    /// shape three times. A slot whose board takes no shape searches the board of the last slot
    /// found; a slot that takes none at all stays missing (the dealer completes the deal).
    /// </summary>
    public FitsToBoardInfo?[] GetRandomFit(List<string> Names, List<float> weights) => RandomFit(Names, weights, GetWeightShapes);

    private FitsToBoardInfo?[] RandomFit(List<string> names, List<float> weights, Func<List<string>, List<float>, List<string>> order)
    {
        var b = GetCurrentBoardData();
        var result = new FitsToBoardInfo?[3];
        var board = b;
        for (int k = 0; k < 3; k++)
        {
            if (k > 0 && result[k - 1]?.BoardData is { } previous)
                board = previous;
            foreach (var name in order(names, weights))
            {
                if (k == 2 && result[0] != null && result[1] != null && result[0]!.Shape == result[1]!.Shape && name == result[0]!.Shape)
                    continue;
                var placements = TryGetFitInfos(name, board, false);
                if (placements.Count > 0)
                {
                    result[k] = placements[StrategyRandom.Range(0, placements.Count)];
                    break;
                }
            }
        }
        return result;
    }


    /// <summary>One large shape and two small ones at random angles, without looking at the board.</summary>
    public FitsToBoardInfo?[] GetHard4(List<string> currentScoreShapes, List<float> weights, int bigCount)
    {
        var result = new FitsToBoardInfo?[3];
        var (big, bigWeights) = Split(currentScoreShapes, weights, true);
        var (small, smallWeights) = Split(currentScoreShapes, weights, false);
        if (small.Count == 0 || (bigCount > 0 && big.Count == 0))
            return result;
        for (int k = 0; k < 3; k++)
            result[k] = new FitsToBoardInfo
            {
                Shape = k < bigCount ? WeightedDraw(big, bigWeights) : WeightedDraw(small, smallWeights),
                Angle = RandomAngle(),
            };
        if (bigCount == 0 && result[0]!.Shape == result[1]!.Shape && small.Distinct().Count() > 1)
            while (result[2]!.Shape == result[1]!.Shape)
                result[2] = new FitsToBoardInfo { Shape = WeightedDraw(small, smallWeights), Angle = RandomAngle() };
        return result;
    }
}
