/*
 * Plays real levels against a recording audio device and judges music and battle sounds by the
 * calls it received. The music tests find a track's voice by its clip name, run the clock through
 * a crossfade or a duck, and check which voices are live and how loud they were last set. The last
 * test sends bursts of battle sounds in a frame and checks how they are merged, panned and
 * pitched. Timings come from the players' own constants, so changing a fade's length does not
 * break the tests.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The music and the battle's sounds as the audio device hears them.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// A voice's present level is the volume it started with or the latest one set since. Throws if
    /// the voice never appeared, which fails the test.
    /// </summary>
    private static float Last(RecordingAudioDevice audio, int voice) =>
        audio.Calls.Last(c => c.Voice == voice && c.Kind is AudioCallKind.SetVoiceVolume or AudioCallKind.StartVoice).Volume;

    /// <summary>
    /// The latest start is taken, since a clip may be started more than once in a recording.
    /// </summary>
    private static AudioCall Started(RecordingAudioDevice audio, string clip) => audio.Calls.Last(c => c.Kind == AudioCallKind.StartVoice && c.ClipName == clip);

    [Fact]
    public void The_menu_track_hands_over_to_the_themes_track_in_one_crossfade_and_a_reload_keeps_it_going()
    {
        var game = new TowerWorld("tower_the_first_boss");
        using var _ = game;
        // Set before the start, so the tracks are at half volume from their first call; the factor
        // 0.5 below comes from here.
        DesktopSettings.Use(game.World, null).SetMusicVolume(0.5f);
        game.Start();
        var audio = game.Audio;
        var music = game.World.FindFirst<MusicPlayer>()!;
        // Both tracks have started by the time the game is up. The name's ending keeps looping
        // ambience out of the list.
        var starts = audio.Calls.Where(c => c.Kind == AudioCallKind.StartVoice && c.ClipName!.EndsWith("Music", StringComparison.Ordinal)).ToList();
        // A tower stands in the meadow.
        Assert.Equal(["MenuMusic", "MeadowMusic"], starts.Select(c => c.ClipName));
        Assert.All(starts, c => Assert.True(c.Loop));
        var menu = starts[0].Voice;
        var play = starts[1].Voice;

        // Halfway through the fade both tracks sound, each below its full level.
        game.RunFor(MusicPlayer.CrossfadeSeconds / 2);
        Assert.True(audio.LiveVoices.ContainsKey(menu));
        // The bounds keep 0.01 clear of silence and of the full level, so a track that has not
        // begun to fade, or has already ended, fails.
        Assert.InRange(Last(audio, menu), 0.01f, music.menu.Volume * 0.5f - 0.01f);
        Assert.InRange(Last(audio, play), 0.01f, music.CurrentTrack.Volume * 0.5f - 0.01f);

        // With the half already run this makes one and a half crossfades, well past the end of the
        // fade.
        game.RunFor(MusicPlayer.CrossfadeSeconds);
        Assert.False(audio.LiveVoices.ContainsKey(menu));
        Assert.Equal(music.CurrentTrack.Volume * 0.5f, Last(audio, play), 3);

        // A retry reloads the game scene: the same track plays on, nothing restarts.
        var calls = audio.Calls.Count;
        // The number of calls so far marks the reload; the check below skips that many and looks
        // at later ones alone.
        Gameplay.LevelLoader.Instance.ReloadScene();
        game.RunFor(1f);
        Assert.DoesNotContain(audio.Calls.Skip(calls), c => c.Kind is AudioCallKind.StartVoice or AudioCallKind.StopVoice && c.ClipName!.EndsWith("Music", StringComparison.Ordinal));
        // The same voice number is still live, so this is the old playback continuing and not a
        // new one of the same clip.
        Assert.True(audio.LiveVoices.ContainsKey(play));
    }

    [Fact]
    public void A_snowy_level_plays_the_snow_track_over_its_wind_at_the_effects_volume()
    {
        var game = new BattlegroundWorld("battleground_the_snowy_ford");
        using var _ = game;
        DesktopSettings.Use(game.World, null).SetEffectsVolume(0.5f);
        game.Start();
        // The 0.2 seconds beyond the crossfade leave the fades finished, so the levels read below
        // are settled ones.
        game.RunFor(MusicPlayer.CrossfadeSeconds + 0.2f);
        var audio = game.Audio;
        Assert.Contains("SnowMusic", audio.LiveVoices.Values);
        var wind = Started(audio, "SnowAmbience");
        Assert.True(wind.Loop);
        Assert.True(audio.LiveVoices.ContainsKey(wind.Voice));
        // The wind's own level of 0.4 times the effects volume of 0.5 gives 0.2. The music volume
        // was not touched, so the bed follows the effects slider.
        Assert.Equal(0.4f * 0.5f, Last(audio, wind.Voice), 3);

        // Back at the start screen the bed stops and the menu track returns.
        game.World.Scenes.LoadScene(Gameplay.LevelLoader.StartSceneIndex);
        game.RunFor(MusicPlayer.CrossfadeSeconds + 0.2f);
        Assert.False(audio.LiveVoices.ContainsKey(wind.Voice));
        Assert.Contains("MenuMusic", audio.LiveVoices.Values);
    }

    [Fact]
    public void The_quiz_crossfades_to_the_boss_track_and_the_win_stinger_sounds_with_the_music_stepped_aside()
    {
        var game = new TowerWorld(Towers.Level("B", playerPower: 1, powers: [50])).Start();
        using var _ = game;
        game.RunFor(MusicPlayer.CrossfadeSeconds);
        var audio = game.Audio;
        // Establishes that the boss track is not running before the quiz, so its later start
        // belongs to the quiz.
        Assert.DoesNotContain("BossMusic", audio.LiveVoices.Values);
        game.Tap(game.Floors[0]);
        game.RunUntil(() => game.World.FindFirst<BossTask>() != null, 5f);
        game.Frames(1);
        var boss = Started(audio, "BossMusic");
        // The theme's voice is noted while its fade has barely begun, so that it can be followed
        // until it stops.
        var theme = Started(audio, "MeadowMusic").Voice;
        game.RunFor(MusicPlayer.CrossfadeSeconds / 2);
        Assert.True(audio.LiveVoices.ContainsKey(theme), "the theme fades out rather than stopping dead");
        game.RunFor(MusicPlayer.CrossfadeSeconds);
        Assert.False(audio.LiveVoices.ContainsKey(theme));
        var full = Last(audio, boss.Voice);
        // The boss track has to be clearly audible first, or the near silence expected during the
        // stinger would mean nothing.
        Assert.True(full > 0.1f);

        var task = game.World.FindFirst<BossTask>()!;
        // Looks up the right answer in the current task, so the test does not depend on which
        // question came up.
        task.ClickOnAnswer(Enumerable.Range(0, task.AnswersTexts.Count).First(i => task.CurrentTask.Answers[i].IsCorrect));
        game.RunUntil(() => game.SoundCount(SoundType.Victory) > 0, 30f);
        game.RunFor(MusicPlayer.DuckSeconds + 0.05f);
        Assert.True(Last(audio, boss.Voice) < 0.01f, "the music makes room for the stinger");
        // Three seconds for the stinger and then the time the music takes to return; the level
        // must be back where it was before the win.
        game.RunFor(3f + MusicPlayer.ReturnSeconds);
        Assert.Equal(full, Last(audio, boss.Voice), 2);
    }

    [Fact]
    public void A_hundred_hits_in_one_frame_are_one_louder_voice_placed_where_they_land()
    {
        var game = new TowerWorld("tower_the_first_boss").Start();
        using var _ = game;
        var audio = game.Audio;
        var camera = Camera.Main(game.World)!;
        var sounds = SoundSystem.Instance;
        // Turns a share of the screen's width into a world point at mid height, 8 units from the
        // camera: 0 is the left edge, 1 the right. Sounds can then be placed by where the player
        // would see them.
        Vector3 OnScreen(float x) => camera.ViewportToWorldPoint(new Vector3(x, 0.5f, 8f));
        int OneShots() => audio.Calls.Count(c => c.Kind == AudioCallKind.PlayOneShot);

        game.Frames(1);
        var before = OneShots();
        // A lone hit in the middle of the screen is the yardstick for the loudness of the hundred.
        sounds.PlaySound(SoundType.MeleeHit, OnScreen(0.5f));
        game.Frames(1);
        var single = audio.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot);
        Assert.Equal(before + 1, OneShots());

        before = OneShots();
        for (var i = 0; i < 100; i++) sounds.PlaySound(SoundType.MeleeHit, OnScreen(0.02f));
        // Fifty arrow hits and fifty bow shots on the right compete in the same frame, so the
        // voice cap and the separate panning are tested under load.
        for (var i = 0; i < 100; i++) sounds.PlaySound(i % 2 == 0 ? SoundType.ArrowHit : SoundType.BowShoot, OnScreen(0.9f));
        game.Frames(1);
        var voices = audio.Calls.Where(c => c.Kind == AudioCallKind.PlayOneShot).Skip(before).ToList();
        Assert.InRange(voices.Count, 1, BattleSoundMixer.VoiceCap);
        // The hundred hits must have merged into exactly one voice. The name is matched by its
        // beginning, which leaves room for numbered variants of the clip.
        var hits = Assert.Single(voices, c => c.ClipName!.StartsWith("MeleeHit", StringComparison.Ordinal));
        Assert.True(hits.Volume > single.Volume * 1.5f, $"a hundred hits ({hits.Volume}) sound louder than one ({single.Volume})");
        Assert.True(hits.Pan < -0.5f, $"hits at the left edge are panned left, not {hits.Pan}");
        // The remaining voices come from the right side, so they must not be pulled left by the
        // melee hits of the same frame.
        Assert.All(voices.Where(c => c != hits), c => Assert.True(c.Pan > 0.4f));

        // Repeated hits wander in pitch, within the spread.
        var pitches = new HashSet<float>();
        // One hit per frame, so each is a voice of its own and not merged with the one before.
        for (var i = 0; i < 20; i++)
        {
            sounds.PlaySound(SoundType.MeleeHit, OnScreen(0.5f));
            game.Frames(1);
            pitches.Add(audio.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot).Pitch);
        }
        // More than 10 different pitches out of 20 proves variation while allowing for some
        // repeats.
        Assert.True(pitches.Count > 10);
        Assert.All(pitches, p => Assert.InRange(p, 1f - BattleSoundMixer.PitchSpread, 1f + BattleSoundMixer.PitchSpread));
    }
}
