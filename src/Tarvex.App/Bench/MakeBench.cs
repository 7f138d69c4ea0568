using System.Diagnostics;
using System.Globalization;
using Tarvex.Content.Levels;
using Tarvex.Levels.Making;

namespace Tarvex.App.Bench;

/// <summary>
/// Times the level maker: one level, drafts and proofs included, for each mode at an easy, a middle and the
/// hardest difficulty, over many seeds. The median shows the usual level, the worst the seed that needed the
/// most drafts.
/// </summary>
public static class MakeBench
{
    private const int Seeds = 101;

    public static void Run(TextWriter output)
    {
        // The first level pays for loading and compiling the maker and the solver; no player's level does.
        var modes = LevelModes.Shipped.Made;
        foreach (var mode in modes) LevelMaker.Make(0, MakeTarget.For(mode, 1, 0), LevelModes.Shipped);
        foreach (var mode in modes)
        {
            foreach (var difficulty in (int[])[1, 5, LevelMaker.MaxDifficulty])
            {
                var times = new double[Seeds];
                var drafts = 0;
                for (var s = 0; s < Seeds; s++)
                {
                    var seed = (ulong)(s + 1);
                    var target = MakeTarget.For(mode, difficulty, seed);
                    var start = Stopwatch.GetTimestamp();
                    var made = LevelMaker.Make(seed, target, LevelModes.Shipped);
                    times[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    drafts += made.Attempts;
                }
                Array.Sort(times);
                var name = $"make.{mode.Mode.Name.ToLowerInvariant()}_d{difficulty}";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}_median_ms {times[Seeds / 2]:F3}"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}_worst_ms {times[^1]:F3}"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}_drafts_per_level {(double)drafts / Seeds:F2}"));
            }
        }
    }
}
