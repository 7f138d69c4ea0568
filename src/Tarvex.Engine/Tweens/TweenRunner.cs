using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Makes and drives every tween of a world on game time, in the frame's tween step. A tween made during a
/// frame starts counting on the next one, like a routine's wait, so a tween of d seconds made at game time
/// T ends on the first frame at or past T + d. Tweens are updated in the order they were made, so a later
/// tween of the same value has the last word.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;

    // PERF: one flat list of the top-level tweens, compacted in place; the frame step allocates nothing.
    private readonly List<Tween> active = new();
    private bool needsCompaction;

    // Stands in the slot a restarted tween left, so a restart during the step shifts nothing.
    private readonly Tween vacated;

    internal TweenRunner(World world)
    {
        this.world = world;
        vacated = new Tween(this, null, 0f) { Finished = true };
    }

    internal long CurrentFrame => world.Clock.FrameCount;

    /// <summary>Tweens still playing, sequences counted once.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (!t.Finished && t.Owner == null) n++;
            }
            return n;
        }
    }

    /// <summary>Moves the transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.Position, to, Quaternion.Identity, duration));

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public Tween LocalMove(Transform target, Vector3 to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.LocalPosition, to, Quaternion.Identity, duration));

    /// <summary>Moves only the world height, leaving x and z to anything else.</summary>
    public Tween MoveY(Transform target, float to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.PositionY, new Vector3(0f, to, 0f), Quaternion.Identity, duration));

    /// <summary>Moves only the local height, leaving x and z to anything else.</summary>
    public Tween LocalMoveY(Transform target, float to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.LocalPositionY, new Vector3(0f, to, 0f), Quaternion.Identity, duration));

    /// <summary>Turns the local rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween LocalRotate(Transform target, Quaternion to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.LocalRotation, Vector3.Zero, to, duration));

    /// <summary>Scales the transform's local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(new TransformTween(this, target, TransformChannel.LocalScale, to, Quaternion.Identity, duration));

    /// <summary>Tweens any float through a getter (read when the tween starts) and a setter.</summary>
    public Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, Normalize(target), getter, setter, to, duration));
    }

    /// <summary>Tweens any whole number through a getter (read when the tween starts) and a setter.</summary>
    public Tween Int(object target, Func<int> getter, Action<int> setter, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new IntTween(this, Normalize(target), getter, setter, to, duration));
    }

    /// <summary>An empty sequence; <paramref name="target"/> lets it be killed or completed by target.</summary>
    public Sequence Sequence(object? target = null)
    {
        return Add(new Sequence(this, target == null ? null : Normalize(target)));
    }

    /// <summary>Kills every tween of the target (a sequence counts when any tween in it has the target); returns how many.</summary>
    public int Kill(object target, bool complete = false) => EndAll(target, complete ? Ending.CompleteWithCallbacks : Ending.Stop);

    /// <summary>Jumps every tween of the target to its end, running its callbacks only when asked; returns how many.</summary>
    public int Complete(object target, bool withCallbacks) => EndAll(target, withCallbacks ? Ending.CompleteWithCallbacks : Ending.CompleteSilently);

    private enum Ending { Stop, CompleteSilently, CompleteWithCallbacks }

    // Ends every tween of the target that is not part of a sequence, the way asked.
    private int EndAll(object target, Ending ending)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = Normalize(target);
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var t = active[i];
            if (t.Finished || t.Owner != null || !t.Matches(target)) continue;
            if (ending == Ending.Stop) t.Kill();
            else t.Complete(callbacks: ending == Ending.CompleteWithCallbacks);
            n++;
        }
        if (n > 0) needsCompaction = true;
        return n;
    }

    /// <summary>Kills every tween with this id where it stands, without callbacks; returns how many.</summary>
    public int KillById(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var t = active[i];
            if (t.Finished || t.Owner != null || !string.Equals(t.Id, id, StringComparison.Ordinal)) continue;
            t.Kill();
            n++;
        }
        if (n > 0) needsCompaction = true;
        return n;
    }

    /// <summary>Whether any tween of the target is still playing.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = Normalize(target);
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.Finished && t.Owner == null && t.Matches(target)) return true;
        }
        return false;
    }

    internal void Update(float deltaTime)
    {
        var frame = world.Clock.FrameCount;
        // Tweens made by callbacks during this step land past `count` and start counting next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Finished || t.Owner != null)
            {
                needsCompaction = true;
                continue;
            }
            if (t.CreatedFrame == frame) continue;
            if (!t.TargetAlive())
            {
                t.Drop();
                needsCompaction = true;
                continue;
            }
            t.Elapsed += deltaTime;
            t.Goto(t.Elapsed, callbacks: true);
            if (t.Finished) needsCompaction = true;
        }
        if (needsCompaction) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.Finished || t.Owner != null)
            {
                t.Listed = false;
                continue;
            }
            active[write++] = t;
        }
        active.RemoveRange(write, active.Count - write);
        needsCompaction = false;
    }

    private T Add<T>(T tween) where T : Tween
    {
        active.Add(tween);
        tween.Listed = true;
        return tween;
    }

    // A restarted tween goes to the end of the update order, as if made now.
    internal void Requeue(Tween tween)
    {
        if (tween.Listed)
        {
            for (var i = 0; i < active.Count; i++)
            {
                if (!ReferenceEquals(active[i], tween)) continue;
                active[i] = vacated;
                break;
            }
            needsCompaction = true;
        }
        Add(tween);
    }

    // A game object is animated through its transform, so either can be used to find its tweens.
    private static object Normalize(object target) => target is GameObject go ? go.Transform : target;
}
