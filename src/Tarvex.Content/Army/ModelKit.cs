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

    public static Mesh Box => Primitives.Box;
    public static Mesh Cyl => Primitives.Cylinder(RoundSegments);
    public static Mesh Cone => Primitives.Cone(RoundSegments);
    public static Mesh Ball => Primitives.Sphere(RoundSegments, 4);
    public static Mesh Head => Primitives.Sphere(8, 4);
    public static Mesh Dome => Primitives.Sphere(RoundSegments, 3);
    public static Mesh Spike => Primitives.Cone(4);

    /// <summary>An empty child placed in its parent's frame.</summary>
    public static Transform Pivot(World world, string name, Transform parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var t = world.CreateObject(name, parent).Transform;
        t.LocalPosition = localPosition;
        t.LocalRotation = localRotation ?? Quaternion.Identity;
        return t;
    }

    /// <summary>A child with one merged mesh; <paramref name="build"/> adds primitives in the part's own frame.</summary>
    public static MeshRenderer Part(World world, string name, Transform parent, Vector3 localPosition, Action<MeshBuilder> build, Material? material = null, bool shadow = false)
    {
        var t = Pivot(world, name, parent, localPosition);
        var builder = new MeshBuilder();
        build(builder);
        var renderer = t.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.BuildInterned(name);
        renderer.SharedMaterial = material ?? Lit;
        renderer.CastsShadow = shadow;
        return renderer;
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
    public static MeshRenderer Skin(Transform pivot, Action<MeshBuilder> build, Material? material = null, bool shadow = false)
    {
        var builder = new MeshBuilder();
        build(builder);
        var renderer = pivot.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.BuildInterned(pivot.GameObject.Name);
        renderer.SharedMaterial = material ?? Lit;
        renderer.CastsShadow = shadow;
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
