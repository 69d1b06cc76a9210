namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>EasyErase1 and EasyErase2 (each shape judged alone on the board), EasyFitBlock and EasyFitBlock2.</summary>
public sealed class DirectEraseAndFitTests : EasyFixture
{
    /// <summary>Row 0 takes a 1x4 across, column 7 a 1x4 down: two clearers of four cells, nothing else clears.</summary>
    private const string TwoBigClearers = """
        ....####
        .......#
        .......#
        .......#
        ........
        ........
        ........
        ........
        """;

    /// <summary>The same with column 6 open for a 1x5 down: three clearers of more than three cells.</summary>
    private const string ThreeBigClearers = """
        ....####
        ......##
        ......##
        .......#
        ........
        ........
        ........
        ........
        """;

    /// <summary>Only a 1x3 completes row 0 (row 1 blocks anything taller) and only a 1x5 completes row 1.</summary>
    private const string SmallAndBigClearer = """
        ...#####
        ###.....
        ........
        ........
        ........
        ........
        ........
        ........
        """;

    /// <summary>Only pieces laid in row 0 fit, and each completes the columns under it.</summary>
    private const string EverythingClears = """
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
    [InlineData("two clearers of 4+ cells", TwoBigClearers, true)]
    [InlineData("3-cell clearers do not count", SmallAndBigClearer, true)]
    [InlineData("three clearers of 4+ cells", ThreeBigClearers, false)]
    public void EasyErase1_needs_three_clearers_of_more_than_three_cells(string why, string rows, bool fallsBack)
    {
        var (deal, chain) = Run("EasyErase1", Context(rows));
        Assert.True(fallsBack == (chain.FirstOrDefault() == "EasyRandom"), why);
        if (fallsBack)
            return;
        // Both rotations of the 1x4 are candidates of their own, each at its first clearing place.
        var dealt = deal!.Select(d => $"{d!.Shape}/{d.Angle}@{d.FitPlace.X},{d.FitPlace.Y}").Order();
        Assert.Equal(new[] { "1x4/0@0,0", "1x4/90@4,7", "1x5/90@3,6" }, dealt);
        Assert.All(deal!, d => Assert.NotEqual(0, d!.ShapeId));
    }

    [Fact]
    public void EasyErase2_counts_3_cell_clearers_and_adds_a_shape_that_clears_nowhere()
    {
        var context = Context(SmallAndBigClearer);
        var (deal, chain) = Run("EasyErase2", context);
        Assert.Empty(chain);
        var clearers = deal!.Take(2).Select(d => $"{d!.Shape}@{d.FitPlace.X},{d.FitPlace.Y}").Order();
        Assert.Equal(new[] { "1x3@0,0", "1x5@1,3" }, clearers);
        Assert.Contains(ShapeOf(context, deal![2]!), context.shapesToFitButNotErase);
    }

    [Theory]
    [InlineData("EasyErase2", "no shape that clears nowhere")]
    [InlineData("EasyFitBlock", "four shapes fit, but only the 1x4 and the 1x5 have more than three cells")]
    [InlineData("EasyFitBlock2", "only the 1x2 and the 1x3 are small")]
    public void Too_few_candidates_fall_back_to_EasyRandom(string id, string why)
    {
        var context = Context(EverythingClears);
        Assert.Equal(4, context.shapesFit.Count);
        var (_, chain) = Run(id, context);
        Assert.True(chain.FirstOrDefault() == "EasyRandom", why);
    }

    [Fact]
    public void EasyFitBlock_deals_the_three_best_fits_and_EasyFitBlock2_three_small_shapes()
    {
        var context = Context(Empty);
        var best = Search("EasyFitBlock", context)!;
        Assert.All(best, d => Assert.True(d!.BestFitScore > 0));
        Assert.True(best[0]!.BestFitScore >= best[1]!.BestFitScore && best[1]!.BestFitScore >= best[2]!.BestFitScore);

        var small = Search("EasyFitBlock2", context)!;
        Assert.All(small, d => Assert.Equal(1, ShapeOf(context, d!).size));
        // The first fit position of every shape on an empty board is the corner.
        Assert.All(small, d => Assert.True(d!.FitPlace.IsEmpty));
    }
}
