/*
 * Plays each of the first four campaign levels with the greedy bot, and replays those it loses
 * along their winning line. The test passes when greed loses at least one and each lost level can
 * be won.
 */
using Tarvex.Bot;
using Tarvex.Levels;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Campaign;

/// <summary>Early in the campaign a level punishes taking the easiest win first: the greedy player loses it, the thinking one wins.</summary>
public sealed class GreedyTrapTests
{
    [Fact]
    public void A_level_before_the_fifth_is_lost_by_the_greedy_tap_and_won_by_its_winning_line()
    {
        var traps = new List<string>();
        // A world of its own, used only to read the level list and disposed before Play opens
        // others.
        using (var list = TestWorld.AppRun(seed: 1))
        {
            list.StartGame();
            var levels = LevelsSettings.Instance.Levels;
            // Cuts off the folder prefix, since UseLevels is given the bare level name.
            for (var i = 0; i < 4; i++) traps.Add(levels[i].Template.Name["Levels/".Length..]);
        }
        var lostByGreed = new List<string>();
        foreach (var level in traps)
        {
            if (Play(level, BotPolicy.Greedy).Won) continue;
            lostByGreed.Add(level);
            Assert.True(Play(level, BotPolicy.Line).Won, $"{level} is lost on its winning line too");
        }
        Assert.True(lostByGreed.Count >= 1, $"the greedy player wins every one of {string.Join(", ", traps)}");
    }

    /// <summary>
    /// A fresh world with the same seed for each run, so the two policies differ only in their
    /// choices.
    /// </summary>
    private static LevelResult Play(string level, BotPolicy policy)
    {
        using var run = TestWorld.AppRun(seed: 1);
        run.UseLevels(level);
        return run.Autoplay(1, strategies: BotStrategies.Create(LevelModeList.Of(run.World), policy))[0];
    }
}
