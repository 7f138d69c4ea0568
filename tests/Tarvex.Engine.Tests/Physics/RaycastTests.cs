using System.Numerics;
using Xunit;

// Not "...Tests.Physics": that namespace would hide the engine's Physics class from every test namespace.
namespace Tarvex.Engine.Tests.Raycasting;

public class RaycastTests
{
    private const int Selectable = 8;
    private const int Wall = 9;

    /// <summary>Along +Z from the origin: a box on Default at 5, a sphere on the selectable layer at 10, a trigger capsule on the wall layer at 15.</summary>
    private static World Lane()
    {
        var world = new World();
        var box = world.CreateObject("box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        var sphere = world.CreateObject("sphere");
        sphere.Layer = Selectable;
        sphere.Transform.Position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>();
        var capsule = world.CreateObject("capsule");
        capsule.Layer = Wall;
        capsule.Transform.Position = new Vector3(0, 0, 15);
        capsule.AddComponent<CapsuleCollider>().IsTrigger = true;
        return world;
    }

    [Theory]
    [InlineData(-1, true, float.PositiveInfinity, "box", 4.5f)]
    [InlineData(1 << Selectable, true, float.PositiveInfinity, "sphere", 9.5f)]
    [InlineData((1 << Selectable) | (1 << Wall), true, float.PositiveInfinity, "sphere", 9.5f)]
    [InlineData(1 << Selectable, true, 9.5f, "sphere", 9.5f)]
    [InlineData(1 << Selectable, true, 9.4f, null, 0f)]
    [InlineData(1 << Wall, true, 2147483648f, "capsule", 14.5f)]
    [InlineData(1 << Wall, false, 2147483648f, null, 0f)]
    [InlineData((1 << Selectable) | (1 << Wall), false, 9f, null, 0f)]
    [InlineData(1 << Layers.UI, true, float.PositiveInfinity, null, 0f)]
    public void Hits_the_closest_collider_on_the_mask(int mask, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        var world = Lane();
        var physics = Physics.Get(world);
        physics.QueriesHitTriggers = hitTriggers;

        var hit = physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, maxDistance, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(new Vector3(0, 0, distance), info.Point);
        Assert.Equal(-Vector3.UnitZ, info.Normal);
    }

    /// <summary>A way to take the box out of the lane's first place.</summary>
    public sealed record SwitchOff(string Name, Action<World, BoxCollider> Apply)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<SwitchOff> SwitchesOff => new()
    {
        new("inactive", (_, box) => box.GameObject.SetActive(false)),
        new("disabled", (_, box) => box.Enabled = false),
        new("destroyed", (world, box) => world.DestroyImmediate(box.GameObject)),
    };

    [Theory]
    [MemberData(nameof(SwitchesOff))]
    public void Skips_colliders_that_are_off(SwitchOff off)
    {
        var world = Lane();
        off.Apply(world, world.FindFirst<BoxCollider>()!);
        Assert.True(Physics.Get(world).Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f, -1));
        Assert.Equal("sphere", hit.Collider.Name);
    }

    /// <summary>A collider built on an object of its own, a ray, and where the ray must meet it (a negative distance: not at all).</summary>
    public sealed record ShapeRay(string Name, Action<GameObject> Build, Vector3 Origin, Vector3 Direction, float Distance, Vector3 Normal)
    {
        public override string ToString() => Name;
    }

    // A 1x1x1 box stretched to 2 along its own X, then turned a quarter about Y: 0.5 deep along world X.
    private static void StretchedTurnedBox(GameObject go)
    {
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        go.AddComponent<BoxCollider>();
    }

    // Turned 45 degrees about Y, a corner towards -X.
    private static void DiagonalBox(GameObject go)
    {
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        go.AddComponent<BoxCollider>();
    }

    // Along Y, 4 tall, radius 0.5.
    private static void TallCapsule(GameObject go) => go.AddComponent<CapsuleCollider>().Height = 4;

    private static void CapsuleAlongX(GameObject go)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Height = 4;
        c.Axis = CapsuleAxis.X;
    }

    // Scaled by 2 with its centre offset by 1 along Y: radius 1 around (0, 2, 0).
    private static void ScaledSphere(GameObject go)
    {
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<SphereCollider>().Center = new Vector3(0, 1, 0);
    }

    public static TheoryData<ShapeRay> Shapes => new()
    {
        new("stretched turned box", StretchedTurnedBox, new Vector3(-10, 0, 0), Vector3.UnitX, 9.5f, -Vector3.UnitX),
        // Just off the corner the ray meets the slanted -X face.
        new("diagonal box", DiagonalBox, new Vector3(-10, 0.2f, 0.1f), Vector3.UnitX, 10f - (MathF.Sqrt(0.5f) - 0.1f), new Vector3(-MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f))),
        // The top cap, the side, and not the empty space beside the cap.
        new("capsule top", TallCapsule, new Vector3(0, 10, 0), -Vector3.UnitY, 8f, Vector3.UnitY),
        new("capsule side", TallCapsule, new Vector3(-10, 1.2f, 0), Vector3.UnitX, 9.5f, -Vector3.UnitX),
        new("capsule beside cap", TallCapsule, new Vector3(-10, 1.9f, 0.45f), Vector3.UnitX, -1f, Vector3.Zero),
        new("capsule along X", CapsuleAlongX, new Vector3(-10, 0, 0), Vector3.UnitX, 8f, -Vector3.UnitX),
        new("scaled sphere", ScaledSphere, new Vector3(0, 2, -10), Vector3.UnitZ, 9f, -Vector3.UnitZ),
        new("from inside the box", go => go.AddComponent<BoxCollider>(), new Vector3(0, 0, 0), Vector3.UnitX, -1f, Vector3.Zero),
        new("pointing away", TallCapsule, new Vector3(0, 10, 0), Vector3.UnitY, -1f, Vector3.Zero),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Exact_shape_intersections(ShapeRay row)
    {
        var world = new World();
        var go = world.CreateObject(row.Name);
        row.Build(go);
        var (origin, direction, distance, normal) = (row.Origin, row.Direction, row.Distance, row.Normal);

        var hit = Physics.Get(world).Raycast(new Ray(origin, direction), out var info, 1000f, -1);

        Assert.Equal(distance >= 0, hit);
        if (!hit) return;
        Assert.Equal(distance, info.Distance, 3);
        Assert.True(Vector3.Distance(normal, info.Normal) < 1e-3f, $"normal {info.Normal}, expected {normal}");
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, info.Point) < 1e-3f);
    }
}
