using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>How an attempt at a level opens and closes in the real game scene, and the testers' gold key.</summary>
public sealed class AttemptTests
{
    private static List<string> Analytics(World world) => AnalyticsSdk.For(world).Sent
        .Select(e => e.Name == "level_start" ? $"start {e.Parameters[0].Value}" : $"finish {e.Parameters[0].Value} {e.Parameters[1].Value}")
        .ToList();

    /// <summary>One way to leave a level, and the attempts the analytics see opened and closed on the way.</summary>
    public sealed record Ending(string Name, Action<TowerWorld> Leave, string[] Expected)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Ending> Endings => new()
    {
        // After a win or a loss the reload closes nothing more: that attempt already reported its end.
        new("win", game =>
        {
            GameState.Instance.Win();
            game.RunFor(1f);
            game.Tap("NEXT");
            // The next level waits for the interstitial that leaving the card brings.
            game.Frames(2);
            if (game.World.FindAll<Button>().Any(b => b.GameObject.Name == Bot.ScriptedPlayer.AdCloseButton)) game.Tap(Bot.ScriptedPlayer.AdCloseButton);
        }, ["start 1", "finish 1 win", "start 2"]),
        new("lose", game =>
        {
            GameState.Instance.Lose();
            game.RunFor(1f);
            game.Tap("RETRY");
        }, ["start 1", "finish 1 lose", "start 1"]),
        new("restart", game =>
        {
            game.PressKey(Key.Escape);
            game.Tap("RESTART");
        }, ["start 1", "finish 1 abandon", "start 1"]),
        new("leave", game =>
        {
            game.PressKey(Key.Escape);
            game.Tap("LEAVE");
            game.Tap("Confirm leave");
        }, ["start 1", "finish 1 abandon"]),
        // The skip raises the saved level before it reloads: the attempt still closes under the level it started.
        new("skip", game => game.Tap("Debug SKIP"), ["start 1", "finish 1 abandon", "start 2"]),
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_level_start_is_closed_by_one_level_finish(Ending ending)
    {
        using var game = new TowerWorld("tower_the_first_boss", "tower_the_open_stair");
        DebugSwitch.Enable(game.World);
        game.Start();
        ending.Leave(game);
        game.Frames(3);

        Assert.Equal(ending.Expected, Analytics(game.World));
    }

    [Fact]
    public void The_level_start_flow_event_is_sent_once_at_each_opening_after_the_start_is_reported()
    {
        using var game = new TowerWorld("tower_the_first_boss");
        var reportedBefore = new List<int>();
        UiFlow.For(game.World).OnGameEvent.Add(name =>
        {
            if (name == GameState.LevelStartEvent) reportedBefore.Add(AnalyticsSdk.For(game.World).Sent.Count);
        });
        game.Start();
        Assert.Equal([1], reportedBefore);

        game.PressKey(Key.Escape);
        game.Tap("RESTART");
        game.Frames(3);
        // Restart closed the first attempt (finish) and opened the second (start) before the event.
        Assert.Equal([1, 3], reportedBefore);
        Assert.Equal(2, UiFlow.For(game.World).History.Count(e => e == GameState.LevelStartEvent));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Space_adds_gold_only_with_the_testers_tools_on(bool flag, bool setting, bool pays)
    {
        using var game = new TowerWorld(["tower_the_first_boss"], world =>
        {
            if (flag) DebugSwitch.Enable(world);
            world.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings { debugMode = setting });
        });
        game.Start();
        var before = GoldManager.Instance.Gold;
        for (var i = 0; i < 5; i++) game.PressKey(Key.Space);

        var added = GoldManager.Instance.Gold - before;
        if (pays) Assert.InRange(added, 5, 95);
        else Assert.Equal(0, added);
        Assert.Equal(GoldManager.Instance.Gold, SavestateHolder.GetIntKey(SavestateType.Gold));
    }
}
