using System.Numerics;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Tessera.Engine.Particles;

/// <summary>
/// A small 2D particle emitter for the user interface.
/// <para>
/// Play starts a cycle of <see cref="Duration"/> seconds: particles come at <see cref="RateOverTime"/> per second
/// and in <see cref="Bursts"/> at their times; a looping emitter starts the next cycle at once, another stops
/// emitting at the end of its cycle. Each particle gets a start lifetime, speed, size, colour and rotation
/// (each a constant or random between two), a place and direction from the <see cref="Shape"/>, and then falls
/// with <see cref="Gravity"/>; colour and size may change over its life. The emitter steps in its update, on game
/// time (or unscaled time).
/// </para>
/// <para>
/// Stop ends emission (the live particles play out) or, with <see cref="StopBehavior.StopEmittingAndClear"/>,
/// removes them too. When an emitter that was playing has stopped emitting and its last particle is gone, it is
/// stopped: <see cref="Stopped"/> is raised and the <see cref="StopAction"/> carried out (nothing, hide its
/// object, or destroy it). With <see cref="Seed"/> set every Play draws the same particles.
/// </para>
/// <para>
/// It draws in a canvas as a graphic: one quad per particle (its sprite, or a plain square), coloured by its
/// colour times <see cref="Graphic.Color"/>, the newest on top. Lengths are in units; <see cref="Scale"/> pixels
/// make one unit when drawn (1 by default). It does not take the pointer unless <see cref="Graphic.RaycastTarget"/>
/// is switched on.
/// </para>
/// </summary>
public sealed partial class ParticleSystem : Graphic
{
    private readonly List<Particle> _particles = new();
    private RandomSource? _random;
    private State _state = State.Stopped;
    private float _time;
    private float _rateCarry;
    private bool _cycleFresh;
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private uint _lastId;

    private enum State { Stopped, Playing, Stopping }

    public ParticleSystem() => RaycastTarget = false;

