using System.Numerics;
using Tarvex.Engine;
using Tarvex.Sdk;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>A panel that stays hidden until the interface flow sends its event, then pops in.</summary>
public sealed class FlowScreen : Component
{
    internal string eventName = "";
    internal GameObject panel = null!;

    public string EventName => eventName;
    public GameObject Panel => panel;

    protected override void OnCreated()
    {
        panel.SetActive(false);
        UiFlow.For(World).On(eventName, Show, this);
    }

    /// <summary>The card on a screen's panel: its first child, or the card inside that child's fitted frame.</summary>
    public static Transform CardOf(GameObject panel)
    {
        var first = panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0) : panel.Transform;
        return first.GameObject.GetComponent<AreaFitter>() != null && first.ChildCount > 0 ? first.GetChild(0) : first;
    }

    /// <summary>
    /// Leaves the card: it goes, then the interstitial shows when one is due, then <paramref name="go"/> once the ad
    /// has gone, so the ad covers neither this card nor what comes next.
    /// </summary>
    public void Leave(Action go)
    {
        panel.SetActive(false);
        Tarvex.System.AdsManager.Instance.ShowInterstitialThen(go);
    }

    private void Show()
    {
        panel.SetActive(true);
        // The card pops, not its frame: the frame's scale is the window fit.
        var card = CardOf(panel);
        if (DesktopSettings.For(World).Motion == MotionLevel.Off) return;
        card.LocalScale = new Vector3(0.85f);
        World.Tweens.Scale(card, Vector3.One, 0.25f);
    }
}
