/*
 * Builds whole three-shape deals by several rules: weighted draws that ignore the board, searches
 * for shapes that clear lines or fit, fixed combinations for empty rows or columns, and deals
 * around a bomb or line blast. Board arrays hold true for an empty cell. Names and weights are
 * parallel lists, and GetWeightShapes supplies the order in which the searching routines mostly
 * try names. A search starts from GetCurrentBoardData and often passes the BoardData of one found
 * placement on as the board for the next. Results have three slots, and a missing entry means that
 * nothing was found for it.
 */
using System.Drawing;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;

// The older family of whole-deal pick routines, which no deal calls.
public partial class BlockManager
{
    /// <summary>
    /// Keeps just the small shapes and lets RandomFit place them one after another. The order
    /// function ignores the weights and returns the names as listed, so a slot takes the first
    /// listed shape that fits; only the position is drawn at random.
    /// </summary>
    public FitsToBoardInfo?[] GetRandomLessFit(List<string> Names, List<float> weights)
    {
        var (small, smallWeights) = Split(Names, weights, false);
        if (small.Count == 0)
            return new FitsToBoardInfo?[3];
        return RandomFit(small, smallWeights, (n, _) => n);
    }

    /// <summary>
    /// Draws the first shape from the whole list and the other two from the small ones, without
    /// reading the board. The entries carry a random angle but no position.
    /// </summary>
    public FitsToBoardInfo?[] Getmedium3(List<string> currentScoreShapes, List<float> weights)
    {
        var result = new FitsToBoardInfo?[3];
        var (small, smallWeights) = Split(currentScoreShapes, weights, false);
        if (small.Count == 0)
            return result;
        result[0] = new FitsToBoardInfo { Shape = WeightedDraw(currentScoreShapes, weights), Angle = RandomAngle() };
        result[1] = new FitsToBoardInfo { Shape = WeightedDraw(small, smallWeights), Angle = RandomAngle() };
        // Equal first and second shapes mean the drawn shape is small, so it is present in the
        // small list and the index is valid. Removing it keeps the third draw from repeating it;
        // its weight must go at the same index. Split built these lists, so the caller's stay
        // unchanged.
        if (result[0]!.Shape == result[1]!.Shape)
        {
            int at = small.IndexOf(result[0]!.Shape!);
            small.RemoveAt(at);
            smallWeights.RemoveAt(at);
            // WeightedDraw needs at least one name. When the repeated shape was the sole small
            // one, the deal ends with two shapes and a missing third.
            if (small.Count == 0)
                return result;
        }
        result[2] = new FitsToBoardInfo { Shape = WeightedDraw(small, smallWeights), Angle = RandomAngle() };
        return result;
    }

    /// <summary>
    /// Draws two large shapes and one small one with random angles, without reading the board. At
    /// least one name of either size is needed, otherwise all three slots stay missing.
    /// </summary>
    public FitsToBoardInfo?[] GetHard1(List<string> currentScoreShapes, List<float> weights)
    {
        var result = new FitsToBoardInfo?[3];
        var (big, bigWeights) = Split(currentScoreShapes, weights, true);
        var (small, smallWeights) = Split(currentScoreShapes, weights, false);
        if (big.Count == 0 || small.Count == 0)
            return result;
        result[0] = new FitsToBoardInfo { Shape = WeightedDraw(big, bigWeights), Angle = RandomAngle() };
        // The first large shape leaves the local lists before the second draw. With a single large
        // name the list is now empty, and the method returns with just slot 0 filled.
        int at = big.IndexOf(result[0]!.Shape!);
        big.RemoveAt(at);
        bigWeights.RemoveAt(at);
        if (big.Count == 0)
            return result;
        result[1] = new FitsToBoardInfo { Shape = WeightedDraw(big, bigWeights), Angle = RandomAngle() };
        result[2] = new FitsToBoardInfo { Shape = WeightedDraw(small, smallWeights), Angle = RandomAngle() };
        return result;
    }

