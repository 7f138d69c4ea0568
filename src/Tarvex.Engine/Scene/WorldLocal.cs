namespace Tarvex.Engine;

/// <summary>
/// A slot that every world holds its own value of: what code reaches through a static (a one-instance component,
/// a cached settings asset, a class-wide flag) lives in the world, so two worlds running on two threads never see
/// each other's. <see cref="Value"/> reads the slot of the world running on the calling thread.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    // PERF: a fixed index into the world's slot array, so a read is a thread-local read and an array load.
    private readonly int index = WorldLocalIndex.Next();

    /// <summary>The slot of the world running on this thread (null until something is put there).</summary>
    public T? Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    public T? Get(World world) => world.GetLocal(index) as T;

    public void Set(World world, T? value) => world.SetLocal(index, value);
}

// Outside the generic class, whose statics each closed type would have a copy of: every slot its own index.
internal static class WorldLocalIndex
{
    private static int count;

    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
