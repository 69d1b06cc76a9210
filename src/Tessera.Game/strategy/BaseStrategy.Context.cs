using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

// The board snapshot of a deal.
public abstract partial class BaseStrategy
{
    /// <summary>
    /// Makes ahead what a game's deals would make the first time they meet a score band or a shape, some
    /// 2 KB a shape, kept for the run: every band's shape list, each shape's placement table (see
    /// <see cref="PositionSet"/>) and its kept search candidate of this thread. The first deal of a game
    /// meets a whole band at once, and its runs take working lists of a band's length (see
    /// <see cref="StrategyScratch.Reserve"/>). Nothing is searched or drawn, so no deal changes.
    /// </summary>
    public static void PrepareDealTables()
    {
        int longest = 0;
        foreach (var shapes in BlockInformations.GetExtendedShapesOfEveryBand())
        {
            longest = Math.Max(longest, shapes.Count);
            foreach (var shape in shapes)
            {
                PositionSet.Of(shape.Bits);
                Candidate.Prepare(shape);
            }
        }
        StrategyScheduler.Scratch.Reserve(DealScratchLists, longest);
    }

    // Working lists of each kind a deal's runs hold at once at most, fallbacks included.
    private const int DealScratchLists = 12;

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
        // First every shape's positions as a set (and whether one clears), then the lists at their sizes.
        int count = extendedShapes.Count, fitting = 0, erasing = 0, singles = 0;
        Span<ulong> fitsOf = count <= 256 ? stackalloc ulong[count] : new ulong[count];
        Span<bool> clearsOf = count <= 256 ? stackalloc bool[count] : new bool[count];
        var reach = LineReach.Of(board);
        for (int i = 0; i < count; i++)
        {
            var shape = extendedShapes[i];
            if (shape.blockCount == 1)
            {
                singles++;
                continue;
            }
            var set = PositionSet.Of(shape.Bits);
            ulong fits = set.FitsOn(board);
            fitsOf[i] = fits;
            if (fits == 0)
                continue;
            fitting++;
            clearsOf[i] = set.Clearing(board, reach, fits) != 0;
            if (clearsOf[i])
                erasing++;
        }
        var positions = new ShapePositions(board, fitting);
        context.firstShapePositions = positions;
        context.shapesFit.Capacity = Math.Max(context.shapesFit.Capacity, context.shapesFit.Count + fitting);
        context.shapesToFitErase.Capacity = Math.Max(context.shapesToFitErase.Capacity, context.shapesToFitErase.Count + erasing);
        var doNotFit = context.shapesDoNotFit;
        doNotFit.Capacity = Math.Max(doNotFit.Capacity, doNotFit.Count + count - singles - fitting);
        // The shapes that fit without clearing, shuffled in place as the collection helper shuffles a copy.
        var fitButNotErase = context.shapesToFitButNotErase;
        fitButNotErase.Clear();
        fitButNotErase.Capacity = Math.Max(fitButNotErase.Capacity, fitting - erasing);
        for (int i = 0; i < count; i++)
        {
            var shape = extendedShapes[i];
            if (shape.blockCount == 1)
                continue;
            if (fitsOf[i] == 0)
            {
                context.shapesDoNotFit.Add(shape);
                continue;
            }
            positions.Add(shape, fitsOf[i]);
            context.shapesFit.Add(shape);
            (clearsOf[i] ? context.shapesToFitErase : fitButNotErase).Add(shape);
        }
        StrategyRandom.ShuffleInPlace(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fitButNotErase));
    }
}
