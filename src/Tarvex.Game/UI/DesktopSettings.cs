using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// The desktop's own settings (music and effects volumes, mute), kept in settings.json in the config folder,
/// apart from the game's progress. The file shares the preferences' durability: atomic writes, a damaged file
/// set aside. Files written before the volumes were split hold one "volume": it carries over as the effects
/// volume.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    private const string LegacyVolumeKey = "volume";
    private const string MusicVolumeKey = "musicVolume";
    private const string EffectsVolumeKey = "effectsVolume";
    private const string MutedKey = "muted";
    private const string AntialiasingKey = "antialiasing";
    private const string LanguageKey = "language";
    private const string PaletteKey = "colourBlindPalette";
    private const string MotionKey = "motion";
    private const string InterfaceScaleKey = "interfaceScale";

    public const float MinimumInterfaceScale = 0.8f;
    public const float MaximumInterfaceScale = 1.5f;
    public const float InterfaceScaleStep = 0.1f;
    private const string RenderScaleKey = "renderScale";

    /// <summary>The sizes the 3D view may be drawn at, in percent of the window; 0 leaves it to the game.</summary>
    public static readonly int[] RenderScaleChoices = [0, 100, 75, 50];

    private readonly World world;
    private readonly Preferences store;

    private DesktopSettings(World world, string? folder)
    {
        this.world = world;
        store = new Preferences(folder == null ? null : Path.Combine(folder, FileName), world.Log);
    }

    /// <summary>Music volume from 0 to 1.</summary>
    public float MusicVolume => Math.Clamp(store.GetFloat(MusicVolumeKey, DefaultMusicVolume), 0f, 1f);

    /// <summary>Volume of every sound that is not music, from 0 to 1.</summary>
    public float EffectsVolume => Math.Clamp(store.GetFloat(EffectsVolumeKey, store.GetFloat(LegacyVolumeKey, DefaultEffectsVolume)), 0f, 1f);

    public bool Muted => store.GetInt(MutedKey) != 0;

    /// <summary>Smooth edges (multisampling) as the player chose them, else <see cref="DefaultAntialiasing"/>. The window takes it when it next opens.</summary>
    public bool Antialiasing => store.GetInt(AntialiasingKey, DefaultAntialiasing ? 1 : 0) != 0;

    /// <summary>
    /// The size the 3D view is drawn at, in percent of the window's (the interface is always drawn at full size);
    /// 0, the default, lets the game choose from what its frames cost.
    /// </summary>
    public int RenderScalePercent
    {
        get
        {
            var percent = store.GetInt(RenderScaleKey, 0);
            return Array.IndexOf(RenderScaleChoices, percent) >= 0 ? percent : 0;
        }
    }

    /// <summary>
    /// Smooth edges as they were when this run read its settings, which is what the open window has: a switch takes
    /// effect only at the next start, so the settings say so only while the choice differs from this.
    /// </summary>
    public bool AntialiasingAtStart => antialiasingAtStart ??= Antialiasing;

    private bool? antialiasingAtStart;

    /// <summary>Smooth edges while the player has not chosen; the host turns them off where they slow the start down.</summary>
    public bool DefaultAntialiasing { get; set; } = true;

    /// <summary>Where the settings are kept; null when they live only in memory.</summary>
    public string? FilePath => store.FilePath;

    /// <summary>Raised after any setting changed and was handed to the audio device.</summary>
    public GameEvent Changed { get; } = new();

    /// <summary>The world's settings, read from the desktop config folder on first use.</summary>
    public static DesktopSettings For(World world) => world.GetService(static w => new DesktopSettings(w, DataFolders.Config()));

    /// <summary>Makes the world keep its settings in <paramref name="folder"/> (null: memory only); for tests and hosts.</summary>
    public static DesktopSettings Use(World world, string? folder)
    {
        var settings = new DesktopSettings(world, folder);
        world.SetService(settings);
        return settings;
    }

    public void SetMusicVolume(float volume) => SetVolume(MusicVolumeKey, volume);

    public void SetEffectsVolume(float volume) => SetVolume(EffectsVolumeKey, volume);

    public void SetMuted(bool muted)
    {
        store.SetInt(MutedKey, muted ? 1 : 0);
        Apply();
    }

    /// <summary>The language the player chose, or null while none was chosen (the system's is shown then).</summary>
    public string? Language
    {
        get
        {
            var code = store.GetString(LanguageKey, "");
            return code.Length == 0 ? null : code;
        }
    }

    /// <summary>Shows the player's language, else the system's; a kept language the game no longer has gives the system's.</summary>
    public void ApplyLanguage()
    {
        var texts = Texts.For(world);
        if (Language is not { } chosen || !texts.SetLanguage(chosen)) texts.SetLanguage(texts.SystemLanguage);
    }

    /// <summary>Shows <paramref name="language"/> and keeps it for the next start.</summary>
    public void SetLanguage(string language)
    {
        if (!Texts.For(world).SetLanguage(language)) return;
        store.SetString(LanguageKey, language);
        Changed.Raise();
    }

    /// <summary>The colour-blind-safe palette for the odds on enemies' badges (blue and orange instead of green and red).</summary>
    public bool SafePalette => store.GetInt(PaletteKey) != 0;

    public void SetSafePalette(bool on)
    {
        store.SetInt(PaletteKey, on ? 1 : 0);
        Changed.Raise();
    }

    /// <summary>How much the screen moves: camera shake, flashes and shaking labels.</summary>
    public MotionLevel Motion => (MotionLevel)Math.Clamp(store.GetInt(MotionKey, (int)MotionLevel.Full), (int)MotionLevel.Full, (int)MotionLevel.Off);

    /// <summary>The share of full strength that shakes and flashes play at.</summary>
    public float MotionScale => Motion switch
    {
        MotionLevel.Full => 1f,
        MotionLevel.Calm => 0.3f,
        _ => 0f,
    };

    public void SetMotion(MotionLevel motion)
    {
        store.SetInt(MotionKey, (int)motion);
        Changed.Raise();
    }

    /// <summary>The interface size while the player has chosen none: the host sets it from the monitor's pixel density.</summary>
    public float DefaultInterfaceScale { get; set; } = 1f;

    /// <summary>The interface size the player chose (from 80 % to 150 %), else <see cref="DefaultInterfaceScale"/>.</summary>
    public float InterfaceScale => ClampScale(store.GetFloat(InterfaceScaleKey, DefaultInterfaceScale));

    /// <summary>The interface size that suits a monitor of this pixel density, in the settings' steps.</summary>
    public static float ScaleForDensity(float density) => ClampScale(float.IsFinite(density) && density > 0 ? density : 1f);

    public void SetInterfaceScale(float scale)
    {
        store.SetFloat(InterfaceScaleKey, ClampScale(scale));
        ApplyInterfaceScale();
        Changed.Raise();
    }

    /// <summary>Hands the interface size to the world's canvases.</summary>
    public void ApplyInterfaceScale() => CanvasSystem.For(world).InterfaceScale = InterfaceScale;

    private static float ClampScale(float scale)
    {
        if (!float.IsFinite(scale)) return 1f;
        var steps = MathF.Round(Math.Clamp(scale, MinimumInterfaceScale, MaximumInterfaceScale) / InterfaceScaleStep);
        return steps * InterfaceScaleStep;
    }

    public void SetAntialiasing(bool on)
    {
        _ = AntialiasingAtStart;
        store.SetInt(AntialiasingKey, on ? 1 : 0);
        Changed.Raise();
    }

    public void SetRenderScale(int percent)
    {
        store.SetInt(RenderScaleKey, Array.IndexOf(RenderScaleChoices, percent) >= 0 ? percent : 0);
        Apply();
    }

    /// <summary>
    /// Hands the mute to the world's audio device and the 3D view's size to the renderer; the volumes are applied by
    /// whoever plays (music, effects).
    /// </summary>
    public void Apply()
    {
        var percent = RenderScalePercent;
        RenderQuality.For(world).Scale = percent == 0 ? null : percent / 100f;
        var device = world.GetAudioDevice();
        device.MasterVolume = 1f;
        device.Muted = Muted;
        Changed.Raise();
    }

    private void SetVolume(string key, float volume)
    {
        // Steps of a hundredth, so repeated +/- presses land back on round numbers.
        var v = MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f;
        store.SetFloat(key, v);
        Apply();
    }
}
