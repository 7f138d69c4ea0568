using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Army;

/// <summary>
/// Builds the low-poly parts that models are made of. Each moving part is one object with one mesh merged from
/// a few primitives in vertex colours, so a unit costs a handful of draw calls and a few hundred triangles on the
/// software rasteriser.
/// </summary>
internal static class ModelKit
{
    // Low segment counts keep every model inside its triangle budget; flat colours hide the facets.
    public const int RoundSegments = 6;

    /// <summary>White lit material: vertex colours carry the look, so every part can share it.</summary>
    public static readonly Material Lit = new("Army lit", Color.White);

    /// <summary>Unlit material for things that glow (eyes, magic, the hero's sword).</summary>
    public static readonly Material Glow = new("Army glow", Color.White, ShaderKind.Unlit);

    /// <summary>
    /// A unit shorter than this many pixels on screen draws its middle model: the same parts moving the same way,
    /// with the head and balls of fewer faces, and eyes and hands (a few pixels there) left out.
    /// </summary>
    public const float MiddlePixels = 80f;

    /// <summary>Shorter than this, its far model: every round piece is a box or a double pyramid, for about half the triangles.</summary>
    public const float FarPixels = 40f;

    /// <summary>Pieces of a part shorter than this every way are left out of its coarser models (eyes, hands).</summary>
    public const float SmallestDetail = 0.11f;

    // Coarser pieces cover about the same area on screen as the round ones they stand for: a cylinder of diameter
    // d and a box of side 0.886 d, a ball and a six-sided double pyramid 1.1 times as wide, a six-sided and a
    // four-sided cone of 1.25 times its width.
    private const float CylinderAsBox = 0.886f;
    private const float BallAsFarBall = 1.1f;
    private const float ConeAsPyramid = 1.25f;

    private static readonly Dictionary<(Mesh Full, bool Authored), Mesh?[]> CoarserOf = new();
    private static readonly Lock CoarserGate = new();
    private static readonly MeshPieceFilter MiddleFilter = ToMiddle;
    private static readonly MeshPieceFilter FarFilter = ToFar;

    public static Mesh Box => Primitives.Box;
    public static Mesh Cyl => Primitives.Cylinder(RoundSegments);
    public static Mesh Cone => Primitives.Cone(RoundSegments);
    public static Mesh Ball => Primitives.Sphere(RoundSegments, 4);
    public static Mesh Head => Primitives.Sphere(8, 4);
    public static Mesh Dome => Primitives.Sphere(RoundSegments, 3);
    public static Mesh Spike => Primitives.Cone(4);
    private static Mesh FarBall => Primitives.Sphere(RoundSegments, 2);

    /// <summary>An empty child placed in its parent's frame.</summary>
    public static Transform Pivot(World world, string name, Transform parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var t = world.CreateObject(name, parent).Transform;
        t.LocalPosition = localPosition;
        t.LocalRotation = localRotation ?? Quaternion.Identity;
        return t;
    }

    /// <summary>
    /// A child with one merged mesh; <paramref name="build"/> adds primitives in the part's own frame. Under a model
    /// with levels of detail, the part's coarser meshes are <paramref name="coarse"/>'s, or else <paramref name="build"/>'s
    /// own pieces made coarser for each level.
    /// </summary>
    public static MeshRenderer Part(World world, string name, Transform parent, Vector3 localPosition, Action<MeshBuilder> build, Material? material = null, bool shadow = false, Action<MeshBuilder>? coarse = null)
    {
        var t = Pivot(world, name, parent, localPosition);
        var builder = new MeshBuilder();
        build(builder);
        var renderer = t.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.BuildInterned(name);
        renderer.SharedMaterial = material ?? Lit;
        renderer.CastsShadow = shadow;
        AddCoarserLevels(renderer, build, coarse);
        return renderer;
    }

    /// <summary>Gives a model levels of detail: its parts, built after this, get coarser meshes of their own.</summary>
    public static LodGroup DetailLevels(GameObject root, float height)
    {
        var group = root.AddComponent<LodGroup>();
        group.Thresholds = [MiddlePixels, FarPixels];
        group.Size = height;
        return group;
    }

    private static void AddCoarserLevels(MeshRenderer renderer, Action<MeshBuilder> build, Action<MeshBuilder>? coarser)
    {
        var group = LodGroup.Of(renderer.Transform);
        if (group == null) return;
        Mesh? Level(MeshPieceFilter filter)
        {
            var builder = new MeshBuilder { Filter = coarser == null ? filter : null };
            (coarser ?? build)(builder);
            return builder.TriangleCount == 0 ? null : builder.BuildInterned($"{renderer.Name} coarse");
        }
        // PERF: a part's coarser meshes follow from the pieces of its full one, so every copy of a look after the
        // first finds them here: a level of hundreds of units builds them once a look, not once a unit.
        var key = (renderer.Mesh!, coarser != null);
        Mesh?[]? levels;
        lock (CoarserGate)
        {
            if (!CoarserOf.TryGetValue(key, out levels))
            {
                levels = [Level(MiddleFilter), Level(FarFilter)];
                CoarserOf[key] = levels;
            }
        }
        group.Add(renderer, levels);
    }

