using Tessera.Engine;
using Tessera.Game.Strategy;

namespace Tessera.Game.Tests.Strategy;

/// <summary>Every registered id of the shipped configuration dealt through the scheduler on random boards.</summary>
public sealed class ShippedTableTests : StrategyFixture
{
    public ShippedTableTests()
    {
        StrategyWorkbench.LoadBuiltInConfiguration();
        Env.TestMode = true;
    }

    /// <summary>
    /// The failures the strategies' own rules turn into the catch-all deal: MediumErase5 with no
    /// clearing shape of another name, HardRandom2 with too few names or nothing that fits, and
    /// EasyErase5 with too few fill shapes.
    /// </summary>
    private static readonly string[] CatchAllByRule =
    {
        "[MediumErase5]: run strategy error ", "[HardRandom2]: run strategy error ", "[EasyErase5]: only ",
    };

    [Fact]
    public void Every_registered_id_deals_three_shapes_on_random_boards_without_cycles_or_stray_failures()
    {
        var boards = SimulatedBoards(400, 2027);
        var ids = BaseStrategy.Strategies.Keys.ToList();
        Assert.Contains("GameDead", ids);
        Assert.Contains("MediumMix", ids);
        bool logOn = Log.Enabled;
        // Errors only: they are what this test reads.
        Log.Enabled = false;
        try
        {
            using var log = Log.Capture();
            int seen = 0;
            for (int i = 0; i < boards.Count; i++)
            {
                int score = i * 37 % 6000;
                Link.Board = boards[i];
                Link.CurrentScore = score;
                foreach (var id in ids)
                {
                    var context = StrategyWorkbench.Prepare(boards[i], score);
                    var chain = new List<string>();
                    var infos = StrategyScheduler.Instance.FindSpecificFitInfos(context, id, ref chain);
                    string where = $"{id} at score {score} on\n{StrategyWorkbench.FormatBoard(boards[i])}\nchain {string.Join("->", chain)}";
                    Assert.True(BaseStrategy.CheckOutputInfosValidity(infos), where);
                    Assert.DoesNotContain("deeplyFallback(cycle)", chain);
                    var errors = log.Errors.Skip(seen).ToList();
                    seen += errors.Count;
                    Assert.All(errors, e => Assert.True(CatchAllByRule.Any(e.StartsWith), e + "\n" + where));
                    if (chain.Contains("deeplyFallback(catch)"))
                        Assert.True(errors.Count > 0, "a catch-all deal without a failure a rule names: " + where);
                }
            }
        }
        finally
        {
            Log.Enabled = logOn;
        }
    }
}
