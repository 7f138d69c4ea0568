using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>
/// The point the battleground's default view follows: it glides after the army's root, which jumps from spot
/// to spot at once, so the map pans instead of cutting.
/// </summary>
public sealed class BattlegroundCameraFocus : Component
{
    /// <summary>How quickly the focus closes the gap, per second (exponential).</summary>
    internal float sharpness = 2.5f;

    internal Transform? target;

    protected override void OnActivated()
    {
        if (target.IsAlive()) Transform.Position = target!.Position;
    }

    protected override void Tick()
    {
        if (!target.IsAlive()) return;
        var t = 1f - MathF.Exp(-sharpness * DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, target!.Position, t);
    }
}
