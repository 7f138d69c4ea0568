using System.Runtime.InteropServices;

namespace Tarvex.Window.Tests;

/// <summary>
/// Keeps one connection to the test's X server open while the tests run. A bare server (xvfb-run's) starts over
/// whenever its last client leaves and refuses connections meanwhile, so a child window opening just after another
/// closed could meet a server that was not there; a desktop always has clients, and this gives the tests one.
/// </summary>
internal static partial class DisplayHold
{
    private static readonly Lock Gate = new();
    private static nint held;

    public static void Ensure()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        lock (Gate)
        {
            // A server in the middle of starting over refuses for a moment: try again briefly.
            for (var attempt = 0; held == 0 && attempt < 50; attempt++)
            {
                try
                {
                    held = XOpenDisplay(null);
                }
                catch (DllNotFoundException)
                {
                    return;
                }
                if (held == 0) Thread.Sleep(100);
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);
}
