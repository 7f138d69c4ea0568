using System.Numerics;
using Tarvex.Enums;
using Tarvex.Game.Tests;
using Tarvex.Game.Tests.Combat;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.AllocationTests;

public sealed class CombatAllocationTests
{
    [Fact]
    public void Once_the_pool_is_warm_a_battle_of_shots_hits_and_falls_allocates_nothing()
    {
        var stage = new BareBattle();
        stage.PlayerUnitStats = new UnitStats(Range: 8f, Cooldown: 0.6f, Projectile: stage.ProjectileTemplate(12f, trailDelay: 0.5f));
        var player = stage.AddPlayerSquad(50, roster: [UnitType.Archer, UnitType.Archer, UnitType.Archer], places: [UnitType.Archer, UnitType.Archer, UnitType.Archer]);
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 5, Range: 0f, Speed: 0f),
            [new(-2f, 0f, 6f), new(0f, 0f, 6f), new(2f, 0f, 6f), new(-1f, 0f, 8f), new(1f, 0f, 8f), new(0f, 0f, 10f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        // Warm: the first shots, hits and fall have run once.
        stage.RunUntil(() => enemy.Units.Count == 5, 10f);

        // The test's audio double keeps every call it hears; room up front keeps its own list out of the figure.
        stage.Audio.Calls.EnsureCapacity(stage.Audio.Calls.Count + 1000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.RunFor(2f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(enemy.Units.Count, 1, 4);
        Assert.Equal(0, allocated);
        Assert.True(player.Units.Count >= 4);
    }

    [Fact]
    public void The_frames_that_open_a_battle_allocate_nothing()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(40);
        // More units than a unit keeps room for listeners: every attacker of one unit must cost nothing either.
        var enemy = stage.AddEnemySquad(20, new UnitStats(Health: 3), Enumerable.Range(0, 30).Select(i => new Vector3(i % 6 - 2.5f, 0f, 8f + i / 6)).ToArray());
        stage.Start();
        stage.Audio.Calls.EnsureCapacity(stage.Audio.Calls.Count + 1000);

        // Both squads wake, pick their first targets and start to walk: all of it was made ready with the level.
        var before = GC.GetAllocatedBytesForCurrentThread();
        BattleController.Instance.StartBattle(enemy);
        stage.RunFor(0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(enemy.Units.All(u => u.IsInCombat));
        Assert.Equal(0, allocated);
    }
}
