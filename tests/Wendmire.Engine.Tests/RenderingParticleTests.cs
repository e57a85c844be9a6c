/*
 * Runs particle emitters in a headless runtime and checks how many particles are alive, where they
 * travel and how they blend with age. MakeEmitter gives the tests a common start of 10 particles a
 * second living 1 second, which a test may override. Time passes either through the host's frames,
 * which also start the component, or through direct Simulate calls on an emitter that does not
 * play on awake.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class RenderingParticleTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    private ParticleEmitter MakeEmitter(Action<ParticleEmitter>? setup = null)
    {
        var go = new GameObject("fx");
        var e = go.AddComponent<ParticleEmitter>();
        e.EmissionRate = 10;
        e.StartLifetime = 1;
        // Runs after the defaults so a test's own values win, and before any frame is stepped, so
        // PlayOnAwake can still be turned off.
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void Count_rises_with_the_rate_levels_off_at_rate_times_lifetime_and_drains_after_stop()
    {
        var e = MakeEmitter();
        host.Host.StepFrame(); // start

        host.Host.StepSeconds(0.5);
        Assert.InRange(e.ParticleCount, 4, 6);

        // Ten a second living one second settles at about 10 alive.
        host.Host.StepSeconds(2.5);
        Assert.InRange(e.ParticleCount, 9, 11);
        Assert.True(e.IsPlaying);

        e.Stop();
        // Half of the 1 second lifetime has passed since the last emission, so about half remain;
        // 0.6 more makes 1.1 seconds and outlives the youngest.
        host.Host.StepSeconds(0.5);
        Assert.InRange(e.ParticleCount, 3, 7);
        Assert.True(e.IsEmittingOrAlive);

        host.Host.StepSeconds(0.6);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsEmittingOrAlive);
    }

    [Fact]
    public void A_one_off_emitter_stops_after_its_duration_and_burst_emits_respect_the_cap()
    {
        var e = MakeEmitter(x =>
        {
            x.Loop = false;
            x.Duration = 0.5f;
            x.StartLifetime = 10;
            x.MaxParticles = 20;
        });
        host.Host.StepFrame();

        // Ten a second for 0.5 seconds makes about 5. The lifetime of 10 keeps them alive, so the
        // count shows emission ending, not particles dying.
        host.Host.StepSeconds(1.5);
        Assert.False(e.IsPlaying);
        Assert.InRange(e.ParticleCount, 4, 6);

        e.Emit(100);
        Assert.Equal(20, e.ParticleCount);
    }

    [Fact]
    public void Stopped_emitters_do_not_play_on_awake_and_emit_only_when_asked()
    {
        var e = MakeEmitter(x => x.PlayOnAwake = false);
        host.Host.StepSeconds(1);
        Assert.Equal(0, e.ParticleCount);

        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_sends_them_along_the_object_forward()
    {
        var e = MakeEmitter(x =>
        {
            x.PlayOnAwake = false;
            x.ConeAngle = 0;
            x.StartSpeed = 2;
            x.GravityModifier = 1;
            x.StartLifetime = 5;
        });
        e.Transform.Rotation = VectorMath.Euler(0, 90, 0); // forward is +x
        e.Emit(1);

        // Sixty steps make one second: 2 units along x at speed 2, and a fall of about half of
        // 9.81. The range leaves room for stepping error.
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60);

        var p = e.Particles[0];
        Assert.Equal(2f, p.Position.X, 2);
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
        Assert.Equal(0f, p.Position.Z, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            var e = MakeEmitter(x =>
            {
                x.PlayOnAwake = false;
                x.Seed = 42;
                x.ConeAngle = 60;
                x.ShapeRadius = 1;
            });
            e.Emit(10);
            e.Simulate(0.3f);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Size_and_colour_blend_over_the_lifetime()
    {
        var e = MakeEmitter(x =>
        {
            x.StartSize = 1;
            x.EndSize = 3;
            x.StartColor = Color.White;
            x.EndColor = Color.Clear;
        });
        // A quarter of the way through life: size 1 + 0.25 * 2 = 1.5, and alpha falls from 1 to
        // 0.75.
        var p = new Particle { Age = 0.25f, Lifetime = 1 };

        Assert.Equal(1.5f, e.SizeOf(p), 4);
        Assert.Equal(0.75f, e.ColorOf(p).A, 4);
    }
}
