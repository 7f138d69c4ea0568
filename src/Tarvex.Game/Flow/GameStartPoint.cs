using Tarvex.Engine;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;

namespace Tarvex.Utilities;

/// <summary>
/// The start-up component on the persistent start object: caps the frame rate, makes sure every progress
/// key exists and starts the advertising SDK, handing over to the advertising manager once it is ready.
/// </summary>
public sealed class GameStartPoint : Component
{
    private static readonly WorldLocal<GameStartPoint> Slot = new();

    protected override void OnCreated()
    {
        if (Slot.Get(World).IsAlive())
        {
            // A second start scene in the same run: the first start-up object already did all of this.
            World.DestroyImmediate(GameObject);
            return;
        }
        Slot.Set(World, this);
        World.DontDestroyOnLoad(GameObject);
        World.Clock.TargetFrameRate = GeneralSettings.Instance.TargetFrameRate;
        SavestateHolder.InitializeKeys();
        // The host's audio device (the window's, or the silent one headless) is in place when the start scene is
        // built, so the player's saved volume and mute hold from the start screen on, not only once a level opens.
        DesktopSettings.For(World).Apply();
        var desktop = DesktopSettings.For(World);
        desktop.ApplyLanguage();
        desktop.DefaultInterfaceScale = DesktopSettings.ScaleForDensity(World.Screen.PixelDensity);
        desktop.ApplyInterfaceScale();

        var sdk = AdsSdk.For(World);
        sdk.OnSdkInitialized.Add(_ => GetComponent<AdsManager>()!.InitializeAds(), this);
        sdk.SetSdkKey(AdsSettings.Instance.SdkKey);
        sdk.Initialize();
    }
}
