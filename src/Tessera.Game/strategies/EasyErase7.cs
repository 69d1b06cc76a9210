using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// For a fuller board: up to three shapes of at least three cells that each clear cells and fit
/// side by side on the board as it is. The shape that clears most leads; best fits step in where no
/// further clearer fits.
/// </summary>
public class EasyErase7 : BaseStrategy
{
    private const int Unranked = 1000;

    public int m_BlockCountThreshold = 3;
    public int m_ConditionBoardFillCountThreshold = 24;

    public override string Id => "EasyErase7";

    public void SetParams(int conditionBoardFillCount) => m_ConditionBoardFillCountThreshold = conditionBoardFillCount;

    public override bool CheckStrategyCondition(BoardContext context) =>
        context.shapesToFitErase.Count > 0 && context.boardFillCount > m_ConditionBoardFillCountThreshold;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var erasers = context.shapesToFitErase.Where(s => s.blockCount >= m_BlockCountThreshold).ToList();
        if (erasers.Count == 0)
            return result;
        var pool = context.extendedShapes.Where(s => s.blockCount >= m_BlockCountThreshold).ToList();
        var snapshot = context.board;
        ulong board = BoardBits.FromBoard(snapshot);

        var bestFitSort = new Dictionary<int, int>();
        var ranked = RankBestFits(snapshot, context.shapesToFitErase, null);
        for (int i = 0; i < ranked.Count; i++)
            bestFitSort.TryAdd(ranked[i].Item1.shape.shapeId, i);

        var stored = new Dictionary<int, int>();
        foreach (var shape in erasers)
            if (EasyPositions.MostClearing(context, shape) is { } p)
                stored[shape.shapeId] = Placements.Pack(p[0], p[1], p[2]);
        erasers = OrderShapes(erasers, stored, bestFitSort);
        var s1 = erasers[0];
        if (!stored.TryGetValue(s1.shapeId, out int p1))
            return result;
        result[0] = Slot(s1, p1);
        ulong b1 = board | EasyPiece.Of(s1).Cells(p1 & 63);

        var seconds = FindEraseShapes(board, b1, pool, null, bestFitSort, out var secondPlaces);
        if (seconds.Count > 0)
        {
            var s2 = seconds[0];
            int p2 = secondPlaces[s2.shapeId];
            result[1] = Slot(s2, p2);
            ulong b2 = b1 | EasyPiece.Of(s2).Cells(p2 & 63);
            var exclusion = s2.shapeName == s1.shapeName ? s1.shapeName : null;
            var thirds = FindEraseShapes(board, b2, pool, exclusion, bestFitSort, out var thirdPlaces);
            if (thirds.Count > 0)
            {
                result[2] = Slot(thirds[0], thirdPlaces[thirds[0].shapeId]);
                return result;
            }
            if (exclusion != null)
                pool.RemoveAll(s => s.shapeName == exclusion);
            var fits = RankBestFits(BoardBits.ToBoard(b2), pool, snapshot);
            if (fits.Count > 0)
                result[2] = fits[0].Item1.info;
            return result;
        }

        var ranked1 = RankBestFits(BoardBits.ToBoard(b1), pool, snapshot);
        if (ranked1.Count == 0)
            return result;
        var ((info2, shape2), _) = ranked1[0];
        result[1] = info2;
        ulong cells2 = EasyPiece.Of(shape2).Cells(info2.FitPlace.X * 8 + info2.FitPlace.Y);
        ulong e2 = board | cells2, c2 = b1 | cells2;
        var exclusion2 = shape2.shapeName == s1.shapeName ? s1.shapeName : null;
        // The third may clear only together with the second: it is counted on the board with the
        // second placed, and must fit beside both.
        var thirds2 = FindEraseShapes(e2, c2, pool, exclusion2, bestFitSort, out var thirdPlaces2);
        if (thirds2.Count > 0)
        {
            result[2] = Slot(thirds2[0], thirdPlaces2[thirds2[0].shapeId]);
            return result;
        }
        if (exclusion2 != null)
            pool.RemoveAll(s => s.shapeName == exclusion2);
        var fits2 = RankBestFits(BoardBits.ToBoard(c2), pool, snapshot);
        if (fits2.Count > 0)
            result[2] = fits2[0].Item1.info;
        return result;
    }

    /// <summary>
    /// The shapes ordered by the cleared count of their most-clearing placement, descending, then
    /// by best-fit rank, ascending; ties keep their order.
    /// </summary>
    public static List<Shape> OrderShapes(List<Shape> shapes, Dictionary<int, int> mostClearing, Dictionary<int, int> bestFitSort) =>
        shapes.OrderByDescending(s => mostClearing.TryGetValue(s.shapeId, out var p) ? Placements.Cleared(p) : 0)
            .ThenBy(s => bestFitSort.TryGetValue(s.shapeId, out var rank) ? rank : Unranked)
            .ToList();

    /// <summary>
    /// The shapes (of more than one cell, not of the excluded name) that fit on checkBoard at a
    /// placement clearing cells when counted on board, ordered as <see cref="OrderShapes"/> does,
    /// with each one's most-clearing placement (packed).
    /// </summary>
    public static List<Shape> FindEraseShapes(ulong board, ulong checkBoard, List<Shape> shapes, string? excludeShapeName,
        Dictionary<int, int> bestFitSort, out Dictionary<int, int> mostClearing)
    {
        mostClearing = new Dictionary<int, int>();
        var found = new List<Shape>();
        foreach (var shape in shapes)
        {
            if (shape.blockCount == 1 || (excludeShapeName != null && shape.shapeName == excludeShapeName))
                continue;
            var piece = EasyPiece.Of(shape);
            int best = piece.BestClearing(board, piece.Fits(checkBoard));
            if (best < 0)
                continue;
            mostClearing[shape.shapeId] = best;
            found.Add(shape);
        }
        return OrderShapes(found, mostClearing, bestFitSort);
    }

    private static FitsToBoardInfo Slot(Shape shape, int placement) =>
        Info(shape, Placements.Row(placement), Placements.Column(placement), Placements.Cleared(placement));
}
