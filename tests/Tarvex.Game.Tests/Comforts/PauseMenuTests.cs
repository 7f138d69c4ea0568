using Tarvex.Engine;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The pause menu and settings panel in the real game scene.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly string configDir = Directory.CreateTempSubdirectory("tarvex-config-").FullName;

    public void Dispose() => Directory.Delete(configDir, recursive: true);

    private TowerWorld Start()
    {
        var game = new TowerWorld("tower_01");
        DesktopSettings.Use(game.World, configDir);
        return game.Start();
    }

    [Fact]
    public void Escape_stops_game_time_while_the_menu_keeps_working_and_resume_starts_it_again()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        Taps.Key(game.World, Key.Escape);
        var pausedAt = game.World.Clock.Time;
        Assert.True(menu.IsPaused);
        Assert.True(menu.panel.ActiveSelf);
        game.Frames(30);
        Assert.Equal(pausedAt, game.World.Clock.Time, 6);

        // Real time still moves the interface: the settings open and close while the game stands still.
        Taps.Tap(game.World, "SETTINGS");
        Assert.True(menu.settingsPanel.IsOpen);
        Taps.Key(game.World, Key.Escape);
        Assert.False(menu.settingsPanel.IsOpen);
        Assert.True(menu.IsPaused);

        Taps.Tap(game.World, "RESUME");
        Assert.False(menu.IsPaused);
        Assert.False(menu.panel.ActiveSelf);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        game.Frames(6);
        Assert.True(game.World.Clock.Time > pausedAt + 0.09);
    }

    [Fact]
    public void The_hud_button_pauses_and_a_second_escape_resumes()
    {
        using var game = Start();
        var menu = game.World.FindFirst<PauseMenu>()!;
        Taps.Tap(game.World, "Pause button");
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Taps.Key(game.World, Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void Restart_from_the_pause_reloads_the_level_running_and_quit_only_records_the_wish_headless()
    {
        using var game = Start();
        var loads = game.World.Scenes.LoadCount;
        Taps.Key(game.World, Key.Escape);
        Taps.Tap(game.World, "RESTART");
        game.Frames(2);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.False(game.World.FindFirst<PauseMenu>()!.IsPaused);

        Taps.Key(game.World, Key.Escape);
        Taps.Tap(game.World, "QUIT");
        Assert.True(QuitRequest.For(game.World).IsRequested);
    }

    [Fact]
    public void A_scene_load_that_bypasses_the_menu_while_paused_does_not_leave_the_next_level_frozen()
    {
        var game = new TowerWorld("tower_01");
        using var _ = game;
        DesktopSettings.Use(game.World, configDir);
        DebugSwitch.Enable(game.World);
        game.Start();
        Taps.Key(game.World, Key.Escape);
        Taps.Tap(game.World, "Debug SKIP");
        game.Frames(2);

        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.False(game.World.FindFirst<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void Volume_and_mute_reach_the_audio_device_and_are_kept_in_the_config_folder_not_in_the_progress()
    {
        using (var game = Start())
        {
            Taps.Key(game.World, Key.Escape);
            Taps.Tap(game.World, "SETTINGS");
            Taps.Tap(game.World, "Volume down");
            Taps.Tap(game.World, "Volume down");
            Taps.Tap(game.World, "Mute");

            Assert.Equal(0.8f, game.Audio.MasterVolume, 4);
            Assert.True(game.Audio.Muted);
            var panel = game.World.FindFirst<SettingsPanel>()!;
            Assert.Equal("80%", panel.volumeText.Value);
            Assert.Equal("SOUND OFF", panel.muteText.Value);
            Assert.DoesNotContain("volume", File.ReadAllText(game.World.Preferences.FilePath!), StringComparison.Ordinal);
        }

        // A new run reads the file back and hands it to its device when the game scene opens.
        Assert.True(File.Exists(Path.Combine(configDir, DesktopSettings.FileName)));
        using var next = Start();
        Assert.Equal(0.8f, next.Audio.MasterVolume, 4);
        Assert.True(next.Audio.Muted);
    }

    [Theory]
    [InlineData(9, 1f)]
    [InlineData(-12, 0f)]
    public void Volume_stays_between_silence_and_full(int presses, float expected)
    {
        using var game = Start();
        Taps.Key(game.World, Key.Escape);
        Taps.Tap(game.World, "SETTINGS");
        var name = presses > 0 ? "Volume up" : "Volume down";
        for (var i = 0; i < Math.Abs(presses); i++) Taps.Tap(game.World, name);
        Assert.Equal(expected, DesktopSettings.For(game.World).Volume, 4);
    }
}
