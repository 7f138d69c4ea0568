using System.Numerics;
using Tarvex.Engine;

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

    private void Show()
    {
        panel.SetActive(true);
        var card = panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0) : panel.Transform;
        card.LocalScale = new Vector3(0.85f);
        World.Tweens.Scale(card, Vector3.One, 0.25f);
    }
}
