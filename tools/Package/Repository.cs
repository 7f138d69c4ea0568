/*
 * Finds the checkout and gives Packager the paths it copies from, and runs the two outside
 * programs the build needs, git and dotnet. Program calls Find once, and the path properties are
 * all built from the Root it settles on, without testing that they exist. Dotnet and
 * DotnetLicences are static because they depend on the installed .NET and not on the checkout. A
 * missing checkout, missing .NET licences or a failed dotnet run throws PackageException, whereas
 * a failing git just yields "dev".
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarvex.Tools.Package;

/// <summary>The checkout being packaged, and the tools it is built with.</summary>
public sealed class Repository(string root)
{
    public string Root { get; } = root;
    public string AppProject => Path.Combine(Root, "src", "Tarvex.App", "Tarvex.App.csproj");
    public string Content => Path.Combine(Root, "content");
    public string PlayerFiles => Path.Combine(Root, "tools", "Package", "Player");
    /// <summary>
    /// Lies inside Content, so it ships twice for Linux: under content/AppIcon/ and as tarvex.png
    /// beside the program.
    /// </summary>
    public string Icon => Path.Combine(Content, "AppIcon", "tarvex.png");

    public static Repository Find()
    {
        // The current folder and its parents are tried before the tool's own, so running inside a
        // second checkout packages that one. The nearest Tarvex.slnx wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tarvex.slnx"))) return new Repository(dir.FullName);
            }
        }
        throw new PackageException("cannot find the repository (no Tarvex.slnx above the current folder)");
    }

    /// <summary>The project's own licence files at the top of the checkout (LICENSE, LICENSE.md, ...).</summary>
    public IEnumerable<string> LicenceFiles() =>
        Directory.EnumerateFiles(Root, "LICENSE*").Order(StringComparer.Ordinal);

    /// <summary>The .NET runtime's licence and third-party notices, from the installation running this tool.</summary>
    public static (string Licence, string Notices) DotnetLicences()
    {
        // The runtime folder is <dotnet>/shared/Microsoft.NETCore.App/<version>/.
        var runtime = new DirectoryInfo(RuntimeEnvironment.GetRuntimeDirectory());
        // Three Parent steps climb from the version folder:
        // /usr/lib/dotnet/shared/Microsoft.NETCore.App/X/ leads to /usr/lib/dotnet.
        var dotnet = runtime.Parent?.Parent?.Parent?.FullName ?? "";
        var licence = Path.Combine(dotnet, "LICENSE.txt");
        var notices = Path.Combine(dotnet, "ThirdPartyNotices.txt");
        if (!File.Exists(licence) || !File.Exists(notices))
        {
            throw new PackageException($"cannot find the .NET licence files (LICENSE.txt, ThirdPartyNotices.txt) in '{dotnet}'");
        }
        return (licence, notices);
    }

    /// <summary>`git describe` of the checkout, else "dev".</summary>
    public string DescribeVersion()
    {
        try
        {
            var git = new ProcessStartInfo("git") { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With --always, git gives a commit hash when no tag is found, and --dirty marks
            // uncommitted changes.
            foreach (var a in new[] { "describe", "--tags", "--always", "--dirty" }) git.ArgumentList.Add(a);
            using var process = Process.Start(git)!;
            var text = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            // A non-zero exit covers a folder that is not a git checkout. A tag with a slash is
            // returned as it is, and Program's CheckVersion then rejects it.
            return process.ExitCode == 0 && text.Length > 0 ? text : "dev";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when git cannot be started, for example when it is not
            // installed.
            return "dev";
        }
    }

    /// <summary>Runs `dotnet` with the arguments, its output going to this tool's output.</summary>
    public static void Dotnet(IEnumerable<string> arguments, string what)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        // ArgumentList passes each item as one argument, so a path with spaces needs no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new PackageException("cannot start dotnet");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new PackageException($"{what} failed (dotnet exited with {process.ExitCode}; its messages are above)");
    }
}
