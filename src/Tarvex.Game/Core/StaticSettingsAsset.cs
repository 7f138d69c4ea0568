using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>
/// Base of a read-only settings asset, loaded on first use from "Settings/" plus the type's name through
/// the running world's resources, and cached in that world. A failed load is tried again on the next access.
/// </summary>
public abstract class StaticSettingsAsset<T> where T : StaticSettingsAsset<T>
{
    private static readonly WorldLocal<T> Slot = new();

    public static string ResourcePath => "Settings/" + typeof(T).Name;

    /// <summary>The cached asset. The game cannot run without it, so a missing asset is an error that names its path.</summary>
    public static T Instance => TryLoad() ?? throw new ContentException(ResourcePath, "(file)", $"the {typeof(T).Name} asset is missing");

    /// <summary>The cached asset, or null (and a retry on the next access) when nothing usable is at its path.</summary>
    public static T? TryLoad()
    {
        // PERF: after the first successful load this is a read of the world's slot.
        var world = World.Current;
        if (Slot.Get(world) is { } cached) return cached;
        var loaded = world.Resources.Load<T>(ResourcePath);
        Slot.Set(world, loaded);
        return loaded;
    }
}
