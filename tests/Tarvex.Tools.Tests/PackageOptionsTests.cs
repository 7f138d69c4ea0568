/*
 * These tests pin down how PackageOptions.Parse turns command-line arguments into targets,
 * formats, a version and an output folder. It has three outcomes: options for a build, null when
 * help is asked for, and a PackageException for bad arguments. The targets depend on the formats
 * too, so some cases give both.
 */
using Tarvex.Tools.Package;
using Xunit;

namespace Tarvex.Tools.Tests;

public class PackageOptionsTests
{
    [Fact]
    public void No_arguments_build_every_platform_into_artifacts()
    {
        var options = PackageOptions.Parse([])!;

        Assert.Equal(["linux-x64", "win-x64", "osx-arm64"], options.Targets.Select(t => t.Rid));
        // The default folder is relative to the current directory and comes back as a full path.
        Assert.Equal(Path.GetFullPath(Path.Combine("artifacts", "packages")), options.OutDir);
        Assert.Null(options.Version);
        Assert.Equal([PackageFormat.Archive], options.Formats);
    }

    /// <summary>
    /// Without --rid, deb alone narrows the targets to linux-x64, but adding archive brings all
    /// three back. Rids that are given stand as they are, as long as linux-x64 is among them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--format", "deb" }, new[] { "linux-x64" }, new[] { PackageFormat.Deb })]
    [InlineData(new[] { "--format", "deb", "--format", "archive" }, new[] { "linux-x64", "win-x64", "osx-arm64" }, new[] { PackageFormat.Deb, PackageFormat.Archive })]
    [InlineData(new[] { "--format", "deb", "--rid", "win-x64", "--rid", "linux-x64" }, new[] { "win-x64", "linux-x64" }, new[] { PackageFormat.Deb })]
    public void A_deb_alone_is_made_of_the_Linux_build(string[] args, string[] rids, PackageFormat[] formats)
    {
        var options = PackageOptions.Parse(args)!;

        Assert.Equal(rids, options.Targets.Select(t => t.Rid));
        Assert.Equal(formats, options.Formats);
    }

    [Fact]
    public void Rids_are_taken_once_each_in_the_order_given()
    {
        // The second osx-arm64 is dropped and the first keeps its place.
        var options = PackageOptions.Parse(["--rid", "osx-arm64", "--rid", "linux-x64", "--rid", "osx-arm64", "--version", "1.2.0-rc.1"])!;

        Assert.Equal(["osx-arm64", "linux-x64"], options.Targets.Select(t => t.Rid));
        Assert.Equal("1.2.0-rc.1", options.Version);
    }

    /// <summary>
    /// An option followed by another option counts as having no value, so "--out --rid" does not
    /// make a folder named "--rid". A version may hold neither a slash nor a leading dot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--rid", "linux-arm64" }, "--rid: 'linux-arm64' is not one of linux-x64, win-x64, osx-arm64")]
    [InlineData(new[] { "--rid" }, "--rid needs a value")]
    [InlineData(new[] { "--out", "--rid", "win-x64" }, "--out needs a value")]
    [InlineData(new[] { "--version", "../../etc" }, "--version: '../../etc' must be")]
    [InlineData(new[] { "--version", "1.0/x" }, "--version: '1.0/x' must be")]
    [InlineData(new[] { "--version", ".hidden" }, "--version: '.hidden' must be")]
    [InlineData(new[] { "--verison", "1" }, "unknown argument '--verison'")]
    [InlineData(new[] { "--format", "rpm" }, "--format: 'rpm' is not one of archive, deb")]
    [InlineData(new[] { "--format", "deb", "--rid", "win-x64" }, "--format deb: a Debian package is made of the linux-x64 build only")]
    public void Bad_arguments_are_refused_naming_the_option(string[] args, string message)
    {
        var e = Assert.Throws<PackageException>(() => PackageOptions.Parse(args));
        // Only the start is compared, so a message may go on to explain what is allowed.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Null tells the caller that there is nothing to build, which is why the other tests put "!"
    /// after Parse.
    /// </summary>
    [Fact]
    public void Help_is_not_an_error() => Assert.Null(PackageOptions.Parse(["--help"]));
}
