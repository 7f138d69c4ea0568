namespace Tarvex.Engine.Raylib;

/// <summary>
/// A few background threads that help the drawing thread bake a <see cref="DynamicBatch"/>. They sleep between
/// frames; a bake wakes them, every thread (the drawing one too) takes parts from one shared counter until none is
/// left, and the drawing thread goes on once every part taken is baked. Nothing is allocated per bake.
/// </summary>
internal static class BakeCrew
{
    /// <summary>Below this many vertices a bake is over before woken threads would have started on it.</summary>
    public const int WorthSharing = 4096;

    // The software rasteriser's threads are idle while the frame is being built, so a few cores are free then.
    private static readonly int Helpers = Math.Clamp(Environment.ProcessorCount / 4, 0, 3);

    private static readonly SemaphoreSlim Start = new(0);
    private static readonly object StartLock = new();
    private static DynamicBatch? batch;
    private static int next;
    private static int open;
    private static int inside;
    private static bool started;
    private static int crew;

    /// <summary>Bakes every part of <paramref name="target"/>, with the helpers when there are any.</summary>
    public static void Bake(DynamicBatch target)
    {
        if (!EnsureStarted())
        {
            var own = 0;
            target.BakeShare(ref own);
            return;
        }
        batch = target;
        next = 0;
        Interlocked.Exchange(ref open, 1);
        Start.Release(crew);
        target.BakeShare(ref next);
        // Every part is taken; close the door, so a helper woken late goes back to sleep rather than being waited
        // for, and wait only for those inside, each finishing the part it took.
        Interlocked.Exchange(ref open, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref inside) != 0) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>Starts the helpers now, so that no frame pays for making them.</summary>
    public static void Prepare() => EnsureStarted();

    private static bool EnsureStarted()
    {
        if (started) return crew > 0;
        lock (StartLock)
        {
            if (started) return crew > 0;
            for (var i = 0; i < Helpers; i++)
            {
                try
                {
                    new Thread(Work) { IsBackground = true, Name = "bake " + (i + 1) }.Start();
                    crew++;
                }
                catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
                {
                    // Fewer threads than asked for (none, at worst): the drawing thread bakes the rest itself.
                    break;
                }
            }
            started = true;
            return crew > 0;
        }
    }

    private static void Work()
    {
        while (true)
        {
            Start.Wait();
            // Announced before the door is looked at, and the door is shut before those inside are counted: a
            // helper either sees it shut, or is counted and waited for.
            Interlocked.Increment(ref inside);
            if (Volatile.Read(ref open) == 1) batch!.BakeShare(ref next);
            Interlocked.Decrement(ref inside);
        }
    }
}
