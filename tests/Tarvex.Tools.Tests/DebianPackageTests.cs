/*
 * The tests cover the three steps of making a Debian package: turning a build's version into one
 * dpkg takes, listing the packages it depends on, and checking the finished archive's entries. The
 * dependency tests read real programs of the machine through objdump, so they carry ToolFact,
 * which skips them where objdump is not on the PATH. The check is fed archives made in memory: a
 * complete set of entries is built first, then each case spoils one of them.
 */
using Tarvex.Tools.Package;
using Xunit;

namespace Tarvex.Tools.Tests;

/// <summary>The Debian package's version, dependencies and read-back check.</summary>
public sealed class DebianPackageTests
{
    /// <summary>
    /// Mode 0644, for files that are only read.
    /// </summary>
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Mode 0755, which adds the execute bit for owner, group and others.
    /// </summary>
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// A hyphen becomes a plus because dpkg reads a hyphen as the start of the package revision. A
    /// version that starts with a letter gets "0~" in front, since dpkg wants a digit first, and
    /// the tilde sorts it below any numbered release.
    /// </summary>
    [Theory]
    [InlineData("v1.4.2-3-gabc", "1.4.2+3+gabc")]
    [InlineData("1.0", "1.0")]
    [InlineData("ci", "0~ci")]
    [InlineData("dev", "0~dev")]
    [InlineData("release_2", "0~release.2")]
    [InlineData("49d7372-dirty", "49d7372+dirty")]
    public void Versions_take_the_form_dpkg_accepts(string version, string debian)
    {
        Assert.Equal(debian, DebianPackage.Version(version));
        Assert.Matches(@"^[0-9][A-Za-z0-9.+~]*$", DebianPackage.Version(version));
    }

    [ToolFact("objdump")]
    public void A_program_linked_only_to_the_C_library_depends_on_it_at_its_symbols_version_and_on_what_raylib_opens()
    {
        var depends = DebianPackage.Depends(["/bin/sh"]);

        Assert.Matches(@"^libc6 \(>= 2\.\d+\)$", depends[0]);
        // After the C library come the packages of the libraries opened at run time, in the order
        // of Opened, with a package listed once even if it provides several of them.
        Assert.Equal(DebianPackage.Opened.Select(o => o.Package).Distinct(), depends.Skip(1));
    }

    [ToolFact("objdump")]
    public void A_library_of_no_known_package_fails_the_build_naming_it()
    {
        // objdump itself links against the binutils libraries, which the game does not.
        var e = Assert.Throws<PackageException>(() => DebianPackage.Depends([ToolFactAttribute.Find("objdump")!]));
        Assert.Contains("links against lib", e.Message);
        Assert.Contains("add it to DebianPackage.Linked", e.Message);
    }

    /// <summary>
    /// A case is a label, a change made to the complete entries, and a part of the expected
    /// message; an empty message means the check must pass.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, Archive.Entry>>, string> Faults() => new()
    {
        { "complete", _ => { }, "" },
        { "no program", e => e.Remove("usr/lib/tarvex/tarvex"), "missing or empty: usr/lib/tarvex/tarvex" },
        { "empty licence", e => e["usr/share/doc/tarvex/LICENSE"] = new(0, Plain), "missing or empty: usr/share/doc/tarvex/LICENSE" },
        { "program not runnable", e => e["usr/lib/tarvex/tarvex"] = new(10, Plain), "usr/lib/tarvex/tarvex is not executable" },
        { "no command", e => e.Remove("usr/bin/tarvex"), "usr/bin/tarvex is not a link to ../lib/tarvex/tarvex" },
        { "command links elsewhere", e => e["usr/bin/tarvex"] = new(0, Runnable, "/opt/other/tarvex"), "usr/bin/tarvex is not a link to" },
        { "command a copy", e => e["usr/bin/tarvex"] = new(10, Runnable), "usr/bin/tarvex is not a link to" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_read_back_check_names_what_the_package_lacks(string what, Action<Dictionary<string, Archive.Entry>> change, string message)
    {
        // A size of 10 stands for any file with content, as the check takes size 0 for missing or
        // empty.
        var entries = DebianPackage.RequiredFiles.ToDictionary(f => f, f => new Archive.Entry(10, f.EndsWith("/tarvex", StringComparison.Ordinal) ? Runnable : Plain));
        // The command is a link, so its size is 0 and its target is what counts. It is set before
        // the change runs, so that a case can remove or replace it.
        entries[DebianPackage.Command] = new Archive.Entry(0, Runnable, DebianPackage.CommandTarget);
        change(entries);

        var package = new Archive("tarvex.deb", entries);
        // This case needs its own branch: every string contains the empty one, so the test of the
        // message below would prove nothing.
        if (message.Length == 0)
        {
            DebianPackage.Check(package);
            return;
        }
        var e = Assert.Throws<PackageException>(() => DebianPackage.Check(package));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}

/// <summary>A test that runs a program of the machine's: skipped, naming it, where it is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string program)
    {
        // A Skip text set in the constructor makes xUnit report the test as skipped instead of
        // running it.
        if (Find(program) == null) Skip = $"{program} is not installed here (apt-get install binutils)";
    }

    /// <summary>
    /// Looks through the PATH folders in order, as a shell does, and gives the full path of the
    /// first match, or null if there is none or PATH is unset.
    /// </summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}
