using System.Diagnostics;

namespace Tarvex.Tools.Package;

/// <summary>Runs a program the packager needs (dpkg-deb, objdump) and hands back what it printed.</summary>
public static class ExternalTool
{
    /// <summary>The program's standard output; a missing program or a failed run throws naming it and <paramref name="why"/>.</summary>
    public static string Output(string program, IEnumerable<string> arguments, string why)
    {
        using var process = Start(program, arguments, why);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new PackageException($"{program} failed {why} (exit {process.ExitCode}): {error.Result.Trim()}");
        return output;
    }

    /// <summary>The program started with its output redirected; the caller reads it and waits.</summary>
    public static Process Start(string program, IEnumerable<string> arguments, string why)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            return Process.Start(start) ?? throw new PackageException($"cannot start {program} {why}");
        }
        catch (global::System.ComponentModel.Win32Exception)
        {
            throw new PackageException($"{program} is needed {why} and is not installed here");
        }
    }
}
