/*
 * Checks how a particle system emits, ages, moves and draws random numbers. Make supplies a system
 * that waits to be started and whose particles live one second; a test adjusts it, calls Play or
 * Emit, and steps the world with Run. Expected counts follow from rate, burst sizes, lifetime and
 * cap, so changing a default in Make shifts the numbers in several tests. The allocation test
 * ticks the system directly once it has warmed up.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    private static ParticleSystem Make(World world, string name = "fx", Transform? parent = null)
    {
        var ps = world.CreateObject(name, parent).AddComponent<ParticleSystem>();
        // Nothing may be emitted until a test asks for it, otherwise the exact counts below would
        // be off.
        ps.PlayOnAwake = false;
        ps.StartLifetime = new FloatRange(1f);
        return ps;
    }

    private static void Run(World world, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.RunFrame(Frame);
    }

    [Fact]
    public void Stopped_system_emits_nothing_more_while_its_particles_live_out()
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = 60f;
        ps.Play();
        Run(world, 0.5f);
        // 60 a second for half a second is 30; the range allows for how the first and last frames
        // are counted.
        Assert.InRange(ps.ParticleCount, 28, 31);

        ps.Stop();
        var last = ps.ParticleCount;
        var frames = 0;
        // The limit of 120 keeps a system that never drains from looping forever. Leaving that way
        // makes frames 121, which the range check below rejects.
        while (ps.ParticleCount > 0 && frames++ < 120)
        {
            world.RunFrame(Frame);
            Assert.True(ps.ParticleCount <= last, "a stopped system emitted");
            last = ps.ParticleCount;
            // IsPlaying follows the living particles, not emission: it stays true after Stop until
            // the last one dies.
            Assert.Equal(ps.ParticleCount > 0, ps.IsPlaying);
        }
        // The youngest particle has up to one second left at Stop, which is about 60 frames.
        Assert.InRange(frames, 55, 61);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
    }

    [Theory]
    [InlineData(false, 0.25f, 5, true)]
    [InlineData(false, 0.6f, 8, true)]
    [InlineData(false, 1.5f, 8, false)]
    [InlineData(true, 1.25f, 13, true)]
    [InlineData(true, 2.75f, 24, true)]
    public void Bursts_fire_once_per_cycle(bool looping, float seconds, int expected, bool emitting)
    {
        var world = new World();
        var ps = Make(world);
        // Ten seconds outlasts every case, so the count equals the total emitted. A full cycle
        // gives 5 + 3 = 8: looping for 1.25 s gives 8 + 5 = 13, and 2.75 s gives three full
        // cycles, 24.
        ps.StartLifetime = new FloatRange(10f);
        ps.RateOverTime = 0f;
        ps.Duration = 1f;
        ps.Looping = looping;
        ps.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        ps.Play();
        Run(world, seconds);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(emitting, ps.IsEmitting);
        // Holds even for the non-looping case at 1.5 s, where emission is over but the particles
        // are still alive.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var world = new World();
        var parent = Make(world, "parent");
        var child = Make(world, "child", parent.Transform);
        var loner = Make(world, "loner", parent.Transform);

        parent.Play();
        Assert.True(parent.IsEmitting && child.IsEmitting && loner.IsEmitting);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        // The parent is already stopped here, and the call must still reach its children.
        parent.Stop();
        Assert.False(child.IsEmitting || loner.IsEmitting);

        parent.Play(withChildren: false);
        Assert.True(parent.IsEmitting);
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void Emission_switch_and_cap_limit_the_count()
    {
        var world = new World();
        var ps = Make(world);
        // Uncapped, 0.2 s at this rate would emit 200 particles, so a count of 20 can only come
        // from the cap.
        ps.RateOverTime = 1000f;
        ps.MaxParticles = 20;
        ps.EmissionEnabled = false;
        ps.Play();
        Run(world, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // Switching emission off holds back new particles but does not end playback, so IsEmitting
        // stays true.
        Assert.True(ps.IsEmitting);

        ps.EmissionEnabled = true;
        Run(world, 0.2f);
        Assert.Equal(20, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_when_the_object_moves(SimulationSpace space, float expectedShift)
    {
        var world = new World();
        var ps = Make(world);
        ps.SimulationSpace = space;
        ps.StartSpeed = new FloatRange(0f);
        ps.Shape = EmissionShape.Box;
        // A box of no size and a start speed of zero leave the particle where it was born, so a
        // shift in X can come only from the moved object.
        ps.BoxSize = Vector3.Zero;
        ps.Emit(1);
        var before = ps.WorldPosition(ps.Particles[0]);
        ps.Transform.Position += new Vector3(10, 0, 0);
        world.RunFrame(Frame);
        Assert.Equal(expectedShift, ps.WorldPosition(ps.Particles[0]).X - before.X, 4);
    }

    [Fact]
    public void Particles_follow_their_curves_gravity_and_shape()
    {
        var world = new World();
        var ps = Make(world);
        ps.StartLifetime = new FloatRange(2f);
        ps.StartSpeed = new FloatRange(3f);
        ps.StartSize = new FloatRange(0.5f, 1.5f);
        ps.GravityModifier = 1f;
        ps.Shape = EmissionShape.Cone;
        ps.ConeAngle = 20f;
        ps.ShapeRadius = 0.5f;
        ps.SizeOverLifetime = new FloatGradient(1f, 2f, 0f);
        ps.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        // Emit works without Play, and the particles still age and move as the world runs. One
        // second is half of their two-second life.
        ps.Emit(50);
        Run(world, 1f);

        var cosMax = MathF.Cos(20f * MathUtil.Deg2Rad);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.StartSize, 0.5f, 1.5f);
            // Half way through life: the size curve's middle key, the colour half faded.
            Assert.Equal(p.StartSize * 2f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
            // Launched inside the cone along +Z, then pulled down by a second of gravity.
            var launched = p.Velocity + new Vector3(0, 9.81f, 0) * 1f;
            Assert.Equal(3f, launched.Length(), 2);
            // Z divided by the launch speed is the cosine of the angle from +Z, so it must be at
            // least cos 20°, about 0.94, less a small rounding margin.
            Assert.True(launched.Z / 3f >= cosMax - 1e-3f);
        }
    }

    [Fact]
    public void Particles_draw_from_their_own_stream_so_the_rules_draw_the_same_with_or_without_them()
    {
        var plain = new World(new WorldOptions { Seed = 5 });
        var busy = new World(new WorldOptions { Seed = 5 });
        var fx = Make(busy);
        fx.RateOverTime = 200f;
        fx.Play();
        Run(plain, 1f);
        Run(busy, 1f);

        // Shows that particles really were emitted; without that, equal draws would prove nothing.
        Assert.True(fx.ParticleCount > 0);
        // Both worlds share a seed, so their next five draws match only if the particles took none
        // from World.Random.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => plain.Random.Range(0, 1000)), Enumerable.Range(0, 5).Select(_ => busy.Random.Range(0, 1000)));
    }

    [Fact]
    public void Running_allocates_nothing()
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = 200f;
        ps.Bursts = new[] { new ParticleBurst(0.1f, 10) };
        ps.Duration = 0.5f;
        ps.Play();
        // Warms up for a whole particle lifetime and two 0.5 s cycles, so buffers are in place and
        // births and deaths are both under way before measuring.
        Run(world, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Tick directly to keep whatever World.RunFrame allocates out of the measurement.
        for (var i = 0; i < 120; i++) ps.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.ParticleCount > 0);
    }
}
