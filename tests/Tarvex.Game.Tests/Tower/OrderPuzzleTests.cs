/*
 * Plays tower levels through to their end to show that the order of attack decides them. One test
 * lets a scripted player win, the other taps a floor that is too strong at the start and expects a
 * defeat. Both finish by reading the saved level index, which is 1 after the win and 0 after the
 * defeat.
 */
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class OrderPuzzleTests
{
    [Theory]
    [InlineData("tower_the_first_boss")]
    [InlineData("tower_the_gatekeeper")]
    [InlineData("tower_the_open_stair")]
    public void Taking_the_floors_in_order_wins_the_level(string level)
    {
        using var game = new TowerWorld(level).Start();
        var bot = new ScriptedPlayer(game.World, QuizPolicy.Right, levels: 1);
        game.RunUntil(() =>
        {
            // The bot acts inside the stop condition, so it gets its turn whenever the condition
            // is checked, and Done is read after that turn.
            bot.BeforeFrame();
            return bot.Done;
        }, 400f);
        Assert.True(bot.Results[0].Won);
        Assert.Equal(1, SavestateHolder.GetIntKey(SavestateType.Level));
    }

    /// <summary>
    /// The number is the index in Floors of the floor to attack first. It must be unlocked yet
    /// stronger than the player, or the defeat would prove nothing.
    /// </summary>
    [Theory]
    [InlineData("tower_the_first_boss", 0)]
    [InlineData("tower_the_gatekeeper", 0)]
    [InlineData("tower_the_open_stair", 1)]
    public void The_floor_too_strong_at_the_start_loses_the_level_when_attacked_first(string level, int trap)
    {
        using var game = new TowerWorld(level).Start();
        var floor = game.Floors[trap];
        Assert.False(floor.IsLocked);
        Assert.True(floor.Power > game.Player.Power);
        // Every open floor but the trap can be beaten from the start, and the trap falls later: see the win above.
        Assert.Contains(game.Floors, f => !f.IsLocked && f.Power <= game.Player.Power);

        game.Tap(floor);
        var flow = UiFlow.For(game.World);
        // History keeps past states, so the defeat is still found if the flow has already moved on
        // by the time it is checked.
        game.RunUntil(() => flow.History.Contains(GameState.LevelFailEvent), 60f);
        Assert.DoesNotContain(GameState.LevelCompleteEvent, flow.History);
        Assert.Equal(0, SavestateHolder.GetIntKey(SavestateType.Level));
    }
}
