/*
 * Moves a TrailRenderer through simulated frames and checks which points it keeps as they age, as
 * the object travels and as the point limit is reached. Each test gets its trail from Make, shifts
 * the transform, then calls RunFrame, so a frame sees the position set just before it. Points run
 * from oldest at index 0 to newest at the end.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Particles;

public class TrailRendererTests
{
    private const float Frame = 1f / 60f;

    private static TrailRenderer Make(World world)
    {
        var trail = world.CreateObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.1f;
        return trail;
    }

    [Fact]
    public void Stops_emitting_and_fades_out()
    {
        var world = new World();
        var trail = Make(world);
        // Each step of 0.2 exceeds the 0.1 minimum, so every frame can record a point; a lifetime
        // of 0.5 s at 60 frames a second leaves about 30.
        for (var i = 0; i < 60; i++)
        {
            trail.Transform.Position += new Vector3(0.2f, 0, 0);
            world.RunFrame(Frame);
        }
        // Only the last half second of travel is left, older points narrower and fainter than newer ones.
        Assert.InRange(trail.PointCount, 29, 32);
        var pts = trail.Points;
        for (var i = 1; i < pts.Length; i++)
        {
            Assert.True(pts[i - 1].Width < pts[i].Width);
            Assert.True(pts[i - 1].Color.A < pts[i].Color.A);
            Assert.True(pts[i - 1].Position.X < pts[i].Position.X);
        }

        trail.Emitting = false;
        var last = trail.PointCount;
        var frames = 0;
        // The object keeps moving, so a point recorded after emission stopped would show as a
        // rising count. The counter is not raised once the trail is empty, so it ends as the
        // number of frames the fade took.
        while (trail.PointCount > 0 && frames++ < 60)
        {
            trail.Transform.Position += new Vector3(0.2f, 0, 0);
            world.RunFrame(Frame);
            Assert.True(trail.PointCount <= last, "a trail that stopped emitting recorded a point");
            last = trail.PointCount;
        }
        Assert.Equal(0, trail.PointCount);
        Assert.InRange(frames, 29, 31);
    }

    [Fact]
    public void Records_only_after_enough_travel_and_drops_the_oldest_when_full()
    {
        var world = new World();
        var trail = Make(world);
        // Ten seconds outlasts both loops, so no point expires and the counts depend on distance
        // and capacity alone.
        trail.Time = 10f;
        for (var i = 0; i < 30; i++)
        {
            trail.Transform.Position += new Vector3(0.03f, 0, 0);
            world.RunFrame(Frame);
        }
        // 0.9 units in steps of 0.03: a point each 0.12 or so, never closer than 0.1.
        Assert.InRange(trail.PointCount, 8, 9);

        // The limit drops below the count already held. Four points one unit apart span three
        // gaps, hence the 3 between the newest and the oldest.
        trail.MaxPoints = 4;
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position += new Vector3(1f, 0, 0);
            world.RunFrame(Frame);
        }
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(trail.Transform.Position.X, trail.Points[3].Position.X, 4);
        Assert.Equal(trail.Transform.Position.X - 3f, trail.Points[0].Position.X, 4);
    }
}
