using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

// Best-fit scoring: a shape that exactly fills the empty part of its box and thereby completes a
// large solid rectangle scores high. Rectangles: X = top row, Y = left column, Width = rows − 1,
// Height = columns − 1.
public abstract partial class BaseStrategy
{
    /// <summary>Solid-rectangle masks by [top, left, bottom, right] (inclusive bounds).</summary>
    private static readonly ulong[] s_RectMasks = BuildRectMasks();

    private static ulong[] BuildRectMasks()
    {
        var masks = new ulong[8 * 8 * 8 * 8];
        for (int top = 0; top < 8; top++)
            for (int left = 0; left < 8; left++)
                for (int bottom = top; bottom < 8; bottom++)
                    for (int right = left; right < 8; right++)
                        masks[RectIndex(top, left, bottom, right)] =
                            BoardBits.RowSpan(top, bottom - top + 1) * BoardBits.RowBits & BoardBits.ColumnSpan(left, right - left + 1) * BoardBits.ColumnBits;
        return masks;
    }

    private static int RectIndex(int top, int left, int bottom, int right) => ((top * 8 + left) * 8 + bottom) * 8 + right;

    private static ulong RectMask(int top, int left, int bottom, int right) => s_RectMasks[RectIndex(top, left, bottom, right)];

    private static bool NewBestFit => StrategyGameLink.Current.NewBestFit;

    public float GetBestFitScore(bool[,] board, Shape shape, int row, int column, ref Rectangle maxRect) =>
        GetBestFitScore(BoardBits.FromBoard(board), shape, ShapeBits.FromMask(shape.shapeData), row, column, ref maxRect);

    internal float GetBestFitScore(ulong board, Shape shape, in ShapeBits bits, int row, int column, ref Rectangle maxRect) =>
        GetBestFitScore(board, RectangleBounds.Of(board), shape, bits, row, column, ref maxRect);

    /// <summary>The same with the bounds of the rectangle search on board given (one board, many placements).</summary>
    // Optimised at its first call: deals are rare, so tiered compilation would run it unoptimised for many of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float GetBestFitScore(ulong board, in RectangleBounds bounds, Shape shape, in ShapeBits bits, int row, int column, ref Rectangle maxRect)
    {
        maxRect = Rectangle.Empty;
        int rows = bits.Rows, columns = bits.Columns;
        ulong board2 = board | bits.At(row, column);
        ulong box = RectMask(row, column, row + rows - 1, column + columns - 1);
        if ((board2 & box) != box)
            return -1;

        int a = MaxSolidRectangle(bounds, board2, row, column, rows, columns, ref maxRect);
        float score = a;
        if (a < 1)
            return score;

        var name = shape.shapeName;
        if (shape.blockCount == 4 && a >= 9 && !shape.isEasy)
        {
            score *= 0.5f;
            if (name != "L13" && name != "L31")
                score *= 1.3f;
        }

        int e = BoardBits.ClearCount(board2, bits.RowSpanAt(row), bits.ColumnSpanAt(column));

        if (name == "2x3" || name == "2x2" || name == "3x3" || (score > 0 && (rows == 1 || columns == 1)))
        {
            bool sameSide = maxRect.Width + 1 == rows || maxRect.Height + 1 == columns;
            bool topLeft = maxRect.X == row && maxRect.Y == column;
            bool bottomRight = maxRect.X + maxRect.Width == row + rows - 1 && maxRect.Y + maxRect.Height == column + columns - 1;
            if (sameSide && (topLeft || bottomRight) && e == 0)
            {
                score *= c_BestFitScoreCoefficient_ConsistencyNeatBlock;
                if (name == "3x3")
                    score *= 0.5f;
            }
        }

        if (shape.blockCount >= 4 && IsRounded(board2, bits.At(row, column)))
            score *= c_BestFitScoreCoefficient_InnerBlock;

        if (e >= 1)
            score *= c_BestFitScoreCoefficient_BaseElimination;

        if ((name == "3x3" || name == "1x5") && e == 0)
            score *= 0.7f;
        else if (e >= 9)
            score *= MathF.Pow(c_BestFitScoreCoefficient_MultiLineElimination, (e + 7) / 8 - 1);

        if (shape.combined == 2)
            score *= c_BestFitScoreCoefficient_Combined2Shape;
        else if (shape.combined == 3)
            score *= c_BestFitScoreCoefficient_Combined3Shape;
        if (shape.combined < 1)
            return score;
        if ((maxRect.Width + 1) * (maxRect.Height + 1) - shape.blockCount < c_BestFitScoreThrethold_CombinedShapeIgnoreScore + 1)
            return 0;
        return score;
    }

