/*
 * Checks sound choice from a settings table and its playback through SoundSystem. The table tests
 * call GetSoundClip and AddVolume on tables built in memory; the playback tests start the whole
 * game first, because that is what brings SoundSystem.Instance into being. They then step frames
 * and read either the source's volume or the calls kept by the recording audio device.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class SoundTests
{
    private static SoundSettings.ClipParameters Clip(string name, float volume) => new() { clip = new AudioClip(name, 0.2f), volume = volume };

    /// <summary>
    /// MeleeHit is listed twice on purpose: lookup must stop at the first entry, so the clip
    /// "shadowed" may not come up.
    /// </summary>
    private static readonly SoundSettings Table = new()
    {
        sounds =
        [
            new SoundSettings.Sound { type = SoundType.MeleeHit, clips = [Clip("a", 0.5f), Clip("b", 0.6f), Clip("c", 0.7f)] },
            new SoundSettings.Sound { type = SoundType.MeleeHit, clips = [Clip("shadowed", 1f)] },
            new SoundSettings.Sound { type = SoundType.Defeat, clips = [Clip("defeat", 0.8f)] },
        ],
    };

    [Fact]
    public void Every_variant_of_the_first_entry_comes_up_each_at_its_own_volume()
    {
        _ = TestWorld.WithContent(seed: 3);
        var seen = new Dictionary<string, float>();
        // Two hundred draws over three clips make a missed variant very unlikely, and the fixed
        // seed keeps the outcome repeatable.
        for (var i = 0; i < 200; i++)
        {
            Table.GetSoundClip(SoundType.MeleeHit, out var clip, out var volume);
            seen[clip.Name] = volume;
        }
        Assert.Equal(new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = 0.6f, ["c"] = 0.7f }, seen);
    }

    [Fact]
    public void A_cue_missing_from_the_table_raises_the_error_naming_it()
    {
        _ = TestWorld.WithContent();
        var error = Assert.Throws<ArgumentNullException>(() => Table.GetSoundClip(SoundType.Victory, out _, out _));
        // The message is read from ParamName because it is passed as the exception's parameter
        // name.
        Assert.Equal("В массиве звуков нет звука для типа Victory", error.ParamName);
    }

    [Fact]
    public void AddVolume_raises_every_clip_without_clamping()
    {
        var table = new SoundSettings { sounds = [new SoundSettings.Sound { type = SoundType.Revive, clips = [Clip("x", 0.75f), Clip("y", 0.95f)] }] };
        table.AddVolume(0.1f);
        // 0.95 + 0.1 gives 1.05, above full volume, and is kept. Rounding to four decimals removes
        // float error from the sums.
        Assert.Equal([0.85f, 1.05f], table.Sounds[0].Clips.Select(c => MathF.Round(c.Volume, 4)));
    }

    [Fact]
    public void The_tower_move_sound_plays_at_the_volume_its_table_entry_authors()
    {
        using var content = new Validation.ContentCopy();
        var file = content.PathOf("Settings/SoundSettings.json");
        var json = File.ReadAllText(file);
        // This must match the shipped file character for character, including indentation and the
        // bare line feed. The check below stops Replace from silently changing nothing.
        const string authored = "\"clip\": \"Sounds/TowerMove\",\n    \"volume\": 0.7";
        Assert.Contains(authored, json);
        File.WriteAllText(file, json.Replace(authored, authored.Replace("0.7", "0.4")));
        var s = TestWorld.WithContent(contentRoot: content.Root);
        s.StartGame();
        SoundSystem.Instance.PlayTowerMoveSound();
        Assert.Equal(0.4f, SoundSystem.Instance.towerMoveSource.Volume);
    }

    [Fact]
    public void The_tower_move_sound_restarts_at_0_7_and_fades_to_silence_in_0_2_s_while_still_playing()
    {
        var s = TestWorld.WithContent();
        s.StartGame();
        var sound = SoundSystem.Instance;
        var source = sound.towerMoveSource;

        sound.PlayTowerMoveSound();
        s.Frames(3);
        sound.StopPlayTowerMoveSound();
        s.RunFor(0.1f);
        // Half of the 0.2 s fade has run, so the volume must lie strictly between silence and 0.7.
        Assert.InRange(source.Volume, 0.01f, 0.69f);
        sound.PlayTowerMoveSound();
        Assert.Equal(0.7f, source.Volume);
        // Longer than the whole fade, so a fade left running would have reached zero by now.
        s.RunFor(0.3f);
        Assert.Equal(0.7f, source.Volume); // the earlier fade does not pull the new ride down

        sound.StopPlayTowerMoveSound();
        // One frame beyond the fade, 13 frames instead of 12, so that rounding cannot leave it
        // unfinished.
        s.RunFor(0.2f + TestWorld.Step);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, s.Audio.Calls.Count(c => c.Kind == AudioCallKind.StartVoice && c.ClipName == "TowerMove"));
    }

    [Fact]
    public void A_pending_delayed_cue_dies_with_the_sound_system()
    {
        var s = TestWorld.WithContent();
        s.StartGame();
        SoundSystem.Instance.PlaySound(SoundType.Victory, 0.3f);
        // The system is destroyed before the 0.3 s delay ends, and the 0.5 s run then passes the
        // moment the cue was due.
        s.World.DestroyImmediate(SoundSystem.Instance.GameObject);
        s.RunFor(0.5f);
        Assert.DoesNotContain(s.Audio.Calls, c => c.Kind == AudioCallKind.PlayOneShot);
    }
}
