using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The mouse as the pointer, the keyboard and the first gamepad, read from the window once per frame. Mouse
/// buttons and keys come from the window's events in the order they arrived (<see cref="NativeEvents"/>), so a
/// press released within one frame still counts; where those events cannot be had, from raylib's per-poll state
/// and its queue of pressed keys.
/// </summary>
public sealed class RaylibInput : IInput, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R), (Key.M, KeyboardKey.M), (Key.P, KeyboardKey.P),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.A, KeyboardKey.A),
        (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.Enter, KeyboardKey.KpEnter),
    };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
    };

    // PERF: one flag per engine key and pad button, filled in Poll, so reads during the frame make no native call.
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] padPressed = new bool[Enum.GetValues<PadButton>().Length];

    // Filled by the window's callbacks while raylib polls (on this thread, inside the frame's end), taken in Poll.
    private readonly List<(bool Down, Vector2 Mouse)> arrivedPrimary = new(8);
    private readonly List<(int Key, bool Shift)> arrivedKeys = new(8);
    private bool arrivedSecondary;
    private readonly List<PointerEdge> edges = new(8);
    private readonly bool events;
    private int seenPolls;

    public RaylibInput()
    {
        var why = NativeEvents.Install();
        events = why == null;
        NotEventDriven = why;
        if (!events) return;
        NativeEvents.Mouse = OnMouse;
        NativeEvents.KeyPressed = OnKey;
    }

    /// <summary>Why the window's events could not be had (clicks within one frame are then lost); null when they are.</summary>
    public string? NotEventDriven { get; }

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool SecondaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PointerHovers { get; private set; }
    public IReadOnlyList<PointerEdge> PrimaryEdges => edges;
    public bool ShiftHeld { get; private set; }
    public bool PadConnected { get; private set; }
    public Vector2 PadStick { get; private set; }

    public bool KeyPressedThisFrame(Key key)
    {
        var i = (int)key;
        return i > 0 && i < pressed.Length && pressed[i];
    }

    public bool PadPressedThisFrame(PadButton button)
    {
        var i = (int)button;
        return i > 0 && i < padPressed.Length && padPressed[i];
    }

    private void OnMouse(int button, bool down)
    {
        if (button == 0) arrivedPrimary.Add((down, GetMousePosition()));
        else if (button == 1 && down) arrivedSecondary = true;
    }

    // A held arrow or Tab walks on as the system repeats it; a held Enter or Escape acts once.
    private void OnKey(int key, bool shift, bool repeat)
    {
        if (repeat && !Repeats(key)) return;
        arrivedKeys.Add((key, shift));
    }

    private static bool Repeats(int key) => (KeyboardKey)key is KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left
        or KeyboardKey.Right or KeyboardKey.W or KeyboardKey.A or KeyboardKey.S or KeyboardKey.D or KeyboardKey.Tab;

    public void Poll()
    {
        int windowWidth = GetScreenWidth(), windowHeight = GetScreenHeight();
        int width = GetRenderWidth(), height = GetRenderHeight();
        PointerPosition = ToEngine(GetMousePosition(), windowWidth, windowHeight, width, height);
        PrimaryHeld = IsMouseButtonDown(MouseButton.Left);
        PointerHovers = IsCursorOnScreen();
        Array.Clear(pressed);
        Array.Clear(padPressed);
        edges.Clear();
        ShiftHeld = false;
        // raylib's state changes only when it polls, at a shown frame's end; a frame after one that was not shown
        // would read the same presses again.
        var polled = HeldFrame.Polls != seenPolls;
        seenPolls = HeldFrame.Polls;
        if (events)
        {
            foreach (var (down, mouse) in arrivedPrimary) edges.Add(new PointerEdge(down, ToEngine(mouse, windowWidth, windowHeight, width, height)));
            SecondaryPressedThisFrame = arrivedSecondary;
            foreach (var (key, shift) in arrivedKeys)
            {
                Mark(key);
                ShiftHeld |= shift;
            }
            arrivedPrimary.Clear();
            arrivedKeys.Clear();
            arrivedSecondary = false;
        }
        else if (polled)
        {
            if (IsMouseButtonPressed(MouseButton.Left)) edges.Add(new PointerEdge(true, PointerPosition));
            if (IsMouseButtonReleased(MouseButton.Left)) edges.Add(new PointerEdge(false, PointerPosition));
            SecondaryPressedThisFrame = IsMouseButtonPressed(MouseButton.Right);
            // The queue keeps a key pressed and released within one poll, which the key's state does not.
            for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed()) Mark(key);
            ShiftHeld = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        }
        else
        {
            SecondaryPressedThisFrame = false;
        }
        PrimaryPressedThisFrame = false;
        foreach (var e in edges) PrimaryPressedThisFrame |= e.Down;
        PollPad(polled);
    }

    private void PollPad(bool polled)
    {
        PadConnected = IsGamepadAvailable(0);
        if (!PadConnected)
        {
            PadStick = Vector2.Zero;
            return;
        }
        // The stick's y grows downwards on the pad; the engine's grows upwards.
        PadStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (!polled) return;
        foreach (var (button, raylib) in PadMap) padPressed[(int)button] = IsGamepadButtonPressed(0, raylib);
    }

    private void Mark(int raylibKey)
    {
        foreach (var (key, raylib) in KeyMap)
        {
            if ((int)raylib == raylibKey) pressed[(int)key] = true;
        }
    }

    public void Dispose()
    {
        if (!events) return;
        NativeEvents.Mouse = null;
        NativeEvents.KeyPressed = null;
    }

    /// <summary>
    /// The window reports the mouse in window units from the top-left; the engine wants framebuffer pixels
    /// from the bottom-left (the two differ on scaled displays).
    /// </summary>
    public static Vector2 ToEngine(Vector2 mouse, int windowWidth, int windowHeight, int framebufferWidth, int framebufferHeight)
    {
        var sx = windowWidth > 0 ? (float)framebufferWidth / windowWidth : 1f;
        var sy = windowHeight > 0 ? (float)framebufferHeight / windowHeight : 1f;
        return new Vector2(mouse.X * sx, framebufferHeight - mouse.Y * sy);
    }
}
