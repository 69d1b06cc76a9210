using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.AutoPlay;
using Tessera.Game.Strategy;
using Tessera.Game.Tests.Strategy;
using WorkSpace;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// A fresh world with an inline catalogue and difficulty file, the strategy registry, and a game screen
/// (canvas, board, three slots and the holder) on the headless host. <see cref="StartGame"/> starts a
/// classic game through the gameplay manager, as the game flow does.
/// </summary>
public class BoardFixture : IDisposable
{
    public const string Catalogue = $$"""
    {
      "Colors": ["cheng", "zi", "hong", "lv", "lan", "qing", "huang"],
      "Blocks": {{TestCatalogue.Blocks}},
      "Rewards": { "Max": 600, "Level1": 0.3, "Level2": 0.6, "Level3": 1 }
    }
    """;

    public const string Difficulty = """
    {
      "ScoreBlocks": {
        "0-500": { "3x3": 0 },
        "501": { "1x1": 5 }
      },
      "GameLevel": {
        "NewUserGame": { "0-9999999": "EasyRandom" },
        "EasyGame": { "0-9999999": "EasyRandom" }
      }
    }
    """;

    private static string? s_TableFolder;

    public BoardFixture(int seed = 2026, bool useHolder = true)
    {
        Host = new TestHost();
        Log.ToConsole = false;
        StrategyRandom.Seed(seed);
        Session = new BoardSession(Host, () =>
        {
            LoadConfig(Catalogue, Difficulty);
            InitRegistry();
        }, useHolder);
    }

    public TestHost Host { get; }

    public BoardSession Session { get; }

    public BaseGameView View => Session.View;

    public UiDisplayManager Display => Session.Display;

    public global::Board Board => Session.Board;

    public GameData Game => Session.Game;

    public static void LoadConfig(string catalogue, string difficulty)
    {
        var config = ConfigManager.Instance;
        var blocks = ConfigJson.Read<BlockConfig>(catalogue, "Blocks");
        config.Colors = blocks.Colors;
        config.Blocks = blocks.Blocks;
        config.m_BlockConfig = blocks;
        config.m_BlockDifficultyConfig = ConfigJson.Read<BlockDifficultyConfig>(difficulty, "NormalDifficulty");
        BlockInformations.PresetBlockData();
    }

    // The combined tables of the inline catalogue are computed once per test run into a folder of their own.
    private static void InitRegistry() => TableFolderRegistry.Init(ref s_TableFolder, "tessera-board-tables-");

    /// <summary>A classic game started by the gameplay manager: board set up, slots bound, three shapes dealt.</summary>
    public void StartGame(Action<GameData>? prepare = null) => Session.StartNewGame(prepare);

    /// <summary>Puts a known shape into an offering slot (its record shared with the running game).</summary>
    public void Offer(int index, string shape, string colour = "hong", int angle = 0, ItemType item = ItemType.Default)
    {
        var slot = SlotManager.Instance.Slots[index];
        var save = slot.SlotSave!;
        slot.Clear(true);
        save.IsEmpty = false;
        save.BlockData = new BlockData { Name = shape, Color = colour, Angle = angle, Item = item };
        slot.Setup(save);
        Host.Step(30);
    }

    /// <summary>
    /// Marks tiles filled or empty from eight text rows without pieces (the fit tests read only occupancy),
    /// so a board on which nothing fits does not end the game first.
    /// </summary>
    public void SetOccupancy(string rows)
    {
        var lines = rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                Board.UpdateTileEmptyState(lines[r][c] != '#', Board.FindTile(r + 1, c + 1)!, 0);
    }

    /// <summary>Drags the slot's block so that its first piece lands on the tile at row x, column y, and releases.</summary>
    public void DragTo(Slot slot, int x, int y) => Session.DragToTile(slot, x, y);

    /// <summary>Fills tiles from eight text rows of '#' (filled) and '.' (empty), as a saved game would hold them.</summary>
    public static TileData Tiles(string rows, string colour = "lan")
    {
        var lines = rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var data = new TileData { Emptys = new bool[64], Colors = new string?[64], States = new int[64] };
        for (int i = 0; i < 64; i++)
        {
            bool filled = lines[i / 8][i % 8] == '#';
            data.Emptys[i] = !filled;
            data.Colors[i] = filled ? colour : null;
        }
        return data;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.ToConsole = true;
    }
}
