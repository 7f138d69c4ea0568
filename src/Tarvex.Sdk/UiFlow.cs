using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>The interface flow: receives named game events and lets screens react to them.</summary>
public sealed class UiFlow
{
    private readonly List<string> history = new();

    private UiFlow()
    {
    }

    /// <summary>The world's interface flow, created on first use.</summary>
    public static UiFlow For(World world) => world.GetService(static _ => new UiFlow());

    /// <summary>Raised with the event's name; listeners owned by destroyed components are skipped.</summary>
    public GameEvent<string> OnGameEvent { get; } = new();

    /// <summary>Every event sent in this run, oldest first.</summary>
    public IReadOnlyList<string> History => history;

    public void SendGameEvent(string eventName)
    {
        history.Add(eventName);
        OnGameEvent.Raise(eventName);
    }

    /// <summary>Calls <paramref name="handler"/> whenever <paramref name="eventName"/> is sent, while <paramref name="owner"/> lives.</summary>
    public void On(string eventName, Action handler, Component owner)
    {
        OnGameEvent.Add(name =>
        {
            if (string.Equals(name, eventName, StringComparison.Ordinal)) handler();
        }, owner);
    }
}
