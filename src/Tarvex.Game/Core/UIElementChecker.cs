using Tarvex.Engine;

namespace Tarvex.Utilities;

public static class UIElementChecker
{
    /// <summary>True when any interface element that accepts pointer hits (image, button, passive panel) is under the pointer.</summary>
    public static bool IsPointerOverUIObject()
    {
        // Also true when this frame's press landed on the interface, so a button that hides its own panel
        // does not let the same tap fall through to the world.
        return EventSystem.For(World.Current).IsPointerOverUI();
    }
}
