using System.Numerics;

namespace Tessera.Engine.Tweens;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>
/// A path through points, walked at an even speed: progress 0..1 is the fraction of its length. A
/// Catmull-Rom path is measured with <c>resolution</c> straight pieces per segment; before the first point and
/// after the last the curve continues straight (the end points are mirrored).
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.CatmullRom, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "a path needs at least one piece per segment");
        _points = points.ToArray();
        Type = type;
        Resolution = type == PathType.Linear ? 1 : resolution;

        var segments = _points.Length - 1;
        _samples = new Vector3[segments * Resolution + 1];
        _lengths = new float[_samples.Length];
        _samples[0] = _points[0];
        for (var s = 0; s < segments; s++)
            for (var k = 1; k <= Resolution; k++)
                _samples[s * Resolution + k] = PointOnSegment(s, k / (float)Resolution);
        for (var i = 1; i < _samples.Length; i++)
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    public IReadOnlyList<Vector3> Points => _points;
    public PathType Type { get; }
    public int Resolution { get; }
    public float Length => _lengths[^1];

    /// <summary>The point at a fraction of the path's length (clamped to 0..1).</summary>
    public Vector3 Evaluate(float progress)
    {
        if (_points.Length == 1) return _points[0];
        if (progress <= 0f) return _points[0];
        if (progress >= 1f) return _points[^1];
        var total = Length;
        if (total <= 0f) return _points[0];
        var distance = progress * total;
        var i = Array.BinarySearch(_lengths, distance);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _lengths.Length - 1);
        var piece = _lengths[i] - _lengths[i - 1];
        var f = piece <= 0f ? 0f : (distance - _lengths[i - 1]) / piece;
        var sample = i - 1 + f;
        var segment = Math.Min((int)(sample / Resolution), _points.Length - 2);
        return PointOnSegment(segment, (sample - segment * Resolution) / Resolution);
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (Type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Moves a position along a <see cref="TweenPath"/>; incremental loops shift the path by its end minus its start.</summary>
internal sealed class PathTweener : Tweener
{
    private readonly TweenPath _path;
    private readonly Action<Vector3> _setter;

    internal PathTweener(TweenPath path, Action<Vector3> setter, float duration) : base(duration)
    {
        _path = path;
        _setter = setter;
    }

    internal override void Apply(float eased, int increments)
    {
        var p = _path.Evaluate(eased);
        if (increments > 0) p += (_path.Points[^1] - _path.Points[0]) * increments;
        _setter(p);
    }
}

/// <summary>
/// Shakes a value around where it was when the shake started: <c>vibrato</c> random offsets per second, each
/// turned from the opposite of the last by up to <c>randomness</c> degrees, shrinking towards the end when
/// fading out, and back at the start value at the end. Offsets come from <see cref="GameRandom"/>.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3 _origin;
    private Vector3[] _offsets = [Vector3.Zero, Vector3.Zero];

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a shake needs a vibrato of 1 or more");
        if (!float.IsFinite(randomness)) throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "randomness must be a number of degrees");
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        EaseType = Ease.Linear;
    }

    internal override void OnStartup()
    {
        _origin = _getter();
        var steps = Math.Max(2, (int)(_vibrato * Duration));
        _offsets = new Vector3[steps + 1];
        var angle = GameRandom.Range(0f, 360f);
        for (var i = 1; i < steps; i++)
        {
            if (i > 1) angle += 180f + GameRandom.Range(-_randomness, _randomness);
            var fade = _fadeOut ? 1f - (i - 1) / (float)steps : 1f;
            var rad = angle * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), MathF.Cos(rad * 0.5f));
            _offsets[i] = dir * _strength * fade;
        }
    }

    internal override void Apply(float eased, int increments)
    {
        var f = Math.Clamp(eased, 0f, 1f) * (_offsets.Length - 1);
        var i = Math.Min((int)f, _offsets.Length - 2);
        _setter(_origin + Vector3.Lerp(_offsets[i], _offsets[i + 1], f - i));
    }
}
