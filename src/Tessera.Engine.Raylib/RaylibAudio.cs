/*
 * Keeps one streamed track and a cache of decoded sounds behind an open flag, which the
 * constructor sets from what the device reports and Dispose clears last. Starting a track first
 * releases the previous one, so at most one stream is held. The music volume is stored apart from
 * the track and carries over to the next.
 */
using Raylib_cs;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Music and sounds through Raylib's audio device. When no device opens (no sound card, a server
/// without ALSA) every call does nothing. Sounds are decoded once per file; the one music stream is
/// fed every frame by <see cref="Update"/>.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// A null value marks a file that failed to decode, so later plays skip it without reading it
    /// again.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by music and sounds: a file that failed as one logs nothing when it fails as the
    /// other.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a loaded stream only while _hasMusic is true.
    /// </summary>
    private Music _music;
    private bool _hasMusic;
    private bool _musicPaused;
    private float _musicVolume = 1f;
    private bool _open;

    public RaylibAudio(bool openDevice)
    {
        if (!openDevice) return;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _open = Raylib.IsAudioDeviceReady();
        if (!_open) Log.Info("Audio: no sound device could be opened; the game runs silent");
    }

    public bool IsReady => _open;

    public void Update()
    {
        if (_open && _hasMusic && !_musicPaused) Raylib.UpdateMusicStream(_music);
    }

    public void PlayMusic(string file, bool loop)
    {
        if (!_open) return;
        // Runs before the load, so a file that fails to decode leaves silence, not the old track.
        StopMusic();
        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music))
        {
            WarnOnce(file, "music");
            return;
        }
        music.Looping = loop;
        _music = music;
        _hasMusic = true;
        _musicPaused = false;
        Raylib.SetMusicVolume(_music, _musicVolume);
        Raylib.PlayMusicStream(_music);
    }

    public void PauseMusic()
    {
        if (!_open || !_hasMusic) return;
        Raylib.PauseMusicStream(_music);
        _musicPaused = true;
    }

    public void ResumeMusic()
    {
        if (!_open || !_hasMusic) return;
        Raylib.ResumeMusicStream(_music);
        _musicPaused = false;
    }

    public void StopMusic()
    {
        if (!_open || !_hasMusic) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
        _musicPaused = false;
    }

    public void SetMusicVolume(float volume)
    {
        // Stored even with no track or device; 1.5 becomes 1.
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_open && _hasMusic) Raylib.SetMusicVolume(_music, _musicVolume);
    }

    public void PlaySound(string file, float volume)
    {
        if (!_open) return;
        if (!_sounds.TryGetValue(file, out var sound))
        {
            var loaded = Raylib.LoadSound(file);
            sound = Raylib.IsSoundValid(loaded) ? loaded : null;
            if (sound is null) WarnOnce(file, "sound");
            _sounds[file] = sound;
        }
        if (sound is not { } s) return;
        // The volume is set on the cached sound itself, so a replay also changes a copy still
        // playing.
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    private void WarnOnce(string file, string what)
    {
        if (_warned.Add(file)) Log.Warning($"Audio: cannot decode the {what} {file}; it is not played");
    }

    public void Dispose()
    {
        if (!_open) return;
        // Needs _open still true, or StopMusic would return without unloading the stream.
        StopMusic();
        foreach (var s in _sounds.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
