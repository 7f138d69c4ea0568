using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// The desktop's own settings (sound volume and mute), kept in settings.json in the config folder, apart from
/// the game's progress. The file shares the preferences' durability: atomic writes, a damaged file set aside.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const float DefaultVolume = 1f;

    private const string VolumeKey = "volume";
    private const string MutedKey = "muted";

    private readonly World world;
    private readonly Preferences store;

    private DesktopSettings(World world, string? folder)
    {
        this.world = world;
        store = new Preferences(folder == null ? null : Path.Combine(folder, FileName), world.Log);
    }

    /// <summary>Master volume from 0 to 1.</summary>
    public float Volume => Math.Clamp(store.GetFloat(VolumeKey, DefaultVolume), 0f, 1f);

    public bool Muted => store.GetInt(MutedKey) != 0;

    /// <summary>Where the settings are kept; null when they live only in memory.</summary>
    public string? FilePath => store.FilePath;

    /// <summary>The world's settings, read from the desktop config folder on first use.</summary>
    public static DesktopSettings For(World world) => world.GetService(static w => new DesktopSettings(w, DataFolders.Config()));

    /// <summary>Makes the world keep its settings in <paramref name="folder"/> (null: memory only); for tests and hosts.</summary>
    public static DesktopSettings Use(World world, string? folder)
    {
        var settings = new DesktopSettings(world, folder);
        world.SetService(settings);
        return settings;
    }

    public void SetVolume(float volume)
    {
        // Steps of a hundredth, so repeated +/- presses land back on round numbers.
        var v = MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f;
        store.SetFloat(VolumeKey, v);
        Apply();
    }

    public void SetMuted(bool muted)
    {
        store.SetInt(MutedKey, muted ? 1 : 0);
        Apply();
    }

    /// <summary>Hands the settings to the world's audio device.</summary>
    public void Apply()
    {
        var device = world.GetAudioDevice();
        device.MasterVolume = Volume;
        device.Muted = Muted;
    }
}
