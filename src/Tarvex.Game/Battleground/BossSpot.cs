using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>The boss camp: locked, under a lock label and with no power label, until it is the last spot standing; fought after the quiz.</summary>
public sealed class BossSpot : BattlegroundEnemySpot, IBossSquad
{
    private PowerText? lockObject;

    /// <summary>The lock label while the spot is locked.</summary>
    public PowerText? LockObject => lockObject;

    public override PowerText? RefusalLabel => lockObject.IsAlive() ? lockObject : null;

    protected override void OnActivated()
    {
        base.OnActivated();
        IsLocked = true;
        PowerText.GameObject.SetActive(false);
        var settings = GameSettings.Instance;
        lockObject = Instantiate(settings.LockTemplate, UIProvider.Instance.RuntimeElements).GetComponent<PowerText>()!;
        lockObject.Initialize(Transform, settings.LockOffset);
    }

    /// <summary>Lifts the lock. The power label stays hidden: the boss never shows its number.</summary>
    public void Unlock()
    {
        IsLocked = false;
        if (lockObject.IsAlive()) lockObject!.Destroy();
        lockObject = null;
    }

    /// <summary>Opens the quiz whose answer starts, and decides, the boss battle.</summary>
    public void ShowTask() => Instantiate(GameSettings.Instance.TaskTemplate, UIProvider.Instance.RuntimeElements);

    protected override int GoldReward() => GameSettings.Instance.RewardForBoss;

    bool IBossSquad.InTower => false;
}
