/*
 * Drives running tower and battleground worlds with scripted keys and pad buttons, then reads the
 * result from the pause menu, focus ring, recorded audio and key hint. A test builds a world,
 * sends input, lets frames pass and only then asserts. Keyboard picks are held to the outcome of a
 * refused tap: one refusal sound, a shaking lock or label, and nobody sent anywhere. The tower
 * tests share a start that installs the desktop settings first; the camp test starts a
 * battleground without them.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The desktop shortcuts, the pad coming and going, the keys' hint and picks refused as taps are.</summary>
public sealed class ShortcutTests
{
    /// <summary>
    /// Installs the desktop settings between building the world and starting it, so they are
    /// already in place in the first frame. The caller owns the returned world and disposes it.
    /// </summary>
    private static TowerWorld Start()
    {
        var game = new TowerWorld("tower_the_first_boss");
        DesktopSettings.Use(game.World, null);
        return game.Start();
    }

    /// <summary>
    /// Counts since recording began, not since the last press. An expected 1 therefore also proves
    /// that the arrow presses leading up to the pick were not refused aloud.
    /// </summary>
    private static int Refusals(RecordingAudioDevice audio) => audio.Calls.Count(c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName == "Refused");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void P_or_start_pauses_and_resumes_and_m_mutes_and_unmutes(bool pad)
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        void Pause()
        {
            // Both devices go through the same raw input and get one frame, so the two theory
            // cases differ in nothing but the button.
            if (pad) game.Input.PressPad(PadButton.Start);
            else game.Input.PressKey(Key.P);
            game.Frames(1);
        }
        Pause();
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Pause();
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, game.World.Clock.TimeScale);

        game.PressKey(Key.M);
        // The setting and the audio device are checked together: a flag that flips without
        // reaching the device fails here.
        Assert.True((DesktopSettings.For(game.World).Muted, game.Audio.Muted) == (true, true));
        game.PressKey(Key.M);
        Assert.False(DesktopSettings.For(game.World).Muted);
    }

    [Fact]
    public void R_retries_from_the_lose_card_only()
    {
        using var game = Start();
        // Starting the game may itself load scenes, so the count is compared with this baseline
        // and not with a fixed number.
        var loads = game.World.Scenes.LoadCount;
        game.PressKey(Key.R);
        game.Frames(2);
        Assert.Equal(loads, game.World.Scenes.LoadCount);

        // Losing is forced, then three seconds let the lose card come up; after that the same key
        // must add exactly one load.
        GameState.Instance.Lose();
        game.RunFor(3f);
        game.PressKey(Key.R);
        game.Frames(3);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
    }

    [Fact]
    public void Enter_on_a_locked_floor_is_refused_as_a_tap_is_and_on_an_open_one_rides_there()
    {
        using var game = Start();
        var boss = game.Floors.OfType<BossFloor>().Single();
        var open = game.Floors.First(f => !f.IsLocked && !f.IsCleared);
        var focus = Focus.For(game.World);
        // Focus is matched by the identity of the squad behind the focused selection area. No
        // focus, or focus on another kind of control, counts as false.
        bool On(TowerFloor floor) => focus.Current?.Target?.Key is SelectionArea a && ReferenceEquals(a.EnemySquad, floor);

        game.PressKey(Key.Up);
        // Ten further presses at most, so broken navigation ends in the message below and not in
        // an endless loop.
        for (var i = 0; i < 10 && !On(boss); i++) game.PressKey(Key.Up);
        Assert.True(On(boss), "the arrows never reached the boss's floor");
        Assert.True(focus.RingShows);
        game.PressKey(Key.Enter);
        Assert.Equal(1, Refusals(game.Audio));
        Assert.True(boss.LockObject!.IsShaking);
        // A refused pick must leave the elevator without a destination; the sound and the shake
        // alone would not prove that.
        Assert.Null(game.Elevator.TargetFloor);

        for (var i = 0; i < 10 && !On(open); i++) game.PressKey(Key.Down);
        Assert.True(On(open), "the arrows never came back to the open floor");
        game.PressKey(Key.Enter);
        Assert.Same(open, game.Elevator.TargetFloor);
    }

    [Fact]
    public void Enter_on_a_camp_out_of_reach_is_refused_as_a_tap_is()
    {
        using var game = new BattlegroundWorld("battleground_meadow_road").Start();
        var mill = game.Spot("mill");
        Assert.False(mill.IsAvailable);
        var focus = Focus.For(game.World);
        bool OnMill() => focus.Current?.Target?.Key is SelectionArea a && ReferenceEquals(a.EnemySquad, mill);
        game.PressKey(Key.Up);
        // Goes in pairs: up, up, right, right, then again, for at most six of each. The mill lies
        // off the straight line of either key, so a mix is tried.
        for (var i = 0; i < 12 && !OnMill(); i++) game.PressKey(i % 4 < 2 ? Key.Up : Key.Right);
        Assert.True(OnMill(), "the arrows never reached the mill");
        var at = game.Player.Transform.Position;
        game.PressKey(Key.Enter);
        Assert.Equal(1, Refusals(game.Audio));
        Assert.True(mill.Label.IsShaking);
        // Half a second gives a wrongly accepted order time to move the army before its position
        // is compared.
        game.RunFor(0.5f);
        Assert.Equal(at, game.Player.Transform.Position);
    }

    [Fact]
    public void A_pad_unplugged_mid_level_pauses_and_says_so()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        // The pad has to be the last device used before it is unplugged, and this press must not
        // pause by itself, or the later pause would prove nothing.
        game.Input.PressPad(PadButton.Down);
        game.Frames(2);
        Assert.Equal(InputDevice.Gamepad, Controls.For(game.World).LastDevice);
        Assert.False(menu.IsPaused);

        game.Input.PadConnected = false;
        game.Frames(1);
        Assert.True(menu.IsPaused);
        Assert.True(menu.PausedForPad);
        Assert.True(menu.padNote!.GameObject.ActiveInHierarchy);
        Assert.Equal(Texts.For(game.World).Get(KeyHint.PadUnpluggedKey), menu.padNote.Value);

        // Resumed by the keyboard now: the note goes with the pause, and the next pause is a plain one.
        game.PressKey(Key.P);
        Assert.False(menu.IsPaused);
        game.PressKey(Key.P);
        Assert.False(menu.PausedForPad);
    }

    [Fact]
    public void The_keys_hint_shows_in_the_first_level_played_with_keys_names_the_pad_after_the_pad_and_not_again()
    {
        using var game = Start();
        var hint = game.World.FindFirst<KeyHint>()!;
        game.Frames(2);
        // Two frames with no input leave the hint hidden; it takes the key press below to bring it
        // up.
        Assert.False(hint.holder.ActiveSelf);
        game.PressKey(Key.Down);
        game.Frames(1);
        Assert.True(hint.holder.ActiveSelf);
        Assert.Equal(Texts.For(game.World).Get(KeyHint.KeysKey), hint.text.Value);
        game.Input.PressPad(PadButton.Down);
        game.Frames(2);
        Assert.Equal(Texts.For(game.World).Get(KeyHint.PadKey), hint.text.Value);

        LevelLoader.Instance.ReloadScene();
        game.Frames(5);
        game.PressKey(Key.Down);
        game.Frames(1);
        // The hint is looked up afresh because the reload replaces the scene's objects; the
        // earlier reference belongs to the scene before it.
        Assert.False(game.World.FindFirst<KeyHint>()!.holder.ActiveSelf);
    }
}
