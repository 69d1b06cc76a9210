namespace Tessera.Engine;

/// <summary>
/// What the frame loop needs from a window system: one frame's input, drawing of the frame's draw list,
/// text measuring, sound output and screenshots. <see cref="HeadlessBackend"/> runs without a window;
/// the Raylib backend draws into a real one.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Reads the window (or the script) at the start of a frame.</summary>
    FrameInput BeginFrame();

    /// <summary>Draws the frame and presents it.</summary>
    void Render(DrawList drawList, Color clearColor);

    ITextMeasurer Text { get; }

    IAudioOutput Audio { get; }

    /// <summary>Saves the last presented frame as a PNG at a full path; false when it could not.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Text to and from the system clipboard (empty when there is none).</summary>
    string GetClipboard();
    void SetClipboard(string text);
}

/// <summary>Sound output. Every call is safe when no device is open: it does nothing.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }
    void PlayMusic(string file, bool loop);
    void PauseMusic();
    void ResumeMusic();
    void StopMusic();
    void SetMusicVolume(float volume);
    void PlaySound(string file, float volume);
}

/// <summary>No sound at all.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsReady => false;
    public void PlayMusic(string file, bool loop) { }
    public void PauseMusic() { }
    public void ResumeMusic() { }
    public void StopMusic() { }
    public void SetMusicVolume(float volume) { }
    public void PlaySound(string file, float volume) { }
}
