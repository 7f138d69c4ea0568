using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.System;

/// <summary>Plays the game's sound cues as one-shots, at once or after a delay, and the elevator's tower-move sound.</summary>
public sealed class SoundSystem : Singleton<SoundSystem>
{
    private const float TowerMoveFadeSeconds = 0.2f;

    internal SoundSettings soundSettings = null!;
    internal AudioSource source = null!;
    internal AudioSource towerMoveSource = null!;

    // The authored volume of the tower-move sound, which every start of the sound plays at.
    internal float towerMoveVolume;

    public void PlaySound(SoundType sound)
    {
        soundSettings.GetSoundClip(sound, out var clip, out var volume);
        source.PlayOneShot(clip, volume * EffectsVolume);
    }

    /// <summary>An interface cue: played when the table has it, silently skipped by tables made without one.</summary>
    public void PlayCue(SoundType sound)
    {
        if (soundSettings.HasSound(sound)) PlaySound(sound);
    }

    private float EffectsVolume => DesktopSettings.For(World).EffectsVolume;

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
