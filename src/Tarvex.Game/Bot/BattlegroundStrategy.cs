using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels.Solving;

namespace Tarvex.Bot;

/// <summary>
/// Attacks the open uncleared spot of least power that the army can beat (ties: the earlier spot of the map),
/// and the boss as soon as it is open. With nothing to beat in reach it walks to the open cleared spot whose
/// links lead soonest to a spot it can beat (else to any uncleared one); failing that, it attacks the weakest
/// open spot.
/// </summary>
public sealed class BattlegroundStrategy : BotStrategy
{
    public override GameMode Mode => GameMode.Battleground;

    public override bool IsReadyForTap(World world)
    {
        if (!Battleground.Exists || PlayerSquad.Instance is not BattlegroundPlayerSpot player || !player.IsAlive()) return false;
        if (!player.CanMove) return false;
        var units = player.Units;
        for (var i = 0; i < units.Count; i++)
        {
            if (world.Tweens.IsTweening(units[i].Transform)) return false;
        }
        return true;
    }

    public override Collider? ChooseTarget(World world)
    {
        var spot = ChooseSpot(Battleground.Instance.AllEnemiesSPots, PlayerSquad.Instance.Power);
        return spot?.GetComponentInChildren<SelectionArea>()?.GetComponent<Collider>();
    }

    public override Collider? AreaOf(World world, int target) => SpotOf(target)?.GetComponentInChildren<SelectionArea>()?.GetComponent<Collider>();

    public override bool IsOpen(World world, int target) => SpotOf(target) is { IsAvailable: true, IsLocked: false };

    /// <summary>A battle is over once its spot is cleared; a walk once the army stands on the spot (its root moves there at once).</summary>
    public override bool HasHappened(World world, Move move)
    {
        if (SpotOf(move.Target) is not { } spot) return false;
        if (move.Kind != MoveKind.March) return spot.IsCleared;
        return PlayerSquad.Instance is BattlegroundPlayerSpot player &&
            global::System.Numerics.Vector3.DistanceSquared(player.Transform.Position, spot.Transform.Position) < 1e-4f;
    }

    private static BattlegroundEnemySpot? SpotOf(int target)
    {
        var all = Battleground.Instance.AllEnemiesSPots;
        return target >= 0 && target < all.Count ? all[target] : null;
    }

    /// <summary>The spot to tap with <paramref name="playerPower"/>; null when no spot is open.</summary>
    public static BattlegroundEnemySpot? ChooseSpot(IReadOnlyList<BattlegroundEnemySpot> spots, int playerPower)
    {
        BattlegroundEnemySpot? beatable = null;
        BattlegroundEnemySpot? weakest = null;
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            if (!s.IsAvailable || s.IsLocked || s.IsCleared) continue;
            // The boss is settled by the quiz, not by power.
            if (s is BossSpot) return s;
            if (weakest == null || s.Power < weakest.Power) weakest = s;
            if (s.Power <= playerPower && (beatable == null || s.Power < beatable.Power)) beatable = s;
        }
        if (beatable != null) return beatable;
        return BestWalk(spots, playerPower, mustBeat: true) ?? BestWalk(spots, playerPower, mustBeat: false) ?? weakest;
    }

    // The open cleared spot with the fewest links to an uncleared spot worth going for.
    private static BattlegroundEnemySpot? BestWalk(IReadOnlyList<BattlegroundEnemySpot> spots, int playerPower, bool mustBeat)
    {
        BattlegroundEnemySpot? best = null;
        var bestSteps = int.MaxValue;
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            if (!s.IsAvailable || s.IsLocked || !s.IsCleared) continue;
            var steps = StepsToGoal(s, playerPower, mustBeat);
            if (steps < bestSteps)
            {
                bestSteps = steps;
                best = s;
            }
        }
        return best;
    }

    private static int StepsToGoal(BattlegroundEnemySpot from, int playerPower, bool mustBeat)
    {
        var seen = new HashSet<BattlegroundEnemySpot> { from };
        var frontier = new List<BattlegroundEnemySpot> { from };
        for (var steps = 1; frontier.Count > 0; steps++)
        {
            var next = new List<BattlegroundEnemySpot>();
            foreach (var spot in frontier)
            {
                foreach (var link in spot.UnlockableSpots)
                {
                    var to = link.Spot;
                    if (!seen.Add(to)) continue;
                    // A locked boss is no goal yet: it opens only once every other spot is cleared.
                    if (!to.IsCleared && !to.IsLocked && (!mustBeat || to is BossSpot || to.Power <= playerPower)) return steps;
                    if (to.IsCleared) next.Add(to);
                }
            }
            frontier = next;
        }
        return int.MaxValue;
    }
}
