namespace Tarvex.Engine;

/// <summary>
/// Tweens, pauses and callbacks on one timeline. The timeline plays linearly; each tween in it keeps its
/// own easing, delay and loops. Build it before it starts: once playing it can no longer be changed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private float duration;
    private float lastStart;

    internal Sequence(TweenRunner runner, object? target) : base(runner, target, 0f)
    {
        Ease = Ease.Linear;
    }

    // Set once the sequence starts playing; from then on its timeline is fixed.
    internal bool Locked { get; private set; }

    public override float Duration
    {
        get
        {
            if (!Locked) Layout();
            return duration;
        }
    }

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, EntryKind.Append);

    /// <summary>Plays <paramref name="tween"/> together with the tween appended or joined last.</summary>
    public Sequence Join(Tween tween) => Add(tween, EntryKind.Join);

    /// <summary>A pause of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        entries.Add(new Entry(EntryKind.Interval, null, Math.Max(0f, seconds)));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches everything added so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        EnsureEditable();
        var call = new Tween(Runner, null, 0f).OnComplete(callback);
        call.Owner = this;
        entries.Add(new Entry(EntryKind.Callback, call, 0f));
        return this;
    }

    /// <summary>A sequence's timeline is linear; only <see cref="Ease.Linear"/> is accepted.</summary>
    public override Tween SetEase(Ease ease)
    {
        if (ease != Ease.Linear) throw new NotSupportedException("A sequence plays its timeline linearly; ease the tweens inside it instead.");
        return this;
    }

    public override Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (type == LoopType.Yoyo) throw new NotSupportedException("A sequence cannot play backwards; use restart loops.");
        return base.SetLoops(loops, type);
    }

    /// <summary>Not for sequences: their tweens read their start values once; build a new sequence instead.</summary>
    public override Tween Restart() => throw new NotSupportedException("A sequence cannot be restarted; build a new one.");

    private Sequence Add(Tween tween, EntryKind kind)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Runner != Runner) throw new InvalidOperationException("The tween belongs to another world.");
        if (tween.Owner != null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (tween.Started || tween.Elapsed > 0 || tween.Finished) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        for (Tween? s = this; s != null; s = s.Owner)
        {
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        }
        tween.Owner = this;
        entries.Add(new Entry(kind, tween, 0f));
        return this;
    }

    private void EnsureEditable()
    {
        if (Locked || Started || Elapsed > 0 || Finished) throw new InvalidOperationException("The sequence is already playing; add to it before it starts.");
    }

    // Positions are worked out when the sequence starts, so that a child's delay or loops set after it
    // was appended still count.
    private void Layout()
    {
        duration = 0f;
        lastStart = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Kind)
            {
                case EntryKind.Append:
                    e.Start = duration;
                    lastStart = duration;
                    duration = MathF.Max(duration, e.Start + (float)e.Tween!.Span);
                    break;
                case EntryKind.Join:
                    e.Start = lastStart;
                    duration = MathF.Max(duration, e.Start + (float)e.Tween!.Span);
                    break;
                case EntryKind.Interval:
                    e.Start = duration;
                    duration += e.Length;
                    break;
                case EntryKind.Callback:
                    e.Start = duration;
                    break;
            }
            entries[i] = e;
        }
    }

    internal override void Begin()
    {
        Layout();
        Locked = true;
    }

    internal override void ApplyAt(int loop, double localTime, bool callbacks)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var child = e.Tween;
            if (child == null || child.Finished) continue;
            if (!child.TargetAlive())
            {
                // One of the animated objects left the scene: the whole timeline stops silently.
                Drop();
                return;
            }
            child.Goto(localTime - e.Start, callbacks);
            if (child.Dropped) Drop();
            if (Finished) return;
        }
    }

    internal override void OnLoopWrapped(bool callbacks)
    {
        // Finish the loop that ended (its last steps and callbacks), then replay from the top.
        ApplyAt(0, duration, callbacks);
        if (Finished) return;
        for (var i = 0; i < entries.Count; i++) entries[i].Tween?.Rewind();
    }

    internal override void Rewind()
    {
        base.Rewind();
        for (var i = 0; i < entries.Count; i++) entries[i].Tween?.Rewind();
    }

    internal override bool Matches(object target)
    {
        if (base.Matches(target)) return true;
        for (var i = 0; i < entries.Count; i++)
        {
            var child = entries[i].Tween;
            if (child != null && child.Matches(target)) return true;
        }
        return false;
    }

    private enum EntryKind : byte { Append, Join, Interval, Callback }

    private struct Entry(EntryKind kind, Tween? tween, float length)
    {
        public readonly EntryKind Kind = kind;
        public readonly Tween? Tween = tween;
        public readonly float Length = length;
        public float Start;
    }
}
