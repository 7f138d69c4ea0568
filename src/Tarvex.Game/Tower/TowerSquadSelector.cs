using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>In tower mode a tapped floor is where the elevator should ride.</summary>
public sealed class TowerSquadSelector : SquadSelector
{
    protected override void SelectArea(SelectionArea selectedArea)
    {
        if (selectedArea.EnemySquad is not TowerFloor floor) return;
        // A locked floor says no; taps while the army fights or rides are simply not for now.
        if (floor.IsLocked && !floor.IsCleared && !Elevator.Instance.MovementIsLocked) Refusal.Refuse(floor.LockObject);
        else Elevator.Instance.TryToMoveToFloor(floor);
    }

    // Every floor not yet beaten, open ones first (bottom up), then the locked ones, which refuse.
    protected override void CollectAreas(List<SelectionArea> into)
    {
        if (!Tower.Exists) return;
        var floors = Tower.Instance.Floors;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var floor in floors)
            {
                if (floor.IsCleared || floor.IsLocked != (pass == 1)) continue;
                if (floor.GetComponentInChildren<SelectionArea>() is SelectionArea area) into.Add(area);
            }
        }
    }
}
