/*
 * Tests how the strategy registry is filled and how the difficulty configuration changes it, then
 * how combination strategies choose among weighted sub-strategies. The registry tests load a
 * configuration first and call InitRegistry afterwards, since entries are applied during
 * initialisation. The combination tests mostly build a CombinationStrategy straight from a JSON
 * entry. Its sub-strategies are resolved against the registry at construction, so they have to be
 * registered before it is built.
 */
using Tessera.Engine;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class RegistryTests : StrategyFixture
{
    /// <summary>
    /// Wraps the given entries in a small configuration, so each test spells out just the
    /// strategies it is about.
    /// </summary>
    private static string Config(string strategies) =>
        "{ \"ScoreBlocks\": { \"0\": { \"1x1\": 1 } }, \"GameLevel\": { \"T\": { \"0-100\": \"EasyRandom\" } }, \"Strategies\": [" + strategies + "] }";

    [Fact]
    public void Init_creates_the_strategies_in_registry_order_once()
    {
        using var log = Log.Capture();
        InitRegistry();
        var ids = BaseStrategy.Strategies.Keys.ToList();
        // Every named strategy, in the fixed order, under its id: a missing class fails here.
        Assert.Equal(new[]
        {
            "EasyErase1", "EasyErase2", "EasyErase3", "EasyErase4", "EasyErase5", "EasyErase6", "EasyErase7", "EasyErase8",
            "EasyErase8_ProtectTwoBlock", "EasyErase9", "EasyErase10", "EasyErase11", "EasyFitBlock", "EasyFitBlock2",
            "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock5", "EasyFitBlock5_ProtectTowBlock", "EasyFitBlock6", "EasyRandom",
            "EasyFill", "MediumErase1", "MediumErase2", "MediumErase4", "MediumErase5", "MediumRandom", "MediumBlock",
            "MediumBlock2", "HardErase1", "HardErase2", "HardErase3", "HardRandom", "HardRandom2", "HardNoCombo", "GameDead1",
            "GameDead2", "GameDead3", "GameDead4", "Revive", "EasyFitBlockCombined3", "EasyFitBlockCombined4",
            "EasyFitBlockCombined4_ProtectTwoBlock", "Test3", "Test2",
        }, ids);
        Assert.All(StrategyScheduler.s_RegistryOrder, c => Assert.True(StrategyScheduler.IsProgramClass(c), c));
        Assert.Empty(log.Errors);
        // A second Init must keep the existing instances and their order; new instances would lose
        // whatever state a strategy holds.
        var first = BaseStrategy.GetStrategy("EasyRandom");
        StrategyScheduler.Instance.Init();
        Assert.Same(first, BaseStrategy.GetStrategy("EasyRandom"));
        Assert.Equal(ids, BaseStrategy.Strategies.Keys);
    }

    /// <summary>
    /// EasyRandom is given 7 but stays at 1, because it does not take the parameter. EasyFill,
    /// which derives from it, takes 5, and the cast checks that the value also arrives in the field
    /// declared on the base class.
    /// </summary>
    [Fact]
    public void Parameters_reach_only_the_classes_that_take_them()
    {
        LoadConfig(Config("""
            { "Name": "EasyRandom", "Params": { "CompleteBlockAddition": 7 } },
            { "Name": "EasyFill", "Params": { "CompleteBlockAddition": 5 } }
            """));
        InitRegistry();
        Assert.Equal(1f, ((EasyRandom)BaseStrategy.GetStrategy("EasyRandom")).ConditionCompleteBlockAddition);
        var fill = (EasyFill)BaseStrategy.GetStrategy("EasyFill");
        Assert.Equal(5f, fill.ConditionCompleteBlockAddition);
        Assert.Equal(5f, ((EasyRandom)fill).m_ConditionCompleteBlockAddition);
    }

    /// <summary>
    /// Only CurScore is named, so it becomes 1000 while the other four parameters keep their
    /// values. The sub-strategies in the same entry make "GameDead" a registered combination as
    /// well.
    /// </summary>
    [Fact]
    public void The_lethal_entry_sets_what_it_names_and_becomes_a_combination()
    {
        LoadConfig(Config("""{ "Name": "GameDead", "SubStrategies": { "HardRandom": 1 }, "Params": { "CurScore": 1000 } }"""));
        InitRegistry();
        var s = StrategyScheduler.Instance;
        Assert.Equal((1000, 37, 0.35f, 0.4f, 3), (s.m_DeadParam_CurScore, s.m_DeadParam_BoardFillCount,
            s.m_DeadParam_CoefficientShapesFitAndAll, s.m_DeadParam_CoefficientShapesFitEraseAndFit, s.m_DeadParam_StrategyRefreshTimesFromLastRevive));
        Assert.Null(s.m_TriggerProbabilityConfig);
        Assert.IsType<CombinationStrategy>(BaseStrategy.GetStrategy("GameDead"));
    }

    /// <summary>
    /// "much" is not a number and 1.5 is not a whole count, so two entries are refused. CurScore
    /// 900 is valid in itself, yet it stays at 500 because one bad value rejects its whole entry,
    /// including the combination. The valid third entry is still registered.
    /// </summary>
    [Fact]
    public void A_bad_entry_is_logged_and_skipped_whole_and_the_rest_applies()
    {
        LoadConfig(Config("""
            { "Name": "EasyFill", "Params": { "CompleteBlockAddition": "much" } },
            { "Name": "GameDead", "SubStrategies": { "HardRandom": 1 }, "Params": { "CurScore": 900, "BoardFillCount": 1.5 } },
            { "Name": "Good", "SubStrategies": { "HardRandom": 1 }, "TriggerProbability": { "0-100": 0.5 } }
            """));
        using var log = Log.Capture();
        InitRegistry();
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("difficulty configuration: Strategies[")));
        Assert.Equal(2f, ((EasyFill)BaseStrategy.GetStrategy("EasyFill")).ConditionCompleteBlockAddition);
        Assert.Equal(500, StrategyScheduler.Instance.m_DeadParam_CurScore);
        Assert.False(BaseStrategy.Strategies.ContainsKey("GameDead"));
        Assert.True(BaseStrategy.Strategies.ContainsKey("Good"));
    }

    /// <summary>
    /// The replacement keeps the position of the id it takes over: Test3 is still second to last,
    /// before Test2.
    /// </summary>
    [Fact]
    public void A_combination_named_like_a_registered_id_takes_its_place()
    {
        LoadConfig(Config("""{ "Name": "Test3", "SubStrategies": { "HardRandom": 1 } }"""));
        InitRegistry();
        var keys = BaseStrategy.Strategies.Keys.ToList();
        Assert.IsType<CombinationStrategy>(BaseStrategy.GetStrategy("Test3"));
        Assert.Equal("Test2", keys[^1]);
        Assert.Equal("Test3", keys[^2]);
    }

    [Fact]
    public void A_combination_that_reaches_itself_still_deals()
    {
        // The second "Mix" lists the first, which it then replaces: it picks itself.
        LoadConfig(Config("""
            { "Name": "Mix", "SubStrategies": { "HardRandom": 1 } },
            { "Name": "Mix", "SubStrategies": { "Mix": 1 }, "Fallback": "Mix" }
            """));
        InitRegistry();
        var chain = new List<string>();
        Env.TestMode = true;
        var infos = StrategyScheduler.Instance.FindSpecificFitInfos(Context(Empty), "Mix", ref chain);
        // Both the sub-strategy and the fallback of "Mix" lead back to itself, so the cycle check
        // is what ends the run, and the last resort still supplies a valid deal.
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
        Assert.Contains("deeplyFallback(cycle)", chain);
    }
}

