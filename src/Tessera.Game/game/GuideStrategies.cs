using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;

/// <summary>
/// The first tutorial board: a fixed board, one "2x2" in the middle slot, and a drop accepted only on the
/// target cells (cell index = row × 8 + column, both from 0 at the top left). The second and third boards
/// derive from it and replace only the board they build.
/// </summary>
public partial class Guide1Strategy : IGameStrategy, IGameDataProvider
{
    public List<List<int>> TargetTiles = new();
    public int m_TargetIndex;

    /// <summary>The board of this step: target cells, pre-filled cells with their colours, and the shape.</summary>
    protected sealed record Preset(int[] Target, (int[] Cells, string Color)[] Filled, string Shape, int Angle, string Color);

    protected virtual Preset PresetBoard => new(
        new[] { 27, 28, 35, 36 },
        new[] { (new[] { 3, 4, 11, 12, 51, 52, 59, 60 }, "lv"), (new[] { 19, 20, 43, 44 }, "huang") },
        "2x2", 0, "huang");

    public StrategyMode StrategyMode() => global::StrategyMode.Guide;

    public bool HasReachedGoal() => m_TargetIndex == TargetTiles.Count;

    public bool IsFitInTarget(List<BlockPiece> tiles) => IsFitInTarget(tiles.Select(LandingIndex));

    /// <summary>The target test on the pieces' landing cells (−1 for a piece off the board).</summary>
    public bool IsFitInTarget(IEnumerable<int> landingCells)
    {
        if (m_TargetIndex >= TargetTiles.Count) return false;
        var target = TargetTiles[m_TargetIndex];
        foreach (var cell in landingCells)
            if (cell < 0 || !target.Contains(cell)) return false;
        m_TargetIndex++;
        return true;
    }

    public bool GainGems() => true;

    public bool ObtainExtraScore() => true;

    public bool ShowCombo() => true;

    public void ClearGameData() => GameManager.Instance.UserData.GameData = new GameData();

    public virtual GameData GetGameData()
    {
        var game = GameManager.Instance.UserData.GameData;
        if (game.TileDatas != null) return game;
        var fresh = new GameData();
        Build(fresh);
        GameManager.Instance.UserData.GameData = fresh;
        return fresh;
    }

    /// <summary>Later boards keep the record's other fields and tell the score display to show the preset score.</summary>
    protected GameData BuildIntoRecord()
    {
        var game = GameManager.Instance.UserData.GameData;
        if (game.TileDatas != null) return game;
        Build(game);
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, -1);
        return game;
    }

    /// <summary>Writes this step's board, slots and score into the record and appends its target.</summary>
    protected void Build(GameData game)
    {
        var preset = PresetBoard;
        TargetTiles.Add(preset.Target.ToList());
        var n = WorkSpace.Global.BlockCount * WorkSpace.Global.BlockCount;
        var tiles = new TileData { Emptys = new bool[n], Colors = new string?[n], States = new int[n] };
        Array.Fill(tiles.Emptys, true);
        Array.Fill(tiles.Colors, "");
        int filled = 0;
        foreach (var (cells, color) in preset.Filled)
            foreach (var cell in cells)
            {
                tiles.Emptys[cell] = false;
                tiles.Colors[cell] = color;
                filled++;
            }
        game.TileDatas = tiles;
        game.HolderSlot = new Slot_Save { Id = 0, IsEmpty = true };
        game.Slots = new List<Slot_Save>
        {
            new() { Id = 1, IsEmpty = true },
            new()
            {
                Id = 2, IsEmpty = false,
                BlockData = new BlockData { Name = preset.Shape, Angle = preset.Angle, Color = preset.Color, CanRotate = false, Item = ItemType.Default },
            },
            new() { Id = 3, IsEmpty = true },
        };
        game.CurrentScore = filled;
    }
}

/// <summary>The second tutorial board: an "L31" turned 180° clears rows 2, 3 and 4.</summary>
public class Guide2Strategy : Guide1Strategy
{
    protected override Preset PresetBoard => new(
        new[] { 19, 20, 28, 36 },
        new[]
        {
            (new[] { 16, 24, 32 }, "hong"), (new[] { 17, 25, 33 }, "cheng"), (new[] { 18, 26, 34 }, "huang"),
            (new[] { 27, 35 }, "lv"), (new[] { 21, 29, 37 }, "qing"), (new[] { 22, 30, 38 }, "lan"), (new[] { 23, 31, 39 }, "zi"),
        },
        "L31", 180, "lv");

    public override GameData GetGameData() => BuildIntoRecord();
}

/// <summary>The third tutorial board: a "2x2" clears rows 3 and 4 and columns 3 and 4 at once.</summary>
public class Guide3Strategy : Guide1Strategy
{
    protected override Preset PresetBoard => new(
        new[] { 27, 28, 35, 36 },
        new[]
        {
            (new[] { 3, 4, 11, 12, 24, 25, 32, 33, 30, 31, 38, 39, 51, 52, 59, 60 }, "qing"),
            (new[] { 19, 20, 26, 34, 29, 37, 43, 44 }, "hong"),
        },
        "2x2", 0, "hong");

    public override GameData GetGameData() => BuildIntoRecord();
}
