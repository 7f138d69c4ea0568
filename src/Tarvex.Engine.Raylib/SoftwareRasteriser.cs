using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// What the process asks of Mesa's software rasteriser where GL draws in software: set in the process's own
/// environment just before a window opens, since the driver reads it as the window's GL starts. A value the player
/// set is kept, and on a GPU nothing is set (no other driver reads these).
/// PERF: the rasteriser starts a thread per processor and wakes every one for every frame. For a window the size of
/// the game's own (540 x 960) the waking and sharing out cost more than the threads give back: the densest level kept
/// 1.4 cores busy at 60 frames a second on 15 threads, 1.1 on 2 and 0.95 on 1, still at 60. One thread still fills
/// the frame while the game works out the next one (<see cref="HeldFrame"/>). A larger window needs the threads
/// (1280 x 1000 fell to 34 frames a second on one, and on three), so one that opens larger, or fullscreen, keeps
/// the driver's own count; a window made larger after it opened keeps what it opened with until the next start,
/// which opens at the size it was left at.
/// </summary>
public static class SoftwareRasteriser
{
    /// <summary>The variable the rasteriser reads its thread count from.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The rasteriser's threads for a window of at most <see cref="OneThreadUpToPixels"/>.</summary>
    public const int Threads = 1;

    /// <summary>The largest window (in pixels) that opens with <see cref="Threads"/>: a little over 540 x 960.</summary>
    public const int OneThreadUpToPixels = 600_000;

    // The value this process put into the environment, told apart from one the player set.
    private static string? setHere;

    /// <summary>
    /// The value to give <see cref="ThreadsVariable"/> for a window about to open, or null for the driver's own count.
    /// <paramref name="playerValue"/> is what the player set (null or empty when nothing).
    /// </summary>
    public static string? ThreadsFor(bool drawsInSoftware, string? playerValue, int width, int height, bool fullscreen)
    {
        if (!drawsInSoftware || !string.IsNullOrEmpty(playerValue) || fullscreen) return null;
        return (long)width * height <= OneThreadUpToPixels ? Threads.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Sets (or clears) the rasteriser's threads for a window about to open at this size.</summary>
    public static void Prepare(int width, int height, bool fullscreen)
    {
        if (!OperatingSystem.IsLinux()) return;
        var current = Environment.GetEnvironmentVariable(ThreadsVariable);
        var player = current == setHere ? null : current;
        var value = ThreadsFor(DisplayProbe.DrawsInSoftware(), player, width, height, fullscreen);
        if (player != null || value == setHere) return;
        // The runtime keeps its own copy of the environment; the driver reads the C library's.
        if (value == null)
        {
            if (LibC.unsetenv(ThreadsVariable) != 0) return;
        }
        else if (LibC.setenv(ThreadsVariable, value, 1) != 0)
        {
            return;
        }
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        setHere = value;
    }

    private static class LibC
    {
        [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int unsetenv(string name);
    }
}
