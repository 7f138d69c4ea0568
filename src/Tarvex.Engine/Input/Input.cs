using System.Numerics;

namespace Tarvex.Engine;

public enum Key { None, Space, Escape, Enter, F11, F12, Left, Right, Up, Down, D, R, M, P, Tab, Backspace, A, W, S }

/// <summary>The buttons of a gamepad the game reads, named by their place on a common pad.</summary>
public enum PadButton { None, Up, Down, Left, Right, A, B, Start }

/// <summary>One change of the primary button, in the order the window system delivered it.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// Pointer, keys and gamepad as the devices report them, one poll a frame. Pointer positions are screen pixels
/// with the origin at the bottom-left corner and y growing upwards. Screens do not read this directly for
/// navigation: <see cref="Controls"/> turns it into device-free actions.
/// </summary>
public interface IInput
{
    Vector2 PointerPosition { get; }
    bool PrimaryPressedThisFrame { get; }
    bool SecondaryPressedThisFrame { get; }

    /// <summary>True while the primary button is held down; scripts that only tap never hold it.</summary>
    bool PrimaryHeld => false;

    /// <summary>False when no pointer hovers the window (a touch screen, a script that only taps).</summary>
    bool PointerHovers => false;

    /// <summary>
    /// Every press and release of the primary button since the last poll, in order: a tap whose press and
    /// release fell between two polls is both, and two taps are four.
    /// </summary>
    IReadOnlyList<PointerEdge> PrimaryEdges => PrimaryPressedThisFrame ? [new(true, PointerPosition), new(false, PointerPosition)] : [];

    bool KeyPressedThisFrame(Key key);

    /// <summary>Whether a shift key was held with this frame's key presses (Shift+Tab goes back).</summary>
    bool ShiftHeld => false;

    /// <summary>True while a gamepad is plugged in.</summary>
    bool PadConnected => false;

    bool PadPressedThisFrame(PadButton button) => false;

    /// <summary>The left stick, each axis from -1 to 1, y up.</summary>
    Vector2 PadStick => Vector2.Zero;

    /// <summary>Called at the start of every frame.</summary>
    void Poll();
}

/// <summary>Input from a script: queue what the next frames see. Used by tests and the scripted player.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> keysThisFrame = new();
    private readonly HashSet<Key> keysNext = new();
    private readonly HashSet<PadButton> padThisFrame = new();
    private readonly HashSet<PadButton> padNext = new();
    private readonly List<PointerEdge> edges = new();
    private readonly List<PointerEdge> edgesNext = new();
    private bool secondaryNext, shiftNext;

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool SecondaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; set; }

    /// <summary>True once the script has moved the pointer: from then on it hovers where it was left.</summary>
    public bool PointerHovers { get; set; }

    public IReadOnlyList<PointerEdge> PrimaryEdges => edges;

    public bool ShiftHeld { get; private set; }

    public bool PadConnected { get; set; }

    public Vector2 PadStick { get; set; }

    public bool KeyPressedThisFrame(Key key) => keysThisFrame.Contains(key);

    public bool PadPressedThisFrame(PadButton button) => padThisFrame.Contains(button);

    /// <summary>Moves the pointer at once (it stays there, hovering).</summary>
    public void MovePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        PointerHovers = true;
    }

    /// <summary>The next frame sees a tap at the given point: a press and its release, as a touchpad sends them.</summary>
    public void Press(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        edgesNext.Add(new PointerEdge(true, screenPosition));
        edgesNext.Add(new PointerEdge(false, screenPosition));
    }

    /// <summary>The next frame sees the primary button go down here; it stays held until <see cref="Release"/>.</summary>
    public void PressDown(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        edgesNext.Add(new PointerEdge(true, screenPosition));
    }

    /// <summary>The next frame sees the primary button come up here (after a slide, if elsewhere).</summary>
    public void Release(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        edgesNext.Add(new PointerEdge(false, screenPosition));
    }

    public void PressSecondary() => secondaryNext = true;

    public void PressKey(Key key, bool shift = false)
    {
        keysNext.Add(key);
        shiftNext |= shift;
    }

    public void PressPad(PadButton button)
    {
        PadConnected = true;
        padNext.Add(button);
    }

    public void Poll()
    {
        edges.Clear();
        edges.AddRange(edgesNext);
        edgesNext.Clear();
        PrimaryPressedThisFrame = false;
        foreach (var e in edges)
        {
            PrimaryPressedThisFrame |= e.Down;
            PrimaryHeld = e.Down;
        }
        SecondaryPressedThisFrame = secondaryNext;
        secondaryNext = false;
        ShiftHeld = shiftNext;
        shiftNext = false;
        keysThisFrame.Clear();
        foreach (var k in keysNext) keysThisFrame.Add(k);
        keysNext.Clear();
        padThisFrame.Clear();
        foreach (var b in padNext) padThisFrame.Add(b);
        padNext.Clear();
    }
}
