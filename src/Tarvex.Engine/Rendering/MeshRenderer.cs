namespace Tarvex.Engine;

/// <summary>Draws a mesh at its object's transform with a material; the object's components hear when it enters or leaves every camera's view.</summary>
public sealed class MeshRenderer : Component
{
    private Material sharedMaterial = Material.Default;
    private bool ownsMaterial;

    // PERF: whether the object has a component listening for visibility, rechecked only when its component count changes.
    private int listenerCheckCount = -1;
    private bool hasListener;

    internal int SceneIndex { get; set; } = -1;

    internal int WatchIndex { get; set; } = -1;

    // Where the renderer sits in its group's list, or in the scene's list of renderers without a group.
    internal int GroupIndex { get; set; } = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as given, possibly shared with other renderers; changing it changes them all.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one is made and kept.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial.Clone($"{sharedMaterial.Name} ({Name})");
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>
    /// Scenery that neither moves, fades nor goes away while its level lasts; a <see cref="StaticBatch"/> merges
    /// such renderers into one mesh per material.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Draws a soft blob shadow on the ground under the renderer's bounds.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Whether some camera sees the renderer; kept up to date only while its object listens for visibility.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The mesh's bounds in world space (an empty box at the object when there is no mesh).</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh.</summary>
    public bool IsDrawn => Mesh != null && IsActiveAndEnabled;

    internal bool HasVisibilityListener
    {
        get
        {
            var comps = GameObject.Components;
            if (comps.Count == listenerCheckCount) return hasListener;
            listenerCheckCount = comps.Count;
            hasListener = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i].Hooks.HasVisibility) { hasListener = true; break; }
            }
            return hasListener;
        }
    }

    /// <summary>The model this renderer is a part of, culled as one (see <see cref="CullGroup"/>); found when the renderer is created.</summary>
    public CullGroup? Group { get; private set; }

    protected internal override void OnCreated()
    {
        Group = CullGroup.Of(Transform);
        RenderScene.For(World).Add(this);
    }

    protected internal override void OnRemoved() => RenderScene.For(World).Remove(this);
}
