/*
 * Holds the game's decoded sounds: cues, the tower-move clip, menu and boss music, and the sounds
 * of each theme. Load checks the whole file against the shared rules first, then loads clips one
 * by one through the world's audio device, so a rule fault stops it before any audio is read. A
 * clip name has no extension; FindClip tries the known ones and LoadClip turns a missing or
 * undecodable file into an error naming the field.
 */
using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Content.Settings;

/// <summary>The loaded sound settings file: the cue table and the clip authored on the tower-move source.</summary>
public sealed class SoundTable(SoundSettings settings, AudioClip towerMoveClip, float towerMoveVolume)
{
    /// <summary>The music and ambience, with their authored volumes.</summary>
    public MusicTrack MenuMusic { get; private init; }
    public MusicTrack BossMusic { get; private init; }
    /// <summary>
    /// After Load this has exactly one entry for each defined theme, since the rules reject
    /// duplicates and gaps. The order is the file's, so look entries up by theme, not by position.
    /// </summary>
    public ThemeSounds[] Themes { get; private init; } = [];

    public const string ResourcePath = "Settings/SoundSettings";

    public SoundSettings Settings { get; } = settings;
    public AudioClip TowerMoveClip { get; } = towerMoveClip;
    public float TowerMoveVolume { get; } = towerMoveVolume;

    /// <summary>Reads the table through the world's resources, loading every clip with the world's audio device.</summary>
    internal static SoundTable? Load(World world, Resources resources, string path)
    {
        var full = resources.Find(path);
        // An absent file gives null, not an error, as with the other settings.
        if (full == null) return null;
        var file = resources.Relative(full);
        var data = Resources.ReadJsonFile(full, file, SettingsJsonContext.Default.SoundSettingsFile);
        // Everything below dereferences the cue table, clips and themes without null checks,
        // relying on this having thrown at the first missing one.
        SettingsRules.CheckSounds(data, new FirstFaultThrows(file));
        var device = world.GetAudioDevice();
        var sounds = new SoundSettings.Sound[data.Sounds.Length];
        for (var i = 0; i < sounds.Length; i++)
        {
            var entry = data.Sounds[i];
            var clips = new SoundSettings.ClipParameters[entry.Clips.Length];
            for (var c = 0; c < clips.Length; c++)
            {
                clips[c] = new SoundSettings.ClipParameters
                {
                    clip = LoadClip(resources, device, entry.Clips[c].Clip, file, $"sounds[{i}].clips[{c}].clip"),
                    volume = entry.Clips[c].Volume,
                };
            }
            sounds[i] = new SoundSettings.Sound { type = entry.Type, clips = clips };
        }
        var towerMove = LoadClip(resources, device, data.TowerMove.Clip, file, "towerMove.clip");
        return new SoundTable(new SoundSettings { sounds = sounds }, towerMove, data.TowerMove.Volume)
        {
            MenuMusic = Track(data.MenuMusic, "menuMusic"),
            BossMusic = Track(data.BossMusic, "bossMusic"),
            Themes = Array.ConvertAll(data.Themes, t => new ThemeSounds(t.Theme, Track(t.Music, $"themes[{Array.IndexOf(data.Themes, t)}].music"), Track(t.Ambience, $"themes[{Array.IndexOf(data.Themes, t)}].ambience"))),
        };

        // Pairs a clip with its authored volume. The field is the parent's path, so
        // "themes[0].music" is reported as "themes[0].music.clip".
        MusicTrack Track(ClipFile clip, string field) => new(LoadClip(resources, device, clip.Clip, file, field + ".clip"), clip.Volume);
    }

    /// <summary>The file a clip name stands for: WAV or QOA, whichever is there.</summary>
    public static string? FindClip(Resources resources, string clipPath)
    {
        // The first extension that matches wins, so when both formats exist under one name, the
        // order of AudioFile.Extensions decides.
        foreach (var extension in AudioFile.Extensions)
        {
            if (resources.Find(clipPath, extension) is { } found) return found;
        }
        return null;
    }

    private static AudioClip LoadClip(Resources resources, IAudioDevice device, string clipPath, string file, string field)
    {
        // Two failures are told apart: no file under the name, and a file the device returns null
        // for. Both name the settings field.
        var path = FindClip(resources, clipPath) ?? throw new ContentException(file, field, $"no sound file '{clipPath}.wav' or '{clipPath}.qoa'");
        return device.LoadClip(path) ?? throw new ContentException(file, field, $"'{resources.Relative(path)}' is not a sound file the game can play (16-bit PCM WAV or QOA)");
    }
}
