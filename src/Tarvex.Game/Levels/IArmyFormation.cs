using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>A mode core whose army stands in a fixed formation: the unit type of each of its places, so a start roster can be checked without building it.</summary>
public interface IArmyFormation
{
    IReadOnlyList<UnitType> Places { get; }
}
