using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Whether a display answers before the window library is asked to open one: that library takes the whole
/// process down when it cannot reach its display.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        return AnswersX(x) ? null : $"the display {x} does not answer";
    }

    /// <summary>
    /// True where OpenGL can only be drawn in software: Linux with no GPU device node, or with software drawing
    /// forced. There a multisampled window costs a tenth of a second more to open (the software driver compiles
    /// its multisample paths every start), for edges a player on such a machine rarely looks for.
    /// </summary>
    public static bool DrawsInSoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "*").Any(e =>
            {
                var name = Path.GetFileName(e);
                return name.StartsWith("card", StringComparison.Ordinal) || name.StartsWith("renderD", StringComparison.Ordinal);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool AnswersX(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{index}"));
                return true;
            }
            using var remote = new TcpClient();
            return remote.ConnectAsync(host, 6000 + index).Wait(TimeSpan.FromSeconds(2)) && remote.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>
    /// Keeps a connection to the X server open until disposed, where there is one: a bare server (Xvfb, as
    /// xvfb-run starts it) starts over when its last client leaves and refuses connections meanwhile, so a run that
    /// opens one window after another (the benches) holds one across them, as a desktop's own clients do.
    /// </summary>
    public static IDisposable HoldDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new Held(0);
        try
        {
            return new Held(XOpenDisplay(0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Held(0);
        }
    }

    private sealed class Held(nint display) : IDisposable
    {
        private nint display = display;

        public void Dispose()
        {
            if (display != 0) XCloseDisplay(display);
            display = 0;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
