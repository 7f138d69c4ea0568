/*
 * Builds small archives in a temporary folder and checks that Archive.Check accepts a complete one
 * and names what is missing, empty or not executable. The contents are one-byte files under
 * "game/", with names taken from the Target itself, so a change to the required files carries over
 * to the archives. WriteTar makes the Linux archive and lets a test alter its files before they
 * are written; the Windows test writes its own zip.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Tarvex.Tools.Package;
using Xunit;

namespace Tarvex.Tools.Tests;

/// <summary>The check that runs on every written archive, on small archives made here.</summary>
public sealed class ArchiveTests : IDisposable
{
    /// <summary>
    /// Mode 0644; together with the three execute bits added below it becomes 0755.
    /// </summary>
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// xUnit makes a new instance for each test, so the fixed archive names inside this folder do
    /// not collide between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-archive-test-").FullName;

    /// <summary>
    /// Single throws if no target, or more than one, has this Rid.
    /// </summary>
    private static Target Linux => Target.All.Single(t => t.Rid == "linux-x64");
    private static Target Windows => Target.All.Single(t => t.Rid == "win-x64");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_complete_Linux_archive_passes()
    {
        var archive = Archive.Read(WriteTar(Linux, _ => { }));

        archive.Check("game", Linux);
        // Masking with Runnable ignores any further bits and asks only that the 0755 ones are
        // there.
        Assert.Equal(Runnable, archive.Entries["game/tarvex"].Mode & Runnable);
    }

    [Fact]
    public void A_missing_or_empty_file_is_named()
    {
        var path = WriteTar(Linux, files =>
        {
            // One file is absent and the other present with zero bytes; both must appear in the
            // same message.
            files.Remove("libraylib.so");
            files["content/Fonts/DejaVuSans-Bold.ttf"] = ([], Plain);
        });

        var e = Assert.Throws<PackageException>(() => Archive.Read(path).Check("game", Linux));
        Assert.EndsWith("missing or empty: libraylib.so, content/Fonts/DejaVuSans-Bold.ttf", e.Message);
    }

    [Fact]
    public void A_program_without_its_execute_bit_is_refused()
    {
        // Keeps the bytes and lowers only the mode, so the file is neither missing nor empty and
        // the execute bit is the sole fault.
        var path = WriteTar(Linux, files => files["install-desktop-entry.sh"] = (files["install-desktop-entry.sh"].Bytes, Plain));

        var e = Assert.Throws<PackageException>(() => Archive.Read(path).Check("game", Linux));
        Assert.EndsWith("not executable: install-desktop-entry.sh", e.Message);
    }

    [Fact]
    public void Files_outside_the_archives_folder_do_not_count()
    {
        // The archive is complete under "game/", so looking for the files under "other" must find
        // none of them.
        var path = WriteTar(Linux, _ => { });

        var e = Assert.Throws<PackageException>(() => Archive.Read(path).Check("other", Linux));
        Assert.Contains("missing or empty: tarvex, libraylib.so", e.Message);
    }

    [Fact]
    public void A_Windows_zip_needs_no_desktop_files_or_execute_bits()
    {
        var path = Path.Combine(dir, "game.zip");
        // The block closes the zip before it is read; its directory of entries is written only on
        // closing.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var file in Windows.RequiredFiles())
            {
                using var stream = zip.CreateEntry("game/" + file).Open();
                stream.Write("x"u8);
            }
        }

        Archive.Read(path).Check("game", Windows);
        // The same zip against the Linux target lacks just the five files that Windows does not
        // require; the shared content files are found.
        var e = Assert.Throws<PackageException>(() => Archive.Read(path).Check("game", Linux));
        Assert.EndsWith("missing or empty: tarvex, libraylib.so, tarvex.desktop, tarvex.png, install-desktop-entry.sh", e.Message);
    }

    /// <summary>A tar.gz holding every file the target needs under "game/", after <paramref name="change"/>.</summary>
    private string WriteTar(Target target, Action<Dictionary<string, (byte[] Bytes, UnixFileMode Mode)>> change)
    {
        // Files the target lists as executable get Runnable and the others Plain, so without a
        // change the archive passes the check.
        var files = target.RequiredFiles().ToDictionary(f => f, f => ("x"u8.ToArray(), target.ExecutableFiles().Contains(f) ? Runnable : Plain));
        change(files);
        var path = Path.Combine(dir, "game.tar.gz");
        // On return these are disposed in reverse order, tar, then gzip, then file, so the archive
        // is complete on disk before the caller opens the path.
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Fastest);
        using var tar = new TarWriter(gzip);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, "game/"));
        foreach (var (name, (bytes, mode)) in files)
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "game/" + name) { Mode = mode, DataStream = new MemoryStream(bytes) });
        }
        return path;
    }
}
