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
}
