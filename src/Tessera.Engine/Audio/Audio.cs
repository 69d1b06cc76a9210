namespace Tessera.Engine;

/// <summary>
/// Music and sound effects by resource path ("Sounds/click" → assets/Sounds/click.wav). Silent when the
/// backend has no audio device or the file is missing (logged once per path).
/// </summary>
public static class Audio
{
    private static readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    internal static IAudioOutput Output { get; set; } = new SilentAudio();

    public static bool IsReady => Output.IsReady;

    public static float MusicVolume { get; private set; } = 1f;
    public static string? CurrentMusic { get; private set; }

    public static void PlayMusic(string path, bool loop = true)
    {
        var file = Resolve(path);
        CurrentMusic = path;
        if (file is not null) Output.PlayMusic(file, loop);
    }

    public static void PauseMusic() => Output.PauseMusic();
    public static void ResumeMusic() => Output.ResumeMusic();

    public static void StopMusic()
    {
        CurrentMusic = null;
        Output.StopMusic();
    }

    public static void SetMusicVolume(float volume)
    {
        MusicVolume = Mathf.Clamp01(volume);
        Output.SetMusicVolume(MusicVolume);
    }

    public static void PlaySound(string path, float volume = 1f)
    {
        var file = Resolve(path);
        if (file is not null) Output.PlaySound(file, Mathf.Clamp01(volume));
    }

    /// <summary>The clip of a resource path, or null when no sound file is there (nothing is logged).</summary>
    public static AudioClip? LoadClip(string path) => Resources.LocateSound(path) is { } file ? new AudioClip(path, file) : null;

    /// <summary>The device's mute switch changed (true: muted). Raised by the platform through <see cref="ReportMuteState"/>.</summary>
    public static event Action<bool>? MuteStateChanged;

    /// <summary>The audio output changed (true: another device took over). Raised through <see cref="ReportConfigurationChanged"/>.</summary>
    public static event Action<bool>? ConfigurationChanged;

    /// <summary>The platform's notice that the mute switch moved; a desktop has none of its own.</summary>
    public static void ReportMuteState(bool muted) => MuteStateChanged?.Invoke(muted);

    /// <summary>The platform's notice that the audio output changed.</summary>
    public static void ReportConfigurationChanged(bool deviceWasChanged) => ConfigurationChanged?.Invoke(deviceWasChanged);

    private static string? Resolve(string path)
    {
        var file = Resources.LocateSound(path);
        if (file is null && Missing.Add(path)) Log.Warning($"Audio: no sound at \"{path}\"");
        return file;
    }

    internal static void Reset()
    {
        Missing.Clear();
        CurrentMusic = null;
        MuteStateChanged = null;
        ConfigurationChanged = null;
        MusicVolume = 1f;
    }
}
