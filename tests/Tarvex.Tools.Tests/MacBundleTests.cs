/*
 * The main test lays out a flat stage of stub files, has MacBundle turn it into an app bundle in
 * place, then reads back the file list, the plist, the icon and a zip of the whole. Icns.FromPng
 * must run before MacBundle.Make, which takes the icon as an argument. The smaller tests call the
 * version, plist and icon code directly, and the Plist helper turns the XML into a dictionary for
 * the assertions.
 */
using System.IO.Compression;
using System.Xml.Linq;
using Tarvex.Content;
using Tarvex.Tools.Package;
using Xunit;

namespace Tarvex.Tools.Tests;

/// <summary>The macOS app bundle, made from a small laid-out stage; it cannot be opened here, so its parts are read back.</summary>
public sealed class MacBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose deletes with all it holds.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-bundle-test-").FullName;

    /// <summary>
    /// Single throws unless exactly one target is made as a bundle, so a second such target would
    /// fail here first.
    /// </summary>
    private static Target Mac => Target.All.Single(t => t.Bundle);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_laid_out_stage_becomes_a_bundle_whose_plist_icon_and_content_the_Finder_and_the_game_find()
    {
        var stage = Path.Combine(dir, "tarvex-1.4.2-osx-arm64");
        foreach (var file in new[]
        {
            "tarvex", "libraylib.dylib", "README.txt", "content/Settings/GameSettings.json", "content/Fonts/DejaVuSans-Bold.ttf",
            "licenses/LICENSE", "licenses/THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt",
        })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(stage, file))!);
            File.WriteAllText(Path.Combine(stage, file), "x");
        }
        // Without ImageMagick the icon holds its one full-size image, which macOS scales.
        var resized = true;
        // The callback runs only when the resizing could not be done, and the flag then decides
        // which image types are expected below.
        var icon = Icns.FromPng(Repository.Find().Icon, Path.Combine(dir, "icon"), _ => resized = false);

        MacBundle.Make(stage, "tarvex", "v1.4.2-3-gabc", icon);

        // The list is exact, so a file left at its old flat place fails too. Ordinal order puts
        // capitals before small letters, which is why dotnet-LICENSE.txt comes after
        // THIRD-PARTY-NOTICES.txt.
        Assert.Equal(
        [
            "README.txt",
            "Tarvex.app/Contents/Info.plist",
            "Tarvex.app/Contents/MacOS/libraylib.dylib",
            "Tarvex.app/Contents/MacOS/tarvex",
            "Tarvex.app/Contents/Resources/content/Fonts/DejaVuSans-Bold.ttf",
            "Tarvex.app/Contents/Resources/content/Settings/GameSettings.json",
            "Tarvex.app/Contents/Resources/licenses/LICENSE",
            "Tarvex.app/Contents/Resources/licenses/THIRD-PARTY-NOTICES.txt",
            "Tarvex.app/Contents/Resources/licenses/dotnet-LICENSE.txt",
            "Tarvex.app/Contents/Resources/tarvex.icns",
        ], Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(stage, f)).Order(StringComparer.Ordinal));

        // Launched from the Finder, the program runs in Contents/MacOS and must find its content in Resources.
        var contents = Path.Combine(stage, "Tarvex.app", "Contents");
        Assert.Equal(Path.Combine(contents, "Resources", "content"), GameBoot.FindContentRoot(Path.Combine(contents, "MacOS") + "/"));

        var plist = Plist(File.ReadAllText(Path.Combine(contents, "Info.plist")));
        Assert.Equal("tarvex", plist["CFBundleExecutable"]);
        // The plist names must match files on disk, or macOS could not start the program or show
        // its icon.
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", (string)plist["CFBundleExecutable"])));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", (string)plist["CFBundleIconFile"])));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("6.0", plist["CFBundleInfoDictionaryVersion"]);
        Assert.Equal("Tarvex", plist["CFBundleName"]);
        Assert.Matches(@"^[a-z]+(\.[A-Za-z0-9-]+)+$", (string)plist["CFBundleIdentifier"]);
        Assert.Equal("v1.4.2-3-gabc", plist["CFBundleShortVersionString"]);
        // The short version keeps the full text, while this one holds numbers only:
        // "v1.4.2-3-gabc" loses its "v" and all that follows 1.4.2.
        Assert.Equal("1.4.2", plist["CFBundleVersion"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        Assert.Matches(@"^\d+\.\d+$", (string)plist["LSMinimumSystemVersion"]);

        // Every image in the icon is a PNG of the size its block type stands for.
        var blocks = Icns.Read(File.ReadAllBytes(Path.Combine(contents, "Resources", MacBundle.IconFile)));
        // The order of the blocks is compared as well as their types.
        Assert.Equal(resized ? Icns.Images.Select(i => i.Type) : ["ic08"], blocks.Select(b => b.Type));
        foreach (var (type, png) in blocks)
        {
            var pixels = Icns.Images.Single(i => i.Type == type).Pixels;
            Assert.Equal((pixels, pixels), Icns.PngSize(png));
        }

        // Zipped as the packager does, the archive passes its check with the program still executable.
        var zip = Path.Combine(dir, "mac.zip");
        // With the base directory included, the entries sit under the stage's folder name, which
        // is the name handed to Check on the next line.
        ZipFile.CreateFromDirectory(stage, zip, CompressionLevel.Fastest, includeBaseDirectory: true);
        Archive.Read(zip).Check("tarvex-1.4.2-osx-arm64", Mac);
    }

    [Theory]
    [InlineData("v1.4.2-3-gabc", "1.4.2")]
    [InlineData("2.0", "2.0")]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("49d7372-dirty", "0")]
    [InlineData("dev", "0")]
    public void The_build_number_is_the_versions_leading_numbers(string version, string bundleVersion) =>
        Assert.Equal(bundleVersion, MacBundle.BundleVersion(version));

    [Fact]
    public void A_version_with_markup_characters_stays_text_in_the_plist()
    {
        // An unescaped "<" or "&" would make the XML parser throw, and one escaped twice would
        // come back changed.
        var plist = Plist(MacBundle.InfoPlist("tarvex", "1.0-<b>&\"x\""));
        Assert.Equal("1.0-<b>&\"x\"", plist["CFBundleShortVersionString"]);
    }

    /// <summary>
    /// The rows fail at successive steps: four bytes are too few for a header, a stated length of 9
    /// does not match a file of 8 bytes, and a block claims 99 bytes where 8 are left.
    /// </summary>
    [Theory]
    [InlineData("short", new byte[] { 0x69, 0x63, 0x6E, 0x73 }, "not an icon file")]
    [InlineData("wrong length", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0, 9 }, "length is not its size")]
    [InlineData("block past the end", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0, 16, 0x69, 0x63, 0x30, 0x38, 0, 0, 0, 99 }, "claims 99 bytes")]
    public void A_damaged_icon_file_is_refused(string what, byte[] file, string message)
    {
        var e = Assert.Throws<PackageException>(() => Icns.Read(file));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>A plist's top-level dictionary: strings as strings, true and false as booleans.</summary>
    private static Dictionary<string, object> Plist(string text)
    {
        var dict = XDocument.Parse(text).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, object>();
        // A plist dictionary lists its keys and values in turn as siblings, so the loop takes two
        // elements at a time; a key without a value runs past the end and fails the test.
        for (var i = 0; i < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            // A boolean is an empty element whose name is its value, so it must be read from the
            // name; its text would be empty.
            values[dict[i].Value] = value.Name.LocalName switch { "true" => true, "false" => false, _ => value.Value };
        }
        return values;
    }
}
