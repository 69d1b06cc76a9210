/*
 * Checks emission, ageing, stopping, buffer access, spawn shapes and drawing of ParticleSystem in
 * fixed frames of 0.25 s, so expected counts and positions follow from the number of steps. Most
 * tests build their emitter through NewEmitter, let _host.Step advance the simulation, and read
 * the outcome from counters, events or a copied particle buffer. A particle does not move or age
 * in the frame that emits it, and many expected numbers rest on this. The drawing test reads the
 * quads of the last frame instead.
 */
using System.Numerics;
using Tessera.Engine.Particles;

namespace Tessera.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until setup has run, so playback starts with the final settings.
    /// With no rate and a 100 s lifetime, particles come only from what a test adds and do not die
    /// unless it shortens their life.
    /// </summary>
    private static ParticleSystem NewEmitter(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Seed = 11;
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        setup?.Invoke(ps);
        go.SetActive(true); // plays on awake
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        // Four frames make 1 s, so a rate of 10 gives 10 particles; two more frames add 0.5 s and
        // 5 particles.
        var ps = NewEmitter(p => p.RateOverTime = 10f);
        Assert.True(ps.IsPlaying);
        _host.Step(4);
        Assert.Equal(10, ps.ParticleCount);
        _host.Step(2);
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_come_at_their_times_every_cycle()
    {
        var ps = NewEmitter(p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new Burst(0f, 5));
            p.Bursts.Add(new Burst(0.5f, 3));
        });
        // The burst at 0 fires in the first frame and the one at 0.5 in the second, whose end
        // reaches 0.5 s: 5, then 5 + 3 = 8. Frames three and four finish the 1 s cycle with
        // nothing due, and the next cycle adds 5 and 3 again: 13, 16.
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            counts.Add(ps.ParticleCount);
        }
        Assert.Equal([5, 8, 8, 8, 13, 16], counts);
    }

    [Fact]
    public void Max_particles_caps_the_count()
    {
        var ps = NewEmitter(p =>
        {
            p.MaxParticles = 4;
            p.Bursts.Add(new Burst(0f, 10));
        });
        _host.Step();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_emitter_reports_stopped_once_its_last_particle_is_gone_and_destroys_its_object()
    {
        var stopped = 0;
        var ps = NewEmitter(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.75f;
            p.Bursts.Add(new Burst(0f, 3));
            p.StopAction = StopAction.Destroy;
            p.Stopped += _ => stopped++;
        });
        var go = ps.GameObject;
        // The burst is emitted in frame one and ages 0.25 s in each later frame. After two frames
        // the 0.5 s duration is over but the particles are only 0.25 s old; in frame four they
        // reach 0.75 s and die, and only then does Stopped fire and the object go.
        _host.Step(2);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        Assert.Equal(0, stopped);
        _host.Step(2);
        Assert.Equal(1, stopped);
        Assert.True(go == null);
    }

    [Fact]
    public void Stop_lets_live_particles_play_out_and_stop_with_clear_ends_at_once()
    {
        var stopped = 0;
        var ps = NewEmitter(p =>
        {
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new Burst(0f, 2));
            p.StopAction = StopAction.Disable;
            p.Stopped += _ => stopped++;
        });
        _host.Step();
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        _host.Step(2);
        Assert.Equal(1, stopped);
        Assert.False(ps.GameObject.ActiveSelf);

        // Activating the object again restarts playback, so the burst fires a second time.
        // Stopping with clear then raises Stopped inside the call, without another frame.
        ps.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(2, ps.ParticleCount);
        ps.Stop(behavior: StopBehavior.StopEmittingAndClear);
        Assert.Equal(2, stopped);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_play_resumes()
    {
        var ps = NewEmitter(p => p.RateOverTime = 4f);
        _host.Step();
        ps.Pause();
        var before = new Particle[8];
        var n = ps.GetParticles(before);
        _host.Step(3);
        var after = new Particle[8];
        Assert.Equal(n, ps.GetParticles(after));
        Assert.Equal(before[0].Position, after[0].Position);
        // Playback goes on from where it was paused: 1 particle from the first frame and 1 from
        // this one. Had the three paused frames counted, there would be 5.
        ps.Play();
        _host.Step();
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void Particles_can_be_read_changed_and_written_back()
    {
        var ps = NewEmitter(p =>
        {
            p.StartSpeed = 0f;
            p.Shape = EmitterShape.Point;
            p.Bursts.Add(new Burst(0f, 3));
        });
        _host.Step();
        var buffer = new Particle[3];
        Assert.Equal(3, ps.GetParticles(buffer));
        // The edits touch only the copy until SetParticles writes it back. Particle 0 then moves 4
        // × 0.25 = 1 unit, and particle 1, with no lifetime left, is removed in the next frame.
        buffer[0].Velocity = new Vector2(4, 0);
        buffer[1].RemainingLifetime = 0f;
        ps.SetParticles(buffer, 3);
        _host.Step();
        Assert.Equal(2, ps.ParticleCount);
        ps.GetParticles(buffer);
        Assert.Equal(new Vector2(1, 0), buffer[0].Position);
    }

    [Fact]
    public void Gravity_accelerates_and_colour_and_size_follow_the_particle_life()
    {
        var ps = NewEmitter(p =>
        {
            p.StartSpeed = 0f;
            p.Gravity = new Vector2(0, -8);
            p.StartLifetime = 1f;
            p.StartSize = 10f;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = Tessera.Engine.Tweens.AnimationCurve.Linear(0, 1, 1, 0);
            p.Bursts.Add(new Burst(0f, 1));
        });
        // The first frame only emits the particle; the next two age it by 0.5 s of its 1 s life.
        // Hence velocity -8 × 0.5 = -4, size 10 × 0.5 = 5 and alpha halfway from 1 to 0.
        _host.Step();
        _host.Step(2);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        Assert.Equal(-4f, buffer[0].Velocity.Y, 4);
        Assert.Equal(0.5f, buffer[0].NormalizedAge, 4);
        Assert.Equal(5f, ps.CurrentSize(buffer[0]), 4);
        Assert.Equal(0.5f, ps.CurrentColor(buffer[0]).A, 4);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Circle)]
    [InlineData(EmitterShape.Rectangle)]
    [InlineData(EmitterShape.Cone)]
    public void Shapes_place_and_aim_the_particles(EmitterShape shape)
    {
        var ps = NewEmitter(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 50f;
            p.ShapeSize = new Vector2(40, 20);
            p.ConeAngle = 30f;
            p.Bursts.Add(new Burst(0f, 200));
        });
        _host.Step();
        var buffer = new Particle[200];
        ps.GetParticles(buffer);
        foreach (var p in buffer)
        {
            var speed = p.Velocity.Length();
            Assert.Equal(100f, speed, 2);
            // The particle has not moved yet, so Position is still its spawn point; one frame of
            // movement at speed 100 would shift it by 25 and break the bounds below.
            var start = p.Position;
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.Equal(Vector2.Zero, start);
                    break;
                case EmitterShape.Circle:
                    Assert.True(start.Length() <= 50.01f);
                    Assert.True(Vector2.Dot(start, p.Velocity) >= -1e-3f);
                    break;
                case EmitterShape.Rectangle:
                    Assert.InRange(start.X, -20f, 20f);
                    Assert.InRange(start.Y, -10f, 10f);
                    Assert.Equal(Vector2.UnitY * 100f, p.Velocity);
                    break;
                case EmitterShape.Cone:
                    Assert.InRange(start.X, -50f, 50f);
                    // Within 30 degrees of straight up, the upward part of a speed of 100 is at
                    // least 100 × cos 30°, about 86.6.
                    Assert.True(p.Velocity.Y >= 100f * MathF.Cos(30f * Mathf.Deg2Rad) - 1e-3f);
                    break;
            }
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_particles_even_when_set_after_the_emitter_started()
    {
        Vector2 FirstPosition()
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>(); // already playing here
            // The seed is set while the emitter already plays but before its first frame, and must
            // still govern the first draw. The second call runs in the same world as the first, so
            // equal positions also show that earlier draws have no influence.
            ps.Seed = 5;
            ps.RateOverTime = 0f;
            ps.Shape = EmitterShape.Circle;
            ps.ShapeRadius = 100f;
            ps.Bursts.Add(new Burst(0f, 1));
            _host.Step();
            var b = new Particle[1];
            ps.GetParticles(b);
            return b[0].Position;
        }
        Assert.Equal(FirstPosition(), FirstPosition());
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        var local = NewEmitter(p => { p.StartSpeed = 0f; p.Shape = EmitterShape.Point; p.Bursts.Add(new Burst(0f, 1)); });
        var world = NewEmitter(p => { p.StartSpeed = 0f; p.Shape = EmitterShape.Point; p.Bursts.Add(new Burst(0f, 1)); p.SimulationSpace = SimulationSpace.World; });
        // This move comes before the first frame, so the burst is emitted at (300, 200), and the
        // particle keeps that place when its emitter goes back to the origin. The local emitter
        // never moves, and its particle reads (0, 0).
        world.Transform.LocalPosition = new Vector3(300, 200, 0);
        _host.Step();
        world.Transform.LocalPosition = new Vector3(0, 0, 0);
        var b = new Particle[1];
        world.GetParticles(b);
        Assert.Equal(new Vector2(300, 200), b[0].Position);
        local.GetParticles(b);
        Assert.Equal(Vector2.Zero, b[0].Position);
    }
}

