namespace Tarvex.Engine;

/// <summary>
/// Stretches its rectangle over one of the window's interface regions every layout, so whatever is anchored to
/// its edges (the HUD) stays inside that region whatever the window's shape and wherever the banner is.
/// </summary>
public sealed class AreaPanel : Component
{
    public InterfaceRegion Region { get; set; } = InterfaceRegion.Free;

    protected internal override void OnCreated()
    {
        var area = InterfaceArea.For(World);
        area.Add(this);
        // At once, not only in the late step: whatever reads the layout this frame sees it in place.
        area.Update();
    }

    protected internal override void OnRemoved() => World.FindService<InterfaceArea>()?.Remove(this);

    internal void Apply(Rect pixels)
    {
        var rect = GetComponent<RectTransform>() ?? UiFactory.AddRect(GameObject);
        var parent = Transform.Parent;
        if (parent == null || pixels.Width <= 0 || pixels.Height <= 0) return;
        var local = InterfaceArea.ToLocal(parent, pixels);
        var parentRect = rect.ParentRect;
        if (parentRect == null) return;
        var pr = parentRect.Rect;
        if (pr.Width <= 0 || pr.Height <= 0) return;
        var min = new System.Numerics.Vector2((local.X - pr.X) / pr.Width, (local.Y - pr.Y) / pr.Height);
        var max = new System.Numerics.Vector2((local.XMax - pr.X) / pr.Width, (local.YMax - pr.Y) / pr.Height);
        if (rect.AnchorMin != min) rect.AnchorMin = min;
        if (rect.AnchorMax != max) rect.AnchorMax = max;
        if (rect.SizeDelta != System.Numerics.Vector2.Zero) rect.SizeDelta = System.Numerics.Vector2.Zero;
        if (rect.AnchoredPosition != System.Numerics.Vector2.Zero) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
