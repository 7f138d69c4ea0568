using System.Text.RegularExpressions;
using System.Xml;

namespace Tarvex.Tools.Package;

/// <summary>
/// The macOS app bundle: the program and its native libraries in Contents/MacOS, the content, licences and icon
/// in Contents/Resources (where the game looks for its content when it runs from a bundle), and Info.plist, which
/// tells the Finder the program's name, icon and version.
/// </summary>
public static partial class MacBundle
{
    public const string Name = "Tarvex.app";
    public const string IconFile = "tarvex.icns";
    public const string Identifier = "org.tarvex.Tarvex";

    /// <summary>The oldest macOS the bundled .NET runtime supports.</summary>
    public const string MinimumSystem = "14.0";

    public const string InfoPlistPath = Name + "/Contents/Info.plist";

    /// <summary>Files the stage's folder keeps outside the bundle: what a player reads before opening it.</summary>
    private static readonly string[] Beside = ["README.txt"];

    public static string ProgramPath(string file) => $"{Name}/Contents/MacOS/{file}";

    public static string ResourcePath(string file) => $"{Name}/Contents/Resources/{file}";

    /// <summary>
    /// Turns a laid-out stage (program, libraries, content/, licenses/, README.txt side by side) into the bundle
    /// inside it: top-level files go to MacOS, folders to Resources, the README stays beside the bundle.
    /// </summary>
    public static void Make(string stage, string executable, string version, byte[] icns)
    {
        var contents = Path.Combine(stage, Name, "Contents");
        var program = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
        var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
        foreach (var file in Directory.GetFiles(stage))
        {
            if (!Beside.Contains(Path.GetFileName(file))) File.Move(file, Path.Combine(program, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(stage))
        {
            if (Path.GetFileName(dir) != Name) Directory.Move(dir, Path.Combine(resources, Path.GetFileName(dir)));
        }
        if (!File.Exists(Path.Combine(program, executable))) throw new PackageException($"the bundle has no program '{executable}'");
        // The program and the libraries it loads run from here, whatever modes the publish or a checkout gave them.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(program)) File.SetUnixFileMode(file, (UnixFileMode)0b111_101_101);
        }
        File.WriteAllBytes(Path.Combine(resources, IconFile), icns);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(executable, version));
    }

    /// <summary>The bundle's description as the Finder reads it.</summary>
    public static string InfoPlist(string executable, string version)
    {
        var keys = new (string Key, object Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", "Tarvex"),
            ("CFBundleExecutable", executable),
            ("CFBundleIconFile", IconFile),
            ("CFBundleIdentifier", Identifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", "Tarvex"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", BundleVersion(version)),
            ("LSApplicationCategoryType", "public.app-category.strategy-games"),
            ("LSMinimumSystemVersion", MinimumSystem),
            ("NSHighResolutionCapable", true),
        };
        var text = new StringWriter();
        using (var xml = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, IndentChars = "\t", Encoding = new global::System.Text.UTF8Encoding(false) }))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("plist");
            xml.WriteAttributeString("version", "1.0");
            xml.WriteStartElement("dict");
            foreach (var (key, value) in keys)
            {
                xml.WriteElementString("key", key);
                if (value is bool b) xml.WriteElementString(b ? "true" : "false", null);
                else xml.WriteElementString("string", (string)value);
            }
            xml.WriteEndElement();
            xml.WriteEndElement();
        }
        // XmlWriter names the writer's UTF-16; the file is UTF-8, as the Finder expects.
        return text.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// The build number macOS compares: whole numbers and dots only, so the leading "1.4.2" of "v1.4.2-3-gabc", and
    /// 0 for a version that starts with none (a bare commit, "dev").
    /// </summary>
    public static string BundleVersion(string version)
    {
        var m = LeadingNumbers().Match(version);
        return m.Success ? m.Groups[1].Value : "0";
    }

    [GeneratedRegex(@"^v?(\d+(?:\.\d+){0,2})(?![\dA-Za-z])")]
    private static partial Regex LeadingNumbers();
}
