using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

/// <summary>
/// A fresh world with a small inline catalogue under the game's shape names, a seeded random
/// source and a standalone game link. The registry is empty until a test calls <see cref="InitRegistry"/>.
/// </summary>
public abstract class StrategyFixture : IDisposable
{
    private readonly TestHost _host = new();

    protected const string Catalogue = $$"""
    {
      "Colors": ["cheng", "zi", "hong"],
      "Blocks": {{TestCatalogue.Blocks}}
    }
    """;

    protected const string Difficulty = """
    {
      "ScoreBlocks": { "0": { "1x1": 1 } },
      "GameLevel": { "EasyGame": { "0-100": "EasyRandom" } }
    }
    """;

    protected StandaloneGameLink Link { get; }

    protected StrategyFixture()
    {
        Singletons.ResetGameState();
        Log.ToConsole = false;
        LoadConfig(Difficulty);
        StrategyRandom.Seed(12345);
        Link = new StandaloneGameLink();
        StrategyGameLink.Current = Link;
    }

    public void Dispose()
    {
        Log.ToConsole = true;
        _host.Dispose();
    }

    protected static void LoadConfig(string difficulty)
    {
        var config = ConfigManager.Instance;
        var blocks = ConfigJson.Read<BlockConfig>(Catalogue, "Blocks");
        config.Colors = blocks.Colors;
        config.Blocks = blocks.Blocks;
        config.m_BlockDifficultyConfig = ConfigJson.Read<BlockDifficultyConfig>(difficulty, "NormalDifficulty");
        BlockInformations.PresetBlockData();
    }

    private static string? s_TableFolder;

    /// <summary>
    /// Creates the registry. The combined tables of the inline catalogue are computed on the first
    /// call of the test run and kept in a folder of its own, which later calls read.
    /// </summary>
    protected static void InitRegistry() => TableFolderRegistry.Init(ref s_TableFolder, "tessera-tables-");

    /// <summary>Creates the registry with no table files at all, so both tables are computed.</summary>
    protected static void InitRegistryWithoutTables() => TableFolderRegistry.InitFrom(Directory.CreateTempSubdirectory("tessera-no-tables-").FullName);

    protected static bool[,] Board(string rows) => StrategyWorkbench.ParseBoard(rows);

    protected static string Empty => string.Join("\n", Enumerable.Repeat("........", 8));

    protected BoardContext Context(string rows, int score = 0, StrategyMode mode = StrategyMode.Normal)
    {
        var board = Board(rows);
        Link.Board = board;
        Link.CurrentScore = score;
        return StrategyWorkbench.Prepare(board, score, mode);
    }

    protected static Shape ShapeOf(BoardContext context, string name, int angle = 0) =>
        context.extendedShapes.First(s => s.shapeName == name && s.angle == angle);

    protected static Shape Make(string name, string rows, int angle = 0, bool easy = false, int id = 0)
    {
        var lines = rows.Split(',');
        var mask = new bool[lines.Length, lines[0].Length];
        int count = 0;
        for (int i = 0; i < lines.Length; i++)
            for (int j = 0; j < lines[0].Length; j++)
                if (lines[i][j] == '1')
                {
                    mask[i, j] = true;
                    count++;
                }
        return new Shape { shapeName = name, shapeData = mask, angle = angle, blockCount = count, isEasy = easy, shapeId = id };
    }

    /// <summary>Boards from random play: random shapes at random places, full lines cleared, up to maxFill cells.</summary>
    protected static List<bool[,]> SimulatedBoards(int count, int seed, int maxFill = 60)
    {
        var random = new Random(seed);
        var shapes = BlockInformations.GetExtendedShapes(0);
        var boards = new List<bool[,]>();
        var board = new bool[8, 8];
        while (boards.Count < count)
        {
            var shape = shapes[random.Next(shapes.Count)];
            var positions = BaseStrategy.FindAllFitPositions(shape, board);
            int filled = board.Cast<bool>().Count(x => x);
            if (positions.Count == 0 || filled > maxFill)
            {
                board = new bool[8, 8];
                continue;
            }
            var p = positions[random.Next(positions.Count)];
            board = BaseStrategy.PutAndEliminate(board, shape.shapeData!, p[0], p[1], out _);
            if (board.Cast<bool>().Count(x => x) <= maxFill)
                boards.Add((bool[,])board.Clone());
        }
        return boards;
    }
}
