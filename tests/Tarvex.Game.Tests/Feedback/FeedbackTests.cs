/*
 * Checks the answers a player gets from labels, locks, camps and buttons in running tower and
 * battleground worlds. The refusal tests note a resting value such as a position or a gold count,
 * make the pick, then assert one refusal sound, a visible shake and an unchanged game. The label
 * test follows the army's power across a fight, and the button test walks one button through
 * hover, press and release. State is read after frames have run, since shakes and scaling play out
 * over time.
 */
using Tarvex.Content.Labels;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Comforts;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>What the game gives back: labels that tell the odds, and refused taps that shake and sound.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// Covers the whole recording, so an expected 1 means a single refusal since the world was
    /// built.
    /// </summary>
    private static int Refusals(RecordingAudioDevice audio) => audio.Calls.Count(c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName == "Refused");

    [Fact]
    public void Enemy_labels_show_beatable_exactly_while_the_army_is_at_least_as_strong_and_follow_its_power()
    {
        // The real badges, not the test stand-ins: the colours are theirs.
        using var game = new TowerWorld(["tower_the_first_boss"], static w => w.Templates.Register(new Template("Labels/EnemyPowerText", LabelTemplates.EnemyPowerText.Build))).Start();
        game.Frames(1);
        // The boss floor is left out; the three that remain keep their order, and the indexes
        // below rely on it.
        var floors = game.Floors.Where(f => f is not BossFloor).ToArray();
        Assert.Equal(5, game.Player.Power);
        // With an army of 5, the floor of 8 is out of reach and the floor of 3 is within it.
        Assert.Equal([false, true, true], floors.Select(f => f.Label.ShowsBeatable));
        // Both colours are read before any fight, while one floor is out of reach and the other
        // within it; what matters is that they differ.
        var beatable = floors[0].Label.fill!.Color;
        var tooStrong = floors[1].Label.fill!.Color;
        Assert.NotEqual(beatable, tooStrong);

        // Taking the 3 makes the army 8: the 8 above it, too strong until now, turns beatable (a tie goes to the army).
        game.Tap(floors[1]);
        game.RunUntil(() => floors[1].IsCleared);
        Assert.Equal(8, game.Player.Power);
        game.Frames(1);
        Assert.True(floors[0].Label.ShowsBeatable);
        // The third floor has been beatable from the start, so its colour is the reference the
        // first must now match.
        Assert.Equal(floors[2].Label.fill!.Color, floors[0].Label.fill!.Color);
    }

    [Fact]
    public void A_tap_on_a_locked_floor_shakes_its_lock_plays_the_refusal_and_sends_nowhere()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var boss = game.Floors.OfType<BossFloor>().Single();
        Assert.True(boss.IsLocked);
        var y = game.Elevator.Transform.Position.Y;

        game.Tap(boss);

        Assert.Equal(1, Refusals(game.Audio));
        Assert.True(boss.LockObject!.IsShaking);
        Assert.Null(game.Elevator.TargetFloor);
        // One second outlasts the shake and would also show an elevator that set off late.
        game.RunFor(1f);
        Assert.Equal(y, game.Elevator.Transform.Position.Y);
        Assert.False(boss.LockObject!.IsShaking);
    }

    [Fact]
    public void A_tap_on_a_camp_out_of_reach_is_refused_and_the_army_stays_ready_where_it_is()
    {
        using var game = new BattlegroundWorld("battleground_meadow_road").Start();
        var mill = game.Spot("mill");
        Assert.False(mill.IsAvailable);
        var at = game.Player.Transform.Position;

        game.Tap(mill);

        Assert.Equal(1, Refusals(game.Audio));
        Assert.True(mill.Label.IsShaking);
        // Refusing must not use up the army's turn: it can still move, has no opponent set and
        // still offers directions.
        Assert.True(game.Player.CanMove);
        Assert.Equal(at, game.Player.Transform.Position);
        Assert.Null(game.Player.HostileSquad);
        Assert.NotEmpty(game.Player.ActiveDirections);
    }

    [Theory]
    [InlineData("Buy")]
    [InlineData("Previous skins")]
    public void A_tap_on_a_switched_off_army_screen_control_shakes_it_back_into_place_and_changes_nothing(string name)
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        game.Tap("Army button");
        game.Frames(1);
        var control = game.Button(name);
        // Guards the premise: if the control took taps in this state, the test would no longer be
        // about a refusal.
        Assert.False(control.IsInteractable());
        var rect = control.GetComponent<RectTransform>()!;
        // The resting place is read before the click, because three frames later the shake has
        // already moved the control.
        var rest = rect.AnchoredPosition;
        var gold = GoldManager.Instance.Gold;

        game.Click(control);
        game.Frames(3);

        Assert.Equal(1, Refusals(game.Audio));
        Assert.NotEqual(rest, rect.AnchoredPosition);
        // Nothing was bought or switched: same gold, one skin unlocked, skin 0 still worn.
        Assert.Equal((gold, 1, 0), (GoldManager.Instance.Gold, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins), SavestateHolder.GetIntKey(SavestateType.Skin)));
        game.RunFor(Shaker.Seconds + 0.1f);
        // Exact equality, so a shake that leaves even a small offset behind fails.
        Assert.Equal(rest, rect.AnchoredPosition);
    }

    [Fact]
    public void Hovering_a_button_lights_it_and_sounds_once_a_press_sinks_it_and_both_settle_back()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var button = game.Button("Army button");
        var center = EventSystem.For(game.World).ScreenCenterOf(button.GetComponent<RectTransform>()!);
        var scale = button.Transform.LocalScale;
        int Cues(string clip) => game.Audio.Calls.Count(c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName == clip);

        game.Input.MovePointer(center);
        game.Frames(20);
        Assert.Equal(ButtonVisualState.Hovered, button.State);
        Assert.True(button.Transform.LocalScale.X > scale.X);
        // Twenty frames of hovering give one cue: the sound belongs to entering the button, not to
        // each frame spent on it.
        Assert.Equal(1, Cues("ButtonHover"));

        game.Input.PressDown(center);
        game.Frames(20);
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        // Compared with the resting scale, not the hovered one, so merely losing the hover growth
        // is not enough.
        Assert.True(button.Transform.LocalScale.X < scale.X);

        // Slid off and let go there: the button settles back and does not act.
        game.Input.MovePointer(new global::System.Numerics.Vector2(-100, -100));
        game.Frames(1);
        Assert.NotEqual(ButtonVisualState.Pressed, button.State);
        game.Input.Release(new global::System.Numerics.Vector2(-100, -100));
        game.Frames(30);
        Assert.Equal(ButtonVisualState.Normal, button.State);
        // The release landed off the button, so the screen it opens must not be there.
        Assert.Empty(game.World.FindAll<CustomizeScreen>());
        Assert.Equal(scale, button.Transform.LocalScale);
        Assert.Equal(1, Cues("ButtonHover"));
    }
}
