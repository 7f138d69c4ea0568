using Tarvex.Engine;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>Turns the button on its object into a request for an interstitial.</summary>
public sealed class InterstitialButton : Component
{
    protected override void OnCreated()
    {
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(InterstitialButton)} on '{Name}' needs a Button on the same object.");
        button.OnClick.Add(static () => AdsManager.Instance.TryToShowInterstitial(), this);
    }
}
