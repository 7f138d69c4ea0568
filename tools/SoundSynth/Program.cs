using Tarvex.Tools.SoundSynth;
using static Tarvex.Tools.SoundSynth.Synth;

// Writes every sound of the game: the short cues as 16-bit mono 44.1 kHz WAV, the music and the ambient beds as
// QOA (a fifth of the size, at the lower rate they need). Each clip comes from a fixed seed, so running this
// again remakes the same bytes. Usage: dotnet run --project tools/SoundSynth [-- --out DIR]
var outDir = args.Length == 2 && args[0] == "--out" ? Path.GetFullPath(args[1]) : Path.Combine(FindRepositoryRoot(), "content", "Sounds");
Directory.CreateDirectory(outDir);

var clips = new (string Name, Func<Wave> Make, bool Qoa)[]
{
    ("CoinsSpawn", CoinsSpawn, false),
    ("CoinsSpend", CoinsSpend, false),
    ("MeleeHit_1", () => MeleeHit(1, 1.00), false),
    ("MeleeHit_2", () => MeleeHit(2, 0.88), false),
    ("MeleeHit_3", () => MeleeHit(3, 1.12), false),
    ("ArrowHit_1", () => ArrowHit(11, 1.00), false),
    ("ArrowHit_2", () => ArrowHit(12, 1.15), false),
    ("MageHit_1", () => MageHit(21, 1.00), false),
    ("MageHit_2", () => MageHit(22, 1.19), false),
    ("BowShoot_1", () => BowShoot(31, 1.00), false),
    ("BowShoot_2", () => BowShoot(32, 1.12), false),
    ("MageShoot_1", () => MageShoot(41, 1.00), false),
    ("MageShoot_2", () => MageShoot(42, 0.89), false),
    ("Revive", Revive, false),
    ("Victory", Victory, false),
    ("Defeat", Defeat, false),
    ("BridgeDrop", BridgeDrop, false),
    ("FloorDrop", FloorDrop, false),
    ("TowerMove", TowerMoveLoop, false),
    ("ButtonPress", ButtonPress, false),
    ("ButtonHover", ButtonHover, false),
    ("Refused", Refused, false),
    ("Purchase", Purchase, false),
    ("CampaignComplete", CampaignComplete, true),
    ("MenuMusic", Music.Menu, true),
    ("MeadowMusic", Music.Meadow, true),
    ("SnowMusic", Music.Snow, true),
    ("AutumnMusic", Music.Autumn, true),
    ("BossMusic", Music.Boss, true),
    ("MeadowAmbience", Ambience.Birds, true),
    ("SnowAmbience", Ambience.Wind, true),
    ("AutumnAmbience", Ambience.Fire, true),
};

foreach (var (name, make, qoa) in clips)
{
    var wave = make();
    var path = Path.Combine(outDir, name + (qoa ? ".qoa" : ".wav"));
    if (qoa) wave.WriteQoa(path);
    else wave.Write(path);
    Console.WriteLine($"{name,-16} {wave.Duration,6:0.00} s  {new FileInfo(path).Length,8} bytes  {path}");
}
return 0;

static string FindRepositoryRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarvex.slnx"))) return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("Run from inside the repository, or pass --out DIR.");
}

// A bright two-note chime, like a coin dropping into a purse.
static Wave CoinsSpawn()
{
    var w = new Wave(0.32);
    Tone(w, 0.00, 0.32, Note(83), Note(83), 0.6, t => Pluck(t, 0.004, 0.06), Bell);
    Tone(w, 0.06, 0.26, Note(88), Note(88), 0.7, t => Pluck(t, 0.004, 0.09), Bell);
    return w.Normalize(0.5).Declick();
}

// A quick falling run of blips with a soft rustle: money leaving the purse.
static Wave CoinsSpend()
{
    var w = new Wave(0.45);
    int[] notes = [88, 84, 81, 76];
    for (var i = 0; i < notes.Length; i++)
    {
        Tone(w, i * 0.06, 0.45 - i * 0.06, Note(notes[i]), Note(notes[i]), 0.6, t => Pluck(t, 0.003, 0.05), Bell);
    }
    Noise(w, new Random(7), 0, 0.2, 6000, 3000, 0.12, t => Pluck(t, 0.005, 0.05), highPass: true);
    return w.Normalize(0.45).Declick();
}

// A soft thump with a short scuff on top; the pitch factor makes the variants differ.
static Wave MeleeHit(int seed, double pitch)
{
    var w = new Wave(0.18);
    Tone(w, 0, 0.18, 170 * pitch, 60 * pitch, 0.9, t => Pluck(t, 0.002, 0.045), Soft);
    Noise(w, new Random(seed), 0, 0.12, 2500 * pitch, 600, 0.5, t => Pluck(t, 0.001, 0.025));
    return w.Normalize(0.5).Declick(0.003);
}

