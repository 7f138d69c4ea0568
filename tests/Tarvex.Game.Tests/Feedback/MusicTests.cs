using Tarvex.Engine;
using Tarvex.Game.Tests.Tower;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The music as the audio device hears it: a loop per scene, crossfaded, at the player's music volume.</summary>
public sealed class MusicTests
{
    [Fact]
    public void The_menu_loop_hands_over_to_the_play_loop_in_one_crossfade_and_a_reload_keeps_the_play_loop_going()
    {
        var game = new TowerWorld("tower_01");
        using var _ = game;
        DesktopSettings.Use(game.World, null).SetMusicVolume(0.5f);
        game.Start();
        var audio = game.Audio;
        var music = game.World.FindFirst<MusicPlayer>()!;
        var starts = audio.Calls.Where(c => c.Kind == AudioCallKind.StartVoice && c.ClipName!.EndsWith("Music", StringComparison.Ordinal)).ToList();
        Assert.Equal(["MenuMusic", "PlayMusic"], starts.Select(c => c.ClipName));
        Assert.All(starts, c => Assert.True(c.Loop));
        var menu = starts[0].Voice;
        var play = starts[1].Voice;

        // Halfway through the fade both loops sound, each below its full level.
        game.RunFor(MusicPlayer.CrossfadeSeconds / 2);
        float Last(int voice) => audio.Calls.Last(c => c.Voice == voice && c.Kind is AudioCallKind.SetVoiceVolume or AudioCallKind.StartVoice).Volume;
        Assert.True(audio.LiveVoices.ContainsKey(menu));
        Assert.InRange(Last(menu), 0.01f, music.menu.Volume * 0.5f - 0.01f);
        Assert.InRange(Last(play), 0.01f, music.play.Volume * 0.5f - 0.01f);

        game.RunFor(MusicPlayer.CrossfadeSeconds);
        Assert.False(audio.LiveVoices.ContainsKey(menu));
        Assert.Equal(music.play.Volume * 0.5f, Last(play), 3);

        // A retry reloads the game scene: the same loop plays on, nothing restarts.
        var calls = audio.Calls.Count;
        Gameplay.LevelLoader.Instance.ReloadScene();
        game.RunFor(1f);
        Assert.DoesNotContain(audio.Calls.Skip(calls), c => c.Kind is AudioCallKind.StartVoice or AudioCallKind.StopVoice && c.ClipName!.EndsWith("Music", StringComparison.Ordinal));
        Assert.True(audio.LiveVoices.ContainsKey(play));
    }
}
