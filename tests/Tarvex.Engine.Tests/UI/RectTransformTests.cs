/*
 * Checks the arithmetic of RectTransform: how anchors, pivot, size and offsets relate to the local
 * position and to the rectangle on screen. Most tests place a child in a 400 x 200 parent and read
 * values back without running a frame, so the properties must be current as soon as something is
 * set. The local position is the stored truth and the anchored position follows from it, except
 * when the parent's rectangle changes or a template gets its parent; then the anchored position is
 * kept and the local one moves.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class RectTransformTests
{
    // The parent is a 400 x 200 element at the canvas centre; with a centred pivot its rectangle runs from
    // (-200, -100) to (200, 100) in its own units.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 10, 20)]      // centre anchors
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 10, 20)]              // stretched both ways
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0.5f, 0.5f, -20, 20, 180, -80)]               // bottom-right corner, pivot on it
    [InlineData(0f, 1f, 1f, 1f, 0f, 1f, 0.5f, 0.5f, 10, -5, -190, 95)]                // stretched along the top, pivot top-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0, 0, 200, 100)]          // parent pivoted at its corner
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.2f, 0.5f, 0.5f, 0.5f, 0, 0, -60, 0)]          // partial stretch, off-centre pivot
    public void Anchored_position_maps_to_local_position_through_the_anchor_reference(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float parentPivotX, float parentPivotY, float ax, float ay, float localX, float localY)
    {
        var ui = new UiFixture();
        var parent = UiFactory.CreateElement(ui.World, "Parent", ui.Canvas.Transform);
        parent.SizeDelta = new Vector2(400, 200);
        parent.Pivot = new Vector2(parentPivotX, parentPivotY);
        // Puts the parent's pivot on the canvas centre. The child's local position is measured
        // from that pivot, which is why the case with a corner pivot expects (200, 100) for the
        // parent's middle.
        parent.Transform.LocalPosition = Vector3.Zero;
        var child = UiFactory.CreateElement(ui.World, "Child", parent.Transform);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);

        child.AnchoredPosition = new Vector2(ax, ay);
        // The reference point lies between the anchors at the child's pivot fraction. In the
        // partial stretch the anchors span x -100 to 100, and a pivot of 0.2 gives -100 + 0.2 x
        // 200 = -60. In the corner case (200, -100) plus (-20, 20) gives (180, -80).
        Assert.Equal(new Vector3(localX, localY, 0), child.Transform.LocalPosition);

        // The local position is the truth: moving it (as a tween does) moves the anchored position with it.
        child.Transform.LocalPosition += new Vector3(7, -3, 0);
        Assert.Equal(new Vector2(ax + 7, ay - 3), child.AnchoredPosition);
    }

    [Fact]
    public void A_new_child_starts_on_its_anchors_whatever_the_pivot_of_its_parent()
    {
        var ui = new UiFixture();
        var parent = UiFactory.CreateElement(ui.World, "Parent", ui.Canvas.Transform);
        parent.SizeDelta = new Vector2(400, 200);
        // Moves the parent's local origin to its corner, so a child simply left at local zero
        // would sit there and not on its centred anchors.
        parent.Pivot = Vector2.Zero;

        var child = UiFactory.CreateElement(ui.World, "Child", parent.Transform);

        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(parent.WorldCenter, child.WorldCenter);
    }

    [Fact]
    public void Offsets_inset_a_stretched_rectangle_from_its_parent()
    {
        var ui = new UiFixture();
        var parent = UiFactory.CreateElement(ui.World, "Parent", ui.Canvas.Transform);
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFactory.CreateElement(ui.World, "Child", parent.Transform);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Offsets are measured from the anchor corners, so the anchors are set first.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // The insets come off the parent's size: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), child.Size);
        // Read after OffsetMax was set, so this also shows that moving one corner leaves the other
        // in place.
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        // Canvas centre is (540, 960); the parent spans 340..740 x 860..1060 on screen.
        UiFixture.Near(new Rect(350, 880, 360, 140), child.WorldRect);
    }

    [Fact]
    public void Children_keep_their_anchored_position_when_the_parent_rectangle_changes()
    {
        var ui = new UiFixture();
        var parent = UiFactory.CreateElement(ui.World, "Parent", ui.Canvas.Transform);
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFactory.CreateElement(ui.World, "Child", parent.Transform);
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(190, 90, 0), child.Transform.LocalPosition);

        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
        // The parent's top-right corner moves from (200, 100) to (300, 150), and the child follows
        // it at the same distance of 10 on both axes.
        Assert.Equal(new Vector3(290, 140, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_template_root_keeps_its_anchored_position_when_instantiated_under_a_canvas()
    {
        var ui = new UiFixture();
        var template = new Template("Counter", w =>
        {
            // There is no parent yet, so the anchors have no rectangle to refer to. The anchored
            // position set here has to be applied again once the canvas becomes the parent.
            var root = UiFactory.CreateElement(w, "Counter", null);
            root.AnchorMin = root.AnchorMax = new Vector2(1, 1);
            root.Pivot = new Vector2(1, 1);
            root.SizeDelta = new Vector2(200, 80);
            root.AnchoredPosition = new Vector2(-20, -30);
            return root.GameObject;
        });

        var rect = ui.World.Instantiate(template, ui.Canvas.Transform).GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(-20, -30), rect.AnchoredPosition);
        // The top-right corner lies 20 and 30 inside the 1080 x 1920 screen, at (1060, 1890); less
        // the size of 200 x 80 that is (860, 1810).
        UiFixture.Near(new Rect(860, 1810, 200, 80), rect.WorldRect);
    }
}
