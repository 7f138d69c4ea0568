namespace Tarvex.Engine;

/// <summary>
/// Marks an interface element as part of the HUD: while it shows, screens and cards fitted into the content
/// region keep clear of its rectangle.
/// </summary>
public sealed class HudElement : Component
{
    private RectTransform? rect;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? UiFactory.AddRect(GameObject);

    protected internal override void OnCreated() => InterfaceArea.For(World).Add(this);

    protected internal override void OnRemoved() => World.FindService<InterfaceArea>()?.Remove(this);
}
