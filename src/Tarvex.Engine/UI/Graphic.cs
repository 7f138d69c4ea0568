namespace Tarvex.Engine;

/// <summary>Something an interface element draws: a colour and whether it accepts pointer hits.</summary>
public abstract class Graphic : Component
{
    /// <summary>The authored colour; canvas groups and button tints multiply it when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element stops the pointer (a passive panel does too).</summary>
    public bool RaycastTarget { get; set; }
}
