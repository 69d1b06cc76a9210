/*
 * Checks the rules that decide whether an easy strategy may run and under which settings, rather
 * than the shapes it deals. Two board builders give an exact fill count with or without a shape
 * that can clear, and the eligibility and repeat tests ask CheckStrategyCondition about such
 * boards. The fixture creates a registry for each test; the last two tests replace it through
 * Reconfigure, because parameters and sub-strategies come from the difficulty configuration.
 */
using Tessera.Game.Strategy;
using PMLClient;
using WorkSpace;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>What the easy strategies share with the scheduler: registration, eligibility, the board-identical rule, parameters and the ProtectTwoBlock switch.</summary>
public sealed class EasyRulesTests : EasyFixture
{
    /// <summary>
    /// Serves as a filter on the registry and as the list to loop over. The spelling must match the
    /// registered ids, "TowBlock" included.
    /// </summary>
    private static readonly string[] s_Ids =
    {
        "EasyErase1", "EasyErase2", "EasyErase3", "EasyErase4", "EasyErase5", "EasyErase6", "EasyErase7",
        "EasyErase8", "EasyErase8_ProtectTwoBlock", "EasyErase9", "EasyErase10", "EasyErase11",
        "EasyFitBlock", "EasyFitBlock2", "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock5",
        "EasyFitBlock5_ProtectTowBlock", "EasyFitBlock6",
        "EasyFitBlockCombined3", "EasyFitBlockCombined4", "EasyFitBlockCombined4_ProtectTwoBlock",
    };

    /// <summary>n occupied cells: row 0 one short of full (so shapes clear), then rows 2 to 7 from the left, column 7 left open.</summary>
    private static bool[,] WithClearer(int n)
    {
        var board = new bool[8, 8];
        int placed = 0;
        // Row 1 stays empty and column 7 open, which leaves room for shapes. For n = 20, rows 0
        // and 2 take seven cells each and row 3 takes six. Row 0 is one short of full only from n
        // = 7 on, and 49 cells is the limit.
        for (int r = 0; r < 8 && placed < n; r++)
            for (int c = 0; c < 7 && placed < n; c++)
                if (r != 1)
                {
                    board[r, c] = true;
                    placed++;
                }
        return board;
    }

    /// <summary>n ≤ 16 occupied cells, at most two in any row or column: no line is within reach of one shape.</summary>
    private static bool[,] WithoutClearer(int n)
    {
        var board = new bool[8, 8];
        // The first eight cells run down the diagonal and the next eight run four columns further,
        // wrapping round: k = 9 gives row 1, column 5, and k = 13 gives row 5, column 1. A
        // seventeenth would fall on (0, 0) again and leave the count short.
        for (int k = 0; k < n; k++)
            board[k % 8, (k % 8 + 4 * (k / 8)) % 8] = true;
        return board;
    }

    [Fact]
    public void Every_easy_id_is_registered_in_the_registry_order_under_its_tag()
    {
        var registered = BaseStrategy.Strategies.Keys.Where(s_Ids.Contains).ToArray();
        Assert.Equal(StrategyScheduler.s_RegistryOrder.Where(s_Ids.Contains), registered);
        // Both sides of the comparison above are filtered by s_Ids, so an id missing from both
        // would pass it; the count catches that.
        Assert.Equal(s_Ids.Length, registered.Length);
        foreach (var id in s_Ids)
        {
            var strategy = Strategy(id);
            // EasyErase1 is tested first because its tag is fixed by id, while the others follow
            // from their class.
            var expected = id == "EasyErase1" ? StrategyTag.Easy : strategy is BaseBestFitStrategy ? StrategyTag.BestFit : StrategyTag.None;
            Assert.True(expected == strategy.Tag, id);
        }
        // The expected tag above is derived from the class, so it would change along with a
        // changed base class. These two lines pin the class itself.
        Assert.IsAssignableFrom<BaseBestFitStrategy>(Strategy("EasyErase9"));
        Assert.IsAssignableFrom<DetectionFitAllTurnStrategy>(Strategy("EasyFitBlock5_ProtectTowBlock"));
    }

