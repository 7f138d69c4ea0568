/*
 * Checks how pointer positions and presses are matched to interface elements. The tests lay out
 * panels, labels and buttons with UiFixture, run a frame, then either query EventSystem directly
 * or press at a point and count clicks. The two enum-driven theories each build one arrangement
 * per case around the same screen point. The last test adds a component that queries the system
 * during its own tick, to pin down the answer in the frame of a press.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the fixture's 1080 x 1920 screen, where elements at anchored position zero
    /// lie. OpenWorld is far enough away that the 300 x 300 elements around the centre do not reach
    /// it.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 OpenWorld = new(100, 100);

    [Fact]
    public void After_a_screen_resize_the_button_is_hit_where_it_is_drawn()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("Settings", Vector2.Zero, new Vector2(200, 100));
        var rect = button.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-20, -20);
        ui.Frame();
        // The right and top edges lie 20 inside the 1080 x 1920 screen, at 1060 and 1900. Taking
        // off the 200 x 100 size gives the lower-left corner (860, 1800).
        UiFixture.Near(new Rect(860, 1800, 200, 100), Assert.Single(ui.DrawList()).PixelRect);

        // A taller screen at half the width: the canvas becomes 1080 x 2400 units at half a pixel each, and
        // the button stays pinned to the top-right corner.
        ui.World.Screen.Resize(540, 1200);
        ui.Frame();

        var drawn = Assert.Single(ui.DrawList()).PixelRect;
        // At half a pixel per unit the inset is 10 and the size 100 x 50, so the edges are at 530
        // and 1190 and the corner at (430, 1140).
        UiFixture.Near(new Rect(430, 1140, 100, 50), drawn);
        UiFixture.Near(drawn.Center, ui.Events.ScreenCenterOf(rect));
        // Two pixels inside the lower-left corner, so the press would miss if the hit area were
        // even slightly offset or too small.
        ui.PressAt(new Vector2(drawn.X + 2, drawn.Y + 2));
        Assert.Equal(1, clicks());
        // Just outside each edge of the drawn rectangle, and where the old layout put it, nothing clicks.
        foreach (var outside in new[] { new Vector2(drawn.X - 2, drawn.Center.Y), new Vector2(drawn.XMax + 2, drawn.Center.Y), new Vector2(drawn.Center.X, drawn.Y - 2), new Vector2(480, 925) })
        {
            // The last point is the old centre (960, 1850) at the new scale of a half. It would
            // hit if the layout had merely been shrunk instead of pinned to the corner again.
            ui.PressAt(outside);
        }
        Assert.Equal(1, clicks());
    }

    public enum Setup { PassivePanel, PanelWithoutHits, PanelInGroupThatDoesNotBlock, PanelInInvisibleGroup, InactivePanel, DisabledImage, LabelWithHits, LabelWithoutHits, ButtonWithoutImage }

    [Theory]
    [InlineData(Setup.PassivePanel, true)]
    [InlineData(Setup.PanelWithoutHits, false)]
    [InlineData(Setup.PanelInGroupThatDoesNotBlock, false)]
    [InlineData(Setup.PanelInInvisibleGroup, true)]
    [InlineData(Setup.InactivePanel, false)]
    [InlineData(Setup.DisabledImage, false)]
    [InlineData(Setup.LabelWithHits, true)]
    [InlineData(Setup.LabelWithoutHits, false)]
    [InlineData(Setup.ButtonWithoutImage, true)]
    public void Pointer_over_UI_counts_every_active_element_that_accepts_hits(Setup setup, bool expected)
    {
        var ui = new UiFixture();
        var size = new Vector2(300, 300);
        switch (setup)
        {
            case Setup.PassivePanel:
                ui.Panel("Panel", Vector2.Zero, size);
                break;
            case Setup.PanelWithoutHits:
                ui.Panel("Panel", Vector2.Zero, size).RaycastTarget = false;
                break;
            case Setup.PanelInGroupThatDoesNotBlock:
            case Setup.PanelInInvisibleGroup:
                var holder = UiFactory.CreateElement(ui.World, "Holder", ui.Canvas.Transform);
                var group = holder.GameObject.AddComponent<CanvasGroup>();
                // Both cases share the holder and differ in this one setting. Blocking decides
                // whether the panel takes hits; visibility does not, so the group with alpha 0
                // still counts as interface.
                if (setup == Setup.PanelInGroupThatDoesNotBlock) group.BlocksRaycasts = false;
                else group.Alpha = 0;
                ui.Panel("Panel", Vector2.Zero, size, holder.Transform);
                break;
            case Setup.InactivePanel:
                ui.Panel("Panel", Vector2.Zero, size).GameObject.SetActive(false);
                break;
            case Setup.DisabledImage:
                ui.Panel("Panel", Vector2.Zero, size).Enabled = false;
                break;
            case Setup.LabelWithHits:
            case Setup.LabelWithoutHits:
                var label = UiFactory.CreateText(ui.World, "Label", ui.Canvas.Transform, size, "12");
                label.RaycastTarget = setup == Setup.LabelWithHits;
                break;
            case Setup.ButtonWithoutImage:
                // Has no graphic at all, so a hit here shows that a Button accepts the pointer
                // through its own rectangle.
                var bare = UiFactory.CreateElement(ui.World, "Bare", ui.Canvas.Transform);
                bare.SizeDelta = size;
                bare.GameObject.AddComponent<Button>();
                break;
        }
        ui.Frame();

        Assert.Equal(expected, ui.Events.IsPointerOverUI(Centre));
        Assert.False(ui.Events.IsPointerOverUI(OpenWorld));
        // The overload without a position uses the current pointer, and no frame runs between the
        // move and the query, so the answer must come from the position just set.
        ui.Input.MovePointer(Centre);
        Assert.Equal(expected, ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void Raycast_all_lists_hits_topmost_first()
    {
        var ui = new UiFixture();
        // Created before the panels on the main canvas, so its place at the front of the list can
        // come only from the sort order and not from creation order.
        var top = UiFactory.CreateCanvas(ui.World, "Overlay", new Vector2(1080, 1920), sortOrder: 5);
        ui.Panel("Back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.Panel("Front", Vector2.Zero, new Vector2(300, 300));
        ui.Panel("FrontChild", Vector2.Zero, new Vector2(200, 200), front.Transform);
        // Spans x 890 to 990, clear of the tested point at 540, so it must be missing from the
        // hits.
        ui.Panel("Elsewhere", new Vector2(400, 0), new Vector2(100, 100));
        ui.Panel("OverlayPanel", Vector2.Zero, new Vector2(100, 100), top.Transform);
        ui.Frame();

        var hits = new List<UiHit>();
        ui.Events.RaycastAll(Centre, hits);

        // The higher canvas comes first, then a child before its parent, then a later sibling
        // before an earlier one. This is the reverse of drawing order.
        Assert.Equal(new[] { "OverlayPanel", "FrontChild", "Front", "Back" }, hits.Select(h => h.GameObject.Name));
        Assert.Same(top, hits[0].Canvas);
    }

    public enum Scene { ButtonAlone, PanelOverButton, PanelUnderButton, PassThroughPanelOverButton, LabelInsideButton, NotInteractable, GroupNotInteractable, HigherCanvasOverButton }

    [Theory]
    [InlineData(Scene.ButtonAlone, 1)]
    [InlineData(Scene.PanelOverButton, 0)]
    [InlineData(Scene.PanelUnderButton, 1)]
    [InlineData(Scene.PassThroughPanelOverButton, 1)]
    [InlineData(Scene.LabelInsideButton, 1)]
    [InlineData(Scene.NotInteractable, 0)]
    [InlineData(Scene.GroupNotInteractable, 0)]
    [InlineData(Scene.HigherCanvasOverButton, 0)]
    public void A_press_clicks_only_an_interactable_button_that_is_topmost(Scene scene, int expectedClicks)
    {
        var ui = new UiFixture();
        var size = new Vector2(300, 120);
        // Must be made before the button, because later siblings lie on top. The panels that
        // should cover the button are made after it for the same reason.
        if (scene == Scene.PanelUnderButton) ui.Panel("Under", Vector2.Zero, new Vector2(600, 600));
        Transform parent = ui.Canvas.Transform;
        if (scene == Scene.GroupNotInteractable)
        {
            var holder = UiFactory.CreateElement(ui.World, "Holder", ui.Canvas.Transform);
            holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            // The button goes under the holder, so the group's setting has to reach it from an
            // ancestor while its own Interactable stays untouched.
            parent = holder.Transform;
        }
        var (button, clicks) = ui.Button("Answer", Vector2.Zero, size, parent);
        switch (scene)
        {
            case Scene.PanelOverButton:
                ui.Panel("Over", Vector2.Zero, new Vector2(600, 600));
                break;
            case Scene.PassThroughPanelOverButton:
                ui.Panel("Glass", Vector2.Zero, new Vector2(600, 600)).RaycastTarget = false;
                break;
            case Scene.LabelInsideButton:
                // The label is now the topmost hit but no button itself, so the click has to be
                // passed up to the button that contains it.
                UiFactory.CreateText(ui.World, "Value", button.Transform, size, "42").RaycastTarget = true;
                break;
            case Scene.NotInteractable:
                button.Interactable = false;
                break;
            case Scene.HigherCanvasOverButton:
                var overlay = UiFactory.CreateCanvas(ui.World, "Overlay", new Vector2(1080, 1920), sortOrder: 1);
                ui.Panel("Shade", Vector2.Zero, new Vector2(600, 600), overlay.Transform);
                break;
        }
        ui.Frame();

        ui.PressAt(Centre);

        Assert.Equal(expectedClicks, clicks());
        // LastClicked must stay null when nothing was clicked, which also rules out a press being
        // recorded for a covered or disabled button.
        Assert.Equal(expectedClicks == 1 ? button : null, ui.Events.LastClicked);
    }

    [Fact]
    public void A_press_on_a_button_that_hides_its_panel_still_counts_as_over_the_interface_for_that_frame()
    {
        var ui = new UiFixture();
        var panel = ui.Panel("Quiz", Vector2.Zero, new Vector2(800, 800));
        var (button, clicks) = ui.Button("Answer", Vector2.Zero, new Vector2(300, 120), panel.Transform);
        // Runs beside the handler that counts clicks, and hides the button together with its panel
        // while the press is still being handled.
        button.OnClick.Add(() => panel.GameObject.SetActive(false));
        // Lives outside the canvas, so hiding the panel does not stop it from ticking.
        var probe = ui.World.CreateObject("Selector").AddComponent<PointerProbe>();
        ui.Frame();

        ui.PressAt(Centre);
        Assert.Equal(1, clicks());
        // By the time the probe asks, the handler may already have hidden the panel, yet the press
        // must still count as taken. Otherwise the same press would also act on the world behind.
        Assert.Equal(new[] { true }, probe.OverUiOnPress);

        ui.PressAt(Centre); // the panel is gone: this press reaches the world
        Assert.Equal(new[] { true, false }, probe.OverUiOnPress);
        Assert.Equal(1, clicks());
    }

    /// <summary>Stands for a game component that asks, on each press, whether the interface took it.</summary>
    private sealed class PointerProbe : Component
    {
        public List<bool> OverUiOnPress { get; } = new();

        protected internal override void Tick()
        {
            // Records on the frame the press begins, so one press adds one entry however many
            // frames it is held.
            if (Input.PrimaryPressedThisFrame) OverUiOnPress.Add(EventSystem.For(World).IsPointerOverUI());
        }
    }
}
