using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Triangle geometry a backend uploads and draws. Front faces wind counter-clockwise on screen, which in the
/// scene's left-handed axes means Cross(b - a, c - a) points away from the outward normal.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[]? colors;
    private ushort[]? indices16;
    private int[]? indices32;

    public Mesh(string name) => Name = name;

    public string Name { get; }

    /// <summary>Grows on every change, so a backend re-uploads only meshes whose version it has not seen.</summary>
    public int Version { get; private set; }

    /// <summary>Shared primitives are read-only: changing one would change every model that uses it.</summary>
    public bool IsReadOnly { get; private set; }

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>Per-vertex colours multiplied by the material colour, or null when the mesh has none.</summary>
    public IReadOnlyList<Color>? Colors => colors;

    /// <summary>16-bit indices, or null when the mesh needs 32-bit ones.</summary>
    public IReadOnlyList<ushort>? Indices16 => indices16;

    /// <summary>32-bit indices, or null when the mesh uses 16-bit ones.</summary>
    public IReadOnlyList<int>? Indices32 => indices32;

    public bool Uses16BitIndices => indices16 != null;
    public int VertexCount => vertices.Length;
    public int IndexCount => indices16?.Length ?? indices32?.Length ?? 0;
    public int TriangleCount => IndexCount / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public int GetIndex(int i) => indices16 != null ? indices16[i] : indices32![i];

    /// <summary>Replaces the geometry. Indices are stored in 16 bits when every vertex fits.</summary>
    public void SetData(Vector3[] newVertices, Vector3[] newNormals, Color[]? newColors, int[] newIndices)
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is shared and read-only; build a new mesh instead.");
        if (newNormals.Length != newVertices.Length) throw new ArgumentException($"Mesh '{Name}': {newNormals.Length} normals for {newVertices.Length} vertices.");
        if (newColors != null && newColors.Length != newVertices.Length) throw new ArgumentException($"Mesh '{Name}': {newColors.Length} colours for {newVertices.Length} vertices.");
        if (newIndices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {newIndices.Length} indices is not a whole number of triangles.");
        foreach (var i in newIndices)
        {
            if ((uint)i >= (uint)newVertices.Length) throw new ArgumentException($"Mesh '{Name}': index {i} outside {newVertices.Length} vertices.");
        }

        vertices = newVertices;
        normals = newNormals;
        colors = newColors;
        if (newVertices.Length <= ushort.MaxValue + 1)
        {
            indices16 = new ushort[newIndices.Length];
            for (var i = 0; i < newIndices.Length; i++) indices16[i] = (ushort)newIndices[i];
            indices32 = null;
        }
        else
        {
            indices32 = newIndices;
            indices16 = null;
        }
        Bounds = ComputeBounds(newVertices);
        Version++;
    }

    internal Mesh MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    private static Bounds ComputeBounds(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
