namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>EasyErase3, EasyErase6 and EasyErase11: pairs of shapes that clear a line only together.</summary>
public sealed class PairEraseTests : EasyFixture
{
    /// <summary>Four open cells in row 0: two pieces covering two cells each complete it, none alone.</summary>
    private const string FourOpenInRow0 = """
        ##....##
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        """;

    [Fact]
    public void EasyErase3_may_pair_a_shape_with_itself_and_takes_a_third_of_another_name()
    {
        // Only two horizontal 1x2 complete row 0; the vertical 1x2 shares their name, so the third is the 1x3.
        var context = ContextWith(FourOpenInRow0, Make("1x2", "11"), Make("1x3", "1,1,1", 90), Make("1x2", "1,1", 90));
        Assert.Equal(3, context.shapesToFitButNotErase.Count);
        var deal = Search("EasyErase3", context)!;
        Assert.Equal(new[] { "1x2/0@0,2", "1x2/0@0,4", "1x3/90@0,2" }, deal.Select(d => $"{d!.Shape}/{d.Angle}@{d.FitPlace.X},{d.FitPlace.Y}"));
    }

    [Fact]
    public void EasyErase3_and_EasyErase6_fall_back_without_enough_non_clearing_shapes()
    {
        var context = ContextWith(FourOpenInRow0, Make("1x2", "11"), Make("1x3", "1,1,1", 90));
        Assert.Equal("EasyRandom", Run("EasyErase3", context).Chain[0]);
        // No shape clears on its own here.
        Assert.Equal("EasyRandom", Run("EasyErase6", context).Chain[0]);
    }

    [Fact]
    public void EasyErase6_pairs_two_large_shapes_by_falling_id_and_adds_a_clearer_without_a_position()
    {
        // Row 0 is open from column 4: the 2x2 and the L each cover two of those cells, the 1x4 all four.
        var context = ContextWith("""
            ####....
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Make("Q", "11,11"), Make("L", "11,10,10"), Make("I4", "1111"));
        var deal = Search("EasyErase6", context)!;
        // The 2x2 has the lowest id, so it can only be the second shape.
        Assert.Equal(new[] { "L@0,4", "Q@0,6", "I4@0,0" }, deal.Select(d => $"{d!.Shape}@{d.FitPlace.X},{d.FitPlace.Y}"));
    }

    /// <summary>
    /// Row 0 open; below a full row every open cell is alone, so each column keeps another open
    /// cell and nothing of four cells fits outside row 0.
    /// </summary>
    private const string OnlyRow0 = """
        ........
        ########
        .#.#.#.#
        #.#.#.#.
        .#.#.#.#
        #.#.#.#.
        .#.#.#.#
        #.#.#.#.
        """;

    private const string Row0AndRow7 = """
        ........
        ########
        .#.#.#.#
        #.#.#.#.
        .#.#.#.#
        #.#.#.#.
        .#.#.#.#
        ........
        """;

    [Theory]
    [InlineData("the room the pair's clear would free does not count", OnlyRow0, false)]
    [InlineData("a third fits beside the pair", Row0AndRow7, true)]
    public void EasyErase11_needs_a_third_that_fits_before_the_pair_clears(string why, string rows, bool found)
    {
        // Ids: C 1, B 2, A 3; the slots must fall in id, so A, B, C in that order.
        var context = ContextWith(rows, Make("C", "1111"), Make("B", "1111"), Make("A", "1111"));
        Assert.Empty(context.shapesToFitErase);
        var deal = Search("EasyErase11", context)!;
        Assert.True(found == BaseStrategy.CheckOutputInfosValidity(deal), why);
        if (found)
            Assert.Equal(new[] { "A@0,0", "B@0,4", "C@7,0" }, deal.Select(d => $"{d!.Shape}@{d.FitPlace.X},{d.FitPlace.Y}"));
    }
}
