using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The frame drawn last and not yet shown. A frame is handed to the GL at the end of its drawing (<see cref="Hold"/>)
/// and shown just before the next one starts to draw (<see cref="Show"/>).
/// PERF: the software rasteriser fills a frame's pixels on its own threads once the frame is handed over, and
/// showing the frame waits for them. Shown at once, every frame ended with the game waiting for those threads;
/// held, they fill it while the game works out the next frame (input, ticks, layout, what is in view).
/// </summary>
public static unsafe class HeldFrame
{
    private static bool held;
    private static bool resolved;
    private static delegate* unmanaged<void> flush;

    /// <summary>How many times raylib has polled the window's events (it does so as a frame is shown).</summary>
    public static int Polls { get; private set; }

    /// <summary>Ends the drawing of the frame begun with BeginDrawing: hands it to the GL and keeps it for <see cref="Show"/>.</summary>
    public static void Hold()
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
            flush = FindFlush();
        }
        if (flush != null) flush();
    }

    /// <summary>Shows the held frame, if there is one: raylib's end of a frame (the swap, the frame pacing, the window's events).</summary>
    public static void Show()
    {
        if (!held) return;
        held = false;
        // A window closed with a frame held has nothing left to show it in.
        if (!IsWindowReady()) return;
        EndDrawing();
        Polls++;
    }

    // Without the flush the GL starts filling the frame only when it is shown, and holding it gains nothing; raylib
    // keeps the GL's entry points in exported pointers, and binds no flush of its own.
    private static delegate* unmanaged<void> FindFlush()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library) &&
                NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
            {
                return *(delegate* unmanaged<void>*)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            // No flush: frames are still drawn and shown in order, only without the overlap.
        }
        return null;
    }
}
