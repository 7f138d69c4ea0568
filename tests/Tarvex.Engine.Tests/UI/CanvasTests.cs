using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]        // a taller phone matched on width keeps the width
    [InlineData(1080, 2400, 1f, 1.25f)]     // matched on height it grows
    [InlineData(2160, 1920, 0.5f, 1.41421356f)] // halfway in log space between 2 and 1
    [InlineData(1280, 720, 1f, 0.375f)]
    public void Scale_factor_and_size_follow_the_screen(int width, int height, float match, float expected)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080, 1920), match);
        world.RunFrame(1f / 60f);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
        Assert.Equal(canvas.Size, canvas.RectTransform.SizeDelta);
        // The canvas sits on the screen centre at its scale, so its children's world positions are pixels.
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), canvas.Transform.Position);
        Assert.Equal(expected, canvas.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void A_childs_world_position_is_in_screen_pixels()
    {
        var ui = new UiFixture(540, 960); // half the reference: one canvas unit is half a pixel
        var icon = UiFactory.CreateElement(ui.World, "Icon", ui.Canvas.Transform);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 1);
        icon.SizeDelta = new Vector2(100, 100);
        icon.AnchoredPosition = new Vector2(100, -100);
        ui.Frame();

        UiFixture.Near(new Vector2(50, 910), ui.Events.ScreenCenterOf(icon));

        // A coin sent to the icon's world position (its pixel position) lands on the icon.
        var coin = UiFactory.CreateElement(ui.World, "Coin", ui.Canvas.Transform);
        coin.Transform.Position = icon.Transform.Position;
        UiFixture.Near(icon.WorldCenter, coin.WorldCenter);
        UiFixture.Near(new Vector2(-440, 860), coin.AnchoredPosition);
    }

    /// <summary>
    /// The player's interface scale multiplies the canvas's pixels per unit, lowering the minimum canvas with it,
    /// but never below the smallest canvas its layout needs: a wide window grows by the whole scale, a narrow one
    /// only as far as that room allows, and a scale under 1 always shrinks.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1.5f)]
    [InlineData(1920, 1080, 0.8f, 0.8f)]
    [InlineData(540, 960, 1.5f, 1.08f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(480, 480, 1.5f, 1.44f)]
    public void The_interface_scale_grows_the_canvas_as_far_as_its_smallest_size_allows(int w, int h, float interfaceScale, float growth)
    {
        var reference = new Vector2(1080, 1920);
        var minimum = new Vector2(1080, 1350);
        var smallest = new Vector2(1000, 900);
        var plain = Canvas.ComputeScaleFactor(w, h, reference, 0.5f, minimum);
        var scaled = Canvas.ComputeScaleFactor(w, h, reference, 0.5f, minimum, interfaceScale, smallest);
        Assert.Equal(growth, scaled / plain, 2);
        Assert.True(w / scaled >= smallest.X - 0.5f || interfaceScale < 1, $"{w / scaled:0} units across");
        Assert.True(h / scaled >= smallest.Y - 0.5f || interfaceScale < 1, $"{h / scaled:0} units down");
    }
}
