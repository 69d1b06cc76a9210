using System.Collections;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Frame-stepped interpolations of a transform. Each call only builds the routine; run it on a host.
/// The first write already carries one frame of progress, the last writes the end value, and the
/// routine finishes one step later.
/// </summary>
public static class TransformExtensions
{
    public static IEnumerator SetPositionWithLerp(this Transform transform, Vector3 initial, Vector3 final, float duration) =>
        new LerpRoutine(transform, duration, t => transform.Position = Vector3.Lerp(initial, final, t));

    /// <summary>Scales x and y; the depth scale is written as 0, as the routine always has.</summary>
    public static IEnumerator ScaleWithLerp(this Transform transform, Vector2 initialScale, Vector2 finalScale, float duration) =>
        new LerpRoutine(transform, duration, t =>
        {
            var scale = Vector2.Lerp(initialScale, finalScale, t);
            transform.LocalScale = new Vector3(scale.X, scale.Y, 0);
        });

    public static IEnumerator SetAnchoredWithLerp(this RectTransform transform, Vector2 initial, Vector2 final, float duration) =>
        new LerpRoutine(transform, duration, t => transform.AnchoredPosition = Vector2.Lerp(initial, final, t));

    private sealed class LerpRoutine : IEnumerator, IDisposable
    {
        private enum Step
        {
            NotStarted,
            Waiting,
            Finished,
        }

        private readonly Transform _transform;
        private readonly float _duration;
        private readonly Action<float> _write;
        private float _elapsed;
        private Step _step = Step.NotStarted;

        public LerpRoutine(Transform transform, float duration, Action<float> write)
        {
            _transform = SceneArguments.Require(transform, nameof(transform));
            _duration = duration;
            _write = write;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_step == Step.Finished)
            {
                return false;
            }
            if (_step == Step.NotStarted)
            {
                _elapsed = 0;
                _step = Step.Waiting;
            }
            if (_elapsed >= _duration)
            {
                _step = Step.Finished;
                return false;
            }
            if (_transform == null)
            {
                throw new InvalidOperationException("the interpolated transform has been destroyed");
            }
            _elapsed += Time.DeltaTime;
            var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
            _write(t);
            return true;
        }

        public void Reset() => throw new NotSupportedException("an interpolation routine cannot be restarted");

        public void Dispose()
        {
        }
    }
}
