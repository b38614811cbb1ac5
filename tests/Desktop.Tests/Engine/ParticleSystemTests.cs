/*
 * Checks the engine's ParticleSystem by stepping an App by hand, with no window. Make builds an
 * app with one emitter, and each test then plays or emits, runs a number of frames and reads the
 * counts and particles. Times are worked out at 60 frames a second, so Run(60) is about one
 * second. A headless app keeps the playing state and the emission count but holds no particles.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Tests.Engine;

public sealed class ParticleSystemTests
{
    private static (App App, ParticleSystem System) Make(bool headless, Action<ParticleSystem>? setup = null)
    {
        var app = new App(new AppOptions { Headless = headless, Seed = 1 });
        var o = app.CreateObject("Effect");
        o.Transform.Position = new Vector3(3, 2, 1);
        var ps = o.AddComponent<ParticleSystem>();
        // The rate is zeroed before setup runs, so a test that sets no rate sees only the
        // particles it emits itself.
        ps.EmissionRate = 0;
        setup?.Invoke(ps);
        // A step of zero length runs one frame without moving time on, so lifetimes and durations
        // still start from nothing.
        app.Step(0f);
        return (app, ps);
    }

    [Fact]
    public void Headless_keeps_the_state_but_no_particles()
    {
        var (app, ps) = Make(headless: true, p => { p.Loop = false; p.Duration = 0.5f; p.EmissionRate = 50; });
        ps.Play();
        ps.Emit(5);
        ps.EmitOne(Vector3.Zero, Color.Red);
        Assert.True(ps.IsPlaying);
        // Five from Emit and one from EmitOne; the rate of 50 adds nothing yet, as no frame has
        // run since Play.
        Assert.Equal(6, ps.EmittedCount);
        // Ten frames are about 0.17 s, inside the 0.5 s duration; the 30 more below bring it to
        // 0.67 s, and without Loop the system has stopped.
        app.Run(10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        app.Run(30);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_live_their_lifetime_and_fall_with_gravity()
    {
        var (app, ps) = Make(headless: false, p => { p.StartLifetime = 0.5f; p.StartSpeed = 0; p.Gravity = 1; p.ShapeRadius = 0; });
        ps.Emit(10);
        ps.EmitOne(new Vector3(-1, 5, 0), Color.Green);
        Assert.Equal(11, ps.ParticleCount);
        // With no shape radius, Emit places particles exactly at the object's position from Make,
        // while EmitOne uses the position it is given.
        Assert.Equal(new Vector3(3, 2, 1), ps.Particles[0].Position);
        Assert.Equal((new Vector3(-1, 5, 0), Color.Green), (ps.Particles[10].Position, ps.Particles[10].Color));

        // 15 frames are 0.25 s, half the lifetime; after 20 more, 0.58 s have passed and every
        // particle is gone.
        app.Run(15);
        Assert.Equal(11, ps.ParticleCount);
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y < 2f || p.Color == Color.Green));
        Assert.True(ps.Particles[10].Position.Y < 5f);
        app.Run(20);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_rate_and_stops_on_Stop()
    {
        // The lifetime of 10 s outlasts the whole test, so the live count equals the number
        // emitted: about 30 after one second, with room for rounding at the ends.
        var (app, ps) = Make(headless: false, p => { p.EmissionRate = 30; p.StartLifetime = 10; p.Loop = true; });
        ps.Play();
        app.Run(60);
        Assert.InRange(ps.ParticleCount, 28, 31);
        ps.Stop();
        int before = ps.ParticleCount;
        app.Run(30);
        // Stop ends the emission but leaves living particles alone; Clear is what removes them.
        Assert.Equal(before, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_cap_limits_live_particles_but_not_the_count_of_emissions()
    {
        var (_, ps) = Make(headless: false, p => p.MaxParticles = 20);
        ps.Emit(50);
        Assert.Equal((20, 50L), (ps.ParticleCount, ps.EmittedCount));
    }
}
