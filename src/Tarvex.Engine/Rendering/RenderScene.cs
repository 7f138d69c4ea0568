using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// The world's renderers, particle systems, trails and cameras, for a backend to draw without searching the scene, and the visibility
/// pass: in the late step, after the camera rig, renderers that enter or leave every camera's view tell the
/// components of their object. Only renderers whose object has a component listening for visibility are
/// looked at: they are kept in a list of their own from the moment both are there until the renderer goes.
/// </summary>
public sealed class RenderScene : ILateSystem
{
    /// <summary>After the camera rig has placed the camera for this frame.</summary>
    public const int LateOrder = 500;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<Mesh> spareMeshes = new();
    private readonly HashSet<Mesh> spareSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> watched = new();
    private readonly List<CullGroup> groups = new();
    private readonly List<MeshRenderer> loose = new();
    // PERF: frustum planes of the frame's cameras, reused every frame.
    private Plane[] planes = new Plane[6];
    private int planeCount;

    private RenderScene()
    {
    }

    /// <summary>The render scene of a world, made on first use.</summary>
    public static RenderScene For(World world) => world.GetService(static _ => new RenderScene());

    public int Order => LateOrder;

    /// <summary>Every created, not yet destroyed renderer, active or not; in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every created, not yet destroyed particle system, active or not; in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Every created, not yet destroyed trail, active or not; in no particular order.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>
    /// The cull groups with at least one renderer found so far (until the group goes), so a backend culls models
    /// by their one bound and reads only the parts of those in view; in no particular order.
    /// </summary>
    public IReadOnlyList<CullGroup> Groups => groups;

    /// <summary>Every created, not yet destroyed renderer without a cull group; in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    /// <summary>The renderers the visibility pass looks at: those whose object has a visibility listener; in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Watched => watched;

