namespace Tarvex.Engine;

/// <summary>
/// A multicast callback that skips, and drops, listeners whose owning component has been destroyed.
/// The owner is the delegate's target when that is a component, or the one given when subscribing.
/// </summary>
public sealed class GameEvent
{
    private readonly List<(Action Handler, Component? Owner)> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Makes room for listeners up front, so subscribing in play does not grow the list.</summary>
    public void EnsureCapacity(int capacity) => listeners.EnsureCapacity(capacity);

    public void Add(Action handler, Component? owner = null)
    {
        Listeners.DropDeadBeforeGrowing(listeners);
        listeners.Add((handler, owner ?? handler.Target as Component));
    }

    public void Remove(Action handler)
    {
        var i = listeners.FindIndex(l => l.Handler == handler);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void Raise()
    {
        var count = listeners.Count;
        var dead = false;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            var (handler, owner) = listeners[i];
            if (owner != null && owner.IsDestroyed) { dead = true; continue; }
            handler();
        }
        if (dead) Listeners.DropDead(listeners);
    }
}

public sealed class GameEvent<T>
{
    private readonly List<(Action<T> Handler, Component? Owner)> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Makes room for listeners up front, so subscribing in play does not grow the list.</summary>
    public void EnsureCapacity(int capacity) => listeners.EnsureCapacity(capacity);

    public void Add(Action<T> handler, Component? owner = null)
    {
        Listeners.DropDeadBeforeGrowing(listeners);
        listeners.Add((handler, owner ?? handler.Target as Component));
    }

    public void Remove(Action<T> handler)
    {
        var i = listeners.FindIndex(l => l.Handler == handler);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void Raise(T value)
    {
        var count = listeners.Count;
        var dead = false;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            var (handler, owner) = listeners[i];
            if (owner != null && owner.IsDestroyed) { dead = true; continue; }
            handler(value);
        }
        if (dead) Listeners.DropDead(listeners);
    }
}

internal static class Listeners
{
    // An event that outlives scenes (on a persistent object) may be subscribed to by every level and raised by
    // none of them; without this its dead listeners, and through them every unloaded scene, would be kept for the
    // whole run. Sweeping only when the list is full keeps adding amortised O(1) and the list under twice its
    // live listeners.
    public static void DropDeadBeforeGrowing<THandler>(List<(THandler Handler, Component? Owner)> listeners)
    {
        if (listeners.Count == listeners.Capacity && listeners.Count > 0) DropDead(listeners);
    }

    // A plain loop rather than RemoveAll: no delegate to set up the first time a listener's owner is found gone.
    public static void DropDead<THandler>(List<(THandler Handler, Component? Owner)> listeners)
    {
        var kept = 0;
        for (var i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            if (l.Owner != null && l.Owner.IsDestroyed) continue;
            listeners[kept++] = l;
        }
        listeners.RemoveRange(kept, listeners.Count - kept);
    }
}
