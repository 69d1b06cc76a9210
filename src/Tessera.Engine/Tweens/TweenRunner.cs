namespace Tessera.Engine.Tweens;

/// <summary>
/// Advances every live tween once per frame, on scaled or unscaled time as each asks, in the order the
/// tweens were made. The frame loop calls <see cref="Step"/> after the late updates.
/// <para>
/// A tween made outside the step (in an update, a routine, a pointer handler or between frames) first moves in
/// the next step, by that frame's whole delta. A tween made during the step (in a tween callback) waits for the
/// next frame's step. Tweens killed during the step are skipped from then on and dropped at its end.
/// </para>
/// </summary>
internal static partial class TweenRunner
{
    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Joining = new();
    private static bool _stepping;

    internal static void Add(Tween tween)
    {
        if (_stepping) Joining.Add(tween);
        else Active.Add(tween);
    }

    /// <summary>Moves a live tween to the end of the order, where a tween made now goes.</summary>
    internal static void Requeue(Tween tween)
    {
        if (tween.Requeued) return;
        if (_stepping)
        {
            // Left where it is until the step ends, and passed over by it.
            tween.Requeued = true;
            Joining.Add(tween);
            return;
        }
        if (Active.Remove(tween)) Active.Add(tween);
    }

    internal static void Step()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            var count = Active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = Active[i];
                if (t.Parent is null && t.IsActive && !t.Requeued) t.StepRoot(unscaled, scaled);
            }
        }
        finally
        {
            _stepping = false;
        }
        Active.RemoveAll(static t => !t.IsActive || t.Parent is not null || t.Requeued);
        foreach (var t in Joining) t.Requeued = false;
        Active.AddRange(Joining);
        Joining.Clear();
    }

    /// <summary>Live top-level tweens in creation order.</summary>
    internal static IEnumerable<Tween> Live()
    {
        foreach (var t in Active)
            if (t.IsActive && t.Parent is null && !t.Requeued) yield return t;
        foreach (var t in Joining)
            if (t.IsActive && t.Parent is null) yield return t;
    }

    /// <summary>Adds the live top-level tweens whose target or id is <paramref name="targetOrId"/> to <paramref name="into"/>, in creation order.</summary>
    internal static void CollectLive(object targetOrId, List<Tween> into)
    {
        Collect(Active, targetOrId, into);
        Collect(Joining, targetOrId, into);
    }

    /// <summary>Whether a live top-level tween with this target or id is playing (or, with <paramref name="alsoPaused"/>, not yet complete).</summary>
    internal static bool AnyLive(object targetOrId, bool alsoPaused) =>
        AnyLive(Active, targetOrId, alsoPaused) || AnyLive(Joining, targetOrId, alsoPaused);

    private static bool AnyLive(List<Tween> from, object targetOrId, bool alsoPaused)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var t = from[i];
            if (t.IsActive && t.Parent is null && !(t.Requeued && from == Active) && t.Matches(targetOrId) && (alsoPaused ? !t.IsComplete : t.IsPlaying)) return true;
        }
        return false;
    }

    private static void Collect(List<Tween> from, object targetOrId, List<Tween> into)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var t = from[i];
            if (t.IsActive && t.Parent is null && !(t.Requeued && from == Active) && t.Matches(targetOrId)) into.Add(t);
        }
    }

    /// <summary>Forgets every tween without running its callbacks (the engine's reset point).</summary>
    internal static void Reset()
    {
        Active.Clear();
        Joining.Clear();
        _stepping = false;
        Tween.DefaultEase = Ease.OutQuad;
        Tween.SafeMode = true;
    }
}
