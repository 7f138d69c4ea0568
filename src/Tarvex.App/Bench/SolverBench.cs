using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tarvex.Content.Levels;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.App.Bench;

/// <summary>
/// Times the solver's verdict: towers of the most floors a file may hold, with the default lock window and with
/// every floor open at once, and every shipped level one after the other. Each figure is the median of its runs.
/// </summary>
public static class SolverBench
{
    private const int Runs = 201;

    public static void Run(TextWriter output)
    {
        foreach (var window in (int[])[4, LevelLimits.MaxFloors])
        {
            var tower = LevelLibrary.Parse(Tower(LevelLimits.MaxFloors, window), $"bench_tower_{window}.json", LevelModes.Shipped);
            var us = Median(() => LevelSolver.Solve(tower), out var verdict);
            if (!verdict.Ok) throw new InvalidOperationException("the bench tower is not winnable: " + verdict.Summary());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver.tower{LevelLimits.MaxFloors}_window{window}_us {us:F1}"));
        }
        var dir = Path.Combine(GameHost.FindContentRoot(), LevelLibrary.Folder);
        var shipped = Directory.GetFiles(dir, "*.json").Select(f => LevelLibrary.Read(f, Path.GetFileName(f), LevelModes.Shipped)).ToList();
        var all = Median(() =>
        {
            LevelVerdict? last = null;
            foreach (var level in shipped) last = LevelSolver.Solve(level);
            return last!;
        }, out _);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver.shipped_levels {shipped.Count}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver.shipped_all_us {all:F1}"));
    }

    private static double Median(Func<LevelVerdict> solve, out LevelVerdict verdict)
    {
        verdict = solve();
        var times = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            verdict = solve();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }

    /// <summary>A legal tower that climbs, with a floor too strong to take first every fourth floor and the boss on top.</summary>
    private static string Tower(int floors, int window)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"mode\": \"Tower\", \"player\": { \"power\": 5, \"startRoster\": [\"Footman\"] }, \"tower\": { \"maxAvailableFloorsCount\": ")
          .Append(window).Append(", \"floors\": [");
        for (var i = 0; i < floors; i++)
        {
            if (i > 0) sb.Append(", ");
            var boss = i == floors - 1;
            var power = boss ? 500 : i % 4 == 2 ? 4 * (i + 3) : i + 2;
            sb.Append("{ \"power\": ").Append(power).Append(boss ? ", \"boss\": true" : "").Append(", \"units\": [ { \"type\": \"Footman\", \"place\": [0, 0] } ] }");
        }
        return sb.Append("] } }").ToString();
    }
}
