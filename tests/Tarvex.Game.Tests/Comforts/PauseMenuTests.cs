/*
 * Exercises pausing, leaving, the settings panel and the closing of cards in the real game scene,
 * along with the settings file behind them. Scene tests go through Start, which attaches the
 * temporary config folder before the world starts; tests of the stored values alone use a bare
 * World with the same folder. Calling DesktopSettings.Use again with a new World rereads that
 * folder and so stands for a later launch. Most pause checks compare the menu's own state with the
 * clock's time scale, which must be 0 while paused and 1 after every way out.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The pause menu and settings panel in the real game scene.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Each test case runs on its own instance and so starts with an empty folder; only worlds made
    /// within one case share settings.
    /// </summary>
    private readonly string configDir = Directory.CreateTempSubdirectory("tarvex-config-").FullName;

    public void Dispose() => Directory.Delete(configDir, recursive: true);

    private TowerWorld Start()
    {
        var game = new TowerWorld("tower_the_first_boss");
        DesktopSettings.Use(game.World, configDir);
        return game.Start();
    }

    [Fact]
    public void Escape_stops_game_time_while_the_menu_keeps_working_and_resume_starts_it_again()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        game.PressKey(Key.Escape);
        // Game time is noted once the pause holds, so the 30 frames that follow must leave it
        // unchanged to six decimals.
        var pausedAt = game.World.Clock.Time;
        Assert.True(menu.IsPaused);
        Assert.True(menu.panel.ActiveSelf);
        game.Frames(30);
        Assert.Equal(pausedAt, game.World.Clock.Time, 6);

        // Real time still moves the interface: the settings open and close while the game stands still.
        game.Tap("SETTINGS");
        Assert.True(menu.settingsPanel.IsOpen);
        // Escape acts on the top layer only: with the settings open it closes them and leaves the
        // pause in place.
        game.PressKey(Key.Escape);
        Assert.False(menu.settingsPanel.IsOpen);
        Assert.True(menu.IsPaused);

        game.Tap("RESUME");
        Assert.False(menu.IsPaused);
        Assert.False(menu.panel.ActiveSelf);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        game.Frames(6);
        // The six frames after resuming must add more than 0.09 seconds, which shows that the
        // clock really runs and not only that its scale was reset.
        Assert.True(game.World.Clock.Time > pausedAt + 0.09);
    }

    [Fact]
    public void The_hud_button_pauses_and_a_second_escape_resumes()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        game.Tap("Pause button");
        Assert.Equal(0f, game.World.Clock.TimeScale);
        game.PressKey(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void Restart_from_the_pause_reloads_the_level_running()
    {
        using var game = Start();
        // Counting loads from here tells a real reload, exactly one more, from a menu that merely
        // closed.
        var loads = game.World.Scenes.LoadCount;
        game.PressKey(Key.Escape);
        game.Tap("RESTART");
        game.Frames(2);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.False(game.World.FindFirst<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void Leaving_the_level_asks_first_then_goes_back_to_the_start_screen_running_and_reports_the_attempt_abandoned()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        game.PressKey(Key.Escape);
        game.Tap("LEAVE");
        Assert.True(menu.IsAskingToLeave);
        // STAY (or Escape) backs out to the pause menu; the level goes on being paused.
        game.Tap("STAY");
        Assert.False(menu.IsAskingToLeave);
        Assert.True(menu.IsPaused);
        game.Tap("LEAVE");
        // Only this second button leaves; LEAVE on its own just opens the question.
        game.Tap("Confirm leave");
        game.Frames(2);

        Assert.Equal(Tarvex.Content.GameContent.StartSceneIndex, game.World.Scenes.ActiveSceneIndex);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        // Leaving a level returns to the start screen and must not ask the application to quit.
        Assert.False(QuitRequest.For(game.World).IsRequested);
        var finishes = AnalyticsSdk.For(game.World).Sent.Where(e => e.Name == "level_finish").ToList();
        // Exactly one finish event may be sent, so an attempt is not reported twice, once by the
        // menu and once by the scene change. The outcome is the event's second parameter.
        var finish = Assert.Single(finishes);
        Assert.Equal("abandon", finish.Parameters[1].Value);
    }

    [Fact]
    public void A_scene_load_that_bypasses_the_menu_while_paused_does_not_leave_the_next_level_frozen()
    {
        // Start is not used here because the debug flag has to be set before the world starts.
        var game = new TowerWorld("tower_the_first_boss");
        using var _ = game;
        DesktopSettings.Use(game.World, configDir);
        DebugSwitch.Enable(game.World);
        game.Start();
        game.PressKey(Key.Escape);
        // SKIP loads the scene without going through RESUME, RESTART or LEAVE, so the time scale
        // of 0 has to be undone by something other than those buttons.
        game.Tap("Debug SKIP");
        game.Frames(2);

        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.False(game.World.FindFirst<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void Music_and_effects_volumes_and_mute_are_kept_in_the_config_folder_and_reach_what_plays_next_run()
    {
        // This run is disposed before the next one starts, so the later values can only come from
        // the file.
        using (var game = Start())
        {
            game.PressKey(Key.Escape);
            game.Tap("SETTINGS");
            game.Tap("Music down");
            game.Tap("Music down");
            game.Tap("Effects down");
            game.Tap("Mute");

            var settings = DesktopSettings.For(game.World);
            // Two steps down leave music at 0.6 and one leaves effects at 0.9. Mute is a separate
            // flag and does not touch either level.
            Assert.Equal((0.6f, 0.9f, true), (settings.MusicVolume, settings.EffectsVolume, game.Audio.Muted));
            var panel = game.World.FindFirst<SettingsPanel>()!;
            Assert.Equal(("60%", "90%", "SOUND OFF"), (panel.music.ValueText, panel.effects.ValueText, panel.muteText.Value));
            // The bars keep their levels but look switched off with the sound, and on again with it.
            Assert.True(panel.music.LooksOff && panel.effects.LooksOff);
            game.Tap("Mute");
            Assert.False(panel.music.LooksOff || panel.effects.LooksOff);
            // Muted once more, so that the next run has a mute to restore.
            game.Tap("Mute");
            // The first letter is left out to match both "Volume" and "volume". The levels belong
            // in the config folder, not among the game's preferences.
            Assert.DoesNotContain("olume", File.ReadAllText(game.World.Preferences.FilePath!), StringComparison.Ordinal);
        }

        // A new run reads the file back: the play track settles at its mixed volume times 0.6, effects at 0.9.
        Assert.True(File.Exists(Path.Combine(configDir, DesktopSettings.FileName)));
        using var next = Start();
        // The wait outlasts the crossfade, so the volume read below is the settled one and not a
        // point on the fade.
        next.RunFor(MusicPlayer.CrossfadeSeconds + 0.5f);
        Assert.True(next.Audio.Muted);
        var track = next.World.FindFirst<MusicPlayer>()!.CurrentTrack;
        // The voice is found by its clip's name, and Single also demands that just one live voice
        // is playing that clip.
        var voice = next.Audio.LiveVoices.Single(v => v.Value == track.Clip.Name).Key;
        // A voice gets its volume when it starts or when it is set later, so the last call of
        // either kind holds the current one.
        var last = next.Audio.Calls.Last(c => c.Voice == voice && c.Kind is AudioCallKind.SetVoiceVolume or AudioCallKind.StartVoice);
        // The sound is muted here, yet the call still carries the track's volume times 0.6: muting
        // does not zero the volumes sent to the voices.
        Assert.Equal(track.Volume * 0.6f, last.Volume, 3);

        SoundSystem.Instance.PlaySound(SoundType.Revive);
        // The effect must arrive at 0.75 × 0.9 = 0.675.
        Assert.Equal(0.75f * 0.9f, next.Audio.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot).Volume, 3);
    }

    [Theory]
    [InlineData("Music up", 9, 1f)]
    [InlineData("Music down", 12, 0f)]
    [InlineData("Effects down", 12, 0f)]
    public void Volumes_stay_between_silence_and_full(string button, int presses, float expected)
    {
        // The press counts go past the end of the range, so the last presses meet the limit and
        // must leave the value at exactly 0 or 1.
        using var game = Start();
        game.PressKey(Key.Escape);
        game.Tap("SETTINGS");
        for (var i = 0; i < presses; i++) game.Tap(button);
        var settings = DesktopSettings.For(game.World);
        // The button's name tells which of the two levels it moves, and so which one to read.
        Assert.Equal(expected, button.StartsWith("Music", StringComparison.Ordinal) ? settings.MusicVolume : settings.EffectsVolume, 4);
    }

    [Fact]
    public void Smooth_edges_say_next_start_only_while_the_choice_differs_from_what_the_window_opened_with()
    {
        using var game = Start();
        game.PressKey(Key.Escape);
        game.Tap("SETTINGS");
        var panel = game.World.FindFirst<SettingsPanel>()!;
        // The text at opening serves as the reference: one tap makes the choice differ and adds
        // the notice, a second returns to it and must restore the same words.
        var opened = panel.edgesText!.Value;
        Assert.DoesNotContain("NEXT START", opened, StringComparison.Ordinal);
        game.Tap("Smooth edges");
        Assert.Contains("NEXT START", panel.edgesText.Value, StringComparison.Ordinal);
        game.Tap("Smooth edges");
        Assert.Equal(opened, panel.edgesText.Value);
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void Smooth_edges_follow_the_hosts_default_until_the_player_chooses_and_then_the_choice(bool hostDefault, bool? chosen, bool expected)
    {
        var settings = DesktopSettings.Use(new World(), configDir);
        // A null means the player never chose: nothing is stored, and the host's default must show
        // through.
        if (chosen is bool choice) settings.SetAntialiasing(choice);

        // The host sets the default after the file is read, as the window loop does; a choice made still wins.
        var again = DesktopSettings.Use(new World(), configDir);
        // With a stored choice of true and a default of false the result is true, although the
        // default is set last.
        again.DefaultAntialiasing = hostDefault;
        Assert.Equal(expected, again.Antialiasing);
    }

    [Fact]
    public void The_3D_view_size_kept_in_the_settings_is_handed_to_the_renderer_and_an_unknown_one_is_the_games_choice()
    {
        var world = new World();
        var settings = DesktopSettings.Use(world, configDir);
        // The renderer's object is fetched once, before any change, so each new size must be
        // pushed into this same instance.
        var quality = RenderQuality.For(world);
        var seen = new List<float?>();
        foreach (var percent in DesktopSettings.RenderScaleChoices)
        {
            settings.SetRenderScale(percent);
            seen.Add(quality.Scale);
        }
        // The choice of 0 percent becomes null, which leaves the scale to the game; the others are
        // divided by 100, so 75 gives 0.75.
        Assert.Equal([null, 1f, 0.75f, 0.5f], seen);
        File.WriteAllText(Path.Combine(configDir, DesktopSettings.FileName), """{"float":{},"int":{"renderScale":33},"string":{}}""");
        // 33 is not among the offered choices, so reading it falls back to 0 instead of the
        // nearest size.
        Assert.Equal(0, DesktopSettings.Use(new World(), configDir).RenderScalePercent);
    }

    [Fact]
    public void The_3D_detail_row_goes_auto_100_75_50_and_round_saying_each_and_keeping_it_for_the_next_start()
    {
        using var game = Start();
        game.PressKey(Key.Escape);
        game.Tap("SETTINGS");
        var panel = game.World.FindFirst<SettingsPanel>()!;
        var quality = RenderQuality.For(game.World);
        Assert.Equal("3D DETAIL: AUTO", panel.detailText!.Value);

        var seen = new List<(string, int, float?, int)>();
        // Four taps make the full round from AUTO back to AUTO.
        for (var i = 0; i < 4; i++)
        {
            game.Tap("3D detail");
            // Each step is also read back through a new World while the game still runs, so the
            // choice must be on disk right after the tap and not only at exit.
            seen.Add((panel.detailText.Value, DesktopSettings.For(game.World).RenderScalePercent, quality.Scale,
                DesktopSettings.Use(new World(), configDir).RenderScalePercent));
        }
        Assert.Equal([("3D DETAIL: 100%", 100, 1f, 100), ("3D DETAIL: 75%", 75, 0.75f, 75), ("3D DETAIL: 50%", 50, 0.5f, 50), ("3D DETAIL: AUTO", 0, null, 0)], seen);
    }

    [Fact]
    public void A_settings_file_from_before_the_split_keeps_its_volume_for_the_effects()
    {
        File.WriteAllText(Path.Combine(configDir, DesktopSettings.FileName), """{"float":{"volume":0.3},"int":{},"string":{}}""");
        var settings = DesktopSettings.Use(new World(), configDir);
        // The single old "volume" of 0.3 goes to the effects, while music, which has no value in
        // such a file, takes its default.
        Assert.Equal((0.3f, DesktopSettings.DefaultMusicVolume), (settings.EffectsVolume, settings.MusicVolume));
    }

    [Fact]
    public void Escape_the_x_and_a_press_outside_close_the_top_most_card_before_anything_pauses()
    {
        using var game = Start();
        var w = game.World;
        var menu = w.FindFirst<PauseMenu>()!;
        // The army screen is inactive until opened, so the search includes inactive objects; the
        // reference is kept to check it after each close.
        var army = w.FindAll<CustomizeScreen>(includeInactive: true)[0];
        // The point lies 3 pixels from the left edge at mid height, clear of the cards. The
        // global:: prefix is needed because System inside this namespace would resolve to
        // Tarvex.System.
        var outside = new global::System.Numerics.Vector2(3, w.Screen.Height / 2f);
        // Only active children are searched, so this must be called while the card is open. Single
        // demands exactly one "Close" button on it.
        Button CloseOn(Component card) => card.GetComponentsInChildren<Button>().Single(b => b.Name == "Close");

        game.Tap("Army button");
        game.PressKey(Key.Escape);
        Assert.False(army.GameObject.ActiveSelf);
        // The Escape that closes a card is used up by it and must not open the pause menu as well.
        Assert.False(menu.IsPaused);

        game.Tap("Army button");
        ((ScriptedInput)w.Input).Press(outside);
        game.Frames(1);
        Assert.False(army.GameObject.ActiveSelf);

        game.Tap("Army button");
        game.Click(CloseOn(army));
        Assert.False(army.GameObject.ActiveSelf);
        Assert.False(menu.IsPaused);

        // Settings over the pause: each way out goes back one step.
        game.PressKey(Key.Escape);
        game.Tap("SETTINGS");
        game.Click(CloseOn(menu.settingsPanel));
        Assert.False(menu.settingsPanel.IsOpen);
        Assert.True(menu.IsPaused);
        game.Tap("SETTINGS");
        ((ScriptedInput)w.Input).Press(outside);
        game.Frames(1);
        Assert.False(menu.settingsPanel.IsOpen);
        // One press outside closed the settings only. The next one finds the pause menu on top and
        // resumes the game.
        Assert.True(menu.IsPaused);
        ((ScriptedInput)w.Input).Press(outside);
        game.Frames(1);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, w.Clock.TimeScale);

        // A press on the card itself, away from its buttons, closes nothing.
        game.Tap("Army button");
        game.Click(army.GetComponentsInChildren<Image>().First(i => i.Name == "Card"));
        Assert.True(army.GameObject.ActiveSelf);
    }
}
