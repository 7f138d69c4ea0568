using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Cameras;

public class ViewFitTests
{
    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(2560, 1080, 1)]
    // A crowd of copies is more than the solver measures on the stack.
    [InlineData(540, 960, 120)]
    public void The_fitted_view_shows_every_point_in_its_part_of_the_viewport_and_comes_no_further_back_than_needed(int w, int h, int copies)
    {
        var world = new World();
        world.Screen.Resize(w, h);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var view = new CameraState(new Vector3(0, 5, -30), MathUtil.LookRotation(new Vector3(0.1f, -0.2f, 1f), Vector3.UnitY), 50f);
        // A tall column of points, and one label-like point that must stay in the lower half.
        var points = new List<FramingPoint>();
        for (var k = 0; k < copies; k++)
        {
            for (var y = 0; y <= 32; y += 4) points.Add(new FramingPoint(new Vector3(3, y, 0), new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.85f)));
            points.Add(new FramingPoint(new Vector3(-8, 1, -2), new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.5f)));
        }

        var move = ViewFit.Solve(view, (float)w / h, points.ToArray(), 1f, out var lateral);
        camera.Transform.Position = view.Position + move;
        camera.Transform.Rotation = view.Rotation;

        var tightest = float.MaxValue;
        foreach (var p in points)
        {
            var v = camera.WorldToViewportPoint(p.World);
            Assert.InRange(v.X, p.Min.X - 1e-3f, p.Max.X + 1e-3f);
            Assert.InRange(v.Y, p.Min.Y - 1e-3f, p.Max.Y + 1e-3f);
            tightest = MathF.Min(tightest, MathF.Min(MathF.Min(v.X - p.Min.X, p.Max.X - v.X), MathF.Min(v.Y - p.Min.Y, p.Max.Y - v.Y)));
        }
        // Some point touches the edge of its part: the camera is as close as the points allow.
        Assert.True(tightest < 1e-2f, $"slack {tightest}");
        // The sideways part leaves the view direction alone.
        Assert.True(MathF.Abs(Vector3.Dot(lateral, Vector3.Transform(Vector3.UnitZ, view.Rotation))) < 1e-3f);
    }
}
