using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>
/// Classic games played headless through the scheduler: a deal, three placements at random places
/// (each clearing what it completes), the next deal, until a shape no longer fits.
/// </summary>
public sealed class LethalRuleRunTests : StrategyFixture
{
    // Thresholds low enough for short random games to reach them; the lethal sets may run from a
    // score of 100 on a board more than 40 % full.
    private const string Rule = """
        "BoardFillCount": 30, "CoefficientShapesFitAndAll": 0.6, "CoefficientShapesFitEraseAndFit": 0.2,
        "CurScore": 100, "StrategyRefreshTimesFromLastRevive": 3
        """;

    private static string Config(string trigger) => """
        { "ScoreBlocks": { "0": { "1x1": 1 } },
          "GameLevel": { "T": { "0-99999999": "EasyRandom,HardRandom,MediumErase2,HardErase1" } },
          "Strategies": [
            { "Name": "GameDead1", "Params": { "ConditionFillAmount": 0.4, "CurScore": 100 } },
            { "Name": "GameDead2", "Params": { "ConditionFillAmount": 0.4, "CurScore": 100 } },
            { "Name": "GameDead3", "Params": { "ConditionFillAmount": 0.4, "CurScore": 100 } },
            { "Name": "GameDead4", "Params": { "ConditionFillAmount": 0.4, "CurScore": 100 } },
            { "Name": "GameDead", "Fallback": "HardRandom2",
              "SubStrategies": { "GameDead1": 1, "GameDead2": 1, "GameDead3": 1, "GameDead4": 1 },
              "Params": { 
        """ + Rule + " }" + trigger + " } ] }";

    private static readonly string[] s_Lethal = { "GameDead1", "GameDead2", "GameDead3", "GameDead4" };

    /// <summary>The rule, worked out here from the deal's board: the five thresholds of the configuration above.</summary>
    private static bool Allowed(BoardContext context)
    {
        float all = context.extendedShapes.Count(s => s.blockCount > 2);
        float fit = context.shapesFit.Count(s => s.blockCount > 2);
        float erase = context.shapesToFitErase.Count(s => s.blockCount > 2);
        return context.boardFillCount >= 30 && all > 0 && fit / all < 0.6f && fit > 0 && erase / fit > 0.2f
            && context.currentScore > 100 && context.StrategyRefreshTimesFromLastRevive > 3;
    }

    private sealed record Dealing(bool Allowed, string Id, List<string> Chain, int FitCount, bool Lethal);

    private List<Dealing> Play(int games, int seed)
    {
        InitRegistry();
        var scheduler = StrategyScheduler.Instance;
        Global.RemoteConfig = new PMLClient.PMLSwitcherConfig { GameLevelSeq = new[] { "T" } };
        Link.User.IsNewUser = false;
        Env.TestMode = true;
        var random = new Random(seed);
        var deals = new List<Dealing>();
        for (int game = 0; game < games; game++)
        {
            scheduler.ResetState();
            var board = new bool[8, 8];
            int score = 0, dealsByTable = 0;
            for (int turn = 0; turn < 200; turn++)
            {
                var context = Context(StrategyWorkbench.FormatBoard(board), score);
                context.StrategyRefreshTimesFromLastRevive = turn;
                var id = scheduler.FindNextRefreshStrategy(context);
                var chain = new List<string>();
                var infos = scheduler.FindSpecificFitInfos(context, id, ref chain);
                int cursor = scheduler.m_ScoreDifficultyConfig.Sum(b => b.Cursor);
                if (id != "GameDead")
                    dealsByTable++;
                // The table advances once for each deal it gives, never for a lethal one.
                Assert.Equal(dealsByTable, cursor);
                bool lethal = chain.Any(s_Lethal.Contains);
                deals.Add(new Dealing(Allowed(context), id, chain, context.shapesFit.Count, lethal));
                Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
                bool over = false;
                foreach (var info in infos!)
                {
                    var mask = DealtMask(context, info!);
                    var places = Positions(board, mask).ToList();
                    if (places.Count == 0)
                    {
                        over = true;
                        break;
                    }
                    var (r, c) = places[random.Next(places.Count)];
                    board = Place(board, mask, r, c, out int cleared);
                    score += mask.Cast<bool>().Count(x => x) + cleared;
                }
                if (over)
                    break;
            }
        }
        return deals;
    }

    [Fact]
    public void Without_a_trigger_table_every_deal_the_rule_allows_is_lethal_and_no_other()
    {
        LoadConfig(Config(""));
        var deals = Play(200, 81);
        var armed = deals.Where(d => d.Allowed).ToList();
        Assert.True(armed.Count >= 10, $"the rule held on {armed.Count} deals only");
        Assert.All(deals, d => Assert.Equal(d.Allowed, d.Id == "GameDead"));
        AssertLethalSetsOnlyWhereAllowed(deals);
        // The lethal combination deals through its sets, or through their final fallback.
        Assert.Contains(armed, d => d.Lethal);
    }

    [Fact]
    public void With_a_trigger_table_a_lethal_deal_comes_only_when_allowed_and_then_by_its_chance()
    {
        LoadConfig(Config(""", "TriggerProbability": { "0-99999999": 0.5 }"""));
        var deals = Play(200, 82);
        var armed = deals.Where(d => d.Allowed).ToList();
        Assert.True(armed.Count >= 20, $"the rule held on {armed.Count} deals only");
        Assert.All(deals.Where(d => !d.Allowed), d => Assert.NotEqual("GameDead", d.Id));
        double share = armed.Count(d => d.Id == "GameDead") / (double)armed.Count;
        Assert.InRange(share, 0.25, 0.75);
        AssertLethalSetsOnlyWhereAllowed(deals);
    }

    /// <summary>
    /// A lethal set is dealt under the lethal id, or from the medium chain's last resort when fewer
    /// than three shapes fit (the registry id "GameDead" after MediumRandom).
    /// </summary>
    private static void AssertLethalSetsOnlyWhereAllowed(List<Dealing> deals)
    {
        foreach (var d in deals.Where(d => d.Lethal && d.Id != "GameDead"))
        {
            int at = d.Chain.IndexOf("GameDead");
            Assert.True(at > 0 && d.Chain[at - 1] == "MediumRandom", string.Join("->", d.Chain));
            Assert.True(d.FitCount < 3);
        }
    }
}