    // ---- settings ----------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a cycle must last more than zero seconds");
    }

    public bool Loop { get; set; } = true;

    /// <summary>Plays whenever the component becomes enabled and active (and clears when it is disabled).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 100f;
    public MinMax StartSize { get; set; } = 10f;
    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    /// <summary>Units per second squared, in the simulation space (y up: negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<Burst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; }
    public Vector2 ShapeSize { get; set; } = new(100f, 100f);

    /// <summary>Degrees either side of straight up, for the cone.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplies the start colour over each particle's life; null for none.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life (curve time 0..1); null for none.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "max particles must be zero or more");
    }

    /// <summary>The picture of each particle; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Pixels per unit when drawn.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>A fixed random seed (each Play draws the same particles), or null for a new seed per Play.</summary>
    public int? Seed { get; set; }

    public StopAction StopAction { get; set; } = StopAction.None;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised when the emitter has stopped and its last particle is gone.</summary>
    public event Action<ParticleSystem>? Stopped;

    // ---- state -------------------------------------------------------------------------------

    /// <summary>Playing and not paused (the tail of a finished one-shot cycle counts as playing).</summary>
    public bool IsPlaying => _state == State.Playing && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsStopped => _state == State.Stopped;

    /// <summary>New particles are still coming.</summary>
    public bool IsEmitting => _state == State.Playing && (Loop || _time < _duration);

    public int ParticleCount => _particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Still emitting or showing particles (this emitter, and with <paramref name="withChildren"/> those below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps.IsEmitting || ps._particles.Count > 0) return true;
        return false;
    }

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Starts a stopped emitter from the beginning, or resumes a paused one.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlayOne();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps._state != State.Stopped) ps.IsPaused = true;
    }

    public void Stop(bool withChildren = true, StopBehavior behavior = StopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren)) ps.StopOne(behavior);
    }

    /// <summary>Removes the live particles; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._particles.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/>). On a stopped
    /// emitter they play out without new ones coming, and it reports stopped when they are gone.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_state == State.Stopped)
        {
            _random = null;
            _state = State.Stopping;
        }
        EmitNow(count);
    }

    private void EmitNow(int count)
    {
        // A burst's particles in one step of the list, not in every doubling on the way to them.
        if (count > 1) _particles.EnsureCapacity(Math.Min(_particles.Count + count, _maxParticles));
        for (var i = 0; i < count && _particles.Count < _maxParticles; i++) _particles.Add(NewParticle());
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; answers how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _particles.Count);
        for (var i = 0; i < n; i++) buffer[i] = _particles[i];
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, _maxParticles));
        _particles.Clear();
        for (var i = 0; i < count; i++) _particles.Add(buffer[i]);
    }

    /// <summary>The size a particle is drawn at now, in units.</summary>
    public float CurrentSize(in Particle p) =>
        p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    public Color CurrentColor(in Particle p) =>
        ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    // ---- drawing -----------------------------------------------------------------------------

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (_particles.Count == 0) return;
        var world = SimulationSpace == SimulationSpace.World;
        var toLocal = world ? Transform.WorldToLocal : Matrix3x2.Identity;
        var texture = Sprite?.Texture;
        var uv = Image.OuterUv(Sprite);
        foreach (var p in _particles)
        {
            var color = Color * CurrentColor(p);
            if (color.A <= 0f) continue;
            var half = CurrentSize(p) * Scale / 2f;
            if (half <= 0f) continue;
            var m = Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.Position * Scale) * toLocal;
            mesh.AddQuad(
                Vector2.Transform(new Vector2(-half, -half), m),
                Vector2.Transform(new Vector2(-half, half), m),
                Vector2.Transform(new Vector2(half, half), m),
                Vector2.Transform(new Vector2(half, -half), m),
                color, texture, uv);
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (PlayOnAwake) PlayOne();
    }

    protected override void OnDisable()
    {
        if (!PlayOnAwake) return;
        // Quietly: being hidden is not the effect ending.
        _particles.Clear();
        _state = State.Stopped;
        IsPaused = false;
    }

    protected override void Update() =>
        Step(UseUnscaledTime ? global::Tessera.Engine.Time.UnscaledDeltaTime : global::Tessera.Engine.Time.DeltaTime);

    internal void Step(float dt)
    {
        if (_state == State.Stopped || IsPaused || !(dt >= 0f)) return;

        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        _particles.RemoveAll(static p => p.RemainingLifetime <= 0f);

        if (IsEmitting) EmitFor(dt);

        if (!IsEmitting && _particles.Count == 0) Finish();
    }

    private void EmitFor(float dt)
    {
        var from = _time;
        var to = _time + dt;
        _rateCarry += RateOverTime * dt;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        EmitNow(n);

        // A looping emitter may cross its cycle's end: bursts up to the end, then from the new start.
        while (true)
        {
            var end = MathF.Min(to, _duration);
            foreach (var b in Bursts)
                if ((_cycleFresh ? b.Time >= from : b.Time > from) && b.Time <= end) EmitNow(b.Count);
            _cycleFresh = false;
            if (to < _duration || !Loop)
            {
                _time = MathF.Min(to, _duration);
                return;
            }
            to -= _duration;
            from = 0f;
            _time = to;
            _cycleFresh = true;
            if (to <= 0f) return;
        }
    }

    private void PlayOne()
    {
        if (IsPaused && _state != State.Stopped)
        {
            IsPaused = false;
            return;
        }
        IsPaused = false;
        if (_state == State.Playing) return;
        if (_state == State.Stopped)
        {
            // Drawn at the first emission, so a seed set right after the component was added still counts.
            _random = null;
            _particles.Clear();
        }
        _state = State.Playing;
        _time = 0f;
        _rateCarry = 0f;
        _cycleFresh = true;
    }

    private void StopOne(StopBehavior behavior)
    {
        if (_state == State.Stopped) return;
        IsPaused = false;
        _state = State.Stopping;
        if (behavior == StopBehavior.StopEmittingAndClear) _particles.Clear();
        if (_particles.Count == 0) Finish();
    }

    private void Finish()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        _time = 0f;
        foreach (var h in Stopped?.GetInvocationList() ?? [])
        {
            try { ((Action<ParticleSystem>)h)(this); }
            catch (Exception ex) { Log.Exception(ex, $"stopped listener of {this}"); }
        }
        if (IsDestroyed || IsDestroying) return;
        switch (StopAction)
        {
            case StopAction.Disable: GameObject.SetActive(false); break;
            case StopAction.Destroy: Destroy(GameObject); break;
        }
    }

    private Particle NewParticle()
    {
        var random = _random ??= NewRandom();
        Vector2 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Circle:
            {
                var a = random.Range(0f, 360f) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * (ShapeRadius * MathF.Sqrt(random.Value));
                break;
            }
            case EmitterShape.Rectangle:
                pos = new Vector2((random.Value - 0.5f) * ShapeSize.X, (random.Value - 0.5f) * ShapeSize.Y);
                dir = Vector2.UnitY;
                break;
            case EmitterShape.Cone:
            {
                pos = new Vector2(random.Range(-ShapeRadius, ShapeRadius), 0f);
                var a = (90f + random.Range(-ConeAngle, ConeAngle)) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            default:
            {
                var a = random.Range(0f, 360f) * Mathf.Deg2Rad;
                pos = Vector2.Zero;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
        }
        var velocity = dir * StartSpeed.Draw(random);
        if (SimulationSpace == SimulationSpace.World) (pos, velocity) = ToWorldUnits(pos, velocity);
        var life = MathF.Max(1e-4f, StartLifetime.Draw(random));
        return new Particle
        {
            Position = pos,
            Velocity = velocity,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = StartSize.Draw(random),
            StartColor = StartColor.Draw(random),
            Rotation = StartRotation.Draw(random),
            Id = ++_lastId,
        };
    }

    // World-space particles keep world positions, in units (world pixels / Scale).
    private (Vector2, Vector2) ToWorldUnits(Vector2 localPos, Vector2 localVelocity)
    {
        var s = Scale == 0f ? 1f : Scale;
        var m = Transform.LocalToWorld;
        var world = Vector2.Transform(localPos * s, m) / s;
        var velocity = Vector2.TransformNormal(localVelocity, m);
        return (world, velocity);
    }

    private RandomSource NewRandom() => Seed is { } seed ? new RandomSource(seed) : new RandomSource();

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren && !IsDestroyed ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];
}
