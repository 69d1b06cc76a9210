using System.Globalization;
using System.Text;
using System.Text.Json;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

// The periods of the journey: one destination each, its landmarks and unlock count, stored as one JSON list.
public partial class ConfigManager
{
    /// <summary>Where an unreadable stored period list is set aside before the list starts empty.</summary>
    public const string AdventurePersistenceBackupKey = "AdventurePersistenceData_unreadable";

    public const int PeriodDays = 7;

    /// <summary>One period of the journey; the member names and their order are the stored format.</summary>
    public class AdventurePersistentData
    {
        public bool HasCollectedReward;
        public string? StartTime;
        public string? EndTime;
        public string? CompletedTime;
        public int UnlockLevels;
        public int TotalLevels;
        public int PeriodIndex;
        public List<Item>? Items;
        public string? ResRoot;
        public List<string>? LayoutSequence;

        /// <summary>A landmark of the period.</summary>
        public class Item
        {
            public int Level;
            public string? Pic;
            public bool HasCollectedReward;
            public string? Title;
            public string? Desc;
        }
    }

    public List<AdventurePersistentData> m_AdventurePersistentDatas = new();

    public List<AdventurePersistentData> AdventurePersistentDatas => m_AdventurePersistentDatas;

    /// <summary>The current period (the last of the list); none before the journey map first opens.</summary>
    public AdventurePersistentData? AdventurePersistent => m_AdventurePersistentDatas.Count == 0 ? null : m_AdventurePersistentDatas[^1];

    private static string Now() => Time.Now.ToString(s_AdventureTimeFormat, CultureInfo.InvariantCulture);

    // ---- storage ---------------------------------------------------------------------------------

    /// <summary>The highest period a stored list may name; far past any journey, and far from the overflow of its level numbers.</summary>
    public const int MaxPeriodIndex = 1_000_000;

    /// <summary>The most levels a period holds (its level file numbers 100 per period).</summary>
    public const int MaxPeriodLevels = 100;

    /// <summary>
    /// Reads the stored period list strictly and checks every value the map and the downloads rely on; a text
    /// that is unreadable or holds a value out of range is set aside under a backup key with one error line,
    /// and the list starts empty.
    /// </summary>
    public void UpdateAdventurePersistenceDatas()
    {
        var data = DataManager.Instance;
        var text = data.AdventurePersistenceData;
        if (string.IsNullOrEmpty(text))
        {
            m_AdventurePersistentDatas = new List<AdventurePersistentData>();
            return;
        }
        string? fault;
        List<AdventurePersistentData?>? list = null;
        try
        {
            DataFile.Validate(text);
            list = JsonSerializer.Deserialize<List<AdventurePersistentData?>>(text, ConfigJson.Options);
            fault = PeriodsFault(list);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            fault = e.Message;
        }
        if (fault == null)
        {
            m_AdventurePersistentDatas = list!.Select(p => p!).ToList();
            return;
        }
        Log.Error("the stored adventure periods are unreadable (" + fault + "); set aside under "
                  + AdventurePersistenceBackupKey + ", the journey starts afresh");
        data.m_GlobalRef.SetString(AdventurePersistenceBackupKey, text);
        data.AdventurePersistenceData = "";
        m_AdventurePersistentDatas = new List<AdventurePersistentData>();
    }

    /// <summary>What is wrong with a stored period list; null when the game can use every value in it.</summary>
    public static string? PeriodsFault(List<AdventurePersistentData?>? periods)
    {
        if (periods == null) return "the text holds no list";
        for (int i = 0; i < periods.Count; i++)
        {
            var p = periods[i];
            var at = "period " + i;
            if (p == null) return at + " is null";
            if (p.PeriodIndex is < 0 or > MaxPeriodIndex) return at + ": PeriodIndex " + p.PeriodIndex + " is outside 0 to " + MaxPeriodIndex;
            if (p.TotalLevels is < 0 or > MaxPeriodLevels) return at + ": TotalLevels " + p.TotalLevels + " is outside 0 to " + MaxPeriodLevels;
            if (p.UnlockLevels is < 0 or > MaxPeriodLevels) return at + ": UnlockLevels " + p.UnlockLevels + " is outside 0 to " + MaxPeriodLevels;
            if (p.ResRoot != null && !IsSafeName(p.ResRoot)) return at + ": ResRoot is not a plain folder name";
            if (p.LayoutSequence != null && p.LayoutSequence.Any(id => id == null)) return at + ": LayoutSequence holds a null id";
            if (p.Items == null) continue;
            for (int k = 0; k < p.Items.Count; k++)
            {
                var item = p.Items[k];
                if (item == null) return at + ": landmark " + k + " is null";
                if (item.Level is < 0 or > MaxPeriodLevels) return at + ": landmark " + k + " level " + item.Level + " is outside 0 to " + MaxPeriodLevels;
                if (item.Pic != null && !IsSafeName(item.Pic)) return at + ": landmark " + k + " picture is not a plain file name";
            }
        }
        return null;
    }

    /// <summary>Writes the whole period list and saves the store at once.</summary>
    public void TryToPersistentAdventureData()
    {
        DataManager.Instance.AdventurePersistenceData = SerializePeriods(m_AdventurePersistentDatas);
    }

