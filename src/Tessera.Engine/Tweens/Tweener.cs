using System.Numerics;

namespace Tessera.Engine.Tweens;

/// <summary>
/// A tween of one value from a start to an end over a duration, eased. The start value is read when the
/// tween starts; a relative tween's end is its start plus the given end.
/// </summary>
public abstract class Tweener : Tween
{
    private readonly float _duration;
    internal bool Relative;

    private protected Tweener(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be zero or more seconds");
        _duration = duration;
    }

    public override float Duration => _duration;

    public bool IsRelative => Relative;

    internal sealed override void RenderCycle(int cycle, float local, bool jump)
    {
        if (Target is EngineObject target && target.IsDestroyed) return;
        var u = LoopMode == LoopType.Yoyo && (cycle & 1) == 1 ? _duration - local : local;
        var progress = _duration <= 0f ? 1f : u / _duration;
        Apply(EaseProgress(progress), LoopMode == LoopType.Incremental ? cycle : 0);
    }

    internal sealed override void RewindCore()
    {
        if (Target is EngineObject target && target.IsDestroyed) return;
        Apply(EaseProgress(0f), 0);
    }

    /// <summary>Shows the value at eased progress <paramref name="eased"/>, with the change added
    /// <paramref name="increments"/> more times (incremental loops).</summary>
    internal abstract void Apply(float eased, int increments);
}

/// <summary>Interpolation and addition for a value type a tween can drive.</summary>
internal interface ITweenMath<T>
{
    /// <summary>a + (b − a) × t, not clamped (eases may overshoot).</summary>
    T Lerp(T a, T b, float t);

    T Add(T a, T b);
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
}

/// <summary>Integers move through the reals and are rounded to the nearest (halves to even).</summary>
internal sealed class IntMath : ITweenMath<int>
{
    public static readonly IntMath Instance = new();
    public int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t);
    public int Add(int a, int b) => a + b;
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    public Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>A tween of a value read by a getter (or given) and written by a setter every step.</summary>
internal sealed class ValueTweener<T> : Tweener
{
    private readonly ITweenMath<T> _math;
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private T _endSetting;
    private readonly bool _fixedStart;
    private T _start;
    private T _end;

    /// <summary>Reads the start from <paramref name="getter"/> when the tween starts.</summary>
    internal ValueTweener(ITweenMath<T> math, Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _math = math;
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _start = end;
        _end = end;
    }

    /// <summary>Starts from a given value.</summary>
    internal ValueTweener(ITweenMath<T> math, T start, Action<T> setter, T end, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _math = math;
        _setter = setter;
        _endSetting = end;
        _fixedStart = true;
        _start = start;
        _end = end;
    }

    internal void ChangeEnd(T end)
    {
        _endSetting = end;
        _end = end;
    }

    internal override void OnStartup()
    {
        if (!_fixedStart) _start = _getter!();
        _end = Relative ? _math.Add(_start, _endSetting) : _endSetting;
    }

    internal override void Apply(float eased, int increments) =>
        _setter(_math.Lerp(_start, _end, eased + increments));
}
