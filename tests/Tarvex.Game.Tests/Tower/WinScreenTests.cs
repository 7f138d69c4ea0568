/*
 * Plays a three-floor tower to its win with a scripted player, then compares the gold paid with
 * the gold shown. The account must hold the whole sum one frame after the win, while the win
 * screen's text climbs from 0 to the level gold over about two seconds. Hiding and showing the
 * screen afterwards must change neither the account nor the saved value.
 */
using System.Numerics;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class WinScreenTests
{
    /// <summary>The game scene's own win screen, which shows on the round's win.</summary>
    private static (WinScreen Screen, Text Gold) WinScreenOf(TowerWorld game)
    {
        var screens = game.World.FindAll<WinScreen>(includeInactive: true);
        var screen = Assert.Single(screens);
        return (screen, screen.goldText);
    }

    [Fact]
    public void Winning_pays_every_beaten_floor_and_the_level_gold_once_counting_it_up_on_the_win_screen()
    {
        using var game = new TowerWorld(Towers.Level("ffB", powers: [1, 1, 1], playerPower: 5)).Start();
        var (_, text) = WinScreenOf(game);
        var settings = GameSettings.Instance;
        var levelGold = LevelsSettings.Instance.GoldForCurrentLevel();
        Assert.Equal(levelGold, GoldManager.Instance.RewardForLevel);
        var bot = new ScriptedPlayer(game.World, QuizPolicy.Right, levels: 1) { EndScreenSeconds = 0.1f };
        double wonAt = -1;
        UiFlow.For(game.World).On(GameState.LevelCompleteEvent, () => wonAt = game.Now, GoldManager.Instance);
        game.RunUntil(() =>
        {
            // Once the win is noted the bot gets no more turns, so it cannot act on the end screen
            // while the count is read.
            if (wonAt < 0) bot.BeforeFrame();
            return wonAt >= 0;
        }, 200f);
        // "ffB" is two ordinary floors and a boss: two battle rewards and one boss reward.
        var squadsPaid = 2 * settings.RewardForBattle + settings.RewardForBoss;
        game.Frames(1);
        Assert.Equal("0", text.Value);
        Assert.Equal(squadsPaid + levelGold, GoldManager.Instance.Gold);
        game.RunFor(1.2f);
        Assert.InRange(int.Parse(text.Value), 1, levelGold - 1);
        game.RunFor(1f);
        Assert.Equal(levelGold.ToString(), text.Value);

        // Shown again, the screen does not pay again.
        text.GameObject.Transform.Parent!.GameObject.SetActive(false);
        text.GameObject.Transform.Parent!.GameObject.SetActive(true);
        // Longer than the 2.2 s given to the first count, so a repeated payment has time to show.
        game.RunFor(2.5f);
        Assert.Equal(squadsPaid + levelGold, GoldManager.Instance.Gold);
        Assert.Equal(squadsPaid + levelGold, SavestateHolder.GetIntKey(SavestateType.Gold));
    }
}
