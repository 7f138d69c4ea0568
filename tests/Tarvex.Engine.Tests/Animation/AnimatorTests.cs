/*
 * Drives the animator through whole world frames and checks what comes out: the current state, the
 * pose on the transforms and the events that reach a Striker component. Most tests use a UnitRig,
 * set parameters or triggers between frames, then run a counted number of frames of 0.05 s,
 * because a trigger does nothing until the machine is stepped. The looping, condition, fault and
 * binding tests build small machines of their own, so that one clip or one transition decides the
 * result. The allocation test steps the animators directly, without their worlds.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Compares by the angle between the two rotations, not component by component, so rounding
    /// left over from blending does not fail a test.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.8f)]
    public void An_attack_strikes_once_per_play_at_its_time_and_consumes_its_trigger(int variant, float length)
    {
        // With a length of 0.8 the strike is due 0.4 s into the clip. The trigger is taken one
        // 0.05 s frame after start, so the hit must fall between 0.45 and 0.5 s; the 1e-4 only
        // absorbs rounding.
        var rig = new UnitRig();
        // The first frame puts the machine in Idle, a state that has a transition for the attack.
        rig.Frames(1);
        rig.Attack(variant);
        var start = rig.World.Clock.Time;
        rig.Seconds(2f);

        var hit = Assert.Single(rig.Striker.Hits);
        // Taken at the end of the next frame, the strike lands half way through the clip.
        Assert.InRange(hit - start, UnitRig.Dt + length / 2 - 1e-4, UnitRig.Dt * 2 + length / 2 + 1e-4);
        // A trigger left set here would be taken again on the return to Idle, and the single hit
        // above would be two.
        Assert.False(rig.Animator.GetTrigger("Attack"));
        Assert.True(rig.Animator.IsInState("Idle"));

        // A second play must strike again, so the event is not spent by its first firing.
        rig.Attack(variant);
        rig.Seconds(2f);
        Assert.Equal(2, rig.Striker.Hits.Count);
    }

    [Fact]
    public void A_trigger_reset_before_the_machine_sees_it_never_attacks()
    {
        var rig = new UnitRig();
        rig.Frames(1);
        rig.Attack(1);
        // No frame runs between the set and the reset, so the machine never steps while the
        // trigger is set.
        rig.Animator.ResetTrigger("Attack");
        rig.Seconds(2f);

        Assert.Empty(rig.Striker.Hits);
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_trigger_no_transition_takes_stays_set_until_it_is_reset(bool reset, int hitsAfterRevival)
    {
        // The attack is set while the unit lies dead and stays pending. Once the Idle trigger
        // revives it, Idle's own attack transition takes the leftover trigger and one hit follows;
        // with the reset there is nothing left to take.
        var rig = new UnitRig();
        rig.Frames(1);
        rig.Die(1);
        rig.Seconds(1f);
        rig.Attack(1); // dead: no transition from a death takes it
        rig.Seconds(1f);
        Assert.True(rig.Animator.GetTrigger("Attack"));
        Assert.True(rig.Animator.IsInState("Death1"));

        if (reset) rig.Animator.ResetTrigger("Attack");
        rig.Animator.SetTrigger("Idle");
        rig.Seconds(2f);
        Assert.Equal(hitsAfterRevival, rig.Striker.Hits.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_death_pose_is_held_and_a_second_death_trigger_does_not_restart_it(int variant)
    {
        var rig = new UnitRig();
        rig.Frames(1);
        rig.Die(variant);
        rig.Seconds(2f);
        // The turn ends at 0.6 s and the drop at 1 s, so after 2 s both tracks must be resting on
        // their last keys.
        var pose = variant == 1 ? UnitRig.DeathOnePose : UnitRig.DeathTwoPose;
        Near(pose, rig.Body.LocalRotation);
        Assert.Equal(-0.3f, rig.Body.LocalPosition.Y, 5);

        var time = rig.Animator.NormalizedTime;
        // The death transitions start from any state, so this trigger meets its conditions while
        // the same death is already playing.
        rig.Die(variant);
        rig.Seconds(3f);
        Assert.True(rig.Animator.IsInState($"Death{variant}"));
        Assert.False(rig.Animator.IsInTransition);
        // Normalized time keeps counting after a clip that does not loop has ended: 3 s of a 1 s
        // clip add about 3, where a restart would have dropped it back towards 0.
        Assert.True(rig.Animator.NormalizedTime > time + 2.9f); // still the same play, not restarted
        Near(pose, rig.Body.LocalRotation);
        Assert.Equal(-0.3f, rig.Body.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData("Death")]
    [InlineData("Attack")]
    [InlineData("Run")]
    public void The_idle_trigger_returns_from_any_state(string from)
    {
        var rig = new UnitRig();
        rig.Frames(1);
        if (from == "Death") rig.Die(2);
        if (from == "Attack") rig.Attack(1);
        if (from == "Run") rig.Animator.SetBool("IsRunning", true);
        // Four frames, 0.2 s, are enough to leave Idle but end well before the attack's strike at
        // 0.5 s.
        rig.Frames(4);
        Assert.False(rig.Animator.IsInState("Idle"));

        // With the bool still true, Idle would go straight back to Run after the trigger brought
        // it there.
        if (from == "Run") rig.Animator.SetBool("IsRunning", false);
        rig.Animator.SetTrigger("Idle");
        // Together with the four frames before, 0.7 s have passed, which is beyond the time at
        // which the attack would have struck.
        rig.Seconds(0.5f);

        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.Empty(rig.Striker.Hits); // an attack left half way never strikes
        // The idle clip moves Body but has no rotation track, so the turn left by a death must be
        // undone by the animator itself.
        Near(Quaternion.Identity, rig.Body.LocalRotation);
    }

    [Fact]
    public void Idle_starts_its_cycle_at_the_offset_parameter_and_a_cross_fade_blends_the_pose()
    {
        var rig = new UnitRig();
        // Set before the first frame, because the offset is read when the state is entered. That
        // frame then adds 0.05 of the 1 s clip: 0.25 + 0.05 = 0.3.
        rig.Animator.SetFloat("IdleOffset", 0.25f);
        rig.Frames(1);
        Assert.Equal(0.3f, rig.Animator.NormalizedTime, 4);
        Assert.Equal(0.06f, rig.Body.LocalPosition.Y, 4); // 0.3 of a bob that peaks at 0.1 half way

        rig.Die(1);
        rig.Frames(1); // taken: a 0.1 s fade into the death starts
        rig.Frames(1); // half way through the fade
        Assert.True(rig.Animator.IsInTransition);
        // After 0.05 s the death clip has turned 90 * 0.05 / 0.6 = 7.5 degrees, and at half weight
        // about 3.75 of them show. The wide range checks for a partial turn, not an exact curve.
        var halfWay = MathUtil.Angle(Quaternion.Identity, rig.Body.LocalRotation);
        Assert.InRange(halfWay, 1f, 12f);
    }

    [Theory]
    [InlineData(0.5f, 0.05f, 40, 4)]  // Run-like: one step per loop
    [InlineData(0.04f, 0.1f, 10, 25)] // frames longer than a loop still fire every loop
    public void A_looping_clip_fires_its_event_once_per_loop(float length, float dt, int frames, int expected)
    {
        // The event sits half way through each loop. 40 frames of 0.05 s cover 2 s, four loops of
        // 0.5 s; 10 frames of 0.1 s cover 25 loops of 0.04 s, so one frame has to fire two or
        // three events.
        var world = new World();
        var go = world.CreateObject("Walker");
        var striker = go.AddComponent<Striker>();
        var animator = go.AddComponent<Animator>();
        var clip = AnimationClip.Create("Walk", length, loop: true).Event(0.5f, "Step").ToClip();
        animator.Controller = new AnimatorControllerBuilder("Walker").AddState("Walk", clip).Build();

        for (var i = 0; i < frames; i++) world.RunFrame(dt);
        Assert.Equal(expected, striker.Steps);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 2, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 2, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 1, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0, true)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, 1, false)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, 0, true)]
    public void Conditions_compare_their_parameter(AnimatorConditionMode mode, float threshold, int value, bool taken)
    {
        var world = new World();
        var animator = world.CreateObject("A").AddComponent<Animator>();
        var clip = AnimationClip.Create("Still", 1f, loop: true).ToClip();
        // Flag starts true so that the condition wanting false holds only once the test has set
        // it.
        var b = new AnimatorControllerBuilder("Conditions").AddInt("Count").AddFloat("Speed").AddBool("Flag", true)
            .AddState("From", clip).AddState("To", clip);
        // With no fade, the machine is in the new state by the end of the frame that takes the
        // transition.
        var t = b.AddTransition("From", "To", 0f);
        _ = mode switch
        {
            AnimatorConditionMode.Equals => t.WhenEquals("Count", (int)threshold),
            AnimatorConditionMode.NotEqual => t.WhenNotEqual("Count", (int)threshold),
            AnimatorConditionMode.Greater => t.WhenGreater("Speed", threshold),
            AnimatorConditionMode.Less => t.WhenLess("Speed", threshold),
            _ => t.WhenBool("Flag", false),
        };
        animator.Controller = b.Build();
        // The value goes into all three parameters, since the one condition reads only the
        // parameter it names; a value of 1 gives a count of 1, a speed of 1 and a set flag.
        animator.SetInteger("Count", value);
        animator.SetFloat("Speed", value);
        animator.SetBool("Flag", value != 0);

        world.RunFrame(0.05f);
        Assert.Equal(taken, animator.IsInState("To"));
    }

    /// <summary>A machine with one fault put in by <see cref="Break"/>, and the words its build must name the fault with.</summary>
    public sealed record FaultyMachine(string Fault, Action<AnimatorControllerBuilder> Break, string Message, string? CycleOffset = null)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list its members, the delegate among
        /// them.
        /// </summary>
        public override string ToString() => Fault;
    }

    /// <summary>
    /// Each entry is wrong in one way only. The last has an empty Break because its fault, a
    /// trigger used as cycle offset, goes in when state A is added, before Break runs.
    /// </summary>
    public static TheoryData<FaultyMachine> FaultyMachines => new()
    {
        new("unknown parameter", b => b.AddTransition("A", "B").When("Missing"), "'Missing'"),
        new("wrong type", b => b.AddTransition("A", "B").WhenEquals("Speed", 1), "cannot test Float parameter 'Speed'"),
        new("unknown state", b => b.AddTransition("A", "C").When("Go"), "leads to an unknown state"),
        new("taken every frame", b => b.AddTransition("A", "B"), "neither conditions nor an exit time"),
        new("offset not a float", _ => { }, "needs a Float parameter", CycleOffset: "Go"),
    };

    [Theory]
    [MemberData(nameof(FaultyMachines))]
    public void Building_a_faulty_machine_names_the_fault(FaultyMachine machine)
    {
        var clip = AnimationClip.Create("Still", 1f, loop: true).ToClip();
        var b = new AnimatorControllerBuilder("Faulty").AddFloat("Speed").AddTrigger("Go")
            .AddState("A", clip, cycleOffsetParameter: machine.CycleOffset).AddState("B", clip);
        // Runs outside the throw check, so adding a faulty transition must succeed and only Build
        // may reject it.
        machine.Break(b);
        var error = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains(machine.Message, error.Message);
        Assert.Contains("'Faulty'", error.Message);
    }

    [Fact]
    public void Missing_paths_and_receivers_are_reported_once_at_binding_and_dead_receivers_are_skipped()
    {
        var world = new World();
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        var go = world.CreateObject("Unit");
        var striker = go.AddComponent<Striker>();
        // No object matches the path and Striker has no Shout method, while Hit can be delivered.
        // The events fall at 0.1 and 0.12 s of each 0.2 s loop.
        var clip = AnimationClip.Create("Swing", 0.2f, loop: true)
            .Position("Body/Missing", (0f, Vector3.Zero))
            .Event(0.5f, "Hit")
            .Event(0.6f, "Shout")
            .ToClip();
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorControllerBuilder("Swing").AddState("Swing", clip).Build();
        // Four frames make one whole loop, so Hit fires once, and neither missing name keeps it
        // from firing.
        for (var i = 0; i < 4; i++) world.RunFrame(0.05f);

        var warnings = log.Entries.FindAll(e => e.Level == LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Message.Contains("'Body/Missing'"));
        Assert.Contains(warnings, w => w.Message.Contains("'Shout'"));
        Assert.Single(striker.Hits);

        world.Destroy(striker);
        // Two more loops would add two hits if the destroyed component were still called.
        for (var i = 0; i < 8; i++) world.RunFrame(0.05f);
        Assert.Single(striker.Hits);
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        var rigs = new List<UnitRig>();
        // Four rigs cover four cases: idle, running, attacking and dying.
        for (var i = 0; i < 4; i++) rigs.Add(new UnitRig());
        rigs[1].Animator.SetBool("IsRunning", true);
        rigs[2].Attack(2);
        rigs[3].Die(1);
        void Step(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                foreach (var r in rigs) r.Animator.Step(UnitRig.Dt);
            }
        }
        // Warms up first, so that one-time work such as entering states and taking the triggers is
        // not counted.
        Step(10);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that events were delivered, so the run did not stay at zero by doing nothing.
        Assert.True(rigs[1].Striker.Steps > 0);
    }
}
