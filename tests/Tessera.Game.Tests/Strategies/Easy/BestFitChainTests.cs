using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>The best-fit chains EasyFitBlock3 to EasyFitBlock6 and the combined best fits.</summary>
public sealed class BestFitChainTests : EasyFixture
{
    /// <summary>Only pieces laid in row 0 fit; the 1x5 there completes row 0 and the columns under it.</summary>
    private const string OnlyRow0 = """
        .....###
        ########
        ########
        ########
        ########
        ########
        ########
        ########
        """;

    [Theory]
    [InlineData("EasyFitBlock3", true)]
    [InlineData("EasyFitBlock6", true)]
    [InlineData("EasyFitBlock4", false)]
    [InlineData("EasyFitBlock5", false)]
    [InlineData("EasyErase8", false)]
    public void Chains_that_clear_between_steps_find_room_the_others_do_not(string id, bool found)
    {
        var deal = Search(id, Context(OnlyRow0));
        Assert.Equal(found, BaseStrategy.CheckOutputInfosValidity(deal));
    }

    [Fact]
    public void EasyFitBlock3_refuses_a_deal_with_two_3x3()
    {
        var context = ContextWith(Empty, Make("3x3", "111,111,111"), Make("3x3", "111,111,111", 90), Make("1x2", "11"));
        // Every search succeeds, so only the refusal empties all three slots.
        Assert.All(Search("EasyFitBlock3", context)!, Assert.Null);
    }

    [Fact]
    public void EasyFitBlock3_does_not_deal_the_rotation_of_its_first_two_shapes_a_third_time()
    {
        // The 2x3 is best twice; a third 2x3 would score 12, more than the 1x4's 9.6.
        var context = ContextWith(Empty, Make("B", "111,111"), Make("A", "1111"), Make("1x2", "11"));
        Assert.Equal(new[] { "B", "B", "A" }, Search("EasyFitBlock3", context)!.Select(d => d!.Shape));
    }

    [Fact]
    public void EasyFitBlock4_never_deals_one_name_three_times()
    {
        var context = ContextWith(Empty, Make("B", "111,111"), Make("1x2", "11"));
        var deal = Search("EasyFitBlock4", context)!;
        Assert.Equal(("B", "B"), (deal[0]!.Shape, deal[1]!.Shape));
        Assert.Null(deal[2]);
    }

    [Fact]
    public void The_either_order_variant_of_EasyFitBlock5_finds_such_a_set_whenever_the_plain_chain_deals_one()
    {
        int seed = 0, both = 0;
        foreach (var board in Corpus(200, 11))
        {
            var context = Prepared(board);
            StrategyRandom.Seed(++seed);
            var plain = Search("EasyFitBlock5", context);
            if (!BaseStrategy.CheckOutputInfosValidity(plain) || !AllPairsAnyOrder(context, plain!))
                continue;
            both++;
            var variant = Search("EasyFitBlock5_ProtectTowBlock", context);
            Assert.True(AllPairsAnyOrder(context, variant!), StrategyWorkbench.FormatBoard(board));
        }
        Assert.True(both >= 20, "only " + both + " plain deals fit in any order");
    }

    private static bool AllPairsAnyOrder(BlockManager.BoardContext context, BlockManager.FitsToBoardInfo?[] deal)
    {
        var s = deal.Select(d => ShapeOf(context, d!)).ToArray();
        return AnyOrder(context.board, s[0], s[1]) && AnyOrder(context.board, s[0], s[2]) && AnyOrder(context.board, s[1], s[2]);
    }

    /// <summary>A full board with the merged variant's cells open at (1, 1), and optionally a 2x2 hole in the far corner.</summary>
    private static bool[,] Carved(Shape variant, bool cornerHole)
    {
        var board = new bool[8, 8];
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                board[r, c] = true;
        var mask = variant.shapeData!;
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j])
                    board[1 + i, 1 + j] = false;
        if (cornerHole)
            for (int r = 6; r < 8; r++)
                for (int c = 6; c < 8; c++)
                    board[r, c] = false;
        return board;
    }

    private static bool SameMask(Shape a, Shape b) =>
        a.shapeData!.GetLength(0) == b.shapeData!.GetLength(0) && a.shapeData.GetLength(1) == b.shapeData.GetLength(1)
        && a.shapeData.Cast<bool>().SequenceEqual(b.shapeData.Cast<bool>());

    [Theory]
    [InlineData("EasyFitBlockCombined3")]
    [InlineData("EasyFitBlockCombined4")]
    public void A_winning_three_shape_figure_deals_its_single_shapes_with_its_place_on_the_last(string id)
    {
        var variant = BaseStrategy.Combined3Shapes[0].Item4[0];
        // The first table entry that can make this figure wins a tie.
        var entry = BaseStrategy.Combined3Shapes.First(e => e.Item4.Any(v => SameMask(v, variant)));
        var deal = Search(id, Prepared(Carved(variant, false)))!;
        Assert.Equal(new[] { entry.Item1, entry.Item2, entry.Item3 }.Select(s => $"{s.shapeName}/{s.angle}"), deal.Select(d => $"{d!.Shape}/{d.Angle}"));
        Assert.True(deal[0]!.FitPlace.IsEmpty && deal[1]!.FitPlace.IsEmpty);
        Assert.Equal((1, 1), (deal[2]!.FitPlace.X, deal[2]!.FitPlace.Y));
        Assert.True(deal[2]!.BestFitScore > 0);
        Assert.Equal(BaseStrategy.PrintBlock(variant.shapeData!), deal[2]!.ExtraInfo);
    }

    [Fact]
    public void A_winning_two_shape_figure_is_followed_by_the_best_single_fit_beside_it()
    {
        var variant = BaseStrategy.Combined2Shapes[0].Item3[0];
        var entry = BaseStrategy.Combined2Shapes.First(e => e.Item3.Any(v => SameMask(v, variant)));
        var singles = new[] { entry.Item1, entry.Item2 }.Select(s => $"{s.shapeName}/{s.angle}");

        // Placed without clearing, the figure leaves only the corner hole.
        var deal = Search("EasyFitBlockCombined4", Prepared(Carved(variant, true)))!;
        Assert.Equal(singles, deal.Take(2).Select(d => $"{d!.Shape}/{d.Angle}"));
        Assert.True(deal[0]!.FitPlace.IsEmpty);
        Assert.Equal((1, 1), (deal[1]!.FitPlace.X, deal[1]!.FitPlace.Y));
        Assert.Equal(("2x2", 6, 6), (deal[2]!.Shape, deal[2]!.FitPlace.X, deal[2]!.FitPlace.Y));

        // Placed with its lines cleared, it opens room for another best fit.
        var cleared = Search("EasyFitBlockCombined3", Prepared(Carved(variant, true)))!;
        Assert.Equal(singles, cleared.Take(2).Select(d => $"{d!.Shape}/{d.Angle}"));
        Assert.True(cleared[2]!.BestFitScore > 0);

        // Without the corner hole nothing follows the figure: the deal comes from EasyRandom.
        Assert.Equal("EasyRandom", Run("EasyFitBlockCombined4", Prepared(Carved(variant, false))).Chain[0]);
    }
}
