using System.Diagnostics;

namespace Tessera.Engine;

/// <summary>The parts of a frame whose time <see cref="FrameStages"/> tells apart, in the order a frame runs them.</summary>
public enum FrameStage
{
    /// <summary>The backend's input read (the hand-over of the last frame left out).</summary>
    Input,
    /// <summary>Components' first starts, application events, the selected object's events.</summary>
    Starts,
    /// <summary>The user interface pass: root canvases, world matrices, clips and drawing order.</summary>
    UiWalk,
    /// <summary>The layout of every canvas tree (part of the user interface pass).</summary>
    UiLayout,
    /// <summary>Raycasting the pointer and delivering its events.</summary>
    Pointer,
    Update,
    Routines,
    LateUpdate,
    Tweens,
    /// <summary>Work posted to the main thread and destroyed objects.</summary>
    Destroys,
    /// <summary>The graphics' meshes moved into the draw list.</summary>
    Meshes,
    /// <summary>The backend's fonts, texture uploads and the item scan before drawing.</summary>
    DrawPrepare,
    /// <summary>The backend sorting items into runs of one texture.</summary>
    DrawBatch,
    /// <summary>The backend handing quads and texts to the graphics library, draw calls included.</summary>
    DrawSubmit,
}

/// <summary>
/// Where a frame's time goes, stage by stage, for a benchmark that turns it on; off (as the program runs) every
/// mark is one test of a flag. The stages follow one another: a mark closes the running stage and opens the
/// next, so a stage nested in another (the interface pass inside the pointer phase) hands back the one it
/// interrupted. Main thread only.
/// </summary>
public static class FrameStages
{
    public static bool On { get; set; }

    /// <summary>The stage the clock runs in.</summary>
    public static FrameStage Running => _current;

    public const int Count = (int)FrameStage.DrawSubmit + 1;

    private static readonly long[] Ticks = new long[Count];
    private static FrameStage _current;
    private static long _since;

    /// <summary>Starts the clock over in <paramref name="stage"/>; time since the last mark goes nowhere.</summary>
    public static void Restart(FrameStage stage)
    {
        if (!On) return;
        _current = stage;
        _since = Stopwatch.GetTimestamp();
    }

    /// <summary>Gives the time since the last mark to the running stage and runs <paramref name="stage"/>; returns the one it closed.</summary>
    public static FrameStage Enter(FrameStage stage)
    {
        if (!On) return stage;
        var now = Stopwatch.GetTimestamp();
        var was = _current;
        Ticks[(int)was] += now - _since;
        _current = stage;
        _since = now;
        return was;
    }

    /// <summary>Closes the running stage and copies each stage's milliseconds since the last take into <paramref name="ms"/>.</summary>
    public static void Take(Span<double> ms)
    {
        Enter(_current);
        for (var i = 0; i < Count && i < ms.Length; i++)
        {
            ms[i] = Ticks[i] * 1000.0 / Stopwatch.Frequency;
            Ticks[i] = 0;
        }
    }
}
