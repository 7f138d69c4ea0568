namespace Tarvex.Engine;

/// <summary>Where the local SDK stand-ins keep their records; set by the host as a world service.</summary>
public sealed class SdkEnvironment
{
    public SdkEnvironment(string? dataFolder) => DataFolder = dataFolder;

    /// <summary>Null keeps the records in memory only.</summary>
    public string? DataFolder { get; }

    /// <summary>The record file's full path, or null when nothing is written to disk.</summary>
    public static string? RecordPath(World world, string fileName)
    {
        var folder = world.FindService<SdkEnvironment>()?.DataFolder;
        if (folder == null && world.Preferences.FilePath is { } prefs) folder = Path.GetDirectoryName(Path.GetFullPath(prefs));
        return folder == null ? null : Path.Combine(folder, fileName);
    }

    internal static void AppendLine(string? path, ReadOnlySpan<byte> utf8Json)
    {
        if (path == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(utf8Json);
        stream.WriteByte((byte)'\n');
    }
}
