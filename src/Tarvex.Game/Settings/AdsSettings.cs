using Tarvex.Utilities;

namespace Tarvex.Settings;

/// <summary>The advertising configuration: the SDK key and the ad unit identifiers.</summary>
public sealed class AdsSettings : StaticSettingsAsset<AdsSettings>
{
    internal string sdkKey = "";
    internal string interstitialsAdUnitId = "";
    internal string bannerAdUnitId = "";
    internal string rewardedAdUnitId = "";

    public string SdkKey => sdkKey;
    public string InterstitialsAdUnitId => interstitialsAdUnitId;
    public string BannerAdUnitId => bannerAdUnitId;
    public string RewardedAdUnitId => rewardedAdUnitId;
}
