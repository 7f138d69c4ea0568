using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarvex.Tools.Package;

/// <summary>
/// The Debian package of the Linux native build: the program, raylib and the content in /usr/lib/tarvex, the
/// command /usr/bin/tarvex, the menu entry and icon where desktops look for them, and the licences in
/// /usr/share/doc/tarvex. Built with dpkg-deb, then read back and checked like every archive.
/// </summary>
public static partial class DebianPackage
{
    public const string Package = "tarvex";
    public const string Architecture = "amd64";
    public const string Home = "usr/lib/tarvex";
    public const string Command = "usr/bin/tarvex";
    public const string CommandTarget = "../lib/tarvex/tarvex";
    public const string Maintainer = "The Tarvex developers <tarvex@example.org>";

    /// <summary>The program's folder's files that serve only the unpacked archive: the package installs these itself.</summary>
    private static readonly string[] ArchiveOnly = ["README.txt", "tarvex.desktop", "tarvex.png", "install-desktop-entry.sh"];

    /// <summary>Libraries the program and raylib link against, by the Debian package that holds them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Linked = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["libc.so.6"] = "libc6",
        ["libm.so.6"] = "libc6",
        ["libdl.so.2"] = "libc6",
        ["libpthread.so.0"] = "libc6",
        ["librt.so.1"] = "libc6",
        ["ld-linux-x86-64.so.2"] = "libc6",
        ["libgcc_s.so.1"] = "libgcc-s1",
        ["libstdc++.so.6"] = "libstdc++6",
        ["libz.so.1"] = "zlib1g",
    };

    /// <summary>
    /// Libraries raylib opens only when the game runs (its window layer and sound device load them by name, so its
    /// dynamic section lists none of them): OpenGL, X11 and its extensions, ALSA. Their packages as Debian and
    /// Ubuntu name them; the newer "t64" ALSA package provides the old name.
    /// </summary>
    public static readonly IReadOnlyList<(string Library, string Package)> Opened =
    [
        ("libGL.so.1", "libgl1"), ("libX11.so.6", "libx11-6"), ("libXrandr.so.2", "libxrandr2"),
        ("libXinerama.so.1", "libxinerama1"), ("libXcursor.so.1", "libxcursor1"), ("libXi.so.6", "libxi6"),
        ("libXext.so.6", "libxext6"), ("libXrender.so.1", "libxrender1"), ("libasound.so.2", "libasound2"),
    ];

    /// <summary>Paths the package must hold (regular files, the first two executable) for the game to start and be found.</summary>
    public static readonly IReadOnlyList<string> RequiredFiles =
    [
        $"{Home}/tarvex", $"{Home}/libraylib.so", $"{Home}/content/Settings/GameSettings.json", $"{Home}/content/Fonts/DejaVuSans-Bold.ttf",
        "usr/share/applications/tarvex.desktop", "usr/share/icons/hicolor/256x256/apps/tarvex.png",
        "usr/share/doc/tarvex/copyright", "usr/share/doc/tarvex/LICENSE", "usr/share/doc/tarvex/THIRD-PARTY-NOTICES.txt",
        "usr/share/doc/tarvex/dotnet-LICENSE.txt",
    ];

    public static string FileName(string version) => $"{Package}_{Version(version)}_{Architecture}.deb";

    /// <summary>
    /// The version in Debian's form, which must start with a digit and orders "~" before anything: "v1.4.2-3-gabc"
    /// becomes "1.4.2+3+gabc", and a version without a leading number (a bare commit, "ci") "0~" and itself.
    /// </summary>
    public static string Version(string version)
    {
        var v = version.Length > 1 && version[0] == 'v' && char.IsAsciiDigit(version[1]) ? version[1..] : version;
        v = v.Replace('-', '+').Replace('_', '.');
        return char.IsAsciiDigit(v[0]) ? v : "0~" + v;
    }

    /// <summary>Writes the package of a laid-out Linux stage into <paramref name="outDir"/> and returns its path.</summary>
    [UnsupportedOSPlatform("windows")]
    public static string Build(string stage, string work, string outDir, string version, string readme)
    {
        var root = Path.Combine(work, "deb");
        var home = Directory.CreateDirectory(Path.Combine(root, Home)).FullName;
        foreach (var file in Directory.GetFiles(stage))
        {
            if (!ArchiveOnly.Contains(Path.GetFileName(file))) File.Copy(file, Path.Combine(home, Path.GetFileName(file)));
        }
        CopyTree(Path.Combine(stage, "content"), Path.Combine(home, "content"));
        Directory.CreateDirectory(Path.Combine(root, "usr", "bin"));
        File.CreateSymbolicLink(Path.Combine(root, Command), CommandTarget);
        Place(Path.Combine(stage, "tarvex.desktop"), Path.Combine(root, "usr/share/applications/tarvex.desktop"));
        Place(Path.Combine(stage, "tarvex.png"), Path.Combine(root, "usr/share/icons/hicolor/256x256/apps/tarvex.png"));
        var doc = Directory.CreateDirectory(Path.Combine(root, "usr/share/doc/tarvex")).FullName;
        foreach (var licence in Directory.GetFiles(Path.Combine(stage, "licenses"))) File.Copy(licence, Path.Combine(doc, Path.GetFileName(licence)));
        File.Copy(Path.Combine(stage, "content", "Fonts", "LICENSE-DejaVu.txt"), Path.Combine(doc, "LICENSE-DejaVu.txt"));
        File.WriteAllText(Path.Combine(doc, "copyright"), Copyright(File.ReadAllText(Path.Combine(stage, "licenses", "LICENSE"))));
        File.WriteAllText(Path.Combine(doc, "README.txt"), readme);

        var depends = Depends([Path.Combine(home, "tarvex"), Path.Combine(home, "libraylib.so")]);
        SetModes(root, executables: [Path.Combine(home, "tarvex")]);
        var control = Directory.CreateDirectory(Path.Combine(root, "DEBIAN")).FullName;
        File.WriteAllText(Path.Combine(control, "control"), Control(version, depends, InstalledKiB(root)));
        File.WriteAllText(Path.Combine(control, "md5sums"), Md5Sums(root));
        SetModes(control, executables: []);

        var path = Path.Combine(outDir, FileName(version));
        File.Delete(path);
        ExternalTool.Output("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", root, path], "to build the Debian package");
        return path;
    }

    public static string Control(string version, IEnumerable<string> depends, long installedKiB) =>
        $"""
        Package: {Package}
        Version: {Version(version)}
        Architecture: {Architecture}
        Maintainer: {Maintainer}
        Installed-Size: {installedKiB}
        Depends: {string.Join(", ", depends)}
        Section: games
        Priority: optional
        Description: casual 3D army-battle game
         Lead your squad, headed by a hero, against enemy squads whose power is written
         above their heads: the stronger side always wins, and every squad you beat
         hands you its power, its gold and fresh recruits. Climb the towers, cross the
         battlegrounds, answer the bosses' sums, and spend your gold on new looks.

        """.ReplaceLineEndings("\n");

    /// <summary>
    /// The packages the program and raylib need: those of the libraries they link against (read with objdump, so a
    /// new one fails the build until it is named in <see cref="Linked"/>), with the C library at least at the
    /// newest symbol version they use, then those of the libraries raylib opens as it runs.
    /// </summary>
    public static IReadOnlyList<string> Depends(IEnumerable<string> binaries)
    {
        var packages = new List<string>();
        var glibc = new Version(2, 0);
        foreach (var binary in binaries)
        {
            var headers = ExternalTool.Output("objdump", ["-p", binary], "to read what the program links against");
            foreach (Match m in NeededLine().Matches(headers))
            {
                var library = m.Groups[1].Value;
                packages.Add(Linked.TryGetValue(library, out var package) ? package
                    : throw new PackageException($"{Path.GetFileName(binary)} links against {library}, whose Debian package is not known: add it to DebianPackage.Linked"));
            }
            var symbols = ExternalTool.Output("objdump", ["-T", binary], "to read the C library versions the program uses");
            foreach (Match m in GlibcVersion().Matches(symbols))
            {
                var v = new Version(int.Parse(m.Groups[1].Value, global::System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, global::System.Globalization.CultureInfo.InvariantCulture));
                if (v > glibc) glibc = v;
            }
        }
        packages.AddRange(Opened.Select(o => o.Package));
        return packages.Distinct().Select(p => p == "libc6" ? $"libc6 (>= {glibc})" : p).ToList();
    }

    /// <summary>Throws unless the package holds what the game needs, with its command linked to the program.</summary>
    public static void Check(Archive package)
    {
        var missing = RequiredFiles.Where(f => !package.Entries.TryGetValue(f, out var e) || e.Length == 0 || e.Link != null).ToList();
        if (missing.Count > 0) throw new PackageException($"{package.Path}: missing or empty: {string.Join(", ", missing)}");
        if ((package.Entries[$"{Home}/tarvex"].Mode & UnixFileMode.OtherExecute) == 0) throw new PackageException($"{package.Path}: {Home}/tarvex is not executable");
        if (!package.Entries.TryGetValue(Command, out var command) || command.Link != CommandTarget)
        {
            throw new PackageException($"{package.Path}: {Command} is not a link to {CommandTarget}");
        }
    }

    private static string Copyright(string licence) =>
        "Tarvex\n\n" +
        "Tarvex is under the MIT licence below. The libraries it is built with are listed, with their licences, in\n" +
        "THIRD-PARTY-NOTICES.txt, dotnet-LICENSE.txt and dotnet-THIRD-PARTY-NOTICES.txt; the font's licence is in\n" +
        "LICENSE-DejaVu.txt. All of them are in this folder.\n\n" + licence.ReplaceLineEndings("\n");

    private static long InstalledKiB(string root) =>
        (Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).LinkTarget == null ? new FileInfo(f).Length : 0) + 1023) / 1024;

    private static string Md5Sums(string root)
    {
        var lines = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (new FileInfo(file).LinkTarget != null) continue;
            using var stream = File.OpenRead(file);
            lines.Append(Convert.ToHexStringLower(MD5.HashData(stream))).Append("  ").Append(Path.GetRelativePath(root, file).Replace('\\', '/')).Append('\n');
        }
        return lines.ToString();
    }

    // Installed files belong to root and are readable by all; only the program runs. A checkout's or umask's
    // modes would otherwise end up in the player's /usr.
    [UnsupportedOSPlatform("windows")]
    private static void SetModes(string root, IReadOnlyList<string> executables)
    {
        const UnixFileMode Read = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode Run = Read | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(root, Run);
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(dir, Run);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(file).LinkTarget == null) File.SetUnixFileMode(file, executables.Contains(file) ? Run : Read);
        }
    }

    private static void Place(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [GeneratedRegex(@"^\s*NEEDED\s+(\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex NeededLine();

    [GeneratedRegex(@"\bGLIBC_(\d+)\.(\d+)\b")]
    private static partial Regex GlibcVersion();
}
