namespace Tarvex.Gameplay;

/// <summary>On the battleground a tapped spot is where the army should go: to fight, to the quiz, or just to stand.</summary>
public sealed class BattlegroundSquadSelector : SquadSelector
{
    protected override void SelectArea(SelectionArea selectedArea)
    {
        if (selectedArea.EnemySquad is BattlegroundEnemySpot spot && PlayerSquad.Instance is BattlegroundPlayerSpot player)
        {
            player.TryToAttackSpot(spot);
        }
    }

    // The camps in reach: those still to beat first, then the beaten ones the army may walk back to.
    protected override void CollectAreas(List<SelectionArea> into)
    {
        if (!Battleground.Exists) return;
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var spot in spots)
            {
                if (!spot.IsAvailable || spot.IsCleared != (pass == 1)) continue;
                if (spot.GetComponentInChildren<SelectionArea>() is SelectionArea area) into.Add(area);
            }
        }
    }
}
