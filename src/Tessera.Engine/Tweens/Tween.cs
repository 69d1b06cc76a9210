namespace Tessera.Engine.Tweens;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards, from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, adding the change once more (value tweens only;
    /// a sequence treats it as <see cref="Restart"/>).</summary>
    Incremental,
}

/// <summary>
/// A timed change: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/> of them.
/// <para>
/// Timeline: a tween waits its delay, then plays its duration once per loop. Its position
/// (<see cref="Elapsed"/>) counts seconds after the delay, across loops. It is advanced once per frame by
/// the tween step of the frame loop, on game time (scaled by <see cref="Time.TimeScale"/>) or, when set
/// unscaled, on unscaled time. Start values are read when the tween starts (the first step after its delay),
/// not when it is made, so a tween appended to a sequence starts from wherever the earlier steps left things.
/// </para>
/// <para>
/// Life: a tween plays on its own from the first tween step after it is made (made during the tween step,
/// in a tween callback, it waits for the next frame's step). When it completes it is killed, unless
/// <c>SetAutoKill(false)</c> keeps it for <see cref="Restart"/>. A tween whose target is a scene object is
/// killed when that object is destroyed. A killed tween never moves again; its handle stays safe to use.
/// </para>
/// <para>
/// Callbacks: OnStart once, when it first starts; OnUpdate after every step; OnStepComplete at the end of every
/// loop; OnComplete once at the end; OnKill once when it dies (after OnComplete for one that ran to its end).
/// A callback that throws is logged and the tween goes on. Callbacks may make, kill, complete or pause any
/// tween, this one included; a Complete, Goto or Restart of a tween asked for from inside its own callbacks
/// happens right after the callback's step.
/// </para>
/// Tweens inside a sequence belong to it: control the sequence, not them.
/// </summary>
public abstract partial class Tween
{
    private const int MaxCyclesPerMove = 4096;

    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopMode = LoopType.Restart;
    internal Ease EaseType = Ease.Unset;
    internal AnimationCurve? Curve;
    internal bool UseUnscaledTime;
    internal bool AutoKill = true;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    internal Sequence? Parent;

    private bool _killed;
    private bool _playing = true;
    private bool _started;
    private bool _complete;
    private float _delayLeft;
    private int _cycle;
    private float _local;
    private int _busy;
    private Action? _deferred;

    protected Tween()
    {
        TweenRunner.Add(this);
    }

    /// <summary>What the tween acts on (set by the extension methods; <c>SetTarget</c> changes it). Killing,
    /// completing or pausing by target finds it; a destroyed scene object as target kills it.</summary>
    public object? Target { get; internal set; }

    /// <summary>A free tag to find the tween by (<c>SetId</c>).</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops (infinity for endless loops), delay not counted.</summary>
    public float FullDuration => IsEndless ? float.PositiveInfinity : Duration * EffectiveLoops;

    public float Delay => DelaySeconds;

    /// <summary>The loop count as set: 1 by default, -1 for endless.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => LoopMode;

    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Seconds played in the current loop.</summary>
    public float ElapsedInLoop => _local;

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops => _complete ? EffectiveLoops : _cycle;

    /// <summary>Not killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Alive, not paused and not yet at its end.</summary>
    public bool IsPlaying => !_killed && _playing && !_complete;

    /// <summary>Reached its end (and, unless kept with <c>SetAutoKill(false)</c>, was killed there).</summary>
    public bool IsComplete => _complete;

    /// <summary>Has left its delay and begun.</summary>
    public bool HasStarted => _started;

    public bool IsNested => Parent is not null;

    internal bool IsEndless => LoopCount < 0 && Duration > 0;

    internal int EffectiveLoops => Duration <= 0 ? 1 : LoopCount < 0 ? int.MaxValue : Math.Max(1, LoopCount);

    internal double Position => _cycle * (double)Duration + _local;

    internal bool IsUnscaled => UseUnscaledTime;

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Plays a paused tween on. A completed one stays where it is (use <see cref="Restart"/>).</summary>
    public void Play()
    {
        if (RefuseNested(nameof(Play)) || _killed) return;
        _playing = true;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (RefuseNested(nameof(Pause)) || _killed) return;
        _playing = false;
    }

