using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>
/// The battleground's default view shows the army and every camp still standing with its label (the ones it
/// can reach now among them), so no camp's number ever sits under the HUD; as camps fall the view closes in.
/// </summary>
public sealed class BattlegroundViewFraming : ViewFraming
{
    protected override void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max)
    {
        var player = PlayerSquad.Instance;
        if (!player.IsAlive() || !Battleground.Instance.IsAlive()) return;
        into.Add(new FramingPoint(player.Transform.Position, min, max));
        AddLabel(into, player.Label, min, max);
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot.IsAlive() || spot.IsCleared) continue;
            into.Add(new FramingPoint(spot.Transform.Position, min, max));
            AddLabel(into, spot is BossSpot { LockObject: { } locked } ? locked : spot.Label, min, max);
        }
    }
}
