/*
 * Checks the elevator's rides by running whole tower levels frame by frame in a TowerWorld. Tests
 * tap a floor, step the game until MovementIsLocked reports the bridge coming down, then compare
 * game time, heights, sounds or label alpha with expected values. RideSeconds does the timing for
 * the ride tests, so the tap time must be taken immediately before the tap. Other tests cover
 * ignored taps, the height fade on the tower's wall material and the release of the elevator after
 * a won battle.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.UI;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class ElevatorTests
{
    /// <summary>
    /// A property, so the speed is looked up at each use, after the test has built its world.
    /// </summary>
    private static float Speed => GameSettings.Instance.ElevatorSpeed;

    // The ride ends, and the bridge starts down, on the first frame at or past the ride's duration.
    private static double RideSeconds(TowerWorld game, double tappedAt)
    {
        // Steps whole frames, so the result can overshoot the true duration by up to about a
        // frame; callers allow for that.
        game.RunUntil(() => game.Elevator.MovementIsLocked, 30f);
        return game.Now - tappedAt;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_ride_lasts_the_height_to_the_platform_over_the_elevator_speed(int floor)
    {
        using var game = new TowerWorld(Towers.Level("ffff")).Start();
        var target = game.Floors[floor];
        // Must be read before the tap, while the elevator is still at rest. The distance leaves
        // out offsetForFloorStacking, although the landing height checked below includes it.
        var expected = MathF.Abs(game.Elevator.Transform.Position.Y - target.Platform.Position.Y) / Speed;
        var tappedAt = game.Now;
        game.Tap(target);
        Assert.Same(target, game.Elevator.TargetFloor);
        // The lower bound allows half a step for rounding, the upper one and a half steps: about
        // -0.008 to 0.025 s at 1/60 s a frame.
        Assert.InRange(RideSeconds(game, tappedAt) - expected, -TowerWorld.Step / 2, 1.5 * TowerWorld.Step);
        Assert.Equal(target.Platform.Position.Y + game.Elevator.offsetForFloorStacking, game.Elevator.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_second_tap_during_a_ride_turns_the_elevator_from_where_it_is_and_the_first_bridge_never_drops()
    {
        using var game = new TowerWorld(Towers.Level("ffff")).Start();
        game.Tap(game.Floors[3]);
        game.RunFor(0.6f);
        var midway = game.Elevator.Transform.Position.Y;
        // Proves the first ride is really under way at 0.6 s, above height 1 and no higher than
        // its goal; otherwise the second tap would not test a turn in mid-ride.
        Assert.InRange(midway, 1f, game.Floors[3].Platform.Position.Y);
        var target = game.Floors[1];
        // The new ride is timed from the midway height, so a restart from the bottom or a leftover
        // of the first duration would miss this figure.
        var expected = MathF.Abs(midway - target.Platform.Position.Y) / Speed;
        var tappedAt = game.Now;
        game.Tap(target);
        Assert.InRange(RideSeconds(game, tappedAt) - expected, -TowerWorld.Step, 2 * TowerWorld.Step);
        Assert.Same(target, game.Elevator.TargetFloor);
        game.RunFor(1.5f);
        // One drop sound across both rides shows that the abandoned ride to the fourth floor never
        // lowered its bridge.
        Assert.Equal(1, game.SoundCount(SoundType.BridgeDrop));
        Assert.Same(target, game.Player.HostileSquad);
    }

    public enum Refusal { Locked, Cleared, SameTarget, BridgeDown }

    [Theory]
    [InlineData(Refusal.Locked)]
    [InlineData(Refusal.Cleared)]
    [InlineData(Refusal.SameTarget)]
    [InlineData(Refusal.BridgeDown)]
    public void Taps_that_come_at_the_wrong_floor_or_time_change_nothing(Refusal refusal)
    {
        // With max 3, the lowest three floors open and index 3 stays locked, which the Locked case
        // needs.
        using var game = new TowerWorld(Towers.Level("ffff", max: 3)).Start();
        TowerFloor tapped;
        var before = game.Elevator.TargetFloor;
        switch (refusal)
        {
            case Refusal.Locked:
                tapped = game.Floors[3];
                Assert.True(tapped.IsLocked);
                break;
            case Refusal.Cleared:
                tapped = game.Floors[2];
                tapped.Clear();
                break;
            case Refusal.SameTarget:
                game.Tap(game.Floors[2]);
                game.RunFor(0.3f);
                tapped = game.Floors[2];
                // The value read above dates from before this case's own ride, so it is replaced
                // by the floor now being ridden to.
                before = tapped;
                break;
            default:
                game.Tap(game.Floors[1]);
                // The bridge is on its way down at floor 1 here, so a tap on the open floor 2 must
                // leave the target at floor 1.
                game.RunUntil(() => game.Elevator.MovementIsLocked);
                tapped = game.Floors[2];
                before = game.Floors[1];
                break;
        }
        // The plain hand pointer pulses at every press: its one tween is not the elevator's.
        var hand = game.World.FindAll<HandPointer>().Single(h => h is not TapHint).pointer.Transform;
        // Takes one off the count while the hand is pulsing, so that the press itself does not
        // look like a new elevator tween.
        int Tweens() => game.World.Tweens.ActiveCount - (game.World.Tweens.IsTweening(hand) ? 1 : 0);
        var tweens = Tweens();
        var height = game.Elevator.Transform.Position.Y;
        game.Tap(tapped);
        Assert.Same(before, game.Elevator.TargetFloor);
        // The height can be compared in these two cases because no ride came before the tap; in
        // the other two the elevator has already moved.
        if (refusal is Refusal.Locked or Refusal.Cleared)
        {
            Assert.False(game.World.Tweens.IsTweening(game.Elevator.Transform));
            Assert.Equal(height, game.Elevator.Transform.Position.Y);
        }
        // A restarted ride would keep the same target, so the target check alone would miss it;
        // the tween count must not rise.
        if (refusal == Refusal.SameTarget) Assert.True(Tweens() <= tweens, "the ride was restarted");
    }

    [Theory]
    [InlineData(0, -7f)]
    [InlineData(1, -17.5f)]
    [InlineData(2, -28f)]
    [InlineData(3, -28f)]
    public void The_tower_fade_runs_from_minus_7_at_the_bottom_to_minus_28_at_the_top(int floor, float expected)
    {
        using var game = new TowerWorld(Towers.Level("fffff")).Start();
        var elevator = game.Elevator;
        // The fade's span set to the lowest two floor steps, so the second floor lies halfway.
        elevator.minElevatorHeight = game.Floors[0].Platform.Position.Y + elevator.offsetForFloorStacking;
        // With this span the second floor is at one half: -7 + 0.5 × (-28 + 7) = -17.5. The fourth
        // floor lies beyond the maximum, and its expected -28 shows that the value is clamped.
        elevator.maxElevatorHeight = game.Floors[2].Platform.Position.Y + elevator.offsetForFloorStacking;
        var material = elevator.TowerMaterial!;
        Assert.Equal(-7f, material.GetFloat("_WPosY"));
        // The elevator and the walls must share one material instance, or the value written by the
        // elevator would not show on the tower.
        Assert.Same(material, FindWallMaterial(game));
        if (floor > 0)
        {
            game.Tap(game.Floors[floor]);
            game.RunUntil(() => elevator.MovementIsLocked);
        }
        Assert.Equal(expected, material.GetFloat("_WPosY"), 3);
    }

    private static Material FindWallMaterial(TowerWorld game) =>
        game.Floors[0].GetComponentsInChildren<MeshRenderer>().First(r => r.SharedMaterial.Shader == ShaderKind.HeightFade).SharedMaterial;

    [Fact]
    public void After_a_won_floor_the_bridge_lifts_and_the_labels_return_a_second_after_the_revival()
    {
        using var game = new TowerWorld(Towers.Level("fff", playerPower: 5)).Start();
        // Negative until the revival, since game time 0 or later counts as revived in the wait
        // below.
        var revivedAt = -1.0;
        var alphasAtRevival = new List<float>();
        game.Player.OnUnitsRevive.Add(() =>
        {
            // Alphas are sampled inside the callback, at the moment of revival, before later
            // frames can fade the labels back in.
            revivedAt = game.Now;
            alphasAtRevival.AddRange(game.World.FindAll<UI.PowerText>().Select(Alpha));
        });
        game.Tap(game.Floors[1]);
        game.RunUntil(() => revivedAt >= 0, 60f);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(alphasAtRevival);
        Assert.All(alphasAtRevival, a => Assert.Equal(0f, a));
        game.RunFor(0.95f);
        Assert.True(game.Elevator.MovementIsLocked);
        // Brings the time since the revival to about 1.05 s, so the unlock must fall between 0.95
        // and 1.05 s; the labels then get until about 1.65 s to reach full alpha.
        game.RunFor(0.1f);
        Assert.False(game.Elevator.MovementIsLocked);
        game.RunFor(0.6f);
        Assert.All(game.World.FindAll<UI.PowerText>(), p => Assert.Equal(1f, Alpha(p)));
    }

    private static float Alpha(UI.PowerText label) => label.GetComponent<CanvasGroup>()!.Alpha;
}
