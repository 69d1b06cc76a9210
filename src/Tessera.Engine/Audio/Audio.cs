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
        MusicVolume = 1f;
    }
}
