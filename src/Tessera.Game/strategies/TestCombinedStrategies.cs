using System.Drawing;
using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Deals the single shapes of a three-shape combination whose merged figure fills a hole of the
/// board exactly. Each run reshuffles the shared table.
/// </summary>
public class TestCombined3Strategy : BaseStrategy
{
    public override string Id => "Test3";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => DeeplyFallback(context, Id);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count <= 2)
            return result;
        Combined3Shapes = StrategyRandom.Shuffle(Combined3Shapes);
        ulong board = BoardBits.FromBoard(context.board);
        foreach (var (a, b, c, variants) in Combined3Shapes)
            foreach (var v in variants)
            {
                int p = FirstPerfectFit(v.Bits, board);
                if (p < 0)
                    continue;
                result[0] = new FitsToBoardInfo { Shape = a.shapeName, Angle = a.angle };
                result[1] = new FitsToBoardInfo { Shape = b.shapeName, Angle = b.angle };
                result[2] = new FitsToBoardInfo
                {
                    Shape = c.shapeName,
                    Angle = c.angle,
                    FitPlace = new Point(Placements.Row(p), Placements.Column(p)),
                    DestroyCount = Placements.Cleared(p),
                    ExtraInfo = PrintBlock(MaskOf(v)),
                };
                return result;
            }
        return result;
    }

    /// <summary>The first row-major position where the mask covers exactly the empty cells of its box, or −1.</summary>
    internal static int FirstPerfectFit(in ShapeBits shape, ulong board)
    {
        ulong places = shape.FillingPlaces(board, board);
        if (places == 0)
            return -1;
        int at = BitOperations.TrailingZeroCount(places);
        int r = at >> 3, c = at & 7;
        return Placements.Pack(r, c, BoardBits.ClearCount(board | shape.At(r, c), shape.RowSpanAt(r), shape.ColumnSpanAt(c)));
    }
}

/// <summary>
/// Deals the first two-shape combination with a positive best fit and the best single fit on the
/// board after it. Each run reshuffles the shared table.
/// </summary>
public class TestCombined2Strategy : BaseStrategy
{
    public override string Id => "Test2";

    public override bool CheckStrategyCondition(BoardContext context) => true;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => DeeplyFallback(context, "test");

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        var result = NotFound();
        if (context.shapesFit.Count <= 2)
            return result;
        // Reshuffled where it stands: the same draws and order as a shuffled copy.
        StrategyRandom.ShuffleInPlace(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Combined2Shapes));
        ulong board = BoardBits.FromBoard(context.board);
        Span<FitEntry> top = new FitEntry[1];
        foreach (var (a, b, variants) in Combined2Shapes)
        {
            // A variant scores only where it fills its box exactly; without such a place every
            // attempt of the entry ranks nothing.
            if (!AnyBoxFilled(variants, board))
                continue;
            for (int attempt = 0; attempt < variants.Count; attempt++)
            {
                // Each attempt ranks the whole list again, so ties may come out differently.
                if (TopBestFits(board, variants, top) == 0)
                    break;
                var v = top[0].Shape;
                result[0] = new FitsToBoardInfo { Shape = a.shapeName, Angle = a.angle };
                result[1] = new FitsToBoardInfo
                {
                    Shape = b.shapeName,
                    Angle = b.angle,
                    FitPlace = new Point(top[0].Row, top[0].Column),
                    BestFitScore = top[0].Score,
                    ExtraInfo = PrintBlock(MaskOf(v)),
                };
                ulong board2 = PlaceAndClear(board, top[0]);
                if (TopBestFits(board2, context.extendedShapes, top) > 0)
                {
                    result[2] = InfoOf(top[0]);
                    return result;
                }
            }
        }
        return result;
    }

    private static bool AnyBoxFilled(List<Shape> variants, ulong board)
    {
        long tested = 0;
        foreach (var v in variants)
        {
            var bits = v.Bits;
            if (!bits.FitsBoard || v.blockCount <= 3)
                continue;
            ulong places = bits.FillingPlaces(board, board);
            if (places != 0)
            {
                // Counted as a row-major scan that stops at the first such place.
                int first = BitOperations.TrailingZeroCount(places);
                Placements.Tested += tested + (first >> 3) * (bits.MaxColumn + 1) + (first & 7) + 1;
                return true;
            }
            tested += (bits.MaxRow + 1) * (bits.MaxColumn + 1);
        }
        Placements.Tested += tested;
        return false;
    }
}
