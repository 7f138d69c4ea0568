/*
 * Pins down in which frame routines and delayed calls run, and when they stop. A test builds a new
 * world, hangs a Marker on an object as owner, and passes the frame time in by hand, so expected
 * times can be counted in frames. The iterators and lambdas leave their traces in lists and
 * counters, which the asserts compare after a known number of frames. The later tests destroy,
 * deactivate or stop the owner's work and check that those traces no longer grow.
 */
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class RoutineTests
{
    private static IEnumerator<Wait> Steps(List<string> log)
    {
        log.Add("step 1");
        yield return Wait.NextFrame;
        log.Add("step 2");
    }

    [Fact]
    public void First_step_runs_inside_start_routine_and_the_next_one_on_a_later_frame()
    {
        var world = Worlds.Create();
        var owner = world.CreateObject("O").AddComponent<Marker>();
        var log = new List<string>();

        log.Add("before");
        // StartRoutine runs the body up to its first yield before it returns, which is why "step
        // 1" lands between "before" and "after".
        var routine = owner.StartRoutine(Steps(log));
        log.Add("after");
        Assert.Equal(new[] { "before", "step 1", "after" }, log);
        Assert.True(routine.IsRunning);

        world.RunFrame(0.1f);
        Assert.Equal("step 2", log[^1]);
        Assert.False(routine.IsRunning);
        routine.Stop(); // the handle stays safe after the end
    }

    /// <summary>
    /// Notes the frame in which the wait ended; a list is used so that resuming twice would show as
    /// two entries.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(float seconds, World world, List<long> resumedAt)
    {
        yield return Wait.Seconds(seconds);
        resumedAt.Add(world.Clock.FrameCount);
    }

    /// <summary>
    /// With frames of 0.1 s, a wait of 0.25 s is unfinished at 0.2 and ends at 0.3, in frame 3. A
    /// wait of 0 ends in frame 1, not inside the starting call. The rows of 30 and 50 frames would
    /// come out a frame late if rounding errors piled up in the sum.
    /// </summary>
    [Theory]
    [InlineData("routine", 0.1f, 0.3f, 3)]
    [InlineData("routine", 0.1f, 0.25f, 3)]
    [InlineData("routine", 0.1f, 0.05f, 1)]
    [InlineData("routine", 0.1f, 0f, 1)]
    [InlineData("routine", 0.02f, 1f, 50)]
    [InlineData("routine", 1f / 60f, 0.5f, 30)]
    [InlineData("invoke", 0.1f, 0.3f, 3)]
    [InlineData("invoke", 0.1f, 0.25f, 3)]
    [InlineData("invoke", 0.02f, 1f, 50)]
    [InlineData("invoke", 1f / 60f, 0.5f, 30)]
    public void Waits_end_on_the_first_frame_at_or_past_their_time(string kind, float delta, float seconds, int expectedFrame)
    {
        var world = Worlds.Create();
        var owner = world.CreateObject("O").AddComponent<Marker>();
        var resumedAt = new List<long>();
        if (kind == "routine") owner.StartRoutine(WaitThenMark(seconds, world, resumedAt));
        else owner.Invoke(() => resumedAt.Add(world.Clock.FrameCount), seconds);

        // The five extra frames give a wait or call that fires twice the chance to show it.
        world.Run(expectedFrame + 5, delta);

        Assert.Equal(new long[] { expectedFrame }, resumedAt);
    }

    [Fact]
    public void Waits_for_conditions_and_other_routines()
    {
        var world = Worlds.Create();
        var owner = world.CreateObject("O").AddComponent<Marker>();
        var gate = false;
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Until(() => gate);
            log.Add("inner");
        }
        IEnumerator<Wait> Outer(Routine inner)
        {
            yield return Wait.For(inner);
            log.Add("outer");
            yield return Wait.While(() => gate);
            log.Add("released");
        }
        var inner = owner.StartRoutine(Inner());
        owner.StartRoutine(Outer(inner));

        world.Run(3, 0.1f);
        Assert.Empty(log);
        gate = true;
        // One frame is enough for both: inner finishes and outer, waiting for it, goes on in the
        // same frame. Outer then waits for the gate to close again, so the next frame adds
        // nothing.
        world.RunFrame(0.1f);
        Assert.Equal(new[] { "inner", "outer" }, log);
        world.RunFrame(0.1f);
        Assert.Equal(new[] { "inner", "outer" }, log);
        gate = false;
        world.RunFrame(0.1f);
        Assert.Equal(new[] { "inner", "outer", "released" }, log);
    }

    /// <summary>
    /// Has no end of its own, so it stops just when something outside stops it. The step runs once
    /// at the start and then once a frame.
    /// </summary>
    private static IEnumerator<Wait> Forever(Action step)
    {
        while (true)
        {
            step();
            yield return Wait.NextFrame;
        }
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy object immediately")]
    [InlineData("destroy parent")]
    [InlineData("destroy component")]
    [InlineData("scene load")]
    public void Routines_and_delayed_calls_of_a_destroyed_component_never_run_again(string how)
    {
        var world = Worlds.Create();
        world.Scenes.Register(0, "empty", _ => { });
        var parent = world.CreateObject("Parent");
        var go = world.CreateObject("O", parent.Transform);
        var owner = go.AddComponent<Marker>();
        var steps = 0;
        var calls = 0;
        var routine = owner.StartRoutine(Forever(() => steps++));
        // Due at 0.5 s, and the destruction comes at 0.2 s, so the call is still pending then.
        owner.Invoke(() => calls++, 0.5f);
        world.Run(2, 0.1f);

        switch (how)
        {
            case "destroy object": world.Destroy(go); break;
            case "destroy object immediately": world.DestroyImmediate(go); break;
            case "destroy parent": world.Destroy(parent); break;
            case "destroy component": world.Destroy(owner); break;
            case "scene load": world.Scenes.LoadScene(0); break;
        }
        // The count is taken after one more frame because destruction or a scene load may take
        // effect during it; from there on no further step is allowed.
        world.RunFrame(0.1f);
        var stepsAfter = steps;

        world.Run(10, 0.1f);

        Assert.Equal(stepsAfter, steps);
        Assert.Equal(0, calls);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Routines_and_delayed_calls_pause_while_their_object_is_inactive()
    {
        var world = Worlds.Create();
        var go = world.CreateObject("O");
        var owner = go.AddComponent<Marker>();
        var steps = 0;
        var calls = 0;
        owner.StartRoutine(Forever(() => steps++));
        // The owner is active for 0.2 s before the pause. World time passes 0.35 s during the
        // pause, yet the call must wait; it runs within two frames of the object becoming active
        // again.
        owner.Invoke(() => calls++, 0.35f);
        world.Run(2, 0.1f);
        go.SetActive(false);
        var before = steps;
        world.Run(5, 0.1f);
        Assert.Equal(before, steps);
        Assert.Equal(0, calls);
        go.SetActive(true);
        world.Run(2, 0.1f);
        Assert.Equal(before + 2, steps);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stopped_routines_and_cancelled_calls_do_not_run()
    {
        var world = Worlds.Create();
        var owner = world.CreateObject("O").AddComponent<Marker>();
        var steps = 0;
        var calls = 0;
        var routine = owner.StartRoutine(Forever(() => steps++));
        var other = owner.StartRoutine(Forever(() => steps += 100));
        var call = owner.Invoke(() => calls++, 0.1f);
        owner.Invoke(() => calls += 100, 0.1f);

        owner.StopRoutine(routine);
        owner.CancelInvoke(call);
        world.RunFrame(0.1f);
        // Starting adds 1 and 100, and the frame adds 100 from the routine left running. Had the
        // stopped one run too, this would be 202.
        Assert.Equal(201, steps);
        Assert.Equal(100, calls);

        owner.StopAllRoutines();
        world.Run(3, 0.1f);
        Assert.Equal(201, steps);
        Assert.False(other.IsRunning);
    }
}
