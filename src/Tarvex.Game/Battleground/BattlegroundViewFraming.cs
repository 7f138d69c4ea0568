using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>
/// The battleground's default view shows every unit of the army, every camp still standing with its label (the
/// ones it can reach now among them), the beaten camps it can walk back to, and the boss's squad whole, so no
/// camp's number ever sits under the HUD; as camps fall the view closes in.
/// </summary>
public sealed class BattlegroundViewFraming : ViewFraming
{
    protected override int PointBudget()
    {
        if (!Battleground.Instance.IsAlive()) return 0;
        var budget = ArmyPoints(Battleground.Instance.AllEnemiesSPots) + 2;
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var i = 0; i < spots.Count; i++) budget += 2 + (spots[i] is IBossSquad ? PointsFor(spots[i]) : 0);
        return budget;
    }

    protected override void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max)
    {
        var player = PlayerSquad.Instance;
        if (!player.IsAlive() || !Battleground.Instance.IsAlive()) return;
        into.Add(new FramingPoint(player.Transform.Position, min, max));
        AddUnits(into, player, min, max);
        AddLabel(into, player.Label, min, max);
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot.IsAlive()) continue;
            if (spot.IsCleared)
            {
                // A beaten camp the army can walk back to is still a place to tap.
                if (spot.IsAvailable && !spot.IsLocked) into.Add(new FramingPoint(spot.Transform.Position, min, max));
                continue;
            }
            into.Add(new FramingPoint(spot.Transform.Position, min, max));
            AddLabel(into, spot is BossSpot { LockObject: { } locked } ? locked : spot.Label, min, max);
            if (spot is IBossSquad) AddUnits(into, spot, min, max);
        }
    }
}
