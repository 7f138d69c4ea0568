namespace Tarvex.Engine;

/// <summary>
/// Marks a scene that may be drawn at a low frame rate while nobody touches it (a menu whose only motion is a slow
/// sway): the window drops to <see cref="FrameRate"/> after <see cref="RenderQuality.IdleSeconds"/> without input,
/// and goes back to the game's frame rate at the next move, press or key. A player watching a battle never gets it.
/// </summary>
public sealed class CalmWhenIdle : Component
{
    public int FrameRate { get; set; } = 15;

    protected internal override void OnActivated() => RenderQuality.For(World).IdleFrameRate = FrameRate;

    protected internal override void OnRemoved()
    {
        var quality = RenderQuality.For(World);
        if (quality.IdleFrameRate == FrameRate) quality.IdleFrameRate = null;
    }
}
