using Tarvex.Engine;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>Finds interface controls by name and taps them through the scripted pointer, as a player would.</summary>
internal static class Taps
{
    public static Button Button(World world, string name)
    {
        foreach (var b in world.FindAll<Button>(includeInactive: true))
        {
            if (b.GameObject.Name == name) return b;
        }
        throw new Xunit.Sdk.XunitException($"no button named '{name}'");
    }

    /// <summary>Presses the centre of the named button and runs one frame; the button must take the tap.</summary>
    public static void Tap(World world, string name)
    {
        var button = Button(world, name);
        Assert.True(button.IsInteractable(), $"'{name}' does not take taps now");
        Press(world, button);
        Assert.Same(button, EventSystem.For(world).LastClicked);
    }

    /// <summary>Presses where the button is, whatever its state, and runs one frame.</summary>
    public static void Press(World world, Component element)
    {
        var input = (ScriptedInput)world.Input;
        input.Press(EventSystem.For(world).ScreenCenterOf(element.GetComponent<RectTransform>()!));
        world.RunFrame(1f / 60f);
    }

    public static void Key(World world, Key key)
    {
        ((ScriptedInput)world.Input).PressKey(key);
        world.RunFrame(1f / 60f);
    }
}
