namespace Tarvex.Engine;

/// <summary>Scenes by build index. A load replaces every non-persistent object at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> scenes = new();
    private int? pending;

    internal SceneManager(World world) => this.world = world;

    public int ActiveSceneIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build) => scenes[buildIndex] = (name, build);

    /// <summary>Asked before each requested load; false turns the request down (a scene whose content is refused).</summary>
    public Func<int, bool>? CanLoad { get; set; }

    /// <summary>Requests a load; it happens at the start of the next frame, unless <see cref="CanLoad"/> turns it down.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        if (CanLoad?.Invoke(buildIndex) == false) return;
        pending = buildIndex;
    }

    /// <summary>Loads a scene at once; used to start a run.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        pending = buildIndex;
        ApplyPending();
    }

    /// <summary>Whether a load was asked for and is carried out at the start of the next frame.</summary>
    public bool HasPending => pending != null;

    internal void ApplyPending()
    {
        if (pending is not int index) return;
        pending = null;
        world.DestroyNonPersistent();
        ActiveSceneIndex = index;
        LoadCount++;
        scenes[index].Build(world);
        SceneLoaded?.Invoke(index);
    }
}
