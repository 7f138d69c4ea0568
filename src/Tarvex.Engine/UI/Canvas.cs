using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// A screen canvas on a root object. Each frame the layout puts its transform at the screen's centre in pixels
/// with a uniform scale of <see cref="ScaleFactor"/>, so a child's world position is in screen pixels (origin
/// bottom-left, y up) and its local position is in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>A portrait phone's screen, for canvases made without a reference of their own.</summary>
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    /// <summary>The screen size the layout was authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>0 scales with the screen's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// The smallest canvas, in canvas units, the scale factor may leave: the factor shrinks until the canvas is
    /// at least this wide and this tall, so a layout authored for it fits every window shape. Zero leaves it free.
    /// </summary>
    public Vector2 MinimumSize { get; set; }

    /// <summary>
    /// How far an interface scale above 1 may shrink the canvas below <see cref="MinimumSize"/>: never under this,
    /// the room its layout cannot do without. Zero lets the scale shrink it freely.
    /// </summary>
    public Vector2 SmallestSize { get; set; }

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    internal long RegistrationOrder { get; set; }

    /// <summary>The canvas's own rectangle; its size is <see cref="Size"/> after each layout.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? UiFactory.AddRect(GameObject);

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor => ComputeScaleFactor(World.Screen.Width, World.Screen.Height, ReferenceResolution, MatchWidthOrHeight, MinimumSize,
        CanvasSystem.For(World).InterfaceScale, SmallestSize);

    /// <summary>The canvas size in canvas units: the screen size divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>
    /// Pixels per canvas unit for a screen: the width and height ratios blended in log space, times the player's
    /// <paramref name="interfaceScale"/>, then lowered where needed so the canvas is at least
    /// <paramref name="minimumSize"/> (components of zero or less are ignored). A scale above 1 lowers that minimum
    /// with it, down to <paramref name="smallestSize"/>, so the interface grows as far as the window has room for.
    /// </summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, Vector2 reference, float matchWidthOrHeight,
        Vector2 minimumSize = default, float interfaceScale = 1f, Vector2 smallestSize = default)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (!(interfaceScale > 0) || !float.IsFinite(interfaceScale)) interfaceScale = 1f;
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        var blended = MathUtil.LerpUnclamped(logWidth, logHeight, MathUtil.Clamp01(matchWidthOrHeight));
        var scale = MathF.Pow(2f, blended) * interfaceScale;
        var minimum = minimumSize / interfaceScale;
        if (interfaceScale > 1f) minimum = Vector2.Min(minimumSize, Vector2.Max(minimum, smallestSize));
        if (minimum.X > 0) scale = MathF.Min(scale, screenWidth / minimum.X);
        if (minimum.Y > 0) scale = MathF.Min(scale, screenHeight / minimum.Y);
        return scale;
    }

    /// <summary>True when no canvas lies above this one: only such canvases are laid out and sorted.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    protected internal override void OnCreated()
    {
        var system = CanvasSystem.For(World);
        system.Register(this);
        EventSystem.For(World);
        // Lay out at once: labels created in the same frame read the canvas size before the late step.
        if (IsRootCanvas) system.LayoutCanvas(this);
    }

    protected internal override void OnRemoved() => World.FindService<CanvasSystem>()?.Unregister(this);
}