public sealed class CombinationTests : StrategyFixture
{
    /// <summary>
    /// Reads the entry with the configuration's own JSON options, so names and interval tables are
    /// parsed as in a loaded configuration.
    /// </summary>
    private CombinationStrategy Combination(string json)
    {
        var entry = System.Text.Json.JsonSerializer.Deserialize<WorkSpace.Strategy>(json, WorkSpace.ConfigJson.Options)!;
        return new CombinationStrategy(entry);
    }

    /// <summary>
    /// With a combo of 5 the second interval applies to EasyRandom, 3 x 2 = 6, while HardRandom's
    /// table ends at 3 and leaves its weight at 1. Density 40 lies within 30-64, so MediumRandom
    /// gets 1 x 3 = 3. The two lists run in parallel: a weight belongs to the strategy at the same
    /// index.
    /// </summary>
    [Fact]
    public void Boosters_multiply_the_weights_of_eligible_sub_strategies()
    {
        InitRegistry();
        var mix = Combination("""
            { "Name": "EasyMix", "SubStrategies": { "EasyRandom": 3, "MediumRandom": 1, "HardRandom": 1, "EasyFill": 100, "Unknown": 5 },
              "ComboWeightBooster": [ { "Strategies": ["EasyRandom"], "Config": { "0-3": 1, "3-100": 2 } },
                                      { "Strategies": ["HardRandom"], "Config": { "0-3": 9 } } ],
              "DensityWeightBooster": [ { "Strategies": ["MediumRandom"], "Config": { "30-64": 3 } } ] }
            """);
        var context = new BoardContext { ComboTimes = 5, boardFillCount = 40 };
        Assert.True(mix.CheckStrategyCondition(context));
        // EasyFill is not eligible on 40 cells; the unknown id was dropped at creation.
        Assert.Equal(new[] { "EasyRandom", "MediumRandom", "HardRandom" }, mix.m_FilterStrategies);
        Assert.Equal(new[] { 6f, 3f, 1f }, mix.m_FilterWights);
    }

    /// <summary>
    /// An interval includes its start and excludes its end: 10 falls in the second one and gives
    /// 0.5, while 20 is outside both. A value outside the table, or a null table, gives 1, which
    /// leaves a weight unchanged when multiplied.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(-1, 1f)]
    public void Interval_lookup(int reference, float expected)
    {
        var table = new List<IntervalValue> { new(0, 10, 0.2f), new(10, 20, 0.5f) };
        Assert.Equal(expected, CombinationStrategy.AdjustIntervalValue(table, reference));
        Assert.Equal(1f, CombinationStrategy.AdjustIntervalValue(null, reference));
    }

