using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A component that resets itself when its parked copy is handed out again by <see cref="CopyPool"/>.</summary>
public interface IReusable
{
    /// <summary>Called on every component of a reused copy (the root's first), after it was placed and activated; never on its first build.</summary>
    void OnReused();
}

/// <summary>
/// Copies of templates that come and go many times a battle (missiles, hit sparks, pickups), handed out again
/// instead of built anew. A released copy is parked inactive on the pool's shelf at the end of the frame, its
/// routines, delayed calls and tweens stopped, so nothing meant for its last use reaches the next one. A parked
/// copy stays alive: whoever releases a copy must drop it. A release made during one use never parks the copy
/// during a later use. The shelf belongs to the scene and goes with it.
/// </summary>
public sealed class CopyPool
{
    private readonly World world;
    private readonly Dictionary<ITemplate, Shelved> parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingRelease> pending = new();
    private readonly List<Component> componentScratch = new();
    private GameObject? shelf;

    // Copies made since the scene began, of every template.
    private int made;

    // The parked copies of one template, and how many copies of it there are in all.
    private sealed class Shelved
    {
        public readonly List<GameObject> Copies = new();
        public int Made;
    }

    internal CopyPool(World world) => this.world = world;

    private readonly record struct PendingRelease(GameObject Copy, int Use, double At);

    /// <summary>What the pool knows of a copy it made: its template, which use it is on, and its built pose.</summary>
    internal sealed class Tag(ITemplate template, Transform built)
    {
        public ITemplate Template { get; } = template;
        public int Use { get; set; } = 1;
        public bool Parked { get; set; }
        public Vector3 LocalScale { get; } = built.LocalScale;
        public Vector3 LocalPosition { get; } = built.LocalPosition;
        public Quaternion LocalRotation { get; } = built.LocalRotation;
    }

    /// <summary>Whether the copy was made by this pool, so releasing it parks it rather than destroying it.</summary>
    public bool Owns(GameObject? copy) => copy is { PoolTag: not null } && copy.World == world;

    /// <summary>Copies parked for <paramref name="template"/>, ready to be handed out.</summary>
    public int ParkedCount(ITemplate template) => parked.TryGetValue(template, out var shelved) ? shelved.Copies.Count : 0;

    /// <summary>A copy of <paramref name="template"/> at the world pose given, under <paramref name="parent"/> or as a root.</summary>
    public GameObject Spawn(ITemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCore(template, position, rotation, parent);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, at the template's own local pose.</summary>
    public GameObject Spawn(ITemplate template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return SpawnCore(template, null, null, parent);
    }

    // Without a pose, the copy takes the local pose its template built it with, as a fresh copy would.
    private GameObject SpawnCore(ITemplate template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = TakeParked(template);
        if (copy == null)
        {
            Count(template, 1);
            return world.InstantiatePooled(template, position, rotation, parent);
        }
        var t = copy.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = copy.PoolTag!.LocalPosition;
        t.LocalRotation = copy.PoolTag.LocalRotation;
        if (position is Vector3 p) t.Position = p;
        if (rotation is Quaternion r) t.Rotation = r;
        Reuse(copy);
        return copy;
    }

    /// <summary>
    /// Builds <paramref name="count"/> copies now and parks them at once, so that the spawns they stand ready
    /// for (in a battle, say) build nothing. Their creation hooks run; their activation waits for their first spawn.
    /// </summary>
    public void Prebuild(ITemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count <= 0) return;
        Count(template, count);
        for (var i = 0; i < count; i++)
        {
            var copy = world.InstantiatePooled(template, null, null, null);
            if (i == 0)
            {
                // PERF: the scratch list a reuse walks with is sized for this copy now, not in the battle.
                var start = componentScratch.Count;
                copy.GetComponentsInChildren(componentScratch, includeInactive: true);
                int ticks = 0, physicsTicks = 0;
                for (var c = start; c < componentScratch.Count; c++)
                {
                    if (componentScratch[c].Hooks.HasTick) ticks++;
                    if (componentScratch[c].Hooks.HasPhysicsTick) physicsTicks++;
                }
                componentScratch.RemoveRange(start, componentScratch.Count - start);
                world.ReserveTickRoom(ticks * count, physicsTicks * count);
            }
            Park(copy);
        }
    }

