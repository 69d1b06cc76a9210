/*
 * Answers whether two or three shapes, put down in turn, can complete a row or column, and adds an
 * eligibility rule for the strategies that derive from BaseDeadStrategy. CheckEliminated is the
 * way in: it consults the hit and miss sets, and only for an unknown key runs CanEliminate on a
 * bit form of the board and stores the answer. The three-shape form tries its three pairs first.
 * PairCache writes a key in each order, so lookups need no sorting; DetectionFitAllTurnStrategy
 * relies on it too.
 */
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Cached tests of whether shapes placed one after another complete a line. The caches are keyed by
/// shape ids and ignore the board: a strategy empties them in each run before its first test.
/// </summary>
public abstract class DetectionEliminationStrategy : BaseStrategy
{
    /// <summary>
    /// Hits and misses are kept apart so that a key found in neither set means "not tested since
    /// the last reset". CheckEliminated keeps them disjoint by writing only after both lookups have
    /// failed.
    /// </summary>
    public HashSet<(int, int)> m_EliminatePairs = new();
    public HashSet<(int, int)> m_CannotEliminatePairs = new();
    public HashSet<(int, int, int)> m_Eliminate3Pairs = new();
    public HashSet<(int, int, int)> m_CannotEliminate3Pairs = new();
    /// <summary>
    /// Key of the latest three-shape lookup; each such lookup overwrites it.
    /// </summary>
    public (int, int, int) m_Temp3;

    /// <summary>
    /// All four sets must go together: a pair answer left from another board would also decide the
    /// three-shape checks, which ask the pairs first.
    /// </summary>
    public void ResetPairDatas()
    {
        m_EliminatePairs.Clear();
        m_CannotEliminatePairs.Clear();
        m_Eliminate3Pairs.Clear();
        m_CannotEliminate3Pairs.Clear();
    }

    public void PutCanEliminatePair(Shape s1, Shape s2) => PairCache.Put(m_EliminatePairs, s1, s2);
    public void PutCannotEliminatePair(Shape s1, Shape s2) => PairCache.Put(m_CannotEliminatePairs, s1, s2);
    public void PutCanEliminatePair(Shape s1, Shape s2, Shape s3) => PairCache.Put(m_Eliminate3Pairs, s1, s2, s3);
    public void PutCannotEliminatePair(Shape s1, Shape s2, Shape s3) => PairCache.Put(m_CannotEliminate3Pairs, s1, s2, s3);

    public bool CheckMatchedPairs(HashSet<(int, int)> pairs, Shape s1, Shape s2) => pairs.Contains((s1.shapeId, s2.shapeId));

    public bool CheckMatchedPairs(HashSet<(int, int, int)> triples, Shape s1, Shape s2, Shape s3)
    {
        m_Temp3 = (s1.shapeId, s2.shapeId, s3.shapeId);
        return triples.Contains(m_Temp3);
    }

    public bool CheckEliminated(Shape s1, Shape s2, bool[,] board)
    {
        if (CheckMatchedPairs(m_EliminatePairs, s1, s2))
            return true;
        if (CheckMatchedPairs(m_CannotEliminatePairs, s1, s2))
            return false;
        // Tested with s1 placed first, but stored under both orders, so this one result also
        // answers a later call with the shapes swapped.
        bool answer = CanEliminate(board, s1, s2);
        if (answer)
            PutCanEliminatePair(s1, s2);
        else
            PutCannotEliminatePair(s1, s2);
        return answer;
    }

    /// <summary>
    /// With ignoreCheck3 on, a triple not yet known yields false without being stored, so a later
    /// call with it off still runs the full search.
    /// </summary>
    public bool CheckEliminated(Shape s1, Shape s2, Shape s3, bool[,] board, bool ignoreCheck3)
    {
        // One pair that completes a line settles the triple, as the third shape is not needed for
        // it. These calls also fill the pair caches, so triples sharing a pair do not repeat its
        // search.
        if (CheckEliminated(s1, s2, board) || CheckEliminated(s1, s3, board) || CheckEliminated(s2, s3, board))
            return true;
        if (CheckMatchedPairs(m_Eliminate3Pairs, s1, s2, s3))
            return true;
        if (CheckMatchedPairs(m_CannotEliminate3Pairs, s1, s2, s3) || ignoreCheck3)
            return false;
        bool answer = CanEliminate(board, s1, s2, s3);
        if (answer)
            PutCanEliminatePair(s1, s2, s3);
        else
            PutCannotEliminatePair(s1, s2, s3);
        return answer;
    }

