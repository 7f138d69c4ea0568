using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>
/// Base of the components that exist once and are reached through <see cref="Instance"/>. The first live
/// copy registers in its creation hook; a later copy is destroyed at once with a warning.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;

    /// <summary>Authored: make the whole object survive scene loads when it registers.</summary>
    internal bool dontDestroyOnLoad;

    static Singleton() => GameStatics.Register(static () => instance = null);

    /// <summary>The registered live instance. Every scene holds the singletons its game code uses; a missing one is a content fault.</summary>
    public static T Instance => instance.IsAlive()
        ? instance!
        : throw new InvalidOperationException($"No live {typeof(T).FullName} is registered: the scene lacks it or it was destroyed.");

    /// <summary>True while a registered instance's object has not been destroyed.</summary>
    public static bool Exists => instance.IsAlive();

    protected override void OnCreated()
    {
        if (!instance.IsAlive())
        {
            instance = (T)this;
            if (dontDestroyOnLoad) World.DontDestroyOnLoad(GameObject);
            return;
        }
        Log.Warning(string.Format("Синглтон {0} уже существует. Уничтожаем {1}...", typeof(T).FullName, GameObject.Name));
        World.DestroyImmediate(GameObject);
    }
}
