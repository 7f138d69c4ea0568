using Tarvex.Enums;
using Tarvex.Game.Tests.Campaign;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class ParallelWorldsTests
{
    /// <summary>A tower won by the scripted player, and a battleground lost by attacking it in the wrong order.</summary>
    private static string TowerWon() => Play(seed: 3, "tower_two_keys", strategy: null);

    private static string BattlegroundLost() =>
        Play(seed: 4, "battleground_the_fork", new RouteStrategy(GameMode.Battleground, "gate", "west", "hill"));

    private static string Play(int seed, string level, RouteStrategy? strategy)
    {
        var printed = new StringWriter();
        using var run = new TestWorld(new TestWorldOptions { Seed = seed, RecordAudio = false });
        run.UseLevels(level);
        run.Autoplay(1, printed, strategy == null ? null : [strategy], limitSeconds: 400f);
        Assert.Empty(run.Errors);
        return printed.ToString();
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Two_game_worlds_stepped_at_once_on_two_threads_each_play_their_own_level_to_their_own_result()
    {
        // Each alone first, on this thread: what a world gives when nothing else runs.
        var alone = new[] { TowerWon(), BattlegroundLost() };
        Assert.Matches("^level 1 Tower win ", alone[0]);
        Assert.Matches("^level 1 Battleground lose ", alone[1]);

        // Then both at once: every one-instance component, settings cache and save is each world's own, so
        // neither run sees the other's army, round or gold, and each prints exactly what it printed alone.
        var together = TestWorld.OnThreads(TowerWon, BattlegroundLost);

        Assert.Equal(alone, together);
    }
}
