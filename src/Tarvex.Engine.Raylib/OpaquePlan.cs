using System.Numerics;
using System.Runtime.InteropServices;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// One pass's opaque draws as a list of steps: what is drawn, in what order, and from which batch load. It is
/// built whole before anything is drawn (<see cref="Build"/>), its loads are then baked and uploaded, and the draw
/// walks the steps and reads nothing else, so what the draw does cannot drift from what was worked out.
/// </summary>
internal sealed class OpaquePlan
{
    // PERF: every list is kept and reused; a pass allocates nothing once they have room for the scene.
    private readonly List<DrawItem> items = new();
    private readonly List<ulong> keys = new();
    private readonly List<OpaqueStep> steps = new();
    // The items of every load, load after load; a step of a load names its stretch of this list.
    private readonly List<int> members = new();
    // The loads still taking parts, one a batch: parts of the two batches arrive interleaved.
    private readonly List<int> openLit = new(), openUnlit = new();
    private int openLitVertices, openLitIndices, openUnlitVertices, openUnlitIndices;

    /// <summary>The pass's opaque draws, near to far inside runs of one mesh and colour once <see cref="Build"/> has sorted them.</summary>
    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>The steps in the order they are drawn.</summary>
    public ReadOnlySpan<OpaqueStep> Steps => CollectionsMarshal.AsSpan(steps);

    /// <summary>The items a load bakes, in the order they go into it.</summary>
    public ReadOnlySpan<int> Members(in OpaqueStep load) => CollectionsMarshal.AsSpan(members).Slice(load.Start, load.Count);

    /// <summary>Where the upload of a load put it, so the draw can find it.</summary>
    public void SetBuffer(int step, int buffer) => CollectionsMarshal.AsSpan(steps)[step].Buffer = buffer;

    /// <summary>Whether the plan has been drawn since it was built; until then its loads hold their buffers.</summary>
    public bool Drawn { get; set; } = true;

    public void Clear()
    {
        Drawn = false;
        items.Clear();
        keys.Clear();
        steps.Clear();
        members.Clear();
    }

    public void EnsureCapacity(int renderers)
    {
        items.EnsureCapacity(renderers);
        keys.EnsureCapacity(renderers);
        members.EnsureCapacity(renderers);
        openLit.EnsureCapacity(renderers);
        openUnlit.EnsureCapacity(renderers);
        // At most a step an item, a load for each batch that filled, and the loads and hand-over at the end.
        steps.EnsureCapacity(2 * renderers + 4);
    }

    public void Add(in DrawItem item)
    {
        items.Add(item);
        keys.Add(SceneRenderer.OpaqueKey(item.Mesh, item.Material.Shader, item.Color, item.DistanceSquared, item.Large));
    }

