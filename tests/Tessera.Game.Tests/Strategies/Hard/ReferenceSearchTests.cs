/*
 * Checks seven registered strategies by running each beside a slow reference search with the same
 * context and the same StrategyRandom seed, and comparing the deals as text. The references return
 * null when the context's lists are too short, then walk nested loops over shapes and places and
 * return the first triple that passes. Because the first hit wins, the order of lists, shuffles
 * and places is part of what is tested. A second test runs two hand-made boards through Blocked,
 * the reference that serves both GameDead2 and GameDead3.
 */
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>
/// The searches whose only randomness is the shuffling of whole lists, against plain, unpruned
/// transcriptions of their rules on the toolkit's array operations: with the same seed both must
/// give the same deal (or none).
/// </summary>
public sealed class ReferenceSearchTests : StrategyFixture
{
    /// <summary>
    /// Exists only to reach the inherited pair checks and caches. A reference that needs them makes
    /// a new object per call, so that each search starts with its own.
    /// </summary>
    private sealed class Elimination : DetectionEliminationStrategy
    {
        public override string Id => "";
        public override bool CheckStrategyCondition(BoardContext context) => true;
        public override FitsToBoardInfo?[]? RunStrategy(BoardContext context) => null;
        public override FitsToBoardInfo?[]? Fallback(BoardContext context) => null;
    }

    /// <summary>
    /// A null deal and one that fails the validity check both read "none" and so count as equal. A
    /// valid deal is compared with its angles and places.
    /// </summary>
    private static string Text(FitsToBoardInfo?[]? infos) =>
        BaseStrategy.CheckOutputInfosValidity(infos) ? string.Join(" | ", infos!.Select(i => $"{i!.Shape}@{i.Angle} ({i.FitPlace.X},{i.FitPlace.Y})")) : "none";

    /// <summary>
    /// FitPlace holds the row in X and the column in Y. References pass (0, 0) where they settle
    /// only the shape; Text prints it, so the strategy must give (0, 0) there too.
    /// </summary>
    private static FitsToBoardInfo At(Shape s, int row, int column) => new() { Shape = s.shapeName, Angle = s.angle, FitPlace = new System.Drawing.Point(row, column) };

    private static bool AnyFit(Shape s, bool[,] board) => BaseStrategy.FindAllFitPositions(s, board).Count > 0;

    [Theory]
    [InlineData("GameDead1")]
    [InlineData("GameDead2")]
    [InlineData("GameDead3")]
    [InlineData("MediumErase2")]
    [InlineData("MediumErase4")]
    [InlineData("HardErase3")]
    [InlineData("HardNoCombo")]
    public void The_search_deals_what_its_plain_rules_deal(string id)
    {
        InitRegistry();
        // The last arm takes whatever id is not named above it, so a new InlineData id needs an
        // arm of its own.
        Func<BoardContext, FitsToBoardInfo?[]?> reference = id switch
        {
            "GameDead1" => GameDead1,
            "GameDead2" => c => Blocked(c, largestFirst: true, thirdsFromCandidates: false),
            "GameDead3" => c => Blocked(c, largestFirst: false, thirdsFromCandidates: true),
            "MediumErase2" => MediumErase2,
            "MediumErase4" => MediumErase4,
            "HardErase3" => HardErase3,
            _ => HardNoCombo,
        };
        int dealt = 0;
        int seed = 0;
        foreach (var board in SimulatedBoards(300, 91))
        {
            var context = Context(StrategyWorkbench.FormatBoard(board), 3000);
            // Both runs start from the same seed, so the reference must shuffle equal lists in the
            // strategy's order to draw the same permutations.
            StrategyRandom.Seed(++seed);
            var expected = Text(reference(context));
            StrategyRandom.Seed(seed);
            var actual = Text(BaseStrategy.GetStrategy(id).RunStrategy(context));
            Assert.True(expected == actual, $"{StrategyWorkbench.FormatBoard(board)}\nexpected {expected}\nactual   {actual}");
            dealt += expected == "none" ? 0 : 1;
        }
        // Two "none" texts compare equal, so without this floor the test could pass with nothing
        // dealt.
        Assert.True(dealt >= 10, $"only {dealt} deals");
    }