    private static bool ToMiddle(ref Mesh mesh, ref Matrix4x4 transform)
    {
        if (Reach(mesh, transform) < SmallestDetail) return false;
        if (ReferenceEquals(mesh, Head) || ReferenceEquals(mesh, Ball)) mesh = Dome;
        return true;
    }

    /// <summary>A model's far pieces: round ones become boxes and double pyramids, and the smallest drop out.</summary>
    internal static bool ToFar(ref Mesh mesh, ref Matrix4x4 transform)
    {
        if (Reach(mesh, transform) < SmallestDetail) return false;
        if (ReferenceEquals(mesh, Cyl))
        {
            mesh = Box;
            transform = Matrix4x4.CreateScale(CylinderAsBox, 1f, CylinderAsBox) * transform;
        }
        else if (ReferenceEquals(mesh, Head) || ReferenceEquals(mesh, Ball) || ReferenceEquals(mesh, Dome))
        {
            mesh = FarBall;
            transform = Matrix4x4.CreateScale(BallAsFarBall) * transform;
        }
        else if (ReferenceEquals(mesh, Cone))
        {
            mesh = Spike;
            transform = Matrix4x4.CreateScale(ConeAsPyramid, 1f, ConeAsPyramid) * transform;
        }
        return true;
    }

    /// <summary>How far a placed piece reaches along its longest side.</summary>
    private static float Reach(Mesh mesh, in Matrix4x4 transform)
    {
        var size = mesh.Bounds.Size;
        return MathF.Max(size.X * new Vector3(transform.M11, transform.M12, transform.M13).Length(),
            MathF.Max(size.Y * new Vector3(transform.M21, transform.M22, transform.M23).Length(), size.Z * new Vector3(transform.M31, transform.M32, transform.M33).Length()));
    }

    /// <summary>
    /// The merged mesh of <paramref name="build"/>, built once and read-only: for models copied many times a battle,
    /// such as projectiles, whose parts never change.
    /// </summary>
    public static Mesh SharedMesh(string name, Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        return builder.BuildShared(name);
    }

    /// <summary>A child drawing a mesh built beforehand (see <see cref="SharedMesh"/>).</summary>
    public static MeshRenderer Part(World world, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material? material = null, bool shadow = false)
    {
        var renderer = Pivot(world, name, parent, localPosition).GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material ?? Lit;
        renderer.CastsShadow = shadow;
        return renderer;
    }

    /// <summary>Gives an existing pivot its mesh (a pivot that already has children, such as an arm holding gear).</summary>
    public static MeshRenderer Skin(Transform pivot, Action<MeshBuilder> build, Material? material = null, bool shadow = false, Action<MeshBuilder>? coarse = null)
    {
        var builder = new MeshBuilder();
        build(builder);
        var renderer = pivot.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.BuildInterned(pivot.GameObject.Name);
        renderer.SharedMaterial = material ?? Lit;
        renderer.CastsShadow = shadow;
        AddCoarserLevels(renderer, build, coarse);
        return renderer;
    }

    public static Quaternion Rx(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
    public static Quaternion Ry(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
    public static Quaternion Rz(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    public static MeshBuilder AddBox(this MeshBuilder b, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        b.Add(Box, centre, rotation ?? Quaternion.Identity, size, color);

    public static MeshBuilder AddCyl(this MeshBuilder b, Vector3 centre, float diameter, float height, Color color, Quaternion? rotation = null) =>
        b.Add(Cyl, centre, rotation ?? Quaternion.Identity, new Vector3(diameter, height, diameter), color);

    public static MeshBuilder AddCone(this MeshBuilder b, Vector3 centre, float diameter, float height, Color color, Quaternion? rotation = null) =>
        b.Add(Cone, centre, rotation ?? Quaternion.Identity, new Vector3(diameter, height, diameter), color);

    public static MeshBuilder AddBall(this MeshBuilder b, Vector3 centre, Vector3 size, Color color) =>
        b.Add(Ball, centre, Quaternion.Identity, size, color);

    /// <summary>A coarse sphere for domes and pads, where the facets do not show.</summary>
    public static MeshBuilder AddDome(this MeshBuilder b, Vector3 centre, Vector3 size, Color color) =>
        b.Add(Dome, centre, Quaternion.Identity, size, color);

    /// <summary>A four-sided point (spikes, crown tips); it points along +Y before <paramref name="rotation"/>.</summary>
    public static MeshBuilder AddSpike(this MeshBuilder b, Vector3 centre, float diameter, float height, Color color, Quaternion? rotation = null) =>
        b.Add(Spike, centre, rotation ?? Quaternion.Identity, new Vector3(diameter, height, diameter), color);
}
