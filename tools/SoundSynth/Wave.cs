namespace Tarvex.Tools.SoundSynth;

/// <summary>A mono signal (44.1 kHz unless asked otherwise), built up sample by sample, written as 16-bit PCM or QOA.</summary>
internal sealed class Wave
{
    public const int DefaultRate = 44100;

    public Wave(double seconds, int rate = DefaultRate)
    {
        Rate = rate;
        Samples = new double[(int)Math.Round(seconds * rate)];
    }

    public int Rate { get; }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public double Duration => Length / (double)Rate;

    /// <summary>Scales the peak to <paramref name="peak"/> (gentle levels: well under full scale).</summary>
    public Wave Normalize(double peak)
    {
        var max = 0.0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        if (max < 1e-9) return this;
        var k = peak / max;
        for (var i = 0; i < Length; i++) Samples[i] *= k;
        return this;
    }

    /// <summary>Short raised-cosine ramps at both ends, so a one-shot never starts or stops with a click.</summary>
    public Wave Declick(double seconds = 0.004)
    {
        var n = Math.Min(Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            Samples[i] *= g;
            Samples[Length - 1 - i] *= g;
        }
        return this;
    }

    public void Write(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream);
        var dataBytes = Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(Rate);
        w.Write(Rate * 2);          // bytes per second
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples) w.Write(ToPcm(s));
    }

    public void WriteQoa(string path)
    {
        var pcm = new short[Length];
        for (var i = 0; i < Length; i++) pcm[i] = ToPcm(Samples[i]);
        File.WriteAllBytes(path, QoaWriter.Encode(pcm, Rate));
    }

    private static short ToPcm(double s) => (short)Math.Round(Math.Clamp(s, -1, 1) * short.MaxValue);
}
