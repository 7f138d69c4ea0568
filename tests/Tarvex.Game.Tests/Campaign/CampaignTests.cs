using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Campaign;

public sealed class CampaignTests
{
    // The two seeds play at once, each in a world on its own thread: the longest test of the project then takes
    // the time of one run, not of two in a row.
    [Trait("Category", "Slow")]
    [Fact]
    public void The_scripted_player_wins_the_whole_level_list_in_order_with_seeds_1_and_2() =>
        TestWorld.OnThreads(() => WinsTheWholeList(1), () => WinsTheWholeList(2));

    private static bool WinsTheWholeList(int seed)
    {
        using var run = new TestWorld(new TestWorldOptions { Seed = seed, RecordAudio = false });
        var count = run.World.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)!.Levels.Count;
        var results = run.Autoplay(count, limitSeconds: count * 240f);

        Assert.True(count >= 30, $"the campaign has {count} levels");
        Assert.Equal(count, results.Count);
        for (var i = 0; i < count; i++)
        {
            var r = results[i];
            Assert.True(r.Won, $"lost: {r}");
            // Towers and battlegrounds take turns, starting with a tower.
            Assert.Equal(i % 2 == 0 ? GameMode.Tower : GameMode.Battleground, r.Mode);
        }
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);

        // A player who buys each skin as soon as the balance allows gets the first early, some in the first pass
        // and the last near the end of the second (which pays, level for level, what the first paid).
        var costs = GameSettings.Instance.SkinsCost;
        var balance = 0;
        var next = 1;
        var boughtAt = new List<int>();
        for (var n = 0; n < 2 * count; n++)
        {
            var i = n % count;
            balance += results[i].Gold - (i == 0 ? 0 : results[i - 1].Gold);
            while (next < costs.Count && balance >= costs[next])
            {
                balance -= costs[next++];
                boughtAt.Add(n + 1);
            }
        }
        Assert.Equal(costs.Count - 1, boughtAt.Count);
        Assert.InRange(boughtAt[0], 2, 4);
        Assert.InRange(boughtAt.Count(n => n <= count), 3, costs.Count - 3);
        Assert.InRange(boughtAt[^1], 2 * count - 3, 2 * count);
        return true;
    }

    /// <summary>
    /// Each route walks into a squad that is too strong for the army at that moment (the last step), after steps
    /// that are each beatable; the same levels are won in the scripted player's order above.
    /// </summary>
    [Theory]
    [InlineData("tower_the_narrow_stair", "Tower", "Floor 1")]
    [InlineData("tower_two_keys", "Tower", "Floor 0", "Floor 2", "Floor 3")]
    // The greedy order: the weaker of two beatable camps first, and then only the hill is left.
    [InlineData("battleground_the_fork", "Battleground", "gate", "west", "hill")]
    [InlineData("battleground_the_long_march", "Battleground", "gate", "west", "gate", "east", "mid", "northwest")]
    public void Attacking_an_order_puzzle_in_the_wrong_order_loses_the_level(string level, string mode, params string[] route)
    {
        using var run = new TestWorld(new TestWorldOptions { Seed = 1, RecordAudio = false });
        run.UseLevels(level);
        var wrongOrder = new RouteStrategy(new GameMode(mode), route);
        var results = run.Autoplay(1, strategies: [wrongOrder], limitSeconds: 400f);

        Assert.False(Assert.Single(results).Won);
        Assert.Equal(route, wrongOrder.Taps.Select(t => t.Step));
        var trap = wrongOrder.Taps[^1];
        Assert.True(trap.Player < trap.Target, $"{trap.Step}: the army had {trap.Player} against {trap.Target}");
        Assert.All(wrongOrder.Taps.SkipLast(1), t => Assert.True(t.Player >= t.Target, $"{t.Step}: {t.Player} against {t.Target}"));
    }
}
