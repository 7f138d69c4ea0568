namespace Tarvex.Engine.Raylib;

/// <summary>
/// A few background threads that help the drawing thread bake a <see cref="DynamicBatch"/>. They sleep between
/// frames; the batch's first part wakes them, they bake parts as they are added, taking each from one shared
/// counter, and when the batch is drawn the drawing thread bakes what is left and goes on once every part taken
/// is baked. Nothing is allocated per bake.
/// </summary>
internal static class BakeCrew
{
    // The software rasteriser's threads are idle while the frame is being built, so a few cores are free then.
    private static readonly int Helpers = Math.Clamp(Environment.ProcessorCount / 4, 0, 3);

    // How long a helper waits for the next part before it goes back to sleep: the drawing thread bakes what comes later.
    private const int Patience = 200;

    private static readonly SemaphoreSlim Start = new(0);
    private static readonly object StartLock = new();
    private static DynamicBatch? batch;
    private static int next;
    private static int open;
    private static int inside;
    private static bool started;
    private static int crew;

    /// <summary>Wakes the helpers for <paramref name="target"/>, whose parts are about to be added; false when there are none.</summary>
    public static bool Begin(DynamicBatch target)
    {
        if (!EnsureStarted()) return false;
        // A helper of the last batch may still be on its way out.
        WaitForHelpers();
        batch = target;
        next = 0;
        Interlocked.Exchange(ref open, 1);
        Start.Release(crew);
        return true;
    }

    /// <summary>Every part of <paramref name="target"/> is added and it is closed: bakes what is left and waits for the parts the helpers took.</summary>
    public static void Finish(DynamicBatch target)
    {
        target.BakeShare(ref next);
        // Every part is taken; close the door, so a helper woken late goes back to sleep rather than being waited
        // for, and wait only for those inside, each finishing the part it took.
        Interlocked.Exchange(ref open, 0);
        WaitForHelpers();
    }

    private static void WaitForHelpers()
    {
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
            if (Volatile.Read(ref open) == 1) batch!.BakeShare(ref next, Patience);
            Interlocked.Decrement(ref inside);
        }
    }
}
