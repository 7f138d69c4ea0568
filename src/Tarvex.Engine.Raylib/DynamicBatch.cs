using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Small opaque meshes of one shader, baked into world space with their colours on the CPU and drawn in one call.
/// PERF: the software rasteriser spends as much on starting a draw (and on each instance of an instanced one)
/// as on a small part's triangles, and a frame's units are hundreds of parts of a few dozen triangles each; a
/// few hundred thousand multiply-adds here cost far less than those draws. Two GPU meshes take turns draw by draw:
/// the GL orders every upload after the draws that read the buffer before it, so what is drawn is right either way,
/// and taking turns means an upload goes to the buffer the last draw did not read, so it need not wait for the
/// rasteriser to finish that draw. A batch drawn more than twice in a frame (it filled up) writes into a buffer a
/// draw of the same frame read, and that upload may wait.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Vertices a batch holds before it is drawn and started again (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Indices a batch holds before it is drawn and started again.</summary>
    public const int MaxIndices = MaxVertices * 3;

    // Where raylib keeps a mesh's index buffer among its vertex buffers.
    private const int IndexBuffer = 6;

    private readonly RlMesh[] gpu = new RlMesh[2];
    private int turn;
    private bool loaded, failed;
    private int vertexCount, indexCount;
    private BakeJob[] jobs = new BakeJob[256];
    private int jobCount;

    /// <summary>Meshes taken since the last <see cref="Draw"/>.</summary>
    public int Parts { get; private set; }

    /// <summary>Whether a mesh of this size can be baked at all (it fits an empty batch and is indexed).</summary>
    public static bool CanTake(GpuMesh mesh) => mesh.Mesh.Indices != null && mesh.Mesh.VertexCount <= MaxVertices && mesh.TriangleCount * 3 <= MaxIndices;

    /// <summary>False once the GPU buffers could not be made; the caller draws the meshes itself then.</summary>
    public bool Usable => !failed;

    /// <summary>Whether <paramref name="mesh"/> still fits in this batch before it is drawn.</summary>
    public bool Fits(GpuMesh mesh) => vertexCount + mesh.Mesh.VertexCount <= MaxVertices && indexCount + mesh.TriangleCount * 3 <= MaxIndices;

    /// <summary>Takes one draw of <paramref name="mesh"/> at <paramref name="world"/> in <paramref name="color"/> into the batch; it is baked by the time the batch is drawn.</summary>
    public void Add(GpuMesh mesh, in Matrix4x4 world, Color color)
    {
        if (IsSealed) throw new InvalidOperationException("A sealed batch takes nothing more before it is drawn.");
        if (!EnsureLoaded()) return;
        var source = mesh.Mesh;
        if (jobCount == jobs.Length) Array.Resize(ref jobs, jobs.Length * 2);
        ref var job = ref jobs[jobCount++];
        job.Positions = (Vector3*)source.Vertices;
        job.Normals = (Vector3*)source.Normals;
        job.Colors = source.Colors;
        job.Indices = source.Indices;
        job.VertexCount = source.VertexCount;
        job.IndexCount = source.TriangleCount * 3;
        job.VertexOffset = vertexCount;
        job.IndexOffset = indexCount;
        job.World = world;
        job.Tint = RaylibConvert.ToRl(color);
        vertexCount += job.VertexCount;
        indexCount += job.IndexCount;
        Parts++;
    }

    /// <summary>Room for <paramref name="parts"/> draws, made before the frames that fill it.</summary>
    public void EnsureCapacity(int parts)
    {
        if (jobs.Length < parts) Array.Resize(ref jobs, Math.Max(parts, jobs.Length * 2));
    }

    private static void Bake(in BakeJob job, Vector3* outPositions, Vector3* outNormals, byte* outColors, ushort* outIndices)
    {
        ref readonly var world = ref job.World;
        var normalMatrix = NormalMatrix(world);
        var tint = job.Tint;
        var n = job.VertexCount;
        var positions = job.Positions;
        var normals = job.Normals;
        var outPosition = outPositions + job.VertexOffset;
        var outNormal = outNormals + job.VertexOffset;
        for (var i = 0; i < n; i++)
        {
            outPosition[i] = Vector3.Transform(positions[i], world);
            outNormal[i] = Vector3.TransformNormal(normals[i], normalMatrix);
        }
        var colors = job.Colors;
        outColors += job.VertexOffset * 4;
        if (colors == null)
        {
            var packed = (uint)tint.R | (uint)tint.G << 8 | (uint)tint.B << 16 | (uint)tint.A << 24;
            new Span<uint>(outColors, n).Fill(packed);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                var c = outColors + i * 4;
                var s = colors + i * 4;
                c[0] = (byte)(s[0] * tint.R / 255); c[1] = (byte)(s[1] * tint.G / 255);
                c[2] = (byte)(s[2] * tint.B / 255); c[3] = (byte)(s[3] * tint.A / 255);
            }
        }
        var indices = job.Indices;
        var target = outIndices + job.IndexOffset;
        var count = job.IndexCount;
        var first = (ushort)job.VertexOffset;
        if (world.GetDeterminant() >= 0)
        {
            for (var i = 0; i < count; i++) target[i] = (ushort)(first + indices[i]);
        }
        else
        {
            // A mirroring transform turns the winding inside out; swap two corners to keep the fronts outside.
            for (var i = 0; i < count; i += 3)
            {
                target[i] = (ushort)(first + indices[i]);
                target[i + 1] = (ushort)(first + indices[i + 2]);
                target[i + 2] = (ushort)(first + indices[i + 1]);
            }
        }
    }

    // The shader normalises normals, so a turn with an even scale carries them as it is; only an uneven scale
    // needs the inverse transpose, which costs more than the rest of a small part's bake.
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var xx = x.LengthSquared();
        var tolerance = xx * 1e-4f;
        var even = MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance &&
            MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(z, x)) <= tolerance;
        if (even) return m;
        return Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
    }

    /// <summary>Whether the batch takes nothing more before its draw (<see cref="Seal"/>).</summary>
    public bool IsSealed { get; private set; }

    /// <summary>
    /// Takes nothing more until the batch is drawn or dropped, and bakes and uploads it ahead of the draw. It touches
    /// no pixel, so it may run while the last frame is still being filled.
    /// </summary>
    public void Seal()
    {
        if (IsSealed || Parts == 0 || !loaded) return;
        IsSealed = true;
        var mesh = gpu[turn];
        for (var i = 0; i < jobCount; i++) Bake(in jobs[i], (Vector3*)mesh.Vertices, (Vector3*)mesh.Normals, mesh.Colors, mesh.Indices);
        UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 2, mesh.Normals, vertexCount * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 3, mesh.Colors, vertexCount * 4, 0);
        UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indexCount * sizeof(ushort), 0);
    }

    /// <summary>Bakes and uploads what was taken (unless it is sealed already) and draws it in one call with <paramref name="program"/>; returns the triangles drawn.</summary>
    public int Draw(SceneProgram program)
    {
        if (indexCount == 0 || !loaded)
        {
            Discard();
            return 0;
        }
        Seal();
        var mesh = gpu[turn];
        mesh.TriangleCount = indexCount / 3;
        program.SetColor(Color.White);
        DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        var triangles = indexCount / 3;
        Discard();
        turn = 1 - turn;
        return triangles;
    }

    /// <summary>Drops what was taken without drawing it: the parts of a frame that was not drawn.</summary>
    public void Discard()
    {
        Parts = 0;
        jobCount = 0;
        vertexCount = 0;
        indexCount = 0;
        IsSealed = false;
    }

    private bool EnsureLoaded()
    {
        if (loaded) return true;
        if (failed) return false;
        for (var k = 0; k < gpu.Length; k++)
        {
            var mesh = new RlMesh
            {
                VertexCount = MaxVertices,
                TriangleCount = MaxIndices / 3,
                Vertices = (float*)MemAlloc((uint)(MaxVertices * 3 * sizeof(float))),
                Normals = (float*)MemAlloc((uint)(MaxVertices * 3 * sizeof(float))),
                Colors = (byte*)MemAlloc((uint)(MaxVertices * 4)),
                Indices = (ushort*)MemAlloc((uint)(MaxIndices * sizeof(ushort))),
            };
            UploadMesh(ref mesh, true);
            gpu[k] = mesh;
            if (mesh.VboId == null || mesh.VboId[IndexBuffer] == 0) failed = true;
        }
        loaded = true;
        if (failed) Dispose();
        return !failed;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        if (!IsWindowReady()) return;
        foreach (var mesh in gpu) UnloadMesh(mesh);
    }

    /// <summary>One draw to bake: where its mesh's data is, where in the batch it goes, and how it is placed and tinted.</summary>
    private struct BakeJob
    {
        public Vector3* Positions;
        public Vector3* Normals;
        public byte* Colors;
        public ushort* Indices;
        public int VertexCount;
        public int IndexCount;
        public int VertexOffset;
        public int IndexOffset;
        public Matrix4x4 World;
        public RlColor Tint;
    }
}