// A woody "tock": a short mid tone and a click of filtered noise.
static Wave ArrowHit(int seed, double pitch)
{
    var w = new Wave(0.12);
    Tone(w, 0, 0.12, 520 * pitch, 260 * pitch, 0.7, t => Pluck(t, 0.001, 0.025), Soft);
    Noise(w, new Random(seed), 0, 0.05, 5000, 2000, 0.35, t => Pluck(t, 0.001, 0.01));
    return w.Normalize(0.42).Declick(0.002);
}

// A sparkling burst: a falling bell glide with a shimmer of high noise.
static Wave MageHit(int seed, double pitch)
{
    var w = new Wave(0.35);
    Tone(w, 0, 0.35, 1400 * pitch, 500 * pitch, 0.6, t => Pluck(t, 0.003, 0.08), Bell, vibratoHz: 24, vibratoDepth: 0.03);
    Noise(w, new Random(seed), 0, 0.25, 9000, 4000, 0.18, t => Pluck(t, 0.004, 0.06), highPass: true);
    return w.Normalize(0.42).Declick();
}

// A string twang with a brief whoosh of air.
static Wave BowShoot(int seed, double pitch)
{
    var w = new Wave(0.22);
    Tone(w, 0, 0.22, 330 * pitch, 300 * pitch, 0.6, t => Pluck(t, 0.002, 0.05), Soft, vibratoHz: 30, vibratoDepth: 0.02);
    Noise(w, new Random(seed), 0.01, 0.2, 1500, 5000, 0.35, t => Hold(t, 0.2, 0.03, 0.15));
    return w.Normalize(0.4).Declick();
}

// A rising magical chirp with a light tremolo.
static Wave MageShoot(int seed, double pitch)
{
    var w = new Wave(0.3);
    Tone(w, 0, 0.3, 450 * pitch, 1300 * pitch, 0.6, t => Hold(t, 0.3, 0.02, 0.18) * (0.8 + 0.2 * Math.Sin(TwoPi * 18 * t)), Bell);
    Noise(w, new Random(seed), 0, 0.3, 3000, 8000, 0.1, t => Hold(t, 0.3, 0.05, 0.2), highPass: true);
    return w.Normalize(0.38).Declick();
}

// An upward major arpeggio of bells: the army stands up again.
static Wave Revive()
{
    var w = new Wave(0.8);
    int[] notes = [72, 76, 79, 84];
    for (var i = 0; i < notes.Length; i++)
    {
        Tone(w, i * 0.08, 0.8 - i * 0.08, Note(notes[i]), Note(notes[i]), 0.5, t => Pluck(t, 0.005, 0.18), Bell);
    }
    return w.Normalize(0.45).Declick();
}

// A short fanfare: three quick notes, then a held chord.
static Wave Victory()
{
    var w = new Wave(1.5);
    (double At, double Length, int[] Notes)[] steps =
    [
        (0.00, 0.16, [72]),
        (0.16, 0.16, [76]),
        (0.32, 0.16, [79]),
        (0.50, 1.00, [72, 76, 79, 84]),
    ];
    foreach (var (at, length, chord) in steps)
    {
        foreach (var n in chord)
        {
            Tone(w, at, length, Note(n), Note(n), 0.4, t => Hold(t, length, 0.012, Math.Min(0.35, length * 0.45)), Brass, vibratoHz: 5.5, vibratoDepth: 0.004);
        }
    }
    return w.Normalize(0.5).Declick();
}

// The campaign's end: the victory call answered a fourth higher, then a long chord over a drum roll.
static Wave CampaignComplete()
{
    var w = new Wave(4.2);
    (double At, double Length, int[] Notes)[] steps =
    [
        (0.00, 0.18, [72]),
        (0.18, 0.18, [76]),
        (0.36, 0.18, [79]),
        (0.54, 0.50, [72, 76, 79, 84]),
        (1.10, 0.18, [77]),
        (1.28, 0.18, [81]),
        (1.46, 0.18, [84]),
        (1.64, 2.40, [72, 77, 81, 84, 89]),
    ];
    foreach (var (at, length, chord) in steps)
    {
        foreach (var n in chord)
        {
            Tone(w, at, length, Note(n), Note(n), 0.35, t => Hold(t, length, 0.012, Math.Min(0.8, length * 0.45)), Brass, vibratoHz: 5.5, vibratoDepth: 0.005);
        }
    }
    var random = new Random(151);
    for (var t = 1.64; t < 3.4; t += 0.05) Noise(w, random, t, 0.08, 2500, 1200, 0.12 * (t - 1.5), u => Pluck(u, 0.002, 0.04));
    return w.Normalize(0.5).Declick();
}

