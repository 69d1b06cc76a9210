using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// The mode object of an adventure level. The first time the level's game is asked for and has no board yet,
/// it builds the level from the journey configuration: the collection set, the layout turned into a coloured
/// board whose cells may carry collectibles, and the goal (a target score or collection targets).
/// </summary>
public partial class AdventureStrategy : IGameStrategy, IGameDataProvider
{
    public StrategyMode StrategyMode() => global::StrategyMode.Adventure;

    public bool HasReachedGoal() => IsGoalReached(GetGameData());

    public static bool IsGoalReached(GameData game)
    {
        if (game.TargetScore >= 1) return game.CurrentScore >= game.TargetScore;
        if (game.RemainingCollections == null) return true;
        return game.RemainingCollections.Values.All(v => v <= 0);
    }

    public bool IsFitInTarget(List<BlockPiece> tiles) => true;

    public Vector3 GetCenter(int slotIndex) => Vector3.Zero;

    public bool GainGems() => false;

    public bool ObtainExtraScore() => GetGameData().TargetScore > 0;

    public bool ShowCombo() => GetGameData().TargetScore > 0;

    public void ClearGameData() => GameManager.Instance.AdventerUserData.GameData = new GameData();

    public GameData GetGameData()
    {
        var user = GameManager.Instance.AdventerUserData;
        if (user.GameData.TileDatas != null) return user.GameData;
        var config = ConfigManager.Instance;
        var level = config.GetAdventureLevelData(-1);
        ApplyLevelSettings(level, null);
        var layoutId = ChooseLayoutId(level, config.AdventurePersistent);
        if (!string.IsNullOrEmpty(WorkSpace.Global.PreSetLayout)) layoutId = WorkSpace.Global.PreSetLayout;
        WorkSpace.Global.PreSetLayout = "";
        var layout = config.GetAdventureLayout(layoutId);
        if (layout == null)
            Log.Error("adventure level " + level.Id + ": layout \"" + layoutId + "\" is in no layout table; the board starts empty");
        user.GameData.CanUseHolder = Global.RemoteConfig.IsHolderFreeFirstTime;
        Build(user.GameData, level, layout, config.CollectionConfig, BlockInformations.CacheblockColors, new Random());
        // The set the board was built with, so every later start of this very level shows the same set
        // (an adventure type picks one of its group at random each time it is applied).
        var sets = config.m_AdventureConfig.Collections;
        var index = sets == null || config.CollectionConfig == null ? -1 : Array.IndexOf(sets, config.CollectionConfig);
        user.GameData.CollectionType = index >= 0 ? index + 1 : level.CollectionType;
        return user.GameData;
    }

    /// <summary>
    /// The level set-up shared by every start: the collectibles' appearing thresholds (the level's, else the
    /// journey's), then the collection set: the one a built level was made with, else the one named by the
    /// level's collection type or picked from its adventure type.
    /// </summary>
    public static void ApplyLevelSettings(AdventureConfig.Level level, GameData? running)
    {
        var config = ConfigManager.Instance;
        var appearing = level.CollectionAppearing ?? config.m_AdventureConfig.CollectionAppearing;
        if (appearing != null)
        {
            WorkSpace.Global.SlotCollectionAppearing3 = appearing.Appearing3;
            WorkSpace.Global.SlotCollectionAppearing2 = appearing.Appearing2;
            WorkSpace.Global.SlotCollectionAppearing1 = appearing.Appearing1;
        }
        if (running?.TileDatas != null && running.CollectionType > 0) config.SetCollectionType(running.CollectionType);
        else if (level.CollectionType > 0) config.SetCollectionType(level.CollectionType);
        else if (level.AdventureType > 0) config.SetAdventureType(level.AdventureType);
    }

    /// <summary>
    /// The layout of the level: its ids in turn by the period's layout counter; a level without ids takes the
    /// period's layout sequence at the level before (none for a period's first level).
    /// </summary>
    public static string? ChooseLayoutId(AdventureConfig.Level level, ConfigManager.AdventurePersistentData? period)
    {
        int unlocked = period?.UnlockLevels ?? 0;
        var ids = (level.Layout ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length > 0)
        {
            var counter = DataManager.Instance.GetAdventureLevelLayoutIndex(unlocked);
            var at = counter % ids.Length;
            return ids[at < 0 ? at + ids.Length : at];
        }
        var sequence = period?.LayoutSequence;
        if (sequence == null || sequence.Count == 0 || unlocked < 1) return null;
        return sequence[Math.Min(unlocked - 1, sequence.Count - 1)];
    }

    private static readonly Regex CountedEntry = new(@"(\d+)\((.*?)\)", RegexOptions.CultureInvariant);

