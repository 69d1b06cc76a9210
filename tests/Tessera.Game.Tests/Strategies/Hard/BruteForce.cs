using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategies.Hard;

/// <summary>
/// A placement solver of its own, on plain arrays, that shares nothing with the strategy code:
/// placements, every full row and column cleared after a placement, and searches over orders.
/// </summary>
internal static class BruteForce
{
    public static IEnumerable<(int Row, int Column)> Positions(bool[,] board, bool[,] mask)
    {
        for (int r = 0; r + mask.GetLength(0) <= 8; r++)
            for (int c = 0; c + mask.GetLength(1) <= 8; c++)
                if (Fits(board, mask, r, c))
                    yield return (r, c);
    }

    public static bool Fits(bool[,] board, bool[,] mask, int row, int column)
    {
        if (row < 0 || column < 0 || row + mask.GetLength(0) > 8 || column + mask.GetLength(1) > 8)
            return false;
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j] && board[row + i, column + j])
                    return false;
        return true;
    }

    public static bool FitsAnywhere(bool[,] board, bool[,] mask) => Positions(board, mask).Any();

    /// <summary>The mask set down (nothing cleared).</summary>
    public static bool[,] Stamp(bool[,] board, bool[,] mask, int row, int column)
    {
        var next = (bool[,])board.Clone();
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j])
                    next[row + i, column + j] = true;
        return next;
    }

    /// <summary>The mask set down and every full row and column emptied; cleared = cells emptied.</summary>
    public static bool[,] Place(bool[,] board, bool[,] mask, int row, int column, out int cleared)
    {
        var next = Stamp(board, mask, row, column);
        var full = new bool[8, 8];
        for (int r = 0; r < 8; r++)
            if (Enumerable.Range(0, 8).All(c => next[r, c]))
                for (int c = 0; c < 8; c++)
                    full[r, c] = true;
        for (int c = 0; c < 8; c++)
            if (Enumerable.Range(0, 8).All(r => next[r, c]))
                for (int r = 0; r < 8; r++)
                    full[r, c] = true;
        cleared = 0;
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                if (full[r, c])
                {
                    next[r, c] = false;
                    cleared++;
                }
        return next;
    }

    /// <summary>
    /// The mask set down, then only the full rows among its box's rows and the full columns among
    /// its box's columns emptied: the strategies' own placement, where a line another shape left
    /// full elsewhere stays full.
    /// </summary>
    public static bool[,] PlaceOwnLines(bool[,] board, bool[,] mask, int row, int column)
    {
        var next = Stamp(board, mask, row, column);
        var result = (bool[,])next.Clone();
        for (int r = row; r < row + mask.GetLength(0); r++)
            if (Enumerable.Range(0, 8).All(c => next[r, c]))
                for (int c = 0; c < 8; c++)
                    result[r, c] = false;
        for (int c = column; c < column + mask.GetLength(1); c++)
            if (Enumerable.Range(0, 8).All(r => next[r, c]))
                for (int r = 0; r < 8; r++)
                    result[r, c] = false;
        return result;
    }

    public static int ClearedAt(bool[,] board, bool[,] mask, int row, int column)
    {
        Place(board, mask, row, column, out int cleared);
        return cleared;
    }

    /// <summary>Whether the masks can all be placed, in some order and at some positions, each clearing what it completes.</summary>
    public static bool CanPlaceAll(bool[,] board, IReadOnlyList<bool[,]> masks)
    {
        if (masks.Count == 0)
            return true;
        for (int k = 0; k < masks.Count; k++)
        {
            var rest = masks.Where((_, i) => i != k).ToList();
            foreach (var (r, c) in Positions(board, masks[k]))
                if (CanPlaceAll(Place(board, masks[k], r, c, out _), rest))
                    return true;
        }
        return false;
    }

    public static int Count(bool[,] board) => board.Cast<bool>().Count(x => x);

    /// <summary>The analysed shape a dealt slot names.</summary>
    public static Shape Dealt(BoardContext context, FitsToBoardInfo info) =>
        context.extendedShapes.First(s => s.shapeName == info.Shape && s.angle == info.Angle);

    public static bool[,] DealtMask(BoardContext context, FitsToBoardInfo info) => Dealt(context, info).shapeData!;
}