    public static bool IsNewBoardFullInsert(bool[,] newBoard, Shape shape, int row, int column)
    {
        var mask = MaskOf(shape);
        int rows = mask.GetLength(0), columns = mask.GetLength(1);
        ulong box = RectMask(row, column, row + rows - 1, column + columns - 1);
        return (BoardBits.FromBoard(newBoard) & box) == box;
    }

    public static int CheckMaxSizeRect(bool[,] oriBoard, bool[,] newBoard, bool[,] mask, int row, int column, ref Rectangle maxRect)
    {
        maxRect = Rectangle.Empty;
        return CheckMaxSizeRect(BoardBits.FromBoard(oriBoard), BoardBits.FromBoard(newBoard), row, column, mask.GetLength(0), mask.GetLength(1), ref maxRect);
    }

    /// <summary>The same on boards given as bits and a box of rows × columns at (row, column).</summary>
    internal static int CheckMaxSizeRect(ulong oriBoard, ulong newBoard, int row, int column, int rows, int columns, ref Rectangle maxRect)
    {
        maxRect = Rectangle.Empty;
        return MaxSolidRectangle(RectangleBounds.Of(oriBoard), newBoard, row, column, rows, columns, ref maxRect);
    }

    /// <summary>
    /// Where the largest-rectangle search looks: the whole board, or with the new best fit the bounds of
    /// the board's filled cells (nowhere on an empty board).
    /// </summary>
    private readonly struct RectangleBounds
    {
        public readonly int MinTop, MaxBottom, MinLeft, MaxRight;
        public readonly bool None;

        private RectangleBounds(int minTop, int maxBottom, int minLeft, int maxRight, bool none)
        {
            MinTop = minTop; MaxBottom = maxBottom; MinLeft = minLeft; MaxRight = maxRight; None = none;
        }

        public static RectangleBounds Of(ulong oriBoard)
        {
            if (!NewBestFit)
                return new RectangleBounds(0, 7, 0, 7, false);
            if (oriBoard == 0)
                return new RectangleBounds(0, 0, 0, 0, true);
            Bounds(oriBoard, out int minTop, out int maxBottom, out int minLeft, out int maxRight);
            return new RectangleBounds(minTop, maxBottom, minLeft, maxRight, false);
        }
    }

