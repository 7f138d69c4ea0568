namespace Tarvex.Engine;

/// <summary>The world's colliders and the ray casts against them.</summary>
public sealed class Physics
{
    /// <summary>Every layer except <see cref="Layers.IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly List<Collider> colliders = new();

    private Physics(World world) => World = world;

    public World World { get; }

    /// <summary>Whether ray casts hit trigger colliders; one setting for every query.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The world's physics, made on first use.</summary>
    public static Physics Get(World world) => world.GetService(static w => new Physics(w));

    internal void Register(Collider collider) => colliders.Add(collider);

    internal void Unregister(Collider collider) => colliders.Remove(collider);

    /// <summary>
    /// The closest collider on a layer of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Inactive objects and disabled colliders are not hit, nor is a collider
    /// the ray starts inside.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var len = ray.Direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || !(maxDistance >= 0f)) return false;
        var unit = new Ray(ray.Origin, ray.Direction / len);
        var found = false;
        var best = maxDistance;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!Layers.InMask(c.Layer, layerMask)) continue;
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            if (!c.Intersect(unit, out var distance, out var normal)) continue;
            if (distance > best || (found && distance >= best)) continue;
            best = distance;
            found = true;
            hit = new RaycastHit(c, unit.GetPoint(distance), normal, distance);
        }
        return found;
    }
}
