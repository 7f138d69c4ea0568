using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>Where the local SDK stand-ins keep their records; set by the host as a world service.</summary>
public sealed class SdkEnvironment(string? dataFolder, DataDisk? disk = null)
{
    /// <summary>Bound of each record file; with its one older copy a record takes at most twice this on disk.</summary>
    public const long MaxRecordBytes = 1 << 20;

    private readonly DataDisk disk = disk ?? DataDisk.Real;
    private readonly Dictionary<string, Record> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>Null keeps the records in memory only.</summary>
    public string? DataFolder { get; } = dataFolder;

    /// <summary>False drops every record line: a run that may not write into its data folder.</summary>
    public bool Writes { get; init; } = true;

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
        var environment = world.FindService<SdkEnvironment>() ?? world.GetService(static _ => new SdkEnvironment(null));
        environment.Append(world, fileName, utf8Json);
    }

    private void Append(World world, string fileName, ReadOnlySpan<byte> utf8Json)
    {
        if (!Writes) return;
        // PERF: a record's path is worked out once; only a folder that follows the preferences file can move.
        var prefs = DataFolder == null ? world.Preferences.FilePath : null;
        if (!files.TryGetValue(fileName, out var record) || !ReferenceEquals(record.Prefs, prefs))
        {
            var path = RecordPath(world, fileName);
            if (path == null) return;
            record?.File.Dispose();
            files[fileName] = record = new Record(prefs, new AppendFile(path, MaxRecordBytes, disk));
        }
        var file = record.File;
        try
        {
            // The file stays open between lines, as the log's does: opening it per line made garbage in play.
            file.AppendLine(utf8Json);
            if (failing.Remove(file.Path)) world.Log.Info($"Record '{file.Path}' is written again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(file.Path)) world.Log.Warning($"Record '{file.Path}' could not be written ({e.Message}); its lines are dropped until it can.");
        }
    }

    private sealed record Record(string? Prefs, AppendFile File);
}
