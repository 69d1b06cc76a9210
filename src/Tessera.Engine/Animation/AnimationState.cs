namespace Tessera.Engine.Animation;

/// <summary>
/// Plays animations of one skeleton on numbered tracks; higher tracks are applied over lower ones.
/// <para>
/// Each track has a current entry and a queue. <see cref="SetAnimation(int, string, bool)"/> replaces the
/// current entry at once (the old one gets End, the new one Start); <see cref="AddAnimation(int, string, bool, float)"/>
/// queues one to follow. Changes are immediate: there is no cross-fade (a mix duration is kept but not used),
/// and properties the new animation does not key stay where the old one left them, as with the real runtime
/// — put the skeleton back with <see cref="Skeleton.SetToSetupPose"/> when that matters.
/// </para>
/// <para>
/// Events: Start when an entry becomes current; Event when play passes a named event's time (an event at the
/// very start fires on the first update); Complete each time play reaches the animation's end (every loop for a
/// looping entry, once for another, which then holds its last pose); End when the entry is replaced or cleared.
/// Listeners on the entry hear each event before listeners on the state. They are called after the update (or
/// the call that caused them) has finished, so they may set, add or clear animations freely; one that throws
/// is logged and the others still run.
/// </para>
/// </summary>
public sealed class AnimationState
{
    private const int MaxLoopsPerUpdate = 1000;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<Pending> _queue = new();
    private bool _draining;
    private float _timeScale = 1f;

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track (1 = as authored, 0 = frozen).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
    }

    /// <summary>The current entry of every track (null for an empty track).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays the named animation on a track at once, once or looping. An unknown name is logged,
    /// naming the skeleton and the animation, and answers null with the track unchanged.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Find(name);
        return clip is null ? null : SetAnimation(track, clip, loop);
    }

    public TrackEntry SetAnimation(int track, AnimationClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckTrack(track);
        var entry = new TrackEntry(track, clip, loop);
        Replace(track, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last one of the track: it begins <paramref name="delay"/> seconds
    /// after the one before it began, or, with a delay of zero or less, when that one ends (at the end of its
    /// current loop for a looping one) plus the delay. On an empty track it begins after the delay.
    /// An unknown name is logged and answers null.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var clip = Find(name);
        return clip is null ? null : AddAnimation(track, clip, loop, delay);
    }

    public TrackEntry AddAnimation(int track, AnimationClip clip, bool loop, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckTrack(track);
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "delay must be a number of seconds");
        var entry = new TrackEntry(track, clip, loop);
        var last = GetCurrent(track);
        if (last is null)
        {
            entry.TrackTime = -Math.Max(0f, delay);
            Replace(track, entry);
            Drain();
            return entry;
        }
        while (last.Next is not null) last = last.Next;
        if (delay <= 0f)
        {
            var d = last.Animation.Duration;
            if (last.Loop && d > 0f) delay += d * (1 + MathF.Floor(Math.Max(0f, last.TrackTime) / d));
            else delay += Math.Max(d, ReferenceEquals(last, GetCurrent(track)) ? Math.Max(0f, last.TrackTime) : 0f);
        }
        entry.Delay = Math.Max(0f, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Replaces the track's animation with an empty one: the slots the old animation keyed go back to
    /// their setup pose, and Complete comes after <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration = 0f)
    {
        CheckTrack(track);
        var old = GetCurrent(track);
        var entry = new TrackEntry(track, AnimationClip.Empty(mixDuration), loop: false) { MixDuration = mixDuration };
        if (old is not null) entry.RestoreSlots = old.Animation.SlotIndices.ToArray();
        Replace(track, entry);
        Drain();
        return entry;
    }

    /// <summary>Ends every track's entry and drops the queues. The pose stays as it is.</summary>
    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearCore(i);
        Drain();
    }

    public void ClearTrack(int track)
    {
        CheckTrack(track);
        ClearCore(track);
        Drain();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds times the time scales, firing events.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0f) delta = 0f;
        delta *= _timeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null) continue;
            Advance(entry, delta * entry.TimeScale);
            while (entry.Next is { } next && entry.TrackTime >= next.Delay && ReferenceEquals(_tracks[i], entry))
            {
                var over = entry.TrackTime - next.Delay;
                entry.Next = null;
                Queue(EventKind.End, entry);
                _tracks[i] = next;
                Queue(EventKind.Start, next);
                next.TrackTime = 0f;
                Advance(next, over);
                entry = next;
            }
        }
        Drain();
    }

    /// <summary>Poses the skeleton from every track, lowest first.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var entry in _tracks)
        {
            if (entry is null) continue;
            if (entry.RestoreSlots is { } restore)
            {
                foreach (var i in restore)
                    if (i < skeleton.Slots.Count) { skeleton.Slots[i].ResetTransform(); skeleton.Slots[i].ResetLook(); }
                entry.RestoreSlots = null;
            }
            if (entry.TrackTime < 0f) continue;
            entry.Animation.Apply(skeleton, entry.AnimationTime);
        }
    }

    // ---- inside ------------------------------------------------------------------------------

    private AnimationClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Data.FindAnimation(name);
        if (clip is null) Log.Error($"{Data} has no animation \"{name}\"");
        return clip;
    }

    private static void CheckTrack(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), track, "tracks are numbered from 0");
    }

    private void Replace(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        if (old is not null)
        {
            old.Next = null;
            Queue(EventKind.End, old);
        }
        _tracks[track] = entry;
        Queue(EventKind.Start, entry);
    }

    private void ClearCore(int track)
    {
        if (track >= _tracks.Count || _tracks[track] is not { } old) return;
        old.Next = null;
        _tracks[track] = null;
        Queue(EventKind.End, old);
    }

    private void Advance(TrackEntry entry, float delta)
    {
        var prev = entry.TrackTime;
        var now = prev + delta;
        entry.TrackTime = now;
        if (now < 0f) return;
        var first = !entry.Begun;
        entry.Begun = true;
        var clip = entry.Animation;
        var d = clip.Duration;
        bool Hit(double at) => (first ? at >= 0 : at > prev) && at <= now;

        if (!entry.Loop || d <= 0f)
        {
            foreach (var e in clip.Events)
                if (Hit(e.Time)) Queue(EventKind.Event, entry, e);
            if (!entry.CompleteFired && now >= d)
            {
                entry.CompleteFired = true;
                Queue(EventKind.Complete, entry);
            }
            return;
        }

        var k0 = first ? 0 : (int)Math.Floor(Math.Max(0f, prev) / d);
        var k1 = (int)Math.Floor(now / (double)d);
        if (k1 - k0 > MaxLoopsPerUpdate) k0 = k1 - MaxLoopsPerUpdate;
        for (var k = k0; k <= k1; k++)
        {
            foreach (var e in clip.Events)
                if (Hit(k * (double)d + e.Time)) Queue(EventKind.Event, entry, e);
            if (Hit((k + 1) * (double)d)) Queue(EventKind.Complete, entry);
        }
    }

    private void Queue(EventKind kind, TrackEntry entry, AnimationEvent? e = null) => _queue.Add(new Pending(kind, entry, e));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (var i = 0; i < _queue.Count; i++)
            {
                var p = _queue[i];
                switch (p.Kind)
                {
                    case EventKind.Start: Call(p.Entry.StartHandlers, Start, p.Entry, "Start"); break;
                    case EventKind.End: Call(p.Entry.EndHandlers, End, p.Entry, "End"); break;
                    case EventKind.Complete: Call(p.Entry.CompleteHandlers, Complete, p.Entry, "Complete"); break;
                    case EventKind.Event:
                        foreach (var handlers in new[] { p.Entry.EventHandlers, Event })
                            foreach (var h in handlers?.GetInvocationList() ?? [])
                                Guard(() => ((Action<TrackEntry, AnimationEvent>)h)(p.Entry, p.Event!), p.Entry, "Event");
                        break;
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
    }

    // Every listener is called on its own, so one that throws does not silence the rest.
    private void Call(Action<TrackEntry>? own, Action<TrackEntry>? state, TrackEntry entry, string what)
    {
        foreach (var handlers in new[] { own, state })
            foreach (var h in handlers?.GetInvocationList() ?? [])
                Guard(() => ((Action<TrackEntry>)h)(entry), entry, what);
    }

    private void Guard(Action action, TrackEntry entry, string what)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, $"{what} listener of {entry.Animation} on {Data}"); }
    }

    private enum EventKind { Start, End, Complete, Event }

    private readonly record struct Pending(EventKind Kind, TrackEntry Entry, AnimationEvent? Event);
}

