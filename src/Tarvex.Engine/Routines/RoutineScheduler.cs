/*
 * Steps iterator routines and fires one-shot delayed calls against the world's clock. Start runs a
 * routine up to its first wait; Update and EndOfFrame later resume those whose wait is over, all
 * through Step, which stores the next wait on the Routine. Stopping and cancelling only clear a
 * flag on the handle, and the frame steps drop flagged entries after their loops, so a running
 * step may stop others without disturbing the walk.
 */
namespace Tarvex.Engine;

/// <summary>Runs stepped routines and delayed calls on game time. Both belong to a component and die with it.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> endOfFrameSwap = new();
    private readonly List<DelayedCall> calls = new();

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount => running.Count;

    /// <summary>
    /// The first step runs inside this call, so a routine that ends without waiting is never listed
    /// and comes back already stopped.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed)
        {
            routine.IsRunning = false;
            return routine;
        }
        Step(routine);
        if (routine.IsRunning)
        {
            routine.Scheduled = true;
            running.Add(routine);
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner) r.IsRunning = false;
        }
        foreach (var r in endOfFrame)
        {
            if (r.Owner == owner) r.IsRunning = false;
        }
    }

    internal DelayedCall Invoke(Component owner, Action action, float seconds)
    {
        var call = new DelayedCall(owner, action, world.Clock.Time + Math.Max(0, seconds));
        calls.Add(call);
        return call;
    }

    internal void CancelInvoke(DelayedCall call) => call.IsPending = false;

    internal void CancelAllInvokes(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner) c.IsPending = false;
        }
    }

    /// <summary>Frame step: resume routines whose wait is over, then run the delayed calls that are due.</summary>
    internal void Update()
    {
        var frame = world.Clock.FrameCount;
        var now = world.Clock.Time;
        // Routines started by a step land beyond this count; their first step has already run, so
        // they wait for the next Update.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            if (r.Current.WaitKind == Wait.Kind.EndOfFrame) continue;
            // While the object is inactive conditions are not polled, but a Seconds deadline keeps
            // running and may have passed by reactivation.
            if (!r.Owner.GameObject.ActiveInHierarchy) continue;
            // A routine that yielded NextFrame in frame 10 is passed over until frame 11.
            if (r.YieldFrame >= frame) continue;
            if (!IsOver(r, now)) continue;
            Step(r);
        }
        running.RemoveAll(static r => !r.IsRunning);

        // Calls run in the order they were made, not by due time; one made by an action waits for
        // the next Update, even with zero delay.
        count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.IsPending) continue;
            if (c.Owner.IsDestroyed) { c.IsPending = false; continue; }
            if (c.DueAt > now + GameClock.TimeEpsilon) continue;
            // Like a routine, a call waits out its object's inactive time and runs once the object shows again.
            if (!c.Owner.GameObject.ActiveInHierarchy) continue;
            // Cleared first, so an action that throws is not run again.
            c.IsPending = false;
            c.Action();
        }
        calls.RemoveAll(static c => !c.IsPending);
    }

    /// <summary>Frame step: resume routines that waited for the end of this frame.</summary>
    internal void EndOfFrame()
    {
        // Stepping can start routines and grow the running list, which would break a foreach over
        // it, hence the copy.
        endOfFrameSwap.Clear();
        foreach (var r in running)
        {
            if (r.IsRunning && r.Current.WaitKind == Wait.Kind.EndOfFrame) endOfFrameSwap.Add(r);
        }
        foreach (var r in endOfFrameSwap)
        {
            if (!r.IsRunning || r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            Step(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    private static bool IsOver(Routine r, double now)
    {
        switch (r.Current.WaitKind)
        {
            case Wait.Kind.NextFrame: return true;
            case Wait.Kind.Seconds: return now >= r.ResumeAt - GameClock.TimeEpsilon;
            case Wait.Kind.While: return !r.Current.Condition!();
            case Wait.Kind.Until: return r.Current.Condition!();
            case Wait.Kind.Routine: return r.Current.Other == null || !r.Current.Other.IsRunning;
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch
        {
            r.IsRunning = false;
            throw;
        }
        // A routine may stop itself during its own step; the wait it yielded is then dropped.
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            r.Steps.Dispose();
            return;
        }
        r.Current = r.Steps.Current;
        r.YieldFrame = r.Current.WaitKind == Wait.Kind.EndOfFrame ? -1 : world.Clock.FrameCount;
        // Counted from the current time: a 0.5 s wait due at 1.5 but resumed at 1.52 puts the next
        // one at 2.02.
        if (r.Current.WaitKind == Wait.Kind.Seconds) r.ResumeAt = world.Clock.Time + r.Current.SecondsValue;
    }
}
