/*
 * Checks mesh geometry: which way triangles wind on screen, the shared primitives, and what
 * MeshBuilder makes when it merges, interns or drops faces. The winding test takes each shape and
 * camera position from MeshesAndViews, projects the corners with Ndc and compares the sign from
 * SignedNdcArea with the side the triangle shows in world space. The other tests build small
 * meshes and compare counts, bounds and indices with figures worked out from their parts.
 * AssertBounds does the bounds comparisons with a small tolerance.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>A mesh under test, built afresh for each case; a closed one shows faces both ways from any view.</summary>
    public sealed record MeshShape(string Name, Func<Mesh> Build, bool Closed = true)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list Build and Closed as well, so a
        /// case is printed by its shape's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Build runs inside the test, so a shape that fails to build fails its own cases and not the
    /// class's static setup. In the mirrored merge both scales have a negative product, -1.5 and
    /// -0.18, so each part is a reflection that reverses winding.
    /// </summary>
    private static readonly MeshShape[] ClosedShapes =
    [
        new("Box", () => Primitives.Box),
        new("Cylinder", () => Primitives.Cylinder(8)),
        new("Cone", () => Primitives.Cone(6)),
        new("Sphere", () => Primitives.Sphere(7, 5)),
        new("Capsule", () => Primitives.Capsule()),
        // A mirrored, rotated copy: the builder must turn its winding back outward.
        new("MirroredMerge", () => new MeshBuilder()
            .Add(Primitives.Box, new Vector3(0.2f, 0, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0), new Vector3(-1, 1.5f, 1), Color.Red)
            .Add(Primitives.Cylinder(5), new Vector3(0, 0.8f, 0), new Vector3(0.6f, 0.5f, -0.6f), Color.Blue)
            .Build("Mirrored")),
    ];

    /// <summary>
    /// A flat one-sided mesh shows one side to any camera, so one of the two counts stays at zero;
    /// Closed: false leaves out the check that needs both.
    /// </summary>
    private static readonly MeshShape Plane = new("Plane", () => Primitives.Plane, Closed: false);
    private static readonly MeshShape Quad = new("Quad", () => Primitives.Quad, Closed: false);

    /// <summary>
    /// Six closed shapes from five views and four views of the flat ones give 34 cases.
    /// </summary>
    public static TheoryData<MeshShape, Vector3> MeshesAndViews()
    {
        var data = new TheoryData<MeshShape, Vector3>();
        // The views lie about 6 units out, well clear of shapes roughly a unit or two in size, so
        // no corner falls behind the camera, which Ndc would report as a failure. The third is
        // 0.01 off the vertical because a look direction parallel to the up vector leaves a
        // camera's roll undefined.
        Vector3[] views = [new(0, 0, -6), new(6, 0, 0), new(0, 6, 0.01f), new(-4, 3, 4), new(3, -4, -3)];
        foreach (var shape in ClosedShapes)
        {
            foreach (var v in views) data.Add(shape, v);
        }
        // One-sided squares, seen from the front and from behind.
        data.Add(Plane, new Vector3(1, 5, -2));
        data.Add(Plane, new Vector3(2, -5, 1));
        data.Add(Quad, new Vector3(1, 2, -6));
        data.Add(Quad, new Vector3(-2, 1, 6));
        return data;
    }

    /// <summary>
    /// Each triangle gets two separate verdicts, facing from world-space geometry and area from its
    /// projected corners, and their signs must agree. A back face has to come out negative too, so
    /// a mesh wound the wrong way throughout cannot pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeshesAndViews))]
    public void Faces_turned_to_the_camera_project_counter_clockwise(MeshShape shape, Vector3 cameraPosition)
    {
        var world = new World();
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = cameraPosition;
        camera.Transform.LookAt(Vector3.Zero);
        var vp = camera.ViewProjectionMatrix;
        var mesh = shape.Build();

        int front = 0, back = 0;
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            int a = mesh.GetIndex(i), b = mesh.GetIndex(i + 1), c = mesh.GetIndex(i + 2);
            // The triangle's own plane, turned outward (the way its smooth vertex normals lean).
            var normal = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The cross product's direction comes from the winding, which is the thing under test.
            // Turning it to agree with the stored vertex normals gives a reference that does not
            // depend on index order; without this step the test would compare the winding with
            // itself.
            if (Vector3.Dot(normal, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0) normal = -normal;
            // A triangle with almost no area has no usable normal, and normalizing a zero vector
            // would give NaN.
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3;
            // The cosine of the angle between the normal and the direction to the camera. The 0.05
            // limit below skips triangles within about 3 degrees of edge-on, where rounding could
            // decide the sign.
            var facing = Vector3.Dot(normal, Vector3.Normalize(cameraPosition - centroid));
            var area = SignedNdcArea(Ndc(mesh.Vertices[a], vp), Ndc(mesh.Vertices[b], vp), Ndc(mesh.Vertices[c], vp));
            if (MathF.Abs(facing) < 0.05f || MathF.Abs(area) < 1e-7f) continue; // edge-on or degenerate
            if (facing > 0)
            {
                Assert.True(area > 0, $"{mesh.Name}: triangle {i / 3} faces the camera but winds clockwise");
                front++;
            }
            else
            {
                Assert.True(area < 0, $"{mesh.Name}: triangle {i / 3} faces away but winds counter-clockwise");
                back++;
            }
        }
        // If each triangle had been skipped, the loop would have asserted nothing and the test
        // would pass without checking a thing.
        Assert.True(front + back > 0, "no triangle was checked");
        if (shape.Closed) Assert.True(front > 0 && back > 0, $"a closed mesh shows {front} front and {back} back faces");
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 vp)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), vp);
        // Dividing by a negative W mirrors the point through the centre of the view, so a triangle
        // with some corners behind the camera would have a meaningless area sign.
        Assert.True(clip.W > 0, "vertex behind the camera");
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Twice the signed area, positive for counter-clockwise corners with Y up: (0,0), (1,0), (0,1)
    /// gives 1, and swapping the last two gives -1.
    /// </summary>
    private static float SignedNdcArea(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void Primitives_are_built_once_fit_their_unit_box_and_refuse_changes()
    {
        Assert.Same(Primitives.Cylinder(8), Primitives.Cylinder(8));
        // The number of sides is part of what identifies a shared cylinder, so 8 and 12 must not
        // return the same mesh.
        Assert.NotSame(Primitives.Cylinder(8), Primitives.Cylinder(12));
        AssertBounds(new Bounds(Vector3.Zero, new Vector3(0.5f)), Primitives.Box.Bounds);
        // The second argument of Bounds is a half-size. Eight corners can touch the circle's
        // extremes on both X and Z, which a six-sided ring cannot do.
        AssertBounds(new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), Primitives.Cylinder(8).Bounds);
        AssertBounds(new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), Primitives.Sphere(8, 6).Bounds);
        AssertBounds(new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)), Primitives.Capsule(8, 6).Bounds);
        // Six faces of two triangles, three indices each.
        Assert.Equal(36, Primitives.Box.IndexCount);
        Assert.True(Primitives.Box.Uses16BitIndices);
        foreach (var n in Primitives.Sphere().Normals) Assert.Equal(1f, n.Length(), 4);

        // A primitive is shared by whoever asks for it, so a change through one user would show in
        // the others.
        var error = Assert.Throws<InvalidOperationException>(() => Primitives.Box.SetData([], [], null, []));
        Assert.Contains("read-only", error.Message);
    }

    [Fact]
    public void Merging_places_colours_and_bounds_the_parts_and_bumps_the_version_on_change()
    {
        var mesh = new MeshBuilder()
            .Add(Primitives.Box, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), Color.Red)
            .Add(Primitives.Sphere(), new Vector3(0, 1.5f, 0), new Vector3(0.8f), Color.Blue)
            .Build("Figure");

        // Corners are appended and never welded, so the counts simply add up. Parts also keep the
        // order they were added in: the first colour is the box's and the last the sphere's.
        Assert.Equal(Primitives.Box.VertexCount + Primitives.Sphere().VertexCount, mesh.VertexCount);
        Assert.Equal(Color.Red, mesh.Colors![0]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
        // The sphere's radius of 0.5 scaled by 0.8 is 0.4, so its top is at 1.5 + 0.4 = 1.9; the
        // box sets the other limits.
        AssertBounds(Bounds.FromMinMax(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1.9f, 0.5f)), mesh.Bounds);

        var before = mesh.Version;
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], null, [0, 1, 2]);
        Assert.True(mesh.Version > before);
        // The counts are valid here; the fault is index 1, which points past the single vertex.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [Vector3.UnitY], null, [0, 0, 1]));
    }

    [Fact]
    public void Interned_builds_of_equal_geometry_share_one_read_only_mesh_and_any_difference_gets_its_own()
    {
        static MeshBuilder Part(Color color, float x = 0) =>
            new MeshBuilder().Add(Primitives.Box, new Vector3(x, 0.5f, 0), Vector3.One, color).Add(Primitives.Cone(6), Vector3.UnitY, new Vector3(0.5f), color);

        var red = new Color(0.91f, 0.13f, 0.27f);
        var first = Part(red).BuildInterned("first");
        // Equal geometry is enough for sharing: the differing name does not lead to a second mesh.
        var again = Part(red).BuildInterned("again");
        Assert.Same(first, again);
        Assert.True(first.IsReadOnly);

        // A colour, a place or a piece more is another look: it must not draw as the first one.
        Assert.NotSame(first, Part(new Color(0.91f, 0.13f, 0.28f)).BuildInterned("other colour"));
        Assert.NotSame(first, Part(red, x: 0.01f).BuildInterned("moved"));
        Assert.NotSame(first, Part(red).Add(Primitives.Box, Vector3.Zero, Vector3.One, red).BuildInterned("more"));
        Assert.Same(first, Part(red).BuildInterned("once more"));
    }

    [Fact]
    public void Meshes_past_sixteen_bit_indices_switch_to_thirty_two()
    {
        var builder = new MeshBuilder();
        // Even at three corners a piece, 22000 planes would make 66000 vertices, more than the
        // 65536 that 16-bit indices can address.
        for (var i = 0; i < 22000; i++) builder.Add(Primitives.Plane, new Vector3(i, 0, 0), Vector3.One, Color.White);
        var mesh = builder.Build("Big");
        Assert.False(mesh.Uses16BitIndices);
        // Indices cut to 16 bits would wrap and never reach the last vertex.
        Assert.Equal(mesh.VertexCount - 1, mesh.Indices32!.Max());
    }

    [Fact]
    public void Dropping_the_faces_that_look_down_takes_only_those_and_the_corners_only_they_used()
    {
        var builder = new MeshBuilder();
        // This box spans -1 to 1 in X and the tipped one starts near 2.4, so the cut at 1.5
        // further down picks out this box alone.
        builder.Add(Primitives.Box, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), Color.White);
        // Tipped a little: its underside no longer faces straight down, so some view may meet it.
        builder.Add(Primitives.Box, new Vector3(3, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), Vector3.One, Color.White);
        var box = Primitives.Box;

        // The result counts dropped triangles: the two that make up the level box's underside.
        Assert.Equal(2, builder.DropFacing(-Vector3.UnitY));
        var mesh = builder.Build("Boxes");
        Assert.Equal(2 * box.TriangleCount - 2, mesh.TriangleCount);
        // A box face has corners of its own because they carry its normal, so dropping one face
        // frees four vertices.
        Assert.Equal(2 * box.VertexCount - 4, mesh.VertexCount);
        // The tipped underside has a normal with Y of about -0.98 (minus the cosine of 0.2), so
        // the -0.999 limit counts just the faces looking straight down.
        var bottom = 0;
        for (var i = 0; i < mesh.IndexCount; i++)
        {
            Assert.True(mesh.GetIndex(i) < mesh.VertexCount);
            if (mesh.Normals[mesh.GetIndex(i)].Y < -0.999f) bottom++;
        }
        Assert.Equal(0, bottom);
        // The box still stands where it stood: its top and sides are all there.
        AssertBounds(Bounds.FromMinMax(new Vector3(-1, 0, -0.5f), new Vector3(1, 1, 0.5f)), Bounds.FromMinMax(
            Enumerable.Range(0, mesh.VertexCount).Select(v => mesh.Vertices[v]).Where(v => v.X < 1.5f).Aggregate(Vector3.Min),
            Enumerable.Range(0, mesh.VertexCount).Select(v => mesh.Vertices[v]).Where(v => v.X < 1.5f).Aggregate(Vector3.Max)));
        // The builder keeps its reduced geometry after Build, so a second pass finds nothing left
        // to drop.
        Assert.Equal(0, builder.DropFacing(-Vector3.UnitY));
    }

    /// <summary>
    /// Compares the corners by distance, since transformed floats seldom match exactly.
    /// </summary>
    internal static void AssertBounds(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-4f && Vector3.Distance(expected.Max, actual.Max) < 1e-4f,
            $"expected {expected.Min}..{expected.Max}, got {actual.Min}..{actual.Max}");
    }
}
