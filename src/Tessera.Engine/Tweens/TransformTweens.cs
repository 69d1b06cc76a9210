using System.Numerics;

namespace Tessera.Engine.Tweens;

/// <summary>
/// Tweens of a transform, read as sentences on it: <c>transform.MoveLocalTo(p, 0.2f)</c>,
/// <c>rect.MoveAnchoredYTo(300, 0.2f)</c>, <c>transform.ScaleTo(1.1f, 0.25f)</c>. "To" tweens go to an end
/// value (an offset from the start with <c>SetRelative()</c>); single-axis tweens leave the other axes to
/// whoever else moves them. World space is the screen in pixels (y up); rotation is about z in degrees,
/// counter-clockwise, without wrapping (350 → 10 turns back 340 degrees). Every tween here is bound to the
/// transform: destroying its object kills them, and <c>transform.KillTweens()</c> stops them.
/// </summary>
public static class TransformTweens
{
    // ---- position ----------------------------------------------------------------------------

    /// <summary>World position.</summary>
    public static Tweener MoveTo(this Transform t, Vector3 end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.Position, v => t.Position = v, end, duration));

    public static Tweener MoveXTo(this Transform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, end, duration));

    public static Tweener MoveYTo(this Transform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, duration));

    public static Tweener MoveLocalTo(this Transform t, Vector3 end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration));

    public static Tweener MoveLocalXTo(this Transform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, end, duration));

    public static Tweener MoveLocalYTo(this Transform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration));

    /// <summary>The pivot's offset from its anchors (the position a screen layout gives).</summary>
    public static Tweener MoveAnchoredTo(this RectTransform t, Vector2 end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration));

    public static Tweener MoveAnchoredXTo(this RectTransform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, end, duration));

    public static Tweener MoveAnchoredYTo(this RectTransform t, float end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, end, duration));

    // ---- scale and rotation ------------------------------------------------------------------

    public static Tweener ScaleTo(this Transform t, Vector3 end, float duration) =>
        Bind(Checked(t), Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration));

    /// <summary>The same local scale on every axis.</summary>
    public static Tweener ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>World rotation about z, degrees.</summary>
    public static Tweener RotateTo(this Transform t, float endDegrees, float duration) =>
        Bind(Checked(t), Tween.To(() => t.Rotation, v => t.Rotation = v, endDegrees, duration));

    /// <summary>Local rotation about z, degrees.</summary>
    public static Tweener RotateLocalTo(this Transform t, float endDegrees, float duration) =>
        Bind(Checked(t), Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, endDegrees, duration));

    // ---- paths -------------------------------------------------------------------------------

    /// <summary>Moves the world position along a path through <paramref name="points"/>, from the first to the
    /// last at an even speed. The object is at the first point when the tween starts.</summary>
    public static Tweener MoveAlongPath(this Transform t, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Bind(Checked(t), new PathTweener(new TweenPath(points, type, resolution), v => t.Position = v, duration));

    /// <summary>As <see cref="MoveAlongPath"/>, the points in the parent's space.</summary>
    public static Tweener MoveLocalAlongPath(this Transform t, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Bind(Checked(t), new PathTweener(new TweenPath(points, type, resolution), v => t.LocalPosition = v, duration));

    // ---- shakes ------------------------------------------------------------------------------

    /// <summary>Shakes the local position in x and y around where it is, by up to <paramref name="strength"/>
    /// pixels, and brings it back there at the end.</summary>
    public static Tweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static Tweener ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Bind(Checked(t), new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, duration,
            new Vector3(strength, 0f), vibrato, randomness, fadeOut));

    /// <summary>Shakes the local z rotation by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Bind(Checked(t), new ShakeTweener(() => new Vector3(t.LocalRotation, 0f, 0f), v => t.LocalRotation = v.X, duration,
            new Vector3(strength, 0f, 0f), vibrato, randomness, fadeOut));

    /// <summary>Shakes the local x and y scale by up to <paramref name="strength"/>.</summary>
    public static Tweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Bind(Checked(t), new ShakeTweener(() => t.LocalScale, v => t.LocalScale = v, duration,
            new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut));

    // Checked before the tween is made, so a missing transform leaves no tween behind.
    private static T Checked<T>(T t) where T : Transform
    {
        ArgumentNullException.ThrowIfNull(t);
        return t;
    }

    private static Tweener Bind(Transform t, Tweener tween) => tween.SetTarget(t);
}
