namespace Tarvex.Engine;

/// <summary>Silence for headless runs; clips still load with their real lengths, so timing stays true.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int nextVoice;

    public bool IsReady => false;

    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    public AudioClip? LoadClip(string path) =>
        AudioFile.TryReadLength(path, out var seconds) ? new AudioClip(Path.GetFileNameWithoutExtension(path), seconds) : null;

    public void PlayOneShot(AudioClip clip, float volume, float pan, float pitch)
    {
    }

    public int StartVoice(AudioClip clip, float volume, bool loop) => ++nextVoice;

    public void StopVoice(int voice)
    {
    }

    public void SetVoiceVolume(int voice, float volume)
    {
    }
}
