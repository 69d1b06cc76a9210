using System.Numerics;

namespace Tessera.Engine;

/// <summary>What the backend read from the window (or the script) for one frame.</summary>
public readonly record struct FrameInput
{
    /// <summary>Real seconds since the previous frame.</summary>
    public float DeltaTime { get; init; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; init; }

    public bool PointerDown { get; init; }

    /// <summary>
    /// A press and its release both fell within this frame, so <see cref="PointerDown"/> reads up at both ends:
    /// a quick click or a touchpad tap. The pointer layer delivers the press, then the release and the click.
    /// </summary>
    public bool PointerTapped { get; init; }
    public float Scroll { get; init; }
    public IReadOnlyCollection<Key>? KeysDown { get; init; }
    public string? TypedText { get; init; }

    /// <summary>The window asked to close.</summary>
    public bool QuitRequested { get; init; }

    public bool Focused { get; init; }

    /// <summary>Minimised: the application is paused.</summary>
    public bool Paused { get; init; }

    /// <summary>The game screen's size in pixels (the letterboxed viewport).</summary>
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
}
