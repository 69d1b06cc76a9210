/*
 * Deals three shapes for the current board, either drawn at random or found by a search for three
 * that work in sequence. RunStrategy starts from NotFound() and returns it unfilled when too few
 * shapes qualify or the search runs dry. The two searches turn the board into a 64-bit mask, nest
 * one loop per shape, test each on the board the earlier shapes leave, and stop at the first
 * success. Fallback leads from MediumBlock2 to MediumBlock, then MediumRandom, then "GameDead".
 */
using System.Drawing;
using System.Runtime.InteropServices;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>Three fitting shapes drawn at random, each at its first fit position.</summary>
public class MediumRandom : BaseStrategy
{
    public override string Id => "MediumRandom";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy("GameDead", context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count < 3)
            return result;
        // No list entry is drawn twice, but names are not compared, so two slots can hold
        // rotations of one shape. Each position is found on the starting board alone, so the three
        // may overlap.
        var shuffled = StrategyScheduler.Scratch.Shuffled(context.shapesFit);
        for (int k = 0; k < 3; k++)
        {
            var shape = shuffled[k];
            if (context.firstShapePositions.TryGetFirst(shape.shapeId, out int row, out int column))
            {
                result[k] = Info(shape, row, column);
                continue;
            }
            // Without a stored position the board is scanned; an empty scan gives row 0, column 0.
            var first = FindAllFitPositions(shape, context.board).FirstOrDefault() ?? new[] { 0, 0, 0 };
            result[k] = Info(shape, first[0], first[1]);
        }
        return result;
    }
}

/// <summary>Three complex shapes that can all be set down together, the third completing a line.</summary>
public class MediumBlock : BaseStrategy
{
    public override string Id => "MediumBlock";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        var scratch = StrategyScheduler.Scratch;
        var shapes = scratch.Shapes();
        foreach (var shape in scratch.Shuffled(context.shapesFit))
            if (!shape.isEasy)
                shapes.Add(shape);
        if (shapes.Count < 3)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        // Built before the in-place shuffle below, so firsts keeps the earlier order while thirds
        // gets its own.
        var firsts = Candidate.From(shapes, context, board);
        var seconds = Candidate.From(scratch.Shuffled(shapes), context, board);
        // The last shuffle of the filtered list, which is this run's own: in place.
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(shapes));
        var thirds = Candidate.From(shapes, context, board);
        // The most cells any third shape puts in one row or column, a bound that can rule out all
        // of them at once.
        int rowCells = 0, columnCells = 0;
        foreach (var c in thirds)
        {
            rowCells = Math.Max(rowCells, c.RowCells);
            columnCells = Math.Max(columnCells, c.ColumnCells);
        }
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        Span<int> positionsC = stackalloc int[Placements.MaxPerShape];
        foreach (var a in firsts)
            foreach (var pa in a.Positions)
            {
                ulong boardA = board | Placements.Cells(a.Bits, pa);
                foreach (var b in seconds)
                {
                    // A is set down without clearing, so cells are only added: B can have lost
                    // stored positions but gained none, and retesting those is enough. The same
                    // holds for C.
                    int countB = Placements.Refit(b.Bits, b.Positions, boardA, positionsB);
                    for (int ib = 0; ib < countB; ib++)
                    {
                        ulong boardB = boardA | Placements.Cells(b.Bits, positionsB[ib]);
                        var reach = LineReach.Of(boardB);
                        // With rowCells at 3, a row with four empty cells is out of reach; when
                        // every line is, the loop over the third shapes is skipped.
                        if (reach.Lines(rowCells, columnCells) == 0)
                            continue;
                        foreach (var c in thirds)
                        {
                            int countC = Placements.Refit(c.Bits, c.Positions, boardB, positionsC);
                            if (countC == 0)
                                continue;
                            // The first refitted position that completes a line, or a negative
                            // value. It packs the cleared count with row and column.
                            int pc = c.FirstClearing(positionsC[..countC], boardB, reach.Lines(c));
                            if (pc < 0)
                                continue;
                            result[0] = Info(a.Shape, Placements.Row(pa), Placements.Column(pa));
                            result[1] = Info(b.Shape, Placements.Row(positionsB[ib]), Placements.Column(positionsB[ib]));
                            result[2] = Info(c.Shape, Placements.Row(pc), Placements.Column(pc), Placements.Cleared(pc));
                            return result;
                        }
                    }
                }
            }
        return result;
    }
}

/// <summary>
/// A shape whose placement clears, a shape that fits only on the board that clear leaves, and a
/// complex shape that still fits after both.
/// </summary>
public class MediumBlock2 : BaseStrategy
{
    public override string Id => "MediumBlock2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.MediumBlock, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesToFitErase.Count == 0 || context.shapesToFitButNotErase.Count == 0 || context.shapesDoNotFit.Count == 0)
            return result;
        ulong board = BoardBits.FromBoard(context.board);
        var scratch = StrategyScheduler.Scratch;
        var firsts = Candidate.From(scratch.Shuffled(context.shapesToFitErase), context, board);
        var thirdShapes = scratch.Shapes();
        // These stay in list order, so the first that fits is dealt; the variety comes from the
        // shuffled first and second shapes.
        foreach (var shape in context.shapesToFitButNotErase)
            if (!shape.isEasy && shape.blockCount > 3)
                thirdShapes.Add(shape);
        var seconds = scratch.Shuffled(context.shapesDoNotFit);
        if (thirdShapes.Count == 0)
            return result;
        Span<int> positionsB = stackalloc int[Placements.MaxPerShape];
        foreach (var a in firsts)
            foreach (var pa in a.Positions)
            {
                ulong placed = board | Placements.Cells(a.Bits, pa);
                // The low six bits hold row * 8 + column. Row 2, column 5 is 21: 21 & ~7 = 16
                // shifts the row span by two rows, 21 & 7 = 5 shifts the column span by five
                // columns.
                int at = pa & 63;
                ulong cleared = BoardBits.ClearedCells(placed, a.Bits.RowSpan0 << (at & ~7), a.Bits.ColumnSpan0 << (at & 7));
                ulong boardA = placed & ~cleared;
                for (int ib = 0; ib < seconds.Count; ib++)
                {
                    var second = seconds[ib].Bits;
                    // A full scan, as these shapes have no position on the starting board to
                    // retest. If A cleared nothing the count is 0, since A then only took up more
                    // cells.
                    int countB = Placements.Fill(second, boardA, positionsB);
                    for (int i = 0; i < countB; i++)
                    {
                        ulong boardB = boardA | Placements.Cells(second, positionsB[i]);
                        for (int ic = 0; ic < thirdShapes.Count; ic++)
                        {
                            if (!Placements.AnyFit(thirdShapes[ic].Bits, boardB))
                                continue;
                            // The mask holds a crossing cell once: a full row and column together
                            // count 15, not 16.
                            result[0] = Info(a.Shape, Placements.Row(pa), Placements.Column(pa), BoardBits.Count(cleared));
                            // The fits found for the second and third shapes only prove they can
                            // follow; their slots carry 0, 0.
                            result[1] = Info(seconds[ib], 0, 0);
                            result[2] = Info(thirdShapes[ic], 0, 0);
                            return result;
                        }
                    }
                }
            }
        return result;
    }
}
