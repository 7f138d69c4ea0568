using System.Globalization;
using Tarvex.Engine;
using Tarvex.Gameplay;

namespace Tarvex.UI;

/// <summary>Pays the level's gold when the win screen first shows, and counts it up from zero.</summary>
public sealed class WinScreen : Component
{
    private const float CountDelay = 0.8f;
    private const float CountSeconds = 1f;

    internal Text goldText = null!;

    private int shown;

    protected override void OnActivated()
    {
        goldText.Value = "0";
        var manager = GoldManager.Instance;
        var reward = manager.RewardForLevel;
        manager.AddGold(reward);
        shown = 0;
        World.Tweens.Int(this, () => shown, SetShown, reward, CountSeconds).SetEase(Ease.Linear).SetDelay(CountDelay);
    }

    private void SetShown(int value)
    {
        shown = value;
        goldText.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
