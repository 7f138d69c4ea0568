using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Bot;

/// <summary>
/// Real input with the scripted player's presses on top: a queued press puts the pointer there for the next
/// frame and counts as a primary press; keys and any real clicks still come through.
/// </summary>
public sealed class PointerOverrideInput(IInput inner) : IInput
{
    private bool pressNext;
    private bool pressedThisFrame;
    private Vector2 pressPosition;

    public IInput Inner { get; } = inner;

    public Vector2 PointerPosition => pressedThisFrame ? pressPosition : Inner.PointerPosition;

    public bool PrimaryPressedThisFrame => pressedThisFrame || Inner.PrimaryPressedThisFrame;

    public bool SecondaryPressedThisFrame => Inner.SecondaryPressedThisFrame;

    public bool PrimaryHeld => Inner.PrimaryHeld;

    public bool PointerHovers => Inner.PointerHovers;

    public bool KeyPressedThisFrame(Key key) => Inner.KeyPressedThisFrame(key);

    /// <summary>The next frame sees a primary press at this screen point.</summary>
    public void Press(Vector2 screenPosition)
    {
        pressPosition = screenPosition;
        pressNext = true;
    }

    public void Poll()
    {
        Inner.Poll();
        pressedThisFrame = pressNext;
        pressNext = false;
    }
}
