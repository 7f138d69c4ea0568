/*
 * Checks the rules a single unit or projectile follows in a fight: choosing and keeping a target,
 * the attack cooldown, losing health, and how a shot arrives, misses or is used again. The battle
 * tests set stats on a BareBattle before adding squads, often with Speed and Range at zero so that
 * enemies neither move nor disturb the timing. The projectile arrival tests run no battle:
 * StandingTarget places an arrow at a chosen offset from a motionless unit. Outcomes are read from
 * health, sound counts, built effects and whether objects are still alive.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

public sealed class UnitCombatTests
{
    /// <summary>
    /// The two rows swap mirrored spots, so a choice made by side instead of by list order would
    /// fail one of them.
    /// </summary>
    [Theory]
    [InlineData(-3f, 3f)]
    [InlineData(3f, -3f)]
    public void On_equal_distances_the_earlier_unit_of_the_hostile_list_is_chosen(float firstX, float secondX)
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10);
        // Speed 0 keeps both enemies at equal distances until the hero has chosen.
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 5, Speed: 0f), [new(firstX, 0f, 0f), new(secondX, 0f, 0f)]);
        stage.Start();

        BattleController.Instance.StartBattle(enemy);
        stage.Frames(1);

        Assert.Same(enemy.Units[0], player.Units[0].target);
    }

    [Fact]
    public void A_unit_keeps_its_target_while_it_lives_even_when_another_comes_closer()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10);
        // 100 health keeps the first target alive for the whole test, so its death can't be what
        // makes the hero switch.
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 100, Range: 0f, Speed: 0f), [new(0f, 0f, 4f), new(0f, 0f, 9f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        stage.Frames(1);
        var hero = player.Units[0];
        var first = enemy.Units[0];
        Assert.Same(first, hero.target);

        // Half a unit away, the second enemy is now much nearer than the first, which stands at 4.
        enemy.Units[1].Transform.Position = hero.Transform.Position + new Vector3(0.5f, 0f, 0f);
        stage.RunFor(3f);

        Assert.Same(first, hero.target);
        // Lost health shows that the hero went on to strike this target and didn't just hold a
        // reference to it.
        Assert.True(first.health < 100);
    }

    [Fact]
    public void Attacks_start_no_more_than_once_per_cooldown_and_a_new_target_waits_for_it()
    {
        var stage = new BareBattle();
        stage.PlayerUnitStats = new UnitStats(Range: 2f, Cooldown: 1.5f);
        // Replaced before the squad is added, so the hero is built with these 100 health points.
        stage.HeroLevelHealth = [100];
        var player = stage.AddPlayerSquad(10);
        // Harmless, rooted targets: the first falls at the third blow.
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 3, Range: 0f, Speed: 0f), [new(0f, 0f, 1f), new(3f, 0f, 1f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        var hero = player.Units[0];
        var first = enemy.Units[0];
        // Both references are taken up front, because the list closes up when the first unit falls
        // and index 1 would no longer exist.
        var second = enemy.Units[1];

        stage.RunUntil(() => first.IsDead, 10f);
        var blows = stage.SoundTimes(SoundType.MeleeHit);
        Assert.Equal(3, blows.Count);
        // Three blows give two gaps. The cooldown is the lower bound, one step is allowed above it
        // because attacks start on frames, and 1e-4 absorbs rounding.
        for (var i = 1; i < blows.Count; i++) Assert.InRange(blows[i] - blows[i - 1], 1.5 - 1e-4, 1.5 + TestWorld.Step + 1e-4);

        // The attack that killed started 0.2 s before its blow; the next target is taken once its cooldown is over.
        var attackStart = blows[^1] - TestAnimations.StrikeDelay;
        var retarget = stage.RunUntil(() => hero.target == second, 5f);
        // The wait counts from the start of the attack, not from its blow: a last blow at 5.0 s
        // means a start at 4.8 s and a new target near 6.3 s. Both times fall on frames, hence two
        // steps either way.
        Assert.InRange(retarget - attackStart, 1.5 - 2 * TestWorld.Step, 1.5 + 2 * TestWorld.Step);
    }

    /// <summary>
    /// The rows stand on either side of the edge: 3 - 2 leaves one point and the unit stands, 3 - 3
    /// leaves none and it falls.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(1, 1, true)]
    public void Every_hit_takes_one_point_and_the_unit_falls_at_zero(int health, int hits, bool falls)
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        // The second unit stays in the list, so the count drops from 2 to 1 and the squad is not
        // wiped out.
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: health), [new(0f, 0f, 5f), new(2f, 0f, 5f)]);
        stage.Start();
        var unit = enemy.Units[0];

        // No frame runs between the hits or before the checks: damage and death take effect inside
        // TakeHit.
        for (var i = 0; i < hits; i++) unit.TakeHit();

        Assert.Equal(falls, unit.IsDead);
        Assert.Equal(health - hits, unit.health);
        Assert.Equal(falls ? 1 : 2, enemy.Units.Count);
    }

    /// <summary>
    /// The limit applies to the squared distance: 0.30 gives 0.09 and arrives, 0.32 gives 0.1024
    /// and doesn't.
    /// </summary>
    [Theory]
    [InlineData(0.30f, true)]
    [InlineData(0.32f, false)]
    [InlineData(-1f, true)]
    public void A_projectile_arrives_within_a_squared_distance_of_one_tenth(float offset, bool hits)
    {
        // -1 stands for the offset whose square is 0.1 exactly: the edge counts as arrived.
        if (offset < 0) offset = EdgeOffset();
        // Speed 0 keeps the arrow where it was placed, so the offset is exactly the distance that
        // is tested.
        var (stage, target, arrow) = StandingTarget(speed: 0f, offset);

        stage.Frames(1);

        Assert.Equal(hits ? 1 : 2, target.health);
        Assert.Equal(hits, !arrow.IsAlive());
        Assert.Equal(hits ? 1 : 0, stage.SoundCount(SoundType.ArrowHit));
        Assert.Equal(hits ? 1 : 0, stage.CountBuilt("ArrowImpact"));
    }

    [Fact]
    public void A_projectile_whose_target_fell_flies_on_and_vanishes_without_a_hit()
    {
        // At speed 10 the 5 units take about half a second, well inside the 2 s limit below.
        var (stage, target, arrow) = StandingTarget(speed: 10f, offset: 5f);
        BareBattle.Kill(target);
        // Can still be read after the kill, because a fallen unit's object stays in the scene; the
        // next test removes the object itself.
        var arrivalPoint = target.MeshCenter.Position;

        stage.RunUntil(() => !arrow.IsAlive(), 2f);

        // The kill brought health to 0; a hit by the arrow would have taken it to -1.
        Assert.Equal(0, target.health);
        // The arrow stops within the arrival radius, the root of 0.1 or about 0.316, and 0.33
        // leaves a little room above that.
        Assert.InRange(Vector3.Distance(arrow.Transform.Position, arrivalPoint), 0f, 0.33f);
        Assert.Equal(0, stage.SoundCount(SoundType.ArrowHit));
        Assert.Equal(0, stage.CountBuilt("ArrowImpact"));
    }

    [Fact]
    public void A_projectile_whose_target_left_the_scene_vanishes_at_once()
    {
        // At speed 1 the arrow would need about 5 s to arrive, so vanishing after one frame can't
        // be an arrival.
        var (stage, target, arrow) = StandingTarget(speed: 1f, offset: 5f);
        stage.World.DestroyImmediate(target.GameObject);

        stage.Frames(1);

        Assert.False(arrow.IsAlive());
        Assert.Equal(0, stage.SoundCount(SoundType.ArrowHit));
    }

    [Fact]
    public void A_projectile_with_no_target_reports_it_and_goes_on_its_next_frame()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();
        var arrow = stage.World.Instantiate(stage.ProjectileTemplate(5f), new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var turned = arrow.Transform.Rotation;

        arrow.GetComponent<Projectile>()!.SetTarget(null, null);

        // The whole list of errors is compared, so a second report would fail the test as well.
        Assert.Equal(["Нет цели для полёта снаряда."], stage.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(turned, arrow.Transform.Rotation);
        Assert.True(arrow.IsAlive());
        stage.Frames(1);
        Assert.False(arrow.IsAlive());
    }

    [Fact]
    public void A_ranged_strike_launches_a_projectile_that_hits_on_arrival()
    {
        var stage = new BareBattle();
        // The 5 s cooldown is longer than the 3 s wait below, so just one shot can be fired and
        // the sound counts are exact.
        stage.PlayerUnitStats = new UnitStats(Range: 8f, Cooldown: 5f, Projectile: stage.ProjectileTemplate(12f));
        var player = stage.AddPlayerSquad(10);
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 2, Range: 0f, Speed: 0f), [new(0f, 0f, 6f), new(2f, 0f, 6f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);

        stage.RunUntil(() => enemy.Units[0].health == 1, 3f);

        Assert.Equal(1, stage.SoundCount(SoundType.BowShoot));
        Assert.Equal(1, stage.SoundCount(SoundType.ArrowHit));
        Assert.Empty(stage.World.FindAll<Projectile>());
        Assert.True(player.Units[0].health > 0);
    }

    /// <summary>
    /// Follows one arrow through two shots: at the hit its trail is detached and left behind, and
    /// the next shot takes the same arrow and trail back into use.
    /// </summary>
    [Fact]
    public void A_shots_trail_lingers_where_it_hit_and_the_next_shot_flies_the_same_arrow_with_its_trail_back()
    {
        var stage = new BareBattle();
        // The trail's 0.5 s delay is shorter than the 1.5 s cooldown, so the arrow is free again
        // before the next shot.
        stage.PlayerUnitStats = new UnitStats(Range: 8f, Cooldown: 1.5f, Projectile: stage.ProjectileTemplate(12f, trailDelay: 0.5f));
        stage.AddPlayerSquad(10);
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 3, Range: 0f, Speed: 0f), [new(0f, 0f, 6f), new(2f, 0f, 6f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);

        // The hero is the one shooter: one arrow in the air at a time.
        stage.RunUntil(() => stage.World.FindAll<Projectile>().Count == 1, 3f);
        var arrow = stage.World.FindAll<Projectile>().Single();
        // Kept from the first flight, so that the trail can be followed once it has left the
        // arrow.
        var trail = arrow.trail!;
        stage.RunUntil(() => stage.SoundCount(SoundType.ArrowHit) == 1, 3f);
        stage.Frames(1);

        // Gone from the battle at once; its trail stays at the hit and stops drawing.
        Assert.Empty(stage.World.FindAll<Projectile>());
        Assert.True(trail.ActiveInHierarchy);
        Assert.Null(trail.Transform.Parent);
        Assert.False(trail.GetComponent<TrailRenderer>()!.Emitting);
        var left = trail.Transform.Position;
        // Stays below the 0.5 s delay, so the trail is still lingering when its position is
        // compared.
        stage.RunFor(0.4f);
        Assert.Equal(left, trail.Transform.Position);

        stage.RunUntil(() => stage.World.FindAll<Projectile>().Count == 1, 3f);

        Assert.Same(arrow, stage.World.FindAll<Projectile>().Single());
        Assert.Same(trail, arrow.trail);
        Assert.Same(arrow.Transform, trail.Transform.Parent);
        // Detaching left the trail at a place in the world, so its offset behind the arrow has to
        // be set again for the new flight.
        Assert.Equal(new Vector3(0f, 0f, -0.25f), trail.Transform.LocalPosition);
        Assert.True(trail.GetComponent<TrailRenderer>()!.Emitting);
        stage.RunUntil(() => stage.SoundCount(SoundType.ArrowHit) == 2, 3f);
        // Both shots hit the same unit, 3 - 2 = 1; had they been shared between the two enemies,
        // the lowest health would be 2.
        Assert.Equal(1, enemy.Units.Min(u => u.health));
    }

    /// <summary>
    /// Builds a started stage with an arrow already aimed at the first enemy, offset along X from
    /// its mesh centre. No frame has run since aiming, so the caller's first frame is the arrow's
    /// first move. The second enemy keeps the squad from being wiped out when a test kills the
    /// target.
    /// </summary>
    private static (BareBattle Stage, Unit Target, GameObject Arrow) StandingTarget(float speed, float offset)
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        // No battle runs: nothing but the projectile moves.
        var enemy = stage.AddEnemySquad(5, new UnitStats(Health: 2), [new(0f, 0f, 5f), new(3f, 0f, 5f)]);
        stage.Start();
        var target = enemy.Units[0];
        var arrow = stage.World.Instantiate(stage.ProjectileTemplate(speed), target.MeshCenter.Position + new Vector3(offset, 0f, 0f), Quaternion.Identity);
        arrow.GetComponent<Projectile>()!.SetTarget(target.MeshCenter, target);
        return (stage, target, arrow);
    }

    /// <summary>
    /// Finds a float whose square is exactly 0.1f. The root is rounded, so its square can land on
    /// either side: the first loop steps down while it is too large, the second steps up while it
    /// is too small.
    /// </summary>
    private static float EdgeOffset()
    {
        var x = MathF.Sqrt(0.1f);
        while (x * x > 0.1f) x = MathF.BitDecrement(x);
        while (x * x < 0.1f) x = MathF.BitIncrement(x);
        // Stops the test if no neighbouring float squares to the limit, since the edge would then
        // not be tested at all.
        Assert.Equal(0.1f, x * x);
        return x;
    }
}
