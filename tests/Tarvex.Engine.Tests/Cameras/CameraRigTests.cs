/*
 * Checks which virtual camera drives the real one, how the view moves from one to the next, and
 * how noise shakes it. Each test builds a Rig with two views: a fixed one that starts live, and
 * one that follows a target and starts disabled. Tests change cameras, priorities or gain between
 * frames, and the changes show on the real camera once frames have run. The default blend takes 1
 * s, which is 10 of the rig's usual frames.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Cameras;

public class CameraRigTests
{
    private sealed class Rig
    {
        public Rig()
        {
            World = new World();
            Camera = World.CreateObject("Main Camera").AddComponent<Camera>();
            Default = World.CreateObject("Default View").AddComponent<VirtualCamera>();
            Default.Transform.Position = new Vector3(0, 10, -20);
            Default.Transform.LookAt(Vector3.Zero);
            Default.FieldOfView = 50;
            Noise = Default.GameObject.AddComponent<CameraNoise>();
            // Without shake, tests can compare positions for exact equality.
            Noise.AmplitudeGain = 0f;
            Target = World.CreateObject("Fight Target").Transform;
            Target.Position = new Vector3(4, 0, 8);
            Fight = World.CreateObject("Fight View").AddComponent<VirtualCamera>();
            Fight.Follow = Target;
            Fight.FollowOffset = new Vector3(0, 3, -6);
            Fight.LookAt = Target;
            Fight.LookAtOffset = new Vector3(0, 1, 0);
            Fight.FieldOfView = 40;
            // The views have equal priority, so while both are enabled the order of enabling would
            // decide; disabling this one leaves the default view live.
            Fight.Enabled = false;
            Rigging.DefaultBlend = new CameraBlend(1f, Ease.InOutSine);
        }

        public World World { get; }
        public Camera Camera { get; }
        public VirtualCamera Default { get; }
        public VirtualCamera Fight { get; }
        public CameraNoise Noise { get; }
        public Transform Target { get; }
        public CameraRig Rigging => CameraRig.For(World);

        public void Frames(int count, float dt = 0.1f)
        {
            for (var i = 0; i < count; i++) World.RunFrame(dt);
        }

        /// <summary>
        /// Both switches happen between two frames, so no frame runs with both views on or both
        /// off.
        /// </summary>
        public void ShowFight(bool fight)
        {
            Default.Enabled = !fight;
            Fight.Enabled = fight;
        }
    }

    [Fact]
    public void A_blend_passes_between_the_views_and_ends_exactly_on_the_live_one()
    {
        var rig = new Rig();
        rig.Frames(1);
        // The first live camera is taken over at once, with nothing to blend from.
        Assert.Equal(rig.Default.Transform.Position, rig.Camera.Transform.Position);
        Assert.Equal(50f, rig.Camera.FieldOfView);

        rig.ShowFight(true);
        var start = rig.Camera.Transform.Position;
        // Five frames are 0.5 s, half of the blend. The camera goes from (0, 10, -20) towards (4,
        // 3, 2), so it should be near (2, 6.5, -9), with a field of view of 45.
        rig.Frames(5);
        Assert.True(rig.Rigging.IsBlending);
        Assert.Same(rig.Fight, rig.Rigging.LiveCamera);
        var fightAt = rig.Target.Position + rig.Fight.FollowOffset;
        // Half way along an in-out-sine blend is half way in space.
        Assert.True(Vector3.Distance((start + fightAt) / 2, rig.Camera.Transform.Position) < 1e-3f);
        Assert.Equal(45f, rig.Camera.FieldOfView, 3);

        rig.Target.Position = new Vector3(-3, 1, 5); // the followed target moves during the blend
        // Brings the total to 1.1 s, one frame past the end of the blend. The camera must then sit
        // at the moved target plus its offset, (-3, 4, -1), not where the target was when the
        // blend began.
        rig.Frames(6);

        Assert.False(rig.Rigging.IsBlending);
        var expected = rig.Target.Position + rig.Fight.FollowOffset;
        Assert.Equal(expected, rig.Camera.Transform.Position);
        Assert.Equal(MathUtil.LookRotation(rig.Target.Position + rig.Fight.LookAtOffset - expected, Vector3.UnitY), rig.Camera.Transform.Rotation);
        Assert.Equal(40f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void Switching_back_mid_blend_carries_on_from_where_the_camera_is()
    {
        var rig = new Rig();
        rig.Frames(1);
        rig.ShowFight(true);
        rig.Frames(4);
        var before = rig.Camera.Transform.Position;

        rig.ShowFight(false);
        // At a tenth of its time the in-out-sine curve has covered (1 - cos(0.1 * pi)) / 2, about
        // 2.4 percent, well under the 10 percent allowed. A jump to either view would exceed it.
        rig.Frames(1);
        // One frame of a fresh 1 s in-out-sine blend moves only a little of the remaining way.
        Assert.True(Vector3.Distance(before, rig.Camera.Transform.Position) < 0.1f * Vector3.Distance(before, rig.Default.Transform.Position));
        rig.Frames(10);
        Assert.Equal(rig.Default.Transform.Position, rig.Camera.Transform.Position);
        Assert.Equal(rig.Default.Transform.Rotation, rig.Camera.Transform.Rotation);
    }

    [Fact]
    public void Priority_then_the_most_recently_enabled_camera_is_live_and_a_cut_is_immediate()
    {
        var rig = new Rig();
        rig.Fight.Enabled = true; // both enabled, equal priority: the one enabled last wins
        rig.Frames(1);
        Assert.Same(rig.Fight, rig.Rigging.LiveCamera);

        rig.Default.Priority = 20;
        // The incoming camera's own blend replaces the rig's 1 s default, so a single frame is
        // enough.
        rig.Default.BlendIn = CameraBlend.Cut;
        rig.Frames(1);
        Assert.Same(rig.Default, rig.Rigging.LiveCamera);
        Assert.False(rig.Rigging.IsBlending);
        Assert.Equal(rig.Default.Transform.Position, rig.Camera.Transform.Position);
    }

    [Fact]
    public void Gain_zero_holds_the_camera_exactly_still_and_a_gain_shakes_it_smoothly()
    {
        var rig = new Rig();
        var still = rig.Default.Transform.Position;
        var stillRotation = rig.Default.Transform.Rotation;
        for (var i = 0; i < 30; i++)
        {
            rig.Frames(1, 1f / 60f);
            Assert.Equal(still, rig.Camera.Transform.Position);
            Assert.Equal(stillRotation, rig.Camera.Transform.Rotation);
        }

        var (swing, step60) = Shake(rig, 1f / 60f);
        // The amplitude's length times the gain of 2 bounds the movement; the lower limit of 5
        // percent shows that the camera does shake.
        var reach = rig.Noise.PositionAmplitude.Length() * 2f;
        Assert.InRange(swing, 0.05f * reach, reach);
        // Smooth noise moves less per frame when frames are shorter; white noise would not.
        var (_, step240) = Shake(new Rig(), 1f / 240f);
        // Frames a quarter as long should give steps of about a quarter the size; 0.4 leaves room
        // for the two runs catching different peaks.
        Assert.True(step240 < 0.4f * step60, $"steps of {step240} at 240 fps against {step60} at 60 fps");

        rig.Noise.AmplitudeGain = 0f;
        // One frame at gain 0 is enough to return exactly, so the shake leaves no drift in the
        // view.
        rig.Frames(1);
        Assert.Equal(still, rig.Camera.Transform.Position);
        Assert.Equal(stillRotation, rig.Camera.Transform.Rotation);
    }

    /// <summary>Two seconds at gain 2: the largest distance from the still view and the largest move in one frame.</summary>
    private static (float Swing, float Step) Shake(Rig rig, float dt)
    {
        // Runs a frame while the gain is still 0, so the position read next is the unshaken view.
        rig.Frames(1);
        var still = rig.Camera.Transform.Position;
        rig.Noise.AmplitudeGain = 2f;
        // Measure steps from the first shaken frame: turning the gain up is itself a jump.
        rig.Frames(1, dt);
        float swing = 0f, step = 0f;
        var previous = rig.Camera.Transform.Position;
        // Covers the same 2 s at either rate: 120 frames at 60 fps, 480 at 240 fps.
        for (var i = 0; i < (int)MathF.Round(2f / dt); i++)
        {
            rig.Frames(1, dt);
            var p = rig.Camera.Transform.Position;
            swing = MathF.Max(swing, Vector3.Distance(still, p));
            step = MathF.Max(step, Vector3.Distance(previous, p));
            previous = p;
        }
        return (swing, step);
    }
}