    /// <summary>
    /// Most rows come in pairs on either side of a limit: EasyErase4 accepts 29 cells and declines
    /// 30, EasyErase7 declines 24 and accepts 25. Pairs with an equal count differ in the clearer
    /// instead, as EasyErase5 does at 12. The rows with 0 cells show strategies that accept even an
    /// empty board.
    /// </summary>
    [Theory]
    [InlineData("EasyErase4", 29, true, true)]
    [InlineData("EasyErase4", 30, true, false)]
    [InlineData("EasyErase5", 12, false, false)]
    [InlineData("EasyErase5", 12, true, true)]
    [InlineData("EasyErase6", 10, false, false)]
    [InlineData("EasyErase6", 10, true, true)]
    [InlineData("EasyErase7", 24, true, false)]
    [InlineData("EasyErase7", 25, true, true)]
    [InlineData("EasyErase8", 12, false, false)]
    [InlineData("EasyErase8", 13, false, true)]
    [InlineData("EasyErase9", 12, false, false)]
    [InlineData("EasyErase9", 12, true, true)]
    [InlineData("EasyErase10", 9, true, true)]
    [InlineData("EasyErase10", 10, true, false)]
    [InlineData("EasyErase10", 5, false, false)]
    [InlineData("EasyErase11", 5, false, false)]
    [InlineData("EasyErase11", 6, false, true)]
    [InlineData("EasyErase11", 13, true, false)]
    [InlineData("EasyFitBlock3", 10, true, false)]
    [InlineData("EasyFitBlock3", 11, true, true)]
    [InlineData("EasyFitBlock4", 10, true, false)]
    [InlineData("EasyFitBlock4", 11, true, true)]
    [InlineData("EasyFitBlock6", 10, true, false)]
    [InlineData("EasyFitBlock6", 11, true, true)]
    [InlineData("EasyFitBlock5", 15, true, false)]
    [InlineData("EasyFitBlock5", 16, true, true)]
    [InlineData("EasyFitBlock5", 16, false, false)]
    [InlineData("EasyFitBlock5_ProtectTowBlock", 15, true, false)]
    [InlineData("EasyFitBlock5_ProtectTowBlock", 16, true, true)]
    [InlineData("EasyFitBlock5_ProtectTowBlock", 16, false, false)]
    [InlineData("EasyFitBlockCombined3", 9, true, false)]
    [InlineData("EasyFitBlockCombined3", 10, true, true)]
    [InlineData("EasyFitBlockCombined4", 15, true, false)]
    [InlineData("EasyFitBlockCombined4", 16, true, true)]
    [InlineData("EasyFitBlockCombined4_ProtectTwoBlock", 15, true, false)]
    [InlineData("EasyFitBlockCombined4_ProtectTwoBlock", 16, false, true)]
    [InlineData("EasyErase1", 0, false, true)]
    [InlineData("EasyErase2", 0, false, true)]
    [InlineData("EasyErase3", 0, false, true)]
    [InlineData("EasyErase8_ProtectTwoBlock", 0, false, true)]
    [InlineData("EasyFitBlock", 0, false, true)]
    [InlineData("EasyFitBlock2", 0, false, true)]
    public void Eligibility_follows_the_fill_count_and_the_clearers(string id, int filled, bool clearer, bool eligible)
    {
        var context = Prepared(clearer ? WithClearer(filled) : WithoutClearer(filled));
        // This and the next check prove that the builder staged what the row claims, so a failure
        // below points at the strategy and not at the board.
        Assert.Equal(filled, context.boardFillCount);
        Assert.Equal(clearer, context.shapesToFitErase.Count > 0);
        Assert.Equal(eligible, Strategy(id).CheckStrategyCondition(context));
    }

    /// <summary>Only these decline the very board they last dealt on when they dealt the previous deal.</summary>
    private static readonly string[] s_DeclineRepeats =
        { "EasyFitBlock", "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock6", "EasyFitBlockCombined3", "EasyFitBlockCombined4" };

