namespace Tarvex.Engine;

/// <summary>
/// What plays sound. Volumes handed in are the source's own with any volume scale applied (a scale may take
/// them past 1; the device clamps); the device applies <see cref="MasterVolume"/> and <see cref="Muted"/> itself. A voice is one restartable or looping playback,
/// named by a positive id.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound actually reaches a speaker.</summary>
    bool IsReady { get; }

    float MasterVolume { get; set; }

    bool Muted { get; set; }

    /// <summary>The clip at the path, or null when it cannot be read.</summary>
    AudioClip? LoadClip(string path);

    /// <summary>Plays the clip once, overlapping whatever else plays, in the middle and at its own pitch.</summary>
    void PlayOneShot(AudioClip clip, float volume) => PlayOneShot(clip, volume, 0f, 1f);

    /// <summary>
    /// Plays the clip once, placed between the speakers by <paramref name="pan"/> (-1 left, 0 middle, 1 right) and
    /// played faster or slower by <paramref name="pitch"/> (1 as recorded).
    /// </summary>
    void PlayOneShot(AudioClip clip, float volume, float pan, float pitch);

    /// <summary>Starts a voice from the beginning of the clip; returns its id.</summary>
    int StartVoice(AudioClip clip, float volume, bool loop);

    void StopVoice(int voice);

    void SetVoiceVolume(int voice, float volume);
}
