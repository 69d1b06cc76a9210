using Tessera.Engine;

/// <summary>
/// The one sound object: background music, one-shot effects by resource path ("Sounds/finish.mp3") and the
/// button sound with a short vibration. Created once by the preload step from "Prefabs/Obj/Sound.prefab".
/// The player's settings are read on every call.
/// </summary>
public class SoundMgr : Component
{
    public const string BGM = "Sounds/bgm.mp3";

    public static SoundMgr? Instance { get; private set; }

    static SoundMgr()
    {
        Singletons.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>The music starts with the game unless the player turned it off (the stored "MusicOn").</summary>
    protected override void Start() => PlayBGM();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlaySound(string path) => playClip(path);

    /// <summary>Loads the clip (logging a missing one) and plays it once when sound effects are on.</summary>
    public void playClip(string path)
    {
        var file = Locate(path);
        if (file == null)
        {
            Log.Error("---- no found clip " + path);
            return;
        }
        if (DataManager.Instance.IsSoundOn()) Audio.PlaySound(file);
    }

    public void PlayButtonSound()
    {
        playClip(GameConfig.Sound.BUTTON);
        if (DataManager.Instance.IsVibrateOn()) Vibration.VibratePeek();
    }

    public void PlayCoinSound() => playClip(GameConfig.Sound.GEM);

    public void PlayBGM()
    {
        if (!DataManager.Instance.IsMusicOn()) return;
        if (Audio.CurrentMusic == null)
        {
            if (Locate(BGM) is { } file) Audio.PlayMusic(file);
        }
        else
        {
            Audio.ResumeMusic();
        }
    }

    public void PauseBGM() => Audio.PauseMusic();

    /// <summary>The sound file of a path: as given, or the same name with another sound extension.</summary>
    public static string? Locate(string path)
    {
        var exact = Resources.Locate(path, new[] { "" });
        if (exact != null) return path;
        var bare = System.IO.Path.ChangeExtension(path, null);
        return Resources.LocateSound(bare) != null ? bare : null;
    }
}