    /// <summary>
    /// c is the number of slots, from the first, that try a clearing shape before a plain fit. The
    /// caller's lists can lose an entry in ClearThenFit, so pass copies if they are needed
    /// afterwards.
    /// </summary>
    public FitsToBoardInfo?[] GetMaxClear(List<string> Names, List<float> weights, int c) =>
        ClearThenFit(Names, weights, c, TryGetMaxClear);

    public FitsToBoardInfo?[] GetCanClear(List<string> Names, List<float> weights, int c) =>
        ClearThenFit(Names, weights, c, TryGetCanClear);

    /// <summary>
    /// Fills the slots in order, each on the board left by the one before. The clearing delegate
    /// picks the shape while the budget lasts, and TryGetFirstFit takes over when it finds nothing
    /// or the budget is spent. With a budget of 2, slots 0 and 1 try to clear first and slot 2 is
    /// only fitted.
    /// </summary>
    private FitsToBoardInfo?[] ClearThenFit(List<string> names, List<float> weights, int budget,
        Func<List<string>, bool[,], FitsToBoardInfo?> clearing)
    {
        var result = new FitsToBoardInfo?[3];
        var board = GetCurrentBoardData();
        for (int k = 0; k < 3; k++)
        {
            if (k > 0)
            {
                // A missing slot leaves no board to continue from, so the later ones stay missing
                // too. This also guarantees that slots 0 and 1 are both present when k is 2.
                if (result[k - 1] == null)
                    break;
                board = result[k - 1]!.BoardData!;
            }
            if (k == 2 && result[0]!.Shape == result[1]!.Shape)
            {
                // These two routines change the caller's lists, as they always have.
                int at = names.IndexOf(result[0]!.Shape!);
                // The weight goes with the name to keep the two lists aligned, and a weight list
                // shorter than the names is tolerated. This has to happen before the order for
                // slot 2 is requested below, or the shape could be dealt a third time.
                if (at >= 0)
                {
                    names.RemoveAt(at);
                    if (at < weights.Count)
                        weights.RemoveAt(at);
                }
            }
            var order = GetWeightShapes(names, weights);
            FitsToBoardInfo? found = null;
            if (budget > 0)
            {
                // An attempt costs one unit even when it finds nothing, so a failed clear in slot
                // 0 is not carried over to a later slot.
                budget--;
                found = clearing(order, board);
            }
            result[k] = found ?? TryGetFirstFit(order, board);
        }
        return result;
    }

    /// <summary>
    /// Collects candidates on the starting board and retests their positions on the board with the
    /// earlier picks placed. Slot 0 takes a clearing placement whenever one exists, whatever c is;
    /// slot 1 looks for one first when c is at least 2, slot 2 when c is at least 3. The remaining
    /// slots use plain fits.
    /// </summary>
    public FitsToBoardInfo?[] GetMaxClear2(List<string> Names, List<float> weights, int c)
    {
        var result = new FitsToBoardInfo?[3];
        var b = GetCurrentBoardData();
        var clears = TryGetAllClear(GetWeightShapes(Names, weights), b, true);
        var fits = TryGetAllFit(GetWeightShapes(Names, weights), b);
        bool FitsOn(FitsToBoardInfo p, bool[,] board) => IsShapeCanFit(p.Shape!, p.Angle, p.FitPlace.X, p.FitPlace.Y, board);
        // Returns the board with one pick added at its position, on which FitsOn tests the next
        // candidates.
        bool[,] Place(bool[,] board, FitsToBoardInfo p)
        {
            var mask = BlockInformations.GetChildPositionData(p.Shape!, p.Angle)!;
            GetFitBoard(board, mask.GetLength(0), mask.GetLength(1), p.FitPlace.X, p.FitPlace.Y, mask, false, out var nb);
            return nb;
        }
        if (clears.Count > 0)
        {
            result[0] = clears[0];
            var b1 = Place(b, result[0]!);
            if (c >= 2)
                result[1] = TryGetAllClear(GetWeightShapes(Names, weights), b, true).FirstOrDefault(p => FitsOn(p, b1));
            if (result[1] == null)
            {
                if (fits.Count == 0)
                    return result;
                result[1] = fits.FirstOrDefault(p => FitsOn(p, b1));
                if (result[1] == null)
                    return result;
            }
            var b2 = Place(b1, result[1]!);
            // Holds the shape already dealt twice, so that slot 2 skips it. When the first two
            // differ it is null and excludes no shape.
            string? twice = result[0]!.Shape == result[1]!.Shape ? result[0]!.Shape : null;
            if (c >= 3)
                result[2] = TryGetAllClear(GetWeightShapes(Names, weights), b, true).FirstOrDefault(p => p.Shape != twice && FitsOn(p, b2));
            if (result[2] == null && fits.Count > 0)
                result[2] = TryGetAllFit(GetWeightShapes(Names, weights), b).FirstOrDefault(p => p.Shape != twice && FitsOn(p, b2));
            return result;
        }
        // Nothing clears from here on, so all three slots come from plain fits, with the same
        // retest and the same bar on a third copy.
        if (fits.Count == 0)
            return result;
        result[0] = fits[0];
        var ba = Place(b, result[0]!);
        result[1] = TryGetAllFit(GetWeightShapes(Names, weights), b).FirstOrDefault(p => FitsOn(p, ba));
        if (result[1] == null)
            return result;
        var bb = Place(ba, result[1]!);
        string? same = result[0]!.Shape == result[1]!.Shape ? result[1]!.Shape : null;
        result[2] = TryGetAllFit(GetWeightShapes(Names, weights), b).FirstOrDefault(p => p.Shape != same && FitsOn(p, bb));
        return result;
    }

