using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>The tower's default view shows every floor (open or locked) with its label, and the army on its elevator.</summary>
public sealed class TowerViewFraming : ViewFraming
{
    protected override void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max)
    {
        if (!Tower.Instance.IsAlive()) return;
        var floors = Tower.Instance.Floors;
        for (var i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            if (!floor.IsAlive()) continue;
            into.Add(new FramingPoint(floor.Platform.Position, min, max));
            AddLabel(into, floor.IsLocked ? floor.LockObject : floor.Label, min, max);
        }
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return;
        into.Add(new FramingPoint(player.Transform.Position, min, max));
        AddLabel(into, player.Label, min, max);
    }
}
