namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>EasyErase9 and EasyErase10: deals of shapes of more than three cells around a clearer.</summary>
public sealed class BigShapeEraseTests : EasyFixture
{
    [Theory]
    [InlineData("only shapes of three cells or fewer fit", "I3:111,L:11|10", false)]
    [InlineData("one large shape clears nowhere and none clears", "I4:1111,I3:111", false)]
    [InlineData("two large shapes clear nowhere", "I4:1111,Q:11|11", true)]
    public void EasyErase9_needs_two_large_non_clearers_or_a_large_clearer_and_one(string why, string shapes, bool found)
    {
        var list = shapes.Split(',').Select(s => s.Split(':')).Select(p => Make(p[0], p[1].Replace('|', ','))).ToArray();
        var context = ContextWith(Empty, list);
        var deal = Search("EasyErase9", context)!;
        Assert.True(found == BaseStrategy.CheckOutputInfosValidity(deal), why);
        if (!found)
            return;
        // Without a large clearer both later shapes come from the non-clearers, maybe one shape twice.
        Assert.All(deal.Skip(1), d => Assert.Contains(d!.Shape, new[] { "I4", "Q" }));
        Assert.True(FitTogether(context, 0, deal[0]!, deal[1]!, deal[2]!));
    }

    [Fact]
    public void EasyErase9_falls_back_when_no_large_shape_clears_nowhere()
    {
        var context = Context("""
            .....###
            ########
            ########
            ########
            ########
            ########
            ########
            ########
            """);
        Assert.Equal("EasyRandom", Run("EasyErase9", context).Chain[0]);
    }

    [Fact]
    public void EasyErase10_prefers_a_pair_in_base_orientation_and_takes_rotated_shapes_only_without_one()
    {
        // Row 0 takes the 1x5; the only upright non-clearer has no partner of another name upright.
        var rows = ".....###\n" + string.Join("\n", Enumerable.Repeat("........", 7));
        var context = ContextWith(rows, Make("I5", "11111"), Make("Q", "11,11"), Make("I4", "1,1,1,1", 90), Make("L", "111,100", 90));
        var deal = Search("EasyErase10", context)!;
        Assert.Equal(("I5", 0, 0), (deal[0]!.Shape, deal[0]!.FitPlace.X, deal[0]!.FitPlace.Y));
        Assert.Equal(new[] { "I4", "L" }, deal.Skip(1).Select(d => d!.Shape).Order());
        Assert.True(FitTogether(context, Bits(context.board), deal[1]!, deal[2]!));

        // With an upright partner for the 2x2 both later slots are upright.
        var upright = ContextWith(rows, Make("I5", "11111"), Make("Q", "11,11"), Make("I4", "1,1,1,1", 90), Make("L", "111,100", 90), Make("R", "11,11,11"));
        var both = Search("EasyErase10", upright)!;
        Assert.Equal(new[] { "Q", "R" }, both.Skip(1).Select(d => d!.Shape).Order());
    }
}
