// Hand-overs to the adventure configuration, which is built elsewhere.
// Until then they do the least that lets the loader run.
public partial class ConfigManager
{
    /// <summary>Items of the current collection set by id.</summary>
    public Dictionary<string, WorkSpace.AdventureConfig.Collection.Item> m_Collections = new();

    /// <summary>The current collection set; none until the adventure configuration selects one.</summary>
    public WorkSpace.AdventureConfig.Collection? m_CollectionConfig;

    public Dictionary<string, WorkSpace.AdventureConfig.Collection.Item> Collections => m_Collections;
    public WorkSpace.AdventureConfig.Collection? CollectionConfig => m_CollectionConfig;

    /// <summary>Groups the collection sets of the journey file by their type.</summary>
    public void AssembleAdventureConfig()
    {
    }

    /// <summary>Selects the current collection set.</summary>
    public void UpdateCollectionConfig()
    {
    }

    /// <summary>The current adventure period record (only its index is read by the board).</summary>
    public sealed class AdventurePeriod
    {
        public int PeriodIndex;
    }

    public AdventurePeriod AdventurePersistent { get; } = new();

    /// <summary>The stored adventure level plus 100 per finished period.</summary>
    public int GetAccumulativeAdventureLevel() => DataManager.Instance.AdventureLevel + 100 * AdventurePersistent.PeriodIndex;

    /// <summary>Whether an adventure level is a hard level; no level is until the adventure configuration exists.</summary>
    public bool IsAdventureLevelHard(int level) => false;

    /// <summary>Counts one more unlocked picture block of the period; nothing to count without the adventure configuration.</summary>
    public void UnlockABlock()
    {
    }

    /// <summary>The pool of the adventure difficulty tables for a collection progress; "1" when no range matches.</summary>
    public string GetDifficultByCollectionProgress(float progress, int level) => "1";
}
