/*
 * Checks the world's pool of template copies: what Release, Spawn and Prebuild do to a copy
 * between two uses. Fixture pairs a world with a template that counts its builds, so a test can
 * tell a reused copy from a new one. Release only asks for parking; the copy is parked when a
 * frame ends, which is why nearly every test runs a frame before it spawns again. Spark and Probe
 * components show through their counters and the world's journal what happened to the copy
 * meanwhile.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class CopyPoolTests
{
    private const float Frame = 0.1f;

    /// <summary>Counts its reuses, and can run a routine and a delayed call that write to the journal.</summary>
    private sealed class Spark : Component, IReusable
    {
        public int Reuses { get; private set; }

        public void OnReused() => Reuses++;

        /// <summary>
        /// Both pieces of work outlast one 0.1 second frame and finish within five, so a test can
        /// park the copy while they are pending and later see whether they still ran.
        /// </summary>
        public void StartWork(string use)
        {
            StartRoutine(Work(use));
            Invoke(() => Journal.Of(World).Write($"{use}.late call"), 0.35f);
        }

        private IEnumerator<Wait> Work(string use)
        {
            yield return Wait.Seconds(0.25f);
            Journal.Of(World).Write($"{use}.routine");
        }
    }

    private sealed class Fixture
    {
        public World World { get; } = Worlds.Create();
        public int Builds { get; private set; }
        public ITemplate Template { get; }

        public Fixture()
        {
            Template = new Template("Spark", w =>
            {
                // Counts runs of the factory, so an unchanged number after a spawn proves that a
                // parked copy was used.
                Builds++;
                var root = w.CreateObject("Spark");
                // Not the default scale, so a reset to one instead of to the template's own value
                // would show.
                root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                root.AddComponent<Spark>();
                w.CreateObject("Glow", root.Transform).AddComponent<Probe>();
                return root;
            });
        }

        public GameObject Spawn(Vector3 at) => World.Pool.Spawn(Template, at, Quaternion.Identity);
    }

    [Fact]
    public void A_released_copy_stays_in_play_until_the_frame_ends_then_comes_back_as_the_next_spawn_reset()
    {
        var f = new Fixture();
        var copy = f.Spawn(new Vector3(1, 0, 0));
        // A copy built for this very spawn is not told that it was reused.
        Assert.Equal(0, copy.GetComponent<Spark>()!.Reuses);
        copy.Transform.LocalScale = Vector3.Zero;
        copy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        f.World.Pool.Release(copy);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(0, f.World.Pool.ParkedCount(f.Template));
        f.World.RunFrame(Frame);
        Assert.False(copy.ActiveInHierarchy);
        Assert.True(copy.IsAlive());
        Assert.Equal(1, f.World.Pool.ParkedCount(f.Template));

        var parent = f.World.CreateObject("Parent").Transform;
        // The spawn position is in world space: under a parent at y 5 the copy must still stand at
        // y 0.
        parent.Position = new Vector3(0, 5, 0);
        var again = f.World.Pool.Spawn(f.Template, new Vector3(3, 0, 0), Quaternion.Identity, parent);

        Assert.Same(copy, again);
        Assert.Equal(1, f.Builds);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Transform.Parent);
        Worlds.AssertNear(new Vector3(3, 0, 0), again.Transform.Position);
        Worlds.AssertSameRotation(Quaternion.Identity, again.Transform.Rotation);
        Assert.Equal(new Vector3(2f, 2f, 2f), again.Transform.LocalScale);
        Assert.Equal(1, again.GetComponent<Spark>()!.Reuses);
    }

    [Fact]
    public void Each_spawn_of_an_empty_pool_builds_and_a_repeated_release_parks_a_copy_once()
    {
        var f = new Fixture();
        var a = f.Spawn(Vector3.Zero);
        var b = f.Spawn(Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.Equal(2, f.Builds);

        f.World.Pool.Release(a);
        f.World.Pool.Release(a);
        // Falls due within the three frames below, after the copy is already parked. Had any
        // repeat parked it twice, both spawns that follow would hand out the same object.
        f.World.Pool.Release(a, 0.2f);
        f.World.Run(3, Frame);

        Assert.Equal(1, f.World.Pool.ParkedCount(f.Template));
        Assert.Same(a, f.Spawn(Vector3.Zero));
        Assert.NotSame(a, f.Spawn(Vector3.Zero));
        Assert.Equal(3, f.Builds);
    }

    [Fact]
    public void A_delayed_release_from_an_earlier_use_never_parks_the_copy_during_its_next_use()
    {
        var f = new Fixture();
        var copy = f.Spawn(Vector3.Zero);
        f.World.Pool.Release(copy);
        // Outlives the use it was asked for: the copy is parked after one frame and spawned again
        // while this release still has most of its second to run.
        f.World.Pool.Release(copy, 1f);
        f.World.RunFrame(Frame);
        Assert.Same(copy, f.Spawn(Vector3.Zero));

        // The second use is well past the first use's one-second release.
        f.World.Run(15, Frame);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(0, f.World.Pool.ParkedCount(f.Template));
    }

    [Fact]
    public void Parking_stops_the_routines_delayed_calls_and_tweens_of_the_last_use()
    {
        var f = new Fixture();
        var copy = f.Spawn(Vector3.Zero);
        copy.GetComponent<Spark>()!.StartWork("first");
        var glow = copy.Transform.GetChild(0);
        // On the child, not the root, so parking has to stop tweens throughout the copy's
        // hierarchy.
        var tween = glow.TweenMove(new Vector3(9, 0, 0), 1f);
        f.World.Pool.Release(copy);
        // Parks the copy at 0.1 seconds, before the first use's work falls due at 0.25 and 0.35.
        f.World.RunFrame(Frame);

        Assert.False(tween.IsActive);
        Assert.Same(copy, f.Spawn(Vector3.Zero));
        copy.GetComponent<Spark>()!.StartWork("second");
        var before = glow.Position;
        // Half a second is enough for the second use's work, and would also have let the first
        // use's work and the tween show if they had survived.
        f.World.Run(5, Frame);

        Assert.Equal(["second.routine", "second.late call"], Journal.Of(f.World).Entries.Where(e => e.StartsWith("first", StringComparison.Ordinal) || e.StartsWith("second", StringComparison.Ordinal)));
        Assert.Equal(before, glow.Position);
    }

    [Fact]
    public void Prebuilt_copies_run_their_creation_hooks_at_once_and_activate_only_when_first_spawned()
    {
        var f = new Fixture();
        f.World.Pool.Prebuild(f.Template, 3);
        f.World.RunFrame(Frame);

        Assert.Equal(3, f.Builds);
        Assert.Equal(3, f.World.Pool.ParkedCount(f.Template));
        // A frame has passed, yet there is no activation or tick: prebuilt copies wait inactive.
        Assert.Equal(["Glow.created", "Glow.created", "Glow.created"], Journal.Of(f.World).WithoutPhysics());

        var copy = f.Spawn(Vector3.Zero);
        f.World.RunFrame(Frame);

        Assert.Equal(3, f.Builds);
        Assert.Equal(["Glow.created", "Glow.created", "Glow.created", "Glow.activated", "Glow.tick"], Journal.Of(f.World).WithoutPhysics());
        // Its first spawn counts as a reuse because the copy came from the parked ones, unlike a
        // copy built on demand, which starts at 0.
        Assert.Equal(1, copy.GetComponent<Spark>()!.Reuses);
    }

    [Fact]
    public void An_object_the_pool_did_not_make_is_destroyed_on_release()
    {
        var f = new Fixture();
        // Made from the same template but not through the pool, so the template alone does not
        // make the pool its owner.
        var stranger = f.World.Instantiate(f.Template);
        Assert.False(f.World.Pool.Owns(stranger));

        f.World.Pool.Release(stranger, 0.25f);
        // Two frames are 0.2 seconds, short of the 0.25 delay; the third passes it.
        f.World.Run(2, Frame);
        Assert.True(stranger.IsAlive());
        f.World.RunFrame(Frame);

        Assert.False(stranger.IsAlive());
        Assert.Equal(0, f.World.Pool.ParkedCount(f.Template));
    }

    [Fact]
    public void A_scene_load_takes_the_parked_and_the_busy_copies_with_it_and_the_next_spawn_builds_afresh()
    {
        var f = new Fixture();
        f.World.Scenes.Register(0, "Only", _ => { });
        var parked = f.Spawn(Vector3.Zero);
        var busy = f.Spawn(Vector3.Zero);
        f.World.Pool.Release(parked);
        // Still pending when the scene changes, so the load has to cope with a copy that waits for
        // its release.
        f.World.Pool.Release(busy, 5f);
        f.World.RunFrame(Frame);

        f.World.Scenes.LoadSceneNow(0);

        Assert.False(parked.IsAlive());
        Assert.False(busy.IsAlive());
        Assert.Equal(0, f.World.Pool.ParkedCount(f.Template));
        var fresh = f.Spawn(Vector3.Zero);
        Assert.Equal(3, f.Builds);
        f.World.Pool.Release(fresh);
        f.World.RunFrame(Frame);
        // The pool goes on working for the same template after the load, parking and reusing as
        // before.
        Assert.Same(fresh, f.Spawn(Vector3.Zero));
    }

    [Fact]
    public void A_reused_ParticleSystem_and_trail_start_over_with_nothing_left_from_their_last_use()
    {
        var world = Worlds.Create();
        var template = new Template("Hit", w =>
        {
            var root = w.CreateObject("Hit");
            var burst = root.AddComponent<ParticleSystem>();
            burst.Looping = false;
            burst.RateOverTime = 0f;
            burst.Bursts = [new ParticleBurst(0f, 5)];
            // Ten seconds outlasts the test, so old particles can vanish only by being cleared.
            burst.StartLifetime = new FloatRange(10f);
            burst.MaxParticles = 5;
            // In world space particles stay where they were emitted; in local space leftovers
            // would move along with the copy and look new.
            burst.SimulationSpace = SimulationSpace.World;
            var trail = root.AddComponent<TrailRenderer>();
            trail.MinVertexDistance = 0.01f;
            trail.Time = 10f;
            return root;
        });
        var copy = world.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        world.RunFrame(Frame);
        copy.Transform.Position = new Vector3(4, 0, 0);
        world.RunFrame(Frame);
        // Switched off by the first use, to show that the next spawn switches it on again.
        copy.GetComponent<TrailRenderer>()!.Emitting = false;
        Assert.Equal(5, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        world.Pool.Release(copy);
        world.RunFrame(Frame);

        Assert.Same(copy, world.Pool.Spawn(template, new Vector3(0, 0, 7), Quaternion.Identity));
        var trailAgain = copy.GetComponent<TrailRenderer>()!;
        Assert.True(trailAgain.Emitting);
        // Checked before a frame runs, so the reset belongs to Spawn itself. An old point left
        // here would draw a streak from the last place to the new one.
        Assert.Equal([new Vector3(0, 0, 7)], trailAgain.Points.ToArray().Select(p => p.Position));
        world.RunFrame(Frame);
        var particles = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(5, particles.ParticleCount);
        // The count alone proves little, since five leftovers would also make 5 under the cap.
        // Leftovers from around the origin would be about 7 units away and fail this distance.
        Assert.All(particles.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(0, 0, 7)) < 3f, $"a particle at {p.Position}"));
    }
}
