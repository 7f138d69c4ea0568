using static Tarvex.Tools.SoundSynth.Synth;

namespace Tarvex.Tools.SoundSynth;

/// <summary>
/// The music: one composed track for the menus, one for each scenery theme and one for a boss and its quiz.
/// Every track has the same form (an opening, a first theme, a second theme on other chords, a quiet bridge, the
/// first theme's return varied, a turn back to the start), each phrase of its melody made afresh from the track's
/// seed, so no stretch repeats the way a short loop does. A track is written a little longer than its form; what
/// rings past the end is folded back onto the start, so the loop point joins without a click.
/// </summary>
internal static class Music
{
    public const int Rate = 22050;
    private const double TailSeconds = 2.5;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Sound and feel of a track; the form and the way melodies are made are shared.</summary>
    private sealed record Style(
        int Seed, double Bpm, int BeatsPerBar, int Tonic, int[] Scale,
        int[][] Progressions, double[] Lead, double[] Counter, double[] Pad, double Drums,
        double LeadGain = 0.3, double LeadVibrato = 0.005, double PadGain = 0.12, bool Rising = false, bool Bells = false);

    private enum Part { Opening, First, Second, Bridge, Return, Turn }

    private static readonly (Part Part, int Bars)[] Form =
        [(Part.Opening, 4), (Part.First, 8), (Part.Second, 8), (Part.Bridge, 4), (Part.Return, 8), (Part.Turn, 2)];

    /// <summary>Calm and bright under the menus: bells and a soft pad in C, light brushes.</summary>
    public static Wave Menu() => Compose(new Style(
        101, 100, 4, 60, Major,
        [[0, 5, 3, 4], [3, 4, 2, 5], [5, 3, 0, 4], [0, 3, 4, 4]],
        Bell, Soft, Soft, 0.35, LeadGain: 0.26, Bells: true));

    /// <summary>Green fields: a lilting flute-like tune in G over plucked bass, lively drums.</summary>
    public static Wave Meadow() => Compose(new Style(
        202, 118, 4, 55, Major,
        [[0, 4, 5, 3], [3, 0, 3, 4], [5, 2, 3, 4], [0, 5, 3, 4]],
        Flute, Bell, Soft, 0.7, LeadGain: 0.3, LeadVibrato: 0.007));

    /// <summary>Snow: a slow waltz in D minor, celesta and long pads, sleigh-bell shimmer for drums.</summary>
    public static Wave Snow() => Compose(new Style(
        303, 96, 3, 62, Minor,
        [[0, 5, 2, 6], [3, 0, 6, 4], [5, 6, 0, 4], [0, 3, 6, 4]],
        Bell, Flute, Soft, 0.3, LeadGain: 0.28, PadGain: 0.16, Bells: true));

    /// <summary>The autumn woods on fire: a driving A minor march with brass and toms.</summary>
    public static Wave Autumn() => Compose(new Style(
        404, 128, 4, 57, Minor,
        [[0, 5, 6, 4], [0, 3, 4, 4], [5, 3, 6, 4], [0, 6, 5, 4]],
        Brass, Soft, Brass, 0.9, LeadGain: 0.24, PadGain: 0.09));

    /// <summary>A boss and its quiz: an E minor ostinato whose key climbs section by section while the player thinks.</summary>
    public static Wave Boss() => Compose(new Style(
        505, 104, 4, 52, Minor,
        [[0, 0, 5, 4], [0, 5, 3, 4], [3, 4, 0, 4], [0, 6, 5, 4]],
        Brass, Bell, Brass, 0.8, LeadGain: 0.2, PadGain: 0.1, Rising: true));

