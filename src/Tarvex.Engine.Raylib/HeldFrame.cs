using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// A frame drawn and not yet shown. A frame is handed to the GL at the end of its drawing (<see cref="Hold"/>)
/// and shown just before the next one starts to draw (<see cref="Show"/>). Whoever draws frames into the window
/// owns one (the renderer, the bench's merged draw) and shows its frame before another starts drawing.
/// PERF: the software rasteriser fills a frame's pixels on its own threads once the frame is handed over, and
/// showing the frame waits for them. Shown at once, every frame ended with the game waiting for those threads;
/// held, they fill it while the game works out the next frame (input, ticks, layout, what is in view).
/// </summary>
public sealed unsafe class HeldFrame
{
    // Where raylib keeps the GL's flush: the variable, not its value. The GL's entry points belong to the driver
    // of the window's context, which is unloaded when the window closes; a flush kept from the first window
    // pointed into freed code once a second one had opened, and the process died on it. raylib writes the new
    // driver's entry into the same variable as a window opens, so it is read at every call.
    private static delegate* unmanaged<void>* flushSlot;
    private static bool resolved;

    private readonly FramePacer? pacer;
    private bool held;

    /// <param name="pacer">Keeps the shown frames to the window's rate; without one they are shown as they come.</param>
    public HeldFrame(FramePacer? pacer = null)
    {
        this.pacer = pacer;
    }

    /// <summary>Whether a frame is held and not yet shown.</summary>
    public bool IsHeld => held;

    /// <summary>How many times raylib has polled the window's events (it does so as a frame is shown).</summary>
    public static int Polls { get; private set; }

    /// <summary>
    /// How many frames have been shown in this process. Showing a frame waits for the rasteriser to fill it, so no
    /// draw made before the last show is still reading its buffers.
    /// </summary>
    public static long Shown { get; private set; }

    /// <summary>Counts a poll of the window's events made without showing a frame (a window out of sight polls so).</summary>
    internal static void CountPoll() => Polls++;

    /// <summary>Ends the drawing of the frame begun with BeginDrawing: hands it to the GL and keeps it for <see cref="Show"/>.</summary>
    public void Hold()
    {
        Flush();
        held = true;
    }

    /// <summary>
    /// Hands what the frame has drawn so far to the GL, so the rasteriser starts on it while the rest is sent.
    /// Each hand-over costs a wake of the rasteriser's threads: once or twice a frame, where a large share is drawn.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!resolved)
        {
            resolved = true;
            flushSlot = FindFlushSlot();
        }
        if (flushSlot == null) return;
        var flush = *flushSlot;
        if (flush != null) flush();
    }

    /// <summary>Shows the held frame, if there is one: raylib's end of a frame (the swap, the frame pacing, the window's events).</summary>
    public void Show()
    {
        if (!held) return;
        held = false;
        // A window closed with a frame held has nothing left to show it in.
        if (!IsWindowReady()) return;
        pacer?.WaitForFrame();
        EndDrawing();
        Polls++;
        Shown++;
    }

    // Without the flush the GL starts filling the frame only when it is shown, and holding it gains nothing; raylib
    // keeps the GL's entry points in exported variables, and binds no flush of its own.
    private static delegate* unmanaged<void>* FindFlushSlot()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library) &&
                NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
            {
                return (delegate* unmanaged<void>*)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            // No flush: frames are still drawn and shown in order, only without the overlap.
        }
        return null;
    }
}
