using Tessera.Game.Strategy;
using static BlockManager;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>EasyErase8 and its any-order variant EasyErase8_ProtectTwoBlock.</summary>
public sealed class EasyErase8Tests : EasyFixture
{
    [Fact]
    public void EasyErase8_raises_the_clearing_bonuses_of_its_own_scores_only()
    {
        var few = ContextWith(Empty, Make("I4", "1111"), Make("Q", "11,11"));
        Assert.Equal("EasyRandom", Run("EasyErase8", few).Chain[0]);
        // A run that stops at its first test leaves the coefficients alone.
        Assert.Equal(1.2f, Strategy("EasyErase8").c_BestFitScoreCoefficient_BaseElimination);

        var deal = Search("EasyErase8", Context(Empty));
        Assert.True(BaseStrategy.CheckOutputInfosValidity(deal));
        Assert.Equal((2f, 2f), (Strategy("EasyErase8").c_BestFitScoreCoefficient_BaseElimination, Strategy("EasyErase8").c_BestFitScoreCoefficient_MultiLineElimination));
        Assert.Equal((1.2f, 1.3f), (Strategy("EasyFitBlock").c_BestFitScoreCoefficient_BaseElimination, Strategy("EasyFitBlock").c_BestFitScoreCoefficient_MultiLineElimination));
    }

    private static (FitsToBoardInfoList Deal, List<string> Chain, string? Label) RunLabelled(BoardContext context)
    {
        using var log = CaptureLog();
        var (deal, chain) = Run("EasyErase8_ProtectTwoBlock", context);
        var labels = new[] { "三互斥填充", "三互斥消除", "互斥 2消除 + 1填充", "互斥 1消除 + 2填充", "三普通消除" };
        var label = labels.FirstOrDefault(l => log.Contains("[EasyErase8_ProtectTwoBlock]: " + l));
        return (new FitsToBoardInfoList(deal), chain, label);
    }

    private sealed record FitsToBoardInfoList(BlockManager.FitsToBoardInfo?[]? Slots)
    {
        public string Names => Slots == null ? "" : string.Join(",", Slots.Select(s => s?.Shape));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_one_slot_fill_takes_the_first_of_a_shuffled_walk_and_draws_two_more_shuffles(int seed)
    {
        // X is the only clearer (row 0's gap) and fits beside itself, so the three-clearer set is
        // skipped (one name three times) and the deal is X, X and one filler.
        var context = ContextWith("#####...\n" + string.Join("\n", Enumerable.Repeat("........", 7)),
            Make("X", "111"), Make("Q", "11,11"), Make("L", "11,10"));
        Assert.Equal(new[] { "X" }, context.shapesToFitErase.Select(s => s.shapeName));
        StrategyRandom.Seed(seed);
        var walk = StrategyRandom.Shuffle(context.shapesFit);
        StrategyRandom.Shuffle(walk);
        StrategyRandom.Shuffle(walk);
        int next = StrategyRandom.Range(0, 1 << 30);

        StrategyRandom.Seed(seed);
        var (deal, chain, label) = RunLabelled(context);
        Assert.Equal("互斥 2消除 + 1填充", label);
        Assert.Empty(chain);
        Assert.Equal("X,X," + walk[0].shapeName, deal.Names);
        // Every filler passes here, so the walk and the candidates are one list and both further shuffles were drawn.
        Assert.Equal(next, StrategyRandom.Range(0, 1 << 30));
    }

    [Fact]
    public void Without_a_clearer_three_fillers_that_fit_in_any_order_are_dealt()
    {
        var (deal, chain, label) = RunLabelled(Context(Empty));
        Assert.Equal("三互斥填充", label);
        Assert.Empty(chain);
        Assert.DoesNotContain("3x3", deal.Names.Split(','));
        Assert.All(deal.Slots!, s => Assert.True(s!.FitPlace.IsEmpty));
    }

