namespace Tarvex.Engine;

/// <summary>Handle of a started stepped routine; stays safe to use after the routine ended.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool Scheduled;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Handle of a delayed call; cancel it through the owning component.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, double dueAt)
    {
        Owner = owner;
        Action = action;
        DueAt = dueAt;
    }

    internal Component Owner { get; }
    internal Action Action { get; }
    internal double DueAt { get; }
    public bool IsPending { get; internal set; } = true;
}
