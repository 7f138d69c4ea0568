using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Textures for texture sprites, loaded from the content folder on first use and kept.</summary>
internal sealed class TextureCache(Log log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);

    public Texture2D? Get(World world, string path)
    {
        if (loaded.TryGetValue(path, out var known)) return known;
        var full = world.Resources.Find(path, "") ?? world.Resources.Find(path, ".png");
        Texture2D? texture = null;
        if (full != null)
        {
            var t = LoadTexture(full);
            if (t.Id != 0)
            {
                SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }
        // Logged once per path: a missing picture draws as its plain rectangle from then on.
        if (texture == null) log.Warning($"Texture '{path}' not found under {world.Resources.ContentRoot}; drawn as a plain rectangle.");
        loaded[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            if (t is Texture2D texture && IsWindowReady()) UnloadTexture(texture);
        }
        loaded.Clear();
    }
}
