/*
 * Turns the command line into a checked PackageOptions record that says which targets to build, in
 * which formats, where and under which version. Parse walks the arguments once, collecting raw
 * values through Value, and applies defaults and cross-checks only after the loop, because the
 * default targets depend on the formats asked for. Bad input surfaces as a PackageException, which
 * Program prints as one line before exiting with code 1.
 */
using System.Text.RegularExpressions;

namespace Tarvex.Tools.Package;

/// <summary>A failure the packager reports in one line.</summary>
public sealed class PackageException(string message) : Exception(message);

/// <summary>What is made of a published target: the download archive, or the Debian package (Linux only).</summary>
public enum PackageFormat { Archive, Deb }

public sealed partial record PackageOptions(IReadOnlyList<Target> Targets, string OutDir, string? Version, IReadOnlyList<PackageFormat> Formats)
{
    /// <summary>
    /// Parse, Target.All and Program set the defaults and names this text repeats, so a change
    /// there needs one here.
    /// </summary>
    public const string Usage =
        "Usage: dotnet run --project tools/Package -c Release -- [--rid RID]... [--format FORMAT]... [--out DIR] [--version TEXT]\n" +
        "  --rid      linux-x64, win-x64 or osx-arm64; may be given more than once (default: all three, or\n" +
        "             linux-x64 alone when only a deb is asked for)\n" +
        "  --format   archive (a .tar.gz or .zip; macOS: the app bundle, zipped) or deb (a Debian package of the\n" +
        "             linux-x64 build); may be given more than once (default: archive)\n" +
        "  --out      folder for the archives (default: artifacts/packages)\n" +
        "  --version  the version in the archives' names (default: git describe, else 'dev')";

    /// <summary>The options, or null when help was asked for.</summary>
    public static PackageOptions? Parse(IReadOnlyList<string> args)
    {
        var rids = new List<string>();
        var formats = new List<PackageFormat>();
        string? outDir = null, version = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    // Null makes Program print the usage and exit with 0; arguments after the help
                    // flag are not examined.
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
                case "--format":
                    formats.Add(Value(args, ref i) switch
                    {
                        "archive" => PackageFormat.Archive,
                        "deb" => PackageFormat.Deb,
                        var f => throw new PackageException($"--format: '{f}' is not one of archive, deb"),
                    });
                    break;
                default:
                    throw new PackageException($"unknown argument '{args[i]}' (see --help)");
            }
        }

        if (formats.Count == 0) formats.Add(PackageFormat.Archive);
        // Duplicates must go before the next test: `--format deb --format deb` has to shrink to
        // one entry to match the single-element pattern.
        formats = formats.Distinct().ToList();
        var debOnly = formats is [PackageFormat.Deb];
        // Without --rid, a deb-only run takes just the targets that can become a deb. Adding
        // `--format archive` brings back the three targets, and Packager then skips the deb for
        // the other two.
        var targets = rids.Count == 0
            ? debOnly ? Target.All.Where(t => t.Deb).ToList() : Target.All
            : rids.Distinct().Select(r => Target.All.FirstOrDefault(t => t.Rid == r)
                ?? throw new PackageException($"--rid: '{r}' is not one of {string.Join(", ", Target.All.Select(t => t.Rid))}")).ToList();
        if (debOnly && !targets.Any(t => t.Deb)) throw new PackageException("--format deb: a Debian package is made of the linux-x64 build only");
        // A version left null stays null here; Program then takes it from git describe and puts it
        // through the same check.
        if (version != null) CheckVersion(version, "--version");
        return new PackageOptions(targets, Path.GetFullPath(outDir ?? Path.Combine("artifacts", "packages")), version, formats);
    }

    /// <summary>The version becomes part of a file name: nothing that could leave the folder or read as an option.</summary>
    public static string CheckVersion(string version, string source)
    {
        if (!SafeVersion().IsMatch(version)) throw new PackageException($"{source}: '{version}' must be letters, digits, '.', '_' or '-', starting with a letter or digit");
        return version;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The index still points at the option here, so the message names it. `--out --rid` is
        // reported as a missing value instead of making a folder called `--rid`.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new PackageException($"{args[i]} needs a value");
        // Leaves the index on the value, so the loop's own increment lands on the next option.
        return args[++i];
    }

    /// <summary>
    /// One letter or digit, then up to 63 more characters: `v1.2-3-gabc` passes, while `..`, `-x`,
    /// `a/b` and an empty text fail.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$")]
    private static partial Regex SafeVersion();
}
