using static Tarvex.Tools.SoundSynth.Synth;

namespace Tarvex.Tools.SoundSynth;

/// <summary>
/// The two music loops. Each is written bar by bar on a beat grid into a wave a little longer than the loop;
/// the tail that rings past the end is folded back onto the start, so the last sample runs into the first.
/// </summary>
internal static class Music
{
    private const double TailSeconds = 2.0;

    // I - vi - IV - V in C: the chords' notes (MIDI) and their bass roots.
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    private static readonly int[] Roots = [36, 33, 29, 31];

    /// <summary>A calm, bright loop for the menus: soft pads, a walking bass and a bell arpeggio. 4 bars at 112 bpm.</summary>
    public static Wave Menu()
    {
        const double beat = 60.0 / 112;
        var bars = Chords.Length;
        var w = new Wave(bars * 4 * beat + TailSeconds);
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * 4 * beat;
            var chord = Chords[bar];
            foreach (var n in chord)
            {
                Tone(w, at, 4 * beat, Note(n), Note(n), 0.22, t => Hold(t, 4 * beat, 0.25, 0.6), Soft, vibratoHz: 4.5, vibratoDepth: 0.003);
            }
            for (var b = 0; b < 4; b++)
            {
                var root = Roots[bar] + (b == 2 ? 7 : 0);
                Tone(w, at + b * beat, beat, Note(root), Note(root), 0.5, t => Pluck(t, 0.01, 0.25), Soft);
            }
            // The arpeggio climbs the chord and an octave over it, two notes a beat.
            int[] steps = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var s = 0; s < steps.Length; s++)
            {
                var n = steps[s] < 3 ? chord[steps[s]] + 12 : chord[0] + 24;
                Tone(w, at + s * beat / 2, 1.2, Note(n), Note(n), 0.28, t => Pluck(t, 0.004, 0.3), Bell);
            }
        }
        return Fold(w, bars * 4 * beat).Normalize(0.42);
    }

    /// <summary>A livelier loop for play: kick and hats, an eighth-note bass and brass stabs. 4 bars at 128 bpm.</summary>
    public static Wave Play()
    {
        const double beat = 60.0 / 128;
        var bars = Chords.Length;
        var w = new Wave(bars * 4 * beat + TailSeconds);
        var random = new Random(81);
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t0 = at + b * beat;
                Tone(w, t0, 0.3, 130, 42, 0.9, t => Pluck(t, 0.002, 0.09), Soft);
                Noise(w, random, t0 + beat / 2, 0.08, 9000, 7000, 0.16, t => Pluck(t, 0.001, 0.02), highPass: true);
                if (b % 2 == 1) Noise(w, random, t0, 0.18, 3000, 1200, 0.35, t => Pluck(t, 0.002, 0.06));
            }
            for (var e = 0; e < 8; e++)
            {
                var root = Roots[bar] + 12 + (e % 4 == 3 ? 12 : 0);
                Tone(w, at + e * beat / 2, beat / 2, Note(root), Note(root), 0.4, t => Pluck(t, 0.004, 0.12), Brass);
            }
            // Stabs on the one and the "and" of two, then a held chord over bar's second half every other bar.
            double[] stabs = bar % 2 == 0 ? [0, 1.5] : [0, 1.5, 2.5, 3];
            foreach (var s in stabs)
            {
                foreach (var n in Chords[bar])
                {
                    Tone(w, at + s * beat, 0.35, Note(n + 12), Note(n + 12), 0.16, t => Hold(t, 0.35, 0.01, 0.2), Brass, vibratoHz: 5, vibratoDepth: 0.004);
                }
            }
            var lead = Chords[bar][bar % 3] + 24;
            Tone(w, at + 2 * beat, 2 * beat, Note(lead), Note(lead), 0.14, t => Hold(t, 2 * beat, 0.02, 0.5), Bell, vibratoHz: 5.5, vibratoDepth: 0.006);
        }
        return Fold(w, bars * 4 * beat).Normalize(0.4);
    }

    /// <summary>Cuts the wave to <paramref name="seconds"/>, adding what rang on past the end back onto the start.</summary>
    private static Wave Fold(Wave source, double seconds)
    {
        var loop = new Wave(seconds);
        var n = loop.Length;
        for (var i = 0; i < source.Length; i++) loop.Samples[i % n] += source.Samples[i];
        return loop;
    }
}
