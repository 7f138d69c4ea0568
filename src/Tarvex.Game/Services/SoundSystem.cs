using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.System;

/// <summary>
/// Plays the game's sound cues as one-shots, at once or after a delay, and the elevator's tower-move sound. Battle
/// sounds are heard where they happen: placed between the speakers by their place on screen, softer further from
/// the camera, a little higher or lower each time; and all plays of one cue within a frame sound as one louder
/// voice (<see cref="BattleSoundMixer"/>), so a hundred arrows landing together do not pile up.
/// </summary>
public sealed class SoundSystem : Singleton<SoundSystem>
{
    private const float TowerMoveFadeSeconds = 0.2f;

    // Nearer than this a sound is at full strength; further, it falls off with distance down to FarGain.
    private const float NearDistance = 16f;
    private const float FarGain = 0.35f;
    // Sounds at the screen's edge are placed this far towards a speaker, never wholly in one.
    private const float PanWidth = 0.8f;

    internal SoundSettings soundSettings = null!;
    internal AudioSource source = null!;
    internal AudioSource towerMoveSource = null!;

    // The authored volume of the tower-move sound, which every start of the sound plays at.
    internal float towerMoveVolume;

    private MusicPlayer? music;

    protected override void OnActivated()
    {
        // Made now rather than at the first hit, which falls in a battle frame.
        BattleSoundMixer.For(World);
        music = MusicPlayer.For(World);
    }

    public void PlaySound(SoundType sound)
    {
        soundSettings.GetSoundClip(sound, out var clip, out var volume);
        source.PlayOneShot(clip, volume * EffectsVolume);
        if (IsStinger(sound)) music?.Duck(clip.Length);
    }

    /// <summary>A battle sound at <paramref name="at"/>: placed, softened and merged with its like in this frame.</summary>
    public void PlaySound(SoundType sound, Vector3 at)
    {
        // The clip is chosen now, as an unplaced cue's is, so the rules' random draws stay where they were.
        soundSettings.GetSoundClip(sound, out var clip, out var volume);
        var pan = 0f;
        var gain = 1f;
        var camera = Camera.Main(World);
        if (camera != null)
        {
            var viewport = camera.WorldToViewportPoint(at);
            if (viewport.Z > 0) pan = Math.Clamp((viewport.X - 0.5f) * 2f, -1f, 1f) * PanWidth;
            var distance = Vector3.Distance(camera.Transform.Position, at);
            gain = distance <= NearDistance ? 1f : MathF.Max(FarGain, NearDistance / distance);
        }
        BattleSoundMixer.For(World).Add(this, sound, clip, volume * EffectsVolume, pan, gain);
    }

    /// <summary>The cues that end a moment and carry the music for it: the music steps aside while they sound.</summary>
    public static bool IsStinger(SoundType sound) => sound is SoundType.Victory or SoundType.Defeat or SoundType.Purchase or SoundType.CampaignComplete;

    /// <summary>An interface cue: played when the table has it, silently skipped by tables made without one.</summary>
    public void PlayCue(SoundType sound)
    {
        if (soundSettings.HasSound(sound)) PlaySound(sound);
    }

    private float EffectsVolume => DesktopSettings.For(World).EffectsVolume;

    /// <summary>Plays one merged battle voice; the mixer calls it at the end of the frame.</summary>
    internal void PlayPlaced(AudioClip clip, float volume, float pan, float pitch) => source.PlayOneShot(clip, volume, pan, pitch);

    public void PlaySound(SoundType sound, float delay) => StartRoutine(PlayWithDelay(sound, delay));

    public void PlayTowerMoveSound()
    {
        // A fade still running from the last stop would pull the new ride's sound down: end it first.
        World.Tweens.Kill(towerMoveSource);
        towerMoveSource.Volume = towerMoveVolume * EffectsVolume;
        towerMoveSource.Play();
    }

    /// <summary>Fades the tower-move sound to silence; the source keeps playing until the next start restarts it.</summary>
    public void StopPlayTowerMoveSound()
    {
        var target = towerMoveSource;
        World.Tweens.Float(target, () => target.Volume, v => target.Volume = v, 0f, TowerMoveFadeSeconds);
    }

    private IEnumerator<Wait> PlayWithDelay(SoundType sound, float delay)
    {
        yield return Wait.Seconds(delay);
        PlaySound(sound);
    }
}
