using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>
/// The tower's default view shows every floor (open or locked) with its label, the boss floor's squad whole, and
/// every unit of the army on its elevator.
/// </summary>
public sealed class TowerViewFraming : ViewFraming
{
    protected override int PointBudget()
    {
        if (!Tower.Instance.IsAlive()) return 0;
        var budget = ArmyPoints(Tower.Instance.Floors) + 2;
        var floors = Tower.Instance.Floors;
        for (var i = 0; i < floors.Count; i++) budget += 2 + (floors[i] is IBossSquad ? PointsFor(floors[i]) : 0);
        return budget;
    }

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
            if (floor is IBossSquad && !floor.IsCleared) AddUnits(into, floor, min, max);
        }
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return;
        into.Add(new FramingPoint(player.Transform.Position, min, max));
        AddUnits(into, player, min, max);
        AddLabel(into, player.Label, min, max);
    }
}
