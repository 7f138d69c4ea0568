using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>
/// The fight view shows both squads of the battle, the army and the squad it is about to fight or fighting: in a
/// narrow window it backs off along its own line until they fit, and it never comes closer than authored.
/// </summary>
public sealed class FightViewFraming : ViewFraming
{
    private readonly List<Squad> squads = new();

    protected override void OnActivated()
    {
        base.OnActivated();
        World.FindAll(squads, includeInactive: true);
    }

    // The army beside the largest squad of the level: two points a unit.
    protected override int PointBudget()
    {
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return 0;
        var largest = 0;
        for (var i = 0; i < squads.Count; i++)
        {
            var squad = squads[i];
            if (squad != player && squad.IsAlive()) largest = Math.Max(largest, squad.Units.Count);
        }
        return 2 * (player.Units.Count + largest);
    }

    protected override void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max)
    {
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return;
        AddUnits(into, player, min, max);
        var enemy = player.HostileSquad;
        if (!enemy.IsAlive() && Elevator.Exists) enemy = Elevator.Instance.TargetFloor;
        if (enemy.IsAlive()) AddUnits(into, enemy!, min, max);
    }
}
