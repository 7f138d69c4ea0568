namespace Tarvex.Engine;

/// <summary>Where the local SDK stand-ins keep their records; set by the host as a world service.</summary>
public sealed class SdkEnvironment(string? dataFolder, DataDisk? disk = null)
{
    /// <summary>Bound of each record file; with its one older copy a record takes at most twice this on disk.</summary>
    public const long MaxRecordBytes = 1 << 20;

    private readonly DataDisk disk = disk ?? DataDisk.Real;
    private readonly Dictionary<string, AppendFile> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>Null keeps the records in memory only.</summary>
    public string? DataFolder { get; } = dataFolder;

    /// <summary>The record file's full path, or null when nothing is written to disk.</summary>
    public static string? RecordPath(World world, string fileName)
    {
        var folder = world.FindService<SdkEnvironment>()?.DataFolder;
        if (folder == null && world.Preferences.FilePath is { } prefs) folder = Path.GetDirectoryName(Path.GetFullPath(prefs));
        return folder == null ? null : Path.Combine(folder, fileName);
    }

    /// <summary>
    /// Appends one line to the world's record <paramref name="fileName"/>. A record that cannot be written (full or
    /// read-only disk, a folder in its place) is said once in the log, until it writes again; play goes on.
    /// </summary>
    internal static void AppendLine(World world, string fileName, ReadOnlySpan<byte> utf8Json)
    {
        var path = RecordPath(world, fileName);
        if (path == null) return;
        var environment = world.FindService<SdkEnvironment>() ?? world.GetService(static _ => new SdkEnvironment(null));
        environment.Append(world.Log, path, utf8Json);
    }

    private void Append(Log log, string path, ReadOnlySpan<byte> utf8Json)
    {
        if (!files.TryGetValue(path, out var file)) files[path] = file = new AppendFile(path, MaxRecordBytes, disk);
        try
        {
            file.AppendLine(utf8Json);
            if (failing.Remove(path)) log.Info($"Record '{path}' is written again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(path)) log.Warning($"Record '{path}' could not be written ({e.Message}); its lines are dropped until it can.");
        }
        finally
        {
            // Records are written a few times a level: no handle stays open between them.
            file.Dispose();
        }
    }
}
