using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>
/// Base of the components that exist once in a world and are reached through <see cref="Instance"/>. The first
/// live copy registers in its creation hook; a later copy is destroyed at once with a warning. The slot is the
/// world's: <see cref="Instance"/> answers for the world running on the calling thread.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly WorldLocal<T> Slot = new();

    /// <summary>Authored: make the whole object survive scene loads when it registers.</summary>
    internal bool dontDestroyOnLoad;

    /// <summary>The registered live instance. Every scene holds the singletons its game code uses; a missing one is a content fault.</summary>
    public static T Instance => Slot.Value is { } instance && instance.IsAlive()
        ? instance
        : throw new InvalidOperationException($"No live {typeof(T).FullName} is registered: the scene lacks it or it was destroyed.");

    /// <summary>True while a registered instance's object has not been destroyed.</summary>
    public static bool Exists => Slot.Value.IsAlive();

    protected override void OnCreated()
    {
        if (!Slot.Get(World).IsAlive())
        {
            Slot.Set(World, (T)this);
            if (dontDestroyOnLoad) World.DontDestroyOnLoad(GameObject);
            return;
        }
        Log.Warning(string.Format("Синглтон {0} уже существует. Уничтожаем {1}...", typeof(T).FullName, GameObject.Name));
        World.DestroyImmediate(GameObject);
    }
}
