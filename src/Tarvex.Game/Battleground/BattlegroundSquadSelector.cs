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

    // The camps in reach first (those still to beat, then the beaten ones the army may walk back to), then the
    // ones out of reach, which say no as a tap on them does, so the arrows move over the whole map.
    protected override void CollectAreas(List<SelectionArea> into)
    {
        if (!Battleground.Exists) return;
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var pass = 0; pass < 3; pass++)
        {
            foreach (var spot in spots)
            {
                var wanted = pass switch
                {
                    0 => spot.IsAvailable && !spot.IsCleared,
                    1 => spot.IsAvailable && spot.IsCleared,
                    _ => !spot.IsAvailable && !spot.IsCleared,
                };
                if (wanted && spot.GetComponentInChildren<SelectionArea>() is SelectionArea area) into.Add(area);
            }
        }
    }
}
