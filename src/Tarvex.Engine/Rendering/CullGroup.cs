namespace Tarvex.Engine;

/// <summary>
/// One bound for a whole model: the renderers under this object (down to <see cref="MaxDepth"/> levels) are
/// culled by it before any of their own bounds are looked at, so a crowd off screen costs one test a model,
/// and the model's blob shadow belongs to this object. The box is in the object's own space and must hold the
/// model in every pose it takes.
/// </summary>
public sealed class CullGroup : Component
{
    /// <summary>How far under the group's object its renderers are looked for.</summary>
    public const int MaxDepth = 8;

    public Bounds LocalBounds { get; set; }

    private readonly List<MeshRenderer> renderers = new();

    /// <summary>The created, not yet destroyed renderers that found this group; in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    internal int SceneIndex { get; set; } = -1;

    internal void Add(MeshRenderer renderer) => renderer.GroupIndex = RenderScene.AddIndexed(renderers, renderer, renderer.GroupIndex);

    internal void Remove(MeshRenderer renderer)
    {
        RenderScene.RemoveIndexed(renderers, renderer.GroupIndex, static (moved, i) => moved.GroupIndex = i);
        renderer.GroupIndex = -1;
    }

    protected internal override void OnRemoved() => RenderScene.For(World).Remove(this);

    /// <summary>The box in world space.</summary>
    public Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    // PERF: a backend tests the group once a frame and keeps the answer here for the group's other renderers.
    internal long TestedFrame { get; set; } = -1;
    internal bool InView { get; set; }

    /// <summary>Whether the group is in view this frame; the test runs once per <paramref name="frame"/>.</summary>
    public bool IsInView(RenderScene scene, long frame)
    {
        if (TestedFrame == frame) return InView;
        TestedFrame = frame;
        InView = scene.IsInView(WorldBounds);
        return InView;
    }

    /// <summary>The nearest group at or above <paramref name="t"/>, within <see cref="MaxDepth"/> levels.</summary>
    public static CullGroup? Of(Transform t)
    {
        var node = t;
        for (var depth = 0; depth <= MaxDepth && node != null; depth++)
        {
            var group = node.GameObject.GetComponent<CullGroup>();
            if (group != null) return group;
            node = node.Parent;
        }
        return null;
    }
}
