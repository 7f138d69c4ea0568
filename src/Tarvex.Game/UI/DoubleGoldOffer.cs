using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// The win card's offer: watch a rewarded ad and the level's gold is paid once more. The button shows only while
/// a rewarded ad is ready, pays only for a reward of the ad this card asked for, and pays at most once.
/// </summary>
public sealed class DoubleGoldOffer : Component
{
    internal Button button = null!;

    private bool asked;

    public bool Paid { get; private set; }

    protected override void OnActivated()
    {
        var ads = AdsManager.Instance;
        // Subscriptions die with the card, so a reward arriving after the scene is gone pays nobody.
        ads.OnRewardedSuccessfullyShow.Add(OnRewardEarned, this);
        ads.OnRewardedReady.Add(Refresh, this);
        Refresh();
    }

    protected override void Tick() => Refresh();

    /// <summary>Handler of the button: show the rewarded ad if one is ready.</summary>
    public void Offer()
    {
        if (Paid || asked) return;
        AdsManager.Instance.TryToShowRewardedAd(out var isReady);
        asked = isReady;
        Refresh();
    }

    private void OnRewardEarned()
    {
        if (!asked || Paid) return;
        Paid = true;
        var reward = GoldManager.Instance.RewardForLevel;
        GoldManager.Instance.AddGold(reward);
        // The card's amount counts on to what the level paid in all.
        World.FindFirst<WinScreen>()?.CountUpTo(Saturating.Add(reward, reward));
        Refresh();
    }

    private void Refresh()
    {
        var show = !Paid && !asked && AdsManager.Exists && AdsManager.Instance.IsRewardedReady();
        if (button.GameObject.ActiveSelf != show) button.GameObject.SetActive(show);
    }
}
