namespace Tarvex.Engine;

/// <summary>
/// Plays sound from an object: its own clip as one restartable (optionally looping) voice, and any number of
/// overlapping one-shots. Playing time is kept on game time, so it runs the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>The source's volume, 0 to 1; a playing voice follows changes at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) World.GetAudioDevice().SetVoiceVolume(voice, volume);
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>True while the source's own clip plays (one-shots do not count).</summary>
    public bool IsPlaying => voice != 0;

    /// <summary>Seconds into the source's own clip.</summary>
    public new float Time { get; private set; }

    protected internal override void OnActivated()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off the source's own earlier playback (not its one-shots).</summary>
    public void Play()
    {
        if (Clip == null) return;
        var device = World.GetAudioDevice();
        if (voice != 0) device.StopVoice(voice);
        voice = device.StartVoice(Clip, volume, Loop);
        Time = 0f;
    }

    /// <summary>Stops the source's own clip; one-shots already started play out.</summary>
    public void Stop()
    {
        if (voice == 0) return;
        World.GetAudioDevice().StopVoice(voice);
        voice = 0;
        Time = 0f;
    }

    /// <summary>
    /// Plays a clip once at <see cref="Volume"/> times <paramref name="volumeScale"/>, over whatever already plays,
    /// at <paramref name="pan"/> between the speakers (-1 left to 1 right) and <paramref name="pitch"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pan = 0f, float pitch = 1f)
    {
        if (clip == null) return;
        World.GetAudioDevice().PlayOneShot(clip, volume * MathF.Max(volumeScale, 0f), Math.Clamp(pan, -1f, 1f), pitch);
    }

    protected internal override void Tick()
    {
        if (voice == 0 || Clip == null) return;
        Time += DeltaTime;
        var length = Clip.Length;
        if (length <= 0f) return;
        if (Time < length) return;
        if (Loop)
        {
            Time %= length;
            return;
        }
        Stop();
    }

    protected internal override void OnRemoved()
    {
        if (voice != 0) World.GetAudioDevice().StopVoice(voice);
        voice = 0;
    }
}
