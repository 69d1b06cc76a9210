/*
 * Runs single strategies on hand-drawn and simulated boards and checks the three-slot deal they
 * return. RunStrategy gives the bare result, which may be invalid when the search finds nothing;
 * RunStrategyAndAutoFallback, reached through Run, also records in a chain which fallbacks took
 * over. Slots carry a shape's name, angle and suggested place, so Find maps them back to shapes
 * and PlaceInTurn replays them on the board. The draws are random, hence tests check rules over
 * many boards, compare runs from one seed, or demand a minimum number of deals so that they cannot
 * pass on empty results.
 */
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class StrategyFamilyTests : StrategyFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts after a call that sets
    /// up the registry.
    /// </summary>
    public StrategyFamilyTests()
    {
        InitRegistry();
    }

    /// <summary>
    /// An empty chain means the deal is the strategy's own; an entry names the strategy or last
    /// resort that took over.
    /// </summary>
    private static List<string> Run(string id, BoardContext context, out FitsToBoardInfo?[]? infos)
    {
        var chain = new List<string>();
        infos = BaseStrategy.GetStrategy(id).RunStrategyAndAutoFallback(context, ref chain);
        return chain;
    }

    /// <summary>
    /// First throws when the deal names a shape and angle outside the context's pool, so each
    /// lookup is also a check.
    /// </summary>
    private static Shape Find(BoardContext context, FitsToBoardInfo info) =>
        context.extendedShapes.First(s => s.shapeName == info.Shape && s.angle == info.Angle);

    /// <summary>Places the deal's shapes in turn at their suggested positions (nothing cleared between them).</summary>
    private static bool[,] PlaceInTurn(BoardContext context, FitsToBoardInfo?[] infos, int count, out int lastCleared)
    {
        var board = context.board;
        lastCleared = 0;
        for (int k = 0; k < count; k++)
        {
            var shape = Find(context, infos[k]!);
            Assert.True(BaseStrategy.FitAtPosition(shape.shapeData!, board, infos[k]!.FitPlace.X, infos[k]!.FitPlace.Y), $"slot {k + 1} does not fit");
            // Counted before the shape is put down and overwritten on each turn, so the caller
            // learns only what the last shape completes.
            lastCleared = BaseStrategy.CountEliminateBlocks(shape.shapeData!, board, infos[k]!.FitPlace.X, infos[k]!.FitPlace.Y);
            board = BaseStrategy.PutBlockOnBoard(board, shape.shapeData!, infos[k]!.FitPlace.X, infos[k]!.FitPlace.Y);
        }
        return board;
    }

    private List<BoardContext> Corpus(int count, int seed) =>
        SimulatedBoards(count, seed).Select(b => Context(StrategyWorkbench.FormatBoard(b))).ToList();

    [Fact]
    public void EasyRandom_deals_three_names_placeable_in_turn_the_third_clearing()
    {
        int found = 0;
        foreach (var context in Corpus(120, 21))
        {
            var infos = BaseStrategy.GetStrategy("EasyRandom").RunStrategy(context);
            if (!BaseStrategy.CheckOutputInfosValidity(infos))
                continue;
            found++;
            if (infos![0]!.FitPlace == new System.Drawing.Point(-1, 0))
            {
                // The direct-clear guarantee replaced the first slot by a shape that clears alone.
                Assert.Contains(Find(context, infos[0]!), context.shapesToFitErase);
                continue;
            }
            // Only the first two are put down; the third is then tested by itself, since it must
            // both fit there and complete a line.
            var board = PlaceInTurn(context, infos, 2, out _);
            var third = Find(context, infos[2]!);
            Assert.True(BaseStrategy.FitAtPosition(third.shapeData!, board, infos[2]!.FitPlace.X, infos[2]!.FitPlace.Y));
            Assert.True(BaseStrategy.CountEliminateBlocks(third.shapeData!, board, infos[2]!.FitPlace.X, infos[2]!.FitPlace.Y) >= 1);
            Assert.Equal(3, infos.Select(i => i!.Shape).Distinct().Count());
            // A deal is either wholly unrotated or wholly rotated; one shape at angle 0 beside one
            // at 90 would fail.
            Assert.True(infos.All(i => i!.Angle == 0) || infos.All(i => i!.Angle != 0));
            Assert.All(infos, i => Assert.True(Find(context, i!).blockCount > 2));
        }
        Assert.True(found > 60, $"only {found} deals found");
    }

    /// <summary>
    /// The free cells are (0, 2), (5, 6) and the vertical pair (2, 1) and (3, 1), while EasyRandom
    /// deals shapes of more than two cells.
    /// </summary>
    [Fact]
    public void EasyRandom_with_two_usable_shapes_ends_in_its_last_resort()
    {
        // Room for nothing but cells and dominoes.
        var context = Context("##.#####\n########\n#.######\n#.######\n########\n######.#\n########\n########");
        Assert.Equal(new[] { "deeplyFallback(EasyRandom)" }, Run("EasyRandom", context, out _));
    }

    /// <summary>
    /// The two cases pin the limit: 19 filled cells pass and 20 do not. The condition is met from
    /// boardFillCount without a board being set.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void EasyFill_needs_a_sparse_board(int filled, bool eligible)
    {
        var context = new BoardContext { boardFillCount = filled };
        Assert.Equal(eligible, BaseStrategy.GetStrategy("EasyFill").CheckStrategyCondition(context));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(6f)]
    public void EasyFill_draws_complete_shapes_with_their_weight(float weight)
    {
        // On an empty board no shape clears alone (so no slot is replaced) and nearly every first
        // shape leads to a deal: the first slot shows the level-1 draw.
        var context = Context(Empty);
        var fill = (EasyFill)BaseStrategy.GetStrategy("EasyFill");
        fill.SetParams(weight);
        // Rebuilds the group that the first slot is drawn from: unrotated shapes of more than two
        // cells that fit.
        var group = context.shapesFit.Where(x => x.blockCount > 2 && x.angle == 0).ToList();
        int complete = group.Count(x => x.isComplete), plain = group.Count - complete;
        Assert.True(complete > 0 && plain > 0);
        // Each complete shape counts weight times in the draw. With weight 2, 10 complete and 30
        // plain shapes would give 20 / 50 = 0.4.
        double expected = weight * complete / (weight * complete + plain);

        int runs = 0, drawnComplete = 0;
        for (int i = 0; i < 600; i++)
        {
            var infos = fill.RunStrategy(context);
            // A first slot replaced by the direct-clear guarantee is not the draw.
            if (!BaseStrategy.CheckOutputInfosValidity(infos) || infos![0]!.FitPlace == new System.Drawing.Point(-1, 0))
                continue;
            runs++;
            if (Find(context, infos[0]!).isComplete)
                drawnComplete++;
        }
        Assert.True(runs > 400, $"only {runs} deals");
        // With over 400 deals the standard deviation of the share is at most 0.5 / 20 = 0.025, so
        // 0.07 leaves almost three of them for chance.
        Assert.True(Math.Abs(drawnComplete / (double)runs - expected) < 0.07, $"{drawnComplete} of {runs} complete, {expected:F2} expected ({complete} complete, {plain} plain)");
    }

    /// <summary>
    /// The first board has 11 filled cells and ends in the last resort. The second has 20, the
    /// least that the corpus tests for Revive admit, and must be dealt without any fallback.
    /// </summary>
    [Fact]
    public void Revive_deals_two_cells_and_the_shape_that_then_clears_most()
    {
        var sparse = Context("#######.\n#.#.#.#.\n" + string.Join("\n", Enumerable.Repeat("........", 6)));
        Assert.Equal(new[] { "deeplyFallback(Revive)" }, Run("Revive", sparse, out _));

        // 20 cells; two cells at (0, 6) and (0, 7) complete row 0 only with a third shape of
        // the row's last gap, so the best is a vertical bar down column 5 that completes row 0
        // and column 5 together.
        var context = Context("#####...\n#####...\n#####...\n#####...\n........\n........\n........\n........");
        var chain = Run("Revive", context, out var infos);
        Assert.Empty(chain);
        Assert.Equal(new[] { "1x1", "1x1" }, infos!.Take(2).Select(i => i!.Shape));
        var shape = Find(context, infos![2]!);
        Assert.Contains(shape, context.shapesFit);
        Assert.Equal(System.Drawing.Point.Empty, infos[2]!.FitPlace);
    }

    /// <summary>
    /// The revive search as described: every pair of places of the piece (a single cell unless given),
    /// every shape in shuffled order.
    /// </summary>
    private static (string? Shape, int Angle) ReviveByPairs(BoardContext context, string piece = "1")
    {
        // The shuffle happens once and before the search, because the comparison depends on
        // drawing the same order as the strategy does from the same seed.
        var shuffled = StrategyRandom.Shuffle(context.shapesFit);
        var cells = BaseStrategy.FindAllFitPositions(Make("piece", piece).shapeData!, context.board);
        int best = -1;
        Shape? chosen = null;
        // j starts after i, so each unordered pair is tried once: 40 places give 40 * 39 / 2 = 780
        // pairs. Both places come from the starting board, and no line is cleared between the two.
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var cell = Make("piece", piece).shapeData!;
                var board2 = BaseStrategy.PutBlockOnBoard(BaseStrategy.PutBlockOnBoard(context.board, cell, cells[i][0], cells[i][1]), cell, cells[j][0], cells[j][1]);
                foreach (var k in shuffled)
                {
                    var positions = BaseStrategy.FindAllFitPositions(k, board2);
                    if (positions.Count == 0)
                        continue;
                    int m = positions.Max(p => p[2]);
                    // Strictly greater, so among equals the first one met wins: the earliest pair,
                    // then the earliest shape in shuffled order. With >= the last one would win
                    // and the result would no longer match the strategy's.
                    if (m > best)
                    {
                        best = m;
                        chosen = k;
                    }
                }
            }
        // best starts at -1, so a shape that clears nothing can still be chosen in the loop; this
        // turns such a result into no deal.
        return best < 1 ? (null, 0) : (chosen!.shapeName, chosen.angle);
    }

    [Fact]
    public void Revive_finds_the_same_winner_as_the_pair_by_pair_search()
    {
        int found = 0;
        foreach (var board in SimulatedBoards(60, 41, 45).Where(b => b.Cast<bool>().Count(x => x) >= 20))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board));
            // Both searches must start from the same random state, or the shuffles differ and ties
            // go to different shapes.
            StrategyRandom.Seed(5);
            var expected = ReviveByPairs(context);
            StrategyRandom.Seed(5);
            var infos = BaseStrategy.GetStrategy("Revive").RunStrategy(context);
            // Without a winner the strategy leaves the third slot null, which maps to (null, 0),
            // the helper's own answer for no deal.
            Assert.Equal(expected, (infos![2]?.Shape, infos[2]?.Angle ?? 0));
            if (expected.Shape != null)
                found++;
        }
        Assert.True(found > 10, $"only {found} revive deals");
    }

    [Fact]
    public void Revive_searches_with_the_first_catalogue_shape_though_it_deals_single_cells()
    {
        var blocks = ConfigManager.Instance.Blocks!;
        // The catalogue is shared through the singleton, so its first entry is kept here and put
        // back in the finally block. The contexts are built while the replacement is in place.
        var original = blocks[0];
        // A catalogue that lists a two-cell bar first: the search sets two bars down.
        blocks[0] = new WorkSpace.Block { Name = "1x2", Count = 2, Rotate = 2, Shapes = new[] { "11", "1,1" } };
        try
        {
            int differs = 0;
            foreach (var board in SimulatedBoards(40, 43, 45).Where(b => b.Cast<bool>().Count(x => x) >= 20))
            {
                var context = Context(StrategyWorkbench.FormatBoard(board));
                StrategyRandom.Seed(7);
                var withCells = ReviveByPairs(context);
                StrategyRandom.Seed(7);
                var expected = ReviveByPairs(context, "11");
                StrategyRandom.Seed(7);
                var infos = BaseStrategy.GetStrategy("Revive").RunStrategy(context);
                Assert.Equal(expected, (infos![2]?.Shape, infos[2]?.Angle ?? 0));
                // The bars serve the search alone; the deal must still hand out two single cells,
                // whether or not a third shape was found.
                Assert.Equal(new[] { "1x1", "1x1" }, infos.Take(2).Select(i => i!.Shape));
                if (withCells != expected)
                    differs++;
            }
            // The boards tell the two searches apart.
            Assert.True(differs > 0);
        }
        finally
        {
            blocks[0] = original;
        }
    }

    [Fact]
    public void Medium_and_hard_deals_keep_their_placement_rules_over_a_corpus()
    {
        var found = new Dictionary<string, int> { ["MediumBlock"] = 0, ["HardRandom"] = 0, ["HardRandom2"] = 0, ["MediumBlock2"] = 0, ["MediumRandom"] = 0 };
        // One context serves all five strategies in turn, so a strategy that changed its board or
        // lists would upset the checks after it.
        foreach (var context in Corpus(80, 5))
        {
            var block = BaseStrategy.GetStrategy("MediumBlock").RunStrategy(context);
            if (BaseStrategy.CheckOutputInfosValidity(block))
            {
                found["MediumBlock"]++;
                PlaceInTurn(context, block!, 3, out int cleared);
                Assert.True(cleared >= 1);
                Assert.All(block!, i => Assert.False(Find(context, i!).isEasy));
            }
            var hard = BaseStrategy.GetStrategy("HardRandom").RunStrategy(context);
            if (BaseStrategy.CheckOutputInfosValidity(hard))
            {
                found["HardRandom"]++;
                PlaceInTurn(context, hard!, 3, out _);
                Assert.Contains(Find(context, hard![0]!), context.shapesToFitButNotErase);
                Assert.False(hard.All(i => i!.Shape == hard[0]!.Shape));
            }
            FitsToBoardInfo?[]? hard2;
            try
            {
                hard2 = BaseStrategy.GetStrategy("HardRandom2").RunStrategy(context);
            }
            catch (InvalidOperationException)
            {
                // Nothing fits: the run fails on purpose and the run wrapper deals its catch-all.
                hard2 = null;
            }
            if (BaseStrategy.CheckOutputInfosValidity(hard2))
            {
                // The three names must differ, no place is suggested, and at least one of the
                // shapes must fit the board as it stands.
                found["HardRandom2"]++;
                Assert.Equal(3, hard2!.Select(i => i!.Shape).Distinct().Count());
                Assert.All(hard2!, i => Assert.Equal(System.Drawing.Point.Empty, i!.FitPlace));
                Assert.Contains(hard2!, i => BaseStrategy.FindAllFitPositions(Find(context, i!), context.board).Count > 0);
            }
            var block2 = BaseStrategy.GetStrategy("MediumBlock2").RunStrategy(context);
            if (BaseStrategy.CheckOutputInfosValidity(block2))
            {
                // The first shape clears by itself and the second has no room at the start. Eight
                // destroyed cells are one full row or column of the 8x8 board.
                found["MediumBlock2"]++;
                Assert.Contains(Find(context, block2![0]!), context.shapesToFitErase);
                Assert.Contains(Find(context, block2[1]!), context.shapesDoNotFit);
                Assert.True(block2[0]!.DestroyCount >= 8);
            }
            var random = BaseStrategy.GetStrategy("MediumRandom").RunStrategy(context);
            // The strategy runs on every board, but its result is judged only where three or more
            // shapes fit.
            if (context.shapesFit.Count >= 3)
            {
                found["MediumRandom"]++;
                Assert.All(random!, i => Assert.Contains(Find(context, i!), context.shapesFit));
            }
        }
        // Each strategy must keep finding deals: a search that stops finding any fails here.
        var minimum = new Dictionary<string, int> { ["MediumBlock"] = 50, ["HardRandom"] = 50, ["HardRandom2"] = 50, ["MediumBlock2"] = 10, ["MediumRandom"] = 50 };
        Assert.All(minimum, m => Assert.True(found[m.Key] >= m.Value, $"{m.Key}: only {found[m.Key]} deals of 80 boards"));
    }

    [Fact]
    public void HardRandom2_ends_in_the_catch_all_with_too_few_names_or_no_fitting_shape()
    {
        var full = Context(Empty);
        var context = new BoardContext { board = full.board, shapesFit = full.shapesFit };
        // Three shapes but only two names, since L31 appears at two angles: enough entries, too
        // few names.
        context.extendedShapes.AddRange(new[] { ShapeOf(full, "L31"), ShapeOf(full, "L31", 90), ShapeOf(full, "T31") });
        using var log = Log.Capture();
        Assert.Equal(new[] { "deeplyFallback(catch)" }, Run("HardRandom2", context, out var infos));
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));

        // A board without room: none of the three fits and nothing fits to replace the first.
        var blocked = Context(string.Join("\n", Enumerable.Repeat("#.#.#.#.\n.#.#.#.#", 4)));
        // The checkerboard still has free single cells, so the list is emptied by hand to leave no
        // replacement.
        blocked.shapesFit.Clear();
        Assert.Equal(new[] { "deeplyFallback(catch)" }, Run("HardRandom2", blocked, out _));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[HardRandom2]: run strategy error ")));

        // Too few shapes in the pool at all is the plain not-found case: the fallback's last resort.
        var tiny = new BoardContext { board = full.board, shapesFit = full.shapesFit };
        tiny.extendedShapes.AddRange(new[] { ShapeOf(full, "L31"), ShapeOf(full, "T31") });
        // Two entries cannot fill three slots, and this ends in the strategy's own last resort,
        // unlike the failures above, which end in the catch-all.
        Assert.Equal(new[] { "deeplyFallback(HardRandom2)" }, Run("HardRandom2", tiny, out _));
    }

    /// <summary>
    /// No two free cells share an edge on this board. The strategy hands over to GameDead, whose
    /// run then ends in the catch-all, so the chain has two entries and the deal is still valid.
    /// </summary>
    [Fact]
    public void MediumRandom_without_room_ends_through_the_lethal_id()
    {
        var context = Context(string.Join("\n", Enumerable.Repeat("#.#.#.#.\n.#.#.#.#", 4)));
        var chain = Run("MediumRandom", context, out var infos);
        Assert.Equal(new[] { "GameDead", "deeplyFallback(catch)" }, chain);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    [Fact]
    public void Test3_deals_the_components_of_a_merged_figure_that_fills_a_hole_exactly()
    {
        var (a, b, c, merged) = BaseStrategy.Combined3Shapes[0];
        var mask = merged[0].shapeData!;
        // A board full but for the merged figure's cells at the top-left corner, plus the rest of
        // the first four rows and columns kept empty so that shapes still fit.
        var board = new bool[8, 8];
        // Within the top-left 4 by 4 block a cell is filled exactly where the figure has none,
        // which needs a mask of at least 4 by 4. Outside it filled and open cells alternate.
        for (int r = 0; r < 8; r++)
            for (int col = 0; col < 8; col++)
                board[r, col] = r < 4 && col < 4 ? !mask[r, col] : (r + col) % 2 == 0;
        var context = Context(StrategyWorkbench.FormatBoard(board));
        var infos = BaseStrategy.GetStrategy("Test3").RunStrategy(context);
        if (context.shapesFit.Count <= 2)
            return;
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
        Assert.False(string.IsNullOrEmpty(infos![2]!.ExtraInfo));

        Assert.Equal(new[] { "deeplyFallback(Test3)" }, Run("Test3", Context(Empty), out _));
    }

    /// <summary>
    /// The deal names two parts, while the place belongs to the figure they form. The test
    /// therefore finds the table entry, puts the merged figure down, clears full lines and only
    /// then tries the third shape.
    /// </summary>
    [Fact]
    public void Test2_deals_a_table_pair_at_the_place_of_its_merged_figure_and_a_third_that_fits_after_it()
    {
        // A hole at the bottom left that the figure 111/110/110 (L2x2 with T31) fills exactly,
        // completing rows 5 to 7; open rows at the top.
        var context = Context("""
            ........
            ........
            ........
            ########
            ########
            ...#####
            ..######
            ..######
            """);
        var pairs = new HashSet<string>();
        int clearing = 0;
        for (int run = 0; run < 16; run++)
        {
            var infos = BaseStrategy.GetStrategy("Test2").RunStrategy(context);
            Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
            var place = infos![1]!.FitPlace;
            // First throws if no entry matches, so a pair outside the table fails here. The parts
            // must match in order, name and angle, and a merged variant must fit at the dealt
            // place.
            var entry = BaseStrategy.Combined2Shapes.First(e =>
                e.Item1.shapeName == infos[0]!.Shape && e.Item1.angle == infos[0]!.Angle
                && e.Item2.shapeName == infos[1]!.Shape && e.Item2.angle == infos[1]!.Angle
                && e.Item3.Any(v => Fits(v.shapeData!, context.board, place.X, place.Y)));
            // Only the pair's second slot carries the merged figure's place; the third fits after it.
            var merged = entry.Item3.First(v => Fits(v.shapeData!, context.board, place.X, place.Y));
            var after = BaseStrategy.PutAndEliminate(context.board, merged.shapeData!, place.X, place.Y, out int cleared);
            Assert.True(infos[0]!.FitPlace.IsEmpty);
            var third = Find(context, infos[2]!);
            Assert.True(BaseStrategy.FitAtPosition(third.shapeData!, after, infos[2]!.FitPlace.X, infos[2]!.FitPlace.Y));
            if (cleared > 0)
                clearing++;
            pairs.Add(infos[0]!.Shape + infos[0]!.Angle + "+" + infos[1]!.Shape + infos[1]!.Angle);
        }
        Assert.True(clearing > 0, "no dealt pair cleared the rows it completes");
        // The table is reshuffled on every run: the same board can be dealt another pair.
        Assert.True(pairs.Count >= 2, string.Join(", ", pairs));

        // The bounds are tested first, so FitAtPosition is not called with a mask over the edge:
        // three rows placed at row 5 end at 8 and pass, at row 6 they do not.
        static bool Fits(bool[,] mask, bool[,] board, int row, int column) =>
            row >= 0 && column >= 0 && row + mask.GetLength(0) <= 8 && column + mask.GetLength(1) <= 8
            && BaseStrategy.FitAtPosition(mask, board, row, column);
    }

    [Theory]
    [InlineData("EasyRandom")]
    [InlineData("EasyFill")]
    [InlineData("MediumBlock")]
    [InlineData("MediumBlock2")]
    [InlineData("HardRandom")]
    [InlineData("HardRandom2")]
    [InlineData("Revive")]
    [InlineData("Test3")]
    public void One_seed_gives_one_deal(string id)
    {
        foreach (var board in SimulatedBoards(25, 9))
        {
            // The test strategies reorder the shared table each run: it is part of the input.
            var table = BaseStrategy.Combined3Shapes;
            string Deal()
            {
                BaseStrategy.Combined3Shapes = table;
                // Seeding comes before the context and the run, so whatever they draw from
                // StrategyRandom repeats.
                StrategyRandom.Seed(99);
                var context = Context(StrategyWorkbench.FormatBoard(board), 2500);
                var chain = new List<string>();
                var infos = BaseStrategy.GetStrategy(id).RunStrategyAndAutoFallback(context, ref chain);
                // The chain is part of the compared text, so equal deals reached through different
                // fallbacks still count as different.
                return string.Join(";", infos!.Select(i => i?.ToString())) + string.Join("->", chain);
            }
            Assert.Equal(Deal(), Deal());
        }
    }
}
