namespace Tessera.Engine.Tweens;

/// <summary>Advances every live tween once per frame, on scaled or unscaled time as each asks.</summary>
internal static partial class TweenRunner
{
    internal static void Step() { }

    internal static void Reset() { }
}
