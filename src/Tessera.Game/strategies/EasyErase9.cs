using System.Numerics;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// One best-fit shape, then a shape that clears on the board as it is, placed beside the first
/// where a third, non-clearing shape still fits, and that third shape; all of more than three cells.
/// </summary>
public class EasyErase9 : BaseBestFitStrategy
{
    public override string Id => "EasyErase9";

    /// <summary>Replaces the board-identical rule: this strategy is not declined on a repeated board.</summary>
    public override bool CheckStrategyCondition(BoardContext context) => context.shapesToFitErase.Count > 0;

    public override FitsToBoardInfo?[]? Fallback(BoardContext context) => FallbackToOtherStrategy(StrategyId.EasyRandom, context);

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        base.RunStrategy(context);
        var result = NotFound();
        var all = StrategyScheduler.Scratch.FilterByCount(context.shapesFit, 3);
        var nonClearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitButNotErase, 3);
        var clearers = StrategyScheduler.Scratch.FilterByCount(context.shapesToFitErase, 3);
        if (all.Count == 0 || !(nonClearers.Count >= 2 || (nonClearers.Count == 1 && clearers.Count > 0)))
            return result;

        var first = RankBestFits(context.board, StrategyScheduler.Scratch.Shuffled(all), null);
        if (first.Count == 0)
            return result;
        var ((info1, s1), _) = first[0];
        result[0] = info1;
        ulong board1 = BoardBits.FromBoard(context.board) | EasyPiece.Of(s1).Cells(info1.FitPlace.X * 8 + info1.FitPlace.Y);

        List<EasyPiece> seconds, thirds;
        if (clearers.Count > 0)
        {
            seconds = EasyPiece.From(StrategyScheduler.Scratch.Shuffled(clearers));
            thirds = EasyPiece.From(StrategyScheduler.Scratch.Shuffled(nonClearers));
        }
        else
        {
            // Without a large clearer both later shapes come from the non-clearers, maybe one shape twice.
            seconds = EasyPiece.From(StrategyScheduler.Scratch.Shuffled(nonClearers));
            thirds = seconds;
        }
        foreach (var s2 in seconds)
            for (ulong anchors = s2.Fits(board1); anchors != 0; anchors &= anchors - 1)
            {
                int p2 = BitOperations.TrailingZeroCount(anchors);
                ulong board2 = board1 | s2.Cells(p2);
                foreach (var s3 in thirds)
                {
                    int p3 = EasyPiece.First(s3.Fits(board2));
                    if (p3 < 0)
                        continue;
                    result[1] = Info(s2.Shape, p2 >> 3, p2 & 7);
                    result[2] = Info(s3.Shape, p3 >> 3, p3 & 7);
                    return result;
                }
            }
        return result;
    }
}
