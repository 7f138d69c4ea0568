using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Tarvex.Engine;

/// <summary>
/// Game logic attached to a scene object. Hooks: <see cref="OnCreated"/> during the instantiation that
/// creates an active object (else when it first becomes active), <see cref="OnActivated"/> once before the
/// first <see cref="Tick"/>, <see cref="PhysicsTick"/> per fixed step, <see cref="OnRemoved"/> on destruction.
/// Which hooks a type overrides is found once per type, when the first instance is attached.
/// </summary>
// Every component type keeps its methods in a trimmed or native build: the hook lists and animation events find
// them on the concrete type, and without this the trimmer drops the overrides' metadata and nothing ticks.
[DynamicallyAccessedMembers(ComponentHooks.Members)]
public abstract class Component
{
    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Activated { get; set; }

    // Listed for the next activation pass; one created on an object that went inactive is listed again when it becomes active.
    internal bool AwaitingActivation { get; set; }
    internal long Sequence { get; set; }
    internal ComponentHooks Hooks { get; private set; } = null!;

    /// <summary>A disabled component gets no Tick or PhysicsTick (the tick lists keep it and skip it); its routines keep their place.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go)
    {
        GameObject = go;
        Hooks = ComponentHooks.For(GetType());
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void Tick() { }
    protected internal virtual void PhysicsTick() { }
    protected internal virtual void OnRemoved() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    protected GameClock Time => World.Clock;
    protected float DeltaTime => World.Clock.DeltaTime;
    protected GameRandom Random => World.Random;
    protected Log Log => World.Log;
    protected IInput Input => World.Input;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public GameObject Instantiate(ITemplate template) => World.Instantiate(template);
    public GameObject Instantiate(ITemplate template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    public GameObject Instantiate(ITemplate template, Transform parent) => World.Instantiate(template, parent);

    public void Destroy(GameObject target) => World.Destroy(target);
    public void Destroy(GameObject target, float delaySeconds) => World.Destroy(target, delaySeconds);

    /// <summary>Starts a stepped routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless cancelled or this component dies.</summary>
    public DelayedCall Invoke(Action action, float seconds) => World.Routines.Invoke(this, action, seconds);

    public void CancelInvoke(DelayedCall call) => World.Routines.CancelInvoke(call);

    public void CancelAllInvokes() => World.Routines.CancelAllInvokes(this);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

/// <summary>Components with a lower order activate and tick before others; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

internal sealed class ComponentHooks
{
    // What the hook lists (protected overrides) and animation events (public methods) look up on a component type.
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, ComponentHooks> Cache = new();

    public bool HasTick { get; private init; }
    public bool HasPhysicsTick { get; private init; }
    public bool HasVisibility { get; private init; }
    public int Order { get; private init; }

    public static ComponentHooks For([DynamicallyAccessedMembers(Members)] Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new ComponentHooks
            {
                HasTick = Overrides(type, nameof(Component.Tick)),
                HasPhysicsTick = Overrides(type, nameof(Component.PhysicsTick)),
                HasVisibility = Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameInvisible)),
                Order = (Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0,
            };
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