    // PERF: every list a copy passes through (its parked list, the shelf, the pending releases, the roots of the
    // scene, twice for a projectile and its trail) has room for all copies at once, so use grows none of them.
    private void Count(ITemplate template, int count)
    {
        // First, as a shelf gone with an earlier scene takes the pool's counts with it.
        var shelfTransform = Shelf().Transform;
        var shelved = ShelvedFor(template);
        shelved.Made += count;
        shelved.Copies.EnsureCapacity(shelved.Made);
        made += count;
        shelfTransform.ChildList.EnsureCapacity(made);
        pending.EnsureCapacity(made);
        world.EnsureRootCapacity(2 * made);
    }

    /// <summary>Parks the copy at the end of this frame; an object the pool did not make is destroyed instead.</summary>
    public void Release(GameObject? copy) => Release(copy, 0f);

    /// <summary>Parks the copy after <paramref name="delaySeconds"/> of game time, unless it was released or destroyed meanwhile.</summary>
    public void Release(GameObject? copy, float delaySeconds)
    {
        if (copy == null || copy.IsDestroyed) return;
        var tag = copy.PoolTag;
        if (tag == null)
        {
            world.Destroy(copy, delaySeconds);
            return;
        }
        if (tag.Parked) return;
        // A delay of zero still waits for the frame's end, like Destroy, so the rest of the frame sees the copy as it was.
        pending.Add(new PendingRelease(copy, tag.Use, world.Clock.Time + Math.Max(0f, delaySeconds)));
    }

    // End of frame, after destroyed objects left: park every copy whose release is due.
    internal void ParkDue()
    {
        if (pending.Count == 0) return;
        var now = world.Clock.Time + GameClock.TimeEpsilon;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (p.Copy.IsDestroyed || p.Copy.PoolTag!.Parked || p.Copy.PoolTag.Use != p.Use)
            {
                pending.RemoveAt(i);
                continue;
            }
            if (p.At > now) continue;
            pending.RemoveAt(i);
            Park(p.Copy);
        }
    }

    // The scene went: its shelf and every copy in use went with it.
    internal void Forget()
    {
        parked.Clear();
        pending.Clear();
        shelf = null;
        made = 0;
    }

    private GameObject? TakeParked(ITemplate template)
    {
        if (!parked.TryGetValue(template, out var shelved)) return null;
        var list = shelved.Copies;
        while (list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            // Something destroyed the shelf or the copy itself: it cannot come back.
            if (copy.IsDestroyed) continue;
            copy.PoolTag!.Parked = false;
            return copy;
        }
        return null;
    }

    private void Reuse(GameObject copy)
    {
        copy.PoolTag!.Use++;
        copy.Transform.LocalScale = copy.PoolTag.LocalScale;
        copy.SetActive(true);
        // The root's own components first: one may take a part of the copy back (a projectile its trail), and
        // that part is then reset with the rest of the hierarchy as it now stands.
        var start = componentScratch.Count;
        copy.GetComponents(componentScratch);
        var rootEnd = componentScratch.Count;
        try
        {
            NotifyReused(start);
            var children = copy.Transform.ChildList;
            for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(componentScratch, includeInactive: true);
            NotifyReused(rootEnd);
        }
        finally
        {
            componentScratch.RemoveRange(start, componentScratch.Count - start);
        }
    }

    private void NotifyReused(int from)
    {
        var end = componentScratch.Count;
        for (var i = from; i < end; i++)
        {
            if (componentScratch[i] is IReusable reusable && !componentScratch[i].IsDestroyed) reusable.OnReused();
        }
    }

    private void Park(GameObject copy)
    {
        var tag = copy.PoolTag!;
        tag.Parked = true;
        copy.SetActive(false);
        Silence(copy);
        // Where it was last stays readable, as it does on a destroyed object; a spawn sets the whole pose anew.
        copy.Transform.SetParent(Shelf().Transform, worldPositionStays: true);
        ShelvedFor(tag.Template).Copies.Add(copy);
    }

    private Shelved ShelvedFor(ITemplate template)
    {
        if (!parked.TryGetValue(template, out var shelved))
        {
            shelved = new Shelved();
            parked.Add(template, shelved);
        }
        return shelved;
    }

    // Stops what the last use left running on the copy and below it: routines, delayed calls, tweens.
    private void Silence(GameObject go)
    {
        world.Tweens.Kill(go.Transform);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            world.Routines.StopAll(c);
            world.Routines.CancelAllInvokes(c);
            world.Tweens.Kill(c);
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Silence(children[i].GameObject);
    }

    private GameObject Shelf()
    {
        if (shelf.IsAlive()) return shelf!;
        // A shelf from an earlier scene is gone together with what it held.
        if (shelf != null) Forget();
        shelf = world.CreateObject("Pooled copies");
        return shelf;
    }
}
