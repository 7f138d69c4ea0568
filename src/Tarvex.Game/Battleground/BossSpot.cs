using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>
/// The boss camp: locked, under a lock label, until it is the last spot standing; then it wears the boss badge (it
/// never shows a number) until its battle. Fought after the quiz.
/// </summary>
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

    /// <summary>Lifts the lock and shows the boss badge in its place, so the open camp still reads as the boss's.</summary>
    public void Unlock()
    {
        IsLocked = false;
        if (lockObject.IsAlive()) lockObject!.Destroy();
        lockObject = null;
        if (!PowerText.IsAlive()) return;
        PowerText.GameObject.SetActive(true);
        PowerText.SetBossIcon();
    }

    /// <summary>Opens the quiz whose answer starts, and decides, the boss battle.</summary>
    public void ShowTask() => Instantiate(GameSettings.Instance.TaskTemplate, UIProvider.Instance.RuntimeElements);

    protected override int GoldReward() => GameSettings.Instance.RewardForBoss;
}
