/*
 * Tests what happens after a strategy's search fails: its fallback names another strategy, a
 * sequence of them, or the last resort, and each hop is appended to a chain of strings.
 * FakeStrategy takes its search and fallback as delegates, so a test can script a null result, an
 * exception or a cycle. Constructing a strategy registers it under its id, which is how fallbacks
 * find each other, so targets must be created before the run. The last theory covers strategies
 * that decline a board they have already dealt for.
 */
using Tessera.Engine;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

/// <summary>A strategy whose search and fallback are given by the test.</summary>
internal sealed class FakeStrategy(string id, Func<BaseStrategy, BoardContext, FitsToBoardInfo?[]?> run,
    Func<BaseStrategy, BoardContext, FitsToBoardInfo?[]?>? fallback = null, bool eligible = true) : BaseStrategy
{
    /// <summary>
    /// Raised before the delegate is called, so a search that throws is counted too.
    /// </summary>
    public int Runs;
    public override string Id => id;
    public override bool CheckStrategyCondition(BoardContext context) => eligible;

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        Runs++;
        return run(this, context);
    }

    /// <summary>
    /// Without a scripted fallback the strategy goes straight to the last resort, tagged "fake".
    /// </summary>
    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => (fallback ?? ((s, c) => s.DeeplyFallback(c, "fake")))(this, context);

    /// <summary>
    /// Three entries with nothing but the shape name set, enough for a run to count as a successful
    /// deal. Each call builds new objects, so deals share no state.
    /// </summary>
    public static FitsToBoardInfo?[] Deal(string shape = "2x2") => new FitsToBoardInfo?[] { new() { Shape = shape }, new() { Shape = shape }, new() { Shape = shape } };
}

public sealed class FallbackChainTests : StrategyFixture
{
    /// <summary>
    /// Starts from an empty chain. The strategy that is run first does not enter it; the chain
    /// holds what it falls back to.
    /// </summary>
    private static List<string> Run(BaseStrategy strategy, BoardContext context, out FitsToBoardInfo?[]? infos)
    {
        var chain = new List<string>();
        infos = strategy.RunStrategyAndAutoFallback(context, ref chain);
        return chain;
    }

    [Fact]
    public void A_failed_search_falls_back_and_the_chain_records_it()
    {
        _ = new EasyRandom();
        // An array of three nulls counts as a failed search just as null does, so the fallback
        // runs and m_LastFindSuccess ends up false.
        var fake = new FakeStrategy("A", (_, _) => new FitsToBoardInfo?[3], (s, c) => s.FallbackToOtherStrategy(StrategyId.EasyRandom, c));
        var chain = Run(fake, Context(Empty), out var infos);
        Assert.Equal("EasyRandom", chain[0]);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
        Assert.False(fake.m_LastFindSuccess);
    }

    [Fact]
    public void A_raising_search_ends_in_the_last_resort_and_keeps_the_last_success_flag()
    {
        // The flag is preset to true because a throwing search must leave it alone, unlike an
        // empty result, which clears it. With the default value the later assertion could not tell
        // the two apart.
        var fake = new FakeStrategy("A", (_, _) => throw new InvalidOperationException("boom")) { m_LastFindSuccess = true };
        var context = Context(Empty);
        using var log = Log.Capture();
        var chain = Run(fake, context, out var infos);
        Assert.Equal("deeplyFallback(catch)", chain[^1]);
        Assert.True(fake.m_LastFindSuccess);
        // Last-resort deals come from shapesFit, matched here by name and angle together, and
        // carry no chosen place: FitPlace stays at (0, 0).
        Assert.All(infos!, i => Assert.Contains(context.shapesFit, s => s.shapeName == i!.Shape && s.angle == i.Angle));
        Assert.All(infos!, i => Assert.Equal(System.Drawing.Point.Empty, i!.FitPlace));
    }

