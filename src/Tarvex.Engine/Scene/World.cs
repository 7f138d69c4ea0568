using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A late-frame system (camera rig, interface layout, visibility), run in the frame's late step.</summary>
public interface ILateSystem
{
    int Order { get; }
    void LateUpdate(World world);
}

/// <summary>Draws a frame; absent when headless.</summary>
public interface IRenderer
{
    void Render(World world);

    /// <summary>
    /// Shows a frame drawn but still held back, if the renderer holds frames: called before a long step (a scene
    /// load), so the last frame drawn is on screen while it runs.
    /// </summary>
    void ShowHeld()
    {
    }
}

/// <summary>
/// The scene and its frame loop. Everything runs on the thread that calls <see cref="RunFrame"/>; worlds on other
/// threads run beside it and share nothing that changes.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> pendingCreation = new();
    private readonly List<Component> pendingActivation = new();
    private readonly List<Component> ticking = new();
    private readonly List<Component> physicsTicking = new();
    // PERF: room up front, so the first removals of a level (arrows, hints, effects) do not grow the queues mid-battle.
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<Component> componentDestroyQueue = new(16);
    private readonly List<(GameObject Target, double At)> delayedDestroy = new(64);
    private readonly List<ILateSystem> lateSystems = new();
    private readonly List<Component> activationScratch = new();

    // PERF: components gathered for their creation hooks on every instantiation, reused as a stack of ranges.
    private readonly List<Component> creationScratch = new();
    private readonly Dictionary<Type, object> services = new();
    private object?[] locals = new object?[32];
    // Tick-list room promised to parked pool copies, which join the lists when first used.
    private int reservedTicks;
    private int reservedPhysicsTicks;
    private long nextSequence;
    private long nextObjectId;
    private int buildDepth;
    private bool listsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        EffectsRandom = new GameRandom(EffectsSeed(options.Seed));
        Log = options.Log ?? new Log();
        Input = options.Input ?? new ScriptedInput();
        Preferences = options.Preferences ?? new Preferences(null, Log);
        Resources = options.Resources ?? new Resources(options.ContentRoot ?? AppContext.BaseDirectory);
        Templates = options.Templates ?? new TemplateRegistry();
        Screen = new Screen();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Pool = new CopyPool(this);
        Current = this;
    }

    [ThreadStatic] private static World? current;

    /// <summary>
    /// The world created or stepped last on this thread: the static facade's only way in. Each thread has its own,
    /// so worlds stepped on two threads at once each see themselves.
    /// </summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException("No world has been made or stepped on this thread.");
        private set => current = value;
    }

    public GameClock Clock { get; }
    public GameRandom Random { get; }

    /// <summary>Cosmetic draws (particles), apart from <see cref="Random"/>, so effects never shift the rules' draws; seeded from the same seed.</summary>
    public GameRandom EffectsRandom { get; }

    // The effects stream's seed: fixed by the run's seed, yet a different stream from the rules' (a prime factor
    // keeps the streams of neighbouring seeds apart).
    private static int EffectsSeed(int seed) => unchecked(seed * 7919 + 17);
    public Log Log { get; }
    public IInput Input { get; set; }
    public Preferences Preferences { get; }
    public Resources Resources { get; }
    public TemplateRegistry Templates { get; }
    public Screen Screen { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }

    /// <summary>Copies of templates handed out again after use, for what is spawned many times a battle.</summary>
    public CopyPool Pool { get; }
    public IRenderer? Renderer { get; set; }

    /// <summary>True when no window exists.</summary>
    public bool Headless { get; set; } = true;

    public IReadOnlyList<GameObject> Roots => roots;

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>Counts every switch, re-parenting and destruction of an object: what an object keeps of its own activity holds while this stays.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal object? GetLocal(int index) => (uint)index < (uint)locals.Length ? locals[index] : null;

    internal void SetLocal(int index, object? value)
    {
        if (index >= locals.Length) Array.Resize(ref locals, Math.Max(index + 1, locals.Length * 2));
        locals[index] = value;
    }

    // ---- services: engine subsystems that hang off the world (rig, canvas, physics, audio) ----

    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        if (made is ILateSystem late) AddLateSystem(late);
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        if (service is ILateSystem late) AddLateSystem(late);
    }

    public void AddLateSystem(ILateSystem system)
    {
        if (lateSystems.Contains(system)) return;
        lateSystems.Add(system);
        lateSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time (capped by the clock).</summary>
    public void RunFrame(float deltaSeconds)
    {
        Current = this;
        Clock.BeginFrame(deltaSeconds);
        Input.Poll();                               // 1. input
        if (Scenes.HasPending) Renderer?.ShowHeld();
        Scenes.ApplyPending();                      // 2. a scene load asked for last frame
        ActivationPass();                           // 3. OnActivated for what was created since
        FixedSteps();                               // 4. PhysicsTick per fixed step
        TickAll();                                  // 5. Tick
        Routines.Update();                          // 6. routines whose wait is over, due delayed calls
        Tweens.Update(Clock.DeltaTime);             // 7. tweens
        for (var i = 0; i < lateSystems.Count; i++) // 8. late work: camera rig, interface layout
        {
            lateSystems[i].LateUpdate(this);
        }
        ActivationPass();                           // 9. nothing created this frame is drawn unactivated
        Renderer?.Render(this);                     // 10. render
        Routines.EndOfFrame();                      // 11. end-of-frame waits, removals
        FlushDestroyed();
        DueDelayedDestroys();
        Pool.ParkDue();
        if (listsDirty) Compact();
    }

    private void ActivationPass()
    {
        if (pendingActivation.Count == 0) return;
        activationScratch.Clear();
        var kept = 0;
        for (var i = 0; i < pendingActivation.Count; i++)
        {
            var c = pendingActivation[i];
            // PERF: a component on an inactive object leaves the list (copies parked in a pool can be hundreds)
            // and comes back when its object becomes active.
            if (c.IsDestroyed || c.Activated || !c.GameObject.ActiveInHierarchy)
            {
                c.AwaitingActivation = false;
                continue;
            }
            pendingActivation[kept++] = c;
            if (c.Enabled) activationScratch.Add(c);
        }
        pendingActivation.RemoveRange(kept, pendingActivation.Count - kept);
        if (activationScratch.Count == 0) return;
        activationScratch.Sort(static (a, b) =>
        {
            var o = a.Hooks.Order.CompareTo(b.Hooks.Order);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var c in activationScratch)
        {
            c.Activated = true;
            c.AwaitingActivation = false;
            AddToTickLists(c);
        }
        pendingActivation.RemoveAll(static c => c.Activated || c.IsDestroyed);
        foreach (var c in activationScratch)
        {
            if (c.IsDestroyed) continue;
            c.OnActivated();
        }
        activationScratch.Clear();
        // Activation may have created more components that are already active: activate them now too.
        if (pendingActivation.Count > 0) ActivationPass();
    }

    private void FixedSteps()
    {
        var steps = Clock.TakeFixedSteps();
        if (steps == 0 || physicsTicking.Count == 0) return;
        Clock.EnterFixedStep();
        for (var s = 0; s < steps; s++)
        {
            var count = physicsTicking.Count;
            for (var i = 0; i < count; i++)
            {
                var c = physicsTicking[i];
                if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.PhysicsTick();
            }
        }
        Clock.ExitFixedStep();
    }

    private void TickAll()
    {
        var count = ticking.Count;
        for (var i = 0; i < count; i++)
        {
            var c = ticking[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            c.Tick();
        }
    }

    // PERF: made with the level, so the first use of a pooled copy in a battle does not grow the tick lists.
    internal void ReserveTickRoom(int ticks, int physicsTicks)
    {
        reservedTicks += ticks;
        reservedPhysicsTicks += physicsTicks;
        ticking.EnsureCapacity(ticking.Count + reservedTicks);
        physicsTicking.EnsureCapacity(physicsTicking.Count + reservedPhysicsTicks);
    }

    private void AddToTickLists(Component c)
    {
        if (c.Hooks.HasTick) InsertOrdered(ticking, c);
        if (c.Hooks.HasPhysicsTick) InsertOrdered(physicsTicking, c);
    }

    private static void InsertOrdered(List<Component> list, Component c)
    {
        var order = c.Hooks.Order;
        if (list.Count == 0 || list[^1].Hooks.Order <= order)
        {
            list.Add(c);
            return;
        }
        var i = list.Count;
        while (i > 0 && list[i - 1].Hooks.Order > order) i--;
        list.Insert(i, c);
    }

    private void Compact()
    {
        ticking.RemoveAll(static c => c.IsDestroyed);
        physicsTicking.RemoveAll(static c => c.IsDestroyed);
        pendingActivation.RemoveAll(static c => c.IsDestroyed);
        pendingCreation.RemoveAll(static c => c.IsDestroyed);
        listsDirty = false;
    }

    // ---- creation ----

    /// <summary>A new empty object, as a root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    internal void AddRoot(GameObject go) => roots.Add(go);

    // Room for this many more roots than there are now, so objects that come and go as roots do not grow the list.
    internal void EnsureRootCapacity(int extra) => roots.EnsureCapacity(roots.Count + extra);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = ++nextSequence;
        if (buildDepth > 0 || !c.GameObject.ActiveInHierarchy)
        {
            pendingCreation.Add(c);
            return;
        }
        Create(c);
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        pendingActivation.Add(c);
        c.AwaitingActivation = true;
        c.OnCreated();
        // The visibility pass looks only at renderers it was told about, so a listener tells it when it arrives.
        if (c.Hooks.HasVisibility) RenderScene.For(this).ListenerCreated(c.GameObject);
    }

    internal void OnBecameActive(GameObject go)
    {
        RequeueForActivation(go);
        if (buildDepth > 0) return;
        CreatePendingUnder(go);
    }

    // Components created but never activated whose object went inactive before the activation pass wait again.
    private void RequeueForActivation(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created || c.Activated || c.IsDestroyed || c.AwaitingActivation) continue;
            pendingActivation.Add(c);
            c.AwaitingActivation = true;
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RequeueForActivation(children[i].GameObject);
    }

    /// <summary>Runs creation hooks for components under an object that just became active, in hierarchy order.</summary>
    private void CreatePendingUnder(GameObject go)
    {
        if (pendingCreation.Count == 0) return;
        var start = creationScratch.Count;
        go.GetComponentsInChildren(creationScratch, includeInactive: false);
        CreateScratchFrom(start, requireActive: false);
    }

    /// <summary>Runs creation hooks for the pending components gathered in the scratch from <paramref name="start"/>, then drops them.</summary>
    private void CreateScratchFrom(int start, bool requireActive)
    {
        // A creation hook may instantiate again and gather its own range past ours; ours stays put below it.
        var end = creationScratch.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = creationScratch[i];
                if (c.Created) continue;
                if (requireActive && (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)) continue;
                if (pendingCreation.Remove(c)) Create(c);
            }
        }
        finally
        {
            creationScratch.RemoveRange(start, creationScratch.Count - start);
        }
    }

    /// <summary>Builds a fresh copy of the template; creation hooks run once the whole copy exists.</summary>
    public GameObject Instantiate(ITemplate template) => InstantiateCore(template, null, null, null, pooled: false);

    public GameObject Instantiate(ITemplate template, Vector3 position, Quaternion rotation) => InstantiateCore(template, position, rotation, null, pooled: false);

    public GameObject Instantiate(ITemplate template, Transform parent) => InstantiateCore(template, null, null, parent, pooled: false);

    public GameObject Instantiate(ITemplate template, Vector3 position, Quaternion rotation, Transform parent) => InstantiateCore(template, position, rotation, parent, pooled: false);

    // A pool's copy carries its tag before its creation hooks run, so they can tell it is pooled.
    internal GameObject InstantiatePooled(ITemplate template, Vector3? position, Quaternion? rotation, Transform? parent) =>
        InstantiateCore(template, position, rotation, parent, pooled: true);

    private GameObject InstantiateCore(ITemplate template, Vector3? position, Quaternion? rotation, Transform? parent, bool pooled)
    {
        buildDepth++;
        GameObject root;
        try
        {
            root = template.Build(this);
            if (pooled) root.PoolTag = new CopyPool.Tag(template, root.Transform);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is Vector3 p) root.Transform.Position = p;
            if (rotation is Quaternion r) root.Transform.Rotation = r;
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) CreatePendingBuilt(root);
        return root;
    }

    private void CreatePendingBuilt(GameObject root)
    {
        // The new copy first, in hierarchy order, then anything else its build created elsewhere.
        if (root.ActiveInHierarchy)
        {
            var start = creationScratch.Count;
            root.GetComponentsInChildren(creationScratch, includeInactive: false);
            CreateScratchFrom(start, requireActive: false);
        }
        if (pendingCreation.Count == 0) return;
        var restStart = creationScratch.Count;
        creationScratch.AddRange(pendingCreation);
        CreateScratchFrom(restStart, requireActive: true);
    }

    // ---- queries ----

    /// <summary>Every component of type <typeparamref name="T"/> on an active object, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    // ---- persistence and destruction ----

    /// <summary>Makes the object's root survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.IsPersistent = true;

    /// <summary>Removes the object at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes the object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? go, float delaySeconds)
    {
        if (go == null || go.IsDestroyed) return;
        if (delaySeconds <= 0) { Destroy(go); return; }
        delayedDestroy.Add((go, Clock.Time + delaySeconds));
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys a single component at once.</summary>
    public void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        RemoveComponent(component);
    }

    /// <summary>Removes the object and its descendants at once.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.Transform.Parent != null)
        {
            go.Transform.Parent.ChildList.Remove(go.Transform);
        }
        else
        {
            roots.Remove(go);
        }
        DestroyTree(go);
        listsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        go.IsDestroyed = true;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Created)
            {
                try { c.OnRemoved(); }
                catch (Exception e) { Log.Error($"{c}: OnRemoved failed: {e}"); }
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    private void RemoveComponent(Component c)
    {
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
        listsDirty = true;
        if (!c.Created) return;
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Error($"{c}: OnRemoved failed: {e}"); }
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0) return;
        // Removals made while removing are handled in the same pass.
        for (var i = 0; i < componentDestroyQueue.Count; i++) DestroyImmediate(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DueDelayedDestroys()
    {
        if (delayedDestroy.Count == 0) return;
        var now = Clock.Time;
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroy[i];
            if (target.IsDestroyed) { delayedDestroy.RemoveAt(i); continue; }
            if (at > now + GameClock.TimeEpsilon) continue;
            delayedDestroy.RemoveAt(i);
            DestroyImmediate(target);
        }
    }

    internal void DestroyNonPersistent()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.IsPersistent) DestroyImmediate(r);
        }
        Pool.Forget();
        reservedTicks = 0;
        reservedPhysicsTicks = 0;
        Compact();
    }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public IInput? Input { get; init; }
    public Preferences? Preferences { get; init; }
    public Resources? Resources { get; init; }
    public string? ContentRoot { get; init; }
    public TemplateRegistry? Templates { get; init; }
}
