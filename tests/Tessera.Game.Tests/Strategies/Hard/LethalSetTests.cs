/*
 * Checks the four lethal strategies, GameDead1 to GameDead4: their shared condition, what their
 * deals do to a board, and where they turn when they find none. Deals come from the seeded corpus
 * through Deal, which leaves fallbacks out and gives null when a slot is not valid, and are tested
 * by trying positions with the BruteForce helpers. Fallbacks are read from Chain, which lists the
 * strategies tried after the one asked. The corpus tests require at least 20 deals, so they cannot
 * pass on empty results.
 */
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

public sealed class LethalSetTests : HardStrategyFixture
{
    // 30 cells, with a GameDead2 deal.
    private const string Thirty = """
        .....#..
        #.######
        ###.....
        #.##.#..
        ..##.###
        ..##.###
        ...#.#..
        ..##.#..
        """;

    /// <summary>
    /// Runs before each case, as xUnit creates the class anew for it, and must come first because
    /// Deal and Chain look strategies up by id.
    /// </summary>
    public LethalSetTests()
    {
        InitRegistry();
    }

    /// <summary>
    /// The two limits differ at their edge: the fill must be above one half, so 32 of 64 cells fail
    /// even with a score of 5000, while a score of exactly 2000 is enough. Adventure passes with a
    /// score of 0.
    /// </summary>
    [Theory]
    [InlineData("fill ratio exactly one half", 32, 5000, StrategyMode.Normal, false)]
    [InlineData("above one half at the score threshold", 33, 2000, StrategyMode.Normal, true)]
    [InlineData("score below the threshold", 33, 1999, StrategyMode.Normal, false)]
    [InlineData("adventure ignores the score", 33, 0, StrategyMode.Adventure, true)]
    public void The_lethal_sets_need_a_full_board_and_a_high_score(string why, int filled, int score, StrategyMode mode, bool eligible)
    {
        // The cell count and the ratio are set from the same number, so the context stays
        // consistent whichever of them a condition reads.
        var context = new BoardContext { boardFillCount = filled, boardFillAmount = filled / 64f, currentScore = score, GameMode = mode };
        foreach (var id in new[] { "GameDead1", "GameDead2", "GameDead3", "GameDead4" })
            Assert.True(eligible == BaseStrategy.GetStrategy(id).CheckStrategyCondition(context), id + ": " + why);
    }