    [Theory]
    [InlineData("""
        .#.####.
        .######.
        #######.
        ######..
        .#.#....
        ...#..#.
        ...####.
        .....##.
        """)]
    [InlineData("""
        .#..#.#.
        .##.#.#.
        ###.#.#.
        ###.#..#
        ##..#.##
        #.....##
        #.#.#.#.
        ###...#.
        """)]
    public void The_second_lethal_shape_closes_the_last_places_of_the_third_as_the_plain_rules_say(string rows)
    {
        // Boards where the third still fits beside the first: the second must take its last places.
        InitRegistry();
        for (int seed = 1; seed <= 20; seed++)
        {
            var context = Context(rows, 3000);
            Assert.Equal(Text(Blocked(context, true, false)), Text(BaseStrategy.GetStrategy("GameDead2").RunStrategy(context)));
            Assert.Equal(Text(Blocked(context, false, true)), Text(BaseStrategy.GetStrategy("GameDead3").RunStrategy(context)));
        }
    }

    /// <summary>
    /// Looks for a clearing shape c, a partner f and a blocker t from the shapes that don't fit,
    /// such that t still has no place after c, after f, or after both in either order.
    /// </summary>
    private static FitsToBoardInfo?[]? GameDead1(BoardContext context)
    {
        if (context.shapesDoNotFit.Count == 0 || context.shapesFit.Count < 2 || context.shapesToFitErase.Count == 0)
            return null;
        var board = context.board;
        var clearers = StrategyRandom.Shuffle(context.shapesToFitErase);
        var partners = context.shapesFit.Where(context.shapesToFitErase.Contains).Concat(context.shapesFit.Where(s => !context.shapesToFitErase.Contains(s))).ToList();
        // OrderBy is stable, so after the reversal blockers of equal size stand in the opposite of
        // their context order: sizes 3a, 5, 3b become 3b, 3a, 5.
        var blockers = Enumerable.Reverse(context.shapesDoNotFit).OrderBy(s => s.blockCount).ToList();
        foreach (var c in clearers)
        {
            var pc = context.firstShapePositions[c.shapeId];
            var t = blockers.FirstOrDefault(x => !BaseStrategy.IsCanFitAfterOtherShape(c, board, pc, x));
            if (t == null)
                continue;
            // Only the first partner that keeps t out is tried. If Room then rejects it, the
            // search moves on to the next clearer, not to the next partner.
            var f = partners.FirstOrDefault(x => x.shapeId != c.shapeId && !BaseStrategy.IsCanFitAfterOtherShape(x, board, context.firstShapePositions[x.shapeId], t));
            if (f == null)
                continue;
            // True when some place of first, followed by some place of second, leaves room for t.
            // Clearing after first changes the board, so second's places are searched afresh on
            // b1, and both orders must be asked about.
            bool Room(Shape first, Shape second) => context.firstShapePositions[first.shapeId].Any(p =>
            {
                var b1 = BaseStrategy.PutAndEliminate(board, first.shapeData!, p[0], p[1], out _);
                var q = BaseStrategy.FindAllFitPositions(second, b1);
                return q.Count > 0 && BaseStrategy.IsCanFitAfterOtherShape(second, b1, q, t);
            });
            if (Room(c, f) || Room(f, c))
                continue;
            return new[] { At(c, 0, 0), At(f, 0, 0), At(t, 0, 0) };
        }
        return null;
    }

