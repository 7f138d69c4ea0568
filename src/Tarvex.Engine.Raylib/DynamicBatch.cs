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
/// few hundred thousand multiply-adds here cost far less than those draws.
/// A load (what one call draws) is uploaded into a buffer that no draw still being filled reads: every buffer is
/// busy from its upload until a frame has been shown after its draw (<see cref="HeldFrame.Shown"/>), and an upload
/// takes a free one or makes another. The GL would order an upload after the draws that read the buffer anyway,
/// but the upload would then wait for the rasteriser to finish them; this way it never does, however many loads a
/// frame draws and however many passes (the main view, interface windows onto the world) draw from the batch.
/// A frame that draws one load a batch keeps two buffers, taking turns.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Vertices a load holds (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Indices a load holds.</summary>
    public const int MaxIndices = MaxVertices * 3;

    // Where raylib keeps a mesh's index buffer among its vertex buffers.
    private const int IndexBuffer = 6;

    // PERF: room for the buffers of a busy frame, so making another allocates nothing managed.
    private Buffer[] buffers = new Buffer[8];
    private int bufferCount;
    private bool failed;

    /// <summary>Whether a mesh of this size can be baked at all (it fits an empty load and is indexed).</summary>
    public static bool CanTake(GpuMesh mesh) => mesh.Mesh.Indices != null && mesh.Mesh.VertexCount <= MaxVertices && mesh.TriangleCount * 3 <= MaxIndices;

    /// <summary>Whether <paramref name="mesh"/> still fits in a load that holds <paramref name="vertices"/> and <paramref name="indices"/> already.</summary>
    public static bool Fits(int vertices, int indices, GpuMesh mesh) =>
        vertices + mesh.Mesh.VertexCount <= MaxVertices && indices + mesh.TriangleCount * 3 <= MaxIndices;

    /// <summary>False once a buffer could not be made; the caller draws the meshes itself then.</summary>
    public bool Usable => !failed;

    /// <summary>The buffers made so far: two for a frame that draws one load, more where loads fill up or several passes draw.</summary>
    public int BufferCount => bufferCount;

    /// <summary>
    /// Bakes the <paramref name="members"/> of <paramref name="items"/> into a free buffer and uploads them; returns
    /// the buffer for <see cref="Draw"/>, or -1 when no buffer could be made. It touches no pixel, so it may run while
    /// the last frame is still being filled.
    /// </summary>
    public int Upload(ReadOnlySpan<DrawItem> items, ReadOnlySpan<int> members)
    {
        var b = FreeBuffer();
        if (b < 0) return -1;
        var mesh = buffers[b].Mesh;
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var m in members)
        {
            ref readonly var item = ref items[m];
            var source = item.Mesh.Mesh;
            var job = new BakeJob
            {
                Positions = (Vector3*)source.Vertices,
                Normals = (Vector3*)source.Normals,
                Colors = source.Colors,
                Indices = source.Indices,
                VertexCount = source.VertexCount,
                IndexCount = source.TriangleCount * 3,
                VertexOffset = vertexCount,
                IndexOffset = indexCount,
                World = item.World,
                Tint = RaylibConvert.ToRl(item.Color),
            };
            Bake(in job, (Vector3*)mesh.Vertices, (Vector3*)mesh.Normals, mesh.Colors, mesh.Indices);
            vertexCount += job.VertexCount;
            indexCount += job.IndexCount;
        }
        UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 2, mesh.Normals, vertexCount * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 3, mesh.Colors, vertexCount * 4, 0);
        UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indexCount * sizeof(ushort), 0);
        // Its draw comes before the next frame is shown, or just after (a load worked out before the last frame is shown).
        buffers[b].BusyThrough = HeldFrame.Shown + 1;
        return b;
    }

    /// <summary>Draws the load uploaded into <paramref name="buffer"/> in one call with <paramref name="program"/>; returns the triangles drawn.</summary>
    public int Draw(int buffer, int indices, SceneProgram program)
    {
        ref var b = ref buffers[buffer];
        var mesh = b.Mesh;
        mesh.TriangleCount = indices / 3;
        program.SetColor(Color.White);
        DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        b.BusyThrough = HeldFrame.Shown;
        return indices / 3;
    }

    /// <summary>Frees a buffer whose load was never drawn (its frame was not drawn): nothing of it is being filled.</summary>
    public void Release(int buffer) => buffers[buffer].BusyThrough = long.MinValue;

    // The first buffer whose last draw has been shown, else a new one.
    private int FreeBuffer()
    {
        var shown = HeldFrame.Shown;
        for (var i = 0; i < bufferCount; i++)
        {
            if (buffers[i].BusyThrough < shown) return i;
        }
        if (failed) return -1;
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
        if (mesh.VboId == null || mesh.VboId[IndexBuffer] == 0)
        {
            failed = true;
            UnloadMesh(mesh);
            return -1;
        }
        if (bufferCount == buffers.Length) Array.Resize(ref buffers, buffers.Length * 2);
        buffers[bufferCount] = new Buffer { Mesh = mesh, BusyThrough = long.MinValue };
        return bufferCount++;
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

    public void Dispose()
    {
        var count = bufferCount;
        bufferCount = 0;
        if (!IsWindowReady()) return;
        for (var i = 0; i < count; i++) UnloadMesh(buffers[i].Mesh);
    }

    private struct Buffer
    {
        public RlMesh Mesh;
        // The count of shown frames by which its last draw is drawn: free once a later frame has been shown.
        public long BusyThrough;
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
