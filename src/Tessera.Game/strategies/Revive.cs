using System.Drawing;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// The deal after an accepted revive: two single cells and the shape that, with those two cells
/// placed anywhere, clears the most.
/// </summary>
public class Revive : BaseStrategy
{
    public override string Id => "Revive";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => DeeplyFallback(context, Id);

    /// <summary>
    /// The search walks every pair of empty cells (row-major, first cell before second) and, for
    /// each, every fitting shape in shuffled order; the first pair and shape that reach the largest
    /// cleared count win. The same winner is found here from the shapes' placements: a placement
    /// completes a line with the two cells exactly when that line's remaining empty cells are among
    /// them, so each placement yields the counts it can reach and the first pair that reaches each.
    /// </summary>
    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count == 0 || context.boardFillCount < 20)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var candidates = Candidate.From(StrategyScheduler.Scratch.Shuffled(context.shapesFit), context, board);
        result[0] = new FitsToBoardInfo { Shape = "1x1", Angle = 0, FitPlace = new Point(0, 0) };
        result[1] = new FitsToBoardInfo { Shape = "1x1", Angle = 0, FitPlace = new Point(0, 0) };

        // The two pieces are searched with the first catalogue shape's mask, a single cell in the
        // shipped catalogue; another first shape takes the plain search over pairs of its places.
        var first = ConfigManager.Instance.Blocks?.FirstOrDefault();
        if (first != null && !IsSingleCell(first.GetPosition()))
        {
            int pick = SearchWithPieces(ShapeBits.FromMask(first.GetPosition()), board, candidates);
            if (pick < 0)
                return result;
            var picked = candidates[pick].Shape;
            result[2] = new FitsToBoardInfo { Shape = picked.shapeName, Angle = picked.angle, FitPlace = new Point(0, 0) };
            return result;
        }

        ulong empty = ~board;
        var winner = new Winner();
        Span<ulong> lineEmpty = stackalloc ulong[10];
        Span<int> lineKind = stackalloc int[10];
        for (int index = 0; index < candidates.Count; index++)
        {
            var k = candidates[index];
            foreach (var p in k.Positions)
            {
                ulong placed = Placements.Cells(k.Bits, p);
                ulong after = board | placed;
                ulong free = empty & ~placed;
                if (BitOperations.PopCount(free) < 2)
                    continue;
                int row = Placements.Row(p), column = Placements.Column(p);
                int fullRows = 0, fullColumns = 0, open = 0;
                // The lines the placement spans: full already, or short of at most two cells.
                for (int r = row; r < row + k.Bits.Rows; r++)
                {
                    ulong missing = ~after & (BoardBits.RowBits << (8 * r));
                    int n = BitOperations.PopCount(missing);
                    if (n == 0) fullRows++;
                    else if (n <= 2) { lineEmpty[open] = missing; lineKind[open++] = 0; }
                }
                for (int c = column; c < column + k.Bits.Columns; c++)
                {
                    ulong missing = ~after & (BoardBits.ColumnBits << c);
                    int n = BitOperations.PopCount(missing);
                    if (n == 0) fullColumns++;
                    else if (n <= 2) { lineEmpty[open] = missing; lineKind[open++] = 1; }
                }
                for (int subset = 0; subset < 1 << open; subset++)
                {
                    ulong needed = 0;
                    int rows = fullRows, columns = fullColumns;
                    for (int l = 0; l < open; l++)
                        if ((subset & (1 << l)) != 0)
                        {
                            needed |= lineEmpty[l];
                            if (lineKind[l] == 0) rows++; else columns++;
                        }
                    if (BitOperations.PopCount(needed) > 2)
                        continue;
                    int cleared = BoardBits.Size * (rows + columns) - rows * columns;
                    if (cleared < 1 || cleared < winner.Cleared)
                        continue;
                    if (FirstPair(free, needed) is { } pair)
                        winner.Offer(cleared, pair, index);
                }
            }
            Placements.Tested += k.Positions.Length;
        }
        if (winner.Cleared < 1)
            return result;
        var chosen = candidates[winner.Candidate].Shape;
        result[2] = new FitsToBoardInfo { Shape = chosen.shapeName, Angle = chosen.angle, FitPlace = new Point(0, 0) };
        return result;
    }

    private static bool IsSingleCell(bool[,] mask)
    {
        int cells = 0;
        foreach (bool cell in mask)
            if (cell)
                cells++;
        return cells == 1;
    }

    /// <summary>
    /// The search with a piece of more than one cell: every pair of its places on the snapshot (row-major,
    /// first before second, the two may overlap), both set down without clearing, and on that board
    /// every candidate in order with its largest clear count; the first to reach a higher count than
    /// any before wins. −1 when no count reaches 1.
    /// </summary>
    private static int SearchWithPieces(in ShapeBits piece, ulong board, List<Candidate> candidates)
    {
        Span<int> places = stackalloc int[Placements.MaxPerShape];
        int placeCount = Placements.Fill(piece, board, places);
        Span<int> positions = stackalloc int[Placements.MaxPerShape];
        int best = -1, chosen = -1;
        for (int i = 0; i < placeCount; i++)
        {
            ulong withFirst = board | piece.At(Placements.Row(places[i]), Placements.Column(places[i]));
            for (int j = i + 1; j < placeCount; j++)
            {
                ulong both = withFirst | piece.At(Placements.Row(places[j]), Placements.Column(places[j]));
                for (int k = 0; k < candidates.Count; k++)
                {
                    int count = Placements.Fill(candidates[k].Bits, both, positions);
                    if (count == 0)
                        continue;
                    int most = 0;
                    foreach (int p in positions[..count])
                        most = Math.Max(most, Placements.Cleared(p));
                    if (most > best)
                    {
                        best = most;
                        chosen = k;
                    }
                }
            }
        }
        return best < 1 ? -1 : chosen;
    }

    /// <summary>
    /// The first pair, in the search's order, of empty cells outside the placement that contains
    /// the needed cells (zero, one or two of them); null when there is none.
    /// </summary>
    private static (int First, int Second)? FirstPair(ulong free, ulong needed)
    {
        int count = BitOperations.PopCount(needed);
        if (count == 2)
        {
            int a = BitOperations.TrailingZeroCount(needed);
            int b = BitOperations.TrailingZeroCount(needed & (needed - 1));
            return (a, b);
        }
        if (count == 1)
        {
            int x = BitOperations.TrailingZeroCount(needed);
            ulong others = free & ~needed;
            if (others == 0)
                return null;
            int y = BitOperations.TrailingZeroCount(others);
            return y < x ? (y, x) : (x, y);
        }
        if (BitOperations.PopCount(free) < 2)
            return null;
        int i = BitOperations.TrailingZeroCount(free);
        int j = BitOperations.TrailingZeroCount(free & (free - 1));
        return (i, j);
    }

    /// <summary>The largest count, then the first pair reaching it, then the first shape at that pair.</summary>
    private sealed class Winner
    {
        public int Cleared;
        public (int First, int Second) Pair = (int.MaxValue, int.MaxValue);
        public int Candidate = -1;

        public void Offer(int cleared, (int First, int Second) pair, int candidate)
        {
            if (cleared > Cleared || (cleared == Cleared && (pair.CompareTo(Pair) < 0 || (pair == Pair && candidate < Candidate))))
            {
                Cleared = cleared;
                Pair = pair;
                Candidate = candidate;
            }
        }
    }
}
