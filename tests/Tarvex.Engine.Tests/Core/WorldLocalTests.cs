/*
 * Checks that a WorldLocal slot keeps a separate value for each World, and that Value follows the
 * world last made or stepped on the calling thread. The tests share two static slots but make
 * their own worlds, so their values do not meet.
 */
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public sealed class WorldLocalTests
{
    private sealed class Box(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// Both slots hold the same type, so values filed by type alone would overwrite each other.
    /// </summary>
    private static readonly WorldLocal<Box> First = new();
    private static readonly WorldLocal<Box> Second = new();

    [Fact]
    public void A_slot_holds_a_value_per_world_and_reads_the_world_stepped_last_on_this_thread()
    {
        var a = new World();
        var b = new World();
        First.Set(a, new Box("a"));
        Second.Set(a, new Box("a's second"));

        // Made last on this thread, so the static face reads b, which has nothing in either slot.
        Assert.Null(First.Value);
        Assert.Null(Second.Value);
        a.RunFrame(0.02f);
        Assert.Equal("a", First.Value!.Name);
        Assert.Equal("a's second", Second.Value!.Name);
        Assert.Null(First.Get(b));

        // The setter follows the current world as well: a was stepped last, so b stays empty.
        First.Value = new Box("a again");
        Assert.Equal("a again", First.Get(a)!.Name);
        Assert.Null(First.Get(b));
    }

    [Fact]
    public void Each_thread_reads_the_world_it_runs_and_a_thread_without_one_is_told_so()
    {
        var here = new World();
        First.Set(here, new Box("here"));
        string? seenThere = null;
        Exception? beforeAnyWorld = null;
        var thread = new Thread(() =>
        {
            beforeAnyWorld = Record.Exception(() => World.Current);
            var there = new World();
            First.Set(there, new Box("there"));
            there.RunFrame(0.02f);
            seenThere = First.Value!.Name;
        });
        thread.Start();
        thread.Join();

        Assert.Equal("there", seenThere);
        // This world was never stepped; making it was enough, and the other thread's frame did not
        // displace it.
        Assert.Equal("here", First.Value!.Name);
        Assert.IsType<InvalidOperationException>(beforeAnyWorld);
    }
}