    /// <summary>
    /// The id enters the chain before it is looked up, so "Nowhere" is still recorded when the
    /// lookup fails and the last resort takes over.
    /// </summary>
    [Fact]
    public void Falling_back_to_an_unregistered_id_is_a_caught_failure()
    {
        var fake = new FakeStrategy("A", (_, _) => null, (s, c) => s.FallbackToOtherStrategy("Nowhere", c));
        var chain = Run(fake, Context(Empty), out var infos);
        Assert.Equal(new[] { "Nowhere", "deeplyFallback(catch)" }, chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    [Fact]
    public void A_sequence_tries_members_without_their_fallbacks_until_one_deals()
    {
        // The throwing fallback acts as a tripwire: a sequence moves on to the next member itself.
        // GameDead2 then deals, so HardRandom, the strategy for an exhausted sequence, is absent
        // from the chain.
        var first = new FakeStrategy("GameDead1", (_, _) => null, (_, _) => throw new InvalidOperationException("not to be called"));
        _ = new FakeStrategy("GameDead2", (_, _) => FakeStrategy.Deal("3x3"));
        _ = new FakeStrategy("HardRandom", (_, _) => FakeStrategy.Deal("1x5"));
        var caller = new FakeStrategy("A", (_, _) => null,
            (s, c) => s.FallbackWithSequence(new[] { StrategyId.GameDead1, StrategyId.GameDead2 }, StrategyId.HardRandom, c));
        var chain = Run(caller, Context(Empty), out var infos);
        Assert.Equal(new[] { "GameDead1", "GameDead2" }, chain);
        Assert.Equal("3x3", infos![0]!.Shape);
        Assert.Equal(1, first.Runs);

        // With no members to try, the sequence goes directly to its final strategy.
        var direct = new FakeStrategy("B", (_, _) => null, (s, c) => s.FallbackWithSequence(Array.Empty<StrategyId>(), StrategyId.HardRandom, c));
        Assert.Equal(new[] { "HardRandom" }, Run(direct, Context(Empty), out _));
    }

    /// <summary>
    /// A falls back to B and B to A, which is recorded but not searched again, so B runs once. The
    /// log shows the full path A-&gt;B-&gt;A, while the chain leaves out the starting strategy.
    /// </summary>
    [Fact]
    public void A_fallback_cycle_ends_in_the_last_resort_with_the_chain_logged()
    {
        _ = new FakeStrategy("A", (_, _) => null, (s, c) => s.FallbackToOtherStrategy("B", c));
        var b = new FakeStrategy("B", (_, _) => null, (s, c) => s.FallbackToOtherStrategy("A", c));
        using var log = Log.Capture();
        var chain = Run(BaseStrategy.GetStrategy("A"), Context(Empty), out var infos);
        Assert.Equal(new[] { "B", "A", "deeplyFallback(cycle)" }, chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
        Assert.Equal(1, b.Runs);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("fallback cycle: A->B->A"));
    }

    /// <summary>
    /// The starting strategy already counts as visited, so the first hop back to it is a cycle.
    /// </summary>
    [Fact]
    public void A_strategy_falling_back_to_itself_stops_at_once()
    {
        var self = new FakeStrategy("Self", (_, _) => null, (s, c) => s.FallbackToOtherStrategy("Self", c));
        var chain = Run(self, Context(Empty), out var infos);
        Assert.Equal(new[] { "Self", "deeplyFallback(cycle)" }, chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    [Fact]
    public void The_last_resort_deals_only_what_a_small_pool_holds()
    {
        var fake = new FakeStrategy("A", (_, _) => null);
        var context = new BoardContext { board = new bool[8, 8] };
        context.extendedShapes.Add(Make("2x2", "11,11"));
        context.extendedShapes.Add(Make("1x2", "11"));
        using var log = Log.Capture();
        var infos = fake.DeeplyFallback(context, "small");
        // No shape is repeated here: the dealer completes a short deal in one place.
        Assert.Equal(new[] { "1x2", "2x2" }, infos.Take(2).Select(i => i!.Shape).Order());
        Assert.Null(infos[2]);
        Assert.Equal(new[] { "deeplyFallback(small)" }, fake.TempFallbackInfoStr);

        // An empty pool is an ordinary outcome: the entries are null and no error is logged.
        var none = fake.DeeplyFallback(new BoardContext { board = new bool[8, 8] }, "none");
        Assert.All(none, Assert.Null);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Replacing an entry must not move it to the end, because the order of the keys is observable.
    /// </summary>
    [Fact]
    public void Registering_an_id_again_keeps_its_place_with_the_new_instance()
    {
        _ = new FakeStrategy("A", (_, _) => null);
        _ = new FakeStrategy("B", (_, _) => null);
        var again = new FakeStrategy("A", (_, _) => null);
        Assert.Equal(new[] { "A", "B" }, BaseStrategy.Strategies.Keys);
        Assert.Same(again, BaseStrategy.GetStrategy("A"));
    }

    /// <summary>
    /// Treats a second id as its own, so the theory can check that a sibling's deal also blocks a
    /// repeat.
    /// </summary>
    private sealed class Identical(string id, string? sibling = null) : BaseCheckBoardIdenticalStrategy
    {
        public override string Id => id;
        public override bool IsSameStrategy(string? checkId) => base.IsSameStrategy(checkId) || checkId == sibling;
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    /// <summary>
    /// The strategy declines when three things hold together: its stored board equals the current
    /// one, the last deal was its own or its sibling's, and the chain does not end in the last
    /// resort. In the final case "X" is named as the last strategy, but the last resort made the
    /// deal, so X may try again.
    /// </summary>
    [Theory]
    [InlineData("no board stored yet", false, "X", null, true)]
    [InlineData("same id on the same board", true, "X", null, false)]
    [InlineData("a sibling's deal on the same board", true, "Y", null, false)]
    [InlineData("another strategy's deal", true, "Z", null, true)]
    [InlineData("a chain ending in the last resort", true, "X", "deeplyFallback(X)", true)]
    public void A_board_identical_strategy_declines_its_own_board_again(string why, bool ranBefore, string last, string? chainEnd, bool eligible)
    {
        var strategy = new Identical("X", "Y");
        var context = Context(Empty);
        // The run is made for its side effect of storing the board; without it there is nothing to
        // compare with and the strategy stays eligible.
        if (ranBefore)
            strategy.RunStrategy(context);
        context.LastStrategy = last;
        context.LastStrategyFallbackInfo = chainEnd == null ? new List<string>() : new List<string> { chainEnd };
        Assert.True(eligible == strategy.CheckStrategyCondition(context), why);
    }
}
