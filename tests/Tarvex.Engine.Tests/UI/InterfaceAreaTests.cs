/*
 * Checks how the interface fits the room it has: the canvas scale floor, the cutting of obstacles
 * out of a rectangle, the fitting of cards between banner and HUD, and the stacking of modals. The
 * first two tests call static functions on plain numbers. The others build a real interface, run
 * frames and read positions or press points, so layout, area and input are exercised together.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class InterfaceAreaTests
{
    [Theory]
    [InlineData(540, 960, 0.5f)]          // the blend already leaves a 1080 x 1920 canvas
    [InlineData(1280, 720, 720f / 1350)]  // landscape: the height floor decides
    [InlineData(600, 1400, 600f / 1080)]  // tall portrait: the width floor decides
    public void A_minimum_canvas_size_lowers_the_scale_until_the_canvas_is_that_big(int w, int h, float expected)
    {
        // For 1280 x 720 the blend gives sqrt(1.185 x 0.375) = 0.667 and a canvas 1080 units high,
        // below the floor of 1350, so the scale drops to 720 / 1350. For 600 x 1400 it gives about
        // 0.636 and a width near 943, below 1080, so 600 / 1080 applies.
        var scale = Canvas.ComputeScaleFactor(w, h, new Vector2(1080, 1920), 0.5f, new Vector2(1080, 1350));
        Assert.Equal(expected, scale, 4);
    }

    [Theory]
    [InlineData(2000, 1000, "left")]  // wide: losing a column costs less than losing a row
    [InlineData(1000, 2000, "below")] // tall: the other way round
    public void A_corner_obstacle_is_cut_the_way_that_keeps_the_most_room(float w, float h, string kept)
    {
        var obstacle = new Rect(0, 0, 200, 200);
        var left = InterfaceArea.Cut(new Rect(0, 0, w, h), [obstacle]);
        // "left" means that the strip on the left is given up. For 2000 x 1000 that leaves 1800 x
        // 1000, more than the 2000 x 800 left by cutting the bottom; the tall case is the mirror
        // image.
        Assert.Equal(kept == "left" ? new Rect(200, 0, w - 200, h) : new Rect(0, 200, w, h - 200), left);
        Assert.False(InterfaceArea.Overlaps(left, obstacle));
    }

    [Fact]
    public void Cards_keep_out_of_the_banner_strip_and_the_hud_and_take_the_arrangement_that_shows_them_largest()
    {
        var ui = new UiFixture();
        var area = InterfaceArea.For(ui.World);
        var banner = ui.Panel("Banner", Vector2.Zero, new Vector2(900, 150));
        var bannerRect = banner.GetComponent<RectTransform>()!;
        bannerRect.AnchorMin = bannerRect.AnchorMax = new Vector2(0.5f, 0);
        bannerRect.Pivot = new Vector2(0.5f, 0);
        bannerRect.AnchoredPosition = Vector2.Zero;
        // From here on the free area has to start above the banner, which the check on area.Free.Y
        // confirms as its height of 150 plus one margin.
        area.ReserveStrip(bannerRect);

        var hudPanel = UiFactory.CreateElement(ui.World, "HUD", ui.Canvas.Transform);
        hudPanel.StretchToParent();
        hudPanel.GameObject.AddComponent<AreaPanel>();
        var pill = ui.Panel("Pill", new Vector2(0, 0), new Vector2(400, 100), hudPanel.Transform);
        var pillRect = pill.GetComponent<RectTransform>()!;
        pillRect.AnchorMin = pillRect.AnchorMax = pillRect.Pivot = new Vector2(0.5f, 1);
        pillRect.AnchoredPosition = Vector2.Zero;
        pill.GameObject.AddComponent<HudElement>();

        var card = UiFactory.CreateElement(ui.World, "Card", ui.Canvas.Transform);
        var button = ui.Button("Button", new Vector2(0, -300), new Vector2(200, 100), card.Transform).Button;
        var fitter = card.GameObject.AddComponent<AreaFitter>();
        // This arrangement places nothing, so the button keeps the position it was created with.
        // The second one moves it to (500, 0), which lets the test tell from the button which
        // arrangement is applied.
        fitter.AddArrangement(new Vector2(1000, 1800));
        fitter.AddArrangement(new Vector2(1600, 700)).Place(button, new Vector2(500, 0));
        ui.Frame();

        var m = area.Margin;
        Assert.Equal(150 + m, area.Free.Y, 3);
        // The pill sits at the top of the free area; the content region starts a margin below it.
        Assert.Equal(1920 - m, pillRect.WorldRect.YMax, 3);
        Assert.Equal(1920 - m - 100 - m, area.Content.YMax, 3);
        var portrait = card.WorldRect;
        Assert.True(InterfaceArea.Inside(portrait, area.Content));
        Assert.Equal(0, fitter.Current);
        // Height is the limit here. The wide arrangement needs 1600 units, so a 1080-wide screen
        // could show it at 0.675 at best, smaller than this one.
        Assert.Equal(area.Content.Height / 1800, fitter.Scale, 4);
        UiFixture.Near(new Vector2(0, -300), button.GetComponent<RectTransform>()!.AnchoredPosition);

        ui.World.Screen.Resize(1920, 1080);
        ui.Frame();
        Assert.Equal(1, fitter.Current);
        Assert.True(InterfaceArea.Inside(card.WorldRect, area.Content));
        UiFixture.Near(new Vector2(500, 0), button.GetComponent<RectTransform>()!.AnchoredPosition);
        // The button clicks where the fitted card puts it.
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        ui.PressAt(button.GetComponent<RectTransform>()!.WorldCenter);
        Assert.Equal(1, clicks);

        ui.World.Screen.Resize(1080, 1920);
        ui.Frame();
        Assert.Equal(0, fitter.Current);
        // Going back must restore the button's first position, although this arrangement never
        // names it; a placement made by the other one may not linger.
        UiFixture.Near(new Vector2(0, -300), button.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void The_top_most_modal_is_dismissed_first_and_a_press_on_its_backdrop_dismisses_it()
    {
        var ui = new UiFixture();
        var closed = new List<string>();
        // Builds a full-screen modal whose dismissal records its name and deactivates its root.
        // The deactivation matters: it takes the modal out of the running, so the next TopMost
        // call finds the one below.
        Modal Open(string name, Canvas canvas)
        {
            var root = UiFactory.CreateElement(ui.World, name, canvas.Transform);
            root.StretchToParent();
            var modal = root.GameObject.AddComponent<Modal>();
            modal.OnDismiss.Add(() =>
            {
                closed.Add(name);
                root.GameObject.SetActive(false);
            });
            // Made before the card, so the card lies above it and catches presses in the middle,
            // while the shade gets those around it.
            var shade = UiFactory.CreateImage(ui.World, name + " shade", root.Transform, Vector2.Zero, Color.Black);
            shade.GetComponent<RectTransform>()!.StretchToParent();
            shade.GameObject.AddComponent<Backdrop>().OnPress.Add(modal.Dismiss);
            ui.Panel(name + " card", Vector2.Zero, new Vector2(400, 400), root.Transform);
            return modal;
        }
        var high = UiFactory.CreateCanvas(ui.World, "High", new Vector2(1080, 1920), sortOrder: 5);
        // Opened first, yet expected on top, because its canvas sorts higher; between the two on
        // the same canvas the later one wins.
        var onHigh = Open("high", high);
        var first = Open("first", ui.Canvas);
        var second = Open("second", ui.Canvas);
        ui.Frame();

        Assert.Same(onHigh, Modal.TopMost(ui.World));
        Assert.True(Modal.DismissTopMost(ui.World));
        Assert.Same(second, Modal.TopMost(ui.World));

        ui.PressAt(new Vector2(540, 960)); // the card: nothing closes
        Assert.Equal(["high"], closed);
        // Outside the card, which covers 340 to 740 by 760 to 1160. The shade of the first modal
        // lies here too, but just the upper one reacts, so one press closes one modal.
        ui.PressAt(new Vector2(20, 20));   // the shade
        Assert.Equal(["high", "second"], closed);
        Assert.Same(first, Modal.TopMost(ui.World));
        Assert.True(Modal.DismissTopMost(ui.World));
        // With no modal left open the call reports false, which lets a caller tell that nothing
        // was dismissed.
        Assert.False(Modal.DismissTopMost(ui.World));
    }
}
