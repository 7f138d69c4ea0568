using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Merges a level's static scenery once the level is built: every drawn renderer marked
/// <see cref="MeshRenderer.IsStatic"/> is baked, in world space, into one mesh per material (split only where a
/// mesh would outgrow 16-bit indices), and drawn by one renderer under this object; the originals are switched
/// off and stay, for whatever refers to them. Renderers that cast blobs, belong to a model, have a visibility
/// listener, or whose material fades, blends or carries properties are left alone: merged, they would lose
/// what makes them what they are.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>A merged mesh stays under this many vertices, so it keeps 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<MeshRenderer> merged = new();
    private readonly List<MeshRenderer> batches = new();

    /// <summary>The renderers switched off because their triangles are in a batch.</summary>
    public IReadOnlyList<MeshRenderer> Merged => merged;

    /// <summary>The renderers that draw the merged meshes.</summary>
    public IReadOnlyList<MeshRenderer> Batches => batches;

    // Activation comes after the whole level's creation, so every renderer the level built is in the scene by now.
    protected internal override void OnActivated() => Combine();

    /// <summary>Whether <paramref name="r"/> can be drawn as part of a batch without changing how it looks or behaves.</summary>
    public static bool CanMerge(MeshRenderer r)
    {
        if (!r.IsStatic || !r.IsDrawn || r.Mesh!.VertexCount == 0 || r.CastsShadow || r.Group != null || r.HasVisibilityListener) return false;
        var m = r.SharedMaterial;
        return m.Shader != ShaderKind.HeightFade && m.PropertyCount == 0 && !m.Transparent && m.Color.A >= 0.999f;
    }

    /// <summary>Merges what can be merged now; a second call finds nothing left to merge.</summary>
    public void Combine()
    {
        var renderers = RenderScene.For(World).Renderers;
        // Grouped by material in first-seen order, so the same level always builds the same batches.
        var byMaterial = new List<(Material Material, List<MeshRenderer> Parts)>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r)) continue;
            var slot = byMaterial.FindIndex(g => ReferenceEquals(g.Material, r.SharedMaterial));
            if (slot < 0)
            {
                slot = byMaterial.Count;
                byMaterial.Add((r.SharedMaterial, new List<MeshRenderer>()));
            }
            byMaterial[slot].Parts.Add(r);
        }
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) toLocal = Matrix4x4.Identity;
        var builder = new MeshBuilder();
        foreach (var (material, parts) in byMaterial)
        {
            // A lone renderer gains nothing from being copied into a batch of one.
            if (parts.Count < 2) continue;
            builder.Clear();
            var first = merged.Count;
            foreach (var r in parts)
            {
                if (builder.VertexCount > 0 && builder.VertexCount + r.Mesh!.VertexCount > MaxVertices)
                {
                    AddBatch(builder, material, first);
                    builder.Clear();
                    first = merged.Count;
                }
                builder.Add(r.Mesh!, r.Transform.LocalToWorldMatrix * toLocal, Color.White);
                merged.Add(r);
            }
            AddBatch(builder, material, first);
        }
    }

    private void AddBatch(MeshBuilder builder, Material material, int first)
    {
        if (builder.VertexCount == 0) return;
        var go = World.CreateObject($"Static {material.Name} {batches.Count}", Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(go.Name);
        renderer.SharedMaterial = material;
        batches.Add(renderer);
        for (var i = first; i < merged.Count; i++) merged[i].Enabled = false;
    }
}
