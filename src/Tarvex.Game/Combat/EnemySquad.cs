using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>An enemy squad: pays gold and hands over reward units when its last unit falls.</summary>
public class EnemySquad : Squad
{
    internal UnitType[] reward = [];

    // PERF: scratch for DestroyDeadUnits, reused.
    private readonly List<EnemyUnit> unitScratch = new();

    public IReadOnlyList<UnitType> Reward => reward;

    public bool IsCleared { get; private set; }

    public bool IsLocked { get; protected set; }

    public override void RemoveUnit(Unit unit)
    {
        var wasMember = Holds(unit);
        base.RemoveUnit(unit);
        // By now the battle has ended and the player's clearing has taken this squad's power.
        if (wasMember && Units.Count == 0) AddGold(unit.Transform);
    }

    /// <summary>The label follows the odds: beatable while the army's power is at least this squad's (ties go to the army).</summary>
    protected override void Tick()
    {
        // The boss is fought through the quiz, not by numbers: its label keeps its look.
        if (this is IBossSquad || IsCleared || !PowerText.IsAlive()) return;
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return;
        PowerText.ShowOdds(player.Power >= Power);
    }

    protected override ITemplate PowerTextTemplate() => GameSettings.Instance.EnemyPowerTextTemplate;

    protected override Vector3 TextOffset() => Vector3.Zero;

    public void Clear()
    {
        IsCleared = true;
        PowerText.Destroy();
    }

    /// <summary>Removes the fallen (and any standing) enemy units of this squad from the scene.</summary>
    public virtual void DestroyDeadUnits()
    {
        unitScratch.Clear();
        GameObject.GetComponentsInChildren(unitScratch, includeInactive: false);
        for (var i = 0; i < unitScratch.Count; i++) World.Destroy(unitScratch[i].GameObject);
        unitScratch.Clear();
    }

    protected virtual int GoldReward() => GameSettings.Instance.RewardForBattle;

    private void AddGold(Transform unit)
    {
        var amount = GoldReward();
        GoldManager.Instance.AddGold(amount);
        CoinsSpawner.Instance.SpawnCoins(amount, unit);
    }
}
