/*
 * Sorts units by kind for UnitPlace, whose unset type reads as Footman.
 */
namespace Tarvex.Enums;

public enum UnitType
{
    Footman = 0,
    Archer = 1,
    Mage = 2,
    HorsemanMelee = 3,
    HorsemanArcher = 4,
}