    /// <summary>
    /// Finds a and b that go down without clearing and leave c no place, though each of the three
    /// fits the starting board. Names aren't compared, so a shape may be dealt more than once.
    /// </summary>
    private static FitsToBoardInfo?[]? Blocked(BoardContext context, bool largestFirst, bool thirdsFromCandidates)
    {
        var plain = context.shapesToFitButNotErase;
        if (context.boardFillCount < 30 || plain.Count == 0 || context.shapesFit.Count < 3)
            return null;
        var board = context.board;
        // A candidate needs at least two places on the starting board. With largestFirst, the
        // stable sort keeps context order among equal sizes, which decides which triple is met
        // first.
        var candidates = plain.Where(s => context.firstShapePositions[s.shapeId].Count > 1).ToList();
        if (largestFirst)
            candidates = candidates.OrderByDescending(s => s.blockCount).ToList();
        var thirds = thirdsFromCandidates ? candidates : plain;
        var caches = new Elimination();
        foreach (var a in candidates)
            foreach (var pa in context.firstShapePositions[a.shapeId].Where(p => p[2] == 0))
            {
                // PutBlockOnBoard is enough here, as the filter p[2] == 0 lets through only places
                // that clear nothing.
                var ba = BaseStrategy.PutBlockOnBoard(board, a.shapeData!, pa[0], pa[1]);
                foreach (var b in candidates)
                {
                    if (caches.CheckEliminated(a, b, board))
                        continue;
                    foreach (var pb in BaseStrategy.FindAllFitPositions(b, ba).Where(p => p[2] == 0))
                    {
                        var bab = BaseStrategy.PutBlockOnBoard(ba, b.shapeData!, pb[0], pb[1]);
                        foreach (var c in thirds)
                        {
                            // The pair checks ask about the starting board, so they don't depend
                            // on pa or pb; only AnyFit looks at the board with both shapes down.
                            if (caches.CheckEliminated(a, c, board) || caches.CheckEliminated(b, c, board) || AnyFit(c, bab))
                                continue;
                            // Tries the order c, a, b. If c can go first and still leave room for
                            // a and then b, the triple can be played after all and is rejected.
                            bool orderFits = context.firstShapePositions[c.shapeId].Any(pc =>
                            {
                                var bc = BaseStrategy.PutBlockOnBoard(board, c.shapeData!, pc[0], pc[1]);
                                return BaseStrategy.FindAllFitPositions(a, bc).Any(pa2 => AnyFit(b, BaseStrategy.PutBlockOnBoard(bc, a.shapeData!, pa2[0], pa2[1])));
                            });
                            if (!orderFits)
                                return new[] { At(a, pa[0], pa[1]), At(b, pb[0], pb[1]), At(c, 0, 0) };
                        }
                    }
                }
            }
        return null;
    }

    /// <summary>
    /// The place of a clears, but a is put down with PutBlockOnBoard, so b is placed before
    /// anything is removed. Only after b does PutAndEliminate clear the board on which c has to
    /// fit.
    /// </summary>
    private static FitsToBoardInfo?[]? MediumErase2(BoardContext context)
    {
        if (context.shapesFit.Count < 3 || context.shapesToFitErase.Count == 0 || context.shapesToFitButNotErase.Count < 2)
            return null;
        var firsts = StrategyRandom.Shuffle(context.shapesToFitErase);
        var partners = StrategyRandom.Shuffle(context.shapesToFitButNotErase);
        foreach (var a in firsts)
            foreach (var pa in context.firstShapePositions[a.shapeId].Where(p => p[2] != 0))
            {
                var ba = BaseStrategy.PutBlockOnBoard(context.board, a.shapeData!, pa[0], pa[1]);
                foreach (var b in partners.Where(x => x.shapeName != a.shapeName))
                    foreach (var pb in BaseStrategy.FindAllFitPositions(b, ba).Where(p => p[2] >= 1))
                    {
                        var bb = BaseStrategy.PutAndEliminate(ba, b.shapeData!, pb[0], pb[1], out _);
                        var c = partners.FirstOrDefault(x => x.shapeName != a.shapeName && x.shapeName != b.shapeName && AnyFit(x, bb));
                        if (c != null)
                            return new[] { At(a, pa[0], pa[1]), At(b, pb[0], pb[1]), At(c, 0, 0) };
                    }
            }
        return null;
    }

