using System.Numerics;
using Tarvex.Gameplay;

namespace Tarvex.Content.Arena;

/// <summary>An enemy squad standing on open ground: its label floats above its soldiers' heads.</summary>
public sealed class ArenaEnemySquad : EnemySquad
{
    internal Vector3 labelOffset = new(0, 2.6f, 0);

    protected override Vector3 TextOffset() => labelOffset;
}
