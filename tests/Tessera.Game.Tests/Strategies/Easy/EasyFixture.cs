using Tessera.Engine;
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>The strategy fixture with the registry created and the reads the easy-family tests share.</summary>
public abstract class EasyFixture : StrategyFixture
{
    protected EasyFixture()
    {
        InitRegistry();
    }

    /// <summary>A fresh world whose difficulty configuration is the given JSON, with the registry created from it.</summary>
    protected void Reconfigure(string difficulty)
    {
        Singletons.ResetGameState();
        LoadConfig(difficulty);
        StrategyGameLink.Current = Link;
        InitRegistry();
    }

    protected static BaseStrategy Strategy(string id) => BaseStrategy.GetStrategy(id);

    /// <summary>The strategy's own search, without its fallback.</summary>
    protected static FitsToBoardInfo?[]? Search(string id, BoardContext context) => Strategy(id).RunStrategy(context);

    /// <summary>The run the scheduler makes: the search, then the fallback when it found nothing.</summary>
    protected static (FitsToBoardInfo?[]? Deal, List<string> Chain) Run(string id, BoardContext context)
    {
        var chain = new List<string>();
        var deal = Strategy(id).RunStrategyAndAutoFallback(context, ref chain);
        return (deal, chain);
    }

    protected BoardContext Prepared(bool[,] board, StrategyMode mode = StrategyMode.Normal)
    {
        Link.Board = board;
        return StrategyWorkbench.Prepare(board, 0, mode);
    }

    /// <summary>
    /// A context for a board whose shape list is the given shapes (ids 1, 2, 3 ... in order), for
    /// scenes the catalogue cannot stage; names such as "3x3" or "0110" keep their meaning.
    /// </summary>
    protected BoardContext ContextWith(string rows, params Shape[] shapes)
    {
        for (int i = 0; i < shapes.Length; i++)
            shapes[i].shapeId = i + 1;
        var board = Board(rows);
        Link.Board = board;
        var snapshot = new bool[8, 8];
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                snapshot[r, c] = !board[r, c];
        var context = new BoardContext { LastStrategyFallbackInfo = new List<string>() };
        BaseStrategy.PrepareBoardContext(context, snapshot, shapes.ToList());
        return context;
    }

    /// <summary>Random-play boards of the shared corpus with a few open boards in front.</summary>
    protected static IEnumerable<bool[,]> Corpus(int count, int seed)
    {
        yield return new bool[8, 8];
        yield return Board("#.......\n" + string.Join("\n", Enumerable.Repeat("........", 7)));
        yield return Board("........\n...##...\n........\n........\n.#......\n........\n......#.\n........");
        foreach (var board in SimulatedBoards(count, seed))
            yield return board;
    }

    /// <summary>The deal's record of the dealt shape (its name at its angle).</summary>
    protected static Shape ShapeOf(BoardContext context, FitsToBoardInfo info) =>
        context.extendedShapes.First(s => s.shapeName == info.Shape && s.angle == info.Angle);

    /// <summary>The cells the dealt shape covers at its suggested position, or null when the box leaves the board.</summary>
    protected static ulong? CellsAt(BoardContext context, FitsToBoardInfo info)
    {
        var mask = ShapeOf(context, info).shapeData!;
        int row = info.FitPlace.X, column = info.FitPlace.Y;
        if (row < 0 || column < 0 || row + mask.GetLength(0) > 8 || column + mask.GetLength(1) > 8)
            return null;
        ulong cells = 0;
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j])
                    cells |= 1UL << ((row + i) * 8 + column + j);
        return cells;
    }

    protected static ulong Bits(bool[,] board) => BoardBits.FromBoard(board);

    /// <summary>Whether the slots' shapes all fit at their positions on the board, none overlapping another.</summary>
    protected static bool FitTogether(BoardContext context, ulong board, params FitsToBoardInfo[] infos)
    {
        foreach (var info in infos)
        {
            if (CellsAt(context, info) is not { } cells || (board & cells) != 0)
                return false;
            board |= cells;
        }
        return true;
    }

    /// <summary>Cells cleared by the slot's shape at its position on the given board (nothing cleared before).</summary>
    protected static int ClearedAt(BoardContext context, ulong board, FitsToBoardInfo info)
    {
        var cells = CellsAt(context, info) ?? throw new InvalidOperationException("the position leaves the board");
        var shape = ShapeOf(context, info);
        return BaseStrategy.CountEliminateBlocks(shape.shapeData!, BoardBits.ToBoard(board), info.FitPlace.X, info.FitPlace.Y);
    }

    /// <summary>Both orders: every placement of the one leaves room for the other.</summary>
    protected static bool AnyOrder(bool[,] board, Shape a, Shape b) =>
        DetectionFitAllTurnStrategy.CanFitInTurn(board, a, b) && DetectionFitAllTurnStrategy.CanFitInTurn(board, b, a);

    protected static LogCapture CaptureLog() => Log.Capture();
}
