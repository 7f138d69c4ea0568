using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Levels of detail for one model: each of its renderers has a mesh per level (none hides the renderer at that
/// level), and the level drawn follows how tall the model stands on screen. Level 0 is the full model; level
/// <c>i + 1</c> draws once the model is shorter than <see cref="Thresholds"/>[i] pixels, and a finer level comes
/// back only when the model is <see cref="Hysteresis"/> taller than where it was left, so a model hovering at a
/// threshold does not flicker between two. The renderers stay where they are; only their meshes change, so the
/// model's animation, gear and colours are untouched and copies of a look still share (and instance) each level.
/// </summary>
public sealed class LodGroup : Component
{
    /// <summary>How much taller than a threshold a model must grow before the finer level comes back.</summary>
    public const float Hysteresis = 0.2f;

    private readonly List<Part> parts = new();
    private float[] thresholds = [];

    private readonly record struct Part(MeshRenderer Renderer, Mesh?[] Meshes);

    /// <summary>The model's height in world units, measured against the screen from the object's position.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Heights on screen in pixels, tallest first, below which each coarser level draws.</summary>
    public IReadOnlyList<float> Thresholds
    {
        get => thresholds;
        set
        {
            for (var i = 0; i < value.Count; i++)
            {
                if (!(value[i] > 0f) || (i > 0 && value[i] >= value[i - 1]))
                {
                    throw new ArgumentException($"LOD group '{Name}': thresholds must be positive and fall from one level to the next.", nameof(value));
                }
            }
            if (parts.Count > 0 && value.Count != thresholds.Length)
            {
                throw new InvalidOperationException($"LOD group '{Name}': the number of levels is fixed once parts are added.");
            }
            thresholds = [.. value];
        }
    }

    public int LevelCount => thresholds.Length + 1;

    /// <summary>The level drawn now.</summary>
    public int Level { get; private set; }

    public int PartCount => parts.Count;

    /// <summary>
    /// Puts <paramref name="renderer"/> under the group: its mesh now is its level 0, <paramref name="coarser"/>
    /// gives one mesh (or null, hidden) for each coarser level.
    /// </summary>
    public void Add(MeshRenderer renderer, params Mesh?[] coarser)
    {
        if (coarser.Length != thresholds.Length)
        {
            throw new ArgumentException($"LOD group '{Name}': {renderer.Name} has {coarser.Length} coarser meshes for {thresholds.Length} coarser levels.", nameof(coarser));
        }
        var meshes = new Mesh?[coarser.Length + 1];
        meshes[0] = renderer.Mesh;
        coarser.CopyTo(meshes, 1);
        parts.Add(new Part(renderer, meshes));
        // A level first shown mid-battle must already be on the GPU: the backend prepares these with the renderers.
        // The full one too, as the model may stand coarse when the renderers are prepared.
        var scene = RenderScene.For(World);
        foreach (var mesh in meshes)
        {
            if (mesh != null) scene.AddSpare(mesh);
        }
        if (Level > 0) renderer.Mesh = meshes[Level];
    }

    /// <summary>The mesh <paramref name="part"/> draws at <paramref name="level"/>.</summary>
    public Mesh? MeshAt(int part, int level) => parts[part].Meshes[level];

    public MeshRenderer RendererAt(int part) => parts[part].Renderer;

    /// <summary>Draws <paramref name="level"/> from now on, whatever the model's size.</summary>
    public void Show(int level)
    {
        level = Math.Clamp(level, 0, thresholds.Length);
        if (level == Level) return;
        Level = level;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Renderer.IsDestroyed) part.Renderer.Mesh = part.Meshes[level];
        }
    }

    /// <summary>Shows the level for a model <paramref name="pixels"/> tall on screen, from the level shown now.</summary>
    public void Choose(float pixels) => Show(LevelFor(pixels, Level, thresholds));

    /// <summary>
    /// The level for a model <paramref name="pixels"/> tall when <paramref name="current"/> is shown: coarser as soon
    /// as it is below a threshold, finer only once it is <see cref="Hysteresis"/> above the threshold it crossed.
    /// </summary>
    public static int LevelFor(float pixels, int current, IReadOnlyList<float> thresholds)
    {
        var level = Math.Clamp(current, 0, thresholds.Count);
        while (level < thresholds.Count && pixels < thresholds[level]) level++;
        while (level > 0 && pixels >= thresholds[level - 1] * (1f + Hysteresis)) level--;
        return level;
    }

    /// <summary>
    /// How tall, in pixels of a screen <paramref name="screenHeight"/> high, something <paramref name="size"/> tall
    /// at <paramref name="centre"/> stands in <paramref name="camera"/>'s view; anything at or behind the near
    /// plane counts as filling the screen.
    /// </summary>
    public static float PixelHeight(Camera camera, Vector3 centre, float size, float screenHeight)
    {
        var t = camera.Transform;
        var depth = Vector3.Dot(centre - t.Position, t.Forward);
        if (depth <= camera.NearClip) return float.PositiveInfinity;
        var focal = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return size * focal / (2f * depth) * screenHeight;
    }

    /// <summary>The nearest group at or above <paramref name="t"/>, within <see cref="CullGroup.MaxDepth"/> levels.</summary>
    public static LodGroup? Of(Transform t)
    {
        var node = t;
        for (var depth = 0; depth <= CullGroup.MaxDepth && node != null; depth++)
        {
            var group = node.GameObject.GetComponent<LodGroup>();
            if (group != null) return group;
            node = node.Parent;
        }
        return null;
    }

    protected internal override void OnCreated() => LodSystem.For(World).Add(this);

    protected internal override void OnRemoved() => LodSystem.For(World).Remove(this);

    internal int SystemIndex { get; set; } = -1;
}