    /// <summary>Puts every value back to its start and plays again from the beginning (after the delay again
    /// unless <paramref name="includeDelay"/> is false). Start values read at the first start are kept.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (RefuseNested(nameof(Restart)) || _killed) return;
        if (Defer(() => Restart(includeDelay))) return;
        Guarded(() => Rewind());
        _delayLeft = includeDelay ? DelaySeconds : 0f;
        _playing = true;
    }

    /// <summary>
    /// Plays the tween again from its beginning as a new one made now would play: nothing is moved back, the
    /// delay is waited again, start values are read again when it starts and every callback runs again. For a
    /// tween kept with <c>SetAutoKill(false)</c> whose object is used again (a pooled effect), so its steps need
    /// not be built anew.
    /// </summary>
    public void Replay()
    {
        if (RefuseNested(nameof(Replay)) || _killed) return;
        if (_busy > 0)
        {
            _deferred += Replay;
            return;
        }
        Forget();
        _playing = true;
        // Steps among the others as one made now: after those made before it.
        TweenRunner.Requeue(this);
    }

    /// <summary>Moved to the end of the runner's order during a step; it waits for the next step, as one made then does.</summary>
    internal bool Requeued;

    /// <summary>Back to the state of a tween never started (no value is touched).</summary>
    internal virtual void Forget()
    {
        _started = false;
        _complete = false;
        _cycle = 0;
        _local = 0f;
        _delayLeft = DelaySeconds;
    }

    /// <summary>
    /// Jumps to the end: values take their end values and OnComplete runs. Callbacks placed inside a sequence
    /// run only with <paramref name="withCallbacks"/>. An endless tween ends at the end of its current loop.
    /// The tween is then killed unless it was kept with <c>SetAutoKill(false)</c>.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (RefuseNested(nameof(Complete)) || _killed || _complete) return;
        if (Defer(() => Complete(withCallbacks))) return;
        _delayLeft = 0f;
        Guarded(() =>
        {
            if (IsEndless)
            {
                MoveTo(_cycle, Duration, jump: !withCallbacks);
                if (!_killed && !_complete) MarkComplete(jump: !withCallbacks);
            }
            else
            {
                MoveTo(FullDuration, jump: !withCallbacks);
            }
        });
        AfterMove();
    }

    /// <summary>Kills the tween where it stands, or at its end with <paramref name="complete"/>. OnKill runs.</summary>
    public void Kill(bool complete = false)
    {
        if (RefuseNested(nameof(Kill)) || _killed) return;
        if (complete) Complete();
        if (!_killed) MarkKilled();
    }

    /// <summary>Jumps to a position in seconds after the delay (across loops) without running the callbacks
    /// placed inside a sequence; reaching the end completes the tween.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (RefuseNested(nameof(Goto)) || _killed) return;
        if (Defer(() => Goto(position, andPlay))) return;
        if (!float.IsFinite(position) || position < 0) position = 0;
        _delayLeft = 0f;
        Guarded(() =>
        {
            if (_started && position < Position) Rewind();
            MoveTo(position, jump: true);
        });
        if (andPlay) _playing = true;
        AfterMove();
    }

    public override string ToString() =>
        $"{GetType().Name} on {Target?.ToString() ?? (Id is null ? "(no target)" : "id " + Id)}";

    // ---- the frame step (root tweens only) --------------------------------------------------

    internal void StepRoot(float unscaledDelta, float scaledDelta)
    {
        if (_killed) return;
        if (Target is EngineObject target && target.IsDestroyed)
        {
            MarkKilled();
            return;
        }
        if (!_playing || _complete) return;
        var dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        // The guard written out: a closure here would be allocated for every live tween every frame.
        _busy++;
        try { MoveTo(Position + dt, jump: false); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{this} failed and was killed");
            MarkKilled();
        }
        finally { _busy--; }
        AfterMove();
    }

    internal void ResetDelay() => _delayLeft = DelaySeconds;

    // ---- the timeline ------------------------------------------------------------------------

    /// <summary>Moves to a position (seconds after the delay, across loops). In a jump no callback runs
    /// except the OnComplete of a top-level tween.</summary>
    internal void MoveTo(double position, bool jump)
    {
        Startup(jump);
        if (_killed) return;
        var d = Duration;
        if (d <= 0f)
        {
            RenderCycle(0, 0f, jump);
            _local = 0f;
            if (!_killed) Settle(atEnd: true, jump);
            return;
        }
        var loops = EffectiveLoops;
        var full = IsEndless ? double.PositiveInfinity : loops * (double)d;
        int cycle;
        float local;
        if (position >= full) { cycle = loops - 1; local = d; }
        else
        {
            if (position < 0) position = 0;
            cycle = (int)Math.Min(Math.Floor(position / d), int.MaxValue - 1);
            local = (float)Math.Min(d, position - cycle * (double)d);
        }
        MoveTo(cycle, local, jump);
    }

    private void MoveTo(int cycle, float local, bool jump)
    {
        Startup(jump);
        if (_killed) return;
        var d = Duration;
        if (cycle - _cycle > MaxCyclesPerMove)
        {
            // A very long frame over a very short loop: skip whole loops two at a time, which keeps yoyo
            // parity and leaves a sequence's steps where the skipped loops would have left them.
            _cycle += (cycle - 1 - _cycle) / 2 * 2;
        }
        while (_cycle < cycle)
        {
            RenderCycle(_cycle, d, jump);
            _local = d;
            if (!jump) Fire(StepCompleteCallback, "OnStepComplete");
            if (_killed) return;
            _cycle++;
            _local = 0f;
            BeginCycle(_cycle, forward: true, jump);
            if (_killed) return;
        }
        while (_cycle > cycle)
        {
            RenderCycle(_cycle, 0f, jump);
            _local = 0f;
            _cycle--;
            _local = d;
            BeginCycle(_cycle, forward: false, jump);
            if (_killed) return;
        }
        RenderCycle(_cycle, local, jump);
        _local = local;
        if (_killed) return;
        Settle(atEnd: !IsEndless && _cycle == EffectiveLoops - 1 && local >= d, jump);
    }

    private void Settle(bool atEnd, bool jump)
    {
        if (!jump) Fire(UpdateCallback, "OnUpdate");
        if (_killed) return;
        if (atEnd && !_complete) MarkComplete(jump);
        else if (!atEnd) _complete = false;
    }

    private void MarkComplete(bool jump)
    {
        _complete = true;
        if (!jump) Fire(StepCompleteCallback, "OnStepComplete");
        if (!jump || Parent is null) Fire(CompleteCallback, "OnComplete");
    }

    private void Startup(bool jump)
    {
        if (_started) return;
        _started = true;
        _cycle = 0;
        _local = 0f;
        OnStartup();
        if (!jump) Fire(StartCallback, "OnStart");
    }

    /// <summary>Back to position 0 with the values at their start; loops and completion forgotten.</summary>
    internal void Rewind()
    {
        if (_started) RewindCore();
        _cycle = 0;
        _local = 0f;
        _complete = false;
    }

    /// <summary>Called by a sequence with the time since this step's place in it (delay included).</summary>
    internal void RenderNested(float local, bool jump)
    {
        var p = local - DelaySeconds;
        if (p < 0f)
        {
            if (!_started) return;
            p = 0f;
        }
        var target = Math.Min(p, (double)FullDuration);
        if (_started && target == Position) return;
        if (jump && _started && target == 0)
        {
            Rewind();
            return;
        }
        MoveTo(target, jump);
    }

    /// <summary>Reads start values (first start only).</summary>
    internal virtual void OnStartup() { }

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="cycle"/>.</summary>
    internal abstract void RenderCycle(int cycle, float local, bool jump);

    /// <summary>A new loop begins (forward) or the previous loop is re-entered from its end (backward).</summary>
    internal virtual void BeginCycle(int cycle, bool forward, bool jump) { }

    /// <summary>Shows the state at position 0.</summary>
    internal abstract void RewindCore();

    internal float EaseProgress(float progress)
    {
        if (Curve is not null) return Curve.EvaluateAsEase(progress);
        var ease = EaseType != Ease.Unset ? EaseType : this is Sequence ? Ease.Linear : DefaultEase;
        return Easing.Evaluate(ease, progress);
    }

    // ---- life and callbacks --------------------------------------------------------------------

    internal virtual void MarkKilled()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        Fire(KillCallback, "OnKill");
    }

    internal void Fire(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) when (SafeMode) { Log.Exception(ex, $"{what} of {this}"); }
    }

    private void Guarded(Action move)
    {
        _busy++;
        try { move(); }
        catch (Exception ex) when (SafeMode)
        {
            Log.Exception(ex, $"{this} failed and was killed");
            MarkKilled();
        }
        finally { _busy--; }
    }

    private void AfterMove()
    {
        while (_busy == 0 && _deferred is not null)
        {
            var next = _deferred;
            _deferred = null;
            next();
        }
        if (_busy == 0 && _complete && AutoKill && !_killed && Parent is null) MarkKilled();
    }

    private bool Defer(Action action)
    {
        if (_busy == 0) return false;
        _deferred += action;
        return true;
    }

    private bool RefuseNested(string what)
    {
        if (Parent is null) return false;
        Log.Warning($"{what} ignored: {this} belongs to a sequence; control the sequence instead");
        return true;
    }

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || ReferenceEquals(Id, targetOrId)
        || (Id is not null && targetOrId is not EngineObject && Id.Equals(targetOrId));
}