// Four falling notes, the last one drooping: a good-natured "oh no".
static Wave Defeat()
{
    var w = new Wave(1.5);
    int[] notes = [67, 66, 65];
    for (var i = 0; i < notes.Length; i++)
    {
        Tone(w, i * 0.28, 0.3, Note(notes[i]), Note(notes[i]), 0.5, t => Hold(t, 0.3, 0.015, 0.1), Soft);
    }
    Tone(w, 0.84, 0.66, Note(64), Note(62), 0.5, t => Hold(t, 0.66, 0.015, 0.4), Soft, vibratoHz: 6, vibratoDepth: 0.012);
    return w.Normalize(0.45).Declick();
}

// A wooden plank landing: a low thud and a short clack.
static Wave BridgeDrop()
{
    var w = new Wave(0.45);
    Tone(w, 0, 0.45, 130, 50, 0.9, t => Pluck(t, 0.003, 0.09), Soft);
    Noise(w, new Random(51), 0, 0.15, 1800, 500, 0.4, t => Pluck(t, 0.001, 0.03));
    Tone(w, 0.01, 0.08, 700, 600, 0.15, t => Pluck(t, 0.001, 0.015), Soft);
    return w.Normalize(0.5).Declick();
}

// A heavy floor settling: a deep thud with a brief rumble.
static Wave FloorDrop()
{
    var w = new Wave(0.6);
    Tone(w, 0, 0.6, 95, 38, 1.0, t => Pluck(t, 0.004, 0.13), Soft);
    Noise(w, new Random(61), 0, 0.45, 700, 150, 0.5, t => Pluck(t, 0.005, 0.1));
    return w.Normalize(0.5).Declick();
}

// A rounded pop with a little click on top: a soft button giving under a finger.
static Wave ButtonPress()
{
    var w = new Wave(0.12);
    Tone(w, 0, 0.12, 900, 520, 0.7, t => Pluck(t, 0.001, 0.03), Soft);
    Noise(w, new Random(91), 0, 0.02, 8000, 6000, 0.2, t => Pluck(t, 0.0005, 0.006), highPass: true);
    return w.Normalize(0.4).Declick(0.002);
}

// A faint high tick, quiet enough to repeat as the pointer moves over a row of buttons.
static Wave ButtonHover()
{
    var w = new Wave(0.06);
    Tone(w, 0, 0.06, 1800, 1700, 0.5, t => Pluck(t, 0.001, 0.012), Bell);
    return w.Normalize(0.2).Declick(0.002);
}

// Two low, dull "bonk"s a step apart: not allowed, said kindly.
static Wave Refused()
{
    var w = new Wave(0.32);
    Tone(w, 0.00, 0.14, 220, 200, 0.7, t => Hold(t, 0.14, 0.004, 0.05), Soft);
    Tone(w, 0.15, 0.17, 185, 160, 0.7, t => Hold(t, 0.17, 0.004, 0.08), Soft);
    Noise(w, new Random(95), 0, 0.3, 600, 300, 0.15, t => Hold(t, 0.3, 0.01, 0.1));
    return w.Normalize(0.45).Declick();
}

// A register ring: a quick rising sparkle and a held bright chord.
static Wave Purchase()
{
    var w = new Wave(0.9);
    int[] notes = [79, 84, 88, 91];
    for (var i = 0; i < notes.Length; i++)
    {
        Tone(w, i * 0.05, 0.9 - i * 0.05, Note(notes[i]), Note(notes[i]), 0.45, t => Pluck(t, 0.003, 0.22), Bell);
    }
    Noise(w, new Random(97), 0, 0.25, 9000, 5000, 0.1, t => Pluck(t, 0.003, 0.08), highPass: true);
    return w.Normalize(0.5).Declick();
}

// A steady mechanical hum for the elevator ride. Every part repeats a whole number of times in the clip
// (integer frequencies over one second, circular noise), so the last sample runs straight into the first.
static Wave TowerMoveLoop()
{
    var w = new Wave(1.0);
    var n = w.Length;
    var noise = new double[n];
    var random = new Random(71);
    for (var i = 0; i < n; i++) noise[i] = random.NextDouble() * 2 - 1;
    // Two laps of a one-pole low-pass round the circle: the second lap starts from the first lap's end state.
    var a = 1 - Math.Exp(-TwoPi * 400.0 / w.Rate);
    var low = 0.0;
    var filtered = new double[n];
    for (var lap = 0; lap < 2; lap++)
    {
        for (var i = 0; i < n; i++)
        {
            low += a * (noise[i] - low);
            filtered[i] = low;
        }
    }
    for (var i = 0; i < n; i++)
    {
        var t = i / (double)w.Rate;
        var hum = 0.5 * Math.Sin(TwoPi * 55 * t) + 0.3 * Math.Sin(TwoPi * 110 * t) + 0.12 * Math.Sin(TwoPi * 165 * t);
        var rattle = 0.5 + 0.5 * Math.Sin(TwoPi * 6 * t);
        w.Samples[i] = hum * (0.85 + 0.15 * rattle) + 1.5 * filtered[i] * (0.6 + 0.4 * rattle);
    }
    return w.Normalize(0.35);
}
