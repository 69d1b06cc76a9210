/*
 * Pins down the shapes of the easing functions and of keyframed curves. Easing maps a progress of
 * 0 to 1 onto an eased value, which may leave that range on the way, as the back and elastic eases
 * do. One test compares known midpoints, and another runs over the whole enum to check the ends.
 * The curve tests cover interpolation, the range outside the keys and stepped keys.
 */
using Tessera.Engine.Tweens;

namespace Tessera.Engine.Tests.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// At the midpoint each Out value is 1 minus its In partner, such as 0.25 and 0.75 for the
    /// quadratic pair or -0.0877 and 1.0877 for the back pair.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Midpoint_values(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without being listed here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_a_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Exact ends could come from special cases, so points just inside are checked too. The
        // tolerance leaves room for steep starts: a circular ease out is already at about 0.0045
        // here.
        Assert.InRange(Easing.Evaluate(ease, 0.00001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.99999f), 0.99f, 1.01f);
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }

    [Fact]
    public void Curve_is_flat_outside_its_keys_and_cubic_between()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, line.Evaluate(1f), 4);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(10f, line.Evaluate(3f));

        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        Assert.Equal(1f, bump.Evaluate(1f), 4);
        Assert.Equal(0.5f, bump.Evaluate(0.5f), 4); // flat tangents: a smoothstep, half way at the middle
        // Smoothstep at a quarter gives 3 · 0.0625 - 2 · 0.015625 = 0.15625, below the straight
        // line's 0.25.
        Assert.True(bump.Evaluate(0.25f) < 0.25f);
    }

    [Fact]
    public void Stepped_key_holds_its_value()
    {
        // An infinite outgoing tangent turns off interpolation: the value stays 1 until the next
        // key's time is reached.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.9f));
        Assert.Equal(5f, step.Evaluate(1f));
    }
}
