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
            var placement = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowPlacementJson.Default.WindowPlacement);
            if (placement == null || placement.Width <= 0 || placement.Height <= 0) throw new JsonException("no usable size");
            return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged file only costs the remembered size: start at the default and rewrite it on exit.
            log.Warning($"{path}: window placement not read ({e.Message}); using the default size.");
            return null;
        }
    }

    /// <summary>Writes atomically (temp file, flush, rename) so a crash never leaves half a file.</summary>
    public void Save(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, this, WindowPlacementJson.Default.WindowPlacement);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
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
