using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels.Solving;

namespace Tarvex.Bot;

/// <summary>
/// Taps the open floor of least power that the army can beat (ties: the lower floor); when none can be beaten,
/// the weakest open floor.
/// </summary>
public sealed class TowerStrategy : BotStrategy
{
    public override GameMode Mode => GameMode.Tower;

    public override bool IsReadyForTap(World world)
    {
        if (!Tower.Exists || !Elevator.Exists || !Tower.Instance.IsReady) return false;
        var elevator = Elevator.Instance;
        if (elevator.MovementIsLocked || world.Tweens.IsTweening(elevator.Transform)) return false;
        var floors = Tower.Instance.Floors;
        for (var i = 0; i < floors.Count; i++)
        {
            if (world.Tweens.IsTweening(floors[i].Transform)) return false;
        }
        return true;
    }

    public override Collider? ChooseTarget(World world)
    {
        var floor = ChooseFloor(Tower.Instance.Floors, PlayerSquad.Instance.Power);
        return floor?.GetComponentInChildren<SelectionArea>()?.GetComponent<Collider>();
    }

    public override Collider? AreaOf(World world, int target) => FloorOf(target)?.GetComponentInChildren<SelectionArea>()?.GetComponent<Collider>();

    public override bool IsOpen(World world, int target) => FloorOf(target) is { IsLocked: false, IsCleared: false };

    public override bool HasHappened(World world, Move move) => FloorOf(move.Target) is not { IsCleared: false };

    // The file's floor of that index, while it is alive: a cleared floor that bursts is gone.
    private static TowerFloor? FloorOf(int target)
    {
        var all = Tower.Instance.AllFloors;
        return target >= 0 && target < all.Count && all[target].IsAlive() ? all[target] : null;
    }

    /// <summary>The floor to attack with <paramref name="playerPower"/>; null when no floor is open.</summary>
    public static TowerFloor? ChooseFloor(IReadOnlyList<TowerFloor> floors, int playerPower)
    {
        TowerFloor? beatable = null;
        TowerFloor? weakest = null;
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (f.IsLocked || f.IsCleared) continue;
            // Strictly less keeps the lower floor on ties: floors are listed bottom-up.
            if (weakest == null || f.Power < weakest.Power) weakest = f;
            if (f.Power <= playerPower && (beatable == null || f.Power < beatable.Power)) beatable = f;
        }
        return beatable ?? weakest;
    }
}
