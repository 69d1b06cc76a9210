using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

// The adventure half of the configuration: collection sets and their type groups, level and layout lookups,
// level tags and the adventure difficulty tables.
public partial class ConfigManager
{
    /// <summary>Items of the current collection set by id.</summary>
    public Dictionary<string, AdventureConfig.Collection.Item> m_Collections = new();

    /// <summary>Collection sets grouped by their type key.</summary>
    public Dictionary<int, List<AdventureConfig.Collection>> m_CollectionTypes = new();

    /// <summary>The current collection set; none until the journey configuration selects one.</summary>
    public AdventureConfig.Collection? m_CollectionConfig;

    public Dictionary<string, AdventureConfig.Collection.Item> Collections => m_Collections;
    public Dictionary<int, List<AdventureConfig.Collection>> CollectionTypes => m_CollectionTypes;
    public AdventureConfig.Collection? CollectionConfig => m_CollectionConfig;

    /// <summary>The type key of a collection set: 0/0 → 1, 1/1 → 3, 2/2 → 2, anything else 0.</summary>
    public static int CollectionTypeKey(AdventureConfig.Collection set) => (set.CollectionMode, set.LockMarkMode) switch
    {
        (0, 0) => 1,
        (1, 1) => 3,
        (2, 2) => 2,
        _ => 0,
    };

    /// <summary>
    /// Runs each time "Journey" has arrived: reloads the stored periods and groups the collection sets by type.
    /// The groups are rebuilt from this file's sets, so a second arrival does not add every set twice.
    /// </summary>
    public void AssembleAdventureConfig()
    {
        UpdateAdventurePersistenceDatas();
        m_CollectionTypes = new Dictionary<int, List<AdventureConfig.Collection>>();
        foreach (var set in m_AdventureConfig.Collections ?? Array.Empty<AdventureConfig.Collection>())
        {
            if (set == null) continue;
            var key = CollectionTypeKey(set);
            if (!m_CollectionTypes.TryGetValue(key, out var group)) m_CollectionTypes[key] = group = new List<AdventureConfig.Collection>();
            group.Add(set);
        }
    }

    /// <summary>The current set becomes set number "CurAdventureCollectionConfigIndex" modulo the number of sets.</summary>
    public void UpdateCollectionConfig()
    {
        var sets = m_AdventureConfig.Collections;
        if (sets == null || sets.Length == 0) return;
        var index = DataManager.Instance.CurAdventureCollectionConfigIndex % sets.Length;
        if (index < 0) index += sets.Length;
        SelectCollection(sets[index]);
    }

    /// <summary>The current set becomes the 1-based entry <paramref name="type"/>; nothing below 1 or past the sets.</summary>
    public void SetCollectionType(int type)
    {
        if (type < 1) return;
        var sets = m_AdventureConfig.Collections;
        if (sets == null || type > sets.Length)
        {
            Log.Warning("collection type " + type + " is past the " + (sets?.Length ?? 0) + " collection sets; the current set stays");
            return;
        }
        SelectCollection(sets[type - 1]);
    }

    /// <summary>A random set of the type group <paramref name="type"/>; nothing when the group does not exist.</summary>
    public void SetAdventureType(int type)
    {
        if (!m_CollectionTypes.TryGetValue(type, out var group) || group.Count == 0) return;
        m_Collections.Clear();
        SelectCollection(group[new Random().Next(group.Count)]);
    }

    private void SelectCollection(AdventureConfig.Collection? set)
    {
        m_CollectionConfig = set;
        m_Collections.Clear();
        if (set?.Items == null) return;
        foreach (var item in set.Items)
            if (item?.Id != null) m_Collections[item.Id] = item;
    }

    /// <summary>The level record of <paramref name="level"/> (0 or less: the stored level), wrapping round the level list.</summary>
    public AdventureConfig.Level GetAdventureLevelData(int level)
    {
        if (level <= 0) level = DataManager.Instance.AdventureLevel;
        var levels = m_AdventureConfig.Levels;
        if (levels == null || levels.Length == 0)
        {
            Log.Warning("the journey has no levels; level " + level + " is an empty one");
            return new AdventureConfig.Level { Id = level };
        }
        var index = (level - 1) % levels.Length;
        if (index < 0) index += levels.Length;
        return levels[index] ?? new AdventureConfig.Level { Id = level };
    }

    /// <summary>The layout of an id from the three layout tables in order; null when none holds it.</summary>
    public AdventureConfig.Layout? GetAdventureLayout(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var table in new[] { m_AdventureConfig.Layouts, m_AdventureConfig.Layouts2, m_AdventureConfig.Layouts3 })
            if (table != null && table.TryGetValue(id, out var layout) && layout != null) return layout;
        return null;
    }

    /// <summary>Hard levels exist only while the current period is not complete.</summary>
    public bool IsAdventureLevelHard(int level)
    {
        if (HasCompletedCollection()) return false;
        var tag = GetAdventureLevelData(level).LevelTag;
        return !string.IsNullOrEmpty(tag) && string.Equals(tag, "Hard", StringComparison.OrdinalIgnoreCase);
    }

    public bool HasCompletedCollection()
    {
        var period = AdventurePersistent;
        return period != null && period.UnlockLevels >= period.TotalLevels;
    }

    /// <summary>The stored adventure level plus 100 per period before the current one.</summary>
    public int GetAccumulativeAdventureLevel() => DataManager.Instance.AdventureLevel + 100 * (AdventurePersistent?.PeriodIndex ?? 0);

    /// <summary>The adventure table of a game-level key; the first table when the key is unknown; "0-100" → "EasyMode" when none.</summary>
    public OrderedDictionary<string, string> GetAdventureGameLevelConfig(string? key)
    {
        var tables = m_BlockDifficultyConfig?.TravelGameLevel;
        if (tables != null && tables.Count > 0)
        {
            if (key != null && tables.TryGetValue(key, out var table) && table != null) return table;
            return tables.GetAt(0).Value;
        }
        return new OrderedDictionary<string, string> { ["0-100"] = "EasyMode" };
    }

    /// <summary>
    /// The pool of the adventure shape tables for a collection progress. No journey file fills a progress
    /// table, so no range can match and every progress deals from pool "1".
    /// </summary>
    public string GetDifficultByCollectionProgress(float progress, int level) => "1";

    /// <summary>The name of the difficulty table the running game uses.</summary>
    public string? GetGameLevel() => GameManager.HasInstance ? GameManager.Instance.UserData.GameData.CurrentDifficulty : null;
}
