namespace Tarvex.Levels;

/// <summary>
/// Bounds that no real level comes near and a runaway or hostile file always passes; they are checked before
/// anything is built, so such a file costs a fraction of a second to refuse. docs/LEVELS.md lists them.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest shipped level is under 5 KB; a tower of the most floors, each with the most units, is under 150 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Floors of a tower and spots of a map: the solver keeps one bit per target in a 64-bit word.</summary>
    public const int MaxFloors = 64;
    public const int MaxSpots = 64;

    /// <summary>Units on one floor or in one camp (the shipped ones hold up to 6).</summary>
    public const int MaxUnitsPerSquad = 24;

    /// <summary>Reward units of one floor or camp, and units of the starting army.</summary>
    public const int MaxRewardUnits = 24;
    public const int MaxStartRoster = 64;

    /// <summary>Powers and gold. The army adds every beaten power to its own: 64 squads at the most stay far inside an int.</summary>
    public const int MaxPower = 1_000_000;
    public const int MaxGold = 1_000_000;

    /// <summary>A unit's place on a tower floor: the platform is 7 by 5 units, its centre the origin.</summary>
    public const float PlatformHalfWidth = 3.5f;
    public const float PlatformHalfDepth = 2.5f;

    /// <summary>A camp's pad, in radius; a boss camp's is larger. Units stand on their pad, and two pads never overlap.</summary>
    public const float CampRadius = 2.4f;
    public const float BossCampRadius = 2.9f;

    /// <summary>
    /// Where the army's start and the camps may lie, x across and z away from the camera: the battleground's walkable
    /// ground (60 by 140 units, from z = -30) less a margin, so every camp's pad and the paths to it are walkable.
    /// </summary>
    public const float MapHalfWidth = 27f;
    public const float MapNearZ = -27f;
    public const float MapFarZ = 107f;
}