    /// <summary>Some placement of s1, then a nearby placement of s2, completes a line.</summary>
    public bool CanEliminate(bool[,] board, Shape s1, Shape s2)
    {
        var a = ShapeBits.FromMask(s1.shapeData);
        var b = ShapeBits.FromMask(s2.shapeData);
        if (!a.FitsBoard || !b.FitsBoard)
            return false;
        // The board array is read once into bits; from here on a placement is tested with a single
        // AND and made with a single OR.
        ulong bits = BoardBits.FromBoard(board);
        for (int r = 0; r <= a.MaxRow; r++)
            for (int c = 0; c <= a.MaxColumn; c++)
            {
                Placements.Tested++;
                ulong cellsA = a.At(r, c);
                if ((bits & cellsA) != 0)
                    continue;
                // The position and size of s1 limit where s2 is tried: a spot sharing neither rows
                // nor columns with s1, nor starting just past it, is left out. The cells of s1
                // stay on the board meanwhile.
                if (AnyNearbyClear(b, bits | cellsA, r, c, a.Rows, a.Columns))
                    return true;
            }
        return false;
    }

    /// <summary>Some placements of s1, s2 and s3 in turn, nothing cleared between them, complete a line with s3.</summary>
    public bool CanEliminate(bool[,] board, Shape s1, Shape s2, Shape s3)
    {
        var a = ShapeBits.FromMask(s1.shapeData);
        var b = ShapeBits.FromMask(s2.shapeData);
        var c3 = ShapeBits.FromMask(s3.shapeData);
        if (!a.FitsBoard || !b.FitsBoard || !c3.FitsBoard)
            return false;
        ulong bits = BoardBits.FromBoard(board);
        int inLineC = Placements.MaxInLine(c3);
        // Example: if s2 covers at most 3 cells of one line and s3 at most 2, a line with 5 empty
        // cells after s1 can still be filled, while one with 6 cannot.
        int inLineBC = Placements.MaxInLine(b) + inLineC;
        // Allocated once, outside the loops, because stack memory is released only when the method
        // returns.
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        // The positions of s2 are listed once, against the board without s1, instead of again for
        // each placement of s1.
        int countB = Placements.Fill(b, bits, positionsB);
        for (int r = 0; r <= a.MaxRow; r++)
            for (int c = 0; c <= a.MaxColumn; c++)
            {
                ulong cellsA = a.At(r, c);
                if ((bits & cellsA) != 0)
                    continue;
                ulong board2 = bits | cellsA;
                // A clear needs a line with no more empty cells than s2 and s3 can still cover in it.
                if (Placements.NearlyFullLines(board2, inLineBC) == 0)
                    continue;
                for (int i = 0; i < countB; i++)
                {
                    ulong cellsB = Placements.Cells(b, positionsB[i]);
                    // The list knows nothing of s1, so a position may overlap the cells s1 has
                    // just taken and has to be tested again here.
                    if ((board2 & cellsB) != 0)
                        continue;
                    ulong board3 = board2 | cellsB;
                    // The same bound as above, now with s3 alone left to fill the gaps; it spares
                    // the scan of s3 where no line is near enough to full.
                    if (Placements.NearlyFullLines(board3, inLineC) == 0)
                        continue;
                    if (AnyClear(c3, board3))
                        return true;
                }
            }
        return false;
    }

    /// <summary>
    /// Tries each position on the board, unlike AnyNearbyClear, so s3 need not lie near s1 or s2.
    /// </summary>
    private static bool AnyClear(in ShapeBits shape, ulong board)
    {
        for (int r = 0; r <= shape.MaxRow; r++)
            for (int c = 0; c <= shape.MaxColumn; c++)
            {
                ulong cells = shape.At(r, c);
                if ((board & cells) == 0 && BoardBits.ClearCount(board | cells, shape.RowSpanAt(r), shape.ColumnSpanAt(c)) > 0)
                    return true;
            }
        return false;
    }

    /// <summary>
    /// Positions of shape whose box overlaps the rows or columns of the first shape's box (or starts
    /// just past it): the band of rows at every column, then the column band above and below it.
    /// </summary>
    public List<int[]> FindNearbyFitPositions(Shape shape, bool[,] board, int startR, int startC, int rangeR, int rangeC)
    {
        var result = new List<int[]>();
        var bits = ShapeBits.FromMask(shape.shapeData);
        if (!bits.FitsBoard)
            return result;
        ulong b = BoardBits.FromBoard(board);
        Nearby(bits, startR, startC, rangeR, rangeC, out int rowStart, out int rowEnd, out int colStart, out int colEnd);
        void Add(int r, int c)
        {
            ulong cells = bits.At(r, c);
            // Each result is row, column and number of lines cleared. Positions that fit but clear
            // nothing are listed too, with a count of 0.
            if ((b & cells) == 0)
                result.Add(new[] { r, c, BoardBits.ClearCount(b | cells, bits.RowSpanAt(r), bits.ColumnSpanAt(c)) });
        }
        for (int r = rowStart; r <= rowEnd; r++)
            for (int c = 0; c <= bits.MaxColumn; c++)
                Add(r, c);
        // The rows above and below the band are visited only in the column range, so the three
        // loops never meet and no position is listed twice.
        for (int r = 0; r < rowStart; r++)
            for (int c = colStart; c <= colEnd; c++)
                Add(r, c);
        for (int r = rowEnd + 1; r <= bits.MaxRow; r++)
            for (int c = colStart; c <= colEnd; c++)
                Add(r, c);
        return result;
    }

