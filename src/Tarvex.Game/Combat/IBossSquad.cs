namespace Tarvex.Gameplay;

/// <summary>Marks the squad that a boss battle is fought against: the tower's boss floor or the battleground's boss spot.</summary>
internal interface IBossSquad
{
    /// <summary>True for the tower's boss, false for the battleground's.</summary>
    bool InTower { get; }
}
