/*
 * Keys the saved progress; SavestateHolder's lookup throws for a member missing from its
 * dictionary.
 */
namespace Tarvex.Enums;

public enum SavestateType
{
    Level = 0,
    Gold = 1,
    Skin = 2,
    UnlockedSkins = 3,
}
