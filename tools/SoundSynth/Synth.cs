namespace Tarvex.Tools.SoundSynth;

/// <summary>The building blocks: tones with pitch glides, filtered noise and envelopes, mixed into a wave.</summary>
internal static class Synth
{
    public const double TwoPi = Math.PI * 2;

    /// <summary>Attack, then an exponential decay; smooth at both ends.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? Math.Sin(0.5 * Math.PI * t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold, release over a fixed length; zero outside.</summary>
    public static double Hold(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t > length - release) return 0.5 - 0.5 * Math.Cos(Math.PI * (length - t) / release);
        return 1;
    }

    /// <summary>A tone whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void Tone(Wave wave, double start, double length, double from, double to, double gain,
        Func<double, double> envelope, double[]? harmonics = null, double vibratoHz = 0, double vibratoDepth = 0)
    {
        harmonics ??= [1];
        var phase = 0.0;
        var rate = wave.Rate;
        var first = (int)(start * rate);
        var count = (int)(length * rate);
        for (var i = 0; i < count && first + i < wave.Length; i++)
        {
            var t = i / (double)rate;
            var u = length > 0 ? t / length : 0;
            var f = from * Math.Pow(to / from, u);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(TwoPi * vibratoHz * t);
            phase += TwoPi * f / rate;
            var s = 0.0;
            for (var h = 0; h < harmonics.Length; h++) s += harmonics[h] * Math.Sin(phase * (h + 1));
            wave.Samples[first + i] += gain * envelope(t) * s;
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cutoff glides, shaped by an envelope.</summary>
    public static void Noise(Wave wave, Random random, double start, double length, double cutoffFrom, double cutoffTo,
        double gain, Func<double, double> envelope, bool highPass = false)
    {
        var rate = wave.Rate;
        var first = (int)(start * rate);
        var count = (int)(length * rate);
        var low = 0.0;
        for (var i = 0; i < count && first + i < wave.Length; i++)
        {
            var t = i / (double)rate;
            var cutoff = cutoffFrom * Math.Pow(cutoffTo / cutoffFrom, t / length);
            var a = 1 - Math.Exp(-TwoPi * cutoff / rate);
            var white = random.NextDouble() * 2 - 1;
            low += a * (white - low);
            var s = highPass ? white - low : low;
            wave.Samples[first + i] += gain * envelope(t) * s;
        }
    }

    /// <summary>Equal-tempered note frequency from a MIDI number (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Soft bell-like partials: bright without harshness.</summary>
    public static readonly double[] Bell = [1, 0.45, 0.18, 0.08];

    /// <summary>A mellow brass-like stack for fanfares.</summary>
    public static readonly double[] Brass = [1, 0.55, 0.35, 0.2, 0.1];

    /// <summary>Odd partials only, gently rolled off: a triangle-ish tone.</summary>
    public static readonly double[] Soft = [1, 0, 0.11, 0, 0.04];
}
