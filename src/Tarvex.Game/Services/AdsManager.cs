using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.Utilities;

namespace Tarvex.System;

/// <summary>
/// Drives the advertising SDK: a banner during play, interstitials no more often than the configured
/// interval and none in the first levels, and rewarded ads, which the win card offers for double gold.
/// Failed loads retry with an exponential back-off.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    private const int MaxRetryExponent = 6;

    // The world's, not the manager's, as the interval outlives any one manager.
    private static readonly WorldLocal<InterstitialInterval> IntervalSlot = new();

    private int retryAttempt;
    private Action? afterInterstitial;
    private bool bannerShown;

    // PERF: a failed load is retried by these times (game time), checked each frame, rather than by a delayed call
    // made per failure, which made garbage when a load failed in a battle.
    private double interstitialRetryAt = double.PositiveInfinity;
    private double rewardedRetryAt = double.PositiveInfinity;

    public static string InterstitialsAdUnitId => AdsSettings.Instance.InterstitialsAdUnitId;
    public static string BannerAdUnitId => AdsSettings.Instance.BannerAdUnitId;
    public static string RewardedAdUnitId => AdsSettings.Instance.RewardedAdUnitId;

    public GameEvent OnRewardedReady { get; } = new();
    public GameEvent OnRewardedSuccessfullyShow { get; } = new();

    private AdsSdk Sdk => AdsSdk.For(World);

    private InterstitialInterval Interval
    {
        get
        {
            if (IntervalSlot.Get(World) is { } interval) return interval;
            interval = new InterstitialInterval();
            IntervalSlot.Set(World, interval);
            return interval;
        }
    }

    /// <summary>Sets up the interstitial and banner formats and shows the banner; called once the SDK is ready.</summary>
    public void InitializeAds()
    {
        InitializeInterstitialAds();
        InitializeBannerAds();
        ShowBanner();
        // The win card's "double gold" is the one feature that needs them.
        InitializeRewardedAds();
    }

    public void ShowBanner()
    {
        bannerShown = true;
        Sdk.ShowBanner(BannerAdUnitId);
    }

    /// <summary>
    /// Has the showing banner read its lines again (a skin bought), so it never promotes what the player has just
    /// got; a hidden banner reads them when it shows again (each level's opening).
    /// </summary>
    public void RefreshBanner()
    {
        if (bannerShown) Sdk.ShowBanner(BannerAdUnitId);
    }

    public void HideBanner()
    {
        bannerShown = false;
        Sdk.HideBanner(BannerAdUnitId);
    }

    public bool IsInterstitialReady() => Interval.Passed && PastTheFirstLevels() && Sdk.IsInterstitialReady(InterstitialsAdUnitId);

    // A new player sees the game before any interstitial: none until the authored number of levels is won.
    private static bool PastTheFirstLevels() => SavestateHolder.GetIntKey(SavestateType.Level) >= GeneralSettings.Instance.InterstitialsFromLevel;

    public void TryToShowInterstitial()
    {
        if (IsInterstitialReady()) Sdk.ShowInterstitial(InterstitialsAdUnitId);
    }

    /// <summary>
    /// The way off a card: the interstitial (when one may show) first, then <paramref name="then"/> once it has gone
    /// (closed, or failed to show); with no ad to show, <paramref name="then"/> at once. So the ad covers the card
    /// being left and never the next card, nor the next level's opening.
    /// </summary>
    public void ShowInterstitialThen(Action then)
    {
        if (afterInterstitial != null) return;
        if (!IsInterstitialReady())
        {
            then();
            return;
        }
        afterInterstitial = then;
        Sdk.ShowInterstitial(InterstitialsAdUnitId);
    }

    /// <summary>Whether a card is being left behind an interstitial.</summary>
    public bool IsLeavingBehindAd => afterInterstitial != null;

    private void GoOnAfterInterstitial()
    {
        var then = afterInterstitial;
        afterInterstitial = null;
        then?.Invoke();
    }

    public bool IsRewardedReady() => Sdk.IsRewardedAdReady(RewardedAdUnitId);

    public void TryToShowRewardedAd(out bool isReady)
    {
        isReady = IsRewardedReady();
        if (isReady) Sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    private void InitializeInterstitialAds()
    {
        var callbacks = Sdk.Interstitial;
        callbacks.Loaded.Add(OnInterstitialLoadedEvent);
        callbacks.LoadFailed.Add(OnInterstitialLoadFailedEvent);
        callbacks.Displayed.Add(OnInterstitialDisplayedEvent);
        callbacks.Clicked.Add(OnInterstitialClickedEvent);
        callbacks.Hidden.Add(OnInterstitialHiddenEvent);
        callbacks.DisplayFailed.Add(OnInterstitialAdFailedToDisplayEvent);
        LoadInterstitial();
        StartRoutine(StartInterstitialsTimer());
    }

    private void InitializeBannerAds()
    {
        Sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        ShowBanner();
    }

    private void InitializeRewardedAds()
    {
        var callbacks = Sdk.Rewarded;
        callbacks.Loaded.Add(OnRewardedAdLoadedEvent);
        callbacks.LoadFailed.Add(OnRewardedAdLoadFailedEvent);
        callbacks.Displayed.Add(OnRewardedAdDisplayedEvent);
        callbacks.Clicked.Add(OnRewardedAdClickedEvent);
        callbacks.RevenuePaid.Add(OnRewardedAdRevenuePaidEvent);
        callbacks.Hidden.Add(OnRewardedAdHiddenEvent);
        callbacks.DisplayFailed.Add(OnRewardedAdFailedToDisplayEvent);
        callbacks.RewardReceived.Add(OnRewardedAdReceivedRewardEvent);
        LoadRewardedAd();
    }

    private void LoadInterstitial() => Sdk.LoadInterstitial(InterstitialsAdUnitId);

    private void LoadRewardedAd() => Sdk.LoadRewardedAd(RewardedAdUnitId);

    private IEnumerator<Wait> StartInterstitialsTimer()
    {
        var seconds = GeneralSettings.Instance.MINTimeBetweenInterstitials;
        var interval = Interval;
        while (true)
        {
            yield return Wait.While(interval.PassedCheck);
            yield return Wait.Seconds(seconds);
            interval.Passed = true;
        }
    }

    private float NextRetryDelay()
    {
        retryAttempt++;
        return MathF.Pow(2, Math.Min(MaxRetryExponent, retryAttempt));
    }

    private double RetryTime() => World.Clock.Time + NextRetryDelay();

    protected override void Tick()
    {
        var now = World.Clock.Time + GameClock.TimeEpsilon;
        if (now >= interstitialRetryAt)
        {
            interstitialRetryAt = double.PositiveInfinity;
            LoadInterstitial();
        }
        if (now >= rewardedRetryAt)
        {
            rewardedRetryAt = double.PositiveInfinity;
            LoadRewardedAd();
        }
    }

    // ---- interstitial callbacks ----

    private void OnInterstitialLoadedEvent(AdCallback _) => retryAttempt = 0;

    private void OnInterstitialLoadFailedEvent(AdCallback _) => interstitialRetryAt = RetryTime();

    private void OnInterstitialDisplayedEvent(AdCallback _) => Interval.Passed = false;

    private void OnInterstitialAdFailedToDisplayEvent(AdCallback _)
    {
        LoadInterstitial();
        GoOnAfterInterstitial();
    }

    private void OnInterstitialClickedEvent(AdCallback _)
    {
    }

    private void OnInterstitialHiddenEvent(AdCallback _)
    {
        LoadInterstitial();
        GoOnAfterInterstitial();
    }

    // ---- rewarded callbacks ----

    private void OnRewardedAdLoadedEvent(AdCallback _)
    {
        OnRewardedReady.Raise();
        retryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(AdCallback _) => rewardedRetryAt = RetryTime();

    private void OnRewardedAdDisplayedEvent(AdCallback _)
    {
    }

    private void OnRewardedAdClickedEvent(AdCallback _)
    {
    }

    private void OnRewardedAdRevenuePaidEvent(AdCallback _)
    {
    }

    private void OnRewardedAdHiddenEvent(AdCallback _) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(AdCallback _) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(AdCallback _) => OnRewardedSuccessfullyShow.Raise();

    private sealed class InterstitialInterval
    {
        public bool Passed = true;

        // PERF: the interval routine polls this every frame; one cached delegate, no closure per wait.
        public readonly Func<bool> PassedCheck;

        public InterstitialInterval() => PassedCheck = () => Passed;
    }
}
