using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.System;

/// <summary>
/// Loops the menu track under the start scene and the play track under the game scene, crossfading when the
/// scene changes. It runs on real time, so a paused game keeps its music, and follows the player's music
/// volume as it changes. Reloading the same scene (a retry, the next level) leaves the track playing.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float CrossfadeSeconds = 1.2f;

    internal MusicTrack menu;
    internal MusicTrack play;
    internal AudioSource first = null!;
    internal AudioSource second = null!;
    internal int playSceneIndex = LevelLoader.GameSceneIndex;

    private AudioSource? current;
    private AudioSource? fading;
    private MusicTrack currentTrack;
    private MusicTrack fadingTrack;
    // 0 to 1: how far the crossfade has come; 1 when the current track plays alone.
    private float blend = 1f;

    /// <summary>The track playing (or fading in) now; null before the first scene.</summary>
    public AudioClip? CurrentClip => current?.Clip;

    protected override void Tick()
    {
        var wanted = World.Scenes.ActiveSceneIndex == playSceneIndex ? play : menu;
        if (wanted.Clip != null && !ReferenceEquals(wanted.Clip, current?.Clip)) StartTrack(wanted);
        if (blend < 1f)
        {
            blend = MathF.Min(1f, blend + World.Clock.UnscaledDeltaTime / CrossfadeSeconds);
            if (blend >= 1f && fading != null)
            {
                fading.Stop();
                fading = null;
            }
        }
        ApplyVolumes();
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
        var music = DesktopSettings.For(World).MusicVolume;
        // Equal-power curves keep the loudness even through the crossfade.
        if (current != null) SetVolume(current, currentTrack.Volume * music * MathF.Sin(blend * MathF.PI / 2));
        if (fading != null) SetVolume(fading, fadingTrack.Volume * music * MathF.Cos(blend * MathF.PI / 2));
    }

    // Only on change, so a steady frame hands the device nothing.
    private static void SetVolume(AudioSource source, float volume)
    {
        if (MathF.Abs(source.Volume - volume) > 0.0005f) source.Volume = volume;
    }
}
