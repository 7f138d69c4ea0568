using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>Delivers SDK callbacks on the main thread, never inside the call that caused them.</summary>
public sealed class SdkCallbackQueue : ILateSystem
{
    private readonly World world;
    // PERF: room for more callbacks than the SDKs ever have waiting, so posting in play grows nothing.
    private readonly List<Pending> pending = new(32);
    private readonly List<Pending> due = new(32);

    private SdkCallbackQueue(World world) => this.world = world;

    /// <summary>The world's queue, created on first use.</summary>
    public static SdkCallbackQueue For(World world) => world.GetService(static w => new SdkCallbackQueue(w));

    /// <summary>How many callbacks the queue has run so far.</summary>
    public long Delivered { get; private set; }

    // Before the camera rig and layout, so that an ad opened by a callback is laid out in the same frame.
    public int Order => -1000;

    /// <summary>Runs <paramref name="callback"/> in a later frame, once <paramref name="delaySeconds"/> of real time have passed.</summary>
    public void Post(Action callback, float delaySeconds = 0f)
    {
        pending.Add(new Pending(callback, world.Clock.FrameCount, world.Clock.UnscaledTime + Math.Max(0f, delaySeconds)));
    }

    public void LateUpdate(World world)
    {
        if (pending.Count == 0) return;
        var frame = world.Clock.FrameCount;
        var now = world.Clock.UnscaledTime;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.PostedFrame < frame && p.DueAt <= now + 1e-9) due.Add(p);
            else pending[kept++] = p;
        }
        if (due.Count == 0) return;
        pending.RemoveRange(kept, pending.Count - kept);
        // Callbacks may post more; those wait for a later frame because of their frame stamp.
        for (var i = 0; i < due.Count; i++)
        {
            Delivered++;
            due[i].Callback();
        }
        due.Clear();
    }

    private readonly record struct Pending(Action Callback, long PostedFrame, double DueAt);
}
