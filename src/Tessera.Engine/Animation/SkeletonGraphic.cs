using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Animation;

/// <summary>
/// A skeletal animation drawn in a canvas: its skeleton's slots as sprites, the skeleton's centre at the rect's
/// pivot, one pixel per skeleton unit (times the transform's scale), tinted by <see cref="Graphic.Color"/>.
/// <para>
/// It initialises from <see cref="SkeletonDataAsset"/> when it wakes, or at the first use of
/// <see cref="Skeleton"/> or <see cref="AnimationState"/>: a fresh skeleton in its setup pose with
/// <see cref="InitialSkinName"/>, and <see cref="StartingAnimation"/> (if any) on track 0. <see cref="Initialize"/>
/// with overwrite starts afresh (a new state: listeners of the old one are dropped), after a change of data or
/// of the initial skin. Animations advance in its update on game time (or unscaled time) times
/// <see cref="TimeScale"/>; the pose is applied after the updates and again when drawn.
/// </para>
/// It does not take the pointer unless <see cref="Graphic.RaycastTarget"/> is switched on.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private static readonly HashSet<string> MissingSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private float _timeScale = 1f;

    public SkeletonGraphic() => RaycastTarget = false;

    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>The skin a fresh skeleton shows (empty: the default skin).</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>The animation a fresh skeleton starts on track 0 (empty: none).</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; }

    /// <summary>Speed of this graphic's animations (0 freezes them).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
    }

    public bool UnscaledTime { get; set; }

    /// <summary>Finds the sprite for a path the skin names; null looks it up in the built-in resources.</summary>
    public Func<string, Sprite?>? SpriteLookup { get; set; }

    /// <summary>The skeleton, initialised on first use; null without data.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            Initialize(false);
            return _skeleton;
        }
    }

    /// <summary>The animation state, initialised on first use; null without data.</summary>
    public AnimationState? AnimationState
    {
        get
        {
            Initialize(false);
            return _state;
        }
    }

    public SkeletonData? SkeletonData => Skeleton?.Data;

    public bool IsValid => _skeleton is not null;

    /// <summary>Builds skeleton and state from the data (kept as they are unless <paramref name="overwrite"/>).</summary>
    public void Initialize(bool overwrite)
    {
        if (_skeleton is not null && !overwrite) return;
        Clear();
        var data = SkeletonDataAsset?.GetSkeletonData();
        if (data is null) return;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkinName)) skeleton.SetSkin(InitialSkinName);
        skeleton.SetToSetupPose();
        _skeleton = skeleton;
        _state = new AnimationState(data);
        if (!string.IsNullOrEmpty(StartingAnimation)) _state.SetAnimation(0, StartingAnimation, StartingLoop);
        _state.Apply(skeleton);
    }

    /// <summary>
    /// Back to what a fresh initialisation shows (the setup pose in <see cref="InitialSkinName"/>, the starting
    /// animation from its start), in this graphic's own skeleton and state: a graphic shown again builds neither
    /// anew. The state's own listeners stay. Initialises when there is nothing yet to rewind.
    /// </summary>
    public void Rewind()
    {
        if (_skeleton is null || _state is null || !ReferenceEquals(_skeleton.Data, SkeletonDataAsset?.GetSkeletonData()))
        {
            Initialize(true);
            return;
        }
        _skeleton.SetSkin(InitialSkinName);
        _skeleton.SetToSetupPose();
        _state.ClearTracks();
        if (!string.IsNullOrEmpty(StartingAnimation)) _state.SetAnimation(0, StartingAnimation, StartingLoop);
        _state.Apply(_skeleton);
    }

    /// <summary>Forgets skeleton and state (the data reference stays); draws nothing until initialised again.</summary>
    public void Clear()
    {
        _skeleton = null;
        _state = null;
        _sprites.Clear();
    }

    /// <summary>Sizes the rect to the skeleton's drawn size.</summary>
    public override void SetNativeSize()
    {
        if (SkeletonData is not { } data) return;
        var rt = Transform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(data.Width, data.Height);
    }

    protected override void Awake() => Initialize(false);

    // Templates set the data after adding the component; by the first frame it is there.
    protected override void Start() => Initialize(false);

    protected override void Update()
    {
        if (_state is null) return;
        var dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _state.Update(dt * _timeScale);
    }

    protected override void LateUpdate()
    {
        if (_state is not null && _skeleton is not null) _state.Apply(_skeleton);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (Skeleton is not { } skeleton) return;
        _state?.Apply(skeleton);
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment) continue;
            var color = Color * slot.Color;
            if (color.A <= 0f) continue;
            var sprite = SpriteFor(skeleton.ResolveAttachment(attachment));
            if (sprite is null) continue;
            var size = sprite.Size * new Vector2(slot.ScaleX, slot.ScaleY);
            var min = -sprite.Pivot * size;
            var max = min + size;
            var m = Matrix3x2.CreateRotation(slot.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(slot.X, slot.Y);
            mesh.AddQuad(
                Vector2.Transform(min, m),
                Vector2.Transform(new Vector2(min.X, max.Y), m),
                Vector2.Transform(max, m),
                Vector2.Transform(new Vector2(max.X, min.Y), m),
                color, sprite.Texture, Image.OuterUv(sprite));
        }
    }

    private Sprite? SpriteFor(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? sprite = null;
        try { sprite = SpriteLookup is { } lookup ? lookup(path) : Resources.TryLoadSprite(path); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException)
        {
            Log.Error($"{SkeletonData}: sprite \"{path}\" could not be read: {ex.Message}");
        }
        if (sprite is null && MissingSprites.Add(path)) Log.Warning($"{SkeletonData}: no sprite \"{path}\"; that slot is not drawn");
        _sprites[path] = sprite;
        return sprite;
    }
}
