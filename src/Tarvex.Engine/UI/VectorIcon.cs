using System.Numerics;

namespace Tarvex.Engine;

/// <summary>The flat shapes an icon is drawn from.</summary>
public enum IconShapeKind
{
    Circle,
    Box,
    RoundedBox,
    Triangle,
    Ring,
    Fan,
}

/// <summary>
/// One flat shape of a <see cref="VectorIcon"/>, on the icon's unit square (centre 0, y up, ±0.5 at the edges),
/// in its own colour. Which coordinates mean what depends on the kind; build shapes with the factories.
/// </summary>
public readonly record struct IconShape(IconShapeKind Kind, Color Color, float X0, float Y0, float X1 = 0, float Y1 = 0, float X2 = 0, float Y2 = 0, Vector2[]? Points = null)
{
    public static IconShape Circle(float x, float y, float radius, Color color) => new(IconShapeKind.Circle, color, x, y, radius);

    /// <summary>An axis-aligned box from corner (x0, y0) to corner (x1, y1).</summary>
    public static IconShape Box(float x0, float y0, float x1, float y1, Color color) => new(IconShapeKind.Box, color, x0, y0, x1, y1);

    public static IconShape RoundedBox(float x0, float y0, float x1, float y1, float radius, Color color) =>
        new(IconShapeKind.RoundedBox, color, x0, y0, x1, y1, radius);

    public static IconShape Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        new(IconShapeKind.Triangle, color, ax, ay, bx, by, cx, cy);

    /// <summary>A band between two radii from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, counter-clockwise from +x.</summary>
    public static IconShape Ring(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, Color color) =>
        new(IconShapeKind.Ring, color, x, y, inner, outer, fromDegrees, toDegrees);

    /// <summary>A polygon filled as a fan from (x, y) through <paramref name="outline"/> in order, closed back to its first point.</summary>
    public static IconShape Fan(float x, float y, Vector2[] outline, Color color) =>
        new(IconShapeKind.Fan, color, x, y, Points: outline);

    /// <summary>A five-pointed star, point up.</summary>
    public static IconShape Star(float x, float y, float outer, float inner, Color color)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(x + MathF.Cos(angle) * r, y + MathF.Sin(angle) * r);
        }
        return Fan(x, y, points, color);
    }
}

/// <summary>
/// A picture made of flat shapes, painted back to front by the backend; an element's colour multiplies the shapes'
/// colours, as a tinted picture would.
/// </summary>
public sealed class VectorIcon(string name, params IconShape[] shapes)
{
    private readonly IconShape[] shapes = shapes;

    public string Name { get; } = name;

    public ReadOnlySpan<IconShape> Shapes => shapes;

    public override string ToString() => Name;
}

/// <summary>
/// The icons the interface can name (<see cref="Sprite.Icon(string)"/>). Content registers its pictures at start;
/// registering a name again replaces its picture.
/// </summary>
public static class IconLibrary
{
    private static readonly Dictionary<string, VectorIcon> Icons = new(StringComparer.Ordinal);

    public static void Register(VectorIcon icon)
    {
        lock (Icons) Icons[icon.Name] = icon;
    }

    public static bool TryGet(string name, out VectorIcon icon)
    {
        lock (Icons) return Icons.TryGetValue(name, out icon!);
    }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Icons) return Icons.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }
}
