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
}
