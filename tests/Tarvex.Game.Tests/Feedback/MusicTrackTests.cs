using Tarvex.Content;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The shipped music, decoded as the window's device decodes it: long, never a short stretch repeated, a seamless loop.</summary>
public sealed class MusicTrackTests
{
    private const float MinimumSeconds = 60f;
    private const float ShortestHonestRepeat = 20f;
    // The envelope correlates with itself at some lag in any track with a beat; a stretch played again correlates near 1.
    private const double RepeatCorrelation = 0.9;

    private static string[] TrackNames() =>
        Directory.GetFiles(Path.Combine(GameBoot.FindContentRoot(), "Sounds"), "*Music.qoa").Select(p => Path.GetFileName(p)).Order().ToArray();

    public static TheoryData<string> Tracks() => new(TrackNames());

    private static (short[] Samples, int Rate) Read(string name)
    {
        var problem = QoaFile.Decode(File.ReadAllBytes(Path.Combine(GameBoot.FindContentRoot(), "Sounds", name)), out var header, out var samples);
        Assert.Null(problem);
        Assert.Equal(1, header.Channels);
        return (samples, header.SampleRate);
    }

    /// <summary>Loudness in windows of 50 ms.</summary>
    private static double[] Envelope(short[] samples, int rate)
    {
        var window = rate / 20;
        var envelope = new double[samples.Length / window];
        for (var w = 0; w < envelope.Length; w++)
        {
            double sum = 0;
            for (var i = w * window; i < (w + 1) * window; i++) sum += (double)samples[i] * samples[i];
            envelope[w] = Math.Sqrt(sum / window);
        }
        return envelope;
    }

    /// <summary>The highest correlation of the envelope with itself shifted by 1 to 20 seconds (round the loop), and its lag.</summary>
    private static (double Correlation, double Seconds) StrongestRepeat(double[] envelope)
    {
        var mean = envelope.Average();
        var centred = envelope.Select(e => e - mean).ToArray();
        var energy = centred.Sum(e => e * e);
        var best = (Correlation: double.MinValue, Seconds: 0.0);
        for (var lag = 20; lag <= (int)(ShortestHonestRepeat * 20) && lag < centred.Length; lag++)
        {
            double sum = 0;
            for (var i = 0; i < centred.Length; i++) sum += centred[i] * centred[(i + lag) % centred.Length];
            if (sum / energy > best.Correlation) best = (sum / energy, lag / 20.0);
        }
        return best;
    }

    [Fact]
    public void The_theme_menu_and_boss_tracks_all_ship()
    {
        var names = TrackNames().ToHashSet();
        Assert.Superset(new HashSet<string> { "MenuMusic.qoa", "BossMusic.qoa", "MeadowMusic.qoa", "SnowMusic.qoa", "AutumnMusic.qoa" }, names);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_lasts_a_minute_never_repeats_a_short_stretch_and_loops_without_a_click(string name)
    {
        var (samples, rate) = Read(name);
        Assert.True(samples.Length >= MinimumSeconds * rate, $"{name} lasts {samples.Length / (double)rate:0.0} s");

        var (correlation, seconds) = StrongestRepeat(Envelope(samples, rate));
        Assert.True(correlation < RepeatCorrelation, $"{name} repeats itself every {seconds:0.00} s (envelope correlation {correlation:0.000})");

        // The jump from the last sample to the first is no bigger than the steps the wave takes around it.
        var steps = Enumerable.Range(samples.Length - 2000, 1999).Select(i => Math.Abs(samples[i + 1] - samples[i])).Order().ToArray();
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= Math.Max(typical, 64), $"{name} jumps by {seam} at its loop point, where its steps are at most {typical}");
    }

    [Fact]
    public void A_short_loop_played_over_and_over_is_caught_as_a_repeat()
    {
        // The kind of track this replaces: eight and a half seconds played seven times.
        var (samples, rate) = Read("MeadowMusic.qoa");
        var loop = (int)(8.57 * rate);
        var repeated = new short[loop * 7];
        for (var i = 0; i < repeated.Length; i++) repeated[i] = samples[i % loop];
        var (correlation, seconds) = StrongestRepeat(Envelope(repeated, rate));
        Assert.True(correlation > RepeatCorrelation, $"correlation {correlation:0.000}");
        // Found at the loop's length or a whole number of them, to the envelope's 50 ms.
        var laps = Math.Round(seconds / 8.57);
        Assert.InRange(seconds - laps * 8.57, -0.05, 0.05);
    }
}
