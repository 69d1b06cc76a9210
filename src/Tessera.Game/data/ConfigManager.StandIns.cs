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
}