    /// <summary>Three shapes from fixed combination tables for runs of empty rows or columns.</summary>
    public FitsToBoardInfo?[] GetEasy1(List<string> currentScoreShapes, List<float> weights)
    {
        // Makes an entry with a shape and an angle only; these deals carry no position or board.
        static FitsToBoardInfo R(string name, int angle = 0) => new() { Shape = name, Angle = angle };
        // The key is the number of adjacent empty lines a combination needs. The tables are
        // rebuilt on each call, so the in-place shuffles below do not carry over to the next deal.
        var rows = new Dictionary<int, List<List<FitsToBoardInfo>>>
        {
            [2] = new() { new() { R("2x2"), R("2x3"), R("2x3") }, new() { R("1x5"), R("1x5"), R("2x3") } },
            [3] = new()
            {
                new() { R("2x3"), R("3x3"), R("3x3") }, new() { R("1x5"), R("1x5"), R("3x3") }, new() { R("2x2"), R("3x3"), R("3x3") },
                new() { R("2x2"), R("2x3"), R("3x3") }, new() { R("2x3", 90), R("2x3"), R("3x3") },
            },
        };
        var columns = new Dictionary<int, List<List<FitsToBoardInfo>>>
        {
            [2] = new() { new() { R("2x2"), R("2x3", 90), R("2x3", 90) }, new() { R("1x5", 90), R("1x5", 90), R("2x3", 90) } },
            [3] = new()
            {
                new() { R("2x3", 90), R("3x3"), R("3x3") }, new() { R("1x5", 90), R("1x5", 90), R("3x3") }, new() { R("2x2"), R("3x3"), R("3x3") },
                new() { R("2x2"), R("2x3", 90), R("3x3") }, new() { R("2x3"), R("2x3", 90), R("3x3") },
            },
        };
        var board = GetCurrentBoardData();
        int emptyRows = LongestEmptyRun(board, true), emptyColumns = LongestEmptyRun(board, false);
        Dictionary<int, List<List<FitsToBoardInfo>>> table;
        int limit;
        if (emptyColumns >= 1 && emptyRows >= 1)
        {
            // With empty lines in both directions an even draw picks the table, and the limit is
            // taken from the same direction.
            bool useRows = StrategyRandom.Range(0f, 1f) >= 0.5f;
            (table, limit) = useRows ? (rows, emptyRows) : (columns, emptyColumns);
        }
        else if (emptyColumns >= 1)
            (table, limit) = (columns, emptyColumns);
        else if (emptyRows >= 1)
            (table, limit) = (rows, emptyRows);
        else
            return new FitsToBoardInfo?[3];
        foreach (var key in LegacyShuffle(table.Keys.ToList()))
        {
            // Skips combinations that need more lines than are empty in a row. A run of 2 admits
            // key 2 only, a run of 5 admits both keys in shuffled order, and a run of 1 admits
            // neither, which gives an empty deal.
            if (key > limit)
                continue;
            // A combination counts only if all its shapes are offered in the current score band.
            // The final shuffle mixes which slot gets which shape.
            foreach (var combination in LegacyShuffle(table[key]))
                if (combination.All(r => currentScoreShapes.Contains(r.Shape!)))
                    return LegacyShuffle(combination).ToArray<FitsToBoardInfo?>();
        }
        return new FitsToBoardInfo?[3];
    }

