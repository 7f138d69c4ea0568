using System.Globalization;
using Tarvex.Engine;
using Tarvex.Gameplay;

namespace Tarvex.UI;

/// <summary>Counts the level's gold up from zero when the win screen first shows (paying it if the win has not).</summary>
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
        // Normally the win has already saved the reward together with the level; this only pays a screen shown
        // without a win.
        manager.PayLevelReward();
        shown = 0;
        World.Tweens.Int(this, () => shown, SetShown, reward, CountSeconds).SetEase(Ease.Linear).SetDelay(CountDelay);
    }

    /// <summary>The amount the card shows now.</summary>
    public int Shown => shown;

    /// <summary>Counts on from what the card shows to <paramref name="total"/>: the doubled gold after the ad's reward.</summary>
    public void CountUpTo(int total)
    {
        World.Tweens.Kill(this);
        World.Tweens.Int(this, () => shown, SetShown, total, CountSeconds).SetEase(Ease.Linear);
    }

    private void SetShown(int value)
    {
        shown = value;
        goldText.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
