/*
 * Checks the points a move earns in two ways: direct calls to ScoreManager, which single out the
 * line table, the combo and the best score, and whole drags on a BoardFixture, which bring in cell
 * points, the empty-board bonus and the reward bar. Except for the plain table, a game is started
 * first, because the running combo lives in the game's counters, read back through f.Game. Those
 * counters carry over from call to call, so the order of calls within a test is part of its input.
 * A dragged move is scored only once the clock has been stepped past the drop.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Board;

/// <summary>Line score, combo, the empty-board bonus, the reward bar and the best score.</summary>
public class ScoringTests
{
    /// <summary>
    /// The table is not linear: two lines give 20, three give 60, four give 120, and a fifth adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 60)]
    [InlineData(4, 120)]
    [InlineData(5, 120)]
    public void Line_score_by_lines_cleared_at_once(int lines, int score) => Assert.Equal(score, ScoreManager.LineScore(lines));

    /// <summary>
    /// Each row pairs the lines cleared per move with the score of that move. In the first, one
    /// miss and then two separate the clears, so the combo survives and the last clear pays 10 x 3.
    /// In the third, the table's 20, 120 and 60 are multiplied by 1, 2 and 3.
    /// </summary>
    public static TheoryData<string, int[], int[]> Combos => new()
    {
        { "clears on moves 1, 3 and 6 are a combo of three", new[] { 1, 0, 1, 0, 0, 1 }, new[] { 10, 0, 20, 0, 0, 30 } },
        { "three misses end the combo", new[] { 1, 0, 0, 0, 1 }, new[] { 10, 0, 0, 0, 10 } },
        { "lines multiply by the running combo", new[] { 2, 4, 3 }, new[] { 20, 240, 180 } },
        { "misses before any clear start nothing", new[] { 0, 0, 0, 0, 1 }, new[] { 0, 0, 0, 0, 10 } },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void Classic_line_score_is_multiplied_by_the_running_combo(string what, int[] lines, int[] expected)
    {
        using var f = new BoardFixture();
        f.StartGame();
        // ToArray runs the lazy Select once and in order, which matters because each ObtainScore
        // call changes the combo that the next one multiplies by.
        var scores = lines.Select(l => { int add = 0; return ScoreManager.Instance.ObtainScore(l, ref add); }).ToArray();
        Assert.True(expected.SequenceEqual(scores), what + ": " + string.Join(",", scores));
    }

    [Fact]
    public void A_combo_that_ends_keeps_its_length_and_resets_the_counters()
    {
        using var f = new BoardFixture();
        f.StartGame();
        int add = 0;
        var score = ScoreManager.Instance;
        score.ObtainScore(1, ref add);
        score.ObtainScore(1, ref add);
        score.ObtainScore(0, ref add);
        score.ObtainScore(0, ref add);
        // Two misses leave the combo of 2 standing; it takes the third one below to end it.
        Assert.Equal((2, 2), (f.Game.ComboTimes, f.Game.MissComboTimes));
        score.ObtainScore(0, ref add);
        Assert.Equal((0, 0, 0, 2), (f.Game.ComboTimes, f.Game.MissComboTimes, f.Game.NoComboTimes, f.Game.MaxCombo));
        Assert.Equal(1, f.Game.TotalComboTimes);   // only the second clear ran above MinCombo
    }

    [Fact]
    public void Adventure_counts_ten_a_line_and_the_tutorial_the_table_without_combo()
    {
        using var f = new BoardFixture();
        f.StartGame();
        int add = 0;
        var score = ScoreManager.Instance;
        score.ObtainScore(1, ref add);
        // This is the second clear in a row, yet three lines give 3 x 10 and not the classic 60 x
        // 2. The combo still advances to 2.
        Assert.Equal(30, score.ObtainScore_Adventure(3, ref add));
        Assert.Equal(2, f.Game.ComboTimes);
        // The table's 20 for two lines comes back unmultiplied although the combo stands at 2, and
        // the combo does not move.
        Assert.Equal(20, score.ObtainScore_Guide(2, ref add));
        Assert.Equal(2, f.Game.ComboTimes);
    }

    /// <summary>
    /// Only columns 4 and 5 of the bottom row are open, counting from 1, so a 1x2 dropped at row 8,
    /// column 4 completes the row and leaves the board empty.
    /// </summary>
    private const string RowGap = """
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        ###..###
        """;

    /// <summary>
    /// The threshold looks at the score before the drop. From 500 the two cells already make 502,
    /// yet no bonus comes and the total is 512; from 501 it is 501 + 2 + 10 + 300 = 813.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(501, 300)]
    public void Emptying_the_board_earns_the_bonus_only_above_five_hundred_points_before_the_move(int before, int bonus)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g =>
        {
            g.TileDatas = BoardFixture.Tiles(RowGap);
            g.CurrentScore = before;
        });
        f.Offer(0, "1x2");
        f.DragTo(SlotManager.Instance.Slots[0], 8, 4);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(0, f.Board.GetUsedCount());
        Assert.Equal(before + 2 + 10 + bonus, f.Game.CurrentScore);
    }

    [Fact]
    public void A_first_clear_by_a_four_cell_block_scores_fourteen_and_tells_the_screens_the_cells_first()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g =>
        {
            // The wider gap, columns 3 to 6, takes the 1x4. This clear empties the board too, but
            // 40 points are below the bonus threshold, so only 4 + 10 are added.
            g.TileDatas = BoardFixture.Tiles(RowGap.Replace("###..###", "##....##"));
            g.CurrentScore = 40;
        });
        f.Offer(0, "1x4");
        var scores = new List<int>();
        var rewards = 0;
        // The listeners go on before the drag, so the first score recorded is the one broadcast
        // for the four cells, 40 + 4 = 44, ahead of the line's 10.
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, scores.Add);
        Messenger.AddListener(GameConfig.EVENT.UPDATE_RWARD, () => rewards++);
        f.DragTo(SlotManager.Instance.Slots[0], 8, 3);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(54, f.Game.CurrentScore);
        Assert.Equal(44, scores[0]);
        Assert.Equal(1, f.Game.TotalEliminateTimes);
        Assert.Equal(0, rewards);   // the coin layout has no reward bar
    }

    [Fact]
    public void The_reward_bar_grows_by_a_fraction_of_its_maximum_and_rolls_over_once()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(RowGap));
        Global.GameMode = 2;
        var user = GameManager.Instance.UserData;
        // Starting at 0.99 makes the small gain pass 1: the whole is taken off, 0.01 stays on the
        // bar and the count goes from 1 to 2 with a single event.
        user.Reward = 0.99f;
        user.RewardTimes = 1;
        var rewards = 0;
        Messenger.AddListener(GameConfig.EVENT.UPDATE_RWARD, () => rewards++);
        f.Offer(0, "1x2");
        f.DragTo(SlotManager.Instance.Slots[0], 8, 4);
        f.Host.StepSeconds(0.1f);
        // 2 cells + 10 for the line, over the bar's 600: 0.02.
        Assert.Equal(0.01f, user.Reward, 4);
        Assert.Equal(2, user.RewardTimes);
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData(0, 800, false, 800, true)]       // beating a best of 0 raises it but shows nothing
    [InlineData(300, 450, false, 450, true)]     // a positive best beaten below 500: no view, but the game counts
    [InlineData(300, 600, true, 600, true)]      // beaten from 500 on: the view, once
    [InlineData(900, 700, false, 900, false)]    // not beaten
    public void The_best_score_view_is_due_once_per_game_from_five_hundred_points(int best, int score, bool view, int newBest, bool isHighest)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.CurrentScore = score);
        GameManager.Instance.UserData.HighestScore = best;
        Assert.Equal(view, ScoreManager.Instance.CanShowHighScoreView(0, score));
        Assert.Equal(newBest, GameManager.Instance.UserData.HighestScore);
        Assert.Equal(isHighest, f.Game.IsHighestScore);
        // A further 100 points must not bring up the view in any row. For 300 and 450 this reaches
        // 550, so beating the best below 500 has already used up the game's one chance.
        f.Game.CurrentScore = score + 100;
        Assert.False(ScoreManager.Instance.CanShowHighScoreView(0, score + 100));
    }

    /// <summary>
    /// The level is the score in whole thousands, reported from 1 to 20, so 999 and 21000 fall
    /// outside. A jump straight to 20999 reports level 20 alone, not the levels below it.
    /// </summary>
    [Theory]
    [InlineData(999, null)]
    [InlineData(1999, "HitScoreLevel1")]
    [InlineData(20999, "HitScoreLevel20")]
    [InlineData(21000, null)]
    public void Score_levels_are_reported_to_attribution_once(int score, string? expected)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.CurrentScore = score);
        var drag = SlotManager.Instance.Slots[0].GetComponent<DraggableSlot>()!;
        drag.IsWillShowHighScoreView(0, score);
        drag.IsWillShowHighScoreView(0, score);
        var sent = EventLogger.Instance.Sent.Where(e => e.Name.StartsWith("HitScoreLevel", StringComparison.Ordinal)).Select(e => e.Name).ToList();
        if (expected == null) Assert.Empty(sent);
        else Assert.Equal(new[] { expected }, sent);
    }
}
