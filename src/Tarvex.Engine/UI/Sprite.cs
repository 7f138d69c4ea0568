namespace Tarvex.Engine;

/// <summary>The kinds of shape a backend knows how to paint.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Icon,
    Texture,
}

/// <summary>
/// A picture described as data: a procedural shape, a named icon or a texture file. The backend paints it;
/// nothing here loads pixels, so interface code runs headless.
/// </summary>
public sealed record Sprite(SpriteShape Shape, string Name = "", float CornerRadius = 0, string? TexturePath = null)
{
    /// <summary>The icon names every backend paints.</summary>
    public static readonly IReadOnlySet<string> KnownIcons = new HashSet<string>(StringComparer.Ordinal)
    {
        "coin", "lock", "skull", "hand", "arrow", "star", "crown", "shield", "sword",
    };

    public static readonly Sprite Rectangle = new(SpriteShape.Rectangle, "rectangle");
    public static readonly Sprite Circle = new(SpriteShape.Circle, "circle");

    /// <summary>A rectangle with rounded corners of the given radius in canvas units.</summary>
    public static Sprite Rounded(float cornerRadius, string name = "rounded") => new(SpriteShape.RoundedRectangle, name, cornerRadius);

    /// <summary>A named icon; an unknown name is refused so that a typo does not draw as nothing.</summary>
    public static Sprite Icon(string name)
    {
        if (!KnownIcons.Contains(name)) throw new ArgumentException($"Unknown icon '{name}'; known icons: {string.Join(", ", KnownIcons)}.", nameof(name));
        return new Sprite(SpriteShape.Icon, name);
    }

    /// <summary>A texture file, found by the backend under the content folder.</summary>
    public static Sprite FromTexture(string path, string? name = null) => new(SpriteShape.Texture, name ?? path, 0, path);
}
