using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarvex.Engine;

/// <summary>How a preferences file is kept: the disk it goes through and the owner's check of what it holds.</summary>
public sealed class PreferencesOptions
{
    public DataDisk? Disk { get; init; }

    /// <summary>Run on every file read: a text saying what is wrong marks the file damaged; null accepts it.</summary>
    public Func<Preferences, string?>? Check { get; init; }
}

/// <summary>
/// Persistent key-value preferences in one small JSON file. Read once at start; every change is written
/// atomically (see <see cref="DataDisk.WriteAtomic"/>), so a crash leaves the old or the new file, never a torn
/// one, and the file it replaces is kept as the last good copy (<c>NAME.bak</c>). A damaged file is renamed aside,
/// never deleted, and play goes on from the last good copy, else from defaults. A write that fails (full or
/// read-only disk) keeps the values in memory and is tried again by the next change or <see cref="RetryWrite"/>.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log? log;
    private readonly DataDisk disk;
    private readonly Func<Preferences, string?>? check;

    // The bytes of the file on disk now: what becomes the last good copy when the next change replaces it.
    private byte[]? onDisk;
    private int batchDepth;
    private bool batchChanged;

    /// <summary>Largest file we accept; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    public Preferences(string? filePath, Log? log = null, PreferencesOptions? options = null)
    {
        FilePath = filePath;
        this.log = log;
        disk = options?.Disk ?? DataDisk.Real;
        check = options?.Check;
        if (filePath != null) Load();
    }

    /// <summary>Null for preferences that live in memory only (tests).</summary>
    public string? FilePath { get; }

    /// <summary>The last good copy beside the file: the file as it was before its latest change.</summary>
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    /// <summary>Where a damaged file was moved at start, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>What was wrong with the file found at start, when it was damaged.</summary>
    public string? DamageReason { get; private set; }

    /// <summary>True when the damaged file's values were taken from the last good copy instead of defaults.</summary>
    public bool RestoredFromBackup { get; private set; }

    /// <summary>True while the latest write failed and the values live only in memory.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>The error of the latest failed write.</summary>
    public string? WriteError { get; private set; }

    public int WriteCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>True when the key holds a whole number (not a float or a text).</summary>
    public bool HasInt(string key) => ints.ContainsKey(key);

    /// <summary>"int", "float", "string", or null for a missing key: where the file keeps it.</summary>
    public string? KindOf(string key) =>
        ints.ContainsKey(key) ? "int" : floats.ContainsKey(key) ? "float" : strings.ContainsKey(key) ? "string" : null;

    /// <summary>
    /// Gathers the changes made until the scope ends into one write, so they reach the disk together or not at
    /// all (a win's level and its reward). Scopes nest; the outermost one writes.
    /// </summary>
    public Batch BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    /// <summary>Ends a <see cref="BeginBatch"/> scope.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly Preferences owner;

        internal Batch(Preferences owner) => this.owner = owner;

        public void Dispose() => owner.EndBatch();
    }

    private void EndBatch()
    {
        if (batchDepth == 0) return;
        batchDepth--;
        if (batchDepth > 0 || !batchChanged) return;
        batchChanged = false;
        Save();
    }

    /// <summary>Writes the values again after a failed write; does nothing while the file is up to date.</summary>
    public void RetryWrite()
    {
        if (WriteFailing && batchDepth == 0) Save();
    }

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

    /// <summary>Temp files older than this are a killed writer's leftovers.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private void Load()
    {
        var path = FilePath!;
        disk.RemoveStaleTemps(path, StaleTempAge);
        // A link left where the file belongs counts as there even when it leads nowhere, so it is set aside.
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return;
        var reason = TryRead(path);
        if (reason == null) return;
        DamageReason = reason;
        SetAside(path, reason);
        var backup = BackupPath!;
        if (File.Exists(backup) && TryRead(backup) == null)
        {
            RestoredFromBackup = true;
            log?.Warning($"Preferences restored from the last good copy '{backup}'.");
            // The damaged file is out of the way: put the restored values back in its place at once.
            if (!readOnlyAfterFailure) Save();
        }
    }

    /// <summary>Reads a file into the values; on damage the values are left empty and the reason returned.</summary>
    private string? TryRead(string path)
    {
        try
        {
            var bytes = disk.ReadRegularFile(path, MaxFileBytes);
            Parse(bytes);
            if (check?.Invoke(this) is { } wrong) throw new FormatException(wrong);
            onDisk = bytes;
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or DecoderFallbackException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            return e.Message;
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
        onDisk = null;
        var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            // A link to a folder moves as a folder would, link and all; the folder it points to stays where it is.
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            SetAsidePath = aside;
            log?.Warning($"Preferences file '{path}' is damaged ({reason}); moved it to '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences file '{path}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting from defaults without saving over it.");
            readOnlyAfterFailure = true;
            WriteFailing = true;
            WriteError = e.Message;
        }
    }

    private bool readOnlyAfterFailure;

    private void Save()
    {
        WriteCount++;
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        if (FilePath == null || readOnlyAfterFailure) return;
        try
        {
            var bytes = Serialize();
            // The file being replaced becomes the last good copy first: a crash between the two writes leaves
            // both files holding the old values, never a damaged file without a good copy.
            if (onDisk != null && !onDisk.AsSpan().SequenceEqual(bytes)) disk.WriteAtomic(BackupPath!, onDisk);
            disk.WriteAtomic(FilePath, bytes);
            onDisk = bytes;
            if (WriteFailing) log?.Info($"Preferences file '{FilePath}' is written again.");
            WriteFailing = false;
            WriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not end the game: the values stay in memory and the next
            // change tries again. Said once per run of failures, not once per change.
            if (!WriteFailing) log?.Error($"Preferences file '{FilePath}' could not be written ({e.Message}); keeping the values in memory.");
            WriteFailing = true;
            WriteError = e.Message;
        }
    }

    private byte[] Serialize()
    {
        var output = new global::System.Buffers.ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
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
        return output.WrittenSpan.ToArray();
    }
}
