/*
 * Exercises the rules of moving and fighting on a battleground map: which spots are open, when the
 * boss unlocks, how the army marches, and what the camera and labels do. Tests write a small map
 * through Maps.Level, start it in a BattlegroundWorld, then tap or conquer spots and read the
 * state back. Conquer returns once the army may choose again, whereas Tap leaves the battle or
 * march under way, so the choice between them decides which moment is checked.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Battleground;

public sealed class BattlegroundRulesTests
{
    /// <summary>
    /// A quiz must already be showing, so tap the boss first. The index is that of the first answer
    /// whose correctness matches the request, and the frame at the end lets the click take effect
    /// before the caller asserts.
    /// </summary>
    private static void AnswerQuiz(BattlegroundWorld w, bool right)
    {
        var task = w.World.FindFirst<BossTask>()!;
        var index = Enumerable.Range(0, task.AnswersTexts.Count).First(i => task.CurrentTask.Answers[i].IsCorrect == right);
        task.ClickOnAnswer(index);
        w.Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_battle_start_closes_every_spot(bool bossBattle)
    {
        // Both a and b open c, and c leads on to a, the boss and b. After a and c are won, a is
        // open again as a way back and b as a fresh fight, while the boss stays closed because b
        // is still uncleared.
        using var w = new BattlegroundWorld(Maps.Level(10, "a -2.5 7 1 open -> c", "b 2.5 7 1 open -> c", "c -1.5 14 1 -> a boss b", "boss 1 21 1 boss")).Start();
        Assert.Equal("a,b", w.Available);
        if (!bossBattle)
        {
            w.Tap(w.Spot("a"));
            Assert.Equal("", w.Available);
            return;
        }
        w.Conquer("a");
        w.Conquer("c");
        Assert.Equal("a,b", w.Available);
        w.Conquer("b");
        // b was the last ordinary spot: the boss is open, and c leads to it, so walk back over c.
        Assert.False(w.Spot("boss").IsLocked);
        Assert.Equal("c", w.Available);
        w.Tap(w.Spot("c"));
        w.RunUntil(() => w.Player.CanMove, 5f);
        Assert.Equal("a,b,boss", w.Available);
        w.Tap(w.Spot("boss"));
        // Tapping the boss brings up the quiz first; the assertions on the closed spots and the
        // hostile squad come after the right answer.
        Assert.NotNull(w.World.FindFirst<BossTask>());
        Assert.True(BattleController.Instance.IsLastEnemySquad);
        AnswerQuiz(w, right: true);
        Assert.Equal("", w.Available);
        Assert.Same(w.Spot("boss"), w.Player.HostileSquad);
    }

    [Fact]
    public void A_cleared_spot_plants_a_growing_flag_strikes_its_banner_and_opens_only_its_unlocked_links()
    {
        // Spot a links to both b and the boss, but b and c are still uncleared when a falls, so
        // the boss stays locked and b alone opens.
        using var w = new BattlegroundWorld(Maps.Level(10, "a 0 7 1 open -> b boss", "b -3 13 1 -> c", "c 3 13 1", "boss 0 19 1 boss")).Start();
        var a = w.Spot("a");
        w.Tap(a);
        // Stopping as soon as the flag exists catches it while it is still small; a quarter of a
        // second later it must have reached exactly full size.
        w.RunUntil(() => a.Transform.Children.Any(c => c.GameObject.Name == "Flag point"), 10f);
        var flag = a.Transform.Children.Single(c => c.GameObject.Name == "Flag point");
        Assert.InRange(flag.LocalScale.X, 0f, 0.25f);
        var banner = a.Transform.Children.Single(c => c.GameObject.Name == "Banner");
        Assert.True(banner.GameObject.ActiveSelf);
        w.RunFor(0.25f);
        Assert.Equal(Vector3.One, flag.LocalScale);
        // The camp's banner has come down in the meantime; the others' still fly.
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.True(w.Spot("b").Transform.Children.Single(c => c.GameObject.Name == "Banner").GameObject.ActiveSelf);

        w.RunUntil(() => w.Player.CanMove);
        Assert.True(a.IsCleared);
        Assert.Equal("b", w.Available);
        Assert.True(w.Spot("boss").IsLocked);
        // The cleared spot leaves the list of remaining enemies, while the full list keeps all
        // four.
        Assert.DoesNotContain(a, w.Map.EnemiesSpots);
        Assert.Equal(4, w.Map.AllEnemiesSPots.Count);
        Assert.Single(w.Player.ActiveDirections);
    }

    [Theory]
    [InlineData(true, "s,boss")]
    [InlineData(false, "s")]
    public void The_boss_unlocks_as_the_last_spot_and_opens_at_once_only_when_the_clearing_spot_links_to_it(bool linked, string openAfterLast)
    {
        // In both cases clearing a removes the last ordinary spot and so unlocks the boss.
        // Unlocking alone does not open it: the army stands on a, so the boss opens at once just
        // when a links to it.
        var a = linked ? "a 3 13 1 -> s boss" : "a 3 13 1 -> s";
        using var w = new BattlegroundWorld(Maps.Level(10, "s 0 7 1 open -> a boss", a, "boss 0 19 1 boss")).Start();
        var boss = (BossSpot)w.Spot("boss");
        // The reference is kept from before the unlocking, so the test can still ask whether that
        // same object was destroyed.
        var lockLabel = boss.LockObject!;
        Assert.True(lockLabel.IsAlive());

        w.Conquer("s");
        Assert.Equal("a", w.Available);
        Assert.True(boss.IsLocked);

        w.Conquer("a");
        Assert.False(boss.IsLocked);
        Assert.False(lockLabel.IsAlive());
        Assert.Equal(openAfterLast, w.Available);
        if (linked) return;

        // Standing on a spot that links to the boss opens it.
        w.Tap(w.Spot("s"));
        w.RunUntil(() => w.Player.CanMove, 5f);
        Assert.Equal("a,boss", w.Available);
    }

    [Fact]
    public void Marching_to_a_cleared_spot_moves_the_army_without_a_battle_and_opens_its_links_after_1_6_seconds()
    {
        using var w = new BattlegroundWorld(Maps.Level(10, "h 0 7 1 open -> w e", "w -3.5 13 1 -> h", "e 3.5 13 1")).Start();
        w.Conquer("h");
        w.Conquer("w");
        Assert.Equal("h", w.Available);
        Assert.Single(w.Player.ActiveDirections);
        var rig = CameraRig.For(w.World);
        var liveView = rig.LiveCamera;
        var h = w.Spot("h");
        // The fallen are left out, as the checks below compare places in the formation.
        var units = w.Player.Units.Where(u => !u.IsDead).ToList();
        // World positions are taken before the tap. The root jumps to the new spot at once, so the
        // units' local offsets must make up for it if they are to stay where they stood.
        var before = units.Select(u => u.Transform.Position).ToList();

        w.Tap(h);
        var tapped = w.World.Clock.Time;
        // At once: no arrows, nothing open, the root on the spot and every unit still where it stood.
        Assert.Empty(w.Player.ActiveDirections);
        Assert.Empty(w.Player.pathsParent.Children);
        Assert.Equal("", w.Available);
        Assert.True(Vector3.Distance(h.Transform.Position, w.Player.Transform.Position) < 1e-4f);
        for (var i = 0; i < units.Count; i++) Assert.True(Vector3.Distance(before[i], units[i].Transform.Position) < 0.05f, $"{units[i].Name} jumped with the root");

        // The checks bracket two moments. At 1.25 seconds some unit is still out of its place and
        // by 1.35 all are home; at 1.55 nothing is open and by 1.65 the links are. A frame lasts
        // about 0.017 seconds, so overshooting by one stays well inside these margins.
        w.RunUntil(() => w.World.Clock.Time - tapped >= 1.25, 2f);
        Assert.Contains(units, u => Vector3.Distance(u.Transform.LocalPosition, ((PlayerUnit)u).defaultLocalPosition) > 0.01f);
        w.RunUntil(() => w.World.Clock.Time - tapped >= 1.35, 2f);
        Assert.All(units, u => Assert.True(Vector3.Distance(u.Transform.LocalPosition, ((PlayerUnit)u).defaultLocalPosition) < 0.01f));
        w.RunUntil(() => w.World.Clock.Time - tapped >= 1.55, 2f);
        Assert.Equal(("", false, 0), (w.Available, w.Player.CanMove, w.Player.ActiveDirections.Count));
        w.RunUntil(() => w.World.Clock.Time - tapped >= 1.65, 2f);
        Assert.Equal(("w,e", true, 2), (w.Available, w.Player.CanMove, w.Player.ActiveDirections.Count));

        // No battle, no camera change, no fade.
        Assert.Null(w.Player.HostileSquad);
        Assert.Same(liveView, rig.LiveCamera);
        Assert.All(w.World.FindAll<PowerText>(), label => Assert.Equal(1f, label.GetComponent<CanvasGroup>()!.Alpha));
    }

    /// <summary>
    /// With a won, b is the last squad when nothing else remains, but not while c or a boss is
    /// left. In the final row the boss itself is attacked and counts as last.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a 0 7 1 open -> b", "b 0 14 1" }, "a", "b", true)]
    [InlineData(new[] { "a 0 7 1 open -> b c", "b -3 14 1", "c 3 14 1" }, "a", "b", false)]
    [InlineData(new[] { "a 0 7 1 open -> b", "b 0 14 1 -> boss", "boss 0 21 1 boss" }, "a", "b", false)]
    [InlineData(new[] { "a 0 7 1 open -> b boss", "b 0 14 1 -> boss", "boss 3 21 1 boss" }, "a b", "boss", true)]
    public void The_last_enemy_squad_is_the_only_spot_left_or_the_boss(string[] map, string conquer, string attack, bool last)
    {
        using var w = new BattlegroundWorld(Maps.Level(10, map)).Start();
        foreach (var id in conquer.Split(' ')) w.Conquer(id);
        // Starting from the opposite value means the check passes only if the tap really sets the
        // flag.
        BattleController.Instance.IsLastEnemySquad = !last;
        w.Tap(w.Spot(attack));
        Assert.Equal(last, BattleController.Instance.IsLastEnemySquad);
    }

    [Fact]
    public void The_fight_view_follows_a_free_target_halfway_between_the_army_and_the_attacked_spot()
    {
        using var w = new BattlegroundWorld(Maps.Level(10, "a 0 7 1 open -> b", "b 4 15 1 -> a")).Start();
        var target = w.Player.FightCameraTarget;
        // Without a parent the target does not get dragged along when the army's root moves.
        Assert.Null(target.Parent);
        w.Conquer("a");
        // Read before the tap, so the midpoint is measured from where the army stood when it chose
        // its target.
        var army = w.Player.Transform.Position;
        var b = w.Spot("b").Transform.Position;
        w.Tap(w.Spot("b"));
        Assert.True(Vector3.Distance((army + b) / 2, target.Position) < 1e-4f);
        Assert.Equal("Fight view", CameraRig.For(w.World).LiveCamera!.GameObject.Name);
        // Labels fade out for the fight.
        w.RunFor(0.6f);
        Assert.All(w.World.FindAll<PowerText>(), label => Assert.Equal(0f, label.GetComponent<CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void Taps_at_the_wrong_moment_or_on_closed_spots_change_nothing()
    {
        using var w = new BattlegroundWorld(Maps.Level(10, "a 0 7 1 open -> b", "b 3 14 1", "c -5 7 1 open")).Start();
        // An arrow per spot that starts open.
        Assert.Equal(2, w.Player.ActiveDirections.Count);
        // Spot b is closed until a falls, so this tap must leave the two open spots, their arrows
        // and the army's freedom to move as they were.
        w.Tap(w.Spot("b"));
        Assert.Equal(("a,c", true, 2), (w.Available, w.Player.CanMove, w.Player.ActiveDirections.Count));
        Assert.Null(w.Player.HostileSquad);

        w.Tap(w.Spot("a"));
        Assert.Same(w.Spot("a"), w.Player.HostileSquad);
        // Mid-battle, c is closed anyway; the guard must hold even if something opened it.
        w.Spot("c").isAvailable = true;
        w.Tap(w.Spot("c"));
        Assert.Same(w.Spot("a"), w.Player.HostileSquad);
        Assert.Empty(w.Player.ActiveDirections);
    }
}
