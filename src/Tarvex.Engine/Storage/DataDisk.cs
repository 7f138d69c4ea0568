using System.Runtime.InteropServices;

namespace Tarvex.Engine;

/// <summary>What a <see cref="DataDisk"/> is about to do to a path; what a fault hook is asked about.</summary>
public enum DiskOperation { Read, Write, Sync, Rename, SyncDirectory }

/// <summary>
/// The few file operations that saves, logs and records make, in one place: bounded reads of regular files,
/// atomic replacement (exclusive uniquely named temp file, fsync, rename, directory fsync) and appends.
/// Tests hand in a fault hook to play a full or read-only disk, and watch directory syncs through a hook.
/// </summary>
public sealed class DataDisk
{
    /// <summary>The machine's own disk, with no hooks.</summary>
    public static DataDisk Real { get; } = new();

    /// <summary>The error an operation on a path fails with (a full or read-only disk), or null to let it run.</summary>
    public Func<DiskOperation, string, Exception?>? Fault { get; init; }

    /// <summary>Called with the folder after its entries were synced to disk.</summary>
    public Action<string>? DirectorySynced { get; init; }

    /// <summary>
    /// Whether something is at <paramref name="path"/>; a link counts even when it leads nowhere. Unlike
    /// <see cref="File.Exists(string)"/>, a path that cannot be looked at (a folder we may not read) throws instead of
    /// reading as missing, so a save that is there but out of reach is never taken for a first start.
    /// </summary>
    public bool Exists(string path)
    {
        Check(DiskOperation.Read, path);
        if (new FileInfo(path).LinkTarget != null) return true;
        try
        {
            _ = File.GetAttributes(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// The whole file, which must be a regular file (links are followed) of at most <paramref name="maxBytes"/> bytes,
    /// checked before a byte is read: a bigger file raises <see cref="InvalidDataException"/> (it is no file of
    /// ours), a folder or a file that changes while it is read an <see cref="IOException"/> (nothing was read), and a file
    /// that reports no size reads as empty without being opened, so a FIFO cannot hang the reader and a link to a
    /// device cannot fill the memory.
    /// </summary>
    public byte[] ReadRegularFile(string path, long maxBytes)
    {
        Check(DiskOperation.Read, path);
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget != null) entry = entry.ResolveLinkTarget(returnFinalTarget: true) ?? entry;
        if (Directory.Exists(entry.FullName)) throw new IOException("is a folder, not a file; name a file in it");
        // Linux reports a size of 0 for FIFOs, sockets and devices as for empty files: none of them is opened.
        var length = new FileInfo(entry.FullName).Length;
        if (length == 0) return [];
        if (length > maxBytes) throw new InvalidDataException($"is {length} bytes long; a file of this kind holds at most {maxBytes}");
        using var stream = new FileStream(entry.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file that grew or shrank while it was read is being written by someone: try again later.
        if (read < bytes.Length || stream.ReadByte() >= 0) throw new IOException("changed while it was read");
        return bytes;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> in one step: a crash leaves the old file or
    /// the new one. The temp file is created exclusively under a name of its own, so it is never opened through a
    /// link someone left there and two writers never share it; the folder is synced after the rename, so a power
    /// cut cannot undo it.
    /// </summary>
    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Check(DiskOperation.Write, temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush();
                Sync(stream, temp);
            }
            Check(DiskOperation.Rename, full);
            // rename(2) replaces the old file in one step.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>
    /// Removes temp files of <paramref name="path"/> that a killed writer left behind, once they are older than any
    /// write can take; a link among them is removed, never followed.
    /// </summary>
    public void RemoveStaleTemps(string path, TimeSpan olderThan)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return;
            var cutoff = DateTime.UtcNow - olderThan;
            foreach (var temp in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*-*.tmp"))
            {
                if (File.GetLastWriteTimeUtc(temp) < cutoff) TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost a few bytes; they go next time.
        }
    }

    /// <summary>Opens a file to append to, creating it (and its folder) when missing.</summary>
    public FileStream OpenAppend(string path)
    {
        Check(DiskOperation.Write, path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Writes to a stream opened by <see cref="OpenAppend"/>, through the fault hook.</summary>
    public void Append(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        Check(DiskOperation.Write, stream.Name);
        stream.Write(bytes);
        stream.Flush();
    }

    /// <summary>Renames a file, replacing what is at <paramref name="to"/>.</summary>
    public void Move(string from, string to)
    {
        Check(DiskOperation.Rename, to);
        File.Move(from, to, overwrite: true);
    }

    /// <summary>Flushes the folder's entries (a rename) to disk; best effort, as some file systems cannot.</summary>
    public void SyncDirectory(string dir)
    {
        try
        {
            Check(DiskOperation.SyncDirectory, dir);
            if (!OperatingSystem.IsWindows()) FsyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the call loses only this extra durability, never the save.
            return;
        }
        DirectorySynced?.Invoke(dir);
    }

    // FileStream.Flush(true) lets an fsync that fails pass in silence; a rename after it would put bytes the disk
    // may not hold in place of a good file. So the file is synced here, and any failure but "this file system has
    // no sync" fails the write before the rename.
    private void Sync(FileStream stream, string path)
    {
        Check(DiskOperation.Sync, path);
        if (OperatingSystem.IsWindows())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        var handle = stream.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.fsync((int)handle.DangerousGetHandle()) == 0) return;
            var errno = Marshal.GetLastPInvokeError();
            if (errno is Native.EINVAL or Native.ENOTSUP) return;
            // The caller names the file it was writing; the temp file's own name would say nothing to a player.
            throw new IOException($"the data could not be flushed to the disk ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private void Check(DiskOperation operation, string path)
    {
        if (Fault?.Invoke(operation, path) is { } fault) throw fault;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temp file left behind costs a few bytes; the write's own error is the one that matters.
        }
    }

    private static void FsyncDirectory(string dir)
    {
        var fd = Native.open(dir, 0);
        if (fd < 0) throw new IOException($"cannot open the folder '{dir}' (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.fsync(fd) != 0) throw new IOException($"cannot sync the folder '{dir}' (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    // .NET opens no handle on a folder, and a folder's entries reach the disk only through fsync on one.
    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);

        public const int EINVAL = 22;
        public const int ENOTSUP = 95;
    }
}
