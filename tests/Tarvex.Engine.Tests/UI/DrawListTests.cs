/*
 * Checks what the interface hands over for drawing: the order of items and their alpha, colour,
 * size and rotation. Each test builds elements through UiFixture, runs a frame so that layout is
 * current, and inspects the list from ui.DrawList(). The last test also compares the drawn shape
 * with the area that answers to the pointer.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void CanvasGroup_alpha_multiplies_down_the_hierarchy_and_items_come_back_to_front()
    {
        var ui = new UiFixture();
        var outer = ui.Panel("Outer", Vector2.Zero, new Vector2(600, 600));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Panel("Inner", Vector2.Zero, new Vector2(300, 300), outer.Transform);
        inner.Color = new Color(1, 1, 1, 0.5f);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var label = UiFactory.CreateText(ui.World, "Label", inner.Transform, new Vector2(200, 50), "<color=#FF0000>7</color> gold");
        var hidden = UiFactory.CreateText(ui.World, "Hidden", inner.Transform, new Vector2(200, 50), "99");
        hidden.Enabled = false; // a label switched off keeps its text but is not drawn
        ui.Frame();

        var items = ui.DrawList();

        Assert.Equal(new Graphic[] { outer, inner, label }, items.Select(i => i.Graphic));
        Assert.Equal("99", hidden.Value);
        Assert.Equal(0.5f, items[0].Alpha, 5);
        // Group alphas multiply on the way down: 0.5 from the outer group times 0.4 from the inner
        // one gives 0.2. The image's own colour alpha is not in this value; it enters Color, where
        // 0.5 x 0.2 gives 0.1.
        Assert.Equal(0.2f, items[1].Alpha, 5);
        Assert.Equal(0.1f, items[1].Color.A, 5);
        Assert.Equal(0.2f, items[2].Alpha, 5);
        var runs = label.Runs;
        // The first run is the tagged "7", which takes its red from the markup but still fades
        // with the groups. The second run, after the closing tag, falls back to the label's white.
        Assert.Equal(new Color(1, 0, 0, 0.2f), items[2].ColorFor(runs[0]));
        Assert.Equal(Color.White.WithAlpha(0.2f), items[2].ColorFor(runs[1]));
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        var ui = new UiFixture();
        var (button, _) = ui.Button("Buy", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1, 1);
        ui.Frame();
        Assert.Equal(image.Color, Assert.Single(ui.DrawList()).Color);

        ui.PressAt(new Vector2(540, 960));
        // Read directly after the press, while the tint still shows; the ten frames that follow
        // give it time to return to normal.
        Assert.Equal(image.Color * button.PressedColor, Assert.Single(ui.DrawList()).Color);

        for (var i = 0; i < 10; i++) ui.Frame();
        Assert.Equal(image.Color, Assert.Single(ui.DrawList()).Color);

        button.Interactable = false;
        Assert.Equal(image.Color * button.DisabledColor, Assert.Single(ui.DrawList()).Color);
        // The state tints are multiplied in for drawing and never written back, so the image keeps
        // the colour it was given.
        Assert.Equal(new Color(0.5f, 1, 1), image.Color);
    }

    [Fact]
    public void A_turned_and_scaled_element_is_drawn_and_hit_about_its_centre()
    {
        var ui = new UiFixture();
        var bar = ui.Panel("Bar", Vector2.Zero, new Vector2(400, 40));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        ui.Frame();

        var item = Assert.Single(ui.DrawList());

        Assert.Equal(90f, item.Rotation, 3);
        // Size is scaled but not rotated: 400 x 0.5 by 40 gives 200 x 40, and the quarter turn is
        // carried by Rotation alone.
        UiFixture.Near(new Vector2(200, 40), item.Size);
        UiFixture.Near(new Vector2(540, 960), item.Center);
        // Turned upright, the bar covers x 520..560 and y 860..1060.
        Assert.True(ui.Events.IsPointerOverUI(new Vector2(540, 1050)));
        // This point is 100 pixels right of the centre, within the bar's unscaled, unturned length
        // of 400, but far outside the 20 pixels it reaches sideways once upright.
        Assert.False(ui.Events.IsPointerOverUI(new Vector2(640, 960)));
    }
}
