namespace Tarvex.Engine;

/// <summary>
/// How the window draws the 3D part of a frame, as the player (or the host) chose it; the backend reads it every
/// frame. The interface is always drawn at the window's full size.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>The smallest share of the window's width and height the 3D view is drawn at.</summary>
    public const float MinimumScale = 0.5f;

    private float? scale;

    /// <summary>
    /// The share of the window's width and height the 3D view is drawn at before it is scaled up to the window, from
    /// <see cref="MinimumScale"/> to 1; null lets the backend choose from what its frames cost.
    /// </summary>
    public float? Scale
    {
        get => scale;
        set => scale = value is float v ? Math.Clamp(v, MinimumScale, 1f) : null;
    }

    /// <summary>The share the backend drew the last frame's 3D view at: the chosen one, or what it chose itself.</summary>
    public float DrawnScale { get; set; } = 1f;

    /// <summary>
    /// The frame rate a window left without input for <see cref="IdleSeconds"/> may drop to, while a scene asks for it
    /// (<see cref="CalmWhenIdle"/>); null keeps the game's frame rate.
    /// </summary>
    public int? IdleFrameRate { get; set; }

    /// <summary>Seconds without a pointer move, press or key before <see cref="IdleFrameRate"/> applies.</summary>
    public const float IdleSeconds = 3f;

    public static RenderQuality For(World world) => world.GetService(static _ => new RenderQuality());
}
