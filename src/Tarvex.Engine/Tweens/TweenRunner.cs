namespace Tarvex.Engine;

/// <summary>Drives every tween of a world on game time, inside the frame loop.</summary>
public sealed partial class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world) => this.world = world;

    internal void Update(float deltaTime)
    {
        _ = world;
        _ = deltaTime;
    }
}
