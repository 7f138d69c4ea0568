namespace Tarvex.Gameplay;

/// <summary>In tower mode a tapped floor is where the elevator should ride.</summary>
public sealed class TowerSquadSelector : SquadSelector
{
    protected override void SelectArea(SelectionArea selectedArea)
    {
        if (selectedArea.EnemySquad is TowerFloor floor) Elevator.Instance.TryToMoveToFloor(floor);
    }
}
