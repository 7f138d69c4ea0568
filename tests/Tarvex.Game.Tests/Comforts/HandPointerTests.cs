/*
 * Drives a hand image with scripted pointer input and checks how it follows, shrinks on a press
 * and fades on a secondary press. Make builds the canvas, the image and the HandPointer with
 * short, known timings, and hands back the world, the component and the image's rectangle. The
 * tests then advance frames and read position, scale and colour. Vector2Comparer lets positions
 * match within a small distance, since the motion is float arithmetic.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Game.Tests.Spine;
using Tarvex.Gameplay.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The hand on its own canvas: a 540 x 960 screen over a 1080 x 1920 canvas, so one pixel is two canvas units.</summary>
public sealed class HandPointerTests
{
    private const float Dt = TestWorld.Step;

    /// <summary>
    /// The timings set here are what the tests' waits are measured against: 0.1 s for the press
    /// animation, 0.4 s to fade in and 0.2 s to fade out.
    /// </summary>
    private static (TestWorld S, HandPointer Hand, RectTransform Rect) Make(float moveSpeed, bool axisLocked = false, float horizontal = 0.5f)
    {
        var s = TestWorld.WithContent();
        var canvas = UiFactory.CreateCanvas(s.World, "Pointer canvas", new Vector2(1080, 1920));
        var image = UiFactory.CreateImage(s.World, "Hand", canvas.Transform, new Vector2(100, 100), Color.White, Sprite.Icon("hand"));
        var hand = canvas.GameObject.AddComponent<HandPointer>();
        hand.pointer = image;
        hand.moveSpeed = moveSpeed;
        hand.axisLocked = axisLocked;
        hand.horizontalPosition = horizontal;
        hand.animTime = 0.1f;
        hand.pressedScale = 0.5f;
        hand.fadeInTime = 0.4f;
        hand.fadeOutTime = 0.2f;
        return (s, hand, image.GetComponent<RectTransform>()!);
    }

    [Theory]
    [InlineData(120f, 1f)]   // k = 2, clamped to 1: the hand sits on the pointer
    [InlineData(60f, 1f)]    // k = 1 exactly
    [InlineData(30f, 0.5f)]  // half the way each frame
    [InlineData(0f, 0f)]     // never moves
    public void Each_frame_the_hand_closes_the_fraction_speed_times_frame_time_of_its_distance(float moveSpeed, float fraction)
    {
        var (s, _, rect) = Make(moveSpeed);
        s.Input.MovePointer(new Vector2(405, 720)); // viewport (0.75, 0.75): canvas (270, 480)
        s.Frames(1);
        Assert.Equal(new Vector2(270, 480) * fraction, rect.AnchoredPosition, new Vector2Comparer(0.01f));
        s.Frames(1);
        // Two frames leave (1 - fraction) squared of the way. For a fraction of 0.5 that is 0.25,
        // so the hand stands at 0.75 of the target, (202.5, 360).
        var remaining = (1 - fraction) * (1 - fraction);
        Assert.Equal(new Vector2(270, 480) * (1 - remaining), rect.AnchoredPosition, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void With_the_axis_locked_at_the_middle_the_hand_only_follows_up_and_down()
    {
        var (s, _, rect) = Make(1000f, axisLocked: true, horizontal: 0.5f);
        foreach (var p in new[] { new Vector2(10, 700), new Vector2(530, 120) })
        {
            s.Input.MovePointer(p);
            s.Frames(1);
            // The x stays 0 because horizontal 0.5 is the canvas middle. For y, pixel 700 gives
            // (0.729 - 0.5) * 1920 = 440 and pixel 120 gives -720. The high speed clamps to the
            // full distance, so one frame is enough.
            Assert.Equal(new Vector2(0, (p.Y / 960f - 0.5f) * 1920f), rect.AnchoredPosition, new Vector2Comparer(0.01f));
        }
    }

    [Fact]
    public void A_second_press_inside_the_first_snaps_it_to_the_pressed_scale_and_its_own_return_brings_the_hand_back()
    {
        var (s, _, rect) = Make(10f);
        s.Frames(1);
        var rest = rect.Transform.LocalScale;
        s.Input.Press(Vector2.Zero);
        s.Frames(3); // 0.05 s into the 0.1 s shrink
        var midway = rect.Transform.LocalScale.X;
        // Proves that the first shrink is still under way, without which the second press would
        // not interrupt anything.
        Assert.InRange(midway, 0.5f + 0.01f, 1f - 0.01f);

        s.Input.Press(Vector2.Zero);
        s.Frames(1);
        Assert.Equal(0.5f, rect.Transform.LocalScale.X, 3);

        s.RunFor(0.35f);
        Assert.Equal(rest, rect.Transform.LocalScale);
        Assert.False(s.World.Tweens.IsTweening(rect.Transform));
    }

    [Fact]
    public void It_starts_invisible_and_a_secondary_press_during_the_fade_in_turns_it_back_from_where_it_stands()
    {
        var (s, hand, _) = Make(10f);
        s.Frames(1);
        Assert.Equal(0f, hand.pointer.Color.A);
        Assert.False(hand.IsVisible);

        s.Input.PressSecondary();
        s.RunFor(0.2f);
        var reached = hand.pointer.Color.A;
        Assert.True(hand.IsVisible);
        Assert.InRange(reached, 0.3f, 0.95f);

        s.Input.PressSecondary();
        s.Frames(2);
        // The flag turns false within two frames, well before the 0.2 s fade-out has run, so it
        // follows the direction of the fade and not the remaining alpha.
        Assert.False(hand.IsVisible);
        Assert.InRange(hand.pointer.Color.A, 0f, reached - 0.01f);
        s.RunFor(0.25f);
        Assert.Equal(0f, hand.pointer.Color.A);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance has no matching hash: two near values could hash apart. One
        /// constant for every vector keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
