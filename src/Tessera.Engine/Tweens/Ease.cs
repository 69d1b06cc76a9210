/*
 * Turns linear progress into eased progress with a closed formula for each named ease. Evaluate
 * settles both ends itself, then picks the formula by enum value; two private helpers supply whole
 * powers and the bounce arcs. Nothing is stored here: the one outside input is Tween.DefaultEase,
 * read when no case matches. Back and Elastic results leave 0..1 on the way, so a setter fed by
 * them must cope with that.
 */
namespace Tessera.Engine.Tweens;

/// <summary>
/// How a tween's progress (0 at its start, 1 at its end) maps onto the change of its value.
/// "In" eases start slowly, "Out" eases end slowly, "InOut" do both; Back overshoots, Elastic springs,
/// Bounce bounces. <see cref="Unset"/> means "the library's default" (<see cref="Tween.DefaultEase"/>).
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The ease functions: progress in 0..1 → eased progress (0 → 0 and 1 → 1 for every ease).</summary>
public static class Easing
{
    /// <summary>How far Back eases overshoot (about 10 % of the change).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The period of Elastic eases, as a fraction of the tween's duration.</summary>
    public const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        // The two guards clamp progress and make the ends exact: the InExpo formula alone would
        // give 2^-10, about 0.001, at 0. They also keep the square roots of the Circ eases from
        // going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first, so they meet at 0.5: t = 0.25 gives 0.125 and t =
            // 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2);
            case Ease.InOutBack:
            {
                // Each half is scaled down by 2, which would halve the overshoot too; the larger
                // factor, about 2.595, brings it back to about 10 % of the change.
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case Ease.InElastic:
                // The quarter-period shift puts the sine at -1 when t = 1, so the negated product
                // arrives at exactly the end value.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t - 1f - ElasticPeriod / 4f) * (2f * MathF.PI) / ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            case Ease.InOutElastic:
            {
                // The period is 4.5 in units of 20t, or 0.225 of the duration, independent of
                // ElasticPeriod. At t = 0.5 the sine is -1 and both branches give 0.5.
                const float c = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Swapping Unset for OutQuad stops the recursive call from landing here with Unset
            // again.
            default: return Evaluate(Tween.DefaultEase is Ease.Unset ? Ease.OutQuad : Tween.DefaultEase, t);
        }
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base for odd n, which OutBack relies on
    /// when it cubes t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of equal steepness that touch 1 where they join. Each later branch moves t to
    /// its arc's lowest point and adds that height: t = 0.5 becomes about -0.045 and yields about
    /// 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
