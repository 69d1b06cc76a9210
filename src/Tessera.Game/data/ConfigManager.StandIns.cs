using Tessera.Engine;

// Hand-overs to the adventure configuration and the replay upload, which are built elsewhere.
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

    /// <summary>Uploads a finished game's replay; queued entries stay queued until the upload exists.</summary>
    public void UploadGameReplayData(string levelId, int level, string gameResult, int duration, string fileName, bool record)
    {
        Log.Info($"replay upload of {fileName} waits: no upload client yet");
    }
}
