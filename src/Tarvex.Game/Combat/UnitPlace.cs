using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Gameplay.Units;

/// <summary>One spot of the player's formation, for one type of unit; its placement is the unit's spot and facing.</summary>
public class UnitPlace : Component
{
    internal UnitType unitType;

    public UnitType UnitType => unitType;

    public Unit? AssignedUnit { get; private set; }

    /// <summary>No unit holds the place, or the one that held it is gone.</summary>
    public bool IsFree => !AssignedUnit.IsAlive();

    public void AssignUnit(Unit unit) => AssignedUnit = unit;
}