    /// <summary>The stored text of a period list: every member in record order, absent texts as null.</summary>
    public static string SerializePeriods(IReadOnlyList<AdventurePersistentData> periods)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            foreach (var p in periods)
            {
                w.WriteStartObject();
                w.WriteBoolean("HasCollectedReward", p.HasCollectedReward);
                Text(w, "StartTime", p.StartTime);
                Text(w, "EndTime", p.EndTime);
                Text(w, "CompletedTime", p.CompletedTime);
                w.WriteNumber("UnlockLevels", p.UnlockLevels);
                w.WriteNumber("TotalLevels", p.TotalLevels);
                w.WriteNumber("PeriodIndex", p.PeriodIndex);
                if (p.Items == null) w.WriteNull("Items");
                else
                {
                    w.WriteStartArray("Items");
                    foreach (var item in p.Items)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("Level", item.Level);
                        Text(w, "Pic", item.Pic);
                        w.WriteBoolean("HasCollectedReward", item.HasCollectedReward);
                        Text(w, "Title", item.Title);
                        Text(w, "Desc", item.Desc);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                Text(w, "ResRoot", p.ResRoot);
                if (p.LayoutSequence == null) w.WriteNull("LayoutSequence");
                else
                {
                    w.WriteStartArray("LayoutSequence");
                    foreach (var id in p.LayoutSequence) w.WriteStringValue(id);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());

        static void Text(Utf8JsonWriter w, string name, string? value)
        {
            if (value == null) w.WriteNull(name);
            else w.WriteString(name, value);
        }
    }

    // ---- periods -----------------------------------------------------------------------------------

    /// <summary>Appends a new period when none exists, or always with <paramref name="forceNext"/>; the adventure game starts afresh.</summary>
    public void StartANewAdventureIfNeeded(bool forceNext)
    {
        if (AdventurePersistent != null && !forceNext) return;
        if (GameManager.HasInstance) GameManager.Instance.AdventerUserData.GameData = new Fenlo.Scripts.Data.GameData();
        var period = NewAdventureCollection(PeriodDays);
        if (period == null)
        {
            Log.Warning("the journey has no destinations; no period can start");
            return;
        }
        m_AdventurePersistentDatas.Add(period);
        TryToPersistentAdventureData();
    }

    /// <summary>The period after the current one (not stored); none when the journey has no destinations.</summary>
    public AdventurePersistentData? NewAdventureCollection(int days) => BuildPeriod(days, oneSkipOnly: false);

    /// <summary>The prediction of the next period for prefetching: a country match is skipped once at most.</summary>
    public AdventurePersistentData? NextCheckResModel() => BuildPeriod(PeriodDays, oneSkipOnly: true);

    private AdventurePersistentData? BuildPeriod(int days, bool oneSkipOnly)
    {
        var travels = m_AdventureConfig.Travels;
        if (travels == null || travels.Length == 0) return null;
        // The stored index is checked on reading; the wrap still never goes negative or overflows.
        int i = AdventurePersistent is { } current ? Math.Clamp(current.PeriodIndex, 0, MaxPeriodIndex) + 1 : 0;
        var travel = travels[i % travels.Length];
        var country = PlayerCountryCode();
        if (!string.IsNullOrEmpty(country))
        {
            // One pass over the destinations at most: a journey whose every stop is the player's own country
            // still goes on.
            int limit = oneSkipOnly ? 1 : travels.Length;
            for (int skips = 0; skips < limit && string.Equals(country, travel?.CountryCode, StringComparison.Ordinal); skips++)
            {
                i++;
                travel = travels[i % travels.Length];
            }
        }
        travel ??= new AdventureConfig.Travel();
        var now = Time.Now;
        return new AdventurePersistentData
        {
            PeriodIndex = i,
            TotalLevels = travel.TotalLevel,
            StartTime = now.ToString(s_AdventureTimeFormat, CultureInfo.InvariantCulture),
            EndTime = now.AddDays(days).ToString(s_AdventureTimeFormat, CultureInfo.InvariantCulture),
            ResRoot = travel.Root,
            Items = (travel.Items ?? Array.Empty<AdventureConfig.Travel.Item>()).Where(t => t != null).Select(t => new AdventurePersistentData.Item
            {
                Level = t.Level, Title = t.Title, Desc = t.Desc, Pic = t.Pic,
            }).ToList(),
        };
    }

    /// <summary>The player's country as the user service knows it; empty when unknown.</summary>
    public static Func<string?> PlayerCountryCode = static () => PMLClient.PMLUserInfoCache.Instance.CurrentUser.country_code;

    public void UnlockABlock()
    {
        var period = AdventurePersistent;
        if (period == null) return;
        period.UnlockLevels++;
        if (period.UnlockLevels >= period.TotalLevels) period.CompletedTime = Now();
        TryToPersistentAdventureData();
    }

    public void MarkCollectedReward()
    {
        var period = AdventurePersistent;
        if (period == null) return;
        period.HasCollectedReward = true;
        TryToPersistentAdventureData();
    }

    public void MarkCollectedReward(AdventurePersistentData.Item item)
    {
        item.HasCollectedReward = true;
        TryToPersistentAdventureData();
    }

    public void UnlockAllBlocks()
    {
        var period = AdventurePersistent;
        if (period == null) return;
        period.CompletedTime = Now();
        period.UnlockLevels = period.TotalLevels;
        TryToPersistentAdventureData();
    }

    public void SetUnlockLevels(int level)
    {
        var period = AdventurePersistent;
        if (period == null) return;
        period.UnlockLevels = level;
        TryToPersistentAdventureData();
    }

    /// <summary>Forgets every period and the adventure level; its caller starts a new period right after.</summary>
    public void ClearAdventurePersistentData()
    {
        m_AdventurePersistentDatas.Clear();
        DataManager.Instance.AdventureLevel = 1;
        Duskmere.Core.Store.PlayerPrefsHelper.SaveToDisk(true);
        TryToPersistentAdventureData();
    }
}
