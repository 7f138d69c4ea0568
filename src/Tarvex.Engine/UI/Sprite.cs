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
/// A picture described as data: a procedural shape, an icon made of flat shapes or a texture file. The backend
/// paints it; nothing here loads pixels, so interface code runs headless.
/// </summary>
public sealed record Sprite(SpriteShape Shape, string Name = "", float CornerRadius = 0, string? TexturePath = null)
{
    public static readonly Sprite Rectangle = new(SpriteShape.Rectangle, "rectangle");
    public static readonly Sprite Circle = new(SpriteShape.Circle, "circle");

    /// <summary>The shapes of an icon sprite.</summary>
    public VectorIcon? Vector { get; init; }

    /// <summary>A rectangle with rounded corners of the given radius in canvas units.</summary>
    public static Sprite Rounded(float cornerRadius, string name = "rounded") => new(SpriteShape.RoundedRectangle, name, cornerRadius);

    /// <summary>An icon from the <see cref="IconLibrary"/>; an unknown name is refused so that a typo does not draw as nothing.</summary>
    public static Sprite Icon(string name)
    {
        if (!IconLibrary.TryGet(name, out var icon))
        {
            throw new ArgumentException($"Unknown icon '{name}'; known icons: {string.Join(", ", IconLibrary.Names)}.", nameof(name));
        }
        return Icon(icon);
    }

    public static Sprite Icon(VectorIcon icon) => new(SpriteShape.Icon, icon.Name) { Vector = icon };

    /// <summary>A texture file, found by the backend under the content folder.</summary>
    public static Sprite FromTexture(string path, string? name = null) => new(SpriteShape.Texture, name ?? path, 0, path);
}
