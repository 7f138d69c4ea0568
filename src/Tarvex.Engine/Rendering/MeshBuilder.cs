using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Sees a piece before it is merged: it may swap the piece's mesh or placement, or return false to leave the piece out.</summary>
public delegate bool MeshPieceFilter(ref Mesh mesh, ref Matrix4x4 transform);

/// <summary>
/// Gathers vertices and triangles, and merges placed, coloured copies of other meshes, into one mesh: a model
/// built of a few primitives per body part then costs one draw call per part.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>
    /// When set, every merged piece passes through it first: the same building code then makes a coarser copy of
    /// a model (rounder pieces swapped for simpler ones, the smallest left out).
    /// </summary>
    public MeshPieceFilter? Filter { get; set; }

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle exactly as wound; see <see cref="Mesh"/> for which winding is the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a triangle whose front faces the way its vertex normals point, whatever order it is given in.</summary>
    public void AddFacingTriangle(int a, int b, int c)
    {
        var pa = vertices[a];
        var geometric = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var outward = normals[a] + normals[b] + normals[c];
        // Front faces have their geometric normal opposite the outward one (left-handed axes, CCW on screen).
        if (Vector3.Dot(geometric, outward) > 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>Two facing triangles over four corners given in order round the quad.</summary>
    public void AddFacingQuad(int a, int b, int c, int d)
    {
        AddFacingTriangle(a, b, c);
        AddFacingTriangle(a, c, d);
    }

    /// <summary>Merges a copy of <paramref name="mesh"/> placed by <paramref name="transform"/>, every vertex in <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        if (Filter == null) return Merge(mesh, transform, color);
        var piece = mesh;
        var placed = transform;
        return Filter(ref piece, ref placed) ? Merge(piece, placed, color) : this;
    }

    private MeshBuilder Merge(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        // A mirroring transform turns the winding inside out; swap two corners to keep the fronts outside.
        var mirrored = transform.GetDeterminant() < 0;
        var first = vertices.Count;
        var meshColors = mesh.Colors;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var len = n.Length();
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), len > 1e-12f ? n / len : n, meshColors == null ? color : meshColors[i] * color);
        }
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            var a = first + mesh.GetIndex(i);
            var b = first + mesh.GetIndex(i + 1);
            var c = first + mesh.GetIndex(i + 2);
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
        return this;
    }

    /// <summary>Merges a copy of <paramref name="mesh"/> scaled, rotated and moved, in that order.</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>Merges an unrotated copy of <paramref name="mesh"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Vector3 scale, Color color) => Add(mesh, position, Quaternion.Identity, scale, color);

    /// <summary>
    /// Leaves out every triangle whose corners all face within a hair of <paramref name="direction"/>, and the
    /// vertices only they used: faces no view can meet, such as the undersides of scenery that stands on the
    /// ground and is only ever seen from above. Returns how many triangles went.
    /// </summary>
    public int DropFacing(Vector3 direction)
    {
        const float Within = 0.999f;
        var keptIndices = new List<int>(indices.Count);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            if (Vector3.Dot(normals[a], direction) > Within && Vector3.Dot(normals[b], direction) > Within && Vector3.Dot(normals[c], direction) > Within) continue;
            keptIndices.Add(a);
            keptIndices.Add(b);
            keptIndices.Add(c);
        }
        var dropped = (indices.Count - keptIndices.Count) / 3;
        if (dropped == 0) return 0;
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var (oldVertices, oldNormals, oldColors) = (vertices.ToArray(), normals.ToArray(), colors.ToArray());
        Clear();
        foreach (var index in keptIndices)
        {
            if (remap[index] < 0) remap[index] = AddVertex(oldVertices[index], oldNormals[index], oldColors[index]);
            indices.Add(remap[index]);
        }
        return dropped;
    }

    /// <summary>A new mesh of everything added so far; the builder can go on and build more.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>A read-only mesh of everything added so far, safe to share between every copy of a model.</summary>
    public Mesh BuildShared(string name) => Build(name).MakeReadOnly();

    /// <summary>
    /// A read-only mesh of everything added so far, the same instance for every builder that added the same
    /// geometry (see <see cref="SharedMeshes"/>): copies of a model built part by part share their meshes, so a
    /// renderer can draw them instanced.
    /// </summary>
    public Mesh BuildInterned(string name) => SharedMeshes.Intern(this, name);

    internal ulong ContentHash()
    {
        // FNV-1a over the bits of every value: equal geometry hashes equal, whatever built it.
        var h = 14695981039346656037UL;
        void Mix(int bits)
        {
            h = (h ^ (uint)bits) * 1099511628211UL;
        }
        void MixVector(Vector3 v)
        {
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
        Mix(vertices.Count);
        Mix(indices.Count);
        for (var i = 0; i < vertices.Count; i++)
        {
            MixVector(vertices[i]);
            MixVector(normals[i]);
            var c = colors[i];
            Mix(BitConverter.SingleToInt32Bits(c.R));
            Mix(BitConverter.SingleToInt32Bits(c.G));
            Mix(BitConverter.SingleToInt32Bits(c.B));
            Mix(BitConverter.SingleToInt32Bits(c.A));
        }
        for (var i = 0; i < indices.Count; i++) Mix(indices[i]);
        return h;
    }

    /// <summary>Whether <paramref name="mesh"/> holds exactly what this builder would build.</summary>
    internal bool SameContent(Mesh mesh)
    {
        if (mesh.VertexCount != vertices.Count || mesh.IndexCount != indices.Count) return false;
        var meshColors = mesh.Colors;
        if (meshColors == null) return false;
        for (var i = 0; i < vertices.Count; i++)
        {
            if (mesh.Vertices[i] != vertices[i] || mesh.Normals[i] != normals[i] || meshColors[i] != colors[i]) return false;
        }
        for (var i = 0; i < indices.Count; i++)
        {
            if (mesh.GetIndex(i) != indices[i]) return false;
        }
        return true;
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
