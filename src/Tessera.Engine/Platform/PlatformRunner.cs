namespace Tessera.Engine.Platform;

/// <summary>
/// The frame-thread clock of the platform stand-ins: work they promise for later (an ad that finishes
/// loading, an attribution answer, a prompt's reply) is queued here and run in the update phase of a later
/// frame, once its delay has passed, in the order it was queued. Delays run on unscaled frame time: whatever
/// the game's time scale, like a phone's services, and frame for frame the same in a fixed-step run (a
/// screenshot, a test), so such runs see the same answers at the same frame on every machine. The runner is a
/// hidden object kept across scene loads; the engine's reset point drops it and everything queued.
/// </summary>
internal sealed class PlatformRunner : Component
{
    private readonly record struct Entry(double Due, int QueuedFrame, long Seq, Action Action);

    private static readonly List<Entry> Pending = new();
    private static readonly List<Entry> Due = new();
    private static PlatformRunner? _instance;
    private static long _seq;

    static PlatformRunner()
    {
        EngineRuntime.OnReset(static () =>
        {
            lock (Pending) Pending.Clear();
            _instance = null;
        });
    }

    /// <summary>Runs the action on the frame thread, no earlier than the next frame and <paramref name="seconds"/> from now.</summary>
    public static void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!MainThread.IsFrameThread)
        {
            MainThread.Post(() => After(seconds, action));
            return;
        }
        Ensure();
        var due = Time.UnscaledTime + Math.Max(0f, float.IsNaN(seconds) ? 0f : seconds);
        lock (Pending) Pending.Add(new Entry(due, Time.FrameCount, _seq++, action));
    }

    public static void NextFrame(Action action) => After(0f, action);

    /// <summary>Entries still waiting (tests).</summary>
    public static int PendingCount { get { lock (Pending) return Pending.Count; } }

    private static void Ensure()
    {
        if (_instance != null) return;
        var go = new GameObject("[Platform]");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<PlatformRunner>();
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        var frame = Time.FrameCount;
        List<Entry> due = Due;
        due.Clear();
        lock (Pending)
        {
            // Most frames nothing is due: they look and allocate nothing.
            for (var i = Pending.Count - 1; i >= 0; i--)
            {
                var e = Pending[i];
                if (e.Due > now || e.QueuedFrame >= frame) continue;
                due.Add(e);
                Pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        // A callback may queue more work and even run a frame of its own (a test host): take the batch first.
        var batch = due.ToArray();
        due.Clear();
        foreach (var e in batch)
        {
            try { e.Action(); }
            catch (Exception ex) { Log.Exception(ex, "platform service callback"); }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
