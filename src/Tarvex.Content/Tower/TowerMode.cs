using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Levels.Making;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Tower;

/// <summary>The tower: floors fought from the bottom up through a lock window, the boss floor last.</summary>
public sealed class TowerMode : LevelMode
{
    public override GameMode Mode => GameMode.Tower;

    public override string Section => "tower";

    public override string CoreField => "towerCore";

    public override ILevelBuilder Builder { get; } = new TowerLevelBuilder();

    public override void Check(LevelFile level, IContentFaults faults) => LevelRules.CheckTower(level, faults);

    public override PlayModel PlayOf(LevelFile level) => new TowerPlay(level);

    // A tower needs no search: its order rule proves it in a greedy run, however tall it is.
    public override LevelVerdict Solve(LevelFile level) => TowerProof.Prove(new TowerPlay(level));

    public override BotStrategy CreateStrategy() => new TowerStrategy();

    public override ILevelMaker Maker { get; } = new TowerMaker();

    public override IEnumerable<AuthoredSquad> Squads(LevelFile level)
    {
        var floors = level.Tower?.Floors ?? [];
        for (var i = 0; i < floors.Length; i++)
        {
            if (floors[i] is { } floor) yield return new AuthoredSquad($"tower.floors[{i}]", floor.Units, floor.TemplateOf);
        }
    }

    /// <summary>The elevator the tower's levels ride and fade their walls by.</summary>
    public override void CheckCore(World built, ITemplate core, IContentFaults faults)
    {
        var elevator = built.FindFirst<Elevator>(includeInactive: true);
        if (elevator == null)
        {
            faults.Add(CoreField, $"'{core.Name}' holds no {nameof(Elevator)}, which its levels rely on");
            return;
        }
        // The tower's fade runs between the two heights and divides by their difference.
        if (!float.IsFinite(elevator.minElevatorHeight) || !float.IsFinite(elevator.maxElevatorHeight) || elevator.minElevatorHeight == elevator.maxElevatorHeight)
        {
            faults.Add(CoreField, $"the elevator of '{core.Name}' needs two different, finite heights for the tower's fade; has {elevator.minElevatorHeight} and {elevator.maxElevatorHeight}");
        }
        if (elevator.towerMaterial == null) faults.Add(CoreField, $"the elevator of '{core.Name}' has no tower material to fade");
        if (!float.IsFinite(elevator.offsetForFloorStacking)) faults.Add(CoreField, $"the elevator of '{core.Name}' has a height over the floors of {elevator.offsetForFloorStacking}");
    }
}
