using System.Drawing;
using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// The pair search shared by EasyErase3 and EasyErase6: a first shape F at each of its snapshot
/// positions, then a second shape S that clears nothing on the snapshot but clears once F is
/// placed. Since S clears nothing on its own, every line it clears holds cells of F.
/// </summary>
internal static class ClearingPairs
{
    /// <param name="secondAllowed">Which second shapes may go with a first one (by shape id).</param>
    /// <param name="complete">Completes a found pair into a deal, or answers null to try the next second shape.</param>
    public static FitsToBoardInfo?[]? Find(ulong board, List<EasyPiece> firsts, List<EasyPiece> seconds,
        Func<EasyPiece, EasyPiece, bool> secondAllowed, Func<EasyPiece, int, EasyPiece, int, FitsToBoardInfo?[]?> complete)
    {
        if (seconds.Count == 0)
            return null;
        int rowCells = 0, columnCells = 0;
        foreach (var s in seconds)
        {
            rowCells = Math.Max(rowCells, s.RowCells);
            columnCells = Math.Max(columnCells, s.ColumnCells);
        }
        foreach (var f in firsts)
            for (ulong anchors = f.Fits(board); anchors != 0; anchors &= anchors - 1)
            {
                int p = BitOperations.TrailingZeroCount(anchors);
                ulong board1 = board | f.Cells(p);
                // No second shape can clear unless a line through F's cells is within its reach.
                if ((LineRoom.Completable(board1, rowCells, columnCells) & LineRoom.Spanned(f.Bits, p)) == 0)
                    continue;
                foreach (var s in seconds)
                {
                    if (!secondAllowed(f, s))
                        continue;
                    int q = s.BestClearing(board1, s.Fits(board1));
                    if (q < 0)
                        continue;
                    var deal = complete(f, p, s, q);
                    if (deal != null)
                        return deal;
                }
            }
        return null;
    }

    public static FitsToBoardInfo Slot(EasyPiece piece, int at) => new()
    {
        Shape = piece.Name,
        Angle = piece.Shape.angle,
        FitPlace = new Point(Placements.Row(at), Placements.Column(at)),
    };

    public static FitsToBoardInfo Unpositioned(Shape shape) => new() { Shape = shape.shapeName, Angle = shape.angle };

    /// <summary>Whether a list of this many distinct names holds one other than the two given (both of which it holds).</summary>
    public static bool HasThirdName(int distinctNames, string? a, string? b) => distinctNames > (a == b ? 1 : 2);

    /// <summary>How many distinct names the shapes carry.</summary>
    public static int DistinctNames(List<Shape> shapes)
    {
        int count = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            int j = 0;
            while (j < i && shapes[j].shapeName != shapes[i].shapeName)
                j++;
            if (j == i)
                count++;
        }
        return count;
    }
}

/// <summary>
/// Two shapes that clear a line only together (neither clears on the board by itself) and a third
/// of another name that clears nothing either, at its first position on the board.
/// </summary>
public class EasyErase3 : BaseStrategy
{
    public override string Id => "EasyErase3";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var nonClearers = context.shapesToFitButNotErase;
        if (nonClearers.Count < 3)
            return NotFound();
        ulong board = BoardBits.FromBoard(context.board);
        int names = ClearingPairs.DistinctNames(nonClearers);
        var deal = ClearingPairs.Find(board, EasyPiece.From(nonClearers), EasyPiece.From(StrategyScheduler.Scratch.Shuffled(nonClearers)),
            // The second may be the first shape again.
            static (f, s) => s.Id <= f.Id,
            (f, p, s, q) =>
            {
                // Every non-clearer fits on the board, so a third exists exactly when a third name does.
                if (!ClearingPairs.HasThirdName(names, f.Name, s.Name))
                    return null;
                var third = StrategyScheduler.Scratch.Shuffled(nonClearers).First(t => t.shapeName != f.Name && t.shapeName != s.Name);
                int r = EasyPiece.First(EasyPiece.Of(third).Fits(board));
                if (r < 0)
                    return null;
                return new FitsToBoardInfo?[] { ClearingPairs.Slot(f, p), ClearingPairs.Slot(s, q), ClearingPairs.Slot(EasyPiece.Of(third), r) };
            });
        return deal ?? NotFound();
    }
}

/// <summary>
/// Two different shapes of more than three cells that clear a line only together, and a third of
/// another name that clears a line by itself, without a suggested position.
/// </summary>
public class EasyErase6 : BaseStrategy
{
    public override string Id => "EasyErase6";

    public override bool CheckStrategyCondition(BoardContext context) => context.shapesToFitErase.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        if (context.shapesToFitButNotErase.Count < 2 || context.shapesToFitErase.Count == 0)
            return NotFound();
        ulong board = BoardBits.FromBoard(context.board);
        var erasers = StrategyScheduler.Scratch.Shuffled(context.shapesToFitErase);
        var firsts = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3);
        var deal = ClearingPairs.Find(board, EasyPiece.From(firsts), EasyPiece.From(StrategyScheduler.Scratch.Shuffled(firsts)),
            static (f, s) => s.Id < f.Id,
            (f, p, s, q) =>
            {
                var third = erasers.LastOrDefault(t => t.shapeName != f.Name && t.shapeName != s.Name);
                return third == null
                    ? null
                    : new FitsToBoardInfo?[] { ClearingPairs.Slot(f, p), ClearingPairs.Slot(s, q), ClearingPairs.Unpositioned(third) };
            });
        return deal ?? NotFound();
    }
}
