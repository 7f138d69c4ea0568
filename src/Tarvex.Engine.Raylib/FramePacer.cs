using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Keeps the window's frames to their rate. Where GL draws in software the wait before a frame is shown is a sleep
/// to the time that frame is due; elsewhere raylib paces the frames itself, as it always has.
/// PERF: raylib ends every wait by reading the clock in a loop until the time has come. Under software GL, where the
/// frames leave the processor little to spare, that loop took a seventh of the idle start screen's processor time,
/// and it ran in every wait of a window nobody could see. A sleep costs nothing.
/// </summary>
public sealed class FramePacer
{
    private readonly bool sleeps;
    private int rate = int.MinValue;
    private long period;
    private long due;

    public FramePacer(bool sleeps)
    {
        this.sleeps = sleeps;
    }

    /// <summary>Whether this pacer sleeps to each frame's time itself (rather than leaving it to raylib).</summary>
    public bool Sleeps => sleeps;

    /// <summary>The frames a second kept to (0 or less: as fast as they come).</summary>
    public int Rate => Math.Max(0, rate);

    /// <summary>Frames a second to keep to; 0 or less runs them as fast as they come.</summary>
    public void SetRate(int framesPerSecond)
    {
        if (framesPerSecond == rate) return;
        rate = framesPerSecond;
        if (!sleeps)
        {
            SetTargetFPS(Math.Max(0, rate));
            return;
        }
        SetTargetFPS(0);
        period = rate > 0 ? Stopwatch.Frequency / rate : 0;
        due = 0;
    }

    /// <summary>Waits until the next frame is due: just before a frame is shown, or in place of one not drawn.</summary>
    public void WaitForFrame()
    {
        if (!sleeps)
        {
            // raylib waits inside the frame's end; a frame not drawn has no end to wait in.
            return;
        }
        if (period == 0) return;
        var now = Stopwatch.GetTimestamp();
        due = NextDue(due, now, period);
        Sleep(due - now);
    }

    /// <summary>
    /// When the next frame is due, in clock ticks, given when the last one was due (0 for none yet), the time now
    /// and the frame period. Each frame is due a period after the one before, not after it was shown, so the rate
    /// holds on average though a sleep ends a little early or late, and a frame a little late is made up over the
    /// next. A frame more than a whole period late starts the count again from now instead of hurrying the next ones.
    /// </summary>
    public static long NextDue(long lastDue, long now, long period)
    {
        if (lastDue == 0) return now;
        var next = lastDue + period;
        return now - next > period ? now : next;
    }

    /// <summary>Waits in place of a frame not drawn (the window keeps showing the last one).</summary>
    public void WaitInsteadOfFrame(int framesPerSecond)
    {
        if (sleeps) WaitForFrame();
        else WaitTime(1.0 / Math.Max(1, framesPerSecond));
    }

    /// <summary>Waits <paramref name="seconds"/>, without the busy end of raylib's wait where this pacer sleeps.</summary>
    public void Wait(double seconds)
    {
        if (sleeps) Sleep((long)(seconds * Stopwatch.Frequency));
        else WaitTime(seconds);
    }

    private static void Sleep(long ticks)
    {
        var milliseconds = ticks * 1000 / Stopwatch.Frequency;
        if (milliseconds > 0) Thread.Sleep((int)Math.Min(milliseconds, int.MaxValue));
    }
}
