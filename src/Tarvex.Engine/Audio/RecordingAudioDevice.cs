namespace Tarvex.Engine;

public enum AudioCallKind { LoadClip, PlayOneShot, StartVoice, StopVoice, SetVoiceVolume }

/// <summary>
/// One call made to a <see cref="RecordingAudioDevice"/>. <see cref="Volume"/> is what the caller asked for;
/// <see cref="EffectiveVolume"/> is what a listener would hear after the master volume and mute. One-shots keep
/// their place between the speakers and their pitch.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, string? ClipName, float Volume, float EffectiveVolume, int Voice, bool Loop, double Time, float Pan = 0f, float Pitch = 1f);

/// <summary>Keeps every call, for tests; behaves as a ready device otherwise.</summary>
public sealed class RecordingAudioDevice(GameClock? clock = null) : IAudioDevice
{
    private readonly Dictionary<int, string> voiceClips = new();
    private int nextVoice;

    public List<AudioCall> Calls { get; } = new();

    public bool IsReady { get; set; } = true;

    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    /// <summary>Voices started and not stopped, by id, with their clip names.</summary>
    public IReadOnlyDictionary<int, string> LiveVoices => voiceClips;

    public AudioClip? LoadClip(string path)
    {
        var clip = AudioFile.TryReadLength(path, out var seconds) ? new AudioClip(Path.GetFileNameWithoutExtension(path), seconds) : null;
        Add(AudioCallKind.LoadClip, clip?.Name ?? path, 0f, 0, false);
        return clip;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pan, float pitch) =>
        Add(AudioCallKind.PlayOneShot, clip.Name, volume, 0, false, pan, pitch);

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        var id = ++nextVoice;
        voiceClips[id] = clip.Name;
        Add(AudioCallKind.StartVoice, clip.Name, volume, id, loop);
        return id;
    }

    public void StopVoice(int voice)
    {
        voiceClips.Remove(voice, out var name);
        Add(AudioCallKind.StopVoice, name, 0f, voice, false);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        voiceClips.TryGetValue(voice, out var name);
        Add(AudioCallKind.SetVoiceVolume, name, volume, voice, false);
    }

    private void Add(AudioCallKind kind, string? clip, float volume, int voice, bool loop, float pan = 0f, float pitch = 1f) =>
        Calls.Add(new AudioCall(kind, clip, volume, Muted ? 0f : volume * MasterVolume, voice, loop, clock?.Time ?? 0, pan, pitch));
}