/// <summary>One animation placed on a track: how far it has played, at what speed, and its own listeners.</summary>
public sealed class TrackEntry
{
    private float _timeScale = 1f;

    internal TrackEntry(int track, AnimationClip animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public AnimationClip Animation { get; }
    public bool Loop { get; set; }

    /// <summary>This entry's own speed, on top of the state's.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
    }

    /// <summary>For a queued entry: seconds after the previous entry began at which this one begins.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played (negative while an entry added to an empty track waits its delay).</summary>
    public float TrackTime { get; set; }

    /// <summary>Kept for callers; changes are immediate in this runtime.</summary>
    public float MixDuration { get; set; }

    /// <summary>Where in the animation play is: wraps for a looping entry, holds at the end for another.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            var t = Math.Max(0f, TrackTime);
            if (d <= 0f) return 0f;
            return Loop ? t % d : Math.Min(t, d);
        }
    }

    /// <summary>Has played to the animation's end at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    internal bool Begun;
    internal bool CompleteFired;
    internal int[]? RestoreSlots;

    public event Action<TrackEntry>? Start { add => StartHandlers += value; remove => StartHandlers -= value; }
    public event Action<TrackEntry>? End { add => EndHandlers += value; remove => EndHandlers -= value; }
    public event Action<TrackEntry>? Complete { add => CompleteHandlers += value; remove => CompleteHandlers -= value; }
    public event Action<TrackEntry, AnimationEvent>? Event { add => EventHandlers += value; remove => EventHandlers -= value; }

    internal Action<TrackEntry>? StartHandlers, EndHandlers, CompleteHandlers;
    internal Action<TrackEntry, AnimationEvent>? EventHandlers;

    public override string ToString() => $"{Animation} on track {TrackIndex}";
}