    /// <summary>
    /// Largest solid rectangle of newBoard that contains the box and lies within the bounds, the first
    /// in (top, left, bottom, right) order among equal areas. Between a given top and bottom row the
    /// largest such rectangle spans the whole run of solid columns around the box, so only the row
    /// pairs are searched: the rows' masks are ANDed downwards and the run read off with bit scans.
    /// </summary>
    // Optimised at its first call: deals are rare, so tiered compilation would run it unoptimised for many of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int MaxSolidRectangle(in RectangleBounds bounds, ulong newBoard, int row, int column, int rows, int columns, ref Rectangle maxRect)
    {
        int lastRow = row + rows - 1, lastColumn = column + columns - 1;
        if (bounds.None || row < bounds.MinTop || lastRow > bounds.MaxBottom || column < bounds.MinLeft || lastColumn > bounds.MaxRight)
            return 0;
        uint inside = (uint)BoardBits.ColumnSpan(bounds.MinLeft, bounds.MaxRight - bounds.MinLeft + 1);
        uint boxColumns = (uint)BoardBits.ColumnSpan(column, columns);
        uint leftOfBox = (1u << column) - 1;
        // Every bit above the box's last column, those past the board's edge too: a run always ends.
        uint rightOfBox = ~((2u << lastColumn) - 1);
        // The box's rows hold the box: their AND limited to the bounds is where a rectangle can widen.
        uint boxRows = inside;
        for (int r = row; r <= lastRow; r++)
            boxRows &= RowMask(newBoard, r);
        if ((boxRows & boxColumns) != boxColumns)
            return 0;
        int best = 0, bestTop = 0, bestLeft = 0, bestBottom = 0, bestRight = 0;
        // Tops upwards from the box: once a row above breaks the box's columns no higher top holds it.
        uint above = boxRows;
        for (int top = row; top >= bounds.MinTop; top--)
        {
            if (top < row)
            {
                above &= RowMask(newBoard, top);
                if ((above & boxColumns) != boxColumns)
                    break;
            }
            uint solid = above;
            for (int bottom = lastRow; bottom <= bounds.MaxBottom; bottom++)
            {
                if (bottom > lastRow)
                {
                    solid &= RowMask(newBoard, bottom);
                    if ((solid & boxColumns) != boxColumns)
                        break;
                }
                uint gaps = ~solid;
                uint gapsLeft = gaps & leftOfBox;
                int left = gapsLeft == 0 ? 0 : 32 - BitOperations.LeadingZeroCount(gapsLeft);
                int right = BitOperations.TrailingZeroCount(gaps & rightOfBox) - 1;
                int area = (bottom - top + 1) * (right - left + 1);
                if (area > best || area == best && FirstOf(top, left, bottom, bestTop, bestLeft, bestBottom))
                {
                    best = area;
                    bestTop = top;
                    bestLeft = left;
                    bestBottom = bottom;
                    bestRight = right;
                }
            }
        }
        maxRect = new Rectangle(bestTop, bestLeft, bestBottom - bestTop, bestRight - bestLeft);
        return best;
    }

    /// <summary>(top, left, bottom) before (bestTop, bestLeft, bestBottom); equal areas then have equal rights too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FirstOf(int top, int left, int bottom, int bestTop, int bestLeft, int bestBottom) =>
        top != bestTop ? top < bestTop : left != bestLeft ? left < bestLeft : bottom < bestBottom;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint RowMask(ulong board, int row) => (uint)(board >> (BoardBits.Size * row)) & (uint)BoardBits.RowBits;

    /// <summary>Rows and columns holding a set cell (7, 0, 7, 0 for no cell).</summary>
    private static void Bounds(ulong bits, out int minRow, out int maxRow, out int minColumn, out int maxColumn)
    {
        if (bits == 0)
        {
            minRow = 7; maxRow = 0; minColumn = 7; maxColumn = 0;
            return;
        }
        // Bit 8 × row of rows is set for every row holding a cell; bits 0–7 of columns for every column.
        ulong rows = bits | (bits >> 4);
        rows |= rows >> 2;
        rows |= rows >> 1;
        rows &= BoardBits.ColumnBits;
        ulong columns = bits | (bits >> 32);
        columns |= columns >> 16;
        columns |= columns >> 8;
        columns &= 0xFF;
        minRow = BitOperations.TrailingZeroCount(rows) >> 3;
        maxRow = (63 - BitOperations.LeadingZeroCount(rows)) >> 3;
        minColumn = BitOperations.TrailingZeroCount(columns);
        maxColumn = 63 - BitOperations.LeadingZeroCount(columns);
    }

    public static List<Rectangle> FindRectangles(bool[,] board)
    {
        ulong b = BoardBits.FromBoard(board);
        return Rectangles(b, 0, 7, 0, 7);
    }

    public static List<Rectangle> FindCircumscribedRectangles(bool[,] oriBoard, bool[,] newBoard)
    {
        ulong ori = BoardBits.FromBoard(oriBoard);
        if (ori == 0)
            return new List<Rectangle>();
        Bounds(ori, out int minRow, out int maxRow, out int minColumn, out int maxColumn);
        return Rectangles(BoardBits.FromBoard(newBoard), minRow, maxRow, minColumn, maxColumn);
    }

