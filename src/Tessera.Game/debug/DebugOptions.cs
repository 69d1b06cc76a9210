using System.ComponentModel;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// The testers' option container: switches and values of the running game and a few actions, edited in the
/// debug options panel (<see cref="DebugPanel"/>, set up only with the developer switch). The game reads the
/// switches in every build; without the panel they keep their defaults.
/// </summary>
public class DebugOptions : INotifyPropertyChanged
{
    private static readonly ClassLog Logger = new(nameof(DebugOptions));
    private static DebugOptions s_Current = new();

    static DebugOptions()
    {
        Singletons.OnReset(static () => s_Current = new DebugOptions());
    }

    public static DebugOptions Current => s_Current;

    public event PropertyChangedEventHandler? PropertyChanged;

    private bool m_AdUser, m_SkipAd, m_IsZhCN;

    /// <summary>While on, the game treats the player as acquired through advertising.</summary>
    public bool AdUserBoolean
    {
        get => m_AdUser;
        set { OnValueChanged(nameof(AdUserBoolean), value); m_AdUser = value; }
    }

    /// <summary>While on, every ad request completes at once as successful, without an ad.</summary>
    public bool SkipAdBoolean
    {
        get => m_SkipAd;
        set { OnValueChanged(nameof(SkipAdBoolean), value); m_SkipAd = value; }
    }

    /// <summary>While on, labels created afterwards take the Chinese text layout.</summary>
    public bool IsZhCNBoolean
    {
        get => m_IsZhCN;
        set { OnValueChanged(nameof(IsZhCNBoolean), value); m_IsZhCN = value; }
    }

    public int VibrationValue { get; set; } = 15;

    public int AmplitudeValue { get; set; } = 255;

    /// <summary>The running game's score while a game screen is up, else 0; a write there sets it without a redraw.</summary>
    public int Score
    {
        get => UiDisplayManager.Instance != null ? GameplayManager.Instance.GameData.CurrentScore : 0;
        set
        {
            if (UiDisplayManager.Instance != null) GameplayManager.Instance.GameData.CurrentScore = value;
        }
    }

    public int BossLevelConfigIndex { get; set; } = -1;

    public float GameTimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    /// <summary>
    /// Wipes the preference store, the player data and the service clients' store (the cached user) and saves
    /// them empty. Nothing more is saved in this run,
    /// so the game still running on its values in memory cannot write them back: the next start is a first launch.
    /// </summary>
    public void ClearUserData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        var data = DataManager.Instance.m_GlobalRef;
        data.DeleteAll();
        data.Flush();
        PMUserService.ServicePrefs.DeleteAll();
        AtomicFile.StopWritesForRun();
    }

    public void AddMoney()
    {
        DataManager.Instance.Money += 1000;
        WorkSpace.Global.NextMoney += 1000;
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
    }

    /// <summary>Opens the audio output again as it is: the music playing restarts.</summary>
    public void FixAudio1()
    {
        var music = Audio.CurrentMusic;
        if (music == null) return;
        Audio.StopMusic();
        Audio.PlayMusic(music);
    }

    public void ShowTest()
    {
        if (UiDisplayManager.Instance != null) UiDisplayManager.Instance.gameView?.ShowTest();
    }

    public void OnValueChanged(string name, bool value)
    {
        Logger.Info("DebugOptions " + name + " = " + value);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }
}
