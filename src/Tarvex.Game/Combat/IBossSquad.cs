namespace Tarvex.Gameplay;

/// <summary>Marks the squad that a boss battle is fought against (the tower's boss floor, the battleground's boss spot): a level holds at most one.</summary>
internal interface IBossSquad
{
}
