namespace Tarvex.Engine;

/// <summary>The world's audio device: silent unless a backend or a test plugs one in.</summary>
public static class AudioWorldExtensions
{
    /// <summary>The device in use; a <see cref="NullAudioDevice"/> is made when none was set.</summary>
    public static IAudioDevice GetAudioDevice(this World world) => world.GetService<IAudioDevice>(static _ => new NullAudioDevice());

    public static void SetAudioDevice(this World world, IAudioDevice device) => world.SetService(device);
}
