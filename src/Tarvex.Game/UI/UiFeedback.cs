using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>Sounds for every button of every screen (hover, press) and the refusal of a switched-off one.</summary>
public sealed class UiFeedback : Component
{
    protected override void OnActivated()
    {
        var events = EventSystem.For(World);
        events.ButtonHovered.Add(OnHovered, this);
        events.ButtonClicked.Add(OnClicked, this);
        events.ButtonRefused.Add(OnRefused, this);
    }

    private static void OnHovered(Button button)
    {
        if (SoundSystem.Exists) SoundSystem.Instance.PlayCue(SoundType.ButtonHover);
    }

    private static void OnClicked(Button button)
    {
        if (SoundSystem.Exists) SoundSystem.Instance.PlayCue(SoundType.ButtonPress);
    }

    private static void OnRefused(Button button) => Refusal.Refuse(button.GameObject);
}
