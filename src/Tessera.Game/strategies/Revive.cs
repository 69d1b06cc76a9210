using System.Drawing;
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

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count == 0 || context.boardFillCount < 20)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var candidates = Candidate.From(StrategyRandom.Shuffle(context.shapesFit), context, board);
        result[0] = new FitsToBoardInfo { Shape = "1x1", Angle = 0, FitPlace = new Point(0, 0) };
        result[1] = new FitsToBoardInfo { Shape = "1x1", Angle = 0, FitPlace = new Point(0, 0) };

        // The search takes the single-cell mask of the first catalogue shape.
        var cell = ShapeBits.FromMask(ConfigManager.Instance.Blocks?.FirstOrDefault()?.GetPosition());
        Span<int> cells = stackalloc int[Placements.MaxPerShape];
        int count = Placements.Fill(cell, board, cells);
        int rowCells = candidates.Max(c => c.RowCells), columnCells = candidates.Max(c => c.ColumnCells);

        int best = -1;
        Candidate? chosen = null;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                ulong board2 = board | Placements.Cells(cell, cells[i]) | Placements.Cells(cell, cells[j]);
                // Only a strictly larger count replaces the best, and no candidate can clear more
                // than the lines still within reach allow.
                if (best >= 0 && UpperBound(board2, rowCells, columnCells) <= best)
                    continue;
                foreach (var k in candidates)
                {
                    int m = k.MaxCleared(board2);
                    if (m > best)
                    {
                        best = m;
                        chosen = k;
                    }
                }
            }
        if (best < 1 || chosen == null)
            return result;
        result[2] = new FitsToBoardInfo { Shape = chosen.Shape.shapeName, Angle = chosen.Shape.angle, FitPlace = new Point(0, 0) };
        return result;
    }

    /// <summary>The cleared count if every completable line were cleared at once.</summary>
    private static int UpperBound(ulong board, int rowCells, int columnCells)
    {
        int lines = LineRoom.Completable(board, rowCells, columnCells);
        int rows = BoardBits.Count((ulong)(lines & 0xFF)), columns = BoardBits.Count((ulong)(lines >> 8));
        return BoardBits.Size * (rows + columns) - rows * columns;
    }
}
