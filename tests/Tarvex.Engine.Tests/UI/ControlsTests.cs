/*
 * Feeds scripted keyboard, gamepad, stick and tap input to the controls model and checks which
 * actions it reports as pressed and which device it names as last used. The theory runs one input
 * per case, written as a short step string that a helper turns into calls on the world's scripted
 * input. The other test keeps one world going through a held stick, its return to centre and a pad
 * that is unplugged. The order is the same throughout: input is set, a world frame runs, and only
 * then are the controls read.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

/// <summary>The input model: whichever device speaks, screens see the same actions, and the device last used.</summary>
public class ControlsTests
{
    // What one frame's input asks for, and which device the model then says was used last.
    [Theory]
    [InlineData("key Enter", "Submit", InputDevice.Keyboard)]
    [InlineData("key Space", "Submit", InputDevice.Keyboard)]
    [InlineData("pad A", "Submit", InputDevice.Gamepad)]
    [InlineData("key Escape", "Cancel", InputDevice.Keyboard)]
    [InlineData("pad B", "Cancel", InputDevice.Gamepad)]
    [InlineData("key P", "Pause", InputDevice.Keyboard)]
    [InlineData("pad Start", "Pause", InputDevice.Gamepad)]
    [InlineData("key W", "Up", InputDevice.Keyboard)]
    [InlineData("key S", "Down", InputDevice.Keyboard)]
    [InlineData("key A", "Left", InputDevice.Keyboard)]
    [InlineData("key D", "Right", InputDevice.Keyboard)]
    [InlineData("pad Up", "Up", InputDevice.Gamepad)]
    [InlineData("stick 0,-0.9", "Down", InputDevice.Gamepad)]
    [InlineData("stick 0.8,0.2", "Right", InputDevice.Gamepad)]
    [InlineData("stick 0.2,0.1", "", InputDevice.Pointer)]
    [InlineData("key Tab", "Next", InputDevice.Keyboard)]
    [InlineData("shift-tab", "Previous", InputDevice.Keyboard)]
    [InlineData("tap", "", InputDevice.Pointer)]
    public void One_frame_of_input_becomes_actions_and_names_its_device(string input, string actions, InputDevice device)
    {
        var world = new World();
        var scripted = (ScriptedInput)world.Input;
        var controls = Controls.For(world);
        // An idle frame goes first, so the scripted input arrives after the controls have already
        // been through a frame.
        world.RunFrame(1f / 60f);
        Apply(scripted, input);
        world.RunFrame(1f / 60f);
        // Asks about every action in the enum, in value order, so an extra action raised beside
        // the expected one fails the case too. With nothing pressed the join gives an empty
        // string, which is what the small stick push and the tap expect.
        var seen = string.Join(",", Enum.GetValues<UiAction>().Where(controls.Pressed));
        Assert.Equal(actions, seen);
        Assert.Equal(device, controls.LastDevice);
    }

    private static void Apply(ScriptedInput input, string step)
    {
        // "tap" and "shift-tab" have no second word, so parts[1] may be read only in the cases
        // that need one. An unknown first word matches no case and leaves the input untouched.
        var parts = step.Split(' ');
        switch (parts[0])
        {
            case "key": input.PressKey(Enum.Parse<Key>(parts[1])); break;
            case "shift-tab": input.PressKey(Key.Tab, shift: true); break;
            case "pad": input.PressPad(Enum.Parse<PadButton>(parts[1])); break;
            case "tap": input.Press(new Vector2(10, 10)); break;
            case "stick":
                // "stick 0,-0.9" becomes 0 and -0.9; the invariant culture keeps the point a
                // decimal point on any machine. The pair must hold no space, or the split above
                // would cut it.
                var xy = parts[1].Split(',').Select(v => float.Parse(v, global::System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                input.PadConnected = true;
                input.PadStick = new Vector2(xy[0], xy[1]);
                break;
        }
    }

    [Fact]
    public void A_held_stick_steps_once_until_it_comes_back_and_an_unplugged_pad_is_told_once()
    {
        var world = new World();
        var input = (ScriptedInput)world.Input;
        var controls = Controls.For(world);
        var lost = 0;
        controls.PadDisconnected.Add(() => lost++);
        input.PadConnected = true;
        input.PadStick = new Vector2(0, 1);
        var ups = 0;
        for (var i = 0; i < 10; i++)
        {
            world.RunFrame(1f / 60f);
            if (controls.Pressed(UiAction.Up)) ups++;
        }
        Assert.Equal(1, ups);
        // The centred stick needs a frame of its own: the model reads input when a frame runs, so
        // centring and pushing again before one would look like a single long hold.
        input.PadStick = Vector2.Zero;
        world.RunFrame(1f / 60f);
        input.PadStick = new Vector2(0, 1);
        world.RunFrame(1f / 60f);
        Assert.True(controls.Pressed(UiAction.Up));

        // Two frames run without the pad, so a notice repeated in each frame would make the count
        // 2.
        input.PadConnected = false;
        input.PadStick = Vector2.Zero;
        world.RunFrame(1f / 60f);
        world.RunFrame(1f / 60f);
        Assert.Equal(1, lost);
        // The pad gone, hints fall back to the keys rather than naming buttons nobody holds.
        Assert.Equal(InputDevice.Keyboard, controls.LastDevice);
    }
}
