/*
 * Checks which level the game builds from the saved level number, and what a win, a loss and a
 * retry do to that choice. WithLevels swaps the authored list for one whose templates build a
 * single object bearing their own name, so the names of the world's roots tell which core and
 * level were built. The tests start the game, end the round through GameState, reload by
 * LevelLoader or the retry button, and read the roots again.
 */
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class LevelFlowTests
{
    /// <summary>A level list whose cores and levels build objects named after themselves.</summary>
    private static TestWorld WithLevels(params GameMode[] modes)
    {
        var s = TestWorld.WithContent();
        ITemplate Named(string name) => new Template(name, w => w.CreateObject(name));
        // Gold is 10, 20, 30 and so on by position, so the amount paid also identifies the entry.
        var levels = new LevelsSettings
        {
            cores = new() { [GameMode.Tower] = Named("Tower core"), [GameMode.Battleground] = Named("Battleground core") },
            levels = modes.Select((m, i) => new LevelsSettings.LevelConfig { name = $"L{i}", gameMode = m, template = Named($"Level {i}"), gold = 10 * (i + 1) }).ToArray(),
        };
        s.World.Resources.RegisterLoader<LevelsSettings>((_, _) => levels);
        return s;
    }

    /// <summary>
    /// Destroyed roots are left out, so what remains of an unloaded scene does not count as built.
    /// </summary>
    private static List<string> Roots(World world) => world.Roots.Where(r => !r.IsDestroyed).Select(r => r.Name).ToList();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(12, 2)]
    [InlineData(-1, 0)] // a negative saved level is damage: it counts as none won
    public void The_saved_level_wraps_round_the_list(int saved, int expectedIndex)
    {
        // Five entries: a saved 12 gives 12 mod 5 = 2, the first Battleground entry, which pays 30
        // gold.
        var s = WithLevels(GameMode.Tower, GameMode.Tower, GameMode.Battleground, GameMode.Tower, GameMode.Battleground);
        SavestateHolder.SetIntKey(SavestateType.Level, saved);

        Assert.Equal(expectedIndex, LevelsSettings.Instance.GetCurrentLevelIndex());
        Assert.Equal(10 * (expectedIndex + 1), LevelsSettings.Instance.GoldForCurrentLevel());
        s.StartGame();
        var roots = Roots(s.World);
        var core = expectedIndex is 2 or 4 ? "Battleground core" : "Tower core";
        // IndexOf gives -1 for a missing name, so the first test keeps an absent core from passing
        // as earlier than the level. The core has to stand before the level among the roots.
        Assert.True(roots.IndexOf(core) >= 0 && roots.IndexOf(core) < roots.IndexOf($"Level {expectedIndex}"), string.Join(", ", roots));
    }

    [Fact]
    public void A_win_and_reload_builds_the_next_entry_with_the_core_of_its_mode()
    {
        var s = WithLevels(GameMode.Battleground, GameMode.Tower);
        s.StartGame();
        Assert.Contains("Battleground core", Roots(s.World));

        GameState.Instance.Win();
        LevelLoader.Instance.ReloadScene();
        // Two frames let the reload take effect before the roots are read, as StartGame does after
        // loading the game scene.
        s.Frames(2);

        var roots = Roots(s.World);
        Assert.Contains("Tower core", roots);
        Assert.Contains("Level 1", roots);
        Assert.DoesNotContain("Battleground core", roots);
        Assert.DoesNotContain("Level 0", roots);
    }

    [Fact]
    public void The_lose_screen_appears_on_a_loss_and_its_retry_rebuilds_the_same_level()
    {
        // With two entries, a retry that moved on by mistake would build Level 1 and fail the
        // check for Level 0.
        var s = WithLevels(GameMode.Tower, GameMode.Tower);
        s.StartGame();
        var screens = s.World.FindAll<Tarvex.Content.Screens.FlowScreen>();
        var lose = screens.Single(f => f.EventName == GameState.LevelFailEvent);
        Assert.All(screens, f => Assert.False(f.Panel.ActiveSelf));

        GameState.Instance.Lose();
        // No frame runs between the loss and this check: the panel has to open within the Lose
        // call.
        Assert.True(lose.Panel.ActiveSelf);
        Assert.False(screens.Single(f => f.EventName == GameState.LevelCompleteEvent).Panel.ActiveSelf);

        var retry = lose.Panel.GetComponentsInChildren<Button>().Single();
        s.Click(retry);
        s.Frames(2);

        Assert.Equal(3, s.World.Scenes.LoadCount); // start, game, retry
        Assert.Contains("Level 0", Roots(s.World));
        Assert.Equal(RoundState.InProgress, GameState.Instance.State);
        Assert.Equal(GameContent.GameSceneIndex, s.World.Scenes.ActiveSceneIndex);
    }
}
