using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>
/// The strategy fixture with the helpers the hard and medium strategy tests share: a corpus of
/// simulated boards at score 3000, one strategy's deal, and the chain a run walks through its
/// fallbacks. None of them creates the registry; each test class does so where its cases need it.
/// </summary>
public abstract class HardStrategyFixture : StrategyFixture
{
    protected List<BoardContext> Corpus(int count, int seed) =>
        SimulatedBoards(count, seed).Select(b => Context(StrategyWorkbench.FormatBoard(b), 3000)).ToList();

    /// <summary>The strategy's own deal, without fallbacks; null unless all three slots are valid.</summary>
    protected static FitsToBoardInfo[]? Deal(string id, BoardContext context)
    {
        var infos = BaseStrategy.GetStrategy(id).RunStrategy(context);
        return BaseStrategy.CheckOutputInfosValidity(infos) ? infos!.Select(i => i!).ToArray() : null;
    }

    protected static List<string> Chain(string id, BoardContext context) => Chain(id, context, out _);

    protected static List<string> Chain(string id, BoardContext context, out FitsToBoardInfo?[]? infos)
    {
        var chain = new List<string>();
        infos = BaseStrategy.GetStrategy(id).RunStrategyAndAutoFallback(context, ref chain);
        return chain;
    }
}
