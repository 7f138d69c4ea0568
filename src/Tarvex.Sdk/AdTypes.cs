using Tarvex.Engine;

namespace Tarvex.Sdk;

public enum AdFormat { Banner, Interstitial, Rewarded }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the advertising SDK tells about a loaded or shown ad.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, double Revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotInitialized = -1;
    public const int NotReady = -2;
    public const int Injected = -3;
}

/// <summary>The reward a viewer earned from a rewarded ad.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>One advertising callback: the ad unit and whichever of ad, error and reward the callback carries.</summary>
public readonly record struct AdCallback(string AdUnitId, AdInfo? Info, AdError? Error = null, AdReward? Reward = null);

/// <summary>The configuration report that comes with the initialised notification.</summary>
public readonly record struct AdsSdkConfiguration(string CountryCode, bool IsLocalStandIn);

/// <summary>The lifecycle callbacks of one full-screen ad format.</summary>
public sealed class AdFormatCallbacks
{
    public GameEvent<AdCallback> Loaded { get; } = new();
    public GameEvent<AdCallback> LoadFailed { get; } = new();
    public GameEvent<AdCallback> Displayed { get; } = new();
    public GameEvent<AdCallback> Clicked { get; } = new();
    public GameEvent<AdCallback> RevenuePaid { get; } = new();
    public GameEvent<AdCallback> Hidden { get; } = new();
    public GameEvent<AdCallback> DisplayFailed { get; } = new();

    /// <summary>Rewarded ads only.</summary>
    public GameEvent<AdCallback> RewardReceived { get; } = new();
}

/// <summary>One line of ads.jsonl: an SDK call made by the game, or a callback the SDK delivered.</summary>
public readonly record struct AdsRecord(double Time, string Kind, string Name, string? AdUnitId, string? Detail);

/// <summary>Draws what the advertising SDK shows: the banner and the full-window ads.</summary>
public interface IAdsPresenter
{
    void ShowBanner(string adUnitId, BannerPosition position);
    void HideBanner();

    /// <summary>Covers the window with a house ad; the close control calls <paramref name="close"/>.</summary>
    void ShowFullscreen(AdFormat format, string adUnitId, Action close);

    void HideFullscreen();
}

/// <summary>How the local advertising SDK behaves; injectable so that tests and soak runs can force failures.</summary>
public sealed class AdsSdkOptions
{
    /// <summary>Chance that a load finds an ad.</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Real seconds a load takes before it reports.</summary>
    public float LoadLatencySeconds { get; set; } = 0.5f;

    /// <summary>Real seconds between Initialize and the initialised notification.</summary>
    public float InitializeLatencySeconds { get; set; } = 0.25f;

    /// <summary>Seed of the fill draws; null takes one draw from the world's random numbers.</summary>
    public int? Seed { get; set; }

    /// <summary>The next this many loads fail whatever the fill rate.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>The next this many shows fail to display.</summary>
    public int FailNextShows { get; set; }

    /// <summary>Closes a full-window ad by itself after this many real seconds (headless runs have no one to click).</summary>
    public float? AutoCloseSeconds { get; set; }
}
