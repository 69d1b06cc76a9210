namespace Tessera.Engine;

/// <summary>A sound file found by its resource path; <see cref="Audio.LoadClip"/> gives one only when the file exists.</summary>
public sealed class AudioClip
{
    internal AudioClip(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>The resource path it was loaded by ("Sounds/button").</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string File { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => Name;
}

/// <summary>
/// A player on a scene object. The engine mixes one music stream and any number of one-shot effects, so a
/// looping source plays its clip as the music and every other use plays effects.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;

    /// <summary>The source's clip is the music now playing (paused or not).</summary>
    public bool IsPlayingMusic => clip != null && Audio.CurrentMusic == clip.Path;

    /// <summary>Starts the clip from the beginning: as the music when it loops, else once as an effect.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (loop) Audio.PlayMusic(clip.Path);
        else Audio.PlaySound(clip.Path);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot != null) Audio.PlaySound(oneShot.Path);
    }

    public void Pause()
    {
        if (IsPlayingMusic) Audio.PauseMusic();
    }

    public void UnPause()
    {
        if (IsPlayingMusic) Audio.ResumeMusic();
    }
}