    private static void Nearby(in ShapeBits shape, int startR, int startC, int rangeR, int rangeC,
        out int rowStart, out int rowEnd, out int colStart, out int colEnd)
    {
        // Example for rows: a first shape 3 rows high at row 3 and a shape 2 rows high give 3 - 2
        // + 1 = 2 up to 3 + 3 = 6. At row 2 its lower row touches row 3; at row 6 it starts just
        // below rows 3 to 5. The clamps keep the range on the board, and columns work alike.
        rowStart = Math.Max(0, startR - shape.Rows + 1);
        rowEnd = Math.Min(startR + rangeR, shape.MaxRow);
        colStart = Math.Max(0, startC - shape.Columns + 1);
        colEnd = Math.Min(startC + rangeC, shape.MaxColumn);
    }

    /// <summary>Whether some nearby position of shape clears on board (the same bands as the list form).</summary>
    private static bool AnyNearbyClear(in ShapeBits shape, ulong board, int startR, int startC, int rangeR, int rangeC)
    {
        // The caller must have checked FitsBoard, as this method does not.
        Nearby(shape, startR, startC, rangeR, rangeC, out int rowStart, out int rowEnd, out int colStart, out int colEnd);
        for (int r = 0; r <= shape.MaxRow; r++)
        {
            bool band = r >= rowStart && r <= rowEnd;
            // Rows inside the band take all columns, other rows just the column range. One pass in
            // row order is enough, since only existence matters and not the order of results.
            int from = band ? 0 : colStart, to = band ? shape.MaxColumn : colEnd;
            for (int c = from; c <= to; c++)
            {
                ulong cells = shape.At(r, c);
                if ((board & cells) == 0 && BoardBits.ClearCount(board | cells, shape.RowSpanAt(r), shape.ColumnSpanAt(c)) > 0)
                    return true;
            }
        }
        return false;
    }
}

/// <summary>Base of the lethal strategies: eligible on a full enough board at a high enough score.</summary>
public abstract class BaseDeadStrategy : DetectionEliminationStrategy
{
    public float m_BoardFillAmountThreshold;
    public int m_ScoreThreshold;
    public int m_RefreshTimeThreshold;

    protected BaseDeadStrategy()
    {
        m_BoardFillAmountThreshold = 0.5f;
        m_ScoreThreshold = 2000;
        m_RefreshTimeThreshold = 10;
    }

    public void SetParams(float boardFillAmount, int score)
    {
        m_BoardFillAmountThreshold = boardFillAmount;
        m_ScoreThreshold = score;
    }

    /// <summary>
    /// The fill must exceed its threshold while the score may equal it. With the defaults, a fill
    /// of 0.5 is refused; 0.6 with a score of 2000 is accepted. Adventure mode skips the score test
    /// but not the fill test.
    /// </summary>
    public override bool CheckStrategyCondition(BoardContext context) =>
        context.boardFillAmount > m_BoardFillAmountThreshold
        && (context.GameMode == StrategyMode.Adventure || context.currentScore >= m_ScoreThreshold);
}

/// <summary>Records a pair under both orders and a triple under all six.</summary>
internal static class PairCache
{
    /// <summary>
    /// Ids 4 and 9 are stored as (4, 9) and (9, 4). For two equal shapes the second Add changes
    /// nothing.
    /// </summary>
    public static void Put(HashSet<(int, int)> set, Shape s1, Shape s2)
    {
        set.Add((s1.shapeId, s2.shapeId));
        set.Add((s2.shapeId, s1.shapeId));
    }

    /// <summary>
    /// With a repeated shape the set drops the duplicates: ids 1, 1, 2 leave three entries instead
    /// of six.
    /// </summary>
    public static void Put(HashSet<(int, int, int)> set, Shape s1, Shape s2, Shape s3)
    {
        int a = s1.shapeId, b = s2.shapeId, c = s3.shapeId;
        set.Add((a, b, c));
        set.Add((a, c, b));
        set.Add((b, a, c));
        set.Add((b, c, a));
        set.Add((c, a, b));
        set.Add((c, b, a));
    }
}
