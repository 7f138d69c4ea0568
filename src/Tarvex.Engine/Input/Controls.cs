using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Which device the player used last.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>What the player asks for, whichever device said it.</summary>
public enum UiAction { Up, Down, Left, Right, Next, Previous, Submit, Cancel, Pause, Mute, Retry }

/// <summary>
/// The one input model screens read: the frame's keys and pad buttons turned into <see cref="UiAction"/>s, the
/// device used last (hints show its buttons), and the pad coming and going. Pointer presses stay with the
/// <see cref="EventSystem"/>; keys and pads reach buttons through <see cref="Focus"/>. Updated once a frame
/// before any game Tick, from whatever <see cref="IInput"/> the world reads, so scripts and tests drive it the
/// way a player does.
/// </summary>
public sealed class Controls
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to count again.</summary>
    public const float StickPress = 0.55f;

    public const float StickRelease = 0.3f;

    private static readonly (UiAction Action, Key Key)[] KeyActions =
    {
        (UiAction.Up, Key.Up), (UiAction.Up, Key.W), (UiAction.Down, Key.Down), (UiAction.Down, Key.S),
        (UiAction.Left, Key.Left), (UiAction.Left, Key.A), (UiAction.Right, Key.Right), (UiAction.Right, Key.D),
        (UiAction.Submit, Key.Enter), (UiAction.Submit, Key.Space), (UiAction.Cancel, Key.Escape),
        (UiAction.Pause, Key.P), (UiAction.Mute, Key.M), (UiAction.Retry, Key.R),
    };

    private static readonly (UiAction Action, PadButton Button)[] PadActions =
    {
        (UiAction.Up, PadButton.Up), (UiAction.Down, PadButton.Down), (UiAction.Left, PadButton.Left),
        (UiAction.Right, PadButton.Right), (UiAction.Submit, PadButton.A), (UiAction.Cancel, PadButton.B),
        (UiAction.Pause, PadButton.Start),
    };

    private readonly World world;
    private readonly bool[] pressed = new bool[Enum.GetValues<UiAction>().Length];
    private long updatedFrame = -1;
    private bool stickLeaning;
    private Vector2 lastPointer;

    private Controls(World world) => this.world = world;

    public static Controls For(World world)
    {
        var controls = world.GetService(static w => new Controls(w));
        // The event system's dispatcher is what updates the controls each frame.
        EventSystem.For(world);
        return controls;
    }

    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True when the player last used keys or a pad: focus and key hints show then.</summary>
    public bool UsingButtons => LastDevice != InputDevice.Pointer;

    public bool PadConnected { get; private set; }

    /// <summary>Raised when the player switches device (the first key after the mouse, the pad after keys ...).</summary>
    public GameEvent<InputDevice> DeviceChanged { get; } = new();

    /// <summary>Raised in the frame a connected pad goes away.</summary>
    public GameEvent PadDisconnected { get; } = new();

    /// <summary>Whether the action was asked for this frame.</summary>
    public bool Pressed(UiAction action)
    {
        Update();
        return pressed[(int)action];
    }

    /// <summary>Any of the four directions asked for this frame, as a unit step (x right, y up); zero when none.</summary>
    public Vector2 Direction()
    {
        Update();
        if (pressed[(int)UiAction.Up]) return Vector2.UnitY;
        if (pressed[(int)UiAction.Down]) return -Vector2.UnitY;
        if (pressed[(int)UiAction.Left]) return -Vector2.UnitX;
        if (pressed[(int)UiAction.Right]) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Reads the frame's input; later calls in the same frame do nothing.</summary>
    public void Update()
    {
        var frame = world.Clock.FrameCount;
        if (updatedFrame == frame) return;
        updatedFrame = frame;
        var input = world.Input;
        Array.Clear(pressed);
        InputDevice? used = null;
        if (input.PrimaryEdges.Count > 0 || input.SecondaryPressedThisFrame ||
            (input.PointerHovers && Vector2.DistanceSquared(input.PointerPosition, lastPointer) > 4f))
        {
            used = InputDevice.Pointer;
        }
        lastPointer = input.PointerPosition;
        foreach (var (action, key) in KeyActions)
        {
            if (!input.KeyPressedThisFrame(key)) continue;
            pressed[(int)action] = true;
            used = InputDevice.Keyboard;
        }
        if (input.KeyPressedThisFrame(Key.Tab))
        {
            pressed[(int)(input.ShiftHeld ? UiAction.Previous : UiAction.Next)] = true;
            used = InputDevice.Keyboard;
        }
        var wasConnected = PadConnected;
        PadConnected = input.PadConnected;
        if (PadConnected)
        {
            foreach (var (action, button) in PadActions)
            {
                if (!input.PadPressedThisFrame(button)) continue;
                pressed[(int)action] = true;
                used = InputDevice.Gamepad;
            }
            if (ReadStick(input.PadStick) is UiAction lean)
            {
                pressed[(int)lean] = true;
                used = InputDevice.Gamepad;
            }
        }
        else
        {
            stickLeaning = false;
        }
        if (used is InputDevice device && device != LastDevice)
        {
            LastDevice = device;
            DeviceChanged.Raise(device);
        }
        if (wasConnected && !PadConnected)
        {
            if (LastDevice == InputDevice.Gamepad)
            {
                LastDevice = InputDevice.Keyboard;
                DeviceChanged.Raise(LastDevice);
            }
            PadDisconnected.Raise();
        }
    }

    // One step per lean: the stick must come back near the middle before it counts again.
    private UiAction? ReadStick(Vector2 stick)
    {
        var length = stick.Length();
        if (stickLeaning)
        {
            if (length < StickRelease) stickLeaning = false;
            return null;
        }
        if (length < StickPress) return null;
        stickLeaning = true;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0 ? UiAction.Right : UiAction.Left;
        return stick.Y > 0 ? UiAction.Up : UiAction.Down;
    }
}
