/*
 * Checks that a particle system or trail keeps to its own cap and starts empty even when its
 * buffer served another one before, and that components are created in order when one
 * instantiation triggers another. Several buffer tests run an earlier object for a frame, destroy
 * it so its buffer goes back, then build the next and count what it holds. The creation test has
 * Spawner start a nested copy from its creation hook and reads the order from the world's Journal.
 */
using System.Numerics;
using Tarvex.Engine.Tests.Core;
using Xunit;

namespace Tarvex.Engine.Tests.Particles;

/// <summary>Particle and trail buffers come from a shared pool, which may hand out longer arrays than asked for.</summary>
public class PooledBufferTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The burst at time zero is the only source of particles, and they live 10 s, so counts are
    /// exact: the smaller of burst and cap after one frame.
    /// </summary>
    private static ParticleSystem Burst(World world, int max, int burst, string name = "fx")
    {
        var ps = world.CreateObject(name).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = new FloatRange(10f);
        ps.MaxParticles = max;
        ps.Bursts = [new ParticleBurst(0f, burst)];
        return ps;
    }

    [Theory]
    [InlineData(10, 14, 10)]
    [InlineData(5, 40, 5)]
    [InlineData(17, 17, 17)]
    [InlineData(0, 3, 0)]
    public void Cap_holds_whatever_length_the_pool_hands_out(int max, int burst, int expected)
    {
        var world = new World();
        // A removed system leaves a longer buffer in the pool for the next one to pick up.
        var earlier = Burst(world, 64, 64, "earlier");
        earlier.Play();
        world.RunFrame(Frame);
        world.DestroyImmediate(earlier.GameObject);

        var ps = Burst(world, max, burst);
        ps.Play();
        world.RunFrame(Frame);
        Assert.Equal(expected, ps.ParticleCount);
        // Each case is already at its cap, so all five must be refused.
        ps.Emit(5);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Changing_the_cap_keeps_the_live_particles_that_fit()
    {
        var world = new World();
        var ps = Burst(world, 8, 8);
        ps.Play();
        world.RunFrame(Frame);
        // No frame runs after this reading, so the particle must still be at exactly this position
        // once the cap has changed twice.
        var firstPosition = ps.Particles[0].Position;

        ps.MaxParticles = 3;
        // Lowering the cap to 3 drops five of the eight particles and leaves no room for this one.
        ps.Emit(1);
        Assert.Equal(3, ps.ParticleCount);
        ps.MaxParticles = 40;
        ps.Emit(10);
        // The three survivors plus ten new ones; the five dropped earlier do not return when the
        // cap grows.
        Assert.Equal(13, ps.ParticleCount);
        Assert.Equal(firstPosition, ps.Particles[0].Position);
    }

    [Fact]
    public void Removed_system_lets_go_and_its_successor_starts_empty()
    {
        var world = new World();
        var first = Burst(world, 16, 16, "first");
        first.Play();
        world.RunFrame(Frame);
        world.DestroyImmediate(first.GameObject);
        // The removed component can still be read, and must report itself empty rather than show a
        // buffer that may already belong to another system.
        Assert.Equal(0, first.ParticleCount);
        Assert.False(first.IsPlaying);
        Assert.True(first.Particles.IsEmpty);

        // The same cap of 16 lets this system take over the same buffer, while its burst of 4
        // leaves the other slots unfilled. Old contents there must not be counted.
        var next = Burst(world, 16, 4, "next");
        Assert.Equal(0, next.ParticleCount);
        next.Play();
        world.RunFrame(Frame);
        Assert.Equal(4, next.ParticleCount);
        foreach (var p in next.Particles) Assert.True(p.Age < 2 * Frame, "a particle of the removed system came back");
    }

    [Fact]
    public void Long_burst_lists_still_fire_once_per_cycle()
    {
        // Past the first 64 bursts the fired flags live apart from the rest; both halves must reset per cycle.
        var world = new World();
        var ps = Burst(world, 1000, 1);
        ps.Looping = true;
        ps.Duration = 1f;
        // The bursts run from 0 to 0.69 s, and six of them lie past the first 64. The cap of 1000
        // and the 10 s lifetime mean no particle is refused or lost.
        var bursts = new ParticleBurst[70];
        for (var i = 0; i < bursts.Length; i++) bursts[i] = new ParticleBurst(i * 0.01f, 1);
        ps.Bursts = bursts;
        ps.Play();
        // 50 frames reach about 0.83 s, after the last burst of the first cycle. The 60 below
        // reach about 1.83 s, after the second cycle's last burst and before the third begins,
        // giving 2 * 70 = 140.
        for (var i = 0; i < 50; i++) world.RunFrame(Frame);
        Assert.Equal(70, ps.ParticleCount);
        for (var i = 0; i < 60; i++) world.RunFrame(Frame);
        Assert.Equal(140, ps.ParticleCount);
    }

    [Fact]
    public void A_copy_made_after_another_was_removed_allocates_no_new_buffer()
    {
        var world = new World();
        var template = new Template("fx", w =>
        {
            var root = w.CreateObject("fx");
            var ps = root.AddComponent<ParticleSystem>();
            ps.MaxParticles = 4000;
            ps.Bursts = [new ParticleBurst(0f, 10)];
            root.AddComponent<TrailRenderer>().MaxPoints = 4000;
            return root;
        });
        var first = world.Instantiate(template);
        // The first copy has to run a frame so that its system and trail are in use before it is
        // destroyed and their buffers are handed back.
        world.RunFrame(Frame);
        world.DestroyImmediate(first);

        // Read before Instantiate, so the measurement covers building the copy as well as its
        // first frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = world.Instantiate(template);
        world.RunFrame(Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(1, copy.GetComponent<TrailRenderer>()!.PointCount);
        // Either fresh buffer alone would be tens of kilobytes.
        Assert.InRange(bytes, 0, 16_000);
    }

    [Theory]
    [InlineData(5, 12, 5)]
    [InlineData(3, 2, 2)]
    public void Trail_drops_its_oldest_point_at_its_own_cap(int max, int steps, int expected)
    {
        var world = new World();
        var earlier = world.CreateObject("earlier").AddComponent<TrailRenderer>();
        earlier.MaxPoints = 64;
        world.RunFrame(Frame);
        world.DestroyImmediate(earlier.GameObject);

        var trail = world.CreateObject("trail").AddComponent<TrailRenderer>();
        // Points must leave only because of the cap, so none may age out during the run. Each step
        // of 1 unit also exceeds the minimum distance of 0.1 and adds a point.
        trail.Time = 100f;
        trail.MinVertexDistance = 0.1f;
        trail.MaxPoints = max;
        // This frame records the point at x = 0, which is why the loop starts at 1.
        world.RunFrame(Frame);
        for (var i = 1; i < steps; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            world.RunFrame(Frame);
        }
        Assert.Equal(expected, trail.PointCount);
        Assert.Equal(steps - 1, trail.Points[^1].Position.X);
        // Twelve steps leave points at x = 0 to 11; a cap of 5 keeps 7 to 11, so the oldest is 12
        // - 5 = 7. With two steps the cap of 3 is never reached and the oldest stays at 0.
        Assert.Equal(steps - expected, trail.Points[0].Position.X);
    }
}

/// <summary>Creation hooks that instantiate while an instantiation is gathering its own copy's components.</summary>
public class NestedCreationTests
{
    private sealed class Spawner : Component
    {
        public ITemplate? Spawn;

        protected internal override void OnCreated()
        {
            // Written before the nested copy is made, so this name comes ahead of the inner ones
            // in the journal.
            Journal.Of(World).Write($"{Name}.created");
            if (Spawn != null) World.Instantiate(Spawn);
        }
    }

    [Fact]
    public void Every_component_is_created_once_in_order_around_a_nested_copy()
    {
        var world = new World();
        var inner = new Template("inner", w =>
        {
            var root = w.CreateObject("inner");
            root.AddComponent<Probe>();
            w.CreateObject("innerChild", root.Transform).AddComponent<Probe>();
            return root;
        });
        var outer = new Template("outer", w =>
        {
            var root = w.CreateObject("outer");
            // Spawn is assigned only after AddComponent returns, so the expected order needs
            // OnCreated to run later, once it is set.
            root.AddComponent<Spawner>().Spawn = inner;
            w.CreateObject("after", root.Transform).AddComponent<Probe>();
            return root;
        });

        world.Instantiate(outer);
        // "after" already exists when the nested copy is made, yet its hook runs last. Comparing
        // the whole list also catches a hook that is skipped or called twice.
        Assert.Equal(["outer.created", "inner.created", "innerChild.created", "after.created"], Journal.Of(world).Entries);
    }
}
