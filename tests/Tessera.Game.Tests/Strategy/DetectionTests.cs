/*
 * Tests the checks by which strategies decide whether candidate shapes can clear lines together or
 * be placed one after another, and the eligibility rule of the lethal strategies. Three private
 * subclasses stub the abstract members, so the tests call the inherited checks directly and no
 * search runs. Pair verdicts are kept in sets on the strategy instance, keyed by shape id. A test
 * therefore creates its own instance, and calls ResetPairDatas where it needs an earlier verdict
 * forgotten.
 */
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class DetectionTests : StrategyFixture
{
    private sealed class Elimination : DetectionEliminationStrategy
    {
        public override string Id => "";
        public override bool CheckStrategyCondition(BoardContext context) => true;
        public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) => null;
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    private sealed class AnyOrder : DetectionFitAllTurnStrategy
    {
        public override string Id => "";
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    private sealed class Dead : BaseDeadStrategy
    {
        public override string Id => "";
        public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) => null;
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    // Row 7 is full but for two cells at columns 6 and 7; nothing else is occupied.
    private const string NearlyFullRow = "........\n........\n........\n........\n........\n........\n........\n######..";

    /// <summary>
    /// The upright 1x2 is asked about first, yet the set must then hold the key with the flat one
    /// first. The flat 1x2 is what completes row 7: six cells plus two make eight.
    /// </summary>
    [Fact]
    public void A_pair_answer_is_cached_under_both_orders()
    {
        var d = new Elimination();
        var context = Context(NearlyFullRow);
        var one = ShapeOf(context, "1x2", 90);
        var two = ShapeOf(context, "1x2");
        Assert.True(d.CheckEliminated(one, two, context.board));
        Assert.Contains((two.shapeId, one.shapeId), d.m_EliminatePairs);
        // A contradicting entry shows that the reverse order is not computed again.
        d.m_EliminatePairs.Remove((two.shapeId, one.shapeId));
        d.m_CannotEliminatePairs.Add((two.shapeId, one.shapeId));
        Assert.False(d.CheckEliminated(two, one, context.board));
        d.ResetPairDatas();
        Assert.Empty(d.m_CannotEliminatePairs);
    }

    /// <summary>
    /// One clearable pair, here a and c, is enough for the triple. After the reset all three pairs
    /// are marked as failing, so with ignoreCheck3 the answer is false, and the triple set stays
    /// empty because no verdict on the triple was worked out.
    /// </summary>
    [Fact]
    public void A_triple_passes_through_any_pair_even_when_triples_are_ignored()
    {
        var d = new Elimination();
        var context = Context(NearlyFullRow);
        var a = ShapeOf(context, "2x2");
        var b = ShapeOf(context, "3x3");
        var c = ShapeOf(context, "1x2");
        d.PutCanEliminatePair(a, c);
        Assert.True(d.CheckEliminated(a, b, c, context.board, ignoreCheck3: true));
        d.ResetPairDatas();
        d.PutCannotEliminatePair(a, b);
        d.PutCannotEliminatePair(a, c);
        d.PutCannotEliminatePair(b, c);
        Assert.False(d.CheckEliminated(a, b, c, context.board, ignoreCheck3: true));
        Assert.Empty(d.m_CannotEliminate3Pairs);
    }

    /// <summary>
    /// Two single cells fill columns 6 and 7 of row 7, and 6 + 1 + 1 = 8 clears it. A 3x3 is too
    /// wide for that gap, and two of them stacked over columns 0 to 5 bring a column to 1 + 6 = 7
    /// cells, one short. The triple passes because its two single cells suffice without the 3x3.
    /// </summary>
    [Fact]
    public void Clear_together_tests_on_a_nearly_full_row()
    {
        var d = new Elimination();
        var context = Context(NearlyFullRow);
        var cell = Make("1x1", "1");
        Assert.True(d.CanEliminate(context.board, cell, cell));
        Assert.False(d.CanEliminate(context.board, ShapeOf(context, "3x3"), ShapeOf(context, "3x3")));
        Assert.True(d.CanEliminate(context.board, ShapeOf(context, "3x3"), cell, cell));
    }

    /// <summary>
    /// Order matters, since the lists are compared as sequences: rows 0 to 2 in full give 24
    /// positions, then columns 0 to 2 of rows 3 to 7 give 15. The second loop starts at row 3 so
    /// that no position is listed twice.
    /// </summary>
    [Fact]
    public void Nearby_positions_cover_the_rows_of_the_first_shape_then_its_column_band()
    {
        var d = new Elimination();
        var positions = d.FindNearbyFitPositions(Make("1x1", "1"), Board(Empty), 0, 0, 2, 2);
        var expected = new List<(int, int)>();
        for (int r = 0; r <= 2; r++)
            for (int c = 0; c < 8; c++) expected.Add((r, c));
        for (int r = 3; r < 8; r++)
            for (int c = 0; c <= 2; c++) expected.Add((r, c));
        Assert.Equal(expected, positions.Select(p => (p[0], p[1])));
    }

    [Fact]
    public void The_size_gate_fails_small_shapes_whatever_the_board()
    {
        var d = new AnyOrder();
        var context = Context(Empty);
        var small = ShapeOf(context, "1x3");
        var big = ShapeOf(context, "2x2");
        Assert.True(d.CanFitAllTurn(context.board, small, big));
        // The filter step sets m_NeedSort only in response to this switch, so the switch has to be
        // set first. The same call that just returned true on the empty board must then return
        // false, which puts the refusal on the gate and not on a lack of room.
        Link.FitAllTurnNeedFilter = true;
        d.FilterFitAllShapesIfNeeded(context, context.shapesFit);
        Assert.True(d.m_NeedSort);
        Assert.False(d.CanFitAllTurn(context.board, small, big));
        d.ResetPairDatas();
        Assert.False(d.m_NeedSort);
    }

    [Fact]
    public void In_turn_tests()
    {
        var context = Context(string.Join("\n", Enumerable.Repeat("########", 7)) + "\n#####...");
        var three = ShapeOf(context, "1x3");
        var two = ShapeOf(context, "1x2");
        // A 1x3 fits only at (7, 5), after which nothing is left for anything.
        Assert.False(DetectionFitAllTurnStrategy.CanFitInTurn(context.board, three, two));
        // A first shape with no position at all fails the whole sequence: the free strip is one
        // row high and the 3x3 needs three.
        Assert.False(DetectionFitAllTurnStrategy.CanFitInTurn(context.board, ShapeOf(context, "3x3"), two));
        var empty = Board(Empty);
        Assert.True(DetectionFitAllTurnStrategy.CanFitInTurn(empty, three, two));
        // Stamping every position of a first shape fills almost everything on an empty board.
        Assert.False(DetectionFitAllTurnStrategy.CanFitInTurn(empty, ShapeOf(context, "2x2"), ShapeOf(context, "2x2"), ShapeOf(context, "3x3")));
    }

    /// <summary>
    /// Each refusal has a single cause. Half a board fails despite a score of 5000, so the fill
    /// bound is exclusive, while 1999 fails and 2000 passes at the same fill, so the score bound is
    /// inclusive.
    /// </summary>
    [Theory]
    [InlineData("exactly half is not eligible", 0.5f, 5000, StrategyMode.Normal, false)]
    [InlineData("adventure ignores the score", 0.52f, 0, StrategyMode.Adventure, true)]
    [InlineData("classic below the score", 0.52f, 1999, StrategyMode.Normal, false)]
    [InlineData("classic at the score", 0.52f, 2000, StrategyMode.Normal, true)]
    public void Lethal_strategies_need_a_full_board_and_a_score(string why, float fill, int score, StrategyMode mode, bool eligible)
    {
        var context = new BoardContext { boardFillAmount = fill, currentScore = score, GameMode = mode };
        Assert.True(eligible == new Dead().CheckStrategyCondition(context), why);
    }
}
