using Tarvex.Utilities;

namespace Tarvex.Settings;

/// <summary>Application settings: debug mode, the frame-rate cap, and when interstitials may come.</summary>
public sealed class GeneralSettings : StaticSettingsAsset<GeneralSettings>
{
    internal bool debugMode = false;
    internal int targetFrameRate = 60;
    internal int minTimeBetweenInterstitials = 30;

    /// <summary>No interstitial until the player has won this many levels (the saved level reaches it).</summary>
    internal int interstitialsFromLevel;

    public bool DebugMode => debugMode;
    public int TargetFrameRate => targetFrameRate;
    public int MINTimeBetweenInterstitials => minTimeBetweenInterstitials;
    public int InterstitialsFromLevel => interstitialsFromLevel;
}
