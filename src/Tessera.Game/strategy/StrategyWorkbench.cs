using Tessera.Engine;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Strategy;

/// <summary>
/// Deals outside a running game, for the deal lab, the benchmark, the table generator and tests:
/// the built-in catalogue and difficulty files, boards written as 8 rows of '#' (occupied) and
/// '.' (empty), prepared contexts and timed runs.
/// </summary>
public static class StrategyWorkbench
{
    /// <summary>Loads "Blocks" and "NormalDifficulty" from the built-in resources and fills the catalogue.</summary>
    public static void LoadBuiltInCatalogue()
    {
        var config = ConfigManager.Instance;
        var blocks = ConfigJson.Read<BlockConfig>(Resources.LoadText("Blocks"), "Blocks");
        config.Colors = blocks.Colors;
        config.Blocks = blocks.Blocks;
        config.m_BlockDifficultyConfig = ConfigJson.Read<BlockDifficultyConfig>(Resources.LoadText("NormalDifficulty"), "NormalDifficulty");
        BlockInformations.PresetBlockData();
    }

    /// <summary>The catalogue, then the registry with the combined tables and the configured strategy entries.</summary>
    public static void LoadBuiltInConfiguration()
    {
        LoadBuiltInCatalogue();
        StrategyScheduler.Instance.Init();
    }

    /// <summary>A strategy board from 8 text rows of '#' and '.'; blank lines and surrounding spaces are ignored.</summary>
    public static bool[,] ParseBoard(string text)
    {
        var rows = text.Replace("\r", "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        if (rows.Count != BoardBits.Size)
            throw new FormatException($"a board is {BoardBits.Size} rows of '#' and '.', got {rows.Count} rows");
        var board = new bool[BoardBits.Size, BoardBits.Size];
        for (int r = 0; r < BoardBits.Size; r++)
        {
            if (rows[r].Length != BoardBits.Size)
                throw new FormatException($"board row {r + 1} has {rows[r].Length} cells, expected {BoardBits.Size}");
            for (int c = 0; c < BoardBits.Size; c++)
                board[r, c] = rows[r][c] switch
                {
                    '#' => true,
                    '.' => false,
                    var other => throw new FormatException($"board row {r + 1}, column {c + 1}: '{other}' is neither '#' nor '.'"),
                };
        }
        return board;
    }

    public static string FormatBoard(bool[,] board) =>
        string.Join("\n", Enumerable.Range(0, BoardBits.Size).Select(r =>
            new string(Enumerable.Range(0, BoardBits.Size).Select(c => board[r, c] ? '#' : '.').ToArray())));

    /// <summary>A context for a board (true = occupied) at a score, analysed as the dealer would.</summary>
    public static BoardContext Prepare(bool[,] board, int score, StrategyMode mode = StrategyMode.Normal)
    {
        var context = new BoardContext { currentScore = score, GameMode = mode, LastStrategyFallbackInfo = new List<string>() };
        var snapshot = new bool[BoardBits.Size, BoardBits.Size];
        for (int r = 0; r < BoardBits.Size; r++)
            for (int c = 0; c < BoardBits.Size; c++)
                snapshot[r, c] = !board[r, c];
        BaseStrategy.PrepareBoardContext(context, snapshot, BlockInformations.GetExtendedShapes(score));
        return context;
    }
}
