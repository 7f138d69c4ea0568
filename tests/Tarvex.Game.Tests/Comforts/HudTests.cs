/*
 * Checks the HUD's floor counter, the tap hint of the first level and the plain hand pointer, all
 * in the real game scene. Each test starts a TowerWorld, taps floors or presses input as a player
 * would, and advances frames or seconds before reading the result, because fights and fades take
 * game time. The hint is compared with a target worked out here from the floors' lock state and
 * power, and with a screen position projected through the main camera.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Gameplay.UI;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The HUD's progress label and the first level's tap hint, in the real game scene.</summary>
public sealed class HudTests
{
    [Fact]
    public void Progress_counts_the_floors_cleared_of_the_level_s_total()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var progress = game.World.FindFirst<HudProgress>()!;
        Assert.Equal("FLOORS 0/4", progress.progressText.Value);

        // The floor must be unlocked and strictly weaker than the player, so that the tap is
        // accepted and the fight is won.
        var light = game.Floors.First(f => !f.IsLocked && f.Power < game.Player.Power);
        game.Tap(light);
        game.RunUntil(() => light.IsCleared, 60f);
        game.Frames(1);
        Assert.Equal("FLOORS 1/4", progress.progressText.Value);
    }

    [Fact]
    public void On_the_first_level_the_hand_taps_at_the_first_open_floor_the_army_can_beat_until_the_player_taps_a_floor_that_is_taken()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var hint = game.World.FindFirst<TapHint>()!;
        Assert.NotNull(hint);
        game.RunFor(1.5f);

        // The lowest floor of this level is too strong for the starting army: the hand skips it.
        var beatable = game.Floors.First(f => !f.IsLocked && f.Power <= game.Player.Power);
        Assert.NotSame(game.Floors[0], beatable);
        Assert.Same(beatable, hint.Target);
        Assert.True(hint.IsVisible);
        Assert.Equal(1f, hint.pointer.Color.A, 3);
        // The fingertip sits over the floor's units as the camera sees them.
        var camera = Camera.Main(game.World)!;
        var centre = Vector3.Zero;
        // Dividing each position by the count adds up to the mean: units at x 1 and 3 give 0.5 +
        // 1.5 = 2.
        foreach (var u in beatable.Units) centre += u.Transform.Position / beatable.Units.Count;
        var onScreen = camera.WorldToScreenPoint(centre);
        // Pixels are divided by the screen size to get viewport shares, so a point in the middle
        // of the screen becomes 0.5, 0.5 before the canvas converts it to its own units.
        var expected = hint.GetComponent<Canvas>()!.ViewportToCanvasPosition(new Vector3(onScreen.X / game.World.Screen.Width, onScreen.Y / game.World.Screen.Height, 0));
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), hint.AnchoredPosition) < 2f);
        // The hand lies over the floor it points at, so it must not catch the tap meant for that
        // floor.
        Assert.False(hint.pointer.RaycastTarget);
        Assert.Equal(2, hint.layers.Length);
        Assert.All(hint.layers, l => Assert.True(l.Color.A > 0.3f));

        // A wrong tap, on the locked boss floor, is refused: the hand stays and keeps pointing.
        game.Tap(game.Floors.OfType<BossFloor>().Single());
        game.RunFor(0.5f);
        Assert.False(hint.Dismissed);
        Assert.Same(beatable, hint.Target);
        Assert.Equal(1f, hint.pointer.Color.A, 3);

        game.Tap(beatable);
        game.Frames(1);
        Assert.True(hint.Dismissed);
        Assert.Same(beatable, Elevator.Instance.TargetFloor); // the tap went through the hand to the floor
        // Dismissal comes first and removal after it: the hint is given half a second to go before
        // it must be destroyed.
        game.RunFor(0.5f);
        Assert.False(hint.IsAlive());
    }

    [Fact]
    public void Past_the_first_level_there_is_no_hint()
    {
        var game = new TowerWorld("tower_the_first_boss");
        // The world is held apart from Start because the saved level has to be written in between.
        // Levels count from 0, so 1 is the second.
        using var _ = game;
        game.World.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Level), 1);
        game.Start();
        Assert.Null(game.World.FindFirst<TapHint>(includeInactive: true));
    }

    [Fact]
    public void The_game_scene_carries_the_plain_hand_pointer_hidden_until_a_right_click_and_never_in_the_way()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        // TapHint is itself a HandPointer and is present on the first level, so it is filtered out
        // to leave exactly one plain pointer.
        var hand = game.World.FindAll<HandPointer>().Single(h => h is not TapHint);
        Assert.False(hand.IsVisible);
        Assert.False(hand.pointer.RaycastTarget);

        game.Input.PressSecondary();
        game.RunFor(0.5f);
        Assert.True(hand.IsVisible);
        Assert.Equal(1f, hand.pointer.Color.A, 3);
    }
}
