using System.Drawing;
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

    internal float GetBestFitScore(ulong board, Shape shape, in ShapeBits bits, int row, int column, ref Rectangle maxRect)
    {
        maxRect = Rectangle.Empty;
        int rows = bits.Rows, columns = bits.Columns;
        ulong board2 = board | bits.At(row, column);
        ulong box = RectMask(row, column, row + rows - 1, column + columns - 1);
        if ((board2 & box) != box)
            return -1;

        int a = MaxSolidRectangle(board, board2, row, column, rows, columns, ref maxRect);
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
        return MaxSolidRectangle(BoardBits.FromBoard(oriBoard), BoardBits.FromBoard(newBoard), row, column, mask.GetLength(0), mask.GetLength(1), ref maxRect);
    }

    /// <summary>
    /// Largest solid rectangle of newBoard that contains the box, the first in (top, left, bottom,
    /// right) order among equal areas — the same answer as filtering the full rectangle list, with
    /// the scan cut where a rectangle stops being solid (a larger one cannot be solid then).
    /// </summary>
    private static int MaxSolidRectangle(ulong oriBoard, ulong newBoard, int row, int column, int rows, int columns, ref Rectangle maxRect)
    {
        int minTop = 0, maxBottom = 7, minLeft = 0, maxRight = 7;
        if (NewBestFit)
        {
            if (oriBoard == 0)
                return 0;
            Bounds(oriBoard, out minTop, out maxBottom, out minLeft, out maxRight);
        }
        int lastRow = row + rows - 1, lastColumn = column + columns - 1;
        int best = 0;
        for (int top = minTop; top <= row; top++)
            for (int left = minLeft; left <= column; left++)
            {
                for (int bottom = lastRow; bottom <= maxBottom; bottom++)
                {
                    ulong smallest = RectMask(top, left, bottom, lastColumn);
                    if ((newBoard & smallest) != smallest)
                        break;
                    for (int right = lastColumn; right <= maxRight; right++)
                    {
                        ulong rect = RectMask(top, left, bottom, right);
                        if ((newBoard & rect) != rect)
                            break;
                        int area = (bottom - top + 1) * (right - left + 1);
                        if (area > best)
                        {
                            best = area;
                            maxRect = new Rectangle(top, left, bottom - top, right - left);
                        }
                    }
                }
            }
        return best;
    }

    private static void Bounds(ulong bits, out int minRow, out int maxRow, out int minColumn, out int maxColumn)
    {
        minRow = 7; maxRow = 0; minColumn = 7; maxColumn = 0;
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                if (BoardBits.Get(bits, r, c))
                {
                    minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
                    minColumn = Math.Min(minColumn, c); maxColumn = Math.Max(maxColumn, c);
                }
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

    public List<((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect))> GetBestFit(bool[,] board, List<Shape> shapes, bool[,]? oriBoard)
    {
        ulong positionsBoard = BoardBits.FromBoard(board);
        ulong scoreBoard = oriBoard == null ? positionsBoard : BoardBits.FromBoard(oriBoard);
        var entries = new List<((FitsToBoardInfo info, Shape shape), (float score, Rectangle rect))>();
        foreach (var shape in FilterByCount(shapes, 3))
        {
            var bits = ShapeBits.FromMask(shape.shapeData);
            if (!bits.FitsBoard)
                continue;
            Placements.Tested += (bits.MaxRow + 1) * (bits.MaxColumn + 1);
            float best = 0;
            int bestRow = -1, bestColumn = -1;
            Rectangle bestRect = Rectangle.Empty, rect = Rectangle.Empty;
            for (int r = 0; r <= bits.MaxRow; r++)
                for (int c = 0; c <= bits.MaxColumn; c++)
                {
                    if ((positionsBoard & bits.At(r, c)) != 0)
                        continue;
                    float s = GetBestFitScore(scoreBoard, shape, bits, r, c, ref rect);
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
            var info = new FitsToBoardInfo
            {
                Shape = shape.shapeName,
                Angle = shape.angle,
                FitPlace = new Point(bestRow, bestColumn),
                BestFitScore = best,
            };
            entries.Add(((info, shape), (best, bestRect)));
        }
        if (entries.Count == 0)
            return entries;
        return StrategyRandom.Shuffle(entries)
            .OrderByDescending(e => e.Item2.score)
            .ThenByDescending(e => e.Item1.shape.blockCount)
            .ToList();
    }

    /// <summary>
    /// The first entry of the best-fit ranking that would not make its name the third of the deal
    /// (both earlier shapes carrying it); null when every entry would.
    /// </summary>
    internal (FitsToBoardInfo info, Shape shape)? BestFitNotThirdOfName(bool[,] board, List<Shape> pool, Shape first, Shape second)
    {
        foreach (var ((info, shape), _) in GetBestFit(board, pool, null))
            if (!(shape.shapeName == first.shapeName && shape.shapeName == second.shapeName))
                return (info, shape);
        return null;
    }

    public (Shape? shape, List<Shape>? components, FitsToBoardInfo? info) FindCombinedBestFit(bool[,] board, List<Shape>? singleShapes, bool combined3, bool combined2)
    {
        float best3 = 0, best2 = 0, bestS = 0;
        (Shape? shape, List<Shape>? components, FitsToBoardInfo? info) r3 = default, r2 = default, rS = default;
        if (combined3)
            foreach (var (s1, s2, s3, merged) in Combined3Shapes)
            {
                var r = GetBestFit(board, merged, null);
                if (r.Count > 0 && r[0].Item2.score > best3)
                {
                    best3 = r[0].Item2.score;
                    r3 = (r[0].Item1.shape, new List<Shape> { s1, s2, s3 }, r[0].Item1.info);
                }
            }
        if (combined2)
            foreach (var (s1, s2, merged) in Combined2Shapes)
            {
                var r = GetBestFit(board, merged, null);
                if (r.Count > 0 && r[0].Item2.score > best2)
                {
                    best2 = r[0].Item2.score;
                    r2 = (r[0].Item1.shape, new List<Shape> { s1, s2 }, r[0].Item1.info);
                }
            }
        if (singleShapes != null && singleShapes.Count > 0)
        {
            var r = GetBestFit(board, singleShapes, null);
            if (r.Count > 0 && r[0].Item2.score > 0)
            {
                bestS = r[0].Item2.score;
                rS = (r[0].Item1.shape, new List<Shape> { r[0].Item1.shape }, r[0].Item1.info);
            }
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
