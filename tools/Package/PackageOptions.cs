/*
 * Turns the command line into the targets, output folder and version that Program hands to
 * Packager. Parse walks the arguments once, with Value moving the index past each option's value,
 * then resolves the RIDs against Target.All. Bad input throws PackageException, which Program
 * prints before returning 1. A null Version means none was given, and Program then puts the git
 * description through the same CheckVersion.
 */
using System.Text.RegularExpressions;

namespace Tarvex.Tools.Package;

/// <summary>A failure the packager reports in one line.</summary>
public sealed class PackageException(string message) : Exception(message);

public sealed partial record PackageOptions(IReadOnlyList<Target> Targets, string OutDir, string? Version)
{
    /// <summary>
    /// The RIDs and defaults are written by hand here, so a change to Target.All or to Parse's
    /// defaults needs one here too.
    /// </summary>
    public const string Usage =
        "Usage: dotnet run --project tools/Package -c Release -- [--rid RID]... [--out DIR] [--version TEXT]\n" +
        "  --rid      linux-x64, win-x64 or osx-arm64; may be given more than once (default: all three)\n" +
        "  --out      folder for the archives (default: artifacts/packages)\n" +
        "  --version  the version in the archives' names (default: git describe, else 'dev')";

    /// <summary>The options, or null when help was asked for.</summary>
    public static PackageOptions? Parse(IReadOnlyList<string> args)
    {
        var rids = new List<string>();
        string? outDir = null, version = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    return null;
                case "--rid":
                    rids.Add(Value(args, ref i));
                    break;
                case "--out":
                    outDir = Value(args, ref i);
                    break;
                case "--version":
                    version = Value(args, ref i);
                    break;
                default:
                    throw new PackageException($"unknown argument '{args[i]}' (see --help)");
            }
        }

        // Distinct keeps a repeated RID from being built twice, and ToList runs the lookup now, so
        // an unknown RID fails before anything is published.
        var targets = rids.Count == 0
            ? Target.All
            : rids.Distinct().Select(r => Target.All.FirstOrDefault(t => t.Rid == r)
                ?? throw new PackageException($"--rid: '{r}' is not one of {string.Join(", ", Target.All.Select(t => t.Rid))}")).ToList();
        if (version != null) CheckVersion(version, "--version");
        return new PackageOptions(targets, Path.GetFullPath(outDir ?? Path.Combine("artifacts", "packages")), version);
    }

    /// <summary>The version becomes part of a file name: nothing that could leave the folder or read as an option.</summary>
    public static string CheckVersion(string version, string source)
    {
        if (!SafeVersion().IsMatch(version)) throw new PackageException($"{source}: '{version}' must be letters, digits, '.', '_' or '-', starting with a letter or digit");
        return version;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The index still points at the option here, so "--out --version 1.2" reports that --out
        // needs a value.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new PackageException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// "1.2-3-gabc" passes, while "feature/x" fails on the slash and "-rc1" on its first character.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$")]
    private static partial Regex SafeVersion();
}
