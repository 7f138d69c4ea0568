/*
 * Checks how RotateObject adds a fixed turn at each physics step, in its accumulating mode and in
 * its classic mode. Make creates an object with a starting rotation and a per-step turn, and Steps
 * runs frames exactly one physics step long. The results are compared with angles worked out by
 * hand.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Game.Tests.Spine;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

public sealed class RotateObjectTests
{
    /// <summary>One physics step per frame: the frame's delta equals the fixed step.</summary>
    private static (World World, RotateObject Rotor) Make(Vector3 startEuler, bool newRotate, Vector3 perStep)
    {
        var world = TestWorld.WithContent().World;
        var go = world.CreateObject("Windmill");
        go.Transform.LocalEulerAngles = startEuler;
        var rotor = go.AddComponent<RotateObject>();
        rotor.newRotate = newRotate;
        (rotor.x, rotor.y, rotor.z) = (perStep.X, perStep.Y, perStep.Z);
        return (world, rotor);
    }

    private static void Steps(World world, int n)
    {
        // A frame as long as the fixed step makes n frames equal n physics steps, so expected
        // angles are simply n times the turn.
        for (var i = 0; i < n; i++) world.RunFrame(world.Clock.FixedDeltaTime);
    }

    [Fact]
    public void Accumulated_angles_grow_per_physics_step_past_360_without_wrapping()
    {
        var (world, rotor) = Make(new Vector3(10, 20, 30), newRotate: true, new Vector3(0, 2, 0));
        Steps(world, 200);

        var a = rotor.AccumulatedAngles;
        Assert.Equal(10f, a.X, 3);
        // 20 + 200 * 2 = 420, kept as it is and not reduced to 60.
        Assert.Equal(420f, a.Y, 3);
        Assert.Equal(30f, a.Z, 3);
        var expected = MathUtil.FromEulerDegrees(new Vector3(10, 420, 30));
        // A quaternion and its negative are the same rotation, and 420 degrees gives the negative
        // of 60, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotor.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_turn_follows_physics_steps_not_frames()
    {
        var (world, rotor) = Make(Vector3.Zero, newRotate: true, new Vector3(0, 1, 0));
        world.RunFrame(world.Clock.FixedDeltaTime);                // activation, one step
        for (var i = 0; i < 10; i++) world.RunFrame(world.Clock.FixedDeltaTime / 2); // ten short frames: five steps
        // One step at activation and five from the ten half-length frames make 6 steps of 1
        // degree. Counting frames would give 11.
        Assert.Equal(6f, rotor.AccumulatedAngles.Y, 3);
    }

    [Fact]
    public void The_classic_mode_turns_about_the_object_s_own_axes_each_step()
    {
        var tilt = new Vector3(0, 0, 90); // the object's own y now points along the world's -x
        var (world, rotor) = Make(tilt, newRotate: false, new Vector3(0, 3, 0));
        Steps(world, 10);

        // Ten steps of 3 degrees make 30. The turn stands on the right of the product so that it
        // acts about the object's own tilted axes; swapped, it would be about the parent's.
        var expected = MathUtil.FromEulerDegrees(tilt) * MathUtil.FromEulerDegrees(new Vector3(0, 30, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotor.Transform.LocalRotation)) > 0.9999f);
    }
}
