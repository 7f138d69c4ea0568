using System.Globalization;
using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>
/// Every rule a level file must keep, in the order the file reads, each with its one message. The game's loader
/// runs them with a sink that stops at the first fault; <c>tarvex validate</c> with one that collects them all,
/// so both tell an author the same thing. Template names are not checked here: they need the game's registry.
/// </summary>
public static partial class LevelRules
{
    public static void Check(LevelFile level, IContentFaults faults)
    {
        InRange(level.Gold, LevelLimits.MaxGold, "gold", faults);
        if (level.Player == null) faults.Add("player", "the player's army is missing");
        else CheckPlayer(level.Player, faults);
        level.Descriptor.Check(level, faults);
    }

    private static void CheckPlayer(PlayerSetup player, IContentFaults faults)
    {
        InRange(player.Power, LevelLimits.MaxPower, "player.power", faults);
        if (player.HeroLevel < 1) faults.Add("player.heroLevel", $"levels count from 1, is {player.HeroLevel}");
        if (player.StartRoster == null)
        {
            faults.Add("player.startRoster", "the start roster is missing (an empty army is [])");
            return;
        }
        if (player.StartRoster.Length > LevelLimits.MaxStartRoster) faults.Add("player.startRoster", $"holds {player.StartRoster.Length} units; an army starts with at most {LevelLimits.MaxStartRoster}");
        else UnitTypes(player.StartRoster, "player.startRoster", faults);
    }

    /// <summary>
    /// Null when <paramref name="roster"/> fits a formation whose places have these unit types; else why not, in an
    /// author's words. The army fills the first free place of each unit's type, so a unit with none is left out.
    /// </summary>
    public static string? RosterProblem(IReadOnlyList<UnitType> roster, IReadOnlyList<UnitType> places)
    {
        if (roster.Count > places.Count)
        {
            return $"holds {roster.Count} units, and the army's formation has {places.Count} places: {roster.Count - places.Count} would be left out; take {(roster.Count - places.Count == 1 ? "one" : "some")} out";
        }
        foreach (var type in Enum.GetValues<UnitType>())
        {
            var wanted = roster.Count(t => t == type);
            var have = places.Count(t => t == type);
            if (wanted > have) return $"holds {wanted} units of type {type}, and the formation has places for {have}: {wanted - have} would be left out; use another type for {(wanted - have == 1 ? "it" : "them")}";
        }
        return null;
    }

    /// <summary>At least one entry and at most <paramref name="max"/>: "a tower needs at least one floor", "holds 66 floors; a tower holds at most 64".</summary>
    private static bool CountFits<T>(T[]? items, int max, string field, string owner, string item, IContentFaults faults)
    {
        if (items == null || items.Length == 0) faults.Add(field, $"{owner} needs at least one {item}");
        else if (items.Length > max) faults.Add(field, $"holds {items.Length} {item}s; {owner} holds at most {max}");
        else return true;
        return false;
    }

    private static void CheckUnits(UnitSetup[]? units, string field, string squad, Func<float[], string?> placeProblem, IContentFaults faults)
    {
        if (units == null || units.Length == 0)
        {
            faults.Add(field + ".units", $"a {squad} needs at least one unit to fight");
            return;
        }
        if (!CountFits(units, LevelLimits.MaxUnitsPerSquad, field + ".units", "a " + squad, "unit", faults)) return;
        for (var u = 0; u < units.Length; u++)
        {
            var f = $"{field}.units[{u}]";
            var unit = units[u];
            if (unit == null)
            {
                faults.Add(f, "the unit is missing");
                continue;
            }
            if (!Enum.IsDefined(unit.Type)) faults.Add(f + ".type", UnknownType(unit.Type));
            if (PointProblem(unit.Place) is string bad) faults.Add(f + ".place", bad);
            else if (placeProblem(unit.Place) is string off) faults.Add(f + ".place", off);
        }
    }

    private static void CheckReward(UnitType[]? reward, string field, IContentFaults faults)
    {
        if (reward == null)
        {
            faults.Add(field + ".reward", "the reward is missing (no reward is [])");
            return;
        }
        if (reward.Length > LevelLimits.MaxRewardUnits) faults.Add(field + ".reward", $"holds {reward.Length} units; a reward holds at most {LevelLimits.MaxRewardUnits}");
        else UnitTypes(reward, field + ".reward", faults);
    }

    private static void UnitTypes(UnitType[] types, string field, IContentFaults faults)
    {
        for (var i = 0; i < types.Length; i++)
        {
            if (!Enum.IsDefined(types[i])) faults.Add($"{field}[{i}]", UnknownType(types[i]));
        }
    }

    private static string UnknownType(UnitType type) => $"unknown unit type {(int)type}; the known ones are {string.Join(", ", Enum.GetNames<UnitType>())}";

    /// <summary>The largest value of a field that holds a power or the gold ("player.power", "tower.floors[2].power", "gold"); null for any other.</summary>
    public static int? MaxOf(string field) =>
        field == "gold" ? LevelLimits.MaxGold : field == "power" || field.EndsWith(".power", StringComparison.Ordinal) ? LevelLimits.MaxPower : null;

    /// <summary>Powers and gold: whole numbers from 0, below a bound that keeps every sum of them an int.</summary>
    private static void InRange(int value, int max, string field, IContentFaults faults)
    {
        if (value < 0 || value > max) faults.Add(field, $"must be from 0 to {max}, is {value}");
    }

    /// <summary>Null when <paramref name="point"/> is two finite numbers, else what is wrong with it.</summary>
    private static string? PointProblem(float[]? point)
    {
        if (point == null || point.Length != 2) return $"needs 2 numbers [x, z], has {point?.Length ?? 0}";
        if (!float.IsFinite(point[0]) || !float.IsFinite(point[1])) return "must be finite numbers";
        return null;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Point(float[] p) => $"[{Num(p[0])}, {Num(p[1])}]";
}
