using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The effects of the game screen that have played out (the beams of cleared lines, line blasts, bombs, ...),
/// kept on an inactive shelf by template and handed out again, so a clearing move does not build each of its
/// effects anew.
/// <para>
/// An effect that has played goes back at the point of the frame where a destroyed one would go (the
/// main-thread phase, just before destruction and the draw). On the shelf it is set back to what its template
/// builds (<see cref="KeptEffect.ResetForReuse"/>); taken again, it is placed as a new one would be and plays
/// from its start (<see cref="KeptEffect.Replay"/>), so one taken from the shelf is indistinguishable from a
/// new one. An effect that cannot be set back is destroyed instead.
/// </para>
/// </summary>
public sealed class EffectShelf
{
    public const string ShelfName = "(effects kept for reuse)";

    /// <summary>The shelf of this run (a fresh one after every reset of the game's statics).</summary>
    public static EffectShelf Instance { get; private set; } = new();

    static EffectShelf()
    {
        Singletons.OnReset(static () => Instance = new EffectShelf());
    }

    private readonly Dictionary<string, Stack<KeptEffect>> _kept = new(StringComparer.Ordinal);
    private readonly List<KeptEffect> _handedBack = new();
    private readonly Action _shelveHandedBack;
    private GameObject? _shelf;
    private bool _shelvingPosted;

    public EffectShelf() => _shelveHandedBack = ShelveHandedBack;

    /// <summary>Effects on the shelf, ready to be taken (a test's view of the shelf).</summary>
    public int Shelved
    {
        get
        {
            int n = 0;
            foreach (var stack in _kept.Values) n += stack.Count;
            return n;
        }
    }

    private Transform Shelf
    {
        get
        {
            if (_shelf == null)
            {
                _kept.Clear();
                _shelf = new GameObject(ShelfName);
                _shelf.SetActive(false);
                EngineObject.DontDestroyOnLoad(_shelf);
            }
            return _shelf.Transform;
        }
    }

    /// <summary>
    /// An effect of <paramref name="template"/> under <paramref name="parent"/>, playing from its start: one kept
    /// from an earlier use, or a new one; null when the template is not registered.
    /// </summary>
    public GameObject? Take(string template, Transform? parent)
    {
        if (TakeKept<KeptEffect>(template, parent) is { } effect) return effect.GameObject;
        var built = Templates.TryInstantiate(template, parent);
        if (built?.GetComponent<KeptEffect>() is { } kept) Adopt(kept, template);
        return built;
    }

    /// <summary>An effect kept under <paramref name="key"/>, moved under <paramref name="parent"/> and replayed; null when none is kept.</summary>
    public T? TakeKept<T>(string key, Transform? parent) where T : KeptEffect
    {
        if (!TryTake(key, out var effect)) return null;
        if (effect is not T wanted)
        {
            EngineObject.Destroy(effect.GameObject);
            return null;
        }
        effect.Transform.SetParent(parent, worldPositionStays: false);
        effect.Replay();
        return wanted;
    }

    /// <summary>A new effect that is to come back to this shelf under <paramref name="key"/> when it has played.</summary>
    public T Adopt<T>(T effect, string key) where T : KeptEffect
    {
        effect.Shelf = this;
        effect.Template = key;
        return effect;
    }

    /// <summary>Builds effects of <paramref name="template"/> onto the shelf until it holds <paramref name="count"/> (on idle frames, before a game).</summary>
    public void Stock(string template, int count)
    {
        var shelf = Shelf;
        var stack = StackOf(template);
        while (stack.Count < count)
        {
            var built = Templates.TryInstantiate(template, shelf);
            if (built?.GetComponent<KeptEffect>() is not { } kept)
            {
                if (built != null) EngineObject.Destroy(built);
                return;
            }
            kept.Shelf = this;
            kept.Template = template;
            if (!kept.ResetForReuse())
            {
                EngineObject.Destroy(built);
                return;
            }
            stack.Push(kept);
        }
    }

    private Stack<KeptEffect> StackOf(string template)
    {
        if (!_kept.TryGetValue(template, out var stack)) _kept[template] = stack = new Stack<KeptEffect>();
        return stack;
    }

    // The shelf may have gone with the world it was made in; what was on it is then gone too.
    private bool TryTake(string template, out KeptEffect effect)
    {
        var shelf = Shelf;
        if (_kept.TryGetValue(template, out var stack))
            while (stack.TryPop(out var next))
                if (next && !next.GameObject.IsDestroying && next.Transform.Parent == shelf)
                {
                    effect = next;
                    return true;
                }
        effect = null!;
        return false;
    }

    /// <summary>An effect has played: it leaves its parent when a destroyed one would, and is kept.</summary>
    internal void HandBack(KeptEffect effect)
    {
        if (!effect || effect.GameObject.IsDestroying) return;
        effect.IsLeaving = true;
        _handedBack.Add(effect);
        if (_shelvingPosted) return;
        _shelvingPosted = true;
        MainThread.Post(_shelveHandedBack);
    }

