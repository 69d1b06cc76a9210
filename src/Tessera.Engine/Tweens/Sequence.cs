namespace Tessera.Engine.Tweens;

/// <summary>
/// A timeline of tweens, pauses and callbacks, itself a tween (it can loop, be delayed, eased, nested).
/// <list type="bullet">
/// <item><see cref="Append"/> places a tween at the current end; <see cref="Join"/> starts it together with the
/// step placed last (by Append, Insert, Prepend or an interval); <see cref="Insert"/> places it at a time;
/// <see cref="Prepend"/> pushes everything later and places it at 0.</item>
/// <item>A step's own delay counts as part of it: a tween with a 0.2 s delay appended at 1 s moves from 1.2 s.</item>
/// <item>Callbacks run when play reaches their time, once per loop; a callback beyond the end lengthens the
/// sequence to reach it.</item>
/// <item>A sequence is built before it first plays and before it is put into another sequence; a tween can
/// belong to one sequence only, and must not loop endlessly there.</item>
/// </list>
/// Steps that start at the same time are rendered in the order they were added, so a later step on the same
/// value wins.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();
    private float _duration;
    private float _lastPlaced;
    private float _timeline;
    private bool[] _fired = [];
    private bool _ordered;

    internal Sequence() { }

    public override float Duration => _duration;

    /// <summary>Places <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Starts <paramref name="tween"/> together with the step placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlaced, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        CheckTime(time, nameof(time));
        return Place(time, tween);
    }

    /// <summary>Moves every step later by <paramref name="tween"/>'s length and places it at 0.</summary>
    public Sequence Prepend(Tween tween)
    {
        var length = Adopt(tween);
        Shift(length);
        _steps.Insert(0, new Step(0f, tween, null));
        _duration += length;
        _lastPlaced = 0f;
        return this;
    }

    /// <summary>A pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        CheckTime(seconds, nameof(seconds));
        _lastPlaced = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>A pause at the start: every step moves later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckEditable();
        CheckTime(seconds, nameof(seconds));
        Shift(seconds);
        _duration += seconds;
        _lastPlaced = 0f;
        return this;
    }

    /// <summary>A callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>A callback at <paramref name="time"/> seconds from the start.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        CheckTime(time, nameof(time));
        _steps.Add(new Step(time, null, callback));
        _duration = MathF.Max(_duration, time);
        return this;
    }

    private Sequence Place(float time, Tween tween)
    {
        var length = Adopt(tween);
        _steps.Add(new Step(time, tween, null));
        _duration = MathF.Max(_duration, time + length);
        _lastPlaced = time;
        return this;
    }

    private float Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (!tween.IsActive) throw new InvalidOperationException($"{tween} was killed and cannot join a sequence");
        if (tween.Parent is not null) throw new InvalidOperationException($"{tween} already belongs to a sequence");
        if (tween.HasStarted) throw new InvalidOperationException($"{tween} has already started and cannot join a sequence");
        for (Tween? p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.IsEndless) throw new InvalidOperationException($"{tween} loops endlessly and cannot be part of a sequence");
        tween.Parent = this;
        return tween.DelaySeconds + tween.FullDuration;
    }

    private void Shift(float by)
    {
        for (var i = 0; i < _steps.Count; i++) _steps[i] = _steps[i] with { Time = _steps[i].Time + by };
    }

    private void CheckEditable()
    {
        if (!IsActive) throw new InvalidOperationException("the sequence was killed");
        if (HasStarted) throw new InvalidOperationException("the sequence has started; build it before it first plays");
        if (Parent is not null) throw new InvalidOperationException("the sequence belongs to another sequence; build it before adding it");
    }

    private static void CheckTime(float t, string name)
    {
        if (!float.IsFinite(t) || t < 0f) throw new ArgumentOutOfRangeException(name, t, "must be zero or more seconds");
    }

    // ---- the timeline ------------------------------------------------------------------------

    internal override void OnStartup()
    {
        // The steps cannot change once it has started: a replay finds them in order.
        if (!_ordered)
        {
            // Stable, in place (a sequence has a handful of steps): steps at one time keep the order they were added in.
            for (var i = 1; i < _steps.Count; i++)
            {
                var step = _steps[i];
                var j = i - 1;
                for (; j >= 0 && _steps[j].Time > step.Time; j--) _steps[j + 1] = _steps[j];
                _steps[j + 1] = step;
            }
            if (_fired.Length != _steps.Count) _fired = new bool[_steps.Count];
            _ordered = true;
        }
        Array.Clear(_fired);
        _timeline = 0f;
    }

    internal override void Forget()
    {
        base.Forget();
        _timeline = 0f;
        Array.Clear(_fired);
        foreach (var step in _steps) step.Tween?.Forget();
    }

    internal override void RenderCycle(int cycle, float local, bool jump)
    {
        var d = _duration;
        var u = LoopMode == LoopType.Yoyo && (cycle & 1) == 1 ? d - local : local;
        var to = d <= 0f ? 0f : Math.Clamp(d * EaseProgress(u / d), 0f, d);
        RenderTimeline(_timeline, to, jump);
        _timeline = to;
    }

    internal override void BeginCycle(int cycle, bool forward, bool jump)
    {
        if (LoopMode != LoopType.Yoyo)
        {
            // A restarting loop puts every step back to its start (or, going backwards, to its end) first.
            var to = forward ? 0f : _duration;
            RenderTimeline(_timeline, to, jump: true);
            _timeline = to;
        }
        Array.Clear(_fired);
    }

    internal override void RewindCore()
    {
        RenderTimeline(_timeline, 0f, jump: true);
        _timeline = 0f;
        Array.Clear(_fired);
    }

    private void RenderTimeline(float from, float to, bool jump)
    {
        if (to >= from)
        {
            for (var i = 0; i < _steps.Count; i++)
            {
                var step = _steps[i];
                if (step.Time > to) break;
                if (step.Tween is null)
                {
                    if (_fired[i]) continue;
                    _fired[i] = true;
                    if (!jump) Fire(step.Callback, "sequence callback");
                }
                else
                {
                    step.Tween.RenderNested(to - step.Time, jump);
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (var i = _steps.Count - 1; i >= 0; i--)
            {
                var step = _steps[i];
                if (step.Tween is null)
                {
                    if (_fired[i] || step.Time < to || step.Time > from) continue;
                    _fired[i] = true;
                    if (!jump) Fire(step.Callback, "sequence callback");
                }
                else
                {
                    step.Tween.RenderNested(to - step.Time, jump);
                }
                if (!IsActive) return;
            }
        }
    }

    internal override void MarkKilled()
    {
        if (!IsActive) return;
        base.MarkKilled();
        foreach (var step in _steps) step.Tween?.MarkKilled();
    }

    private readonly record struct Step(float Time, Tween? Tween, Action? Callback);
}
