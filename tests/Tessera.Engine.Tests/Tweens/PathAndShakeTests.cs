/*
 * Checks movement along paths and random shakes, both through tweens on a transform and on a path
 * object evaluated directly. Paths are measured by length, so equal progress means equal distance
 * whatever the spacing of the points. Shakes draw on the engine's random source, which each shake
 * test seeds first to get repeatable results. Steps are 0.25 s unless a test sets the frame time
 * itself.
 */
using System.Numerics;
using Tessera.Engine.Tweens;

namespace Tessera.Engine.Tests.Tweens;

public sealed class PathAndShakeTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly Transform _t = new GameObject("probe").Transform;

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void A_path_runs_from_its_first_point_to_its_last(PathType type)
    {
        Vector3[] points = [new(0, 0, 0), new(100, 100, 0), new(200, 0, 0)];
        var seen = new List<Vector3>();
        _t.MoveAlongPath(points, 1f, type).SetEase(Ease.Linear).OnUpdate(() => seen.Add(_t.Position));
        _host.Step(4);
        Near(new Vector3(100, 100, 0), seen[1]); // symmetric points: half the length is the middle point
        Near(points[^1], seen[^1]);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_path_starts_at_its_first_point_and_moves_at_an_even_speed()
    {
        // The legs are 100 and 300 long. A progress of 0.25 covers 100 of the 400 and lands on the
        // corner; 0.625 covers 250, which is 150 up the second leg.
        var path = new TweenPath([new(0, 0, 0), new(100, 0, 0), new(100, 300, 0)], PathType.Linear);
        Assert.Equal(400f, path.Length, 3);
        Near(Vector3.Zero, path.Evaluate(0f));
        Near(new Vector3(100, 0, 0), path.Evaluate(0.25f));
        Near(new Vector3(100, 150, 0), path.Evaluate(0.625f));
    }

    [Fact]
    public void A_catmull_rom_curve_passes_through_every_point_and_bulges_between()
    {
        var path = new TweenPath([new(0, 0, 0), new(100, 100, 0), new(300, 0, 0)]);
        // Samples lie roughly 0.4 apart on this curve, so the middle point may fall between two of
        // them; the 0.5 limit below allows for that.
        var nearest = Enumerable.Range(0, 1001).Select(i => Vector3.Distance(path.Evaluate(i / 1000f), new Vector3(100, 100, 0))).Min();
        Assert.True(nearest < 0.5f);
        Assert.True(path.Evaluate(0.9f).Y > 0f);
    }

    [Fact]
    public void A_local_path_moves_in_the_parent_space()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(500, 500, 0);
        _t.SetParent(parent, worldPositionStays: false);
        // The path lasts exactly one step. Its end, 10 in the parent's space, is 510 in the world
        // because the parent stands at 500.
        _t.MoveLocalAlongPath([new(0, 0, 0), new(10, 0, 0)], 0.25f);
        _host.Step();
        Near(new Vector3(510, 500, 0), _t.Position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        GameRandom.InitState(7);
        _t.LocalPosition = new Vector3(10, 20, 5);
        var worst = 0f;
        _t.ShakePosition(1f, strength: 8f, vibrato: 20).OnUpdate(() =>
        {
            var p = _t.LocalPosition;
            Assert.Equal(5f, p.Z);
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(p.X - 10), MathF.Abs(p.Y - 20)));
        });
        // A 64th of a second has an exact binary form, so 64 steps add up to exactly the shake's
        // one second.
        _host.Backend.FrameTime = 1f / 64f;
        _host.Step(64);
        // The lower bound proves that it moved at all; the upper one is the strength with a little
        // room for rounding.
        Assert.InRange(worst, 1f, 8.001f);
        Near(new Vector3(10, 20, 5), _t.LocalPosition, 1e-4f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake()
    {
        float Run()
        {
            GameRandom.InitState(3);
            _t.LocalRotation = 0;
            _t.ShakeRotation(0.5f, 30f);
            _host.Step();
            var r = _t.LocalRotation;
            // Lets the half-second shake run out, so that the next run starts from rest with no
            // other tween on the rotation.
            _host.Step(2);
            return r;
        }
        var first = Run();
        Assert.NotEqual(0f, first);
        Assert.Equal(first, Run());
        Assert.Equal(0f, _t.LocalRotation, 4);
    }
}
