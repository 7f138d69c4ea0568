using System.Numerics;
using Xunit;

// Not "...Tests.Physics": that namespace would hide the engine's Physics class from every test namespace.
namespace Tarvex.Engine.Tests.Raycasting;

public class RaycastTests
{
    private const int Wall = 9;

    /// <summary>Along +Z from the origin: a box on Default at 5, a sphere on the selection layer at 10, a trigger capsule on the wall layer at 15.</summary>
    private static World Lane()
    {
        var world = new World();
        var box = world.CreateObject("box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        var sphere = world.CreateObject("sphere");
        sphere.Layer = Layers.SelectionArea;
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
    [InlineData(1 << Layers.SelectionArea, true, float.PositiveInfinity, "sphere", 9.5f)]
    [InlineData((1 << Layers.SelectionArea) | (1 << Wall), true, float.PositiveInfinity, "sphere", 9.5f)]
    [InlineData(1 << Layers.SelectionArea, true, 9.5f, "sphere", 9.5f)]
    [InlineData(1 << Layers.SelectionArea, true, 9.4f, null, 0f)]
    [InlineData(1 << Wall, true, 2147483648f, "capsule", 14.5f)]
    [InlineData(1 << Wall, false, 2147483648f, null, 0f)]
    [InlineData((1 << Layers.SelectionArea) | (1 << Wall), false, 9f, null, 0f)]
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

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void Skips_colliders_that_are_off(string how)
    {
        var world = Lane();
        var box = world.FindFirst<BoxCollider>()!;
        switch (how)
        {
            case "inactive": box.GameObject.SetActive(false); break;
            case "disabled": box.Enabled = false; break;
            default: world.DestroyImmediate(box.GameObject); break;
        }
        Assert.True(Physics.Get(world).Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f, -1));
        Assert.Equal("sphere", hit.Collider.Name);
    }

    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes => new()
    {
        // A 1x1x1 box stretched to 2 along its own X, then turned a quarter about Y: 0.5 deep along world X.
        { "stretched turned box", new Vector3(-10, 0, 0), Vector3.UnitX, 9.5f, -Vector3.UnitX },
        // Turned 45 degrees, its corner towards the ray: just off the corner the ray meets the slanted -X face.
        { "diagonal box", new Vector3(-10, 0.2f, 0.1f), Vector3.UnitX, 10f - (MathF.Sqrt(0.5f) - 0.1f), new Vector3(-MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        // Along Y, 4 tall, radius 0.5: the top cap, the side, and not the empty space beside the cap.
        { "capsule top", new Vector3(0, 10, 0), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "capsule side", new Vector3(-10, 1.2f, 0), Vector3.UnitX, 9.5f, -Vector3.UnitX },
        { "capsule beside cap", new Vector3(-10, 1.9f, 0.45f), Vector3.UnitX, -1f, Vector3.Zero },
        { "capsule along X", new Vector3(-10, 0, 0), Vector3.UnitX, 8f, -Vector3.UnitX },
        // Scaled by 2 with its centre offset by 1 along Y: radius 1 around (0, 2, 0).
        { "scaled sphere", new Vector3(0, 2, -10), Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "from inside the box", new Vector3(0, 0, 0), Vector3.UnitX, -1f, Vector3.Zero },
        { "pointing away", new Vector3(0, 10, 0), Vector3.UnitY, -1f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Exact_shape_intersections(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var world = new World();
        var go = world.CreateObject(shape);
        switch (shape)
        {
            case "stretched turned box":
                go.Transform.LocalScale = new Vector3(2, 1, 1);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                go.AddComponent<BoxCollider>();
                break;
            case "diagonal box":
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                go.AddComponent<BoxCollider>();
                break;
            case "capsule along X":
                var c = go.AddComponent<CapsuleCollider>();
                c.Height = 4;
                c.Axis = CapsuleAxis.X;
                break;
            case "scaled sphere":
                go.Transform.LocalScale = new Vector3(2, 2, 2);
                go.AddComponent<SphereCollider>().Center = new Vector3(0, 1, 0);
                break;
            case "from inside the box":
                go.AddComponent<BoxCollider>();
                break;
            default:
                go.AddComponent<CapsuleCollider>().Height = 4;
                break;
        }

        var hit = Physics.Get(world).Raycast(new Ray(origin, direction), out var info, 1000f, -1);

        Assert.Equal(distance >= 0, hit);
        if (!hit) return;
        Assert.Equal(distance, info.Distance, 3);
        Assert.True(Vector3.Distance(normal, info.Normal) < 1e-3f, $"normal {info.Normal}, expected {normal}");
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, info.Point) < 1e-3f);
    }
}