    /// <summary>
    /// The third shape has no room at the start, but the first is a clearing shape and might open
    /// some. That is why the whole deal is searched and not only the third shape.
    /// </summary>
    [Fact]
    public void GameDead1_deals_three_shapes_that_no_order_and_no_positions_place()
    {
        int found = 0;
        foreach (var context in Corpus(400, 31))
        {
            var deal = Deal("GameDead1", context);
            if (deal == null)
                continue;
            found++;
            Assert.All(deal, i => Assert.Equal(System.Drawing.Point.Empty, i.FitPlace));
            Assert.Contains(Dealt(context, deal[0]), context.shapesToFitErase);
            // Compares the shape objects, not their names, so two rotations of one shape would
            // pass.
            Assert.NotSame(Dealt(context, deal[0]), Dealt(context, deal[1]));
            Assert.Contains(Dealt(context, deal[2]), context.shapesDoNotFit);
            Assert.False(CanPlaceAll(context.board, deal.Select(i => DealtMask(context, i)).ToList()), StrategyWorkbench.FormatBoard(context.board));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    /// <summary>
    /// The first two shapes are played where the deal puts them, without any clear, and must take
    /// away the room the third had.
    /// </summary>
    [Theory]
    [InlineData("GameDead2")]
    [InlineData("GameDead3")]
    public void The_third_of_GameDead2_and_GameDead3_has_no_room_after_the_first_two(string id)
    {
        int found = 0;
        foreach (var context in Corpus(600, 32))
        {
            var deal = Deal(id, context);
            if (deal == null)
                continue;
            found++;
            var board = context.board;
            for (int k = 0; k < 2; k++)
            {
                var mask = DealtMask(context, deal[k]);
                Assert.True(Fits(board, mask, deal[k].FitPlace.X, deal[k].FitPlace.Y), $"slot {k + 1} does not fit");
                board = Place(board, mask, deal[k].FitPlace.X, deal[k].FitPlace.Y, out int cleared);
                Assert.Equal(0, cleared);
            }
            var third = DealtMask(context, deal[2]);
            // Both halves matter: the third fits the starting board, so it is the first two
            // placements that shut it out.
            Assert.True(FitsAnywhere(context.board, third));
            Assert.False(FitsAnywhere(board, third));
            Assert.Equal(System.Drawing.Point.Empty, deal[2].FitPlace);

            // Placed first, the third leaves no order third, first, second either.
            var first = DealtMask(context, deal[0]);
            var second = DealtMask(context, deal[1]);
            // Goes through all places of the third and then of the first. Stamp keeps completed
            // lines on the board, so this is about room without any clear.
            foreach (var (r, c) in Positions(context.board, third))
            {
                var withThird = Stamp(context.board, third, r, c);
                foreach (var (r2, c2) in Positions(withThird, first))
                    Assert.False(FitsAnywhere(Stamp(withThird, first, r2, c2), second));
            }

            // More than one place to go: never the first two, for GameDead3 never any of the three.
            foreach (var info in id == "GameDead3" ? deal : deal.Take(2))
                Assert.True(context.firstShapePositions[Dealt(context, info).shapeId].Count > 1);
            // All three are plain shapes, which fit the starting board and clear nothing there on
            // their own.
            Assert.All(deal, i => Assert.Contains(Dealt(context, i), context.shapesToFitButNotErase));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    [Fact]
    public void GameDead4_deals_first_a_shape_that_fits_nowhere()
    {
        int found = 0;
        foreach (var context in Corpus(200, 33))
        {
            var deal = Deal("GameDead4", context);
            if (deal == null)
            {
                // A missing deal is accepted only when its ingredients are missing: no shape
                // without room, or fewer than two plain ones. On any other board null fails the
                // test.
                Assert.True(context.shapesDoNotFit.Count == 0 || context.shapesToFitButNotErase.Count < 2);
                continue;
            }
            found++;
            Assert.False(FitsAnywhere(context.board, DealtMask(context, deal[0])));
            // The last two slots are simply the first two plain shapes in list order, compared by
            // name and angle because a slot holds no shape object.
            Assert.Equal(context.shapesToFitButNotErase.Take(2).Select(s => (s.shapeName, s.angle)), deal.Skip(1).Select(i => (i.Shape, i.Angle)));
        }
        Assert.True(found >= 20, $"only {found} deals");
    }

    [Fact]
    public void GameDead2_needs_thirty_filled_cells()
    {
        Assert.NotNull(Deal("GameDead2", Context(Thirty, 3000)));
        // Swaps the first row, which holds one filled cell, for an empty one: 30 - 1 = 29. The
        // slice drops the eight cells of that row and keeps the line break after them.
        var twentyNine = "........" + Thirty.Trim()[8..];
        Assert.Null(Deal("GameDead2", Context(twentyNine, 3000)));
    }

    [Fact]
    public void GameDead4_with_one_plain_shape_falls_back_to_GameDead1_first()
    {
        var context = Context(Thirty, 3000);
        // Only the plain list is cut to one entry; the board and the other lists stay as they
        // were.
        context.shapesToFitButNotErase = context.shapesToFitButNotErase.Take(1).ToList();
        Assert.Null(Deal("GameDead4", context));
        // The chain leaves out the strategy asked for, so entry 0 is already the first fallback.
        Assert.Equal("GameDead1", Chain("GameDead4", context)[0]);
    }

    /// <summary>
    /// The order is the remaining lethal sets by rising number, with the strategy's own id left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("GameDead1", "GameDead2,GameDead3,GameDead4")]
    [InlineData("GameDead2", "GameDead1,GameDead3,GameDead4")]
    [InlineData("GameDead3", "GameDead1,GameDead2,GameDead4")]
    [InlineData("GameDead4", "GameDead1,GameDead2,GameDead3")]
    public void Without_a_lethal_set_each_tries_the_other_three_then_HardRandom(string id, string sequence)
    {
        // Everything fits on an empty board: no lethal set exists.
        var chain = Chain(id, Context(Empty, 3000));
        // Only the first four entries are compared; whatever follows HardRandom is left open.
        Assert.Equal(sequence.Split(',').Append("HardRandom"), chain.Take(4));
    }
}
