using Fenlo.Scripts.Managers;
using Tessera.Engine;

// STAND-INS for the adventure half of the configuration manager, which is not part of this game yet: the
// operations the game flow and the home screen call, doing the least that lets them run.
public partial class ConfigManager
{
    /// <summary>The name of the difficulty table the running game uses.</summary>
    public string? GetGameLevel() => GameManager.HasInstance ? GameManager.Instance.UserData.GameData.CurrentDifficulty : null;

    /// <summary>Stand-in: no later adventure period to fetch.</summary>
    public void DownloadNextPeriodRes()
    {
    }

    /// <summary>Stand-in: every picture counts as present; the callback hears true before this returns.</summary>
    public bool CheckAdventureResPrepared(Action<bool>? callback)
    {
        callback?.Invoke(true);
        return true;
    }

    /// <summary>Stand-in: nothing is recorded of adventure periods yet.</summary>
    public void ClearAdventurePersistentData()
    {
        Log.Info("adventure progress: nothing stored to clear");
    }

    /// <summary>Stand-in: replaces the adventure record's game when forced; no period list exists yet.</summary>
    public void StartANewAdventureIfNeeded(bool forceNext)
    {
        if (forceNext && GameManager.HasInstance) GameManager.Instance.AdventerUserData.GameData = new Fenlo.Scripts.Data.GameData();
    }
}