    /// <summary>
    /// Counts adjacent lines whose cells are all true, and a line with any filled cell resets the
    /// count. Lines that are empty, empty, filled, empty give 2. With rows set, the first index
    /// stays fixed along a line; otherwise the second does.
    /// </summary>
    private static int LongestEmptyRun(bool[,] board, bool rows)
    {
        int best = 0, run = 0;
        for (int i = 0; i < N; i++)
        {
            bool empty = Enumerable.Range(0, N).All(j => rows ? board[i, j] : board[j, i]);
            run = empty ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>
    /// Names that have a place on the board but clear nothing. The fits test is needed because a
    /// shape with no place at all also clears nothing.
    /// </summary>
    private List<string> NonClearing(List<string> names, bool[,] board) =>
        names.Where(n => !IsShapeCanClear(n, board, out bool fits) && fits).ToList();

    private List<string> Clearing(List<string> names, bool[,] board) => names.Where(n => IsShapeCanClear(n, board, out _)).ToList();

    /// <summary>
    /// Looks for two shapes that clear nothing on the current board by themselves, where placing
    /// the first lets the second destroy something. Slot 2 is then a shape that fits the starting
    /// board.
    /// </summary>
    public FitsToBoardInfo?[] GetMedium2(List<string> Names, List<float> weights)
    {
        var result = new FitsToBoardInfo?[3];
        var b = GetCurrentBoardData();
        var order = GetWeightShapes(Names, weights);
        var cur = NonClearing(order, b);
        if (cur.Count == 0)
            return result;
        foreach (var a in cur)
        {
            foreach (var bName in cur)
            {
                foreach (var pa in LegacyShuffle(TryGetFitInfos(a, b, true)))
                    if (TryGetShapeMaxDestroyInfo(bName, pa.BoardData!, true) is { } q)
                    {
                        result[0] = pa;
                        result[1] = q;
                        // Leaves all three loops at once with slots 0 and 1 set. Reaching the
                        // return below instead means that no pair was found and the result is
                        // still empty.
                        goto third;
                    }
            }
        }
        return result;
    third:
        string? skip = result[0]!.Shape == result[1]!.Shape ? result[0]!.Shape : null;
        foreach (var name in order)
        {
            if (name == skip)
                continue;
            // The third placement is searched on the starting board b, not on the board after the
            // pair.
            var placements = TryGetFitInfos(name, b, true);
            if (placements.Count > 0)
            {
                result[2] = placements[StrategyRandom.Range(0, placements.Count)];
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Looks for a shape s that has no place now and two clearing shapes that would each open room
    /// for it. The deal is a clearing placement, then s on the cleared board, then the other shape
    /// at a random place on what remains.
    /// </summary>
    public FitsToBoardInfo?[] GetMedium3(List<string> Names, List<float> weights)
    {
        var b = GetCurrentBoardData();
        var order = GetWeightShapes(Names, weights);
        var sList = GetCantFitInfos(order, b);
        var cur = Clearing(order, b);
        if (sList.Count == 0 || cur.Count == 0)
            return new FitsToBoardInfo?[3];
        var o1 = GetWeightShapes(cur, Names, weights);
        var o2 = GetWeightShapes(cur, Names, weights);
        foreach (var s in sList)
            foreach (var a in o1)
                foreach (var bName in o2)
                {
                    var aClears = TryGetDestroyInfos(a, b);
                    // Both shapes must open room for s on their own from the starting board. For
                    // the second one this is a real condition, since the search below only asks
                    // that it still fits after s.
                    if (aClears.Count == 0 || !aClears.Any(p => TryGetFirstFitInfo(s, p.BoardData!, true) != null)
                        || !TryGetDestroyInfos(bName, b).Any(p => TryGetFirstFitInfo(s, p.BoardData!, true) != null))
                        continue;
                    foreach (var pa in aClears)
                        foreach (var ps in TryGetFitInfos(s, pa.BoardData!, true))
                        {
                            var q = TryGetFitInfos(bName, ps.BoardData!, true);
                            if (q.Count > 0)
                                return new FitsToBoardInfo?[] { pa, ps, q[StrategyRandom.Range(0, q.Count)] };
                        }
                }
        return new FitsToBoardInfo?[3];
    }

    /// <summary>
    /// Pairs two clearing placements, each of which opens room for the same unfit shape s, and adds
    /// s as the third. Both placements come from the starting board, so the second is retested with
    /// the first in place.
    /// </summary>
    public FitsToBoardInfo?[] GetMedium4(List<string> Names, List<float> weights)
    {
        var b = GetCurrentBoardData();
        var sList = GetCantFitInfos(GetWeightShapes(Names, weights), b);
        if (sList.Count == 0)
            return new FitsToBoardInfo?[3];
        var clears = TryGetAllClear(Names, b, false);
        if (clears.Count == 0)
            return new FitsToBoardInfo?[3];
        // The shuffle works in place and returns the same list, so clears itself is reordered
        // twice and the unused result loses nothing.
        LegacyShuffle(LegacyShuffle(clears));
        foreach (var pc in clears)
            foreach (var s in sList)
            {
                var f = TryGetFitInfos(s, pc.BoardData!, true);
                if (f.Count == 0)
                    continue;
                var mask = BlockInformations.GetChildPositionData(pc.Shape!, pc.Angle)!;
                GetFitBoard(b, mask.GetLength(0), mask.GetLength(1), pc.FitPlace.X, pc.FitPlace.Y, mask, false, out var withPc);
                foreach (var pc2 in clears)
                    if (TryGetFitInfos(s, pc2.BoardData!, true).Count > 0 && IsShapeCanFit(pc2.Shape!, pc2.Angle, pc2.FitPlace.X, pc2.FitPlace.Y, withPc))
                        return new FitsToBoardInfo?[] { pc, pc2, f[0] };
            }
        return new FitsToBoardInfo?[3];
    }

    /// <summary>
    /// Looks for an unfit shape s that needs two others placed first: neither opens room for it
    /// alone, but together they do. The result is in playing order, with s last.
    /// </summary>
    public FitsToBoardInfo?[] GetHard2(List<string> Names, List<float> weights)
    {
        var b = GetCurrentBoardData();
        var order = GetWeightShapes(Names, weights);
        var sList = GetCantFitInfos(order, b);
        var cur = NonClearing(order, b);
        if (sList.Count == 0 || cur.Count == 0)
            return new FitsToBoardInfo?[3];
        foreach (var s in sList)
            foreach (var a in cur)
                foreach (var bName in cur)
                {
                    var fa = TryGetFitInfos(a, b, true);
                    // Drops the pair if either shape alone already makes room for s, as the deal
                    // would then not depend on both.
                    if (fa.Any(p => TryGetFirstFitInfo(s, p.BoardData!, true) != null)
                        || TryGetFitInfos(bName, b, true).Any(p => TryGetFirstFitInfo(s, p.BoardData!, true) != null))
                        continue;
                    foreach (var pa in fa)
                    {
                        // After the first placement the second shape must be able to clear,
                        // although it could not on the starting board. The loop below still goes
                        // through all its placements and keeps the first that lets s in.
                        if (!IsShapeCanClear(bName, pa.BoardData!, out bool fits) || !fits)
                            continue;
                        foreach (var pb in TryGetFitInfos(bName, pa.BoardData!, true))
                            if (TryGetFirstFitInfo(s, pb.BoardData!, true) is { } last)
                                return new FitsToBoardInfo?[] { pa, pb, last };
                    }
                }
        return new FitsToBoardInfo?[3];
    }

    /// <summary>
    /// Empties the 3x3 square around (x, y), cut off at the board edge: at (0, 0) four cells
    /// remain. It writes into the array it is given and returns that same array, so pass a clone to
    /// keep the board.
    /// </summary>
    public bool[,] GetBombRound(bool[,] tiles, int x, int y)
    {
        for (int i = x - 1; i <= x + 1; i++)
            for (int j = y - 1; j <= y + 1; j++)
                if (i >= 0 && j >= 0 && i < N && j < N)
                    tiles[i, j] = true;
        return tiles;
    }

    /// <summary>A LineBlastRow empties a column and a LineBlastColumn a row, as on the live board.</summary>
    public bool[,] GetLineRound(bool[,] tiles, int c, ItemType type)
    {
        for (int k = 0; k < N; k++)
        {
            // Changes the given array, like GetBombRound. Any type other than LineBlastRow takes
            // the second branch.
            if (type == ItemType.LineBlastRow)
                tiles[k, c] = true;
            else
                tiles[c, k] = true;
        }
        return tiles;
    }

    public FitsToBoardInfo?[] GetBombFit1(List<string> Names, List<float> weights) => ItemFit1(Names, weights, BombCandidates());
    public FitsToBoardInfo?[] GetBombFit2(List<string> Names, List<float> weights) => ItemFit2(Names, weights, BombCandidates());
    public FitsToBoardInfo?[] GetBombFit3(List<string> Names, List<float> weights) => ItemFit3(Names, weights, new FitsToBoardInfo { Shape = nameof(ItemType.Bomb) });
    public FitsToBoardInfo?[] GetLineBlastFit1(List<string> Names, List<float> weights) => ItemFit1(Names, weights, LineCandidates(LineKind()));
    public FitsToBoardInfo?[] GetLineBlastFit2(List<string> Names, List<float> weights) => ItemFit2(Names, weights, LineCandidates(LineKind()));
    public FitsToBoardInfo?[] GetLineBlastFit3(List<string> Names, List<float> weights) => ItemFit3(Names, weights, new FitsToBoardInfo { Shape = LineKind().ToString() });

    /// <summary>
    /// Drawn once for each deal, so all candidates of that deal share one direction.
    /// </summary>
    private static ItemType LineKind() => StrategyRandom.Range(0f, 1f) > 0.5f ? ItemType.LineBlastColumn : ItemType.LineBlastRow;

    /// <summary>
    /// Yields a bomb at each cell with the board it would leave, computed lazily so that a search
    /// can stop at the first match. Each candidate needs its own clone, or the emptied squares
    /// would add up.
    /// </summary>
    private IEnumerable<(FitsToBoardInfo item, bool[,] board)> BombCandidates()
    {
        var b = GetCurrentBoardData();
        for (int x = 0; x < N; x++)
            for (int y = 0; y < N; y++)
                yield return (new FitsToBoardInfo { Shape = nameof(ItemType.Bomb), FitPlace = new Point(x, y) }, GetBombRound((bool[,])b.Clone(), x, y));
    }

    private IEnumerable<(FitsToBoardInfo item, bool[,] board)> LineCandidates(ItemType kind)
    {
        var b = GetCurrentBoardData();
        for (int i = 0; i < N; i++)
            yield return (new FitsToBoardInfo
            {
                Shape = kind.ToString(),
                FitPlace = kind == ItemType.LineBlastColumn ? new Point(i, -1) : new Point(-1, i),
            }, GetLineRound((bool[,])b.Clone(), i, kind));
    }

    /// <summary>
    /// Looks for an item position after which two currently unfit shapes can be placed in turn. A
    /// full match is shuffled, so slot order does not show playing order; without one, the partial
    /// result comes back with slot 2 missing.
    /// </summary>
    private FitsToBoardInfo?[] ItemFit1(List<string> names, List<float> weights, IEnumerable<(FitsToBoardInfo item, bool[,] board)> candidates)
    {
        var sList = GetCantFitInfos(names, GetCurrentBoardData());
        if (sList.Count == 0)
            return new FitsToBoardInfo?[3];
        var l1 = GetWeightShapes(sList, names, weights);
        var l2 = GetWeightShapes(sList, names, weights);
        var result = new FitsToBoardInfo?[3];
        foreach (var (item, board) in candidates)
        {
            result[0] = item;
            if (TryGetFirstFit(l1, board) is not { } s1)
                continue;
            result[1] = s1;
            if (TryGetFirstFit(l2, s1.BoardData!) is { } s2)
            {
                result[2] = s2;
                return LegacyShuffle(result.ToList()).ToArray();
            }
        }
        return result;
    }

    /// <summary>
    /// Deals the item, one unfit shape that the item makes room for, and one shape that fits
    /// already. The fitting shape is found on the current board, without the item's effect.
    /// </summary>
    private FitsToBoardInfo?[] ItemFit2(List<string> names, List<float> weights, IEnumerable<(FitsToBoardInfo item, bool[,] board)> candidates)
    {
        var b = GetCurrentBoardData();
        var sList = GetCantFitInfos(names, b);
        if (sList.Count == 0)
            return new FitsToBoardInfo?[3];
        if (TryGetFirstFit(GetWeightShapes(names, weights), b) is not { } f)
            return new FitsToBoardInfo?[3];
        var l = GetWeightShapes(sList, names, weights);
        foreach (var (item, board) in candidates)
            if (TryGetFirstFit(l, board) is { } s)
                return LegacyShuffle(new List<FitsToBoardInfo?> { item, s, f }).ToArray();
        return new FitsToBoardInfo?[3];
    }

    /// <summary>
    /// Adds the item to two shapes that fit the current board. Both are searched on that same
    /// board, so the second does not take the first into account, and the item itself gets no
    /// position.
    /// </summary>
    private FitsToBoardInfo?[] ItemFit3(List<string> names, List<float> weights, FitsToBoardInfo item)
    {
        var b = GetCurrentBoardData();
        if (TryGetFirstFit(GetWeightShapes(names, weights), b) is not { } f1)
            return new FitsToBoardInfo?[3];
        var f2 = TryGetFirstFit(GetWeightShapes(names, weights), b);
        return LegacyShuffle(new List<FitsToBoardInfo?> { item, f1, f2 }).ToArray();
    }

    public FitsToBoardInfo?[] GetMediaRandom(BoardContext context)
    {
        // Ensures that the fixed indexes used in the return below exist.
        if (context.shapesToFitButNotErase.Count < 2 || context.shapesToFitErase.Count < 1)
            return new FitsToBoardInfo?[3];
        FitsToBoardInfo From(Shape s)
        {
            // Takes the first known position of the shape, of which only the first two numbers are
            // used, and falls back to (0, 0) when none is recorded.
            var p = context.firstShapePositions.TryGetValue(s.shapeId, out var list) && list.Count > 0 ? list[0] : new[] { 0, 0, 0 };
            return new FitsToBoardInfo { Shape = s.shapeName, Angle = s.angle, FitPlace = new Point(p[0], p[1]) };
        }
        return new FitsToBoardInfo?[] { From(context.shapesToFitButNotErase[0]), From(context.shapesToFitButNotErase[1]), From(context.shapesToFitErase[0]) };
    }

    // Four routines of the older family that deal nothing at all.
    public FitsToBoardInfo?[]? FindHardErase3(BoardContext context) => null;
    /// <summary>
    /// These return null instead of an array with missing entries, so a caller must test for null
    /// before indexing. CheckOutputInfosValidity rejects both forms.
    /// </summary>
    public FitsToBoardInfo?[]? GetGameDead(BoardContext context) => null;
    public FitsToBoardInfo?[]? FindDeadCombo(List<string> shapeNames, List<float> shapeWeights) => null;
    public FitsToBoardInfo?[]? FindEliminatePair(List<string> shapeNames, List<float> shapeWeights) => null;
}
