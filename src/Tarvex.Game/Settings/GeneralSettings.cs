using Tarvex.Utilities;

namespace Tarvex.Settings;

/// <summary>Application settings: debug mode, the frame-rate cap and the interstitial interval.</summary>
public sealed class GeneralSettings : StaticSettingsAsset<GeneralSettings>
{
    internal bool debugMode = false;
    internal int targetFrameRate = 60;
    internal int minTimeBetweenInterstitials = 30;

    public bool DebugMode => debugMode;
    public int TargetFrameRate => targetFrameRate;
    public int MINTimeBetweenInterstitials => minTimeBetweenInterstitials;
}
