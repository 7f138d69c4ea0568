using System.Numerics;

namespace Tarvex.Engine;

public enum UiDrawKind
{
    Image,
    Text,

    /// <summary>A <see cref="SceneView"/>: a piece of the 3D world drawn in the element's rectangle.</summary>
    Scene,
}

/// <summary>
/// One thing for the backend to paint, in screen pixels (origin bottom-left, y up): a rectangle of
/// <see cref="Size"/> centred on <see cref="Center"/> and turned by <see cref="Rotation"/> about that centre.
/// The pointer hit test uses exactly this geometry.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(UiDrawKind kind, Graphic graphic, Canvas canvas, Vector2 center, Vector2 size, float rotation, Vector2 scale, Color color, float alpha)
    {
        Kind = kind;
        Graphic = graphic;
        Canvas = canvas;
        Center = center;
        Size = size;
        Rotation = rotation;
        Scale = scale;
        Color = color;
        Alpha = alpha;
    }

    public UiDrawKind Kind { get; }

    /// <summary>The image or the text label.</summary>
    public Graphic Graphic { get; }

    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
    public SceneView? SceneView => Graphic as SceneView;

    /// <summary>The root canvas the element belongs to.</summary>
    public Canvas Canvas { get; }

    /// <summary>The rectangle's centre in pixels.</summary>
    public Vector2 Center { get; }

    /// <summary>The rectangle's size in pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Counter-clockwise turn in degrees (y up), about <see cref="Center"/>.</summary>
    public float Rotation { get; }

    /// <summary>Pixels per canvas unit along the element's own axes: font sizes, outlines and corner radii scale by it.</summary>
    public Vector2 Scale { get; }

    /// <summary>The colour to paint: the graphic's colour times any button tint, with the canvas-group alpha applied.</summary>
    public Color Color { get; }

    /// <summary>The product of the canvas-group alphas above the element.</summary>
    public float Alpha { get; }

    /// <summary>The unturned rectangle in pixels (exact when <see cref="Rotation"/> is 0).</summary>
    public Rect PixelRect => new(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);

    /// <summary>The colour of one text run: its own colour faded by the groups, or the label's colour.</summary>
    public Color ColorFor(in TextRun run) => run.Color is Color c ? c.WithAlpha(c.A * Alpha) : Color;
}
