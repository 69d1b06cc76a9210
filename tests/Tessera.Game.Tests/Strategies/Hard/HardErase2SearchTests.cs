using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;
using static Tessera.Game.Tests.Strategies.Hard.BruteForce;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>
/// HardErase2's pruned search against a plain walk of its rules on the toolkit's array operations
/// (with the pair answers of the strategy's own caches): with the same seed both deal the same
/// shapes at the same places and leave the shared random source at the same point (the same
/// draws, in the same order).
/// </summary>
public sealed class HardErase2SearchTests : StrategyFixture
{
    private sealed class Elimination : DetectionEliminationStrategy
    {
        public override string Id => "";
        public override bool CheckStrategyCondition(BoardContext context) => true;
        public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) => null;
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    public HardErase2SearchTests()
    {
        InitRegistry();
    }

    private static string Text(FitsToBoardInfo?[]? infos) =>
        BaseStrategy.CheckOutputInfosValidity(infos)
            ? string.Join(" | ", infos!.Select(i => $"{i!.Shape}@{i.Angle} ({i.FitPlace.X},{i.FitPlace.Y}) clears {i.DestroyCount}"))
            : "none";

    /// <summary>The deal and the next draw of the shared source after it: equal draws, equal next values.</summary>
    private static string Run(Func<BoardContext, FitsToBoardInfo?[]?> search, BoardContext context, int seed)
    {
        StrategyRandom.Seed(seed);
        var deal = Text(search(context));
        return $"{deal}; next draw {StrategyRandom.Range(0, int.MaxValue)}";
    }

    [Theory]
    [InlineData("empty board", """
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        """)]
    [InlineData("nearly full", """
        ..#..##.
        ..####..
        ...#####
        #####.##
        ######.#
        ###..###
        .####.##
        ...####.
        """)]
    [InlineData("nearly full, every pair asked", """
        .######.
        .###.###
        ...#.##.
        ...####.
        #####.##
        #..###..
        .###.###
        ..#.####
        """)]
    [InlineData("no triple qualifies, many pairs recorded as clearing on the way", """
        ...#####
        .....###
        ......##
        ##...##.
        .#......
        ........
        ........
        ........
        """)]
    [InlineData("no triple qualifies, sparse", """
        ........
        .......#
        ......##
        ........
        #####..#
        .......#
        ........
        ........
        """)]
    [InlineData("no triple qualifies, scattered", """
        .....#..
        ...###..
        ........
        ........
        ....####
        ......#.
        .#......
        ###.....
        """)]
    [InlineData("only a pair qualifies", """
        ...#....
        #######.
        .##.##.#
        ........
        #####.##
        .#......
        ####..##
        .####...
        """)]
    public void The_search_deals_and_draws_what_a_plain_walk_of_its_rules_does(string why, string rows)
    {
        var strategy = BaseStrategy.GetStrategy("HardErase2");
        for (int seed = 1; seed <= 3; seed++)
        {
            var context = Context(rows, 3000);
            string expected = Run(PlainWalk, context, seed);
            string actual = Run(strategy.RunStrategy, context, seed);
            Assert.True(expected == actual, $"{why}, seed {seed}\nexpected {expected}\nactual   {actual}");
        }
    }

