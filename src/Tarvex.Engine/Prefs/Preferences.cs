using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarvex.Engine;

/// <summary>
/// Persistent key-value preferences in one small JSON file. Read once at start; every change is written
/// atomically (temp file, flush to disk, rename), so a crash leaves the old or the new file, never a torn one.
/// A damaged file is renamed aside, never deleted, and play starts from defaults.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log? log;

    /// <summary>Largest file we accept; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    public Preferences(string? filePath, Log? log = null)
    {
        FilePath = filePath;
        this.log = log;
        if (filePath != null) Load();
    }

    /// <summary>Null for preferences that live in memory only (tests).</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved at start, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    public int WriteCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        RemoveOthers(key, ints);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        RemoveOthers(key, floats);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        RemoveOthers(key, strings);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        Save();
    }

    private void RemoveOthers<T>(string key, Dictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, ints)) ints.Remove(key);
        if (!ReferenceEquals(keep, floats)) floats.Remove(key);
        if (!ReferenceEquals(keep, strings)) strings.Remove(key);
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new FormatException($"the file is {info.Length} bytes, more than a preferences file can be");
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException or UnauthorizedAccessException or DecoderFallbackException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            SetAside(path, e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    break;
                case "int":
                    foreach (var p in Entries(section)) ints[p.Name] = p.Value.GetInt32();
                    break;
                case "float":
                    foreach (var p in Entries(section)) floats[p.Name] = ReadFloat(p);
                    break;
                case "string":
                    foreach (var p in Entries(section)) strings[p.Name] = p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is not a text");
                    break;
                default:
                    throw new FormatException($"unknown section '{section.Name}'");
            }
        }
    }

    // JSON has no NaN or infinities, so those few values are kept as their names.
    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.String) return p.Value.GetSingle();
        return p.Value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => throw new FormatException($"'{p.Name}' is not a number"),
        };
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(key, value);
        else writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
        return section.Value.EnumerateObject();
    }

    private void SetAside(string path, string reason)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            log?.Warning($"Preferences file '{path}' is damaged ({reason}); moved it to '{aside}' and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences file '{path}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting from defaults without saving over it.");
            readOnlyAfterFailure = true;
        }
    }

    private bool readOnlyAfterFailure;

    private void Save()
    {
        WriteCount++;
        if (FilePath == null || readOnlyAfterFailure) return;
        try
        {
            Write(FilePath);
            if (writeFailed) log?.Info($"Preferences file '{FilePath}' is written again.");
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not end the game: the values stay in memory and the next
            // change tries again. Said once per run of failures, not once per change.
            if (!writeFailed) log?.Error($"Preferences file '{FilePath}' could not be written ({e.Message}); keeping the values in memory.");
            writeFailed = true;
        }
    }

    private bool writeFailed;

    private void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("version", 1);
                writer.WriteStartObject("int");
                foreach (var (k, v) in ints) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.WriteStartObject("float");
                foreach (var (k, v) in floats) WriteFloat(writer, k, v);
                writer.WriteEndObject();
                writer.WriteStartObject("string");
                foreach (var (k, v) in strings) writer.WriteString(k, v);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        // rename(2) replaces the old file in one step: a reader, or a crash, sees the old file or the new one.
        File.Move(temp, path, overwrite: true);
    }
}
