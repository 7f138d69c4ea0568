using Tarvex.Content.Levels;
using Tarvex.Levels.Making;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>
/// The endless levels feel harder as they go, measured by the solver on the levels made and not on their targets:
/// every block of twenty is harder than the one before, and every peak is harder than the rest level after it.
/// </summary>
public sealed class EndlessCurveTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void The_measured_difficulty_rises_in_waves_with_a_rest_after_each_peak(ulong seed)
    {
        var measure = Enumerable.Range(1, 100).Select(n => EndlessLevels.Make(seed, n, LevelModes.Shipped).Measure).ToArray();

        var blocks = measure.Chunk(20).Select(b => b.Average()).ToArray();
        for (var b = 1; b < blocks.Length; b++) Assert.True(blocks[b] > blocks[b - 1], $"levels {20 * b + 1}-{20 * b + 20} average {blocks[b]:F1}, not above the block before ({blocks[b - 1]:F1})");

        for (var n = 1; n < 100; n++)
        {
            if (!EndlessLevels.IsPeak(n)) continue;
            Assert.True(EndlessLevels.IsRest(n + 1));
            Assert.True(measure[n - 1] > measure[n], $"peak {n} measures {measure[n - 1]}, its rest {n + 1} {measure[n]}");
        }
    }
}
