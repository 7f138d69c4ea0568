/*
 * Gives UI tests a world, a canvas and short ways to build, drive and inspect widgets. Panels and
 * buttons hang from the canvas unless a parent is given, input is scripted, and nothing advances
 * until a test calls Frame or PressAt. The Near helpers and DrawList then serve the assertions.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

/// <summary>A headless world with one portrait canvas whose reference matches the screen, so one canvas unit is one pixel.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        World = new World();
        World.Screen.Resize(width, height);
        // The reference stays 1080 by 1920 whatever size is passed in, so a test that asks for
        // another screen can no longer read canvas units as pixels.
        Canvas = UiFactory.CreateCanvas(World, "Canvas", new Vector2(1080, 1920));
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public ScriptedInput Input => (ScriptedInput)World.Input;
    public EventSystem Events => EventSystem.For(World);

    public Image Panel(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(World, name, parent ?? Canvas.Transform, size, Color.White);
        image.GetComponent<RectTransform>()!.AnchoredPosition = anchoredPosition;
        return image;
    }

    public (Button Button, Func<int> Clicks) Button(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var button = UiFactory.CreateButton(World, name, parent ?? Canvas.Transform, size, Color.White);
        button.GetComponent<RectTransform>()!.AnchoredPosition = anchoredPosition;
        // The returned function reads this captured counter live, so call it after the frame that
        // should have clicked.
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        return (button, () => clicks);
    }

    public void Frame() => World.RunFrame(1f / 60f);

    /// <summary>Presses at a screen pixel and runs the frame that sees the press.</summary>
    public void PressAt(Vector2 pixel)
    {
        Input.Press(pixel);
        Frame();
    }

    /// <summary>
    /// The tolerance bounds the distance, not each axis: being off by 0.0008 on both gives about
    /// 0.0011 and fails the default.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Near(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y), tolerance);
        Near(new Vector2(expected.Width, expected.Height), new Vector2(actual.Width, actual.Height), tolerance);
    }

    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        CanvasSystem.For(World).BuildDrawList(items);
        return items;
    }
}
