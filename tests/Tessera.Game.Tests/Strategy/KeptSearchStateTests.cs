using Tessera.Game.Strategy;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

/// <summary>
/// The searches keep per-shape state (placements on the last board asked for) and take their lists
/// from the scheduler's scratch: a deal must not depend on which boards were dealt before it.
/// </summary>
public sealed class KeptSearchStateTests : StrategyFixture
{
    public KeptSearchStateTests()
    {
        InitRegistry();
    }

    /// <summary>The board's context; the snapshot's own draws (the order of its shape lists) from one seed.</summary>
    private BoardContext Prepared(string board)
    {
        StrategyRandom.Seed(7);
        return Context(board);
    }

    private static string Deal(string id, BoardContext context)
    {
        StrategyRandom.Seed(99);
        var chain = new List<string>();
        var infos = BaseStrategy.GetStrategy(id).RunStrategyAndAutoFallback(context, ref chain);
        return string.Join("->", chain) + ": " + string.Join(" | ", (infos ?? Array.Empty<FitsToBoardInfo?>())
            .Select(i => i == null ? "-" : $"{i.Shape}@{i.Angle} ({i.FitPlace.X},{i.FitPlace.Y}) {i.DestroyCount}"));
    }

    [Theory]
    [InlineData("EasyRandom")]
    [InlineData("HardRandom")]
    [InlineData("MediumBlock")]
    [InlineData("MediumBlock2")]
    [InlineData("Revive")]
    [InlineData("EasyErase3")]
    [InlineData("EasyFitBlock5")]
    [InlineData("HardErase3")]
    [InlineData("MediumErase1")]
    public void A_deal_is_the_same_whichever_boards_were_dealt_before_it(string id)
    {
        var boards = SimulatedBoards(24, 17).Select(StrategyWorkbench.FormatBoard).ToList();
        // Each board's deal as the first of its process: a catalogue loaded afresh has no kept state.
        var alone = boards.Select(b =>
        {
            LoadConfig(Difficulty);
            return Deal(id, Prepared(b));
        }).ToList();
        LoadConfig(Difficulty);
        // Every context is prepared first, so a later deal reads a context whose board another deal replaced since.
        var contexts = boards.Select(Prepared).ToList();
        Assert.Equal(alone, contexts.Select(c => Deal(id, c)).ToList());
        Assert.Equal(alone, Enumerable.Reverse(contexts).Select(c => Deal(id, c)).Reverse().ToList());
        Assert.True(alone.Distinct().Count() > 1, "the boards all gave one deal");
    }

    [Fact]
    public void A_nested_run_gives_back_only_what_it_took_and_its_lists_come_back_empty()
    {
        // A fallback run nests in the run that falls back, which reads its own lists again afterwards.
        var scratch = new StrategyScratch();
        var shape = Context(Empty).extendedShapes[0];
        using var outer = scratch.Open();
        var shapes = scratch.Shapes();
        shapes.Add(shape);
        var searchShape = scratch.SearchShape();
        var searchList = scratch.SearchShapes(3);
        var weights = scratch.Floats(4);
        weights[0] = 2;
        using (scratch.Open())
        {
            var inner = scratch.Shapes();
            inner.Add(shape);
            Assert.NotSame(shapes, inner);
            Assert.NotSame(searchShape, scratch.SearchShape());
            Assert.NotSame(searchList, scratch.SearchShapes(3));
            Assert.NotSame(weights, scratch.Floats(4));
        }
        Assert.Equal(new[] { shape }, shapes);
        Assert.Equal(2, weights[0]);
        Assert.NotSame(searchShape, scratch.SearchShape());
        Assert.NotSame(searchList, scratch.SearchShapes(3));
        Assert.Empty(scratch.Shapes());
        Assert.Equal(0, scratch.Floats(4)[0]);
    }
}
