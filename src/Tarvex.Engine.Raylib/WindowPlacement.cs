using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvex.Engine.Raylib;

/// <summary>The window's last windowed size and fullscreen state, kept between runs.</summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>The remembered placement, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var placement = JsonSerializer.Deserialize(DataDisk.Real.ReadRegularFile(path, MaxFileBytes), WindowPlacementJson.Default.WindowPlacement);
            if (placement == null) throw new JsonException("no placement in it");
            // A size no monitor has (an X server refuses a window past 32767 a side, and dies on some below that)
            // would stop every start: the file is forgotten now and rewritten with the real size on exit.
            if (placement.Width is < 1 or > MaxSide || placement.Height is < 1 or > MaxSide)
            {
                throw new JsonException($"a size of {placement.Width} x {placement.Height} is not one a window can have (1 to {MaxSide} a side)");
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A damaged file only costs the remembered size: start at the default and rewrite it on exit.
            log.Warning($"{path}: window placement not read ({e.Message}); using the default size.");
            return null;
        }
    }

    /// <summary>The largest side a remembered window may have: beyond any monitor made.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The largest side a window opens with. The monitor is known only once the window library runs, so the window
    /// opens no larger than this and is then fitted to its monitor.
    /// </summary>
    public const int MaxOpeningSide = 4096;

    /// <summary>Far more than three numbers need; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 64 << 10;

    /// <summary>Writes atomically, as the saves are, so a crash never leaves half a file; a failure is only logged.</summary>
    public void Save(string folder, Log log, DataDisk? disk = null)
    {
        try
        {
            (disk ?? DataDisk.Real).WriteAtomic(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{folder}: window placement not saved ({e.Message}).");
        }
    }

    /// <summary>A remembered size is never smaller than the window's minimum nor larger than the monitor.</summary>
    public static (int Width, int Height) Fit(int width, int height, int minWidth, int minHeight, int maxWidth, int maxHeight)
    {
        if (maxWidth > 0) width = Math.Min(width, maxWidth);
        if (maxHeight > 0) height = Math.Min(height, maxHeight);
        return (Math.Max(width, minWidth), Math.Max(height, minHeight));
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
