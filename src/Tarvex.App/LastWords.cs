using System.Runtime.InteropServices;
using System.Text;

namespace Tarvex.App;

/// <summary>
/// The one line a failing run leaves on the terminal when the ordinary way cannot: out of memory, or out of file
/// descriptors, where the console's first write opens files of its own (the terminal's description) and fails.
/// Everything it needs is made at start, and the line goes to stderr through write(2) on the descriptor the
/// process was born with, so it needs no memory and no descriptor when the moment comes.
/// </summary>
public static class LastWords
{
    private const string OutOfMemoryLine = "tarvex: out of memory; the game stopped (the save on disk is as it was last written)\n";

    private static readonly byte[] OutOfMemory = Encoding.UTF8.GetBytes(OutOfMemoryLine);
    private static readonly byte[] Buffer = new byte[2048];
    private static bool said;

    /// <summary>Binds what the last line needs; called first thing in Main.</summary>
    public static void Prepare()
    {
        try
        {
            // Compiled now, with every assembly they name loaded: loading one later takes a descriptor.
            // Run once with nothing to say, so that every assembly they name is loaded and the import bound now:
            // loading one later takes a descriptor.
            _ = Encoding.UTF8.GetBytes("", Buffer);
            Write(Buffer, 0);
            _ = Cli.DescribeSafely(new IOException());
        }
        catch (Exception)
        {
            // No libc by that name (or no way left to load it): the console stays the only way out.
        }
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            // Another thread's failure: one line, not the runtime's stack trace, and the same exit as any failure.
            Say(args.ExceptionObject is OutOfMemoryException ? null : "tarvex: " + Cli.DescribeSafely(args.ExceptionObject as Exception));
            Environment.Exit(Cli.Failed);
        };
    }

    /// <summary>Writes the line (null: the out-of-memory line) once per run, whatever else has failed.</summary>
    public static void Say(string? line)
    {
        if (said) return;
        said = true;
        if (line == null)
        {
            Write(OutOfMemory, OutOfMemory.Length);
            return;
        }
        var n = 0;
        try
        {
            var text = line.Length > 1000 ? line[..1000] : line;
            n = Encoding.UTF8.GetBytes(text, Buffer);
            Buffer[n++] = (byte)'\n';
        }
        catch (Exception)
        {
            Write(OutOfMemory, OutOfMemory.Length);
            return;
        }
        Write(Buffer, n);
    }

    private static void Write(byte[] bytes, int count)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Console.Error.Write(Encoding.UTF8.GetString(bytes, 0, count));
                return;
            }
            var done = 0;
            if (count == 0) _ = Native.write(2, ref bytes[0], 0);
            while (done < count)
            {
                var n = Native.write(2, ref bytes[done], (nint)(count - done));
                if (n <= 0) return;
                done += (int)n;
            }
        }
        catch (Exception)
        {
            // There is no one left to tell.
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);
    }
}
