namespace Tarvex.Gameplay.Units;

/// <summary>A unit of an enemy squad; a beaten squad removes exactly these.</summary>
public class EnemyUnit : Unit
{
}
