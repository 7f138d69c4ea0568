using System.Numerics;

namespace Tarvex.Content.Tower;

/// <summary>
/// Where things stand in a tower level. The tower is centred on the world's origin with its front to the
/// camera (−Z); the elevator rides on a rail to its left (−X) and drops its bridge towards +X.
/// </summary>
public static class TowerLayout
{
    /// <summary>Height of one floor; the settings' towerFloorVerticalOffset must match it for floors to land flush.</summary>
    public const float FloorStep = 4f;

    /// <summary>Walkable top of a floor: width along X, depth along Z.</summary>
    public static readonly Vector2 PlatformSize = new(7f, 5f);

    public const float PlatformThickness = 0.4f;

    /// <summary>The elevator's x and z; its height comes from the floors.</summary>
    public const float ElevatorX = -8f;

    /// <summary>The deck's top stands this far below the elevator's origin, which stops this high above a platform.</summary>
    public const float OffsetForFloorStacking = 0.5f;

    public static readonly Vector2 DeckSize = new(5f, 5f);

    /// <summary>The bridge's length, from the deck's edge to the platform's.</summary>
    public static float BridgeLength => -PlatformSize.X / 2 - (ElevatorX + DeckSize.X / 2);

    /// <summary>How far the rail reaches: enough for the tallest tower the levels hold.</summary>
    public const float RailHeight = 48f;

    /// <summary>Where an enemy of a floor stands: place = [x, z] on the platform, facing the elevator.</summary>
    public static Vector3 EnemyPlace(float x, float z) => new(x, 0f, z);
}
