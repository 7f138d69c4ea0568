using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>The mouse as the pointer and the keyboard, read from the window once per frame.</summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R), (Key.M, KeyboardKey.M), (Key.P, KeyboardKey.P),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
    };

    // PERF: one flag per engine key, filled in Poll, so reads during the frame make no native call.
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool SecondaryPressedThisFrame { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PointerHovers { get; private set; }

    public bool KeyPressedThisFrame(Key key)
    {
        var i = (int)key;
        return i > 0 && i < pressed.Length && pressed[i];
    }

    public void Poll()
    {
        var mouse = GetMousePosition();
        PointerPosition = ToEngine(mouse, GetScreenWidth(), GetScreenHeight(),
            GetRenderWidth(), GetRenderHeight());
        PrimaryPressedThisFrame = IsMouseButtonPressed(MouseButton.Left);
        SecondaryPressedThisFrame = IsMouseButtonPressed(MouseButton.Right);
        PrimaryHeld = IsMouseButtonDown(MouseButton.Left);
        PointerHovers = IsCursorOnScreen();
        for (var i = 0; i < KeyMap.Length; i++)
        {
            pressed[(int)KeyMap[i].Key] = IsKeyPressed(KeyMap[i].Raylib);
        }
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
