/*
 * Checks what happens inside one frame of the engine and in what order: lifecycle hooks, physics
 * steps, routines, tweens, late systems, rendering, deferred destruction and scene loads. A test
 * builds a world, fills it with probes and callbacks that write to that world's single journal,
 * calls RunFrame and compares the entries or the objects' state. Since the sources share one list,
 * the position of an entry shows when its step ran. Where setup already writes entries, the
 * journal is cleared before the frame under test, or the expected list accounts for them.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// Marks the moment input is polled. The pointer stays at zero and no key or button reports a
    /// press, so input can't influence the frame.
    /// </summary>
    private sealed class RecordingInput(Journal journal) : IInput
    {
        public Vector2 PointerPosition => Vector2.Zero;
        public bool PrimaryPressedThisFrame => false;
        public bool SecondaryPressedThisFrame => false;
        public bool KeyPressedThisFrame(Key key) => false;
        public void Poll() => journal.Write("input");
    }

    /// <summary>
    /// Marks the two ways a picture reaches the screen, under different entries, so a test can tell
    /// a normal render from the held frame shown ahead of a scene load.
    /// </summary>
    private sealed class RecordingRenderer(Journal journal) : IRenderer
    {
        public void Render(World world) => journal.Write("render");

        public void ShowHeld() => journal.Write("held frame shown");
    }

    /// <summary>
    /// Leaves one entry per segment: the first as soon as the routine starts, the second when it
    /// resumes in the next frame's routine step, the third after rendering.
    /// </summary>
    private static IEnumerator<Wait> RoutineSteps(Journal journal)
    {
        journal.Write("routine.first");
        yield return Wait.NextFrame;
        journal.Write("routine");
        yield return Wait.EndOfFrame;
        journal.Write("end-of-frame");
    }

    /// <summary>
    /// Puts one source of entries into every step and compares the whole frame as a single list, so
    /// moving any step fails here. P persists, X belongs to the scene being replaced, C is built by
    /// the load, and B is created in the late step.
    /// </summary>
    [Fact]
    public void One_frame_runs_every_step_in_its_place()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        world.Input = new RecordingInput(journal);
        world.Renderer = new RecordingRenderer(journal);

        var persistent = world.WithProbe("P");
        // P must outlive the load, because the routine, the delayed call and the tween below all
        // hang on its probe. X gets no such call and is therefore removed.
        world.DontDestroyOnLoad(persistent);
        var probe = persistent.GetComponent<Probe>()!;
        world.WithProbe("X");
        GameObject? sceneObject = null;
        // The builder runs inside RunFrame rather than here, so sceneObject stays null until the
        // load happens; the tick callback that uses it runs later in the same frame.
        world.Scenes.Register(1, "level", w =>
        {
            journal.Write("scene");
            sceneObject = w.WithProbe("C");
        });
        probe.StartRoutine(RoutineSteps(journal));
        // Even a delay of zero doesn't run inside the call: "delayed" is missing from the entries
        // checked before the frame and appears after the routine step.
        probe.Invoke(() => journal.Write("delayed"), 0f);
        var value = 0f;
        // The duration of one second is far longer than the frame, so the tween is still under way
        // and its update callback runs in this frame.
        world.Tweens.Float(probe, () => value, v => value = v, 1f, 1f).OnUpdate(() => journal.Write("tween"));
        var lateDone = false;
        world.AddLateSystem(new LateAction(0, w =>
        {
            // A late system runs each frame; the flag keeps the second RunFrame below from
            // creating another B.
            if (lateDone) return;
            lateDone = true;
            journal.Write("late");
            w.WithProbe("B");
        }));
        var ticked = false;
        probe.OnTick = () =>
        {
            if (ticked) return;
            ticked = true;
            // Destroying C from P's tick, before C has ticked, shows that destruction is deferred:
            // C.tick still follows, and C.removed comes only after "end-of-frame".
            world.Destroy(sceneObject);
        };
        world.Scenes.LoadScene(1);
        // Creation hooks and the routine's first segment run inside the calls that cause them.
        // LoadScene has only queued the load, so neither "scene" nor "X.removed" is here yet.
        Assert.Equal(new[] { "P.created", "X.created", "routine.first" }, journal.Entries);
        journal.Entries.Clear();

        // A delta of exactly one fixed step on a fresh clock yields one physics entry per probe,
        // which the list below relies on.
        world.RunFrame(world.Clock.FixedDeltaTime);

        Assert.Equal(new[]
        {
            "input",
            // The last frame drawn is on screen before the load's long step starts.
            "held frame shown",
            "X.removed", "scene", "C.created",
            "P.activated", "C.activated",
            "P.physics", "C.physics",
            "P.tick", "C.tick",
            "routine", "delayed",
            "tween",
            "late", "B.created",
            "B.activated",
            "render",
            "end-of-frame", "C.removed",
        }, journal.Entries);

        // A frame without a load leaves the held frame to the renderer.
        journal.Entries.Clear();
        world.RunFrame(world.Clock.FixedDeltaTime);
        Assert.DoesNotContain("held frame shown", journal.Entries);
        Assert.Contains("render", journal.Entries);
    }

    /// <summary>
    /// Builds R with K1 (holding K1a), K2 and Off below it, so depth-first order is R, K1, K1a, K2.
    /// Off is switched off while the template is being built, and therefore gets no created hook on
    /// instantiation.
    /// </summary>
    private static Template Hierarchy() => new("squad", w =>
    {
        var root = w.WithProbe("R");
        var k1 = w.WithProbe("K1", root.Transform);
        w.WithProbe("K1a", k1.Transform);
        w.WithProbe("K2", root.Transform);
        w.WithProbe("Off", root.Transform).SetActive(false);
        return root;
    });

    /// <summary>
    /// Creation hooks run inside Instantiate, activation waits for a frame. A component's
    /// activation can therefore rely on the whole copy having been created.
    /// </summary>
    [Fact]
    public void Instantiated_hierarchy_is_created_whole_before_anything_activates()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var root = world.Instantiate(Hierarchy());
        Assert.Equal(new[] { "R.created", "K1.created", "K1a.created", "K2.created" }, journal.Entries);

        world.RunFrame(0.01f);
        // Skips the four created entries and takes the next four, leaving out the physics and tick
        // entries that follow activation in the same frame.
        Assert.Equal(new[] { "R.activated", "K1.activated", "K1a.activated", "K2.activated" }, journal.Entries.Skip(4).Take(4));

        // An inactive part is created when it is first activated, and activates in the next pass.
        journal.Entries.Clear();
        root.Transform.Find("Off")!.GameObject.SetActive(true);
        Assert.Equal(new[] { "Off.created" }, journal.Entries);
        world.RunFrame(0.01f);
        // Index 0 still holds "Off.created", so index 1 is the first thing the frame wrote:
        // activation comes before physics and ticks.
        Assert.Equal("Off.activated", journal.Entries[1]);
    }

    /// <summary>
    /// A copy hidden before its first frame must keep its pending activation, neither losing it nor
    /// running it twice, whichever way it becomes visible again.
    /// </summary>
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("a new parent")]
    public void A_copy_hidden_before_it_activated_activates_once_when_it_shows_again(string shownThrough)
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var holder = world.CreateObject("Holder");
        var copy = world.Instantiate(Hierarchy(), holder.Transform);
        // For "its parent" the holder is switched off and the copy keeps its own active flag; in
        // the other two cases the copy itself is switched off.
        var hidden = shownThrough == "its parent" ? holder : copy;
        hidden.SetActive(false);
        world.Run(3, 0.01f);
        Assert.DoesNotContain("R.activated", journal.Entries);

        if (shownThrough == "a new parent")
        {
            // Switching the copy on while its holder goes off leaves it inactive in the hierarchy,
            // so the frame must not activate it. Only the move to the root below makes it visible,
            // which tests SetParent as the trigger.
            copy.SetActive(true);
            holder.SetActive(false);
            world.RunFrame(0.01f);
            Assert.DoesNotContain("R.activated", journal.Entries);
            copy.Transform.SetParent(null);
        }
        else
        {
            hidden.SetActive(true);
        }
        // The second frame gives a wrongly repeated activation the chance to show up; the exact
        // list below would then hold extra entries.
        world.Run(2, 0.01f);

        Assert.Equal(["R.activated", "K1.activated", "K1a.activated", "K2.activated"], journal.Entries.Where(e => e.EndsWith(".activated", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The same guarantee as outside a frame, now with Instantiate called from a tick: four created
    /// entries in a row, then the activations later in that same frame, and no tick for the copy
    /// yet.
    /// </summary>
    [Fact]
    public void Instantiating_inside_a_frame_still_creates_the_whole_copy_first()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var spawner = world.WithProbe("S").GetComponent<Probe>()!;
        // Gets S's own activation out of the way, so that the journal of the next frame starts
        // with its tick.
        world.RunFrame(0.01f);
        // The callback clears itself before instantiating, so one copy is made however many frames
        // run.
        spawner.OnTick = () => { spawner.OnTick = null; world.Instantiate(Hierarchy()); };
        journal.Entries.Clear();

        world.RunFrame(0.01f);

        Assert.Equal(new[]
        {
            "S.tick", "R.created", "K1.created", "K1a.created", "K2.created",
            "R.activated", "K1.activated", "K1a.activated", "K2.activated",
        }, journal.WithoutPhysics());
    }

    /// <summary>
    /// StartRoutine runs this only up to the first yield. The object is thus created in the routine
    /// step of the following frame, and "end" is written at the end of that same frame.
    /// </summary>
    private static IEnumerator<Wait> CreateFromRoutine(World world)
    {
        yield return Wait.NextFrame;
        world.WithProbe("New");
        yield return Wait.EndOfFrame;
        Journal.Of(world).Write("end");
    }

    /// <summary>
    /// Writes "end" once the frame's other steps are over, the mark against which the new object's
    /// activation is compared.
    /// </summary>
    private static IEnumerator<Wait> MarkEnd(World world)
    {
        yield return Wait.EndOfFrame;
        Journal.Of(world).Write("end");
    }

    /// <summary>
    /// Whatever step creates the object, it must be activated before the frame ends but not tick
    /// until the next one.
    /// </summary>
    [Theory]
    [InlineData("tick")]
    [InlineData("routine")]
    [InlineData("tween")]
    [InlineData("late")]
    [InlineData("activation")]
    public void Object_created_during_a_frame_activates_before_the_frame_ends(string where)
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var host = world.WithProbe("H");
        var probe = host.GetComponent<Probe>()!;
        // Lets H activate first, so that in the frame under test its probe ticks and the scheduled
        // work starts from a settled world.
        world.RunFrame(0.1f);
        switch (where)
        {
            case "tick":
                probe.OnTick = () => { probe.OnTick = null; world.WithProbe("New"); };
                probe.StartRoutine(MarkEnd(world));
                break;
            case "routine":
                probe.StartRoutine(CreateFromRoutine(world));
                break;
            case "tween":
                var v = 0f;
                // The tween lasts 0.05 and the frame 0.1, so it completes, and creates the object,
                // within the frame under test.
                world.Tweens.Float(probe, () => v, x => v = x, 1f, 0.05f).OnComplete(() => world.WithProbe("New"));
                probe.StartRoutine(MarkEnd(world));
                break;
            case "late":
                var done = false;
                // The flag stops the second RunFrame of the test from creating another "New".
                world.AddLateSystem(new LateAction(0, w => { if (!done) { done = true; w.WithProbe("New"); } }));
                probe.StartRoutine(MarkEnd(world));
                break;
            case "activation":
                // The spawner activates in the frame's second pass and creates the new object there.
                probe.OnTick = () => { probe.OnTick = null; world.CreateObject("Spawner").AddComponent<SpawnOnActivation>(); };
                probe.StartRoutine(MarkEnd(world));
                break;
        }
        journal.Entries.Clear();

        world.RunFrame(0.1f);

        var activated = journal.Entries.IndexOf("New.activated");
        // IndexOf gives -1 for a missing entry, which would pass the comparison below, so presence
        // is checked first.
        Assert.True(activated >= 0, string.Join(", ", journal.Entries));
        Assert.True(activated < journal.Entries.IndexOf("end"), string.Join(", ", journal.Entries));
        Assert.DoesNotContain("New.tick", journal.Entries);
        world.RunFrame(0.1f);
        Assert.Contains("New.tick", journal.Entries);
    }

    /// <summary>
    /// Creates an object from within an activation pass, so the frame has to pick up objects that
    /// appear while it is activating others.
    /// </summary>
    private sealed class SpawnOnActivation : Component
    {
        protected internal override void OnActivated() => World.WithProbe("New");
    }

    /// <summary>
    /// The killer K is created before the victim and so ticks first, which lets the test see
    /// whether V and its child VC still tick after the call.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not(bool immediate)
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var killer = world.WithProbe("K").GetComponent<Probe>()!;
        var victim = world.WithProbe("V");
        var child = world.WithProbe("VC", victim.Transform);
        world.RunFrame(0.01f);
        // Null means the callback never ran; comparing with a plain bool then fails instead of
        // passing by default.
        bool? aliveAfterCall = null, childAliveAfterCall = null, foundAfterCall = null;
        killer.OnTick = () =>
        {
            killer.OnTick = null;
            if (immediate) world.DestroyImmediate(victim);
            else world.Destroy(victim);
            // Taken inside the tick, right after the call, because by the end of the frame both
            // ways of destroying look the same. The child is checked as well, since it goes with
            // its parent.
            aliveAfterCall = victim.IsAlive();
            childAliveAfterCall = child.IsAlive();
            foundAfterCall = world.FindAll<Probe>().Any(p => p.Name == "VC");
        };
        journal.Entries.Clear();

        world.RunFrame(0.01f);

        Assert.Equal(!immediate, aliveAfterCall);
        Assert.Equal(!immediate, childAliveAfterCall);
        Assert.Equal(!immediate, foundAfterCall);
        // Deferred: the victim still ticks in this frame and leaves at its end. At once: inside the call.
        var expected = immediate
            ? new[] { "K.tick", "V.removed", "VC.removed" }
            : new[] { "K.tick", "V.tick", "VC.tick", "V.removed", "VC.removed" };
        Assert.Equal(expected, journal.WithoutPhysics());
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.DoesNotContain(victim, world.Roots);

        journal.Entries.Clear();
        world.RunFrame(0.01f);
        // Neither victim leaves a trace in the following frame: no tick and no second removal.
        Assert.Equal(new[] { "K.tick" }, journal.WithoutPhysics());
    }

    /// <summary>
    /// Destroying the probe rather than its object ends that one component; the object and its
    /// marker live on.
    /// </summary>
    [Fact]
    public void Destroying_a_component_leaves_its_object_and_waits_for_the_end_of_the_frame()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var go = world.WithProbe("V");
        var marker = go.AddComponent<Marker>();
        var probe = go.GetComponent<Probe>()!;
        world.RunFrame(0.1f);
        bool? aliveAfterCall = null;
        probe.OnTick = () =>
        {
            probe.OnTick = null;
            world.Destroy(probe);
            aliveAfterCall = probe.IsAlive();
        };

        world.RunFrame(0.1f);

        Assert.True(aliveAfterCall);
        Assert.False(probe.IsAlive());
        Assert.True(go.IsAlive());
        // The base type Component matches the probe as well as the marker, so getting the marker
        // back shows that the probe is no longer found on the object.
        Assert.Same(marker, go.GetComponent<Component>());
        Assert.Equal("V.removed", journal.Entries[^1]);
    }

    /// <summary>
    /// With frames of 0.1 and a delay of 0.3, the object is alive after two frames (0.2) and gone
    /// after the third.
    /// </summary>
    [Fact]
    public void Delayed_destroy_happens_on_the_first_frame_at_or_past_its_time()
    {
        var world = Worlds.Create();
        var go = world.WithProbe("V");
        world.Destroy(go, 0.3f);
        world.Run(2, 0.1f);
        Assert.True(go.IsAlive());
        world.RunFrame(0.1f);
        Assert.False(go.IsAlive());
    }

    /// <summary>
    /// LoadScene only queues the change. The next frame removes the old scene's objects and builds
    /// the new ones before anything ticks, while the persistent keeper and its child stay.
    /// </summary>
    [Fact]
    public void Scene_load_replaces_the_scene_at_the_start_of_the_next_frame_and_keeps_persistent_objects()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        var builds = 0;
        world.Scenes.Register(0, "start", w => w.WithProbe("Start"));
        // Numbering the builds makes a rebuilt scene recognisable: the first load gives Game1, the
        // second Game2.
        world.Scenes.Register(1, "game", w => { builds++; w.WithProbe($"Game{builds}"); });
        // Builds the start scene at once, without a frame, so that its root can be looked up
        // below.
        world.Scenes.LoadSceneNow(0);
        var keeper = world.WithProbe("Keeper");
        world.DontDestroyOnLoad(keeper);
        var keptChild = world.WithProbe("KeeperChild", keeper.Transform);
        var start = world.Roots.Single(r => r.Name == "Start");
        var ticks = 0;
        start.AddComponent<Counter>().Step = () => ticks++;
        world.RunFrame(0.1f);

        world.Scenes.LoadScene(1);
        Assert.True(start.IsAlive());
        Assert.Equal(0, builds);

        journal.Entries.Clear();
        var ticksBefore = ticks;
        world.RunFrame(0.1f);

        Assert.False(start.IsAlive());
        // An unchanged count shows that the old scene was gone before the tick step, not merely by
        // the end of the frame.
        Assert.Equal(ticksBefore, ticks);
        Assert.True(keeper.IsAlive());
        Assert.True(keptChild.IsAlive());
        // KeeperChild is missing because it hangs under Keeper and so is no root.
        Assert.Equal(new[] { "Keeper", "Game1" }, world.Roots.Select(r => r.Name));
        Assert.Equal(1, world.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "Start.removed", "Game1.created" }, journal.Entries.Take(2));

        // Loading the same scene again builds a fresh copy.
        world.Scenes.LoadScene(1);
        world.RunFrame(0.1f);
        Assert.Equal(new[] { "Keeper", "Game2" }, world.Roots.Select(r => r.Name));
    }

    private sealed class Counter : Component
    {
        public Action? Step { get; set; }
        protected internal override void Tick() => Step?.Invoke();
    }

    /// <summary>
    /// Time not used up by whole fixed steps carries over: 0.05 at 0.02 a step gives 2 steps and
    /// leaves 0.01, and the next 0.05 makes 0.06, or 3 steps.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_the_accumulated_time_up_to_the_cap()
    {
        var world = Worlds.Create();
        var journal = Journal.Of(world);
        world.WithProbe("P");
        world.Clock.FixedDeltaTime = 0.02f;
        // Lets the one-second frame below through uncut. It would need 50 steps, so the step cap
        // is what limits it.
        world.Clock.MaxDeltaTime = 1f;
        // Counts and then clears, so each call covers only the frame run since the previous call.
        int Physics() { var n = journal.Entries.Count(e => e == "P.physics"); journal.Entries.Clear(); return n; }

        world.RunFrame(0.05f);
        Assert.Equal(2, Physics());
        world.RunFrame(0.05f);
        Assert.Equal(3, Physics()); // the 0.01 left over from the first frame counts
        world.RunFrame(1f);
        Assert.Equal(world.Clock.MaxFixedStepsPerFrame, Physics());
        world.RunFrame(0.02f);
        Assert.Equal(1, Physics()); // a stall beyond the cap is dropped, not paid back later
    }
}
