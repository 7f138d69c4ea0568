/*
 * Checks the map of a Battleground level and adds what it finds to the fault sink, under field
 * paths such as battleground.spots[2].power. CheckMap takes the spots one by one, then runs the
 * checks that set spots against each other: spacing, links, a lone boss and reachability. Those
 * later passes read positions and links without testing them again, so the order matters and each
 * waits until its input has proved usable. When the sink does not throw, one run can report
 * several faults.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Levels;

public static partial class LevelRules
{
    /// <summary>The rules of a Battleground level's map.</summary>
    internal static void CheckMap(LevelFile level, IContentFaults faults)
    {
        if (level.Battleground == null) faults.Add("battleground", "a Battleground level needs its map");
        else CheckMap(level.Battleground, faults);
    }

    private static void CheckMap(BattlegroundSetup map, IContentFaults faults)
    {
        // The result is dropped because no later check measures from the start, so a bad start
        // does not hold back the spots.
        CheckMapPoint(map.Start, "battleground.start", faults);
        var spots = map.Spots;
        if (!CountFits(spots, LevelLimits.MaxSpots, "battleground.spots", "a battleground", "spot", faults)) return;
        var boss = -1;
        // Stays true only while every spot exists and has a usable position, which is all
        // CheckSpacing needs. A bad id, power or unit is reported but leaves it true.
        var sound = true;
        for (var i = 0; i < spots.Length; i++)
        {
            var field = $"battleground.spots[{i}]";
            var spot = spots[i];
            if (spot == null)
            {
                faults.Add(field, "the spot is missing");
                sound = false;
                continue;
            }
            if (string.IsNullOrWhiteSpace(spot.Id)) faults.Add(field + ".id", "every spot needs an id for links to name");
            else if (map.IndexOf(spot.Id) != i) faults.Add(field + ".id", $"the id '{spot.Id}' is used by an earlier spot");
            // The &= operator does not short-circuit, so this position is checked even after an
            // earlier spot failed.
            sound &= CheckMapPoint(spot.Position, field + ".position", faults);
            InRange(spot.Power, LevelLimits.MaxPower, field + ".power", faults);
            var radius = spot.Boss ? LevelLimits.BossCampRadius : LevelLimits.CampRadius;
            CheckUnits(spot.Units, field, "spot", place => OnPad(place, radius), faults);
            CheckReward(spot.Reward, field, faults);
            // A locked boss is never made available: one authored open would be an arrow to a spot that ignores taps.
            if (spot.Boss && spot.Available) faults.Add(field + ".available", "the boss spot starts locked and cannot start available");
            if (spot.Boss)
            {
                // The first boss keeps the index and later ones are faulted: with bosses at 1 and
                // 3, the fault lands on spots[3].boss and names spot 1.
                if (boss >= 0) faults.Add(field + ".boss", $"a battleground holds one boss spot, and '{spots[boss].Id}' is one");
                else boss = i;
            }
        }
        if (!sound) return;
        CheckSpacing(spots, faults);
        // CheckReachable uses the index of a linked id without testing it, so an unknown id (a
        // negative index) must end the check here.
        if (!CheckLinks(map, faults)) return;
        if (boss >= 0 && spots.Length == 1)
        {
            // The boss opens when it is the last spot left, which needs another spot to clear first.
            faults.Add($"battleground.spots[{boss}].boss", "a boss spot needs at least one ordinary spot beside it");
        }
        CheckReachable(map, faults);
    }

    /// <summary>True when the point is sound enough to measure distances from.</summary>
    private static bool CheckMapPoint(float[]? point, string field, IContentFaults faults)
    {
        if (PointProblem(point) is string bad)
        {
            faults.Add(field, bad);
            return false;
        }
        // The edges themselves are allowed: [27, 107] passes and [28, 0] does not. Only x is
        // symmetric about the origin.
        if (MathF.Abs(point![0]) > LevelLimits.MapHalfWidth || point[1] < LevelLimits.MapNearZ || point[1] > LevelLimits.MapFarZ)
        {
            faults.Add(field, $"{Point(point)} is off the map: x runs from -{Num(LevelLimits.MapHalfWidth)} to {Num(LevelLimits.MapHalfWidth)}, z from {Num(LevelLimits.MapNearZ)} to {Num(LevelLimits.MapFarZ)}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Null means the unit fits. The distance is measured straight from the centre, not per axis:
    /// [2, 1.5] is 2.5 away, off an ordinary pad (2.4) but on a boss pad (2.9).
    /// </summary>
    private static string? OnPad(float[] place, float radius)
    {
        var distance = new Vector2(place[0], place[1]).Length();
        return distance <= radius ? null : $"{Point(place)} is off the camp's pad: {Num(distance)} from its centre, and the pad's radius is {Num(radius)}";
    }

    // Two pads that overlap draw one camp over the other, and a tap cannot tell them apart.
    private static void CheckSpacing(BattlegroundSpotSetup[] spots, IContentFaults faults)
    {
        // Each pair is compared once and the fault goes to the later spot, at most one per spot
        // because of the break. Two ordinary camps need 4.8 between centres, an ordinary and a
        // boss camp 5.3; exactly that distance passes.
        for (var j = 1; j < spots.Length; j++)
        {
            for (var i = 0; i < j; i++)
            {
                var need = RadiusOf(spots[i]) + RadiusOf(spots[j]);
                var distance = Vector2.Distance(new Vector2(spots[i].Position[0], spots[i].Position[1]), new Vector2(spots[j].Position[0], spots[j].Position[1]));
                if (distance >= need) continue;
                faults.Add($"battleground.spots[{j}].position", $"is {Num(distance)} from '{spots[i].Id}'; camps need {Num(need)} between their centres so that their pads do not overlap");
                break;
            }
        }
    }

    /// <summary>
    /// Must agree with the radius CheckMap passes to OnPad, or units and spacing would be judged by
    /// different pads.
    /// </summary>
    private static float RadiusOf(BattlegroundSpotSetup spot) => spot.Boss ? LevelLimits.BossCampRadius : LevelLimits.CampRadius;

    /// <summary>True when every link names another spot, once.</summary>
    private static bool CheckLinks(BattlegroundSetup map, IContentFaults faults)
    {
        var sound = true;
        for (var i = 0; i < map.Spots.Length; i++)
        {
            var links = map.Spots[i].Links;
            if (links == null)
            {
                faults.Add($"battleground.spots[{i}].links", "the links are missing (no links is [])");
                sound = false;
                continue;
            }
            for (var l = 0; l < links.Length; l++)
            {
                var f = $"battleground.spots[{i}].links[{l}]";
                var target = map.IndexOf(links[l]);
                // A link gets one fault at most, and a good one skips the line that clears the
                // flag. In ["a", "b", "a"] the first match for the third entry is 0, so that entry
                // is the duplicate.
                if (target < 0) faults.Add(f, $"no spot has the id '{links[l]}'");
                else if (target == i) faults.Add(f, "a spot cannot link to itself");
                else if (Array.IndexOf(links, links[l]) != l) faults.Add(f, $"'{links[l]}' is listed twice");
                else continue;
                sound = false;
            }
        }
        return sound;
    }

    // A spot that nothing reachable links to can never be fought, and the level could never be won. Nor can one
    // that only the boss links to: the boss opens when it is the last spot standing, and its battle ends the level.
    private static void CheckReachable(BattlegroundSetup map, IContentFaults faults)
    {
        var spots = map.Spots;
        // Without this return, every spot would also be reported as unreachable.
        if (!Array.Exists(spots, s => s.Available))
        {
            faults.Add("battleground.spots", "no spot starts available, so the army can go nowhere");
            return;
        }
        var boss = Array.FindIndex(spots, s => s.Boss);
        // Comparing two walks finds the spots that lie only behind the boss. If an open A links to
        // the boss and the boss to C, this walk reaches A and the boss, the next one C as well, so
        // C is faulted. With no boss both walks stop at -1 and agree, so spots[boss] is not read.
        var before = Reached(map, boss);
        var reached = Reached(map, -1);
        for (var i = 0; i < spots.Length; i++)
        {
            if (!reached[i]) faults.Add($"battleground.spots[{i}]", $"the spot '{spots[i].Id}' can never be reached: it does not start available and no reachable spot links to it");
            else if (!before[i] && i != boss) faults.Add($"battleground.spots[{i}]", $"the spot '{spots[i].Id}' can be reached only through the boss '{spots[boss].Id}', which opens last and ends the level: link it from another spot");
        }
    }

    /// <summary>The spots reachable from the starting ones through links, not going on from <paramref name="stop"/>.</summary>
    private static bool[] Reached(BattlegroundSetup map, int stop)
    {
        var spots = map.Spots;
        var reached = new bool[spots.Length];
        var queue = new Queue<int>();
        for (var i = 0; i < spots.Length; i++)
        {
            if (!spots[i].Available) continue;
            reached[i] = true;
            queue.Enqueue(i);
        }
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            // The stop spot is already marked as reached; only its own links are left unfollowed.
            if (from == stop) continue;
            // Links count one way, from the spot that lists them. Marking a spot as it is queued
            // lets it in only once, so loops of links still end.
            foreach (var id in spots[from].Links)
            {
                var next = map.IndexOf(id);
                if (reached[next]) continue;
                reached[next] = true;
                queue.Enqueue(next);
            }
        }
        return reached;
    }
}
