/*
 * Checks a Bezier built from two end points and two tangents by sampling GetPointAtTime between 0
 * and 1. The tests also move p0 or p3 after a sample, since later samples must follow the new
 * points.
 */
using System.Numerics;
using Fenlo.Scripts.UI;

namespace Tessera.Game.Tests.UI;

public class BezierTests
{
    private static Bezier Arch() => new(Vector3.Zero, new Vector3(0, 100, 0), new Vector3(0, 100, 0), new Vector3(300, 0, 0));

    [Fact]
    public void Passes_through_its_ends_and_bulges_towards_its_tangents()
    {
        var curve = Arch();
        Assert.Equal(Vector3.Zero, curve.GetPointAtTime(0));
        var end = curve.GetPointAtTime(1);
        Assert.Equal(300f, end.X, 3);
        Assert.Equal(0f, end.Y, 3);
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f })
            Assert.True(curve.GetPointAtTime(t).Y > 1f, $"t = {t} lies on or below the straight line");
        // Both tangents raise the curve by 100, so its middle rises to three quarters of that.
        Assert.Equal(75f, curve.GetPointAtTime(0.5f).Y, 3);
        // The second tangent counts from the end point, so the inner control points sit at x 0 and
        // x 300: 3/8 of 300 plus 1/8 of 300 is 150.
        Assert.Equal(150f, curve.GetPointAtTime(0.5f).X, 3);
    }

    [Fact]
    public void Moving_a_point_after_a_first_use_changes_later_points()
    {
        var curve = Arch();
        var before = curve.GetPointAtTime(0.5f);
        curve.p3 = new Vector3(300, 400, 0);
        var after = curve.GetPointAtTime(0.5f);
        Assert.NotEqual(before, after);
        Assert.Equal(new Vector3(300, 400, 0), curve.GetPointAtTime(1));
        curve.p0 = new Vector3(-50, 0, 0);
        Assert.Equal(new Vector3(-50, 0, 0), curve.GetPointAtTime(0));
    }

    [Fact]
    public void A_curve_of_zero_points_stays_at_the_origin_until_a_point_moves()
    {
        // Four zero points give zero coefficients, so changing p3 alone after a sample must be
        // enough to renew them.
        var curve = new Bezier(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal(Vector3.Zero, curve.GetPointAtTime(0.7f));
        Assert.Equal(0f, curve.Ax);
        curve.p3 = new Vector3(10, 0, 0);
        Assert.Equal(10f, curve.GetPointAtTime(1).X, 4);
    }
}