    [Fact]
    public void Three_fillers_that_fail_the_any_order_test_are_still_dealt()
    {
        // With the size rule on, shapes of three cells or fewer never pass.
        Link.FitAllTurnNeedFilter = true;
        var context = ContextWith(Empty, Make("1x2", "11"), Make("1x3", "111"), Make("L2x2", "11,10"));
        var (deal, chain, label) = RunLabelled(context);
        Assert.Equal("三互斥填充", label);
        Assert.Empty(chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(deal.Slots));
    }

    [Fact]
    public void The_leftovers_of_failed_compositions_are_dealt_when_they_fill_the_slots()
    {
        // X clears row 0 and fits only there, so it blocks itself; the 2x2 and the L fit only in
        // the hole at rows 3-4, blocking each other and themselves, but each fits in any order
        // with X. The last composition needs two clearer names. What the failed compositions
        // leave in the slots (X and the two fillers) is all three slots full, and is dealt.
        var context = ContextWith("""
            #####...
            ########
            ########
            #..###.#
            #..####.
            ########
            #.######
            ##.#####
            """, Make("X", "111"), Make("Q", "11,11"), Make("L", "11,10"));
        Assert.Equal(new[] { "X" }, context.shapesToFitErase.Select(s => s.shapeName));
        var (deal, chain, label) = RunLabelled(context);
        Assert.Null(label);
        Assert.Empty(chain);
        Assert.Equal("X", deal.Slots![0]!.Shape);
        Assert.Equal(new[] { "L", "Q" }, deal.Slots.Skip(1).Select(s => s!.Shape).Order());
    }

    [Fact]
    public void A_clearer_that_fits_in_any_order_with_itself_is_dealt_twice_with_a_filler()
    {
        var context = ContextWith("""
            ####....
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Make("X", "1111"), Make("Q", "11,11"), Make("I3", "111"));
        var (deal, chain, label) = RunLabelled(context);
        Assert.Empty(chain);
        Assert.Equal("互斥 2消除 + 1填充", label);
        Assert.StartsWith("X,X,", deal.Names);
    }

    [Fact]
    public void Two_clearers_named_0110_are_never_the_clearing_pair()
    {
        var context = ContextWith("""
            #######.
            ........
            ........
            ........
            ........
            ........
            ........
            #######.
            """, Make("0110", "01,10"), Make("0110", "10,01", 90), Make("I4", "1111"), Make("I3", "111"));
        Assert.Equal(2, context.shapesToFitErase.Count);
        var (deal, _, label) = RunLabelled(context);
        Assert.Equal("互斥 1消除 + 2填充", label);
        Assert.Equal("0110", deal.Slots![0]!.Shape);
    }

    [Fact]
    public void Small_clearers_under_the_size_rule_come_from_the_last_composition_with_their_places()
    {
        Link.FitAllTurnNeedFilter = true;
        var context = ContextWith("""
            #####...
            #.......
            #.......
            #.......
            #.......
            ........
            ........
            ........
            """, Make("H3", "111"), Make("V3", "1,1,1"), Make("Q", "11,11"));
        var (deal, chain, label) = RunLabelled(context);
        Assert.Empty(chain);
        Assert.Equal("三普通消除", label);
        var slots = deal.Slots!;
        Assert.True(slots[0]!.FitPlace.IsEmpty);
        Assert.NotEqual(slots[1]!.Shape, slots[2]!.Shape);
        Assert.Equal((8, 0), (slots[1]!.DestroyCount, slots[2]!.DestroyCount));
        Assert.True(ClearedAt(context, Bits(context.board), slots[2]!) > 0);
    }

    [Fact]
    public void Two_fitting_shapes_are_not_enough()
    {
        var context = ContextWith(Empty, Make("I4", "1111"), Make("Q", "11,11"));
        Assert.Equal("EasyRandom", Run("EasyErase8_ProtectTwoBlock", context).Chain[0]);
    }
}
