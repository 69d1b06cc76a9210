using System.Numerics;

namespace Tessera.Engine.Particles;

/// <summary>A start value: a constant, or a random draw between two ends (both ends possible).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }

    public static implicit operator MinMax(float constant) => new(constant);

    public float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A start colour: a constant, or a random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Draw(RandomSource random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}

/// <summary>A number of particles emitted at once, at a time from the start of each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>Where new particles appear and which way they go (directions in the emitter's space, y up).</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's centre, in every direction.</summary>
    Point,

    /// <summary>Anywhere inside a circle of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards from the centre.</summary>
    Circle,

    /// <summary>Anywhere inside a rectangle of <see cref="ParticleSystem.ShapeSize"/>, moving up.</summary>
    Rectangle,

    /// <summary>Along a base of <see cref="ParticleSystem.ShapeRadius"/> either side of the centre, moving up within
    /// <see cref="ParticleSystem.ConeAngle"/> degrees either side of straight up.</summary>
    Cone,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were emitted (world).</summary>
public enum SimulationSpace { Local, World }

public enum StopBehavior
{
    /// <summary>No new particles; the live ones play out.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones removed at once.</summary>
    StopEmittingAndClear,
}

/// <summary>What happens to the emitter's object when it has stopped and its last particle has gone.</summary>
public enum StopAction { None, Disable, Destroy }

/// <summary>Colour keys over a particle's life (0 = born, 1 = gone), blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour to another over the particle's life.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (_keys.Length == 0) return Color.White;
        if (t <= _keys[0].Time) return _keys[0].Color;
        if (t >= _keys[^1].Time) return _keys[^1].Color;
        var hi = 1;
        while (_keys[hi].Time < t) hi++;
        var (t0, c0) = _keys[hi - 1];
        var (t1, c1) = _keys[hi];
        return Color.Lerp(c0, c1, t1 <= t0 ? 1f : (t - t0) / (t1 - t0));
    }
}

/// <summary>
/// One live particle, as <see cref="ParticleSystem.GetParticles"/> hands it out and
/// <see cref="ParticleSystem.SetParticles"/> takes it back. Position and velocity are in the simulation space
/// (the emitter's local space, or world space), in units that <see cref="ParticleSystem.Scale"/> turns into pixels.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds the particle was given to live.</summary>
    public float StartLifetime;

    /// <summary>Seconds it has left; at zero or below it is removed at the next step.</summary>
    public float RemainingLifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>A number no other particle of its system had before it, given at birth (per-particle state is keyed by it).</summary>
    public uint Id;

    /// <summary>0 when born, 1 when its life is over.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f);
}
