using Tarvex.Engine;

namespace Tarvex.Utilities;

public static class UIElementChecker
{
    /// <summary>True when any interface element that accepts pointer hits (image, button, passive panel) is under the pointer.</summary>
    public static bool IsPointerOverUIObject()
    {
        var world = World.Current;
        return EventSystem.For(world).IsPointerOverUI(world.Input.PointerPosition);
    }
}
