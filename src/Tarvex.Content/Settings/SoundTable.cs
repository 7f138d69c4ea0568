/*
 * Holds the game's sounds once their files are loaded: the cue table, the tower-move clip and the
 * two music tracks, each with its volume. Load finds and parses the settings file, checks it, then
 * turns every named clip into an AudioClip through LoadClip. One bad clip abandons the whole
 * table, so a caller gets a complete table, null for an absent file, or an exception.
 */
using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Content.Settings;

/// <summary>The loaded sound settings file: the cue table and the clip authored on the tower-move source.</summary>
public sealed class SoundTable(SoundSettings settings, AudioClip towerMoveClip, float towerMoveVolume)
{
    /// <summary>The music loops and their authored volumes.</summary>
    public MusicTrack MenuMusic { get; private init; }
    public MusicTrack PlayMusic { get; private init; }

    public const string ResourcePath = "Settings/SoundSettings";

    public SoundSettings Settings { get; } = settings;
    public AudioClip TowerMoveClip { get; } = towerMoveClip;
    public float TowerMoveVolume { get; } = towerMoveVolume;

    /// <summary>Reads the table through the world's resources, loading every clip with the world's audio device.</summary>
    internal static SoundTable? Load(World world, Resources resources, string path)
    {
        var full = resources.Find(path);
        if (full == null) return null;
        var file = resources.Relative(full);
        var data = Resources.ReadJsonFile(full, file, SettingsJsonContext.Default.SoundSettingsFile);
        // Has to precede the loops, which read cues, clip arrays and the three single clips
        // without null tests. It also guarantees at least one clip per cue.
        SettingsRules.CheckSounds(data, new FirstFaultThrows(file));
        // Fetched only after the file has passed its checks, so an absent or faulty settings file
        // never asks for the device.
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
            MenuMusic = new MusicTrack(LoadClip(resources, device, data.MenuMusic.Clip, file, "menuMusic.clip"), data.MenuMusic.Volume),
            PlayMusic = new MusicTrack(LoadClip(resources, device, data.PlayMusic.Clip, file, "playMusic.clip"), data.PlayMusic.Volume),
        };
    }

    private static AudioClip LoadClip(Resources resources, IAudioDevice device, string clipPath, string file, string field)
    {
        // Settings name clips without the extension, which is added in the search: a clip called
        // 'hit' is looked up as 'hit.wav'. A missing file and an unreadable one give different
        // messages, both naming the settings field.
        var wav = resources.Find(clipPath, ".wav") ?? throw new ContentException(file, field, $"no sound file '{clipPath}.wav'");
        return device.LoadClip(wav) ?? throw new ContentException(file, field, $"'{clipPath}.wav' is not a readable 16-bit PCM WAV file");
    }
}
