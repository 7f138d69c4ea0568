using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>The boss floor: shows the boss icon, opens only when it is the last floor, and is fought after the quiz.</summary>
public sealed class BossFloor : TowerFloor, IBossSquad
{
    protected override void OnActivated()
    {
        base.OnActivated();
        PowerText.SetBossIcon();
    }

    /// <summary>Opens the quiz whose answer starts, and decides, the boss battle.</summary>
    public void ShowTask() => Instantiate(GameSettings.Instance.TaskTemplate, UIProvider.Instance.RuntimeElements);

    protected override int GoldReward() => GameSettings.Instance.RewardForBoss;
}
