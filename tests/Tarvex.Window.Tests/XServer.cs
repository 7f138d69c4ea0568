using System.Diagnostics;
using Xunit;

namespace Tarvex.Window.Tests;

/// <summary>
/// An X server of the test's own (Xvfb), optionally with a window manager on it, so that input sent through
/// XTEST reaches only the window under test and the screen has a known size.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process server;
    private readonly Process? manager;

    public string Display { get; }

    private XServer(Process server, string display, Process? manager)
    {
        this.server = server;
        Display = display;
        this.manager = manager;
    }

    /// <summary>Why the test machine cannot run XTEST input tests (no Xvfb or no xdotool); null when it can.</summary>
    public static string? Missing(bool windowManager = false)
    {
        if (!OnPath("Xvfb")) return "Xvfb is not installed: the XTEST input tests need an X server of their own";
        if (!OnPath("xdotool")) return "xdotool is not installed: it sends the window system's input (apt-get install xdotool)";
        if (windowManager && !OnPath("openbox")) return "openbox is not installed: the run under a window manager needs one (apt-get install openbox)";
        return null;
    }

    public static XServer Start(string screen, bool windowManager)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display and writes its number to the given descriptor (here its standard output).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        var display = ":" + line.Result.Trim();
        Process? manager = null;
        if (windowManager)
        {
            var wm = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            wm.Environment["DISPLAY"] = display;
            manager = Process.Start(wm);
            _ = manager?.StandardOutput.ReadToEndAsync();
            _ = manager?.StandardError.ReadToEndAsync();
            // The manager takes the screen over before any window maps, or it would not manage that window.
            Thread.Sleep(1000);
        }
        return new XServer(server, display, manager);
    }

    public Dictionary<string, string> Environment() => new() { ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = "" };

    public void Dispose()
    {
        foreach (var p in new[] { manager, server })
        {
            if (p == null) continue;
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            p.Dispose();
        }
    }

    private static bool OnPath(string tool) =>
        (global::System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}

/// <summary>A test that sends the window system's input: skipped, with the reason, where the tools are missing.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute() => Skip = XServer.Missing();

    /// <summary>Also needs a window manager.</summary>
    public bool WindowManager
    {
        get => false;
        set => Skip = XServer.Missing(value);
    }
}

/// <summary>A table of cases that send the window system's input: skipped, with the reason, where the tools are missing.</summary>
public sealed class XTestTheoryAttribute : TheoryAttribute
{
    public XTestTheoryAttribute() => Skip = XServer.Missing();
}
