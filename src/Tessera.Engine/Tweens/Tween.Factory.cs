using System.Numerics;

namespace Tessera.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>The ease of tweens that set none (sequences default to linear). Out-quadratic unless changed.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// On (the default): a callback that throws is logged and play goes on, a tween whose move throws is
    /// logged and killed. Off (a debug build): the exception reaches the frame loop where it happened.
    /// </summary>
    public static bool SafeMode { get; set; } = true;

    // ---- value tweens ------------------------------------------------------------------------

    /// <summary>Tweens a value read by <paramref name="getter"/> (when the tween starts) to <paramref name="end"/>,
    /// writing it through <paramref name="setter"/> every step.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new ValueTweener<float>(FloatMath.Instance, getter, setter, end, duration);

    public static Tweener To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new ValueTweener<int>(IntMath.Instance, getter, setter, end, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new ValueTweener<Vector2>(Vector2Math.Instance, getter, setter, end, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new ValueTweener<Vector3>(Vector3Math.Instance, getter, setter, end, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ValueTweener<Color>(ColorMath.Instance, getter, setter, end, duration);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/>
    /// every step (counters, progress values, anything without a property of its own).</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onStep) =>
        new ValueTweener<float>(FloatMath.Instance, from, onStep, to, duration);

    /// <summary>An integer from <paramref name="from"/> to <paramref name="to"/> (rounded to the nearest, halves to
    /// even), handed to <paramref name="onStep"/> every step.</summary>
    public static Tweener Int(int from, int to, float duration, Action<int> onStep) =>
        new ValueTweener<int>(IntMath.Instance, from, onStep, to, duration);

    /// <summary>An empty sequence to build with Append, Join, Insert and the rest.</summary>
    public static Sequence Sequence() => new();

    // ---- control by target or id -------------------------------------------------------------

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/> (completing
    /// them first with <paramref name="complete"/>). Answers how many were killed.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        ForEach(targetOrId, complete ? static t => t.Kill(true) : static t => t.Kill(false));

    /// <summary>Completes every top-level tween whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    /// <summary>Whether a live top-level tween has this target or id (<paramref name="alsoPaused"/>: paused ones count).</summary>
    public static bool IsTweening(object targetOrId, bool alsoPaused = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenRunner.AnyLive(targetOrId, alsoPaused);
    }

    /// <summary>Kills every tween there is.</summary>
    public static int KillAll(bool complete = false)
    {
        var all = TweenRunner.Live().ToArray();
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }

    /// <summary>Top-level tweens alive (playing, paused or kept after completing).</summary>
    public static int ActiveCount => TweenRunner.Live().Count();

    // Views reset for reuse kill their tweens many times a frame, mostly finding none: the matches are
    // gathered into kept lists. A callback run by a kill may kill again, so each nested call takes its own.
    private static readonly Stack<List<Tween>> FoundLists = new();

    private static int ForEach(object targetOrId, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var found = FoundLists.Count > 0 ? FoundLists.Pop() : new List<Tween>();
        try
        {
            TweenRunner.CollectLive(targetOrId, found);
            foreach (var t in found) action(t);
            return found.Count;
        }
        finally
        {
            found.Clear();
            FoundLists.Push(found);
        }
    }
}

/// <summary>Tween control read from the target's side: <c>piece.Transform.KillTweens()</c>.</summary>
public static class TweenTargetExtensions
{
    /// <summary>Kills every tween bound to this object (completing them first with <paramref name="complete"/>).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    public static int CompleteTweens(this EngineObject target) => Tween.Complete(target);

    public static int PauseTweens(this EngineObject target) => Tween.Pause(target);

    public static int PlayTweens(this EngineObject target) => Tween.Play(target);
}
