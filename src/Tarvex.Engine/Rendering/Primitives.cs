using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Shared low-poly meshes, each built once and read-only, all fitting a unit box around the origin (the
/// capsule is 1 wide and 2 tall). Every vertex is white, so a merged copy takes the colour it is given.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<(string Kind, int A, int B), Mesh> Cache = new();

    /// <summary>A cube of side 1 with flat faces.</summary>
    public static Mesh Box => Get("Box", 0, 0, static (_, _) => BuildBox());

    /// <summary>A 1 by 1 square in the XZ plane facing up (+Y).</summary>
    public static Mesh Plane => Get("Plane", 0, 0, static (_, _) => BuildQuad("Plane", Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));

    /// <summary>A 1 by 1 square in the XY plane facing back (-Z), towards a camera that looks along +Z.</summary>
    public static Mesh Quad => Get("Quad", 0, 0, static (_, _) => BuildQuad("Quad", Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ));

    /// <summary>Radius 0.5, height 1 along Y, smooth sides and flat caps.</summary>
    public static Mesh Cylinder(int segments = 8) => Get("Cylinder", Math.Max(3, segments), 0, static (s, _) => BuildCylinder(s));

    /// <summary>Base of radius 0.5 at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone(int segments = 8) => Get("Cone", Math.Max(3, segments), 0, static (s, _) => BuildCone(s));

    /// <summary>Radius 0.5, made of <paramref name="segments"/> slices round Y and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int segments = 10, int rings = 6) => Get("Sphere", Math.Max(3, segments), Math.Max(2, rings), static (s, r) => BuildCapsule("Sphere", s, r, 0f));

    /// <summary>Radius 0.5, height 2 along Y: two half spheres joined by a cylinder.</summary>
    public static Mesh Capsule(int segments = 10, int rings = 6) => Get("Capsule", Math.Max(3, segments), Math.Max(2, rings + rings % 2), static (s, r) => BuildCapsule("Capsule", s, r, 0.5f));

    private static Mesh Get(string kind, int a, int b, Func<int, int, Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, a, b), out var mesh))
            {
                mesh = build(a, b).MakeReadOnly();
                Cache[(kind, a, b)] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.AddVertex(c - u * 0.5f - v * 0.5f, n, Color.White);
            var i1 = b.AddVertex(c + u * 0.5f - v * 0.5f, n, Color.White);
            var i2 = b.AddVertex(c + u * 0.5f + v * 0.5f, n, Color.White);
            var i3 = b.AddVertex(c - u * 0.5f + v * 0.5f, n, Color.White);
            b.AddFacingQuad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    private static Mesh BuildQuad(string name, Vector3 u, Vector3 v, Vector3 n)
    {
        var b = new MeshBuilder();
        var i0 = b.AddVertex(-u * 0.5f - v * 0.5f, n, Color.White);
        var i1 = b.AddVertex(u * 0.5f - v * 0.5f, n, Color.White);
        var i2 = b.AddVertex(u * 0.5f + v * 0.5f, n, Color.White);
        var i3 = b.AddVertex(-u * 0.5f + v * 0.5f, n, Color.White);
        b.AddFacingQuad(i0, i1, i2, i3);
        return b.Build(name);
    }

    private static Vector3 Around(int i, int segments, float radius, float y)
    {
        var a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static void AddCap(MeshBuilder b, int segments, float y, Vector3 n)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), n, Color.White);
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++) b.AddVertex(Around(i, segments, 0.5f, y), n, Color.White);
        for (var i = 0; i < segments; i++) b.AddFacingTriangle(centre, first + i, first + (i + 1) % segments);
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var n = Vector3.Normalize(Around(i, segments, 1f, 0f));
            b.AddVertex(Around(i, segments, 0.5f, -0.5f), n, Color.White);
            b.AddVertex(Around(i, segments, 0.5f, 0.5f), n, Color.White);
        }
        for (var i = 0; i < segments; i++)
        {
            var lo = first + i * 2;
            b.AddFacingQuad(lo, lo + 2, lo + 3, lo + 1);
        }
        AddCap(b, segments, 0.5f, Vector3.UnitY);
        AddCap(b, segments, -0.5f, -Vector3.UnitY);
        return b.Build($"Cylinder{segments}");
    }

    private static Mesh BuildCone(int segments)
    {
        var b = new MeshBuilder();
        // The slant normal of a cone of radius 0.5 and height 1 leans up by atan(0.5).
        var slant = 0.5f / MathF.Sqrt(1.25f);
        var flat = 1f / MathF.Sqrt(1.25f);
        for (var i = 0; i < segments; i++)
        {
            var mid = Around(i * 2 + 1, segments * 2, flat, slant);
            var a = b.AddVertex(Around(i, segments, 0.5f, -0.5f), Around(i, segments, flat, slant), Color.White);
            var c = b.AddVertex(Around(i + 1, segments, 0.5f, -0.5f), Around(i + 1, segments, flat, slant), Color.White);
            var tip = b.AddVertex(new Vector3(0, 0.5f, 0), mid, Color.White);
            b.AddFacingTriangle(a, c, tip);
        }
        AddCap(b, segments, -0.5f, -Vector3.UnitY);
        return b.Build($"Cone{segments}");
    }

    /// <summary>A sphere of radius 0.5 whose upper half is raised and lower half lowered by <paramref name="halfGap"/>.</summary>
    private static Mesh BuildCapsule(string name, int segments, int rings, float halfGap)
    {
        var b = new MeshBuilder();
        var columns = segments + 1;
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            var y = MathF.Cos(polar);
            var radius = MathF.Sin(polar);
            // The equator ring is doubled for a capsule: once for each half, so the cylinder joins them.
            var copies = halfGap > 0 && r * 2 == rings ? 2 : 1;
            for (var k = 0; k < copies; k++)
            {
                var shift = halfGap == 0 ? 0 : r * 2 < rings || (r * 2 == rings && k == 0) ? halfGap : -halfGap;
                for (var i = 0; i <= segments; i++)
                {
                    var n = Around(i, segments, radius, y);
                    b.AddVertex(n * 0.5f + new Vector3(0, shift, 0), n, Color.White);
                }
            }
        }
        var rows = b.VertexCount / columns;
        for (var row = 0; row + 1 < rows; row++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = row * columns + i;
                var c = (row + 1) * columns + i;
                // Pole rows collapse to one point; only the triangle with area is kept.
                if (row == 0) b.AddFacingTriangle(a, c, c + 1);
                else if (row + 2 == rows) b.AddFacingTriangle(a, a + 1, c);
                else b.AddFacingQuad(a, a + 1, c + 1, c);
            }
        }
        return b.Build($"{name}{segments}x{rings}");
    }
}
