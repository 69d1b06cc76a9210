using System.Globalization;
using System.Text;
using System.Text.Json;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.AutoPlay.Lifetime;

/// <summary>
/// What a returning player keeps, in one comparable form: the classic game and the adventure level (as
/// <see cref="GamePrint"/>s), the bests, the journey, the gems, props, skins and abilities. Read either from
/// the data folder's files between runs, or from the running program.
/// </summary>
public sealed record PlayerState
{
    public GamePrint? Classic { get; init; }
    public GamePrint? Level { get; init; }
    public int Best { get; init; }
    public int Today { get; init; }
    public int Week { get; init; }
    public int Month { get; init; }
    public int Year { get; init; }
    public int AdventureLevel { get; init; }
    public int JourneyUnlocked { get; init; }
    public int Gems { get; init; }
    public IReadOnlyDictionary<string, int> Props { get; init; } = new Dictionary<string, int>();
    public IReadOnlyDictionary<string, int> Abilities { get; init; } = new Dictionary<string, int>();
    public IReadOnlyList<string> Skins { get; init; } = Array.Empty<string>();

    public static string Join(IReadOnlyDictionary<string, int> map) =>
        string.Join(",", map.Where(p => p.Value != 0).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>
/// A game as the player would recognise it when it comes back: the score, each tile (empty, filled, or the
/// collectible on it with the hits it still needs), the shapes in the slots and the holder, and for a
/// level its number and what is left to collect.
/// </summary>
public sealed record GamePrint(int Score, string Board, string Slots, string Holder, int Level = 0, string Left = "")
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(Level > 0 ? "level " + Level + ", " : "")}score {Score}, board {Board}, slots {Slots}, holder {Holder}{(Left.Length > 0 ? ", left " + Left : "")}");

    /// <summary>
    /// The same game without the hits left on its collectibles: a collection drawn from the shared pool counts
    /// its hits from the collection's settings, not from the number stored, so only the screen shows them.
    /// </summary>
    public GamePrint WithoutHits() => this with { Board = System.Text.RegularExpressions.Regex.Replace(Board, "[0-9]+", "") };

    public static string Tile(bool empty, string? collection, int hits) =>
        empty ? "." : string.IsNullOrEmpty(collection) ? "#" : collection[..1] + hits.ToString(CultureInfo.InvariantCulture);

    public static string Shape(BlockData? data) => data?.Name == null ? "-" : data.Name + "@" + data.Angle.ToString(CultureInfo.InvariantCulture);

    public static string Targets(Dictionary<string, int>? left) =>
        left == null ? "" : string.Join(",", left.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The game of a saved record, or null when the record holds no game in play.</summary>
    public static GamePrint? Of(GameData game, int level)
    {
        if (game.GameplayState != GameplayState.GameStart) return null;
        var tiles = game.TileDatas;
        var board = new StringBuilder();
        for (int i = 0; i < 64; i++)
        {
            bool empty = tiles?.Emptys == null || i >= tiles.Emptys.Length || tiles.Emptys[i];
            var collection = tiles?.Collections != null && i < tiles.Collections.Length ? tiles.Collections[i] : null;
            int hits = tiles?.TriggerTimes != null && i < tiles.TriggerTimes.Length ? tiles.TriggerTimes[i] : 0;
            board.Append(Tile(empty, collection, hits));
            if (i % 8 == 7 && i < 63) board.Append('/');
        }
        var slots = new string[3];
        for (int id = 1; id <= 3; id++)
        {
            var slot = game.Slots?.FirstOrDefault(s => s.Id == id);
            slots[id - 1] = slot == null || slot.IsEmpty ? "-" : Shape(slot.BlockData);
        }
        var holder = game.HolderSlot == null || game.HolderSlot.IsEmpty ? "-" : Shape(game.HolderSlot.BlockData);
        return new GamePrint(game.CurrentScore, board.ToString(), string.Join(" ", slots), holder, level, Targets(game.RemainingCollections));
    }

    /// <summary>The game on screen: the board's tiles, the slots and the holder, the running record's score.</summary>
    public static GamePrint OnScreen(GameData game, int level)
    {
        var tiles = global::Board.Instance?.Tiles ?? throw new AutoPlayException("no board is on screen");
        var board = new StringBuilder();
        for (int r = 0; r < 8; r++)
        {
            for (int c = 0; c < 8; c++)
            {
                var tile = tiles[r, c];
                var piece = tile.BlockPieceChild;
                board.Append(Tile(tile.IsEmpty, piece?.GetCollection(), piece?.GetTriggerTimes() ?? 0));
            }
            if (r < 7) board.Append('/');
        }
        var manager = SlotManager.Instance;
        var slots = string.Join(" ", manager.Slots.Select(s => s.IsEmpty || s.Block == null ? "-" : Shape(s.Block.BlockData)));
        var h = manager.HolderSlot;
        var holder = h == null || h.IsEmpty || h.Block == null ? "-" : Shape(h.Block.BlockData);
        return new GamePrint(game.CurrentScore, board.ToString(), slots, holder, level, Targets(game.RemainingCollections));
    }
}

/// <summary>Reads a <see cref="PlayerState"/> from the data folder's two preference files, as they are on disk.</summary>
public static class PlayerFiles
{
    public const string Prefs = "prefs.json";
    public const string GlobalPrefs = "global_prefs.json";

