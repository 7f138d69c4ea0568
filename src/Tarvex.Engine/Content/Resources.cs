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

    public static T ReadJsonFile<T>(string fullPath, string displayName, JsonTypeInfo<T> typeInfo) where T : class
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            throw new ContentException(displayName, "(file)", e.Message);
        }
        return ParseJson(bytes, displayName, typeInfo);
    }

    public static T ParseJson<T>(ReadOnlySpan<byte> utf8, string displayName, JsonTypeInfo<T> typeInfo) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(utf8, typeInfo) ?? throw new ContentException(displayName, "(root)", "the file holds null");
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "(root)" : e.Path;
            var problem = e.Message;
            var cut = problem.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) problem = problem[..cut];
            throw new ContentException(displayName, field, problem);
        }
    }
}
