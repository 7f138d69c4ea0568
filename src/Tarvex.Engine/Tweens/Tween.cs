using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Handle of a running tween: an interpolation over a duration with an easing curve, an optional delay,
/// loops and callbacks. Stays safe to use after the tween ended; <see cref="IsActive"/> then reads false.
/// </summary>
public class Tween
{
    private readonly float duration;
    private Action? onUpdate;
    private Action? onComplete;
    private int lastLoop;

    internal Tween(TweenRunner runner, object? target, float duration)
    {
        Runner = runner;
        Target = target;
        this.duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        CreatedFrame = runner.CurrentFrame;
    }

    internal TweenRunner Runner { get; }
    internal LoopType LoopKind;
    internal long CreatedFrame;

    // Listed in the runner's update order (until compacted out after it ends).
    internal bool Listed;

    // Game time since creation, for a tween the runner drives itself.
    internal double Elapsed;

    // Set once the delay is over and the start value has been read.
    internal bool Started;

    // Completed or killed.
    internal bool Finished;

    // Stopped because the animated object left the scene; a sequence holding it stops too.
    internal bool Dropped;

    // The sequence that plays this tween, if any; such a tween is not driven on its own.
    internal Sequence? Owner;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !Finished;

    /// <summary>What the tween animates, as given when it was made (a game object stands for its transform).</summary>
    public object? Target { get; }

    public string? Id { get; private set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public virtual float Duration => duration;

    public float Delay { get; private set; }

    /// <summary>Loops to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public Ease Ease { get; private protected set; } = Ease.OutQuad;

    public virtual Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds of game time before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        EnsureTimingEditable();
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever); the completion callback runs after the last loop.</summary>
    public virtual Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        EnsureTimingEditable();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or at least 1.");
        if (loops == -1 && Owner != null) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        Loops = loops;
        LoopKind = type;
        return this;
    }

    /// <summary>Called after every step that moved the value, the last one included.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called once, when the last loop ends (or on completion with callbacks).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>
    /// Plays the tween again from the start of its delay, reading its start value anew when the delay ends, with
    /// its callbacks, easing and loops kept; it counts as made now. Lets a reused object fly on the tweens it
    /// already has. A tween whose object left the scene stays ended.
    /// </summary>
    public virtual Tween Restart()
    {
        if (Owner != null) throw new InvalidOperationException("A tween inside a sequence plays with its sequence.");
        if (Dropped || !TargetAlive()) return this;
        Elapsed = 0;
        Started = false;
        Finished = false;
        lastLoop = 0;
        CreatedFrame = Runner.CurrentFrame;
        Runner.Requeue(this);
        return this;
    }

    /// <summary>Sets a new end value for a position or scale tween, used from its next step on; the start value it read stays.</summary>
    public virtual Tween ChangeEndValue(Vector3 to) => throw new NotSupportedException("Only position and scale tweens take a new end value.");

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> jumps to its end and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (Finished) return;
        if (complete) Complete(callbacks: true);
        else Finished = true;
    }

    // Time from the tween's zero to its end: delay plus every loop (one loop when it loops forever).
    internal double Span => Delay + (double)Duration * Math.Max(1, Loops);

    // Reads the start value; runs once, when the delay ends.
    internal virtual void Begin() { }

    // Sets the animated value for eased progress (0 start, 1 end; in-back dips below 0).
    internal virtual void Apply(float eased) { }

    // Places the tween localTime seconds into the given loop.
    internal virtual void ApplyAt(int loop, double localTime, bool callbacks)
    {
        var d = Duration;
        var p = d <= 0f ? 1f : (float)(localTime / d);
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(Ease, p));
    }

    // A new loop begins: a sequence finishes the loop that ended and rewinds its children.
    internal virtual void OnLoopWrapped(bool callbacks) { }

    // False once the animated object has left the scene: the tween then stops without a word.
    internal virtual bool TargetAlive() => Target switch
    {
        Transform t => t.IsAlive(),
        Component c => c.IsAlive(),
        _ => true,
    };

    internal virtual bool Matches(object target) => ReferenceEquals(Target, target);

    // Back to the state before the first loop, keeping the start value (a sequence replaying).
    internal virtual void Rewind()
    {
        if (Dropped) return;
        Finished = false;
        lastLoop = 0;
    }

    // Moves the tween to time seconds after its zero (its delay counts).
    internal void Goto(double time, bool callbacks)
    {
        if (Finished) return;
        if (time < Delay - GameClock.TimeEpsilon) return;
        if (!Started)
        {
            Started = true;
            Begin();
            if (Finished) return;
        }
        var t = Math.Max(0.0, time - Delay);
        double d = Duration;
        if (Loops > 0 && t >= d * Loops - GameClock.TimeEpsilon)
        {
            var finalLoop = Loops - 1;
            if (finalLoop != lastLoop)
            {
                OnLoopWrapped(callbacks);
                lastLoop = finalLoop;
                if (Finished) return;
            }
            ApplyAt(finalLoop, d, callbacks);
            if (Finished) return;
            Finished = true;
            if (!callbacks) return;
            onUpdate?.Invoke();
            onComplete?.Invoke();
            return;
        }
        var loop = d <= 0 ? 0 : (int)Math.Min(int.MaxValue - 1, Math.Floor(t / d));
        var local = t - loop * d;
        if (loop != lastLoop)
        {
            OnLoopWrapped(callbacks);
            lastLoop = loop;
            if (Finished) return;
        }
        ApplyAt(loop, local, callbacks);
        if (!Finished && callbacks) onUpdate?.Invoke();
    }

    // Jumps to the end; a tween that loops forever ends with its current loop.
    internal void Complete(bool callbacks)
    {
        if (Finished) return;
        if (Loops < 0) Loops = lastLoop + 1;
        Goto(Span, callbacks);
        Finished = true;
    }

    internal void Drop()
    {
        Dropped = true;
        Finished = true;
    }

    private void EnsureTimingEditable()
    {
        if (Started || Elapsed > 0 || (Owner != null && Owner.Locked))
        {
            throw new InvalidOperationException("The tween is already playing; set its delay and loops before it starts.");
        }
    }
}
