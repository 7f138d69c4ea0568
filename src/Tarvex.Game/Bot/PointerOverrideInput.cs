using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Bot;

/// <summary>
/// Real input with the scripted player's presses on top: a queued press is a tap at that point in the next
/// frame (the pointer is put there for that frame); keys, the pad and any real clicks still come through.
/// </summary>
public sealed class PointerOverrideInput(IInput inner) : IInput
{
    private bool pressNext;
    private bool pressedThisFrame;
    private Vector2 pressPosition;
    private readonly List<PointerEdge> edges = new(8);

    public IInput Inner { get; } = inner;

    public Vector2 PointerPosition => pressedThisFrame ? pressPosition : Inner.PointerPosition;

    public bool PrimaryPressedThisFrame => pressedThisFrame || Inner.PrimaryPressedThisFrame;

    public bool SecondaryPressedThisFrame => Inner.SecondaryPressedThisFrame;

    public bool PrimaryHeld => Inner.PrimaryHeld;

    public bool PointerHovers => Inner.PointerHovers;

    public IReadOnlyList<PointerEdge> PrimaryEdges => edges;

    public bool ShiftHeld => Inner.ShiftHeld;

    public bool PadConnected => Inner.PadConnected;

    public Vector2 PadStick => Inner.PadStick;

    public bool KeyPressedThisFrame(Key key) => Inner.KeyPressedThisFrame(key);

    public bool PadPressedThisFrame(PadButton button) => Inner.PadPressedThisFrame(button);

    /// <summary>The next frame sees a tap at this screen point.</summary>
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
        edges.Clear();
        var inner = Inner.PrimaryEdges;
        for (var i = 0; i < inner.Count; i++) edges.Add(inner[i]);
        if (!pressedThisFrame) return;
        edges.Add(new PointerEdge(true, pressPosition));
        edges.Add(new PointerEdge(false, pressPosition));
    }
}