    [Fact]
    public void A_repeated_board_is_declined_only_by_the_strategies_that_keep_the_rule()
    {
        // Twenty cells with a clearer suit all but three ids: EasyErase10 declines from 10 cells
        // up, EasyErase11 declined 13 in the table above, and EasyErase7 needs at least 25.
        foreach (var id in s_Ids)
        {
            // A board on which each is eligible.
            var board = id switch
            {
                "EasyErase7" => WithClearer(26),
                "EasyErase10" => WithClearer(9),
                "EasyErase11" => WithoutClearer(8),
                _ => WithClearer(20),
            };
            var context = Prepared(board);
            // The rule looks at who dealt last, so both contexts name this strategy; the board
            // alone would not trigger it.
            context.LastStrategy = id;
            // Read before the search, which leaves behind what the later check compares with.
            bool before = Strategy(id).CheckStrategyCondition(context);
            // The deal itself is not used; the search runs for what the strategy remembers of the
            // board.
            Strategy(id).RunStrategy(context);
            var again = Prepared(board);
            again.LastStrategy = id;
            bool declines = s_DeclineRepeats.Contains(id);
            // Without this, a board the strategy never accepted would pass as a declined repeat.
            Assert.True(before, id);
            // True when exactly one side holds: a strategy with the rule must answer false, and
            // one without it must answer true.
            Assert.True(declines != Strategy(id).CheckStrategyCondition(again), id);
            // A deal that ended elsewhere (its fallback dealt) does not count as this strategy's own.
            again.LastStrategyFallbackInfo = new List<string> { "EasyRandom" };
            Assert.True(Strategy(id).CheckStrategyCondition(again), id);
        }
    }

    [Fact]
    public void The_fill_threshold_parameter_reaches_only_the_classes_that_take_it()
    {
        // The order matters, because the expected thresholds below are matched by position. The
        // first six take the parameter and the last six keep their own value.
        var names = new[]
        {
            "EasyErase7", "EasyErase8", "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock5", "EasyFitBlock6",
            "EasyErase4", "EasyErase10", "EasyFitBlock5_ProtectTowBlock",
            "EasyFitBlockCombined3", "EasyFitBlockCombined4", "EasyFitBlockCombined4_ProtectTwoBlock",
        };
        // In a raw string opened with two dollar signs only double braces interpolate, so the
        // single ones stay as JSON.
        var entries = string.Join(",", names.Select(n => $$"""{ "Name": "{{n}}", "Params": { "ConditionBoardFillCount": 40 } }"""));
        Reconfigure($$"""{ "ScoreBlocks": { "0": { "1x1": 1 } }, "Strategies": [ {{entries}} ], "GameLevel": { "EasyGame": { "0-100": "EasyRandom" } } }""");
        // Reads the field by name on the concrete class. If it is renamed or no longer public,
        // GetField returns null and the test fails with a null reference, not with a wrong number.
        int Threshold(string id) => (int)Strategy(id).GetType().GetField("m_ConditionBoardFillCountThreshold")!.GetValue(Strategy(id))!;
        // Each configured entry asks for 40. The values kept are exclusive limits that agree with
        // the eligibility table: with 15, EasyFitBlock5_ProtectTowBlock declines 15 cells and
        // accepts 16.
        var expected = new[] { 40, 40, 40, 40, 40, 40, 30, 10, 15, 10, 15, 15 };
        Assert.Equal(expected, names.Select(Threshold));
    }

    [Theory]
    [InlineData("EasyErase8", "EasyErase8_ProtectTwoBlock")]
    [InlineData("EasyFitBlockCombined4", "EasyFitBlockCombined4_ProtectTwoBlock")]
    // The misspelt sibling does not match the switch's suffix.
    [InlineData("EasyFitBlock5", "EasyFitBlock5")]
    public void The_ProtectTwoBlock_switch_runs_the_sibling_of_a_drawn_id(string drawn, string run)
    {
        // The wrapper has a single sub-strategy, so the draw can only give the id under test and
        // any other name in the chain comes from the switch.
        Reconfigure($$"""
            {
              "ScoreBlocks": { "0": { "1x1": 1 } },
              "Strategies": [ { "Name": "EasyOnly", "Fallback": "EasyRandom", "SubStrategies": { "{{drawn}}": 1 } } ],
              "GameLevel": { "EasyGame": { "0-100": "EasyOnly" } }
            }
            """);
        // Set after Reconfigure, which begins by resetting the game state.
        Global.RemoteConfig = new PMLSwitcherConfig { ProtectTwoBlock = true };
        // Twenty cells with a clearer meet the condition of each id in the theory, so eligibility
        // does not affect which one runs.
        var context = Prepared(WithClearer(20));
        var (_, chain) = Run("EasyOnly", context);
        // The chain starts with the strategy the wrapper handed over to, not with the wrapper
        // itself.
        Assert.Equal(run, chain[0]);
    }
}
