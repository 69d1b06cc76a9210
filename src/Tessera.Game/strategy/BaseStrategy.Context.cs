using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

// The board snapshot of a deal.
public abstract partial class BaseStrategy
{
    /// <summary>
    /// Fills the analysis fields of a context whose game-state fields the dealer has set: the live
    /// board (inverted to true = occupied), the fill counts and the fit lists of the score's shapes.
    /// </summary>
    public static void PrepareBoardContext(BoardContext context)
    {
        var snapshot = BlockManager.Instance.GetCurrentBoardData();
        var shapes = BlockInformations.GetExtendedShapes(StrategyGameLink.Current.CurrentScore);
        PrepareBoardContext(context, snapshot, shapes);
    }

    /// <summary>
    /// The same from a given block-manager snapshot (true = empty; inverted in place, the context
    /// owns it) and the score band's shape list.
    /// </summary>
    public static void PrepareBoardContext(BoardContext context, bool[,] emptySnapshot, List<Shape> extendedShapes)
    {
        int fill = 0, empty = 0;
        int rows = emptySnapshot.GetLength(0), columns = emptySnapshot.GetLength(1);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                emptySnapshot[r, c] = !emptySnapshot[r, c];
                if (emptySnapshot[r, c])
                    fill++;
                else
                    empty++;
            }
        context.board = emptySnapshot;
        context.boardFillCount = fill;
        context.boardEmptyCount = empty;
        context.boardFillAmount = fill + empty == 0 ? 0f : (float)fill / (fill + empty);
        context.extendedShapes = extendedShapes;

        ulong board = BoardBits.FromBoard(emptySnapshot);
        var fitButNotErase = new List<Shape>();
        foreach (var shape in extendedShapes)
        {
            if (shape.blockCount == 1)
                continue;
            var bits = ShapeBits.FromMask(shape.shapeData);
            List<int[]>? positions = null;
            bool clears = false;
            if (bits.FitsBoard)
                for (int r = 0; r <= bits.MaxRow; r++)
                    for (int c = 0; c <= bits.MaxColumn; c++)
                    {
                        ulong cells = bits.At(r, c);
                        if ((board & cells) != 0)
                            continue;
                        int cleared = BoardBits.ClearCount(board | cells, bits.RowSpanAt(r), bits.ColumnSpanAt(c));
                        clears |= cleared > 0;
                        (positions ??= new List<int[]>()).Add(new[] { r, c, cleared });
                    }
            if (positions == null)
            {
                context.shapesDoNotFit.Add(shape);
                continue;
            }
            context.firstShapePositions[shape.shapeId] = positions;
            context.shapesFit.Add(shape);
            (clears ? context.shapesToFitErase : fitButNotErase).Add(shape);
        }
        context.shapesToFitButNotErase = StrategyRandom.Shuffle(fitButNotErase);
    }
}