    private static Wave Compose(Style style)
    {
        var beat = 60.0 / style.Bpm;
        var bar = beat * style.BeatsPerBar;
        var bars = Form.Sum(f => f.Bars);
        var w = new Wave(bars * bar + TailSeconds, Rate);
        var random = new Random(style.Seed);
        var at = 0;
        var motif = MakeMotif(random, style.BeatsPerBar);
        foreach (var (part, count) in Form)
        {
            // The boss climbs a semitone a section from the first theme on, and falls back for the turn.
            var lift = style.Rising ? part switch { Part.Second => 1, Part.Bridge => 2, Part.Return => 3, _ => 0 } : 0;
            var progression = style.Progressions[part switch { Part.Second => 1, Part.Bridge => 2, Part.Turn => 3, _ => 0 }];
            var phraseMotif = part == Part.Second ? MakeMotif(random, style.BeatsPerBar) : motif;
            for (var b = 0; b < count; b++)
            {
                var start = (at + b) * bar;
                var degree = part == Part.Turn ? (b == count - 1 ? 4 : 3) : progression[b % progression.Length];
                var chord = Chord(style, degree, lift);
                Pad(w, style, start, bar, chord, part);
                Bass(w, style, random, start, beat, chord[0] - 24, part);
                if (part is not Part.Opening) Drums(w, style, random, start, beat, part, lastOfFour: b % 4 == 3);
                if (part is Part.Bridge or Part.Opening || style.Bells) Arpeggio(w, style, random, start, beat, chord, part);
                if (b % 2 == 0 && part is Part.First or Part.Second or Part.Return)
                {
                    // Every two bars a phrase of the tune: the motif moved onto this chord and varied afresh.
                    var phrase = Vary(random, phraseMotif, (b / 2) % 4, part == Part.Return);
                    Melody(w, style, start, beat, phrase, degree, lift, style.Lead, style.LeadGain, 12);
                    if (part == Part.Return) Melody(w, style, start + beat / 2, beat, Vary(random, phrase, 1, false), degree, lift, style.Counter, style.LeadGain * 0.35, 0);
                }
                else if (part == Part.Bridge && b % 2 == 1)
                {
                    Melody(w, style, start, beat, MakeMotif(random, style.BeatsPerBar), degree, lift, style.Counter, style.LeadGain * 0.6, 0);
                }
            }
            at += count;
        }
        return Fold(w, bars * bar).Normalize(0.45);
    }

    private static int[] Chord(Style style, int degree, int lift)
    {
        int Step(int d) => style.Tonic + lift + style.Scale[d % 7] + 12 * (d / 7);
        return [Step(degree), Step(degree + 2), Step(degree + 4)];
    }

    /// <summary>Two bars of notes: each a length in beats and a scale step from the chord's root (null: a rest).</summary>
    private static List<(double Beats, int? Step)> MakeMotif(Random random, int beatsPerBar)
    {
        double[][] rhythms = beatsPerBar == 3
            ? [[1, 0.5, 0.5, 1], [1.5, 0.5, 1], [0.5, 0.5, 1, 1], [2, 1]]
            : [[1, 0.5, 0.5, 1, 1], [0.5, 0.5, 1, 2], [1.5, 0.5, 1, 1], [0.75, 0.25, 1, 0.5, 0.5, 1], [1, 1, 2]];
        var notes = new List<(double, int?)>();
        var step = random.Next(0, 5);
        for (var barIndex = 0; barIndex < 2; barIndex++)
        {
            var rhythm = rhythms[random.Next(rhythms.Length)];
            for (var i = 0; i < rhythm.Length; i++)
            {
                var last = barIndex == 1 && i == rhythm.Length - 1;
                // A phrase ends on a chord tone; on the way the tune steps or leaps a little, and now and then rests.
                if (last) step = new[] { 0, 2, 4 }[random.Next(3)];
                else step = Math.Clamp(step + random.Next(-2, 3) + (random.Next(6) == 0 ? 2 : 0), -2, 8);
                notes.Add((rhythm[i], !last && random.Next(9) == 0 ? null : step));
            }
        }
        return notes;
    }

    /// <summary>The motif again with a turn of its own: a changed ending, a passing note, or the answer phrase.</summary>
    private static List<(double Beats, int? Step)> Vary(Random random, List<(double Beats, int? Step)> motif, int place, bool ornament)
    {
        var phrase = new List<(double Beats, int? Step)>(motif);
        var n = phrase.Count;
        switch (place)
        {
            case 1: // the answer: the second half climbs
                for (var i = n / 2; i < n; i++) phrase[i] = (phrase[i].Beats, phrase[i].Step + 1 + random.Next(2));
                break;
            case 2: // a new ending
                phrase[n - 1] = (phrase[n - 1].Beats, new[] { 2, 4, 7 }[random.Next(3)]);
                phrase[n - 2] = (phrase[n - 2].Beats, random.Next(0, 6));
                break;
            case 3: // the close: falls home
                for (var i = n / 2; i < n; i++) phrase[i] = (phrase[i].Beats, Math.Max(0, (phrase[i].Step ?? 0) - (i - n / 2)));
                phrase[n - 1] = (phrase[n - 1].Beats, 0);
                break;
        }
        if (ornament || random.Next(3) == 0)
        {
            // Split one longer note into two, the second a step away.
            var i = random.Next(n);
            if (phrase[i].Beats >= 1 && phrase[i].Step is { } s)
            {
                phrase[i] = (phrase[i].Beats / 2, s);
                phrase.Insert(i + 1, (phrase[i].Beats, s + (random.Next(2) == 0 ? 1 : -1)));
            }
        }
        return phrase;
    }

