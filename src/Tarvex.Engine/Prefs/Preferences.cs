using System.Globalization;
using System.Text.Json;

namespace Tarvex.Engine;

/// <summary>How a preferences file is kept: the disk it goes through and the owner's check of what it holds.</summary>
public sealed class PreferencesOptions
{
    public DataDisk? Disk { get; init; }

    /// <summary>Run on every file read: a text saying what is wrong marks the file damaged; null accepts it.</summary>
    public Func<Preferences, string?>? Check { get; init; }

    /// <summary>
    /// Set when this run must not write the file at all (the data folder's lock could not be taken): the file is
    /// read, nothing is written or moved, and the text is why.
    /// </summary>
    public string? NotSaving { get; init; }

    /// <summary>How many times a read that fails (an I/O or permission error) is tried before the file is left alone.</summary>
    public int ReadAttempts { get; init; } = 3;

    /// <summary>The pause between two tries of a failed read.</summary>
    public TimeSpan ReadRetryPause { get; init; } = TimeSpan.FromMilliseconds(30);
}

/// <summary>
/// Persistent key-value preferences in one small JSON file. Read once at start; every change is written
/// atomically (see <see cref="DataDisk.WriteAtomic"/>), so a crash leaves the old or the new file, never a torn
/// one, and the file it replaces is kept as the last good copy (<c>NAME.bak</c>). A file whose bytes were read
/// but are no JSON object is damaged: it is renamed aside, never deleted, and play goes on from the last good copy,
/// else from defaults. A file that parses keeps every usable value; the values that are not are dropped, named in
/// one warning (<see cref="SalvageReport"/>), and sections or keys this version does not know are written back as
/// they came. A read that fails is not damage: it is tried again, then the file is left as it is and the run writes
/// nothing (<see cref="NotSavingReason"/>), as for a file of a newer version. A write that fails (full or read-only
/// disk) keeps the values in memory and is tried again by the next change or <see cref="RetryWrite"/>.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Top-level sections a newer version may have added, kept as their raw JSON and written back unchanged.
    private readonly List<KeyValuePair<string, string>> unknownSections = new();
    private readonly Log? log;
    private readonly DataDisk disk;
    private readonly Func<Preferences, string?>? check;
    private readonly int readAttempts;
    private readonly TimeSpan readRetryPause;

    // The bytes of the file on disk now: what becomes the last good copy when the next change replaces it.
    private byte[]? onDisk;
    private int batchDepth;
    private bool batchChanged;

    /// <summary>Largest file we accept; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The file format this code writes; a file of a higher version is read but never written over.</summary>
    public const int CurrentVersion = 1;

    public Preferences(string? filePath, Log? log = null, PreferencesOptions? options = null)
    {
        FilePath = filePath;
        this.log = log;
        disk = options?.Disk ?? DataDisk.Real;
        check = options?.Check;
        NotSavingReason = preset = options?.NotSaving;
        readAttempts = Math.Max(1, options?.ReadAttempts ?? 3);
        readRetryPause = options?.ReadRetryPause ?? TimeSpan.FromMilliseconds(30);
        if (filePath != null) Load();
        // The host's reason is said here, once, unless a line about the file already said it.
        if (preset != null && !presetTold) log?.Warning($"Progress will not be saved: {preset}.");
    }

    // Why the host asked for a run without saving, and whether a line of ours has said it.
    private readonly string? preset;
    private bool presetTold;

    private string Because => preset == null ? "" : $" ({preset})";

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

    /// <summary>The error of the last try when the file was there but could not be read at start.</summary>
    public string? ReadFailure { get; private set; }

    /// <summary>The version the file found at start says it was written in (<see cref="CurrentVersion"/> when it has none).</summary>
    public int FileVersion { get; private set; } = CurrentVersion;

    /// <summary>The values of a file that parsed but could not be used, and so were dropped: one line, or null.</summary>
    public string? SalvageReport { get; private set; }

    /// <summary>The keys whose values were dropped from the file found at start (the player's short form of the report).</summary>
    public IReadOnlyList<string> ResetKeys => resetKeys;

    private readonly List<string> resetKeys = new();

    /// <summary>Set when nothing is written in this run, with why: the file could not be read, is newer, or the run may not save.</summary>
    public string? NotSavingReason { get; private set; }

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
        if (NotSavingReason == null) disk.RemoveStaleTemps(path, StaleTempAge);
        var read = ReadWithRetries(path);
        if (read.Missing) return;
        if (read.Failure != null)
        {
            ReadFailure = read.Failure;
            // The player's first question is why the game starts from nothing: the read comes before the host's reason.
            NotSavingReason = $"the save '{path}' could not be read ({read.Failure}); it is left as it is";
            log?.Warning($"Preferences file '{path}' could not be read ({read.Failure}); it is left as it is and nothing is saved in this run{Because}.");
            presetTold = true;
            return;
        }
        var reason = read.Damage ?? TryLoad(read.Bytes!, path);
        if (reason == null) return;
        DamageReason = reason;
        SetAside(path, reason);
        var backup = BackupPath!;
        var good = ReadWithRetries(backup);
        if (good.Failure != null)
        {
            // The last good copy is there but unreadable: a new game written now would become the next start's save.
            StopSaving($"the last good copy '{backup}' could not be read ({good.Failure})");
            log?.Warning($"Preferences: the last good copy '{backup}' could not be read ({good.Failure}); nothing is saved in this run.");
            return;
        }
        if (good.Missing || good.Damage != null || TryLoad(good.Bytes!, backup) != null) return;
        RestoredFromBackup = true;
        log?.Warning($"Preferences restored from the last good copy '{backup}'.");
        // The damaged file is out of the way: put the restored values back in its place at once.
        Save();
    }

    private readonly record struct ReadResult(bool Missing, byte[]? Bytes, string? Failure, string? Damage = null);

    // An error while opening or reading says nothing about the bytes: a busy disk, a full descriptor table or a
    // permission may pass, so it is tried again before the file is given up on for this run.
    private ReadResult ReadWithRetries(string path)
    {
        string? failure = null;
        for (var attempt = 0; attempt < readAttempts; attempt++)
        {
            if (attempt > 0) Thread.Sleep(readRetryPause);
            try
            {
                if (!disk.Exists(path)) return new ReadResult(true, null, null);
                return new ReadResult(false, disk.ReadRegularFile(path, MaxFileBytes), null);
            }
            catch (InvalidDataException e)
            {
                // Read far enough to know it is no save of ours (too big for one).
                return new ReadResult(false, null, null, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
            {
                failure = e.Message;
            }
        }
        return new ReadResult(false, null, failure);
    }

    private void StopSaving(string reason)
    {
        NotSavingReason ??= reason;
    }

    /// <summary>Takes a file's values; on damage the values are left empty and the reason returned.</summary>
    private string? TryLoad(byte[] bytes, string path)
    {
        var dropped = new List<string>();
        try
        {
            Parse(bytes, dropped);
            if (check?.Invoke(this) is { } wrong) throw new FormatException(wrong);
        }
        // InvalidOperationException: a key or a kept section whose bytes are not UTF-8.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            unknownSections.Clear();
            resetKeys.Clear();
            FileVersion = CurrentVersion;
            return e.Message;
        }
        onDisk = bytes;
        if (dropped.Count > 0)
        {
            SalvageReport = string.Join("; ", dropped);
            log?.Warning($"Preferences file '{path}': kept what could be used; {SalvageReport}.");
        }
        if (FileVersion > CurrentVersion)
        {
            StopSaving($"the save '{path}' was written by a newer version of the game (file version {FileVersion}); it is left as it is");
            log?.Warning($"Preferences file '{path}' is of version {FileVersion}, newer than this game's {CurrentVersion}: playing on from it without saving over it.");
        }
        return null;
    }

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    // Duplicate keys and sections: the last one read wins, as in most JSON readers; each is named in the report.
    private void Parse(byte[] bytes, List<string> dropped)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        if (json.Length == 0) throw new FormatException("the file is empty");
        using var doc = JsonDocument.Parse(json, ReadOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name)) dropped.Add($"section '{section.Name}' appears twice (the later one wins)");
            switch (section.Name)
            {
                case "version":
                    ReadVersion(section.Value, dropped);
                    break;
                case "int":
                    ReadSection(section, ints, ReadInt, dropped);
                    break;
                case "float":
                    ReadSection(section, floats, ReadFloat, dropped);
                    break;
                case "string":
                    ReadSection(section, strings, ReadString, dropped);
                    break;
                default:
                    unknownSections.RemoveAll(s => s.Key == section.Name);
                    unknownSections.Add(new(section.Name, section.Value.GetRawText()));
                    break;
            }
        }
    }

    private void ReadVersion(JsonElement value, List<string> dropped)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && v >= 1 && v <= int.MaxValue && v == Math.Floor(v))
        {
            FileVersion = (int)v;
            return;
        }
        dropped.Add($"took version = {Shown(value)} as {CurrentVersion}");
    }

    private delegate bool ValueReader<T>(JsonElement value, out T result);

    private void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, ValueReader<T> read, List<string> dropped)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"reset section '{section.Name}' (not an object)");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in section.Value.EnumerateObject())
        {
            if (!seen.Add(p.Name)) dropped.Add($"'{p.Name}' appears twice in '{section.Name}' (the later one wins)");
            if (read(p.Value, out var value))
            {
                into[p.Name] = value;
                continue;
            }
            into.Remove(p.Name);
            if (!resetKeys.Contains(p.Name)) resetKeys.Add(p.Name);
            dropped.Add($"reset {p.Name} = {Shown(p.Value)} (not {Kind(section.Name)})");
        }
    }

    private static string Kind(string section) => section switch
    {
        "int" => "a whole number from -2147483648 to 2147483647",
        "float" => "a number",
        _ => "a text",
    };

    private static string Shown(JsonElement value)
    {
        string raw;
        try
        {
            raw = value.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "(bytes that are not UTF-8)";
        }
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    // A whole number written with an exponent or a fraction of zero (5e2, 3.0) is the number it means.
    private static bool ReadInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out result)) return true;
        if (!value.TryGetDouble(out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        result = (int)d;
        return true;
    }

    // JSON has no NaN or infinities, so those few values are kept as their names.
    private static bool ReadFloat(JsonElement value, out float result)
    {
        result = 0f;
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out result) && float.IsFinite(result);
        if (value.ValueKind != JsonValueKind.String) return false;
        (var ok, result) = value.GetString() switch
        {
            "NaN" => (true, float.NaN),
            "Infinity" => (true, float.PositiveInfinity),
            "-Infinity" => (true, float.NegativeInfinity),
            _ => (false, 0f),
        };
        return ok;
    }

    private static bool ReadString(JsonElement value, out string result)
    {
        result = "";
        if (value.ValueKind != JsonValueKind.String) return false;
        try
        {
            result = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8 inside the text.
            return false;
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(key, value);
        else writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private void SetAside(string path, string reason)
    {
        onDisk = null;
        if (NotSavingReason != null)
        {
            // This run may not change the folder: the damaged file stays where it is, and so does everything else.
            log?.Warning($"Preferences file '{path}' is damaged ({reason}); left as it is, as nothing is saved in this run{Because}.");
            presetTold = true;
            return;
        }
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
            StopSaving($"the damaged save '{path}' could not be moved aside ({e.Message})");
        }
    }

    private void Save()
    {
        WriteCount++;
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        if (FilePath == null || NotSavingReason != null) return;
        try
        {
            var bytes = Serialize();
            // The file being replaced becomes the last good copy first: a crash between the two writes leaves
            // both files holding the old values, never a damaged file without a good copy.
            if (onDisk != null && !onDisk.AsSpan().SequenceEqual(bytes)) disk.WriteAtomic(BackupPath!, onDisk);
            disk.WriteAtomic(WriteTarget(FilePath), bytes);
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

    // A save the player linked elsewhere (a synced folder) is written where the link leads, so the link stays and
    // its target gets the progress; replacing the link with a plain file would leave the target stale.
    private static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    private byte[] Serialize()
    {
        var output = new global::System.Buffers.ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", CurrentVersion);
            writer.WriteStartObject("int");
            foreach (var (k, v) in ints) writer.WriteNumber(k, v);
            writer.WriteEndObject();
            writer.WriteStartObject("float");
            foreach (var (k, v) in floats) WriteFloat(writer, k, v);
            writer.WriteEndObject();
            writer.WriteStartObject("string");
            foreach (var (k, v) in strings) writer.WriteString(k, v);
            writer.WriteEndObject();
            foreach (var (name, raw) in unknownSections)
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(raw, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }
        return output.WrittenSpan.ToArray();
    }
}
