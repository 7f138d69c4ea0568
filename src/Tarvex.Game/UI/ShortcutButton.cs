using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// Presses the button on its object when the player asks for an action (R retries on the lose card), as a tap on
/// it would: only while the button shows and nothing is drawn over it.
/// </summary>
public sealed class ShortcutButton : Component
{
    internal UiAction action = UiAction.Retry;
    private Button? button;

    protected override void OnActivated() => button = GetComponent<Button>();

    protected override void Tick()
    {
        if (button == null || !Controls.For(World).Pressed(action)) return;
        var events = EventSystem.For(World);
        if (ReferenceEquals(events.ButtonAt(button.GetComponent<RectTransform>()!.WorldCenter), button)) events.Activate(button);
    }
}
