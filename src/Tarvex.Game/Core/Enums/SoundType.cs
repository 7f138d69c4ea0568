/*
 * Identifies the sound to play: GameState passes Victory to SoundSystem.PlaySound with a 0.3
 * delay, Defeat without one.
 */
namespace Tarvex.Enums;

public enum SoundType
{
    CoinsSpawn = 0,
    CoinsSpend = 1,
    MeleeHit = 2,
    ArrowHit = 3,
    MageHit = 4,
    BowShoot = 5,
    MageShoot = 6,
    Revive = 7,
    Victory = 8,
    Defeat = 9,
    BridgeDrop = 10,
    FloorDrop = 11,
    ButtonPress = 12,
    ButtonHover = 13,
    Refused = 14,
    Purchase = 15,
    CampaignComplete = 16,
}
