using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarvex.Engine;

/// <summary>
/// Authored files under the content root, found by path without extension ("Settings/GameSettings").
/// Typed loaders turn a file into an object; a malformed file raises a <see cref="ContentException"/>.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<Type, Func<Resources, string, object?>> loaders = new();

    public Resources(string contentRoot) => ContentRoot = Path.GetFullPath(contentRoot);

    public string ContentRoot { get; }

    /// <summary>The full path of a resource file with the given extension, or null when it is absent.</summary>
    public string? Find(string path, string extension = ".json")
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var full = Path.Combine(ContentRoot, path + extension);
        return File.Exists(full) ? full : null;
    }

    /// <summary>The path relative to the content root, for error messages.</summary>
    public string Relative(string fullPath) => Path.GetRelativePath(ContentRoot, fullPath).Replace('\\', '/');

    public void RegisterLoader<T>(Func<Resources, string, T?> loader) where T : class => loaders[typeof(T)] = (r, p) => loader(r, p);

    /// <summary>Loads the resource at <paramref name="path"/> as a <typeparamref name="T"/>; null when nothing is there.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (loaders.TryGetValue(typeof(T), out var loader)) return loader(this, path) as T;
        return null;
    }

    /// <summary>Reads a JSON file bound to a typed class; the error names the file, the field and the problem.</summary>
    public T? LoadJson<T>(string path, JsonTypeInfo<T> typeInfo) where T : class
    {
        var full = Find(path);
        if (full == null) return null;
        return ReadJsonFile(full, Relative(full), typeInfo);
    }

    /// <summary>Largest settings or level file read at all: far past any authored one, and small enough to read at once.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads and binds one JSON file. A file longer than <paramref name="maxBytes"/> (at most <see cref="MaxFileBytes"/>)
    /// is refused before it is read, so a runaway file costs nothing.
    /// </summary>
    public static T ReadJsonFile<T>(string fullPath, string displayName, JsonTypeInfo<T> typeInfo, long maxBytes = MaxFileBytes) where T : class =>
        ParseJson(ReadFile(fullPath, displayName, maxBytes), displayName, typeInfo);

    /// <summary>
    /// A content file's bytes. It must be a regular file of at most <paramref name="maxBytes"/>, checked before it is
    /// read (a FIFO or a link to a device is never opened); any fault is a <see cref="ContentException"/> on "(file)".
    /// </summary>
    public static byte[] ReadFile(string fullPath, string displayName, long maxBytes = MaxFileBytes)
    {
        try
        {
            return DataDisk.Real.ReadRegularFile(fullPath, Math.Min(maxBytes, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ContentException(displayName, "(file)", e.Message);
        }
    }

    /// <summary>Binds UTF-8 JSON (a byte-order mark is allowed); every fault is a content error in the author's words.</summary>
    public static T ParseJson<T>(ReadOnlySpan<byte> utf8, string displayName, JsonTypeInfo<T> typeInfo) where T : class
    {
        utf8 = Utf8Text(utf8, displayName);
        try
        {
            return JsonSerializer.Deserialize(utf8, typeInfo) ?? throw new ContentException(displayName, "(root)", "the file holds null");
        }
        catch (JsonException e)
        {
            if (JsonFaults.TryMissing(e, out var field)) throw new ContentException(displayName, field, "is missing; it is required");
            throw JsonFaults.ToContent(e, displayName);
        }
    }

    /// <summary>
    /// The text of a content file without its byte-order mark; a file that is not UTF-8 (UTF-16 by its mark, or
    /// bytes that make no character) is a <see cref="ContentException"/> on "(file)" saying how to save it.
    /// </summary>
    public static ReadOnlySpan<byte> Utf8Text(ReadOnlySpan<byte> bytes, string displayName)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            throw new ContentException(displayName, "(file)", "is saved as UTF-16; save it as UTF-8 instead");
        }
        if (!global::System.Text.Unicode.Utf8.IsValid(bytes))
        {
            throw new ContentException(displayName, "(file)", $"is not UTF-8 text (byte {FirstInvalidByte(bytes)} is not part of a character); save it as UTF-8");
        }
        return bytes;
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        var at = 0;
        while (at < utf8.Length)
        {
            var status = global::System.Text.Rune.DecodeFromUtf8(utf8[at..], out _, out var used);
            if (status != global::System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }
}
