/*
 * Describes the platforms that can be packaged, as data plus the few rules derived from it.
 * PackageOptions picks from All by Rid, Packager asks for the publish arguments and the texts for
 * the README, and Archive.Check tests the written archive against RequiredFiles and
 * ExecutableFiles. Platform differences hang on Native, Zip and the start of Rid, so a new target
 * gets its behaviour from those values. The file lists must agree with what Packager.Lay puts in
 * the folder.
 */
namespace Tarvex.Tools.Package;

/// <summary>One platform's build: how it is published and what its archive must hold.</summary>
public sealed record Target(
    string Rid,
    string Platform,
    bool Native,
    string Executable,
    string NativeLibrary,
    bool Zip,
    string Start,
    string Data)
{
    private const string UnixData =
        "Saves, the log and settings are in ~/.local/share/tarvex and ~/.config/tarvex (or under $XDG_DATA_HOME\n" +
        "and $XDG_CONFIG_HOME when they are set); removing the program's folder leaves them.";

    /// <summary>
    /// Without --rid, the targets are built in this order. The Rid is passed to dotnet publish and
    /// also becomes part of the archive's name.
    /// </summary>
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", "Linux x86-64", Native: true, "tarvex", "libraylib.so", Zip: false,
            "Unpack the archive anywhere and run ./tarvex in its folder (it needs no .NET installed).\n" +
            "To put Tarvex in the desktop's application menu, run ./install-desktop-entry.sh once.",
            UnixData),
        new("win-x64", "Windows x64", Native: false, "tarvex.exe", "raylib.dll", Zip: true,
            "Unzip the archive anywhere and double-click tarvex.exe (it needs no .NET installed). Windows may\n" +
            "warn that the program is from an unknown publisher: choose \"More info\", then \"Run anyway\".",
            "Saves, the log and settings are in %USERPROFILE%\\.local\\share\\tarvex and %USERPROFILE%\\.config\\tarvex."),
        new("osx-arm64", "macOS on Apple silicon", Native: false, "tarvex", "libraylib.dylib", Zip: false,
            "Unpack the archive anywhere, open Terminal in its folder and run ./tarvex (it needs no .NET\n" +
            "installed). The program is not notarized: if macOS refuses to open it, run\n" +
            "xattr -dr com.apple.quarantine . in the folder first.",
            UnixData),
    ];

    public string ArchiveExtension => Zip ? ".zip" : ".tar.gz";

    public IEnumerable<string> PublishArguments()
    {
        yield return "-p:DebugType=none";
        if (Native)
        {
            // Native AOT output is already self-contained and trimmed, so the arguments stop here:
            // linux-x64 gets two in all, while win-x64 gets five and osx-arm64 four.
            yield return "-p:PublishAot=true";
            yield break;
        }
        // No trim warnings in the game's projects, so trimming is as safe here as in the native build.
        if (Rid.StartsWith("win", StringComparison.Ordinal)) yield return "-p:TarvexWindowsGui=true";
        yield return "--self-contained";
        // Single-file publishing leaves native libraries beside the program by default, which is
        // why RequiredFiles lists NativeLibrary for these targets too.
        yield return "-p:PublishSingleFile=true";
        yield return "-p:PublishTrimmed=true";
    }

    /// <summary>Paths (relative to the archive's folder) that the archive must hold for the game to start.</summary>
    public IEnumerable<string> RequiredFiles()
    {
        // Archive.Check compares these names exactly, case included, and rejects empty files. A
        // file named here that Lay does not copy makes the build fail after packing.
        yield return Executable;
        yield return NativeLibrary;
        yield return "README.txt";
        yield return "content/Settings/GameSettings.json";
        yield return "content/Fonts/DejaVuSans-Bold.ttf";
        // The name has no extension, so a checkout with only LICENSE.md is copied by Lay but fails
        // the check.
        yield return "licenses/LICENSE";
        yield return "licenses/THIRD-PARTY-NOTICES.txt";
        yield return "licenses/dotnet-LICENSE.txt";
        if (Rid.StartsWith("linux", StringComparison.Ordinal))
        {
            yield return "tarvex.desktop";
            yield return "tarvex.png";
            yield return "install-desktop-entry.sh";
        }
    }

    /// <summary>Files a Unix player runs, which must keep their execute bit in the archive.</summary>
    public IEnumerable<string> ExecutableFiles()
    {
        // A zip target lists nothing, so its modes are neither set nor checked. Names added below
        // must be in RequiredFiles as well, because Archive.Check reads their entries without
        // testing that they exist.
        if (Zip) yield break;
        yield return Executable;
        if (Rid.StartsWith("linux", StringComparison.Ordinal)) yield return "install-desktop-entry.sh";
    }
}