    /// <summary>
    /// Sorts the items and works out the steps. The small parts come first and the large meshes (grounds, merged
    /// scenery) after them, so that depth rejects the ground's pixels under a unit instead of lighting them to be
    /// drawn over; the batches' loads are drawn where the large meshes begin, and a load that fills up is drawn
    /// where it filled, before the part that did not fit.
    /// </summary>
    /// <param name="batching">Whether small parts may be baked into loads (false once the batches' buffers could not be made).</param>
    /// <param name="handOver">
    /// Whether the small parts, once drawn, go to the rasteriser before the large meshes are sent
    /// (<see cref="HeldFrame.Flush"/>): the main view's, not an interface window's.
    /// </param>
    public void Build(bool batching, bool handOver)
    {
        // PERF: the items are sorted by one number each; comparing the items themselves copied them at every step.
        CollectionsMarshal.AsSpan(keys).Sort(CollectionsMarshal.AsSpan(items));
        steps.Clear();
        members.Clear();
        openLit.Clear();
        openUnlit.Clear();
        openLitVertices = openLitIndices = openUnlitVertices = openUnlitIndices = 0;
        var reachedLarge = false;
        var i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            if (first.Large && !reachedLarge)
            {
                reachedLarge = true;
                CloseLoad(ShaderKind.Lit);
                CloseLoad(ShaderKind.Unlit);
                // PERF: the loads are most of a frame's triangles; the rasteriser fills them while the grounds,
                // scenery, blobs, effects and interface are still being sent.
                if (handOver) steps.Add(new OpaqueStep(StepKind.HandOver, i, 0, first.Material.Shader));
            }
            var run = RunAt(i);
            if (batching && run < SceneRenderer.LongRun && CanBake(first))
            {
                var shader = first.Material.Shader == ShaderKind.Unlit ? ShaderKind.Unlit : ShaderKind.Lit;
                for (var k = 0; k < run; k++) Take(shader, i + k);
            }
            else if (run >= SceneRenderer.InstancingThreshold)
            {
                steps.Add(new OpaqueStep(StepKind.Instanced, i, run, first.Material.Shader));
            }
            else
            {
                steps.Add(new OpaqueStep(StepKind.Singles, i, run, first.Material.Shader));
            }
            i += run;
        }
        CloseLoad(ShaderKind.Lit);
        CloseLoad(ShaderKind.Unlit);
    }

    // Small plain parts are baked together; fades and per-material properties need their own draw.
    private static bool CanBake(in DrawItem item) => CanInstance(item.Material) && !item.Large && DynamicBatch.CanTake(item.Mesh);

    /// <summary>How many items from <paramref name="i"/> on can be drawn together with it (one instanced draw, or one run into a load).</summary>
    private int RunAt(int i)
    {
        var first = items[i];
        var run = 1;
        if (CanInstance(first.Material))
        {
            while (i + run < items.Count && SameRun(first, items[i + run])) run++;
        }
        return run;
    }

    private void Take(ShaderKind shader, int item)
    {
        var mesh = items[item].Mesh;
        var vertices = mesh.Mesh.VertexCount;
        var indices = mesh.TriangleCount * 3;
        var unlit = shader == ShaderKind.Unlit;
        if (!DynamicBatch.Fits(unlit ? openUnlitVertices : openLitVertices, unlit ? openUnlitIndices : openLitIndices, mesh)) CloseLoad(shader);
        if (unlit)
        {
            openUnlit.Add(item);
            openUnlitVertices += vertices;
            openUnlitIndices += indices;
        }
        else
        {
            openLit.Add(item);
            openLitVertices += vertices;
            openLitIndices += indices;
        }
    }

    private void CloseLoad(ShaderKind shader)
    {
        var unlit = shader == ShaderKind.Unlit;
        var open = unlit ? openUnlit : openLit;
        if (open.Count == 0) return;
        var indices = unlit ? openUnlitIndices : openLitIndices;
        steps.Add(new OpaqueStep(StepKind.Load, members.Count, open.Count, shader) { Indices = indices, Buffer = -1 });
        members.AddRange(open);
        open.Clear();
        if (unlit) openUnlitVertices = openUnlitIndices = 0;
        else openLitVertices = openLitIndices = 0;
    }

    internal static bool CanInstance(Engine.Material m) => m.Shader != ShaderKind.HeightFade && m.PropertyCount == 0;

    private static bool SameRun(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.Material.Shader == b.Material.Shader && a.Color == b.Color && CanInstance(b.Material);
}

internal enum StepKind : byte
{
    /// <summary>A batch's load: <see cref="OpaqueStep.Count"/> members from <see cref="OpaqueStep.Start"/>, baked into one mesh, one call.</summary>
    Load,

    /// <summary>Items <see cref="OpaqueStep.Start"/> on, equal in mesh and colour, as one instanced call.</summary>
    Instanced,

    /// <summary>Items <see cref="OpaqueStep.Start"/> on, a call each.</summary>
    Singles,

    /// <summary>What was drawn so far goes to the rasteriser (<see cref="HeldFrame.Flush"/>).</summary>
    HandOver,
}

/// <param name="Shader">The shader of a load (its batch) or of the items' material.</param>
internal record struct OpaqueStep(StepKind Kind, int Start, int Count, ShaderKind Shader)
{
    /// <summary>A load's index count.</summary>
    public int Indices { get; set; }

    /// <summary>The batch buffer a load was uploaded into; -1 when none could be made, and its members are drawn one by one.</summary>
    public int Buffer { get; set; }
}

/// <param name="Large">Drawn after the small parts and never baked: a mesh of many vertices, or of faces large in the world.</param>
internal readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 World, Engine.Material Material, Color Color, float DistanceSquared, bool Large);
