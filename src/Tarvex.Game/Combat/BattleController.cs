using Tarvex.Engine;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>Pairs the player's squad with an enemy squad, marks the side that will survive, and ends the battle.</summary>
public class BattleController : Singleton<BattleController>
{
    public GameEvent OnBattleStart { get; } = new();

    // PERF: scratch for the boss lookup, with room for more squads than a level holds, so a boss battle's start
    // grows nothing (the controller comes before the level's squads, so it cannot count them).
    private readonly List<Squad> squads = new(64);

    /// <summary>Set by the mode before each battle: the squad about to be fought is the level's last or the boss.</summary>
    public bool IsLastEnemySquad { get; set; }

    public void StartBattle(Squad enemiesSquad)
    {
        var player = PlayerSquad.Instance;
        Pair(player, enemiesSquad);
        // Equal powers favour the player.
        Begin(player, enemiesSquad, player.Power < enemiesSquad.Power ? enemiesSquad : player);
    }

    public void StartBossBattle(bool answerIsCorrect)
    {
        var player = PlayerSquad.Instance;
        var boss = FindBossSquad();
        Pair(player, boss);
        Begin(player, boss, answerIsCorrect ? player : boss);
    }

    /// <summary>Called by a squad that has just lost its last unit; starts the player's closing sequence at once.</summary>
    public void EndBattle(Squad loserSquad)
    {
        var player = PlayerSquad.Instance;
        if (loserSquad != player)
        {
            player.StartRoutine(player.ClearFloor());
        }
        else
        {
            player.StartRoutine(player.Defeat());
            player.HostileSquad?.StopCombat();
        }
    }

    private static void Pair(Squad player, Squad enemies)
    {
        player.HostileSquad = enemies;
        enemies.HostileSquad = player;
    }

    private void Begin(Squad player, Squad enemies, Squad winner)
    {
        winner.HasImmortalUnit = true;
        if (winner.Units.Count == 1) winner.MakeImmortalUnit();
        player.SendIntoBattle();
        enemies.SendIntoBattle();
        OnBattleStart.Raise();
    }

    private Squad FindBossSquad()
    {
        // Every mode's rules allow one boss to a level, and a scene holds one level: the boss is whichever squad
        // says it is one, whatever the mode.
        squads.Clear();
        World.FindAll(squads);
        for (var i = 0; i < squads.Count; i++)
        {
            if (squads[i] is IBossSquad) return squads[i];
        }
        throw new InvalidOperationException("A boss battle started without a boss squad in the scene.");
    }
}