public sealed class ParticleDrawTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_particle_is_a_quad_at_its_place_in_the_canvas_scaled_to_pixels()
    {
        var canvas = Tests.UI.Ui.Canvas("canvas");
        var rt = Tests.UI.Ui.Rect("fx", canvas, new Vector2(300, 400), new Vector2(10, 10));
        rt.GameObject.SetActive(false);
        var ps = rt.GameObject.AddComponent<ParticleSystem>();
        ps.Seed = 1;
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.StartSize = 4f;
        ps.Scale = 2f;
        ps.Shape = EmitterShape.Point;
        ps.StartColor = new Color(1, 0, 0);
        ps.Bursts.Add(new Burst(0f, 3));
        rt.GameObject.SetActive(true);
        _host.Step();
        // StartSize 4 times Scale 2 gives a quad 8 wide, so its corners lie 4 either side of (300,
        // 400). The Source filter leaves out quads drawn by anything else.
        var quads = _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad && ReferenceEquals(i.Source, ps)).ToArray();
        Assert.Equal(3, quads.Length);
        Assert.All(quads, q =>
        {
            Assert.Equal(new Vector2(296, 396), q.P0);
            Assert.Equal(new Vector2(304, 404), q.P2);
            Assert.Equal(new Color(1, 0, 0), q.Color);
        });
    }
}