    private static void Melody(Wave w, Style style, double start, double beat, List<(double Beats, int? Step)> phrase,
        int degree, int lift, double[] voice, double gain, int octave)
    {
        var t = start;
        foreach (var (beats, step) in phrase)
        {
            var length = beats * beat;
            if (step is { } s)
            {
                var d = degree + s;
                var midi = style.Tonic + lift + octave + style.Scale[((d % 7) + 7) % 7] + 12 * (int)Math.Floor(d / 7.0);
                Tone(w, t, length + 0.25, Note(midi), Note(midi), gain, u => Hold(u, length + 0.25, 0.012, 0.2), voice,
                    vibratoHz: 5.2, vibratoDepth: style.LeadVibrato);
            }
            t += length;
        }
    }

    private static void Pad(Wave w, Style style, double start, double bar, int[] chord, Part part)
    {
        var gain = style.PadGain * (part is Part.Opening or Part.Bridge ? 1.2 : 1.0);
        foreach (var n in chord)
        {
            Tone(w, start, bar + 0.3, Note(n - 12), Note(n - 12), gain, t => Hold(t, bar + 0.3, 0.3, 0.5), style.Pad, vibratoHz: 4, vibratoDepth: 0.003);
        }
    }

    private static void Bass(Wave w, Style style, Random random, double start, double beat, int root, Part part)
    {
        for (var b = 0; b < style.BeatsPerBar; b++)
        {
            if (part == Part.Opening && b % 2 == 1) continue;
            // Root on the bar's first beat, then the fifth or the octave: a walk that changes bar to bar.
            var note = b == 0 ? root : root + new[] { 7, 12, 5, 7 }[random.Next(4)];
            Tone(w, start + b * beat, beat, Note(note), Note(note), 0.42, t => Pluck(t, 0.006, 0.22), Soft);
        }
    }

    private static void Arpeggio(Wave w, Style style, Random random, double start, double beat, int[] chord, Part part)
    {
        var steps = style.BeatsPerBar * 2;
        var gain = part == Part.Bridge ? 0.16 : 0.1;
        for (var s = 0; s < steps; s++)
        {
            if (random.Next(5) == 0) continue;
            var n = chord[(s + random.Next(2)) % 3] + 12 * (1 + s % 2);
            Tone(w, start + s * beat / 2, 0.9, Note(n), Note(n), gain, t => Pluck(t, 0.003, 0.25), Bell);
        }
    }

    private static void Drums(Wave w, Style style, Random random, double start, double beat, Part part, bool lastOfFour)
    {
        var level = style.Drums * (part == Part.Bridge ? 0.35 : 1.0);
        for (var b = 0; b < style.BeatsPerBar; b++)
        {
            var t = start + b * beat;
            var kick = b == 0 || (style.BeatsPerBar == 4 && b == 2) || (part == Part.Return && random.Next(4) == 0);
            if (kick && part != Part.Bridge) Tone(w, t, 0.3, 120, 45, 0.8 * level, u => Pluck(u, 0.002, 0.09), Soft);
            var snare = style.BeatsPerBar == 4 ? b % 2 == 1 : b == 1;
            if (snare) Noise(w, random, t, 0.18, 3200, 1300, 0.3 * level, u => Pluck(u, 0.002, 0.06));
            // Hats on the offbeats, each a little louder or softer than the last.
            Noise(w, random, t + beat / 2, 0.06, 9000, 7000, (0.08 + 0.06 * random.NextDouble()) * level, u => Pluck(u, 0.001, 0.02), highPass: true);
        }
        if (lastOfFour)
        {
            // A fill leads into the next four bars.
            for (var i = 0; i < 4; i++)
            {
                var t = start + (style.BeatsPerBar - 1) * beat + i * beat / 4;
                Tone(w, t, 0.2, 220 - 25 * i, 90, 0.35 * level, u => Pluck(u, 0.002, 0.08), Soft);
            }
        }
    }

    /// <summary>A breathy, nearly pure tone: a flute for the meadow.</summary>
    private static readonly double[] Flute = [1, 0.2, 0.06];

    /// <summary>Cuts the wave to <paramref name="seconds"/>, adding what rang on past the end back onto the start.</summary>
    public static Wave Fold(Wave source, double seconds)
    {
        var loop = new Wave(seconds, source.Rate);
        var n = loop.Length;
        for (var i = 0; i < source.Length; i++) loop.Samples[i % n] += source.Samples[i];
        return loop;
    }
}
