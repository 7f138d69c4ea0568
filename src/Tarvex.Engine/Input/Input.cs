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

    public bool KeyPressedThisFrame(Key key) => keysThisFrame.Contains(key);

    /// <summary>Moves the pointer at once (it stays there).</summary>
    public void MovePointer(Vector2 screenPosition) => PointerPosition = screenPosition;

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
