namespace Tarvex.Engine;

/// <summary>
/// A record file that lines are appended to, bounded in size: once the next line would take it past
/// <see cref="MaxBytes"/>, the file becomes <c>NAME.1</c> (replacing the older one) and a new file starts, so a
/// record never holds more than twice its bound on disk. A failed write closes the file and the next line opens it
/// again; errors go to the caller, and nothing here ever throws from <see cref="Dispose"/>.
/// </summary>
public sealed class AppendFile(string path, long maxBytes, DataDisk? disk = null) : IDisposable
{
    private readonly DataDisk disk = disk ?? DataDisk.Real;
    private FileStream? stream;

    public string Path { get; } = path;

    public long MaxBytes { get; } = maxBytes;

    /// <summary>Where the older half of the record goes when the file is full.</summary>
    public string RotatedPath => Path + ".1";

    /// <summary>Appends one line (a newline is added); throws what the disk throws.</summary>
    public void AppendLine(ReadOnlySpan<byte> utf8)
    {
        try
        {
            stream ??= disk.OpenAppend(Path);
            // The file stays open between lines, and another writer may have added to it since: write at its end
            // now, not where this handle left off, which would write over their lines.
            var length = stream.Length;
            if (stream.Position != length) stream.Position = length;
            if (length > 0 && length + utf8.Length + 1 > MaxBytes)
            {
                Close();
                disk.Move(Path, RotatedPath);
                stream = disk.OpenAppend(Path);
            }
            Span<byte> line = utf8.Length < 512 ? stackalloc byte[utf8.Length + 1] : new byte[utf8.Length + 1];
            utf8.CopyTo(line);
            line[^1] = (byte)'\n';
            disk.Append(stream, line);
        }
        catch
        {
            Close();
            throw;
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try
        {
            s.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was buffered is lost with the disk; the write that failed has already said so.
        }
    }
}
