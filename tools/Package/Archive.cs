using System.Formats.Tar;
using System.IO.Compression;

namespace Tarvex.Tools.Package;

/// <summary>What a written archive holds, read back from the file itself.</summary>
public sealed class Archive(string path, IReadOnlyDictionary<string, Archive.Entry> entries)
{
    /// <summary>A file's size and mode; a symbolic link's target in <see cref="Link"/>.</summary>
    public readonly record struct Entry(long Length, UnixFileMode Mode, string? Link = null);

    public string Path { get; } = path;

    /// <summary>Files by their path inside the archive, '/'-separated, folders left out.</summary>
    public IReadOnlyDictionary<string, Entry> Entries { get; } = entries;

    public static Archive Read(string path)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                entries[e.FullName] = new Entry(e.Length, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF));
            }
        }
        else if (path.EndsWith(".deb", StringComparison.Ordinal))
        {
            // The files a Debian package installs, as dpkg itself reads them out of it.
            using var dpkg = ExternalTool.Start("dpkg-deb", ["--fsys-tarfile", path], "to read the Debian package back");
            var error = dpkg.StandardError.ReadToEndAsync();
            ReadTar(dpkg.StandardOutput.BaseStream, entries);
            dpkg.StandardOutput.BaseStream.CopyTo(Stream.Null);
            dpkg.WaitForExit();
            if (dpkg.ExitCode != 0) throw new PackageException($"{path}: dpkg-deb cannot read it: {error.Result.Trim()}");
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            ReadTar(gzip, entries);
        }
        return new Archive(path, entries);
    }

    private static void ReadTar(Stream stream, Dictionary<string, Entry> entries)
    {
        using var tar = new TarReader(stream, leaveOpen: true);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is TarEntryType.Directory) continue;
            var name = e.Name.StartsWith("./", StringComparison.Ordinal) ? e.Name[2..] : e.Name;
            entries[name] = new Entry(e.Length, e.Mode, e.EntryType is TarEntryType.SymbolicLink ? e.LinkName : null);
        }
    }

    /// <summary>Throws unless every file the target needs is in the archive's folder, the programs executable.</summary>
    public void Check(string folder, Target target)
    {
        var missing = target.RequiredFiles().Where(f => !Entries.TryGetValue($"{folder}/{f}", out var e) || e.Length == 0).ToList();
        if (missing.Count > 0) throw new PackageException($"{Path}: missing or empty: {string.Join(", ", missing)}");
        var notExecutable = target.ExecutableFiles().Where(f => (Entries[$"{folder}/{f}"].Mode & UnixFileMode.UserExecute) == 0).ToList();
        if (notExecutable.Count > 0) throw new PackageException($"{Path}: not executable: {string.Join(", ", notExecutable)}");
    }

    /// <summary>
    /// The archive's name and size, then its contents: paths below the first <paramref name="folderDepth"/> folders,
    /// those deeper than <paramref name="groupDepth"/> summed by their folder at that depth.
    /// </summary>
    public string Describe(int folderDepth = 1, int groupDepth = 1)
    {
        var lines = new List<string> { $"{System.IO.Path.GetFileName(Path)}: {new FileInfo(Path).Length / 1048576.0:0.0} MB, {Entries.Count} files" };
        var groups = Entries
            .Select(e => (Parts: e.Key.Split('/')[folderDepth..], e.Value.Length))
            .GroupBy(e => e.Parts.Length > groupDepth ? string.Join('/', e.Parts[..groupDepth]) + "/" : string.Join('/', e.Parts))
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var g in groups)
        {
            var count = g.Count();
            lines.Add($"  {g.Key,-40} {g.Sum(e => e.Length) / 1024.0,10:0.0} KB{(count > 1 ? $" in {count} files" : "")}");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
