using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>Marks a selectable collider as standing for the enemy squad on it or above it.</summary>
public sealed class SelectionArea : Component
{
    /// <summary>The squad this area selects; none when no enemy squad is on the object or its ancestors.</summary>
    public EnemySquad? EnemySquad { get; private set; }

    protected override void OnCreated() => EnemySquad = GetComponentInParent<EnemySquad>();
}