    /// <summary>Every created, not yet destroyed camera, in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Grows whenever a renderer is added, so a backend can prepare what is new without looking every frame.</summary>
    public int AddedCount { get; private set; }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.SceneIndex >= 0) return;
        AddedCount++;
        renderer.SceneIndex = renderers.Count;
        renderers.Add(renderer);
        // PERF: the lists that hold a share of the renderers grow when this one does, never in a frame of their own.
        if (loose.Capacity < renderers.Capacity)
        {
            loose.EnsureCapacity(renderers.Capacity);
            groups.EnsureCapacity(renderers.Capacity);
            watched.EnsureCapacity(renderers.Capacity);
        }
        if (renderer.HasVisibilityListener) Watch(renderer);
        if (renderer.Group is CullGroup group)
        {
            group.Add(renderer);
            if (group.IsAlive()) group.SceneIndex = AddIndexed(groups, group, group.SceneIndex);
        }
        else
        {
            renderer.GroupIndex = AddIndexed(loose, renderer, renderer.GroupIndex);
        }
    }

    internal void Remove(CullGroup group)
    {
        RemoveIndexed(groups, group.SceneIndex, static (moved, i) => moved.SceneIndex = i);
        group.SceneIndex = -1;
    }

    /// <summary>Meshes a renderer may be switched to later (every level of a model), for a backend to prepare with the renderers.</summary>
    public IReadOnlyList<Mesh> SpareMeshes => spareMeshes;

    internal void AddSpare(Mesh mesh)
    {
        if (!spareSet.Add(mesh)) return;
        AddedCount++;
        spareMeshes.Add(mesh);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.SceneIndex < 0) return;
        RemoveIndexed(renderers, renderer.SceneIndex, static (moved, i) => moved.SceneIndex = i);
        renderer.SceneIndex = -1;
        RemoveIndexed(watched, renderer.WatchIndex, static (moved, i) => moved.WatchIndex = i);
        renderer.WatchIndex = -1;
        if (renderer.Group is CullGroup group)
        {
            group.Remove(renderer);
        }
        else
        {
            RemoveIndexed(loose, renderer.GroupIndex, static (moved, i) => moved.GroupIndex = i);
            renderer.GroupIndex = -1;
        }
    }

    /// <summary>A component that listens for visibility was created on <paramref name="go"/>: its renderers join the visibility pass.</summary>
    internal void ListenerCreated(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer r && r.SceneIndex >= 0) Watch(r);
        }
    }

    private void Watch(MeshRenderer renderer) => renderer.WatchIndex = AddIndexed(watched, renderer, renderer.WatchIndex);

    internal void Add(ParticleSystem system) => system.SceneIndex = AddIndexed(particleSystems, system, system.SceneIndex);

    internal void Remove(ParticleSystem system)
    {
        RemoveIndexed(particleSystems, system.SceneIndex, static (moved, i) => moved.SceneIndex = i);
        system.SceneIndex = -1;
    }

    internal void Add(TrailRenderer trail) => trail.SceneIndex = AddIndexed(trails, trail, trail.SceneIndex);

    internal void Remove(TrailRenderer trail)
    {
        RemoveIndexed(trails, trail.SceneIndex, static (moved, i) => moved.SceneIndex = i);
        trail.SceneIndex = -1;
    }

    internal static int AddIndexed<T>(List<T> list, T item, int index)
    {
        if (index >= 0) return index;
        list.Add(item);
        return list.Count - 1;
    }

    // Swap with the last one: removal stays O(1) however many there are.
    internal static void RemoveIndexed<T>(List<T> list, int index, Action<T, int> moved)
    {
        if (index < 0) return;
        var last = list[^1];
        list[index] = last;
        moved(last, index);
        list.RemoveAt(list.Count - 1);
    }

    internal void Add(Camera camera)
    {
        if (camera.SceneIndex >= 0) return;
        camera.SceneIndex = 0;
        cameras.Add(camera);
    }

    internal void Remove(Camera camera)
    {
        if (camera.SceneIndex < 0) return;
        cameras.Remove(camera);
        camera.SceneIndex = -1;
    }

    public void LateUpdate(World world)
    {
        planeCount = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled) AddFrustum(c.ViewProjectionMatrix);
        }
        // Hooks may add or remove renderers; walk a count taken now and re-check each slot.
        var count = watched.Count;
        for (var i = 0; i < count && i < watched.Count; i++)
        {
            var r = watched[i];
            var visible = r.IsDrawn && r.HasVisibilityListener && InAnyFrustum(r.Bounds);
            if (visible == r.IsVisible) continue;
            r.IsVisible = visible;
            Notify(r.GameObject, visible);
        }
    }

    /// <summary>Whether the box is at least partly inside the view of an active camera this frame.</summary>
    public bool IsInView(Bounds bounds) => InAnyFrustum(bounds);

    private static void Notify(GameObject go, bool visible)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Hooks.HasVisibility) continue;
            // Disabled components hear it too: that is how one that paused itself while unseen wakes up.
            if (visible) c.OnBecameVisible();
            else c.OnBecameInvisible();
        }
    }

    private void AddFrustum(in Matrix4x4 m)
    {
        if (planeCount + 6 > planes.Length) Array.Resize(ref planes, planes.Length * 2);
        // Clip-space planes read off the columns of a row-vector view-projection: -w <= x, y, z <= w.
        planes[planeCount++] = Normalized(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[planeCount++] = Normalized(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[planeCount++] = Normalized(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[planeCount++] = Normalized(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[planeCount++] = Normalized(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        planes[planeCount++] = Normalized(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    private static Plane Normalized(float a, float b, float c, float d)
    {
        var len = MathF.Sqrt(a * a + b * b + c * c);
        return len > 1e-12f ? new Plane(a / len, b / len, c / len, d / len) : new Plane(a, b, c, d);
    }

    private bool InAnyFrustum(Bounds b)
    {
        for (var f = 0; f + 5 < planeCount; f += 6)
        {
            var inside = true;
            for (var p = f; p < f + 6; p++)
            {
                var n = planes[p].Normal;
                // The box corner furthest along the plane's normal decides.
                var reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
                if (Vector3.Dot(n, b.Center) + planes[p].D + reach < 0) { inside = false; break; }
            }
            if (inside) return true;
        }
        return false;
    }
}