    /// <summary>One layout entry: the colour key and the trigger count; false when the entry is not N or N(M).</summary>
    public static bool TryParseEntry(string entry, out int key, out int times)
    {
        times = 0;
        var m = CountedEntry.Match(entry);
        if (m.Success)
            return int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out key)
                   && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out times);
        return int.TryParse(entry.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out key);
    }

    /// <summary>The cell keys of one layout row: its entries followed by the same entries in reverse.</summary>
    public static string[] MirrorRow(string row)
    {
        var entries = row.Split(',');
        var cells = new string[entries.Length * 2];
        for (int j = 0; j < cells.Length; j++) cells[j] = j < entries.Length ? entries[j] : entries[cells.Length - 1 - j];
        return cells;
    }

    /// <summary>
    /// Builds the level into <paramref name="gd"/>: goal, board cells, colours and collectibles. A level that
    /// breaks the layout or target rules is reported and built from the parts that hold.
    /// </summary>
    public static void Build(GameData gd, AdventureConfig.Level level, AdventureConfig.Layout? layout,
        AdventureConfig.Collection? set, IReadOnlyList<string> colours, Random random)
    {
        int cells = WorkSpace.Global.BlockCount * WorkSpace.Global.BlockCount;
        var tiles = new TileData
        {
            Emptys = Enumerable.Repeat(true, cells).ToArray(),
            Colors = new string?[cells],
            Collections = new string?[cells],
            TriggerTimes = new int[cells],
            States = new int[cells],
        };

        BuildGoal(gd, level, set, random);

        var keyColours = new Dictionary<int, string>();
        var keyNames = new Dictionary<int, string>();
        var tally = new Dictionary<string, int>();
        var targetNames = gd.TargetCollections?.Keys.ToList() ?? new List<string>();
        var rows = layout?.Arrange ?? Array.Empty<string>();
        for (int r = 0; r < rows.Length; r++)
        {
            var row = MirrorRow(rows[r] ?? "");
            for (int j = 0; j < row.Length; j++)
            {
                int index = row.Length * r + j;
                if (!TryParseEntry(row[j], out var key, out var times))
                {
                    Log.Error($"adventure layout \"{layout?.Id}\" row {r}: entry \"{row[j]}\" is not N or N(M); the cell stays empty");
                    continue;
                }
                if (key <= 0) continue;
                if (index >= cells)
                {
                    Log.Error($"adventure layout \"{layout?.Id}\" has more than {cells} cells; the rest is left out");
                    r = rows.Length;
                    break;
                }
                if (!keyColours.TryGetValue(key, out var colour))
                {
                    colour = PickFresh(colours, keyColours.Values, random) ?? "";
                    keyColours[key] = colour;
                    if (targetNames.Count > 0) keyNames[key] = PickFresh(targetNames, keyNames.Values, random)!;
                }
                tiles.Colors[index] = colour;
                tiles.TriggerTimes[index] = times;
                tiles.Emptys[index] = false;
                if (keyNames.TryGetValue(key, out var name))
                {
                    tiles.Collections[index] = name;
                    tally[name] = tally.GetValueOrDefault(name) + (times >= 2 ? times : 1);
                    gd.CheckerboardCollections![name] = gd.CheckerboardCollections.GetValueOrDefault(name) + 1;
                }
            }
        }
        gd.TileDatas = tiles;

        if (set?.CollectionMode == 2 && gd.TargetCollections != null
            && (gd.TotalTargetCount == 0 || tally.Values.Sum() < gd.TotalTargetCount))
        {
            gd.TargetCollections = new Dictionary<string, int>(tally);
            gd.RemainingCollections = tally;
            gd.TotalTargetCount = tally.Values.Sum();
            gd.CheckerboardCollections = tally.Keys.ToDictionary(k => k, _ => 1);
        }
    }

    /// <summary>A random value not yet used; a random one of all when every value is taken; null from an empty list.</summary>
    private static string? PickFresh(IReadOnlyList<string> all, IEnumerable<string> used, Random random)
    {
        if (all.Count == 0) return null;
        var taken = used.ToHashSet(StringComparer.Ordinal);
        var free = all.Where(v => !taken.Contains(v)).ToList();
        return free.Count > 0 ? free[random.Next(free.Count)] : all[random.Next(all.Count)];
    }

    private static void BuildGoal(GameData gd, AdventureConfig.Level level, AdventureConfig.Collection? set, Random random)
    {
        if (level.TargetScore > 0)
        {
            gd.TargetScore = level.TargetScore;
            return;
        }
        if (string.IsNullOrEmpty(level.TargetCollections)) return;

        var free = (set?.Items ?? Array.Empty<AdventureConfig.Collection.Item>()).Where(i => i?.Id != null).Select(i => i.Id!).ToList();
        var entries = level.TargetCollections.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var order = string.IsNullOrEmpty(level.TargetOrder) ? null : level.TargetOrder.Split(',', StringSplitOptions.TrimEntries);
        var targets = new Dictionary<string, int>();
        string? firstName = null;
        for (int i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split('*');
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                Log.Error($"adventure level {level.Id}: target \"{entries[i]}\" has no count after \"*\"; left out");
                continue;
            }
            string? name = order != null && i < order.Length && order[i].Length > 0 ? order[i] : null;
            if (name == null)
            {
                if (order != null) Log.Error($"adventure level {level.Id}: TargetOrder names no collection for target {i + 1}; one is drawn");
                if (free.Count == 0)
                {
                    Log.Error($"adventure level {level.Id}: no collection is left for target \"{entries[i]}\"; left out");
                    continue;
                }
                name = free[random.Next(free.Count)];
            }
            targets[name] = count;
            free.Remove(name);
            firstName ??= name;
        }
        if (set?.CollectionMode == 1 && firstName != null)
            targets = new Dictionary<string, int> { [firstName] = targets.Values.Sum() };
        gd.TargetCollections = new Dictionary<string, int>(targets);
        gd.RemainingCollections = targets;
        gd.TotalTargetCount = targets.Values.Sum();
        gd.CheckerboardCollections = new Dictionary<string, int>();
    }
}