    private static List<Rectangle> Rectangles(ulong b, int minRow, int maxRow, int minColumn, int maxColumn)
    {
        var list = new List<Rectangle>();
        for (int top = minRow; top <= maxRow; top++)
            for (int left = minColumn; left <= maxColumn; left++)
                for (int bottom = top; bottom <= maxRow; bottom++)
                    for (int right = left; right <= maxColumn; right++)
                    {
                        ulong rect = RectMask(top, left, bottom, right);
                        if ((b & rect) == rect)
                            list.Add(new Rectangle(top, left, bottom - top, right - left));
                    }
        return list;
    }

    public static bool IsRectangle(bool[,] board, int top, int left, int bottom, int right)
    {
        for (int r = top; r <= bottom; r++)
            for (int c = left; c <= right; c++)
                if (!board[r, c])
                    return false;
        return true;
    }

    public static bool IsCurrentShapeRounded(bool[,] board2, bool[,] mask, int row, int column) =>
        IsRounded(BoardBits.FromBoard(board2), ShapeBits.FromMask(mask).At(row, column));

    /// <summary>No placed cell has an empty orthogonal neighbour inside the board.</summary>
    private static bool IsRounded(ulong board2, ulong placed)
    {
        const ulong column0 = BoardBits.ColumnBits, column7 = BoardBits.ColumnBits << 7;
        ulong neighbours = ((placed << 1) & ~column0) | ((placed >> 1) & ~column7) | (placed << 8) | (placed >> 8);
        return (neighbours & ~board2) == 0;
    }

    /// <summary>One shape's best placement on a board, as the ranking keeps it.</summary>
    internal struct FitEntry
    {
        public Shape Shape;
        public float Score;
        public Rectangle Rect;
        public int Row, Column;
    }

    // The ranking's working list, reused by every call on the thread (a call finishes with it before it returns).
    [ThreadStatic]
    private static FitEntry[]? t_FitEntries;

    /// <summary>
    /// Every shape of more than three cells with its best placement on board (positive score; positions
    /// taken on board, scores on oriBoard when given), ranked: the shapes shuffled, then the highest score
    /// first and, among equal scores, the larger shape first (in shuffled order among full ties).
    /// </summary>
    public List<((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect))> GetBestFit(bool[,] board, List<Shape> shapes, bool[,]? oriBoard)
    {
        var entries = RankedBestFits(board, shapes, oriBoard, out int n);
        var ranked = new List<((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect))>(n);
        for (int i = 0; i < n; i++)
            ranked.Add(((InfoOf(entries[i]), entries[i].Shape), (entries[i].Score, entries[i].Rect)));
        return ranked;
    }

    /// <summary>
    /// <see cref="GetBestFit"/>'s ranking with the same draws, held in the run's scratch: an entry's
    /// result record is made when the entry is read, so a search that reads the first few of a long
    /// ranking makes only those.
    /// </summary>
    internal BestFitRanking RankBestFits(bool[,] board, List<Shape> shapes, bool[,]? oriBoard)
    {
        var entries = RankedBestFits(board, shapes, oriBoard, out int n);
        var kept = StrategyScheduler.Scratch.FitEntries(n);
        entries.AsSpan(0, n).CopyTo(kept);
        return new BestFitRanking(kept, n);
    }

