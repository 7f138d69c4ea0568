using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Levels.Making;

namespace Tarvex.Content.Tower;

/// <summary>Drafts towers: floors of power climbed through a lock window, a trap floor waiting for those above it.</summary>
public sealed class TowerMaker : ILevelMaker
{
    private static readonly string[] First = ["The grey", "The high", "The old", "The black", "The lone", "The iron", "The red", "The tall"];
    private static readonly string[] Last = ["spire", "keep", "belfry", "stair", "tower", "bastion", "citadel", "turret"];

    // Front line nearest the bridge, keyed by how many stand in the line: a line reads as a line when it is
    // symmetric about the middle.
    private static readonly SquadPlaces Places = new(
        [[], [(-13, 0)], [(-13, -10), (-13, 10)], [(-14, -12), (-14, 0), (-14, 12)]],
        [[], [(10, 0)], [(10, -10), (10, 10)], [(10, -12), (10, 12), (22, 0)]],
        Boss: (8, 0),
        GuardShift: 12);

    public ulong Salt => 0;

    public int LengthFor(int difficulty) => 3 + (difficulty + 1) / 2;

    // A tower stands on no scenery of its own.
    public SceneryTheme ThemeFor(ulong seed) => SceneryTheme.Meadow;

    public SceneryTheme EndlessTheme(int turn, SceneryTheme drawn) => drawn;

    public string Name(SceneryTheme theme, Draw rng) => LevelNames.Of(First, Last, rng);

    public Func<ulong, string> Draft(Draw rng, string name, MakeTarget target)
    {
        var (length, difficulty) = (target.Length, target.Difficulty);
        var window = difficulty <= 3 ? 3 + rng.Below(2) : 2 + rng.Below(3);
        var startPower = 8 + rng.Below(8) + difficulty;
        // The order the level is built to be won in: bottom up, but a trap floor waits until one or more floors
        // above it (all inside the lock window) have paid their power.
        var order = Enumerable.Range(0, length).ToList();
        var traps = LevelDraft.TrapsFor(rng, difficulty, length);
        var trapFloors = new List<int>();
        for (var t = 0; t < traps; t++)
        {
            var at = rng.Below(length - 1);
            var pos = order.IndexOf(at);
            var delay = 1 + rng.Below(Math.Max(1, window - 1));
            if (trapFloors.Contains(at) || pos + delay >= order.Count || window < 2) continue;
            order.RemoveAt(pos);
            order.Insert(pos + delay, at);
            trapFloors.Add(at);
        }
        var powers = new int[length];
        var army = startPower;
        foreach (var floor in order)
        {
            powers[floor] = Math.Max(1, army - LevelDraft.Lead(rng, difficulty, army, floor == order[0] || trapFloors.Contains(floor)));
            army += powers[floor];
        }
        var seed = rng.Next();
        return marks =>
        {
            var pen = new Draw(seed);
            var sb = new DraftWriter();
            LevelDraft.Header(sb, name, GameMode.Tower, null, 40 + 10 * length + 5 * difficulty, startPower, pen);
            sb.Open("\"tower\": {");
            sb.Line($"\"maxAvailableFloorsCount\": {window},");
            sb.Open("\"floors\": [");
            for (var i = 0; i <= length; i++)
            {
                var boss = i == length;
                var power = boss ? army : powers[i];
                sb.Open("{");
                if (trapFloors.Contains(i) && (marks & 1UL << i) != 0) sb.Line($"\"customPowerText\": \"{power}!\",");
                sb.Line($"\"power\": {power},");
                if (boss) sb.Line("\"boss\": true,");
                if (boss) sb.Line("\"destructible\": false,");
                LevelDraft.Units(sb, LevelDraft.Squad(pen, power, army, boss), Places, !boss && pen.Below(3) > 0 ? LevelDraft.RewardOf(pen, power, army) : null, i < length);
                sb.Close(i < length ? "}," : "}");
            }
            sb.Close("]");
            sb.Close("}");
            sb.Close("}");
            return sb.ToString();
        };
    }
}
