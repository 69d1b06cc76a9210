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

    /// <summary>The background music; its clip and looping come with the template.</summary>
    public AudioSource? BGMPlayer;

    /// <summary>Plays every one-shot effect.</summary>
    public AudioSource? SoundPlayer;

    /// <summary>A third source of the template; nothing plays on it.</summary>
    public AudioSource? LoopSoundPlayer;

    static SoundMgr()
    {
        Singletons.OnReset(static () =>
        {
            Instance = null;
            Clips.Clear();
        });
    }

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
        Audio.MuteStateChanged += OnMuteStateChanged;
        Audio.ConfigurationChanged += OnAudioConfigurationChanged;
    }

    /// <summary>The music starts with the game unless the player turned it off (the stored "MusicOn").</summary>
    protected override void Start() => PlayBGM();

    protected override void OnDestroy()
    {
        Audio.MuteStateChanged -= OnMuteStateChanged;
        Audio.ConfigurationChanged -= OnAudioConfigurationChanged;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void OnMuteStateChanged(bool muted) => Log.Info("User mute state changed to: " + (muted ? "True" : "False"));

    private static void OnAudioConfigurationChanged(bool deviceWasChanged) =>
        Log.Info("Audio Configuration Changed: " + (deviceWasChanged ? "True" : "False"));

    public void PlaySound(string path) => playClip(path);

    public void PlaySound(AudioClip? clip) => playClip(clip);

    /// <summary>Loads the clip (logging a missing one) and plays it once when sound effects are on.</summary>
    // A move plays two or three clips: each path is looked up on disk once, not at every play.
    private static readonly Dictionary<string, AudioClip?> Clips = new();

    public void playClip(string path)
    {
        if (!Clips.TryGetValue(path, out var clip)) Clips[path] = clip = LoadClip(path);
        if (clip == null)
        {
            Log.Error("---- no found clip " + path);
            return;
        }
        if (DataManager.Instance.IsSoundOn()) SoundPlayer?.PlayOneShot(clip);
    }

    public void playClip(AudioClip? clip)
    {
        if (clip == null)
        {
            Log.Error("---- no found clip");
            return;
        }
        if (DataManager.Instance.IsSoundOn()) SoundPlayer?.PlayOneShot(clip);
    }

    public void PlayButtonSound()
    {
        playClip(GameConfig.Sound.BUTTON);
        if (DataManager.Instance.IsVibrateOn()) Vibration.VibratePeek();
    }

    public void PlayCoinSound() => playClip(GameConfig.Sound.GEM);

    public void PlayBGM()
    {
        if (!DataManager.Instance.IsMusicOn() || BGMPlayer == null) return;
        if (BGMPlayer.IsPlayingMusic) BGMPlayer.UnPause();
        else BGMPlayer.Play();
    }

    public void PauseBGM() => BGMPlayer?.Pause();

    /// <summary>The clip of a path: as given, or the same name with another sound extension; null when neither exists.</summary>
    public static AudioClip? LoadClip(string path) => Locate(path) is { } found ? Audio.LoadClip(found) : null;

    /// <summary>The sound file of a path: as given, or the same name with another sound extension.</summary>
    public static string? Locate(string path)
    {
        var exact = Resources.Locate(path, new[] { "" });
        if (exact != null) return path;
        var bare = System.IO.Path.ChangeExtension(path, null);
        return Resources.LocateSound(bare) != null ? bare : null;
    }
}
