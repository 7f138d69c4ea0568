using System.Numerics;

namespace Tarvex.Engine;

public enum Key { None, Space, Escape, Enter, F11, F12, Left, Right, Up, Down, D, R, M, P, Tab, Backspace }

/// <summary>
/// Pointer and keys as the game reads them. Pointer positions are screen pixels with the origin at the
/// bottom-left corner and y growing upwards.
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

    bool KeyPressedThisFrame(Key key);

    /// <summary>Called at the start of every frame.</summary>
    void Poll();
}

/// <summary>Input from a script: queue what the next frames see. Used by tests and the scripted player.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly Queue<Action<ScriptedInput>> pending = new();
    private readonly HashSet<Key> keysThisFrame = new();
    private readonly HashSet<Key> keysNext = new();
    private bool primaryNext, secondaryNext;

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool SecondaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; set; }

    /// <summary>True once the script has moved the pointer: from then on it hovers where it was left.</summary>
    public bool PointerHovers { get; set; }

    public bool KeyPressedThisFrame(Key key) => keysThisFrame.Contains(key);

    /// <summary>Moves the pointer at once (it stays there, hovering).</summary>
    public void MovePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        PointerHovers = true;
    }

    /// <summary>The next frame sees a primary press at the given point.</summary>
    public void Press(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        primaryNext = true;
    }

    public void PressSecondary() => secondaryNext = true;

    public void PressKey(Key key) => keysNext.Add(key);

    public void Poll()
    {
        PrimaryPressedThisFrame = primaryNext;
        SecondaryPressedThisFrame = secondaryNext;
        primaryNext = secondaryNext = false;
        keysThisFrame.Clear();
        foreach (var k in keysNext) keysThisFrame.Add(k);
        keysNext.Clear();
    }
}
