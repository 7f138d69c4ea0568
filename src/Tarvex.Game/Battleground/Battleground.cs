using System.Collections.ObjectModel;
using Tarvex.Engine;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// The map of a battleground level: the enemy spots under it, which of them are still standing, and the rule
/// that every battle start closes every spot until a clearing or a march opens the next ones.
/// </summary>
// Before the player's spot, which draws its first arrows from the list built here.
[ExecutionOrder(-10)]
public sealed class Battleground : Singleton<Battleground>
{
    private readonly List<BattlegroundEnemySpot> enemiesSpots = new();
    // PERF: one view of the list for the whole level, made with the map rather than at the first battle's start.
    private readonly ReadOnlyCollection<BattlegroundEnemySpot> enemiesSpotsView;

    public Battleground() => enemiesSpotsView = enemiesSpots.AsReadOnly();

    /// <summary>Every spot of the level, cleared ones included, in map order; fixed once the map has activated.</summary>
    public IReadOnlyList<BattlegroundEnemySpot> AllEnemiesSPots { get; private set; } = [];

    /// <summary>The spots not yet cleared away.</summary>
    public IReadOnlyList<BattlegroundEnemySpot> EnemiesSpots => enemiesSpotsView;

    protected override void OnActivated()
    {
        enemiesSpots.Clear();
        GameObject.GetComponentsInChildren(enemiesSpots, includeInactive: false);
        AllEnemiesSPots = new List<BattlegroundEnemySpot>(enemiesSpots).AsReadOnly();
        BattleController.Instance.OnBattleStart.Add(ResetAvailableSpots, this);
    }

    /// <summary>Closes every spot: on each battle start, and when the army sets off for a cleared spot.</summary>
    public void ResetAvailableSpots()
    {
        var all = AllEnemiesSPots;
        for (var i = 0; i < all.Count; i++) all[i].SetAsUnavailable();
    }

    /// <summary>Takes a cleared spot off the map; the boss opens once it is the only one left.</summary>
    public void RemoveSpot(BattlegroundEnemySpot spot)
    {
        enemiesSpots.Remove(spot);
        if (enemiesSpots.Count == 1 && enemiesSpots[0] is BossSpot boss) boss.Unlock();
    }
}