    /// <summary>
    /// The configuration names just "X". With the switch on, the combination looks for the same id
    /// with the suffix "_ProtectTwoBlock" and runs that instead, so the chain names the variant and
    /// the plain strategy is not run.
    /// </summary>
    [Theory]
    [InlineData(true, "X_ProtectTwoBlock")]
    [InlineData(false, "X")]
    public void The_protect_switch_runs_the_registered_variant(bool on, string ran)
    {
        var x = new FakeStrategy("X", (_, _) => FakeStrategy.Deal());
        var variant = new FakeStrategy("X_ProtectTwoBlock", (_, _) => FakeStrategy.Deal());
        var mix = Combination("""{ "Name": "Mix", "SubStrategies": { "X": 1 } }""");
        Global.RemoteConfig = new PMLClient.PMLSwitcherConfig { ProtectTwoBlock = on };
        var chain = new List<string>();
        mix.RunStrategyAndAutoFallback(Context(Empty), ref chain);
        Assert.Equal(new[] { ran }, chain);
        Assert.Equal(on ? (0, 1) : (1, 0), (x.Runs, variant.Runs));
    }

    /// <summary>
    /// The difficulty word in the combination's name chooses the fallback, regardless of case:
    /// "hard" leads to HardRandom2 and "EASY" to EasyRandom. A name without such a word goes to the
    /// last resort.
    /// </summary>
    [Theory]
    [InlineData("hardmix", "HardRandom2")]
    [InlineData("EASYmix", "EasyRandom")]
    [InlineData("Mix", "deeplyFallback(combination)")]
    public void Without_an_eligible_sub_strategy_the_name_picks_the_fallback(string name, string first)
    {
        InitRegistry();
        var mix = Combination("{ \"Name\": \"" + name + "\", \"SubStrategies\": { \"EasyFill\": 1 } }");
        var chain = new List<string>();
        // 24 cells: EasyFill is not eligible.
        var context = Context(string.Join("\n", Enumerable.Repeat("###.....", 8)));
        var infos = mix.RunStrategyAndAutoFallback(context, ref chain);
        Assert.Equal(first, chain[0]);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    /// <summary>
    /// The check leaves its filtered list for the next run, which uses it up: one check serves the
    /// first run, and the second run has to check for itself. Keeping the list longer would let a
    /// run pick from strategies judged on an older board.
    /// </summary>
    [Fact]
    public void A_run_uses_the_lists_of_a_preceding_check_and_checks_again_afterwards()
    {
        int checks = 0;
        var sub = new CountingCondition(() => checks++);
        var mix = Combination("""{ "Name": "Mix", "SubStrategies": { "Counted": 1 } }""");
        var context = Context(Empty);
        mix.CheckStrategyCondition(context);
        mix.RunStrategy(context);
        Assert.Equal(1, checks);
        mix.RunStrategy(context);
        Assert.Equal(2, checks);
        Assert.NotNull(sub);
    }

    [Fact]
    public void A_sub_combination_checked_on_one_board_checks_again_when_it_deals_for_another()
    {
        InitRegistry();
        // EasyFill is eligible only below 20 occupied cells.
        var easy = Combination("""{ "Name": "EasyMix", "Fallback": "MediumRandom", "SubStrategies": { "EasyFill": 1 } }""");
        // A zero weight is never drawn: MediumMix checks EasyMix and deals HardRandom.
        var medium = Combination("""{ "Name": "MediumMix", "SubStrategies": { "EasyMix": 0, "HardRandom": 1 } }""");
        var chain = new List<string>();
        // Leaves EasyMix holding a list made for the empty board, on which EasyFill was eligible,
        // without EasyMix having run.
        medium.RunStrategyAndAutoFallback(Context(Empty), ref chain);
        Assert.Equal("HardRandom", chain[0]);

        chain = new List<string>();
        // 24 occupied cells rule out EasyFill, so a reused list would show up as "EasyFill" in the
        // chain. A new check finds nothing eligible and goes to the configured fallback,
        // MediumRandom.
        var dense = Context(string.Join("\n", Enumerable.Repeat("###.....", 8)));
        var infos = easy.RunStrategyAndAutoFallback(dense, ref chain);
        Assert.Equal("MediumRandom", chain[0]);
        Assert.DoesNotContain("EasyFill", chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    /// <summary>
    /// Reports each eligibility check through the callback and is always eligible, so the count
    /// depends solely on how often the combination asks.
    /// </summary>
    private sealed class CountingCondition(Action onCheck) : BaseStrategy
    {
        public override string Id => "Counted";
        public override bool CheckStrategyCondition(BoardContext context)
        {
            onCheck();
            return true;
        }
        public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) => FakeStrategy.Deal();
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }
}