    /// <summary>A best-fit ranking: read by index or in order like <see cref="GetBestFit"/>'s list.</summary>
    internal readonly struct BestFitRanking
    {
        private readonly FitEntry[] _entries;

        public BestFitRanking(FitEntry[] entries, int count)
        {
            _entries = entries;
            Count = count;
        }

        public int Count { get; }

        /// <summary>The entry at index as the list has it, with a result record of its own.</summary>
        public ((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect)) this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count)
                    throw new ArgumentOutOfRangeException(nameof(index));
                ref readonly var entry = ref _entries[index];
                return ((InfoOf(entry), entry.Shape), (entry.Score, entry.Rect));
            }
        }

        /// <summary>The shape of the entry at index, without its result record.</summary>
        public Shape ShapeAt(int index) => index < Count ? _entries[index].Shape : throw new ArgumentOutOfRangeException(nameof(index));

        public Enumerator GetEnumerator() => new(this);

        public struct Enumerator
        {
            private readonly BestFitRanking _ranking;
            private int _at;

            public Enumerator(BestFitRanking ranking)
            {
                _ranking = ranking;
                _at = -1;
            }

            public bool MoveNext() => ++_at < _ranking.Count;

            public ((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect)) Current => _ranking[_at];
        }
    }

    /// <summary>The first entry of <see cref="GetBestFit"/>'s ranking (the same draws), without the ranked list.</summary>
    private bool TopBestFit(ulong board, in RectangleBounds bounds, List<Shape> shapes, out FitEntry top)
    {
        var entries = ScoredBestFits(board, board, bounds, shapes, out int n);
        top = default;
        if (n == 0)
            return false;
        StrategyRandom.ShuffleInPlace(entries.AsSpan(0, n));
        int best = 0;
        for (int i = 1; i < n; i++)
            if (RanksBefore(entries[i], entries[best]))
                best = i;
        top = entries[best];
        return true;
    }

    /// <summary>The first entries of <see cref="GetBestFit"/>'s ranking on a board given as bits (no score board), with the same draws.</summary>
    internal int TopBestFits(ulong board, List<Shape> shapes, Span<FitEntry> into)
    {
        var entries = ScoredBestFits(board, board, RectangleBounds.Of(board), shapes, out int n);
        if (n == 0)
            return 0;
        StrategyRandom.ShuffleInPlace(entries.AsSpan(0, n));
        // The stable sort's first entries without sorting the rest: each entry goes behind the kept
        // ones it does not rank before, the last kept one dropping out.
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            int j = count;
            while (j > 0 && RanksBefore(entries[i], into[j - 1]))
                j--;
            if (j == into.Length)
                continue;
            int last = Math.Min(count, into.Length - 1);
            for (int k = last; k > j; k--)
                into[k] = into[k - 1];
            into[j] = entries[i];
            if (count < into.Length)
                count++;
        }
        return count;
    }

    /// <summary>The board after the entry's shape is set at its place and its full lines are cleared.</summary>
    internal static ulong PlaceAndClear(ulong board, in FitEntry entry)
    {
        var bits = entry.Shape.Bits;
        ulong placed = board | bits.At(entry.Row, entry.Column);
        return placed & ~BoardBits.ClearedCells(placed, bits.RowSpanAt(entry.Row), bits.ColumnSpanAt(entry.Column));
    }

    /// <summary>The result record of a ranking entry (as <see cref="GetBestFit"/> gives it).</summary>
    internal static FitsToBoardInfo InfoOf(in FitEntry entry) => new()
    {
        Shape = entry.Shape.shapeName,
        Angle = entry.Shape.angle,
        FitPlace = new Point(entry.Row, entry.Column),
        BestFitScore = entry.Score,
    };

    private FitEntry[] RankedBestFits(bool[,] board, List<Shape> shapes, bool[,]? oriBoard, out int n)
    {
        ulong positionsBoard = BoardBits.FromBoard(board);
        ulong scoreBoard = oriBoard == null ? positionsBoard : BoardBits.FromBoard(oriBoard);
        return RankedBestFits(positionsBoard, scoreBoard, shapes, out n);
    }

    private FitEntry[] RankedBestFits(ulong positionsBoard, ulong scoreBoard, List<Shape> shapes, out int n)
    {
        var entries = ScoredBestFits(positionsBoard, scoreBoard, RectangleBounds.Of(scoreBoard), shapes, out n);
        if (n == 0)
            return entries;
        StrategyRandom.ShuffleInPlace(entries.AsSpan(0, n));
        // A stable insertion sort: the lists are short, and equal keys keep their shuffled order.
        for (int i = 1; i < n; i++)
        {
            var entry = entries[i];
            int j = i - 1;
            for (; j >= 0 && RanksBefore(entry, entries[j]); j--)
                entries[j + 1] = entries[j];
            entries[j + 1] = entry;
        }
        return entries;
    }

    private static bool RanksBefore(in FitEntry a, in FitEntry b)
    {
        int byScore = a.Score.CompareTo(b.Score);
        return byScore != 0 ? byScore > 0 : a.Shape.blockCount > b.Shape.blockCount;
    }

    /// <summary>Each shape's best placement: positions taken on positionsBoard, scores on scoreBoard (searched within bounds, its bounds).</summary>
    // Optimised at its first call: deals are rare, so tiered compilation would run it unoptimised for many of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private FitEntry[] ScoredBestFits(ulong positionsBoard, ulong scoreBoard, in RectangleBounds bounds, List<Shape> shapes, out int n)
    {
        var entries = t_FitEntries ??= new FitEntry[64];
        n = 0;
        long tested = 0;
        foreach (var shape in shapes)
        {
            if (shape.blockCount <= 3)
                continue;
            var bits = shape.Bits;
            if (!bits.FitsBoard)
                continue;
            tested += (bits.MaxRow + 1) * (bits.MaxColumn + 1);
            // Only a placement that fills its whole box scores (any other scores −1); places in
            // row-major order, as the bits ascend.
            ulong places = bits.FillingPlaces(positionsBoard, scoreBoard);
            if (places == 0)
                continue;
            float best = 0;
            int bestRow = -1, bestColumn = -1;
            Rectangle bestRect = Rectangle.Empty, rect = Rectangle.Empty;
            for (; places != 0; places &= places - 1)
            {
                int at = BitOperations.TrailingZeroCount(places);
                int r = at >> 3, c = at & 7;
                float s = GetBestFitScore(scoreBoard, bounds, shape, bits, r, c, ref rect);
                if (s >= 0 && s > best)
                {
                    best = s;
                    bestRow = r;
                    bestColumn = c;
                    bestRect = rect;
                }
            }
            if (bestRow < 0)
                continue;
            if (n == entries.Length)
            {
                Array.Resize(ref entries, n * 2);
                t_FitEntries = entries;
            }
            entries[n++] = new FitEntry { Shape = shape, Score = best, Rect = bestRect, Row = bestRow, Column = bestColumn };
        }
        Placements.Tested += tested;
        return entries;
    }

    /// <summary>
    /// The first entry of the best-fit ranking that would not make its name the third of the deal
    /// (both earlier shapes carrying it); null when every entry would.
    /// </summary>
    internal (FitsToBoardInfo info, Shape shape)? BestFitNotThirdOfName(bool[,] board, List<Shape> pool, Shape first, Shape second)
    {
        var ranking = RankBestFits(board, pool, null);
        for (int i = 0; i < ranking.Count; i++)
        {
            var shape = ranking.ShapeAt(i);
            if (!(shape.shapeName == first.shapeName && shape.shapeName == second.shapeName))
                return (ranking[i].Item1.info, shape);
        }
        return null;
    }

    public (Shape? shape, List<Shape>? components, FitsToBoardInfo? info) FindCombinedBestFit(bool[,] board, List<Shape>? singleShapes, bool combined3, bool combined2)
    {
        float best3 = 0, best2 = 0, bestS = 0;
        (Shape? shape, List<Shape>? components, FitsToBoardInfo? info) r3 = default, r2 = default, rS = default;
        // One board for every table entry: its bits and the rectangle bounds once.
        ulong bits = BoardBits.FromBoard(board);
        var bounds = RectangleBounds.Of(bits);
        if (combined3)
            foreach (var (s1, s2, s3, merged) in Combined3Shapes)
                if (TopBestFit(bits, bounds, merged, out var top) && top.Score > best3)
                {
                    best3 = top.Score;
                    r3 = (top.Shape, new List<Shape> { s1, s2, s3 }, InfoOf(top));
                }
        if (combined2)
            foreach (var (s1, s2, merged) in Combined2Shapes)
                if (TopBestFit(bits, bounds, merged, out var top) && top.Score > best2)
                {
                    best2 = top.Score;
                    r2 = (top.Shape, new List<Shape> { s1, s2 }, InfoOf(top));
                }
        if (singleShapes != null && singleShapes.Count > 0 && TopBestFit(bits, bounds, singleShapes, out var single) && single.Score > 0)
        {
            bestS = single.Score;
            rS = (single.Shape, new List<Shape> { single.Shape }, InfoOf(single));
        }
        if (best3 > 0 && best3 >= best2 && best3 >= bestS)
            return r3;
        if (best2 > 0 && best2 >= bestS)
            return r2;
        if (bestS > 0)
            return rS;
        return (null, null, null);
    }
}
