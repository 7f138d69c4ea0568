/*
 * Checks the camera's projection arithmetic and the choice of main camera. The projection and ray
 * tests take their camera from MakeCamera, whose screen and field of view give round numbers, and
 * compare vectors through Near. The first test uses an unmoved camera and literal values; the next
 * moves and turns it and holds the point methods against their inverses and against
 * ViewProjectionMatrix. The ray test then uses WorldToViewportPoint as its measure.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Cameras;

public class CameraTests
{
    // A 1000 x 500 screen and a 90 degree view: at depth 10 the view spans x -20..20 and y -10..10.
    private static Camera MakeCamera(out World world)
    {
        world = new World();
        // Half of 90 degrees has a tangent of 1, so half the view's height equals the depth, and
        // at an aspect of 2 half its width is twice the depth. The literals in the tests depend on
        // both numbers.
        world.Screen.Resize(1000, 500);
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 10, 0.5f, 0.5f, 10)]      // centre
    [InlineData(-20, 0, 10, 0f, 0.5f, 10)]      // left edge
    [InlineData(20, 0, 10, 1f, 0.5f, 10)]       // right edge
    [InlineData(0, 10, 10, 0.5f, 1f, 10)]       // top edge
    [InlineData(0, -5, 5, 0.5f, 0f, 5)]         // bottom edge, nearer
    [InlineData(40, -20, 10, 1.5f, -0.5f, 10)]  // outside: nothing is clamped
    public void World_to_viewport_maps_the_view_onto_the_unit_square(float x, float y, float z, float vx, float vy, float depth)
    {
        var camera = MakeCamera(out _);
        // For (40, -20, 10) the offsets are 40 / 20 = 2 and -20 / 10 = -2 half-views from the
        // centre, and (n + 1) / 2 makes them 1.5 and -0.5. Z stays the depth in world units.
        Near(new Vector3(vx, vy, depth), camera.WorldToViewportPoint(new Vector3(x, y, z)));
        Near(new Vector3(vx * 1000, vy * 500, depth), camera.WorldToScreenPoint(new Vector3(x, y, z)), 1e-2f);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(5, 3, -8, 30, 200)]
    [InlineData(-2, 12, 4, 65, 120)]
    public void Projections_agree_with_the_matrices_and_invert_each_other(float px, float py, float pz, float pitch, float yaw)
    {
        var camera = MakeCamera(out _);
        camera.Transform.Position = new Vector3(px, py, pz);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        // Chosen in the camera's own space, so the point is in view at depth 15 whatever pose the
        // row gives.
        var world = camera.Transform.TransformPoint(new Vector3(3, -2, 15));

        var viewport = camera.WorldToViewportPoint(world);
        Near(world, camera.ViewportToWorldPoint(viewport), 1e-3f);
        Near(viewport, camera.ScreenToViewportPoint(camera.ViewportToScreenPoint(viewport)));

        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewProjectionMatrix);
        // A perspective matrix leaves the view depth in W, and dividing by W gives -1..1
        // coordinates, hence viewport * 2 - 1.
        Assert.Equal(viewport.Z, clip.W, 3);
        Near(new Vector3(viewport.X * 2 - 1, viewport.Y * 2 - 1, 0), new Vector3(clip.X / clip.W, clip.Y / clip.W, 0));

        // OpenGL depth: -1 on the near plane, +1 on the far plane.
        var nearPoint = camera.Transform.Position + camera.Transform.Forward * camera.NearClip;
        var farPoint = camera.Transform.Position + camera.Transform.Forward * camera.FarClip;
        var n = Vector4.Transform(new Vector4(nearPoint, 1), camera.ViewProjectionMatrix);
        var f = Vector4.Transform(new Vector4(farPoint, 1), camera.ViewProjectionMatrix);
        Assert.Equal(-1f, n.Z / n.W, 3);
        Assert.Equal(1f, f.Z / f.W, 3);
    }

    [Fact]
    public void Screen_rays_start_on_the_near_plane_and_pass_through_the_pixel()
    {
        var camera = MakeCamera(out _);
        camera.Transform.Position = new Vector3(1, 2, 3);

        var centre = camera.ScreenPointToRay(new Vector2(500, 250));
        Near(new Vector3(1, 2, 3 + camera.NearClip), centre.Origin);
        Near(Vector3.UnitZ, centre.Direction);

        var corner = camera.ScreenPointToRay(Vector2.Zero);
        // Pixel (0, 0) is the bottom left corner, where the view reaches 2 left and 1 down for
        // each unit of depth.
        Near(Vector3.Normalize(new Vector3(-2, -1, 1)), corner.Direction);
        var along = camera.WorldToViewportPoint(corner.GetPoint(10));
        Assert.Equal(0f, along.X, 4);
        Assert.Equal(0f, along.Y, 4);
        Assert.Equal(camera.NearClip, camera.WorldToViewportPoint(corner.Origin).Z, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_flagged_main()
    {
        var world = new World();
        Assert.Null(Camera.Main(world));
        var overlay = world.CreateObject("Overlay").AddComponent<Camera>();
        overlay.IsMain = false;
        var first = world.CreateObject("First").AddComponent<Camera>();
        var second = world.CreateObject("Second").AddComponent<Camera>();

        // Neither first nor second sets IsMain, so this also relies on a new camera being flagged
        // main.
        Assert.Same(first, Camera.Main(world));
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main(world));
        second.Enabled = false;
        Assert.Null(Camera.Main(world));
    }
}
