using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.System;

/// <summary>
/// The music follows the game: the menu track under the start scene, the level's theme track in play, the boss
/// track from the moment a boss's quiz opens until the level ends, crossfading at every change. While a stinger
/// (a win, a loss, a new skin, the campaign's end) sounds, the music steps aside and then comes back. Under the
/// theme's track lies its ambient bed, at the effects volume. It runs on real time, so a paused game keeps its
/// music, and follows the player's volumes as they change. Reloading the same scene (a retry, the next level of the
/// same theme) leaves the track playing.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float CrossfadeSeconds = 1.2f;

    /// <summary>How fast the music steps aside for a stinger, and how slowly it comes back after.</summary>
    public const float DuckSeconds = 0.25f;
    public const float ReturnSeconds = 1.5f;

    internal MusicTrack menu;
    internal MusicTrack boss;
    internal ThemeSounds[] themes = [];
    internal AudioSource first = null!;
    internal AudioSource second = null!;
    internal AudioSource ambience = null!;
    internal int playSceneIndex = LevelLoader.GameSceneIndex;

    private AudioSource? current;
    private AudioSource? fading;
    private MusicTrack currentTrack;
    private MusicTrack fadingTrack;
    private MusicTrack ambienceTrack;
    // 0 to 1: how far the crossfade has come; 1 when the current track plays alone.
    private float blend = 1f;
    private int sceneLoads = -1;
    private bool bossEngaged;
    // Seconds of stinger still sounding, and the music's share of its level meanwhile (0 aside, 1 back).
    private float stingerLeft;
    private float presence = 1f;

    /// <summary>The track playing (or fading in) now, with its mixed volume.</summary>
    internal MusicTrack CurrentTrack => currentTrack;

    /// <summary>The track playing (or fading in) now; null before the first scene.</summary>
    public AudioClip? CurrentClip => current?.Clip;

    /// <summary>The ambient bed under play now; null outside play.</summary>
    public AudioClip? AmbienceClip => ambience.IsPlaying ? ambience.Clip : null;

    /// <summary>The start-up object's player, which lives for the whole run.</summary>
    public static MusicPlayer? For(World world) => world.FindFirst<MusicPlayer>();

    /// <summary>A boss's quiz has opened: the boss track plays until this level ends.</summary>
    public void EnterBoss() => bossEngaged = true;

    /// <summary>A stinger of <paramref name="seconds"/> starts now; the music steps aside for it.</summary>
    public void Duck(float seconds) => stingerLeft = MathF.Max(stingerLeft, seconds);

    protected override void Tick()
    {
        var inPlay = World.Scenes.ActiveSceneIndex == playSceneIndex;
        if (World.Scenes.LoadCount != sceneLoads)
        {
            sceneLoads = World.Scenes.LoadCount;
            bossEngaged = false;
            FollowAmbience(inPlay);
        }
        var wanted = !inPlay ? menu : bossEngaged ? boss : ThemeOf(LevelScenery.For(World).Theme).Music;
        if (wanted.Clip != null && !ReferenceEquals(wanted.Clip, current?.Clip)) StartTrack(wanted);
        var dt = World.Clock.UnscaledDeltaTime;
        if (blend < 1f)
        {
            blend = MathF.Min(1f, blend + dt / CrossfadeSeconds);
            if (blend >= 1f && fading != null)
            {
                fading.Stop();
                fading = null;
            }
        }
        if (stingerLeft > 0f)
        {
            stingerLeft -= dt;
            presence = MathF.Max(0f, presence - dt / DuckSeconds);
        }
        else
        {
            presence = MathF.Min(1f, presence + dt / ReturnSeconds);
        }
        ApplyVolumes();
    }

    private ThemeSounds ThemeOf(SceneryTheme theme)
    {
        foreach (var t in themes)
        {
            if (t.Theme == theme) return t;
        }
        return themes.Length > 0 ? themes[0] : default;
    }

    private void FollowAmbience(bool inPlay)
    {
        var wanted = inPlay ? ThemeOf(LevelScenery.For(World).Theme).Ambience : default;
        if (ReferenceEquals(wanted.Clip, ambience.Clip) && ambience.IsPlaying) return;
        ambience.Stop();
        ambienceTrack = wanted;
        if (wanted.Clip == null) return;
        ambience.Clip = wanted.Clip;
        ambience.Loop = true;
        ambience.Volume = 0f;
        ambience.Play();
    }

    private void StartTrack(MusicTrack track)
    {
        // A crossfade cut short: the source still fading out stops now and takes the new track.
        fading?.Stop();
        fading = current;
        fadingTrack = currentTrack;
        current = ReferenceEquals(current, first) ? second : first;
        currentTrack = track;
        current.Clip = track.Clip;
        current.Loop = true;
        current.Volume = 0f;
        current.Play();
        blend = 0f;
    }

    private void ApplyVolumes()
    {
        var settings = DesktopSettings.For(World);
        var music = settings.MusicVolume * presence;
        // Equal-power curves keep the loudness even through the crossfade.
        if (current != null) SetVolume(current, currentTrack.Volume * music * MathF.Sin(blend * MathF.PI / 2));
        if (fading != null) SetVolume(fading, fadingTrack.Volume * music * MathF.Cos(blend * MathF.PI / 2));
        if (ambience.IsPlaying) SetVolume(ambience, ambienceTrack.Volume * settings.EffectsVolume);
    }

    // Only on change, so a steady frame hands the device nothing.
    private static void SetVolume(AudioSource source, float volume)
    {
        if (MathF.Abs(source.Volume - volume) > 0.0005f) source.Volume = volume;
    }
}
