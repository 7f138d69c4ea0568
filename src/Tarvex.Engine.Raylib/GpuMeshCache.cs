using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes: uploaded once per <see cref="Mesh.Version"/>, reused every frame. A mesh
/// built for one object (which comes and goes with it) is released when it has gone unused for a while; a
/// shared read-only mesh stays, as it does in memory, so a model seen again is not uploaded again mid-play.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    // PERF: reused by the sweep for unused meshes.
    private readonly List<Mesh> stale = new();
    private long frame;
    private int nextId;

    public int Count => meshes.Count;

    /// <summary>Advances the cache's frame counter; every few seconds, releases meshes left undrawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (!mesh.IsReadOnly && frame - gpu.LastUsed > EvictAfterFrames) stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            UnloadMesh(meshes[mesh].Mesh);
            meshes.Remove(mesh);
        }
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>, uploading it if it is new or has changed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsed = frame;
                return gpu;
            }
            UnloadMesh(gpu.Mesh);
            meshes.Remove(mesh);
        }
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0) return null;
        gpu = new GpuMesh(Upload(mesh), mesh.Version, ++nextId, FaceSpan.LongestEdge(mesh)) { LastUsed = frame };
        meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Copies the engine mesh into raylib's memory (which raylib frees on unload) and uploads it.</summary>
    public static RlMesh Upload(Mesh mesh)
    {
        // raylib draws 16-bit indices only; a larger mesh is unrolled into plain triangles.
        var indexed = mesh.Uses16BitIndices;
        var count = indexed ? mesh.VertexCount : mesh.IndexCount;
        var rl = new RlMesh
        {
            VertexCount = count,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        var colors = mesh.Colors;
        if (colors != null) rl.Colors = (byte*)MemAlloc((uint)(count * 4));
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : mesh.GetIndex(i);
            var p = vertices[v];
            var n = normals[v];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = n.Z;
            if (colors != null)
            {
                var c = RaylibConvert.ToRl(colors[v]);
                rl.Colors[i * 4] = c.R; rl.Colors[i * 4 + 1] = c.G; rl.Colors[i * 4 + 2] = c.B; rl.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            var n = mesh.IndexCount;
            rl.Indices = (ushort*)MemAlloc((uint)(n * sizeof(ushort)));
            var source = mesh.Indices16!;
            for (var i = 0; i < n; i++) rl.Indices[i] = source[i];
        }
        UploadMesh(ref rl, false);
        return rl;
    }

    public void Dispose()
    {
        if (IsWindowReady())
        {
            foreach (var gpu in meshes.Values) UnloadMesh(gpu.Mesh);
        }
        meshes.Clear();
    }
}

/// <summary>One uploaded mesh; <see cref="Id"/> orders draws so that equal meshes sit together.</summary>
public sealed class GpuMesh(RlMesh mesh, int version, int id, float longestEdge = 0f)
{
    /// <summary>The longest edge of its triangles, in the mesh's own units (<see cref="FaceSpan"/>).</summary>
    public float LongestEdge { get; } = longestEdge;

    public RlMesh Mesh { get; } = mesh;
    public int Version { get; } = version;
    public int Id { get; } = id;
    public int TriangleCount => Mesh.TriangleCount;
    internal long LastUsed { get; set; }
}
