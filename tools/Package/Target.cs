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
    /// <summary>Where an unpacked archive keeps what the program reads, and the licences.</summary>
    public const string FolderFiles =
        "Keep the folder `content` beside the program: the levels, sounds and font are read from there.\n\n" +
        "Licences\n--------\n" +
        "The licences of Tarvex and of the libraries it is built with are in the folder `licenses`; the font's\n" +
        "licence is in `content/Fonts`.";

    /// <summary>What the README of an archive says of its files; the bundle and the Debian package say their own.</summary>
    public string Files { get; init; } = FolderFiles;

    private const string UnixData =
        "Saves, the log and settings are in ~/.local/share/tarvex and ~/.config/tarvex (or under $XDG_DATA_HOME\n" +
        "and $XDG_CONFIG_HOME when they are set); removing the program's folder leaves them.";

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
        new("osx-arm64", "macOS on Apple silicon", Native: false, "tarvex", "libraylib.dylib", Zip: true,
            "Unzip the archive and drag Tarvex.app into Applications (it needs no .NET installed). The program is not\n" +
            "notarized: the first time, Control-click Tarvex.app and choose Open; if macOS still refuses, run\n" +
            "xattr -dr com.apple.quarantine Tarvex.app in Terminal, in the folder that holds it.",
            "Saves, the log and settings are in ~/Library/Application Support/Tarvex; removing Tarvex.app leaves them.")
        {
            Files = "Licences\n--------\n" +
                "The licences of Tarvex and of the libraries it is built with are inside Tarvex.app, in\n" +
                "Contents/Resources/licenses; the font's licence is in Contents/Resources/content/Fonts.",
        },
    ];

    public string ArchiveExtension => Zip ? ".zip" : ".tar.gz";

    /// <summary>The Linux native build is also made into a Debian package.</summary>
    public bool Deb => Rid == "linux-x64";

    /// <summary>macOS gets an app bundle (<see cref="MacBundle"/>) beside the README, not a bare program.</summary>
    public bool Bundle => Rid.StartsWith("osx", StringComparison.Ordinal);

    /// <summary>Where, inside the archive's folder, the program's own folder is: the bundle's, or the archive's.</summary>
    private string Program(string file) => Bundle ? MacBundle.ProgramPath(file) : file;

    private string Resource(string file) => Bundle ? MacBundle.ResourcePath(file) : file;

    public IEnumerable<string> PublishArguments()
    {
        yield return "-p:DebugType=none";
        if (Native)
        {
            yield return "-p:PublishAot=true";
            yield break;
        }
        // No trim warnings in the game's projects, so trimming is as safe here as in the native build.
        if (Rid.StartsWith("win", StringComparison.Ordinal)) yield return "-p:TarvexWindowsGui=true";
        yield return "--self-contained";
        yield return "-p:PublishSingleFile=true";
        yield return "-p:PublishTrimmed=true";
    }

    /// <summary>Paths (relative to the archive's folder) that the archive must hold for the game to start.</summary>
    public IEnumerable<string> RequiredFiles()
    {
        yield return Program(Executable);
        yield return Program(NativeLibrary);
        yield return "README.txt";
        yield return Resource("content/Settings/GameSettings.json");
        yield return Resource("content/Fonts/DejaVuSans-Bold.ttf");
        yield return Resource("licenses/LICENSE");
        yield return Resource("licenses/THIRD-PARTY-NOTICES.txt");
        yield return Resource("licenses/dotnet-LICENSE.txt");
        if (Bundle)
        {
            yield return MacBundle.InfoPlistPath;
            yield return MacBundle.ResourcePath(MacBundle.IconFile);
        }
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
        if (Zip && !Bundle) yield break;
        yield return Program(Executable);
        if (Rid.StartsWith("linux", StringComparison.Ordinal)) yield return "install-desktop-entry.sh";
    }
}