    [Fact]
    public void The_search_deals_and_draws_what_a_plain_walk_does_on_played_boards()
    {
        var strategy = BaseStrategy.GetStrategy("HardErase2");
        int dealt = 0, seed = 0;
        foreach (var board in SimulatedBoards(150, 93))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board), 3000);
            string expected = Run(PlainWalk, context, ++seed);
            string actual = Run(strategy.RunStrategy, context, seed);
            Assert.True(expected == actual, $"{StrategyWorkbench.FormatBoard(board)}\nexpected {expected}\nactual   {actual}");
            dealt += expected.StartsWith("none", StringComparison.Ordinal) ? 0 : 1;
        }
        Assert.True(dealt >= 20, $"only {dealt} deals");
    }

    [Fact]
    public void Shapes_that_share_an_id_share_their_answers_as_in_a_plain_walk()
    {
        // The strategy's caches keep an answer under the two ids: the first pair asked decides it
        // for every pair of shapes with those ids, so the search must ask in the plain walk's order.
        var strategy = BaseStrategy.GetStrategy("HardErase2");
        int dealt = 0, seed = 0;
        foreach (var board in SimulatedBoards(60, 94, maxFill: 40))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board), 3000);
            // Ids the snapshot keeps no places for, two shapes to an id.
            context.shapesToFitButNotErase = context.shapesToFitButNotErase
                .Select((s, i) => new Shape { shapeName = s.shapeName, shapeData = s.shapeData, angle = s.angle, blockCount = s.blockCount, shapeId = 1000 + i / 2 })
                .ToList();
            string expected = Run(PlainWalk, context, ++seed);
            string actual = Run(strategy.RunStrategy, context, seed);
            Assert.True(expected == actual, $"{StrategyWorkbench.FormatBoard(board)}\nexpected {expected}\nactual   {actual}");
            dealt += expected.StartsWith("none", StringComparison.Ordinal) ? 0 : 1;
        }
        Assert.True(dealt >= 10, $"only {dealt} deals");
    }

    [Theory]
    [InlineData(573, "1x4@0,1x3@0,bar,L22@90", """
        ...#....
        ...###..
        ........
        ........
        ........
        ........
        ........
        ........
        """)]
    [InlineData(1734, "1x5@90,1x3@0,bar,2x2@0", """
        ........
        ........
        ........
        ###.#...
        ###.#...
        ..#.###.
        .##...##
        .#......
        """)]
    [InlineData(96, "bar,2x3@0,L22@90,R22@90,L22@0,1x5@0,2x3@90,2x2@0", """
        ........
        ........
        ........
        ........
        ........
        ....#...
        ....##..
        ....#...
        """)]
    public void A_third_that_completes_the_first_shapes_line_alone_may_follow_any_place_of_the_second(int seed, string list, string rows)
    {
        // A 1 × 6 bar puts more cells in a row than the pair test counts (five at most), so the test
        // says it clears nothing together with the shapes that complete its row after it; the search
        // meets such pairs as thirds, and records them as clearing when it meets them as seconds.
        var context = Context(rows, 3000);
        context.shapesToFitButNotErase = list.Split(',')
            .Select(name => name == "bar" ? Make("1x6", "111111", id: 1) : ShapeOf(context, name[..name.IndexOf('@')], int.Parse(name[(name.IndexOf('@') + 1)..])))
            .ToList();
        Assert.Equal(Run(PlainWalk, context, seed), Run(BaseStrategy.GetStrategy("HardErase2").RunStrategy, context, seed));
    }

    /// <summary>
    /// The rules without any pruning: A at each of its places in shuffled order; each later shape B
    /// with another name that clears nothing after A (else the pair is recorded as clearing) and
    /// does not clear together with A, at each of its places in shuffled order; the first later
    /// third, named unlike both and clearing together with neither, that clears a line after A and
    /// B, at one of its clearing places drawn at random.
    /// </summary>
    private static FitsToBoardInfo?[]? PlainWalk(BoardContext context)
    {
        var plain = context.shapesToFitButNotErase;
        var board = context.board;
        if (plain.Count < 3 || (OpenLines(board, rows: true) < 3 && OpenLines(board, rows: false) < 3))
            return null;
        var random = StrategyRandom.NewGenerator();
        // The pair answers as the strategy's caches keep them (their agreement with the toolkit's
        // own test is checked with the position sets).
        ulong bits = BoardBits.FromBoard(board);
        var pairs = new PairMemo(new Elimination(), SearchShape.From(plain, context, bits), bits);
        for (int a = 0; a < plain.Count; a++)
        {
            var placesA = Shuffled(BaseStrategy.FindAllFitPositions(plain[a], board), random);
            foreach (var pa in placesA)
            {
                var boardA = Stamp(board, plain[a].shapeData!, pa[0], pa[1]);
                for (int b = 0; b < plain.Count; b++)
                {
                    if (plain[b].shapeId <= plain[a].shapeId || plain[b].shapeName == plain[a].shapeName || pairs.KnownToClear(a, b))
                        continue;
                    var placesB = BaseStrategy.FindAllFitPositions(plain[b], boardA);
                    if (placesB.Count == 0)
                        continue;
                    if (placesB.Any(p => p[2] > 0))
                    {
                        pairs.PutCanEliminate(a, b);
                        continue;
                    }
                    if (pairs.Check(a, b))
                        continue;
                    foreach (var pb in Shuffled(placesB, random))
                    {
                        var boardB = Stamp(boardA, plain[b].shapeData!, pb[0], pb[1]);
                        for (int c = 0; c < plain.Count; c++)
                        {
                            if (plain[c].shapeId <= plain[b].shapeId || plain[c].shapeName == plain[a].shapeName || plain[c].shapeName == plain[b].shapeName)
                                continue;
                            if (pairs.Check(a, c) || pairs.Check(b, c))
                                continue;
                            var clearing = BaseStrategy.FindAllFitPositions(plain[c], boardB).Where(p => p[2] > 0).ToList();
                            if (clearing.Count == 0)
                                continue;
                            var pc = clearing[StrategyRandom.NewGenerator().Next(clearing.Count)];
                            return new FitsToBoardInfo?[]
                            {
                                Info(plain[a], pa, 0), Info(plain[b], pb, 0), Info(plain[c], pc, pc[2]),
                            };
                        }
                    }
                }
            }
        }
        return null;
    }

    private static FitsToBoardInfo Info(Shape s, int[] place, int cleared) =>
        new() { Shape = s.shapeName, Angle = s.angle, FitPlace = new System.Drawing.Point(place[0], place[1]), DestroyCount = cleared };

    private static List<int[]> Shuffled(List<int[]> places, Random random)
    {
        for (int k = places.Count; k >= 2; k--)
        {
            int j = random.Next(k);
            (places[k - 1], places[j]) = (places[j], places[k - 1]);
        }
        return places;
    }

    private static int OpenLines(bool[,] board, bool rows)
    {
        int open = 0;
        for (int i = 0; i < 8; i++)
        {
            int empty = 0;
            for (int j = 0; j < 8; j++)
                empty += (rows ? board[i, j] : board[j, i]) ? 0 : 1;
            open += empty >= 3 ? 1 : 0;
        }
        return open;
    }
}
