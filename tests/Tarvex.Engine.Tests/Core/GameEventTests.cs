/*
 * Checks how events treat listeners whose component has been destroyed: they are not called, and
 * they don't pile up in the event. Handlers are tied to an owner either through the component
 * method they point to or by naming the owner in Add. Tests subscribe components of a world,
 * destroy some with DestroyImmediate, so that no frame is needed, and then look at what was heard
 * and at ListenerCount. GameEvent and GameEvent<int> are put through the same steps where a typed
 * flag is given.
 */
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class GameEventTests
{
    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = new();

        // A handler that is a method of the component: the event finds its owner by itself.
        public void OnPlain() => Heard.Add(Name);
        public void OnValue(int value) => Heard.Add($"{Name}:{value}");
    }

    [Theory]
    [InlineData("owner from the handler", false)]
    [InlineData("owner from the handler", true)]
    [InlineData("owner given", false)]
    [InlineData("owner given", true)]
    public void Listeners_of_destroyed_components_are_skipped(string subscription, bool typed)
    {
        var world = Worlds.Create();
        var heard = new List<string>();
        // Of the three, b is destroyed before the first raise while a and c stay, so a gap in the
        // middle of the list is covered.
        var listeners = new[] { "a", "b", "c" }.Select(n => world.CreateObject(n).AddComponent<Listener>()).ToArray();
        var plain = new GameEvent();
        var valued = new GameEvent<int>();
        foreach (var l in listeners)
        {
            if (subscription == "owner given")
            {
                // A closure's target is not the component, so the owner has to be named.
                var name = l.Name;
                plain.Add(() => heard.Add(name), l);
                valued.Add(v => heard.Add($"{name}:{v}"), l);
            }
            else
            {
                plain.Add(l.OnPlain);
                valued.Add(l.OnValue);
            }
        }
        // These handlers have no component as owner and must be called on every raise. Only one of
        // the two events is raised, twice, hence the expected count of 2.
        var unowned = 0;
        plain.Add(() => unowned++);
        valued.Add(_ => unowned++);

        world.DestroyImmediate(listeners[1].GameObject);
        if (typed) valued.Raise(7);
        else plain.Raise();
        if (typed) valued.Raise(8);
        else plain.Raise();

        var all = heard.Concat(listeners.SelectMany(l => l.Heard)).ToList();
        var expected = typed ? new[] { "a:7", "c:7", "a:8", "c:8" } : new[] { "a", "c", "a", "c" };
        // Both sides are sorted because the method handlers collect per listener (a, a, c, c)
        // while the closures collect per raise (a, c, a, c); call order isn't tested here.
        Assert.Equal(expected.OrderBy(x => x), all.OrderBy(x => x));
        Assert.Equal(2, unowned);
        // Four handlers were added to each event; a, c and the unowned one remain.
        Assert.Equal(3, typed ? valued.ListenerCount : plain.ListenerCount); // the dead listener was dropped
    }

    [Fact]
    public void A_listener_destroyed_during_a_raise_is_skipped_for_the_rest_of_it()
    {
        var world = Worlds.Create();
        var first = world.CreateObject("first").AddComponent<Listener>();
        var second = world.CreateObject("second").AddComponent<Listener>();
        var e = new GameEvent();
        // The first handler destroys the second's object while the raise is under way, so the
        // owner must be checked just before each call, not once when the raise begins.
        e.Add(() => world.DestroyImmediate(second.GameObject), first);
        e.Add(second.OnPlain);

        e.Raise();

        Assert.Empty(second.Heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_event_never_raised_does_not_keep_the_listeners_of_destroyed_components(bool typed)
    {
        // A persistent service's event, subscribed to by one object of every level and raised by none.
        var world = Worlds.Create();
        var plain = new GameEvent();
        var valued = new GameEvent<int>();
        for (var level = 0; level < 1000; level++)
        {
            var listener = world.CreateObject("level " + level).AddComponent<Listener>();
            if (typed) valued.Add(listener.OnValue);
            else plain.Add(listener.OnPlain);
            world.DestroyImmediate(listener.GameObject);
        }
        var live = world.CreateObject("live").AddComponent<Listener>();
        if (typed) valued.Add(live.OnValue);
        else plain.Add(live.OnPlain);

        // The range allows a few dead entries to linger until a cleanup, but fails if the 1000
        // destroyed listeners are kept. The live one accounts for the lower bound.
        Assert.InRange(typed ? valued.ListenerCount : plain.ListenerCount, 1, 8);
        if (typed) valued.Raise(1);
        else plain.Raise();
        // The listener still has to be subscribed, and only once, after the dead ones around it
        // were dropped.
        Assert.Single(live.Heard);
    }
}
