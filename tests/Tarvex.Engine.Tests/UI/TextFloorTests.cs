using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class TextFloorTests
{
    /// <summary>
    /// A 540 x 960 window draws the 1080 x 1920 canvas at half size; the label stands in an element of its own scale
    /// (a card fitted small, or one popping in). The drawn size is read as the painter reads it, from the draw list.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 15f)]   // 15 px as authored: left alone
    [InlineData(20f, 1f, 12f)]   // 10 px: raised to the floor
    [InlineData(20f, 0.5f, 12f)] // a card fitted at half: 5 px, raised to the floor
    [InlineData(20f, 0.1f, 2.5f)] // popping in from a tenth: raised no more than 2.5 times its size for those frames
    public void A_label_is_drawn_no_smaller_than_the_floor_except_while_far_below_its_own_size(float fontSize, float elementScale, float expectedPixels)
    {
        var ui = new UiFixture(540, 960);
        var card = UiFactory.CreateElement(ui.World, "Card", ui.Canvas.Transform);
        card.Transform.LocalScale = new Vector3(elementScale, elementScale, 1f);
        var text = UiFactory.CreateText(ui.World, "Label", card.Transform, new Vector2(400, 100), "Hello", fontSize);
        ui.Frame();

        var item = Assert.Single(ui.DrawList(), i => i.Text == text);
        Assert.Equal(expectedPixels, text.ShownFontSize * item.Scale.Y, 3);
        Assert.Equal(item.Scale.Y, text.PixelsPerUnit, 4);
    }
}