    /// <summary>
    /// Chains two clears, each with a count of exactly 8, and deals as c a shape that has no place
    /// at the start but gains one from them. Unlike in MediumErase2, a's clear is carried out
    /// before b is placed.
    /// </summary>
    private static FitsToBoardInfo?[]? MediumErase4(BoardContext context)
    {
        var l1 = context.shapesToFitErase.Where(s => s.blockCount > 3).ToList();
        var l2 = context.shapesToFitButNotErase.Where(s => s.blockCount > 3).ToList();
        var l3 = context.shapesDoNotFit.Where(s => s.blockCount > 3).ToList();
        // The size filter comes first, so a list holding only shapes of three blocks or fewer
        // counts as empty.
        if (l1.Count == 0 || l2.Count == 0 || l3.Count == 0)
            return null;
        l1 = StrategyRandom.Shuffle(l1);
        l2 = StrategyRandom.Shuffle(l2);
        l3 = StrategyRandom.Shuffle(l3);
        foreach (var a in l1)
            foreach (var pa in context.firstShapePositions[a.shapeId].Where(p => p[2] != 0))
            {
                var ba = BaseStrategy.PutAndEliminate(context.board, a.shapeData!, pa[0], pa[1], out int na);
                if (na != 8)
                    continue;
                foreach (var b in l2.Where(x => x.shapeName != a.shapeName))
                    foreach (var pb in BaseStrategy.FindAllFitPositions(b, ba).Where(p => p[2] >= 1))
                    {
                        var bb = BaseStrategy.PutAndEliminate(ba, b.shapeData!, pb[0], pb[1], out int nb);
                        if (nb != 8)
                            continue;
                        var c = l3.FirstOrDefault(x => x.shapeName != a.shapeName && x.shapeName != b.shapeName && AnyFit(x, bb));
                        if (c != null)
                            return new[] { At(a, pa[0], pa[1]), At(b, pb[0], pb[1]), At(c, 0, 0) };
                    }
            }
        return null;
    }