    private void ShelveHandedBack()
    {
        _shelvingPosted = false;
        var shelf = Shelf;
        for (int i = 0; i < _handedBack.Count; i++)
        {
            var effect = _handedBack[i];
            effect.IsLeaving = false;
            // Destroyed meanwhile, or handed back twice: the first word stands.
            if (!effect || effect.GameObject.IsDestroying || effect.Transform.Parent == shelf || effect.Template == null) continue;
            effect.Transform.SetParent(shelf, worldPositionStays: false);
            if (effect.ResetForReuse()) StackOf(effect.Template).Push(effect);
            else EngineObject.Destroy(effect.GameObject);
        }
        _handedBack.Clear();
    }
}

/// <summary>
/// An effect that plays once and then goes: back to the <see cref="EffectShelf"/> it was taken from, or, built
/// straight from its template, destroyed.
/// </summary>
public abstract class KeptEffect : Component
{
    internal EffectShelf? Shelf;
    internal string? Template;

    /// <summary>Handed back and about to leave its parent for the shelf.</summary>
    internal bool IsLeaving;

    /// <summary>Sets everything back to what the template builds (on the shelf); false when that cannot be done.</summary>
    protected internal abstract bool ResetForReuse();

    /// <summary>Plays again from the start as a new one does, once taken and placed.</summary>
    protected internal abstract void Replay();

    /// <summary>The effect has played.</summary>
    protected void Played()
    {
        if (Shelf != null && Template != null) Shelf.HandBack(this);
        else Destroy(GameObject);
    }

    /// <summary>
    /// The effect has played, and then the callback left for its end is called: cleared first, since it may take
    /// this same effect from the shelf again and give it a callback of its own.
    /// </summary>
    protected void Played(ref Action? then)
    {
        var callback = then;
        then = null;
        Played();
        callback?.Invoke();
    }
}

/// <summary>
/// The beam along a cleared line or a line blast, or the ring of a bomb, with its sparks: its template's timeline
/// (kept, so a replay needs no new one) plays once, and the effect then goes.
/// </summary>
public sealed class BlastEffect : KeptEffect
{
    /// <summary>The beam or the ring, its picture, and the scale it starts from.</summary>
    public RectTransform? Part;
    public Image? PartImage;
    public Vector3 PartScale = Vector3.One;
    /// <summary>A beam along a line (sized by the board), else a bomb's ring.</summary>
    public bool Beam;
    /// <summary>How deep the band the sparks of a beam come from is.</summary>
    public float SparksDepth;
    public ParticleSystem? Sparks;
    public SortingGroup? Sorting;
    public RenderSortComponent? SortFollow;

    internal Sequence? Timeline;
    private readonly Action _played;
    private bool _sortSparks;

    public BlastEffect() => _played = Played;

    /// <summary>The timeline the template built: kept after it ends, and the effect goes when it has.</summary>
    internal void Keep(Sequence timeline)
    {
        Timeline = timeline;
        timeline.SetTarget(Transform).SetAutoKill(false).OnComplete(_played);
    }

    protected internal override bool ResetForReuse()
    {
        if (Timeline is not { IsActive: true } || Part == null || PartImage == null || Sparks == null || Sorting == null || SortFollow == null
            || Transform.ChildCount != 2)
            return false;
        Timeline.Pause();
        BlockViewPool.ResetTransform(Transform, new Vector2(10, 10));
        BlockViewPool.ResetTransform(Part, Part.SizeDelta);
        Part.LocalScale = PartScale;
        Part.GameObject.SetActive(true);
        PartImage.Color = Color.White;
        PartImage.Enabled = true;
        Sparks.Transform.LocalPosition = Vector3.Zero;
        Sparks.GameObject.SetActive(true);
        if (Sparks.GameObject.GetComponent<ParticleSystemRenderer>() is not { } renderer) return false;
        // Its sorting order as its template builds it; it takes its own at the first update, as a new one does at its start.
        renderer.SortingOrder = 0;
        _sortSparks = true;
        Sorting.SortingOrder = 0;
        SortFollow.ForgetTarget();
        GameObject.SetActive(true);
        return true;
    }

    protected internal override void Replay()
    {
        // Sized by the board of the game now, as a new one is.
        if (Part != null) Part.SizeDelta = Beam ? UiTemplates.BeamSize : UiTemplates.RingSize;
        if (Beam && Sparks != null) Sparks.ShapeSize = new Vector2(UiTemplates.LineLength, SparksDepth);
        Timeline?.Replay();
    }

    protected override void Update()
    {
        if (!_sortSparks) return;
        _sortSparks = false;
        Sparks?.GameObject.GetComponent<SortOrder>()?.Apply();
    }
}
