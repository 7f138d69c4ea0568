/*
 * Checks a Tower level's tower and adds its faults to the sink, under paths such as
 * tower.floors[2].power. CheckTower judges each floor by itself and carries only the boss floor's
 * index from one to the next. Unit places go through the same CheckUnits as a battleground's, with
 * OnPlatform as the test of what fits.
 */
using Tarvex.Engine;

namespace Tarvex.Levels;

public static partial class LevelRules
{
    /// <summary>The rules of a Tower level's tower.</summary>
    internal static void CheckTower(LevelFile level, IContentFaults faults)
    {
        if (level.Tower == null) faults.Add("tower", "a Tower level needs its tower");
        else CheckTower(level.Tower, faults);
    }

    private static void CheckTower(TowerSetup tower, IContentFaults faults)
    {
        // The lowest floors that may stand open at once: with none, no floor could ever be chosen.
        if (tower.MaxAvailableFloorsCount < 1) faults.Add("tower.maxAvailableFloorsCount", $"at least one floor must be open, is {tower.MaxAvailableFloorsCount}");
        var floors = tower.Floors;
        if (!CountFits(floors, LevelLimits.MaxFloors, "tower.floors", "a tower", "floor", faults)) return;
        var boss = -1;
        for (var i = 0; i < floors.Length; i++)
        {
            var field = $"tower.floors[{i}]";
            var floor = floors[i];
            // A missing floor is skipped without ending the check, since no later pass compares
            // floors with each other.
            if (floor == null)
            {
                faults.Add(field, "the floor is missing");
                continue;
            }
            InRange(floor.Power, LevelLimits.MaxPower, field + ".power", faults);
            CheckUnits(floor.Units, field, "floor", OnPlatform, faults);
            CheckReward(floor.Reward, field, faults);
            if (!floor.Boss) continue;
            // The index stays on the first boss floor, so each later one is faulted against it.
            if (boss >= 0) faults.Add(field + ".boss", $"a tower holds one boss floor, and floors[{boss}] is one");
            else boss = i;
        }
    }

    /// <summary>
    /// Null means the unit fits. Each axis is tested alone, edges included: the corner [3.5, -2.5]
    /// passes, while [0, 3] is too deep.
    /// </summary>
    private static string? OnPlatform(float[] place) =>
        MathF.Abs(place[0]) <= LevelLimits.PlatformHalfWidth && MathF.Abs(place[1]) <= LevelLimits.PlatformHalfDepth
            ? null
            : $"{Point(place)} is off the platform: x runs from -{Num(LevelLimits.PlatformHalfWidth)} to {Num(LevelLimits.PlatformHalfWidth)}, z from -{Num(LevelLimits.PlatformHalfDepth)} to {Num(LevelLimits.PlatformHalfDepth)}";
}