    public static PlayerState Read(string dataDir)
    {
        var prefs = Values(Path.Combine(dataDir, Prefs));
        var global = Values(Path.Combine(dataDir, GlobalPrefs));
        var classic = Record(prefs, "/" + GameManager.UserDataSaveKey);
        var adventure = Record(prefs, "/" + GameManager.AdventureUserDataSaveKey);
        int level = Int(global, GameConfig.KEY.ADVENTURE_LEVEL, 1);
        return new PlayerState
        {
            Classic = classic == null ? null : GamePrint.Of(classic.GameData, 0),
            Level = adventure == null ? null : GamePrint.Of(adventure.GameData, level),
            Best = classic?.HighestScore ?? 0,
            Today = classic?.TodayScore ?? 0,
            Week = classic?.WeekScore ?? 0,
            Month = classic?.MonthScore ?? 0,
            Year = classic?.YearScore ?? 0,
            AdventureLevel = level,
            JourneyUnlocked = Journey(global.GetValueOrDefault(GameConfig.KEY.ADVENTURE_PERSISTENCE_DATA)),
            Gems = Int(global, GameConfig.KEY.MONEY, 0),
            Props = Prefixed(global, GameConfig.KEY.USE_ITEM),
            Abilities = Prefixed(global, GameConfig.KEY.ABILITY),
            Skins = global.Where(p => p.Key.StartsWith(SkinPrefix, StringComparison.Ordinal) && p.Value is "1" or "true")
                .Select(p => p.Key[SkinPrefix.Length..]).OrderBy(k => k, StringComparer.Ordinal).ToList(),
        };
    }

    private static readonly string SkinPrefix = GameConfig.KEY.HAS_UNLOCK_SKIN.Replace("{0}", "", StringComparison.Ordinal);

    /// <summary>The levels unlocked over every destination of the journey record.</summary>
    public static int Journey(string? json)
    {
        if (string.IsNullOrEmpty(json)) return 0;
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.ValueKind != JsonValueKind.Array ? 0
            : doc.RootElement.EnumerateArray().Sum(p => p.TryGetProperty("UnlockLevels", out var u) && u.TryGetInt32(out var n) ? n : 0);
    }

    private static UserData? Record(Dictionary<string, string> prefs, string key) =>
        prefs.TryGetValue(key, out var text) && text.Length > 0 ? GameRecordJson.Read<UserData>(text) : null;

    private static int Int(Dictionary<string, string> values, string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    private static Dictionary<string, int> Prefixed(Dictionary<string, string> values, string prefix) =>
        values.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal))
            .ToDictionary(p => p.Key[prefix.Length..], p => int.TryParse(p.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0, StringComparer.Ordinal);

    /// <summary>Each key of a preference file with its value as text (the file's one typed member per key).</summary>
    private static Dictionary<string, string> Values(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (var typed in entry.Value.EnumerateObject())
            {
                values[entry.Name] = typed.Value.ValueKind == JsonValueKind.String ? typed.Value.GetString() ?? "" : typed.Value.GetRawText();
                break;
            }
        }
        return values;
    }

    /// <summary>The same, from the running program's records and store.</summary>
    public static PlayerState Live()
    {
        var gm = GameManager.Instance;
        var data = DataManager.Instance;
        var classic = gm.userData;
        var adventure = gm.adventerUserData;
        var items = new[] { UseItem.Bomb, UseItem.Revolve, UseItem.Oneblock, UseItem.Roll };
        var skins = ConfigManager.Instance.Skins.Keys.Where(id => id != Global.RemoteConfig.DefaultSkin && data.HasUnlockSkin(id))
            .OrderBy(k => k, StringComparer.Ordinal).ToList();
        return new PlayerState
        {
            Best = classic?.HighestScore ?? 0,
            Today = classic?.TodayScore ?? 0,
            Week = classic?.WeekScore ?? 0,
            Month = classic?.MonthScore ?? 0,
            Year = classic?.YearScore ?? 0,
            AdventureLevel = data.AdventureLevel,
            JourneyUnlocked = Journey(data.AdventurePersistenceData),
            Gems = data.Money,
            Props = items.ToDictionary(i => i, data.GetUseItemCount, StringComparer.Ordinal),
            Abilities = (ConfigManager.Instance.GetConfig()?.Abilities ?? Array.Empty<WorkSpace.Ability>()).Select(a => a.ID).OfType<string>()
                .Distinct(StringComparer.Ordinal).ToDictionary(i => i, data.GetAbilityLevel, StringComparer.Ordinal),
            Skins = skins,
        };
    }
}
