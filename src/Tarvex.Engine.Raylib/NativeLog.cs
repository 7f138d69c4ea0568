using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The native libraries' own lines go to the game's log file, not the terminal: raylib's (and through it the window
/// library's) trace lines, and the sound library's error lines on a machine without a sound device. The terminal
/// then holds only the game's own one-line messages.
/// </summary>
public static unsafe class NativeLog
{
    private static Log? target;
    private static bool alsaQuiet;

    /// <summary>
    /// Sends raylib's warnings and errors to <paramref name="log"/> as information: the game words what the player
    /// needs to know itself. Its information lines (two hundred a start, mostly the driver's extensions) are left out.
    /// </summary>
    public static void Route(Log log)
    {
        target = log;
        SetTraceLogCallback(&OnTrace);
        SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>
    /// Gives the system's ALSA library an error handler of ours before the audio device opens, so its complaints
    /// about a missing sound card reach the log instead of stderr. Where there is no ALSA (another system, another
    /// sound server) nothing happens.
    /// </summary>
    public static void QuietAlsa(Log log)
    {
        target ??= log;
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        try
        {
            alsaQuiet = Alsa.snd_lib_error_set_handler(&OnAlsaError) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libasound on this system: the sound library opens another way, or not at all.
        }
    }

    // Written from the window library's and the font builder's threads too: the log takes lines from any thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "warning: ",
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error: ",
                _ => "",
            };
            target?.Info($"raylib: {kind}{text}");
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code.
        }
    }

    // ALSA's handler is variadic; the arguments after the format are left unread, so its lines are logged with their
    // format text as it stands ("cannot find card '%s'"), with where they came from.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            target?.Info($"ALSA: {Text(file)}:{line} ({Text(function)}): {Text(format)}{(error != 0 ? $" (error {error})" : "")}");
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code.
        }
    }

    private static string Text(sbyte* s) => s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        // The C library formats the line with its own arguments; where there is none to ask, the format stands.
        if (OperatingSystem.IsWindows()) return Text(format);
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = LibC.vsnprintf(buffer, size, format, args);
        if (n < 0) return Text(format);
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }

    private static class LibC
    {
        [DllImport("libc")]
        public static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }

    private static class Alsa
    {
        [DllImport("libasound.so.2")]
        public static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
    }
}
