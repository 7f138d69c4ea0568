/*
 * Takes one target from `dotnet publish` to finished packages in the output folder. Build
 * publishes into a scratch folder, has Lay assemble the player's files in a stage folder, then
 * makes the Debian package and the archive from that same stage. Each result is read back from
 * disk and checked before its description is returned. The scratch folder is removed at the end of
 * a successful run, so after a failure it stays until the next run for the same target clears it.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Tarvex.Tools.Package;

/// <summary>Publishes one target, lays out its folder and writes and checks its archive and, for Linux, its Debian package.</summary>
public sealed class Packager(Repository repository, string outDir, string version, Target target)
{
    /// <summary>
    /// Octal 755: the owner may write, everyone may read and run.
    /// </summary>
    private const UnixFileMode ExecutableMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    // Published beside the program but not for players: debugging symbols.
    private static readonly string[] LeftOut = [".pdb", ".dbg", ".dSYM"];

    /// <summary>
    /// Names both the stage folder and the archive, as in `tarvex-1.2-linux-x64`. The stage folder
    /// is packed as the archive's top folder, and the archive is checked against this same name.
    /// </summary>
    private string Name => $"tarvex-{version}-{target.Rid}";

    /// <summary>Builds what <paramref name="formats"/> asks of this target and returns each written file's description.</summary>
    public IReadOnlyList<string> Build(IReadOnlyCollection<PackageFormat> formats)
    {
        var work = Path.Combine(outDir, ".work", target.Rid);
        var publish = Path.Combine(work, "publish");
        var stage = Path.Combine(work, Name);
        // Leftovers of a failed run would mix with the new files, and the copies in Lay throw when
        // a file already exists.
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);

        Console.WriteLine($"package: publishing {target.Rid} ({(target.Native ? "native" : "self-contained")})");
        Repository.Dotnet(
            ["publish", repository.AppProject, "-c", "Release", "-r", target.Rid, "-o", publish, "-m:4", "-nologo",
                // The program reports the version the archive is named after.
                $"-p:TarvexVersion={version}", .. target.PublishArguments()],
            $"publishing {target.Rid}");

        Lay(publish, stage);
        var made = new List<string>();
        // Both tests are needed: with both formats asked for, a Windows or macOS target passes
        // through here without a deb and still gets its archive.
        if (formats.Contains(PackageFormat.Deb) && target.Deb)
        {
            if (OperatingSystem.IsWindows()) throw new PackageException("a Debian package is built on Linux, with dpkg-deb");
            var deb = Archive.Read(DebianPackage.Build(stage, work, outDir, version, Readme(DebStart, target.Data, DebFiles)));
            DebianPackage.Check(deb);
            made.Add(deb.Describe(folderDepth: 0, groupDepth: 4) + Environment.NewLine + "  Depends: " + ExternalTool.Output("dpkg-deb", ["--field", deb.Path, "Depends"], "to read the package's dependencies").Trim());
        }
        if (formats.Contains(PackageFormat.Archive))
        {
            // Turns the laid-out stage into the app bundle, so it has to run after Lay and before
            // Write.
            if (target.Bundle) MacBundle.Make(stage, target.Executable, version, Icns.FromPng(repository.Icon, Path.Combine(work, "icon"), Console.WriteLine));
            var path = Path.Combine(outDir, Name + target.ArchiveExtension);
            // ZipFile.CreateFromDirectory throws if the archive exists, so one from an earlier run
            // goes first; File.Delete does nothing when there is none.
            File.Delete(path);
            Write(stage, path);
            var archive = Archive.Read(path);
            archive.Check(Name, target);
            made.Add(target.Bundle ? archive.Describe(groupDepth: 4) : archive.Describe());
        }
        Directory.Delete(work, recursive: true);
        var workRoot = Path.GetDirectoryName(work)!;
        // The parent is shared by the targets, so it is kept while another target's leftovers are
        // still in it.
        if (!Directory.EnumerateFileSystemEntries(workRoot).Any()) Directory.Delete(workRoot);
        return made;
    }

    /// <summary>
    /// Stands in for the target's own start text in the deb's README, since an installed package
    /// has no archive to unpack.
    /// </summary>
    private const string DebStart = "Choose Tarvex in the desktop's application menu, or run tarvex in a terminal.";

    private const string DebFiles =
        "The program, its levels, sounds and font are in /usr/lib/tarvex; `apt remove tarvex` removes them and leaves\n" +
        "your saves.\n\n" +
        "Licences\n--------\n" +
        "The licences of Tarvex and of the libraries it is built with are in /usr/share/doc/tarvex.";

    /// <summary>
    /// Fills the stage from the publish output, the repository and the .NET licences. It expects a
    /// stage without earlier files, because File.Copy is called without overwrite.
    /// </summary>
    private void Lay(string publish, string stage)
    {
        Directory.CreateDirectory(stage);
        foreach (var file in Directory.EnumerateFiles(publish))
        {
            if (LeftOut.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase)) continue;
            File.Copy(file, Path.Combine(stage, Path.GetFileName(file)));
        }
        // Folders are filtered by extension too, because a `.dSYM` is a directory on macOS.
        foreach (var dir in Directory.EnumerateDirectories(publish))
        {
            if (!LeftOut.Contains(Path.GetExtension(dir), StringComparer.OrdinalIgnoreCase)) CopyTree(dir, Path.Combine(stage, Path.GetFileName(dir)));
        }
        // The program finds content/ beside itself; the repository's copy is the authored one.
        var content = Path.Combine(stage, "content");
        // Removing a published copy first keeps files that are gone from the repository out of the
        // package, and lets CopyTree write without meeting existing names.
        if (Directory.Exists(content)) Directory.Delete(content, recursive: true);
        CopyTree(repository.Content, content);

        var licences = Directory.CreateDirectory(Path.Combine(stage, "licenses")).FullName;
        foreach (var own in repository.LicenceFiles()) File.Copy(own, Path.Combine(licences, Path.GetFileName(own)));
        File.Copy(Path.Combine(repository.PlayerFiles, "THIRD-PARTY-NOTICES.txt"), Path.Combine(licences, "THIRD-PARTY-NOTICES.txt"));
        // The `dotnet-` prefix keeps these two apart from Tarvex's own licence and notices in the
        // same folder; Target.RequiredFiles expects `licenses/dotnet-LICENSE.txt` by that name.
        var (dotnetLicence, dotnetNotices) = Repository.DotnetLicences();
        File.Copy(dotnetLicence, Path.Combine(licences, "dotnet-LICENSE.txt"));
        File.Copy(dotnetNotices, Path.Combine(licences, "dotnet-THIRD-PARTY-NOTICES.txt"));

        var readme = Readme(target.Start, target.Data, target.Files);
        File.WriteAllText(Path.Combine(stage, "README.txt"), target.Zip ? readme.ReplaceLineEndings("\r\n") : readme);

        if (target.Rid.StartsWith("linux", StringComparison.Ordinal))
        {
            File.Copy(Path.Combine(repository.PlayerFiles, "tarvex.desktop"), Path.Combine(stage, "tarvex.desktop"));
            File.Copy(Path.Combine(repository.PlayerFiles, "install-desktop-entry.sh"), Path.Combine(stage, "install-desktop-entry.sh"));
            File.Copy(repository.Icon, Path.Combine(stage, "tarvex.png"));
        }
        // A checkout on a file system without execute bits (or made on Windows) must still give players runnable files.
        if (!OperatingSystem.IsWindows())
        {
            // The bare executable name is used because a bundle's paths do not exist until
            // MacBundle.Make has run. ExecutableFiles would give those later paths, so it is left
            // out for a bundle. On Linux it repeats `tarvex`, which Distinct drops, and adds the
            // install script.
            foreach (var file in new[] { target.Executable }.Concat(target.Bundle ? [] : target.ExecutableFiles()).Distinct())
            {
                File.SetUnixFileMode(Path.Combine(stage, file), ExecutableMode);
            }
        }
    }

    /// <summary>
    /// Fills the placeholders of one shared template. Lay calls it with the target's texts for the
    /// archive, Build with the Debian ones. Replacements run in sequence, so a placeholder inside
    /// an inserted text would be filled by a later step.
    /// </summary>
    private string Readme(string start, string data, string files) =>
        File.ReadAllText(Path.Combine(repository.PlayerFiles, "README.txt"))
            .Replace("{{VERSION}}", version, StringComparison.Ordinal)
            .Replace("{{PLATFORM}}", target.Platform, StringComparison.Ordinal)
            .Replace("{{START}}", start, StringComparison.Ordinal)
            .Replace("{{DATA}}", data, StringComparison.Ordinal)
            .Replace("{{FILES}}", files, StringComparison.Ordinal);

    private void Write(string stage, string path)
    {
        if (target.Zip)
        {
            ZipFile.CreateFromDirectory(stage, path, CompressionLevel.Optimal, includeBaseDirectory: true);
            return;
        }
        // Both streams close when the method returns, gzip before the file, so the compressed data
        // is complete by the time Build reads the archive back.
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        TarFile.CreateFromDirectory(stage, gzip, includeBaseDirectory: true);
    }

    /// <summary>
    /// Copies a folder recursively, empty folders included. A file of the same name already in the
    /// destination makes it throw.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
