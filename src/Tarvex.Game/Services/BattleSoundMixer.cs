using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.System;

/// <summary>
/// Gathers the frame's placed battle sounds and starts them at its end, before the audio device's own late work:
/// every play of one cue in the frame becomes one voice, louder by a quarter for each doubling, placed where they
/// were on average and at the nearest one's strength; at most <see cref="VoiceCap"/> voices a frame, the busiest
/// cues first, each a little higher or lower than the last.
/// </summary>
public sealed class BattleSoundMixer(World world) : ILateSystem
{
    /// <summary>At most this many battle voices start in one frame.</summary>
    public const int VoiceCap = 6;

    /// <summary>How far pitch wanders either way from play to play.</summary>
    public const float PitchSpread = 0.06f;

    private const float LoudnessPerDoubling = 0.25f;

    private readonly Cue[] pending = new Cue[Enum.GetValues<SoundType>().Length];
    private SoundSystem? player;
    private bool anyPending;

    private struct Cue
    {
        public int Count;
        public AudioClip Clip;
        public float Volume;
        public float PanSum;
        public float Gain;
    }

    public static BattleSoundMixer For(World world) => world.GetService(static w => new BattleSoundMixer(w));

    // Just before the device, which runs last.
    public int Order => int.MaxValue - 1;

    /// <summary>One play of <paramref name="sound"/>: the first of the frame's plays of a cue picks its clip.</summary>
    public void Add(SoundSystem from, SoundType sound, AudioClip clip, float volume, float pan, float gain)
    {
        player = from;
        ref var cue = ref pending[(int)sound];
        if (cue.Count == 0)
        {
            cue.Clip = clip;
            cue.Volume = volume;
            cue.Gain = 0f;
            cue.PanSum = 0f;
        }
        cue.Count++;
        cue.PanSum += pan;
        cue.Gain = MathF.Max(cue.Gain, gain);
        anyPending = true;
    }

    public void LateUpdate(World _)
    {
        if (!anyPending) return;
        anyPending = false;
        var playing = player.IsAlive();
        for (var voice = 0; voice < VoiceCap && playing; voice++)
        {
            var busiest = -1;
            for (var i = 0; i < pending.Length; i++)
            {
                if (pending[i].Count > 0 && (busiest < 0 || pending[i].Count > pending[busiest].Count)) busiest = i;
            }
            if (busiest < 0) break;
            ref var cue = ref pending[busiest];
            var loudness = 1f + LoudnessPerDoubling * MathF.Log2(cue.Count);
            var pitch = 1f + world.EffectsRandom.Range(-PitchSpread, PitchSpread);
            player!.PlayPlaced(cue.Clip, cue.Volume * cue.Gain * loudness, cue.PanSum / cue.Count, pitch);
            cue.Count = 0;
        }
        // Past the cap the rest of the frame is dropped: it would only have thickened the same moment.
        for (var i = 0; i < pending.Length; i++) pending[i].Count = 0;
    }
}
