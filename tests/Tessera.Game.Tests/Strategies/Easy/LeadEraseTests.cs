using Tessera.Engine;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>EasyErase4, EasyErase5 and EasyErase7: deals led by a shape that clears on the board as it is.</summary>
public sealed class LeadEraseTests : EasyFixture
{
    [Fact]
    public void EasyErase4_tests_its_pair_beside_the_first_shape_before_its_line_clears()
    {
        // The 1x4 completes row 0; placed but not cleared, it leaves the 1x3 only overlapping places
        // in row 1, while the clear would have freed a second place in row 0.
        var context = ContextWith("""
            ....####
            ....####
            ########
            ########
            ########
            ########
            ########
            ########
            """, Make("I4", "1111"), Make("I3", "111"), Make("L", "11,10", easy: true));
        Assert.Equal(3, context.shapesFit.Count);
        Assert.Equal("EasyRandom", Run("EasyErase4", context).Chain[0]);
    }

    [Fact]
    public void EasyErase4_deals_one_shape_twice_side_by_side_next_to_the_clearer()
    {
        var context = Context("""
            ....####
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """);
        var deal = Search("EasyErase4", context)!;
        Assert.Equal("1x4", deal[0]!.Shape);
        Assert.Equal((deal[1]!.Shape, deal[1]!.Angle), (deal[2]!.Shape, deal[2]!.Angle));
        Assert.False(ShapeOf(context, deal[1]!).isEasy);
        Assert.True(FitTogether(context, Bits(context.board), deal[0]!, deal[1]!, deal[2]!));
    }

    /// <summary>Row 0 has three open cells: only 3-cell clearers, never a best-fit candidate.</summary>
    private const string OnlySmallClearers = """
        ...#####
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        """;

    [Fact]
    public void EasyErase5_fills_every_slot_with_large_shapes_when_no_large_shape_clears()
    {
        var context = ContextWith(OnlySmallClearers, Make("I3", "111"), Make("Q", "11,11"), Make("R", "11,11,11"), Make("I4", "1111"));
        var (deal, chain) = Run("EasyErase5", context);
        Assert.Empty(chain);
        Assert.Equal(new[] { "I4", "Q", "R" }, deal!.Select(d => d!.Shape).Order());
        Assert.All(deal!, d => Assert.True(d!.FitPlace.IsEmpty));
    }

    [Fact]
    public void EasyErase5_without_enough_fill_shapes_ends_in_the_last_resort_without_raising()
    {
        var context = ContextWith(OnlySmallClearers, Make("I3", "111"), Make("Q", "11,11"));
        using var log = CaptureLog();
        var (deal, chain) = Run("EasyErase5", context);
        // The chain reads as it did when the short fill list raised.
        Assert.Equal(new[] { "deeplyFallback(catch)" }, chain);
        // Two shapes are offered in all: the last resort deals both and leaves the dealer the third.
        Assert.Equal(new[] { "I3", "Q" }, deal!.Where(d => d != null).Select(d => d!.Shape).Order());
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("run strategy error"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[EasyErase5]: only 1 fill shapes"));
        // The next run starts afresh: with a clearer of four cells it deals itself.
        var next = ContextWith(".....###\n" + string.Join("\n", Enumerable.Repeat("........", 7)), Make("I5", "11111"), Make("Q", "11,11"), Make("R", "111,111"), Make("I4", "1111"));
        Assert.Empty(Run("EasyErase5", next).Chain);
    }

    /// <summary>Row 0 is three short, row 7 four short: a 1x3 and a 1x4 each clear eight cells.</summary>
    private const string TwoEqualClears = """
        #####...
        ........
        ........
        ........
        ........
        ........
        ........
        ####....
        """;

    [Fact]
    public void EasyErase7_leads_with_the_better_ranked_of_equal_clears_and_never_deals_two_cell_clearers()
    {
        // The 1x3 has no best-fit rank, so the 1x4 leads although both clear eight cells.
        var context = ContextWith(TwoEqualClears, Make("I3", "111"), Make("I4", "1111"), Make("Q", "11,11"));
        var deal = Search("EasyErase7", context)!;
        Assert.Equal(("I4", 7, 4, 8), (deal[0]!.Shape, deal[0]!.FitPlace.X, deal[0]!.FitPlace.Y, deal[0]!.DestroyCount));
        Assert.Equal(("I3", 0, 5, 8), (deal[1]!.Shape, deal[1]!.FitPlace.X, deal[1]!.FitPlace.Y, deal[1]!.DestroyCount));
        Assert.NotNull(deal[2]);

        var twoCells = ContextWith("""
            ######..
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Make("I2", "11"), Make("V3", "1,1,1"), Make("I4", "1111"));
        Assert.Single(twoCells.shapesToFitErase);
        Assert.Equal("EasyRandom", Run("EasyErase7", twoCells).Chain[0]);
    }

    [Fact]
    public void EasyErase7_without_a_second_clearer_or_a_best_fit_finds_nothing()
    {
        // The 1x3 clears; the L clears nothing and no shape has more than three cells.
        var context = ContextWith("""
            #####...
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Make("I3", "111"), Make("L", "11,10"));
        var deal = Search("EasyErase7", context)!;
        Assert.Equal("I3", deal[0]!.Shape);
        Assert.Null(deal[1]);
        Assert.Equal("EasyRandom", Run("EasyErase7", context).Chain[0]);
    }
}
