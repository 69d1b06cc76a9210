using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Bench;

/// <summary>Boards for the deal benchmark: simulated play from 0 to 60 filled cells, and crafted hard boards.</summary>
internal static class Corpus
{
    private static readonly int[] Scores = { 0, 150, 600, 2000, 4500, 8000 };

    public static List<(bool[,] Board, int Score, string Kind)> Build(int count, int seed)
    {
        var random = new Random(seed);
        var shapes = BlockInformations.GetExtendedShapes(0);
        var boards = new List<(bool[,], int, string)>(count);
        int crafted = Math.Max(1, count / 20);
        for (int i = 0; i < crafted; i++)
            boards.Add((Crafted(random, i), Scores[random.Next(Scores.Length)], "crafted"));
        while (boards.Count < count)
            boards.Add((Played(random, shapes, random.Next(0, 61)), Scores[random.Next(Scores.Length)], "played"));
        return boards;
    }

    /// <summary>
    /// Random shapes at random places, full lines cleared, until at least target cells are filled. The
    /// play runs on 64-bit boards (the same draws and the same boards as a scan of fit lists would give),
    /// so a corpus of 20 000 boards takes seconds.
    /// </summary>
    private static bool[,] Played(Random random, List<Shape> shapes, int target)
    {
        var sets = shapes.Select(s => PositionSet.Of(s.shapeData)).ToArray();
        for (int attempt = 0; ; attempt++)
        {
            ulong board = 0;
            for (int move = 0; move < 400; move++)
            {
                if (BoardBits.Count(board) >= target)
                    return BoardBits.ToBoard(board);
                var set = sets[random.Next(sets.Length)];
                ulong fits = set.FitsOn(board);
                if (fits == 0)
                    continue;
                int p = PositionSet.NthBit(fits, random.Next(BoardBits.Count(fits)));
                board = set.PlaceAndClear(board, p, out _);
                if (BoardBits.Count(board) > 60)
                    break;
            }
            if (attempt > 20)
                return BoardBits.ToBoard(board);
        }
    }

    /// <summary>Patterns that make the exhaustive searches work hardest: many places, few or no clears.</summary>
    private static bool[,] Crafted(Random random, int index)
    {
        var board = new bool[8, 8];
        int kind = index % 6;
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                board[r, c] = kind switch
                {
                    0 => (r + c) % 2 == 0,                       // checkerboard: only cells fit
                    1 => (r + c) % 4 == 0,                       // diagonal stripes: runs of three
                    2 => (r * 3 + c * 5) % 7 == 0,               // scattered blockers in every line
                    3 => r % 3 == 1 && c % 3 == 1,               // a grid of single blockers
                    4 => random.Next(64) < 40,                   // dense noise
                    _ => (r == 3 || c == 4) && (r + c) % 3 != 0, // a broken cross
                };
        // A few random flips keep the crafted boards from being all alike.
        for (int k = random.Next(4); k > 0; k--)
        {
            int r = random.Next(8), c = random.Next(8);
            board[r, c] = !board[r, c];
        }
        // No full line survives a move: clear what the pattern may have filled.
        var cleared = (bool[,])board.Clone();
        for (int r = 0; r < 8; r++)
            if (Enumerable.Range(0, 8).All(c => board[r, c]))
                for (int c = 0; c < 8; c++) cleared[r, c] = false;
        for (int c = 0; c < 8; c++)
            if (Enumerable.Range(0, 8).All(r => board[r, c]))
                for (int r = 0; r < 8; r++) cleared[r, c] = false;
        return cleared;
    }
}
