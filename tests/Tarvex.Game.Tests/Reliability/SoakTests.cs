using System.Diagnostics;
using Tarvex.Engine;
using Tarvex.Sdk;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.Game.Tests.Reliability;

public sealed class SoakTests(ITestOutputHelper output)
{
    private const int SampleEvery = 100;

    /// <summary>Room for the collector's own noise between two samples of a heap that does not grow.</summary>
    private const long HeapSlackBytes = 2 << 20;

    [SoakFact]
    public void Thousands_of_levels_with_failing_ad_loads_run_without_an_error_on_a_heap_that_does_not_grow()
    {
        var levels = int.TryParse(Environment.GetEnvironmentVariable("TARVEX_SOAK_LEVELS"), out var n) ? n : 2000;
        Assert.True(levels >= 2 * SampleEvery, "the soak needs at least two samples after the first hundred levels");
        AdsSdkOptions? ads = null;
        using var run = TestWorld.AppRun(seed: 5, configure: world =>
        {
            ads = world.FindService<AdsSdkOptions>()!;
            ads.FillRate = 0.5f;
            ads.FailNextLoads = 5;
        });
        var samples = new List<(int Level, long Bytes, int SdkRecords)>();
        var clock = Stopwatch.StartNew();
        run.Autoplay(levels, afterLevel: level =>
        {
            // Every tenth level the next loads fail outright, so the back-off runs again and again.
            if (level % 10 == 0) ads!.FailNextLoads += 3;
            if (level % SampleEvery == 0) samples.Add((level, GC.GetTotalMemory(forceFullCollection: true), AdsSdk.For(run.World).Records.Count));
        });

        var failedLoads = AdsSdk.For(run.World).RecordCounts.Where(r => r.Key.EndsWith("LoadFailedEvent", StringComparison.Ordinal)).Sum(r => r.Value);
        var wins = run.Scripted.Results.Count(r => r.Won);
        output.WriteLine($"{levels} levels ({wins} won) in {clock.Elapsed.TotalMinutes:F1} min, {failedLoads} failed ad loads");
        // The advertising stand-in's recent call records are printed beside the heap: their number must level off.
        foreach (var (level, bytes, records) in samples) output.WriteLine($"level {level,5}: {bytes / 1048576.0:F2} MB, {records} ad SDK records");

        Assert.Empty(run.Errors);
        Assert.True(failedLoads > levels / 10, $"only {failedLoads} ad loads failed");
        var baseline = samples[0].Bytes;
        var worst = samples.Max(s => s.Bytes);
        Assert.True(worst <= baseline + baseline / 10 + HeapSlackBytes,
            $"the heap grew from {baseline / 1048576.0:F2} MB at level {samples[0].Level} to {worst / 1048576.0:F2} MB");
    }
}