    /// <summary>
    /// f and then s must each clear with a count of 8, and t must gain its place only through both:
    /// it may not fit after a clearing place of f alone, nor after one of s alone.
    /// </summary>
    private static FitsToBoardInfo?[]? HardErase3(BoardContext context)
    {
        if (context.shapesDoNotFit.Count == 0 || context.shapesToFitErase.Count == 0)
            return null;
        var board = context.board;
        // The guard above looks at the unfiltered lists, so firsts or thirds can be empty here;
        // the loops then do nothing and the result is null.
        var firsts = StrategyRandom.Shuffle(context.shapesToFitErase.Where(s => s.blockCount >= 4));
        var thirds = StrategyRandom.Shuffle(context.shapesDoNotFit.Where(s => s.blockCount >= 4));
        var seconds = StrategyRandom.Shuffle(context.extendedShapes);
        foreach (var f in firsts)
        {
            var p1 = context.firstShapePositions[f.shapeId].Where(p => p[2] >= 1).ToList();
            if (p1.Count == 0)
                continue;
            foreach (var t in thirds)
            {
                if (t.shapeName == f.shapeName || BaseStrategy.IsCanFitAfterOtherShape(f, board, p1, t))
                    continue;
                foreach (var s in seconds)
                {
                    if (s.shapeName == f.shapeName || s.shapeName == t.shapeName)
                        continue;
                    // seconds is drawn from extendedShapes, so s may have no entry for the
                    // starting board. Without an entry, or without a clearing place, there is no
                    // clear of s alone to test, and s stays in.
                    if (context.firstShapePositions.TryGetValue(s.shapeId, out var stored))
                    {
                        var p2 = stored.Where(p => p[2] >= 1).ToList();
                        if (p2.Count > 0 && BaseStrategy.IsCanFitAfterOtherShape(s, board, p2, t))
                            continue;
                    }
                    var ordered = p1.OrderByDescending(p => p[2]).ToList();
                    // Only the largest count is looked at: if it is above 8, f is passed over even
                    // when another of its places gives exactly 8.
                    if (ordered[0][2] != 8)
                        continue;
                    foreach (var pf in ordered)
                    {
                        var bf = BaseStrategy.PutAndEliminate(board, f.shapeData!, pf[0], pf[1], out int nf);
                        if (nf != 8)
                            continue;
                        // s is searched on the board f has cleared, and again its largest count
                        // must be 8. The stable sort keeps the found order among equal counts,
                        // which fixes the place that is dealt.
                        var q = BaseStrategy.FindAllFitPositions(s, bf).OrderByDescending(p => p[2]).ToList();
                        if (q.Count == 0 || q[0][2] != 8)
                            continue;
                        foreach (var pq in q)
                        {
                            var bs = BaseStrategy.PutAndEliminate(bf, s.shapeData!, pq[0], pq[1], out int ns);
                            if (ns != 8)
                                continue;
                            var r = BaseStrategy.FindAllFitPositions(t, bs);
                            // t is dealt at the first place found, a real one, where the other
                            // references give (0, 0) for the third shape.
                            if (r.Count > 0)
                                return new[] { At(f, pf[0], pf[1]), At(s, pq[0], pq[1]), At(t, r[0][0], r[0][1]) };
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Looks for three differently named shapes that fit one after another without a clear. Pairs
    /// and triples seen to clear on the way are recorded in caches, so the order of the checks can
    /// affect later rounds.
    /// </summary>
    private static FitsToBoardInfo?[]? HardNoCombo(BoardContext context)
    {
        var candidates = context.shapesToFitButNotErase.Where(s => s.blockCount > 2).ToList();
        if (candidates.Count < 3)
            return null;
        var caches = new Elimination();
        var board = context.board;
        var seconds = StrategyRandom.Shuffle(candidates);
        var thirds = candidates.ToList();
        int trials = 0;
        foreach (var a in candidates)
            foreach (var pa in context.firstShapePositions[a.shapeId])
            {
                var ba = BaseStrategy.PutBlockOnBoard(board, a.shapeData!, pa[0], pa[1]);
                foreach (var b in seconds)
                {
                    if (b.shapeName == a.shapeName)
                        continue;
                    var qb = BaseStrategy.FindAllFitPositions(b, ba);
                    if (qb.Count == 0)
                        continue;
                    // One clearing place is enough to drop b for this place of a, even if b has
                    // others that clear nothing.
                    if (qb.Any(p => p[2] > 0))
                    {
                        caches.PutCanEliminatePair(a, b);
                        continue;
                    }
                    if (caches.CheckEliminated(a, b, board))
                        continue;
                    foreach (var pb in qb)
                    {
                        var bb = BaseStrategy.PutBlockOnBoard(ba, b.shapeData!, pb[0], pb[1]);
                        foreach (var c in thirds)
                        {
                            if (c.shapeName == a.shapeName || c.shapeName == b.shapeName)
                                continue;
                            if (caches.CheckEliminated(a, c, board) || caches.CheckEliminated(b, c, board))
                                continue;
                            var qc = BaseStrategy.FindAllFitPositions(c, bb);
                            if (qc.Count == 0)
                                continue;
                            if (qc.Any(p => p[2] > 0))
                            {
                                caches.PutCanEliminatePair(a, b, c);
                                continue;
                            }
                            trials++;
                            // trials counts over the whole search. The first nine triples to get
                            // this far face the three-shape check; from the tenth on, && stops
                            // before it and the triple is dealt at once.
                            if (trials <= 9 && caches.CheckEliminated(a, b, c, board, false))
                                continue;
                            return new[] { At(a, pa[0], pa[1]), At(b, pb[0], pb[1]), At(c, 0, 0) };
                        }
                    }
                }
            }
        return null;
    }
}
