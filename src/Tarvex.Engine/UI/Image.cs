namespace Tarvex.Engine;

/// <summary>A filled shape or texture over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Image() => RaycastTarget = true;

    /// <summary>What to draw; none draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    // The button whose state tints this image when drawn; set by the button.
    internal Button? TintedBy { get; set; }
}
