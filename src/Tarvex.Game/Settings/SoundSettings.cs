using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;

namespace Tarvex.Settings;

/// <summary>The sound table: each cue's clips, one picked at random per play, each with its own volume.</summary>
public sealed class SoundSettings
{
    internal Sound[] sounds = [];

    public IReadOnlyList<Sound> Sounds => sounds;

    /// <summary>The clip and volume to play for <paramref name="type"/>; the first entry of that type serves.</summary>
    /// <summary>Whether the table has an entry for the cue.</summary>
    public bool HasSound(SoundType type)
    {
        foreach (var sound in sounds)
        {
            if (sound.type == type) return true;
        }
        return false;
    }

    public void GetSoundClip(SoundType type, out AudioClip clip, out float volume)
    {
        foreach (var sound in sounds)
        {
            if (sound.type != type) continue;
            var k = World.Current.Random.Range(0, sound.clips.Length);
            clip = sound.clips[k].clip;
            volume = sound.clips[k].volume;
            return;
        }
        throw new ArgumentNullException(string.Format("В массиве звуков нет звука для типа {0}", type));
    }

    /// <summary>An authoring aid: raises every clip's volume by <paramref name="amount"/>, unclamped.</summary>
    public void AddVolume(float amount)
    {
        foreach (var sound in sounds)
        {
            foreach (var clip in sound.clips) clip.AddVolume(amount);
        }
    }

    public sealed class Sound
    {
        internal SoundType type;
        internal ClipParameters[] clips = [];

        public SoundType Type => type;
        public IReadOnlyList<ClipParameters> Clips => clips;
    }

    public sealed class ClipParameters
    {
        internal AudioClip clip = null!;
        internal float volume = 0.75f;

        public AudioClip Clip => clip;
        public float Volume => volume;

        public void AddVolume(float amount) => volume += amount;
    }
}

/// <summary>A looping music clip and the volume it was mixed to, before the player's music volume.</summary>
public readonly record struct MusicTrack(AudioClip Clip, float Volume);

/// <summary>A scenery theme's sound: its track under play and the ambient bed under the track.</summary>
public readonly record struct ThemeSounds(SceneryTheme Theme, MusicTrack Music, MusicTrack Ambience);
