/*
 * Checks how a battle is decided and what happens as it ends. StartBattle marks one squad as the
 * winner by power, and StartBossBattle by the quiz answer. The marked squad can't be wiped out,
 * because its last unit becomes immortal, so the fighting only plays out a result already settled.
 * Each test sets up a BareBattle stage, adds squads, calls Start and then begins the battle; some
 * let it run on the clock, while others deal the hits by hand to look at a single moment. The last
 * death adds up the power, clears the squad and pays the gold within the same call.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

public sealed class BattleResolutionTests
{
    /// <summary>
    /// Three enemies side by side, six units ahead of the player's origin and 1.5 apart.
    /// </summary>
    private static readonly Vector3[] ThreeInFront = [new(-1.5f, 0f, 6f), new(0f, 0f, 6f), new(1.5f, 0f, 6f)];

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, false)]
    [InlineData(12, 11, true)]
    public void The_stronger_squad_or_the_player_on_a_tie_is_marked_and_survives(int playerPower, int enemyPower, bool playerWins)
    {
        var stage = new BareBattle();
        // Health and cooldown are the same on both sides, and the hero and two footmen meet three
        // enemies, so the mark is what has to settle the fight.
        stage.PlayerUnitStats = new UnitStats(Health: 2, Cooldown: 0.6f);
        var player = stage.AddPlayerSquad(playerPower, roster: [UnitType.Footman, UnitType.Footman]);
        var enemy = stage.AddEnemySquad(enemyPower, new UnitStats(Health: 2, Cooldown: 0.6f), ThreeInFront);
        stage.Start();

        BattleController.Instance.StartBattle(enemy);
        // Read before any frame has run: the mark is set by StartBattle itself, not in the course
        // of the fight.
        Assert.Equal(playerWins, player.HasImmortalUnit);
        Assert.Equal(!playerWins, enemy.HasImmortalUnit);

        stage.RunUntil(() => player.Units.Count == 0 || enemy.Units.Count == 0, 60f);
        Assert.Equal(playerWins, enemy.Units.Count == 0);
        Assert.Equal(playerWins, enemy.IsCleared);
        // The round state is read only after the winners' cheer, with a little time to spare.
        stage.RunFor(Squad.CheerSeconds + 0.1f);
        Assert.Equal(playerWins ? RoundState.InProgress : RoundState.Failed, GameState.Instance.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_battle_is_marked_by_the_answer_whatever_the_powers(bool answerIsCorrect)
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(1);
        // An ordinary squad added before the boss, so the test also shows that the boss battle
        // picks the boss squad and not the first one it meets.
        stage.AddEnemySquad(1, new UnitStats(), ThreeInFront);
        // The powers speak against the answer: 1 against 1000 when it is correct, and 1 against 1,
        // a tie the player would otherwise win, when it is wrong.
        var boss = stage.AddEnemySquad<TestBossSquad>(answerIsCorrect ? 1000 : 1, new UnitStats(), ThreeInFront);
        stage.Start();
        var started = 0;
        BattleController.Instance.OnBattleStart.Add(() => started++);

        BattleController.Instance.StartBossBattle(answerIsCorrect);

        Assert.Same(boss, player.HostileSquad);
        Assert.Same(player, boss.HostileSquad);
        Assert.Equal(answerIsCorrect, player.HasImmortalUnit);
        Assert.Equal(!answerIsCorrect, boss.HasImmortalUnit);
        // The player's squad has no roster and so a single unit, which is therefore immortal at
        // once if the squad is marked.
        Assert.Equal(answerIsCorrect, player.Units[0].IsImmortal);
        Assert.All(boss.Units, u => Assert.True(u.IsInCombat));
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_marked_squad_of_one_is_immortal_from_the_start()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(5);
        var enemy = stage.AddEnemySquad(20, new UnitStats(Health: 1), [new(0f, 0f, 6f)]);
        stage.Start();

        BattleController.Instance.StartBattle(enemy);

        Assert.True(enemy.Units[0].IsImmortal);
        Assert.False(player.Units[0].IsImmortal);
        // With 1 health this hit would kill an ordinary unit; here it must not even lower the
        // health.
        enemy.Units[0].TakeHit();
        Assert.False(enemy.Units[0].IsDead);
        Assert.Equal(1, enemy.Units[0].health);
    }

    [Fact]
    public void A_marked_squad_of_three_gets_its_immortal_unit_at_the_second_death()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(5);
        var enemy = stage.AddEnemySquad(20, new UnitStats(Health: 3), ThreeInFront);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        // A copy, because units leave the squad's list as they die and the indexes would shift.
        var units = enemy.Units.ToArray();

        BareBattle.Kill(units[0]);
        // Two are still standing, so neither is protected yet: which one survives is left to the
        // fight.
        Assert.False(units[1].IsImmortal);
        Assert.False(units[2].IsImmortal);

        BareBattle.Kill(units[1]);
        Assert.Same(units[2], Assert.Single(enemy.Units));
        Assert.True(units[2].IsImmortal);
        // Ten hits against 3 health, more than three times what would kill an unprotected unit.
        for (var i = 0; i < 10; i++) units[2].TakeHit();
        Assert.False(units[2].IsDead);
        Assert.Equal(3, units[2].health);
    }

    [Fact]
    public void The_last_death_ends_the_battle_once_inside_the_hit_power_and_clearing_before_gold_before_the_death_event()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10);
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), [new(-1f, 0f, 6f), new(1f, 0f, 6f)]);
        stage.Start();
        BattleController.Instance.StartBattle(enemy);
        var order = new List<string>();
        // Runs while the coins are being handed out, so the power, clearing and gold it notes are
        // those already in force at that moment.
        stage.CoinSpawned = () =>
        {
            // Only the first of the 8 coins writes an entry, which keeps the expected list at two
            // lines.
            if (stage.CoinsSpawned == 1) order.Add($"coins: power {player.Power}, cleared {enemy.IsCleared}, gold {GoldManager.Instance.Gold}");
        };
        var last = enemy.Units[1];
        last.OnUnitDeath.Add(() => order.Add($"death event: {stage.CoinsSpawned} coins"));

        BareBattle.Kill(enemy.Units[0]);
        Assert.Empty(order);
        Assert.False(enemy.IsCleared);

        // No frame is run after this hit, so all that the list holds must have happened inside the
        // call.
        last.TakeHit();

        // The gold (25) makes 8 coins: once, so the battle ended exactly once.
        Assert.Equal(["coins: power 17, cleared True, gold 25", "death event: 8 coins"], order);
        // The beaten squad's power is added to the player's: 10 + 7.
        Assert.Equal(17, player.Power);
        Assert.Equal(25, GoldManager.Instance.Gold);
        Assert.Equal(1, stage.SoundCount(SoundType.CoinsSpawn));
    }

    [Fact]
    public void Winning_shows_the_summed_power_at_once_and_the_beaten_label_goes()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10);
        var enemy = stage.AddEnemySquad(7, new UnitStats(Health: 1), [new(0f, 0f, 6f)]);
        // Shown in place of the 7, so the label reads "?" while the sum still uses the real power.
        enemy.customPowerView = "?";
        stage.Start();
        // Found before the battle and kept, so the beaten squad's label can still be asked whether
        // it is alive after it has gone.
        var labels = stage.World.FindAll<PowerText>();
        Assert.Equal(["10", "?"], labels.Select(l => l.valueText.Value));

        BattleController.Instance.StartBattle(enemy);
        BareBattle.Kill(enemy.Units[0]);
        // A single frame is all the labels get, so a sum that counted up slowly would fail here.
        stage.Frames(1);

        Assert.Equal("17", labels[0].valueText.Value);
        Assert.False(labels[1].IsAlive());
    }
}
