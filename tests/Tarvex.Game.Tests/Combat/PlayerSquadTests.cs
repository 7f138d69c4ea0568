/*
 * Drives whole battles in a BareBattle stage to check what a win or a defeat does to the player's
 * squad: power, timing, revival, rewards, hero level and health. The battle tests add both squads,
 * call Start, open the fight through BattleController.Instance and then force deaths with
 * BareBattle.Kill, so the outcome doesn't depend on the fighting itself. Time is simulated:
 * RunUntil, RunFor and Frames move the stage's clock, and delays are checked as windows a few
 * TestWorld.Step wide. The roster check at the end needs no battle and compares two wordings of
 * the same shortage.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

public sealed class PlayerSquadTests
{
    /// <summary>
    /// With a single enemy, one Kill wipes out the squad and decides the battle.
    /// </summary>
    private static readonly Vector3[] OneInFront = [new(0f, 0f, 6f)];

    /// <summary>
    /// Follows one win through its stages: power is added at once, the run back starts after 1 s,
    /// and revival, reward and level-up come after the run and the turn.
    /// </summary>
    [Fact]
    public void Clearing_runs_back_after_one_second_and_revives_after_the_run_and_the_closing_turn()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10, roster: [UnitType.Footman]);
        // The expected revival time below is built on this value: 1 + 0.75 + 0.2 = 1.95 s.
        player.RunBackTime = 0.75f;
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), OneInFront, reward: [UnitType.Footman]);
        stage.Start();
        // A negative time means "not yet"; the wait below ends when the callback stores a real
        // clock time.
        var revivedAt = -1.0;
        player.OnUnitsRevive.Add(() => revivedAt = stage.World.Clock.Time);
        BattleController.Instance.StartBattle(enemy);
        // The armies close in, not yet within reach of each other.
        stage.RunFor(0.3f);
        var footman = player.Units[1];
        // Taken before the kill, because a fallen unit leaves its squad's Units list.
        var fallen = enemy.Units[0];

        var won = stage.World.Clock.Time;
        BareBattle.Kill(fallen);

        // No frame has run since the kill, so the 10 + 7 is added in the kill itself.
        Assert.Equal(17, player.Power);
        Assert.False(footman.IsInCombat);
        var runStart = stage.RunUntil(() => stage.World.Tweens.IsTweening(footman.Transform), 3f);
        Assert.InRange(runStart - won, 1.0, 1.0 + 2 * TestWorld.Step);
        Assert.True(stage.DefaultView.Enabled);
        Assert.False(stage.FightView.Enabled);
        // Hero and first footman only: the reward joins at the revival, not at the win.
        Assert.Equal(2, player.Units.Count);
        Assert.True(fallen.IsAlive());

        stage.RunUntil(() => revivedAt >= 0, 3f);

        // 1 s, then the 0.75 s run and the 0.2 s turn.
        Assert.InRange(revivedAt - won, 1.95, 1.95 + 3 * TestWorld.Step);
        Assert.Equal(["Hero", "Footman", "Footman"], player.Units.Select(u => u.Name));
        Assert.All(player.Units, u => Assert.True(u.GameObject.ActiveSelf));
        Assert.Equal(2, player.Units[0].GetComponent<PlayerHero>()!.Level);
        Assert.Null(player.HostileSquad);
        Assert.False(player.HasImmortalUnit);
        Assert.Equal(1, stage.SoundCount(SoundType.Revive));
        // The fallen enemy's object outlasts the run back and is gone one frame after the revival.
        stage.Frames(1);
        Assert.False(fallen.IsAlive());
    }

    [Fact]
    public void After_the_last_squad_the_level_is_won_at_one_and_a_half_seconds_with_no_revival()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10, roster: [UnitType.Footman]);
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), OneInFront, reward: [UnitType.Archer]);
        stage.Start();
        var revived = false;
        player.OnUnitsRevive.Add(() => revived = true);
        // Sends the win down the path that completes the level instead of the one that revives and
        // rewards.
        BattleController.Instance.IsLastEnemySquad = true;
        BattleController.Instance.StartBattle(enemy);

        var won = stage.World.Clock.Time;
        BareBattle.Kill(enemy.Units[0]);
        var completed = stage.RunUntil(() => GameState.Instance.State == RoundState.Completed, 3f);
        // Runs on to about 3.5 s after the win, so a revival that came late would still be caught
        // by the checks below.
        stage.RunFor(2f);

        Assert.InRange(completed - won, 1.5, 1.5 + 3 * TestWorld.Step);
        Assert.False(revived);
        Assert.Equal(2, player.Units.Count);
        Assert.Equal(1, player.Units[0].GetComponent<PlayerHero>()!.Level);
        Assert.Equal(0, stage.CountBuilt("LevelUp"));
    }

    [Fact]
    public void A_defeat_removes_the_players_label_at_once_stops_the_enemy_and_loses_once_the_winners_have_cheered()
    {
        var stage = new BareBattle();
        // With no roster the hero is the whole squad, so killing Units[0] is a defeat.
        var player = stage.AddPlayerSquad(3);
        var enemy = stage.AddEnemySquad(9, new UnitStats(Health: 1), [new(-2f, 0f, 6f), new(2f, 0f, 6f)]);
        stage.Start();
        // Collected while both labels exist; the player's squad was added first and its label is
        // expected at index 0.
        var labels = stage.World.FindAll<PowerText>();
        BattleController.Instance.StartBattle(enemy);
        stage.RunFor(0.2f);

        var lost = stage.World.Clock.Time;
        BareBattle.Kill(player.Units[0]);
        stage.Frames(1);

        Assert.False(labels[0].IsAlive());
        Assert.True(labels[1].IsAlive());
        Assert.All(enemy.Units, u => Assert.False(u.IsInCombat));
        var failed = stage.RunUntil(() => GameState.Instance.State == RoundState.Failed, 3f);
        Assert.InRange(failed - lost, Squad.CheerSeconds, Squad.CheerSeconds + 2 * TestWorld.Step);
    }

    [Fact]
    public void Reward_units_beyond_the_free_places_of_their_type_are_dropped()
    {
        var stage = new BareBattle();
        // The roster's footman takes the first place, which leaves two for archers and one for a
        // footman; the hero takes none.
        var player = stage.AddPlayerSquad(10, roster: [UnitType.Footman], places: [UnitType.Footman, UnitType.Archer, UnitType.Archer, UnitType.Footman]);
        // The third archer finds both archer places taken and the mage has no place of its type,
        // so two of the four rewards join.
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), OneInFront, reward: [UnitType.Archer, UnitType.Archer, UnitType.Archer, UnitType.Mage]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        BareBattle.Kill(enemy.Units[0]);

        stage.RunFor(3f);

        Assert.Equal(["Hero", "Footman", "Archer", "Archer"], player.Units.Select(u => u.Name));
        var places = player.unitPlacesParent.GameObject.GetComponentsInChildren<UnitPlace>();
        // The last footman place stays free: a reward doesn't spill over into a place of another
        // type.
        Assert.Equal([false, false, false, true], places.Select(p => p.IsFree));
        // Each newcomer marks its place with the revival effect once; nobody had fallen.
        Assert.Equal(2, stage.CountBuilt("Revive"));
    }

    /// <summary>
    /// The rows are a hero who rises from 1 to 2, one already at the top level 3, and one who falls
    /// and rises with level 2. The fallen hero shows the revival effect in place of the level-up
    /// effect, not both.
    /// </summary>
    [Theory]
    [InlineData(1, false, 2, 1, 0)]
    [InlineData(3, false, 3, 0, 0)]
    [InlineData(1, true, 2, 0, 1)]
    public void The_hero_levels_up_after_a_win_unless_at_the_top_and_a_fallen_hero_stands_up_with_the_new_level(
        int startLevel, bool heroFalls, int expectedLevel, int levelUpEffects, int reviveEffects)
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10, roster: [UnitType.Footman], heroLevel: startLevel);
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), OneInFront);
        stage.Start();
        var hero = player.Units[0].GetComponent<PlayerHero>()!;
        BattleController.Instance.StartBattle(enemy);
        // The hero is wounded in each row, so full health at the end proves a refill, at the top
        // level too.
        hero.TakeHit();
        // The hero must fall before the enemy does, while the battle is still undecided; the
        // footman left standing keeps this from being a defeat.
        if (heroFalls) BareBattle.Kill(hero);
        BareBattle.Kill(enemy.Units[0]);

        stage.RunFor(3f);

        Assert.Equal(expectedLevel, hero.Level);
        Assert.False(hero.IsDead);
        // Levels count from 1 and the array from 0, so level 2 reads index 1.
        Assert.Equal(stage.HeroLevelHealth[expectedLevel - 1], hero.health);
        var gear = Enumerable.Range(1, 3).Select(n => hero.Transform.Find($"Gear{n}")!.GameObject.ActiveSelf);
        // Only the gear of the reached level is shown: for level 2 the pattern is false, true,
        // false.
        Assert.Equal(Enumerable.Range(1, 3).Select(n => n == expectedLevel), gear);
        Assert.Equal(levelUpEffects, stage.CountBuilt("LevelUp"));
        Assert.Equal(reviveEffects, stage.CountBuilt("Revive"));
    }

    [Fact]
    public void A_surviving_unit_keeps_its_wounds_and_is_put_back_on_its_spot()
    {
        var stage = new BareBattle();
        // Set before the squad is added, so that its units get two health points and one hit
        // wounds without killing.
        stage.PlayerUnitStats = new UnitStats(Health: 2);
        var player = stage.AddPlayerSquad(10, roster: [UnitType.Footman, UnitType.Footman]);
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), OneInFront);
        stage.Start();
        var wounded = player.Units[1];
        var fallen = player.Units[2];
        // Stored before the battle starts, while the unit still stands in its formation.
        var spot = fallen.Transform.LocalPosition;
        BattleController.Instance.StartBattle(enemy);
        wounded.TakeHit();
        BareBattle.Kill(fallen);
        BareBattle.Kill(enemy.Units[0]);

        stage.RunFor(3f);

        Assert.Equal(1, wounded.health);
        // Standing up again clears IsDead and leaves health as it was, so the two must be read
        // separately.
        Assert.Equal(0, fallen.health);
        Assert.False(fallen.IsDead);
        Assert.Equal(spot, fallen.Transform.LocalPosition);
        // The effect belongs to the fallen unit alone; the wounded one is only moved back.
        Assert.Equal(1, stage.CountBuilt("Revive"));
    }

    /// <summary>
    /// The total is compared before the types: seven footmen also exceed the four footman places,
    /// but the total is what gets reported. In the third row 5 units fit 6 places, yet both footmen
    /// and archers are short, and only the footmen are named. The last row shows that a spare place
    /// is no error.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFF", "FFFFAA", "Недостаточно общего количества мест для спавна!", "holds 7 units, and the army's formation has 6 places: 1 would be left out; take one out")]
    [InlineData("AAA", "FFAA", "Недостаточно мест для юнитов <b>Archer</b>!", "holds 3 units of type Archer, and the formation has places for 2: 1 would be left out; use another type for it")]
    [InlineData("FFAAA", "FAAMMM", "Недостаточно мест для юнитов <b>Footman</b>!", "holds 2 units of type Footman, and the formation has places for 1: 1 would be left out; use another type for it")]
    [InlineData("FAM", "FAAM", null, null)]
    public void The_roster_check_reports_the_first_shortage(string roster, string places, string? message, string? authorMessage)
    {
        var stage = new BareBattle();
        // Start is not called: the check works on the squad as soon as it is built.
        var player = stage.AddPlayerSquad(10, roster: Types(roster), places: Types(places));

        var valid = player.RosterIsValid(out var reported);

        Assert.Equal(message == null, valid);
        Assert.Equal(message, reported);
        // The author's words for the same shortage, which the level check and validate print.
        Assert.Equal(authorMessage, Tarvex.Levels.LevelRules.RosterProblem(Types(roster), Types(places)));
    }

    /// <summary>
    /// Turns each letter into one unit type and keeps the order, so "FAM" gives Footman, Archer,
    /// Mage. ToArray runs the conversion at once, so an unknown letter throws here, with the whole
    /// string as its message.
    /// </summary>
    private static UnitType[] Types(string letters) => letters.Select(c => c switch
    {
        'F' => UnitType.Footman,
        'A' => UnitType.Archer,
        'M' => UnitType.Mage,
        _ => throw new ArgumentException(letters),
    }).ToArray();
}
