using static Tarvex.Tools.SoundSynth.Synth;

namespace Tarvex.Tools.SoundSynth;

/// <summary>
/// The quiet beds under each theme's music: wind over snow, birds in the meadow, a crackling fire in the autumn
/// woods. Each is folded into a seamless loop like the music, and kept at a low rate: nothing in them needs more.
/// </summary>
internal static class Ambience
{
    public const int Rate = 16000;
    private const double Seconds = 24;

    /// <summary>Wind: noise whose brightness and strength drift in slow gusts.</summary>
    public static Wave Wind()
    {
        var w = new Wave(Seconds + 2, Rate);
        var random = new Random(611);
        var low = 0.0;
        var lower = 0.0;
        for (var i = 0; i < w.Length; i++)
        {
            var t = i / (double)Rate;
            // Gusts at periods that fit the loop a whole number of times, so the fold meets itself.
            var gust = 0.55 + 0.3 * Math.Sin(TwoPi * t * 3 / Seconds) + 0.15 * Math.Sin(TwoPi * t * 7 / Seconds + 1.3);
            var cutoff = 250 + 500 * gust;
            var a = 1 - Math.Exp(-TwoPi * cutoff / Rate);
            low += a * (random.NextDouble() * 2 - 1 - low);
            lower += a * (low - lower);
            w.Samples[i] = lower * gust;
        }
        return Music.Fold(w, Seconds).Normalize(0.3);
    }

    /// <summary>Birdsong: short chirps and trills at random moments, over a faint breeze.</summary>
    public static Wave Birds()
    {
        var w = new Wave(Seconds + 2, Rate);
        var random = new Random(622);
        for (var t = 0.3; t < Seconds; t += 0.4 + random.NextDouble() * 1.6)
        {
            var pitch = 2200 + random.NextDouble() * 1800;
            var notes = 1 + random.Next(4);
            for (var n = 0; n < notes; n++)
            {
                var from = pitch * (1 + 0.25 * random.NextDouble());
                Tone(w, t + n * 0.09, 0.08, from, from * (0.7 + 0.5 * random.NextDouble()), 0.25, u => Hold(u, 0.08, 0.01, 0.04));
            }
        }
        Noise(w, random, 0, Seconds + 2, 600, 600, 0.05, _ => 1);
        return Music.Fold(w, Seconds).Normalize(0.28);
    }

    /// <summary>Fire: a low roar with pops and crackles scattered through it.</summary>
    public static Wave Fire()
    {
        var w = new Wave(Seconds + 2, Rate);
        var random = new Random(633);
        Noise(w, random, 0, Seconds + 2, 180, 180, 0.5, u => 0.8 + 0.2 * Math.Sin(TwoPi * u * 5 / Seconds));
        for (var t = 0.05; t < Seconds; t += random.NextDouble() * 0.25)
        {
            var length = 0.005 + random.NextDouble() * 0.03;
            Noise(w, random, t, length, 5000, 1500, 0.2 + 0.5 * random.NextDouble(), u => Pluck(u, 0.0005, length / 3), highPass: true);
        }
        return Music.Fold(w, Seconds).Normalize(0.3);
    }
}
