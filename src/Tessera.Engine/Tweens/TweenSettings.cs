namespace Tessera.Engine.Tweens;

/// <summary>
/// The fluent settings of a tween: each returns the tween itself, so settings chain after the call that
/// made it (<c>transform.ScaleTo(1.2f, 0.2f).SetEase(Ease.OutBack).OnComplete(Close)</c>). Delay, loops and
/// the time mode must be set before a tween is put into a sequence; relative before it starts.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the tween starts (again on every <see cref="Tween.Restart"/>).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be zero or more seconds");
        CheckNotNested(tween, "delay");
        tween.DelaySeconds = seconds;
        if (!tween.HasStarted) tween.ResetDelay();
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Eases by a custom curve: the tween's progress 0..1 is spread over the curve's keys from the first to the last.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.Curve = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or more");
        CheckNotNested(tween, "loops");
        tween.LoopCount = loops == 0 ? 1 : loops;
        tween.LoopMode = loopType;
        return tween;
    }

    /// <summary>The end value is an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tweener
    {
        if (tween.HasStarted) throw new InvalidOperationException($"{tween} has started; set it relative before it plays");
        tween.Relative = relative;
        return tween;
    }

    /// <summary>
    /// A new end value (an offset, for a relative tween) for a tween that has not started: one kept to be played
    /// again (<see cref="Tween.Replay"/>) towards another place. The value's type is the tween's own.
    /// </summary>
    public static T SetEnd<T, TValue>(this T tween, TValue end) where T : Tweener where TValue : struct
    {
        if (tween.HasStarted) throw new InvalidOperationException($"{tween} has started; give it its end before it plays");
        if (tween is not ValueTweener<TValue> value) throw new ArgumentException($"{tween} does not tween a {typeof(TValue).Name}", nameof(end));
        value.ChangeEnd(end);
        return tween;
    }

    /// <summary>Runs on unscaled time: on at full speed while <see cref="Time.TimeScale"/> slows or stops the game.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        CheckNotNested(tween, "time mode");
        tween.UseUnscaledTime = unscaled;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Binds the tween to an object: killing, completing or pausing by that object finds it, and a
    /// scene object's destruction kills it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Whether the tween is killed at its end (default true). Keep it (false) to restart it later.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Whether the tween plays from its first step (default true); false makes it wait for Play.</summary>
    public static T SetAutoPlay<T>(this T tween, bool autoPlay) where T : Tween
    {
        if (autoPlay) tween.Play(); else tween.Pause();
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    private static void CheckNotNested(Tween tween, string what)
    {
        if (tween.IsNested) throw new InvalidOperationException($"{tween} belongs to a sequence; set its {what} before adding it");
    }
}
