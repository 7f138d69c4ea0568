namespace Tarvex.Gameplay;

/// <summary>The scene layers the game gives a meaning to, beside the engine's own (<see cref="Engine.Layers"/>).</summary>
public static class GameLayers
{
    /// <summary>The colliders a tap can select an enemy squad by (<see cref="SelectionArea"/>); the tap's ray sees only these.</summary>
    public const int SelectionArea = 8;
}
