using System.Globalization;
using System.Text;
using Tarvex.Enums;
using Tarvex.Levels.Solving;

namespace Tarvex.Levels.Making;

/// <summary>What a made level should be: its mode, its scenery, how many battles it holds and how hard it is.</summary>
/// <param name="Length">Battles of power before the boss (a tower's ordinary floors, a map's camps).</param>
/// <param name="Difficulty">From <see cref="LevelMaker.MinDifficulty"/> (a stroll) to <see cref="LevelMaker.MaxDifficulty"/> (every lead thin, traps everywhere).</param>
public readonly record struct MakeTarget(GameMode Mode, SceneryTheme Theme, int Length, int Difficulty)
{
    /// <summary>The length and theme a difficulty gets when the author names only the mode and the difficulty.</summary>
    public static MakeTarget For(GameMode mode, int difficulty, ulong seed)
    {
        var d = Math.Clamp(difficulty, LevelMaker.MinDifficulty, LevelMaker.MaxDifficulty);
        var themes = Enum.GetValues<SceneryTheme>();
        var theme = mode == GameMode.Battleground ? themes[(int)(Mix(seed ^ 0x7468656D65UL) % (ulong)themes.Length)] : SceneryTheme.Meadow;
        return new MakeTarget(mode, theme, LevelMaker.LengthFor(mode, d), d);
    }

    internal static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}

/// <summary>A made level: its file's text, the file as the game reads it, and the solver's verdict on it.</summary>
public sealed record MadeLevel(string Json, LevelFile Level, LevelVerdict Verdict, int Measure, int Attempts);

/// <summary>
/// Makes tower and battleground levels from a seed and a target, and keeps only what the solver proves: winnable,
/// no dead end, and a margin inside the band of the target's difficulty. Every number is drawn from a 64-bit
/// integer generator and every position is a whole number of tenths, so a seed gives the same bytes on every
/// platform and runtime: nothing here touches floating point before the text is written.
/// </summary>
public static class LevelMaker
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 10;

    /// <summary>Drafts tried before giving up; the drafts are built to land in the band, so a handful suffice.</summary>
    public const int MaxAttempts = 120;

    /// <summary>Battles before the boss for a difficulty: longer levels as they get harder.</summary>
    public static int LengthFor(GameMode mode, int difficulty) =>
        mode == GameMode.Tower ? 3 + (difficulty + 1) / 2 : 3 + difficulty / 2;

    /// <summary>
    /// The margin a level of <paramref name="difficulty"/> must have, in hundredths of the army's starting power:
    /// wide leads for the first difficulties, a point or two for the last.
    /// </summary>
    public static (int Low, int High) MarginBand(int difficulty, int startPower)
    {
        var highPct = 66 - 6 * difficulty;
        var lowPct = Math.Max(0, highPct - 14);
        return (lowPct * startPower / 100, highPct * startPower / 100);
    }

    /// <summary>
    /// The <see cref="DifficultyMeasure"/> a level of <paramref name="difficulty"/> must have: towers and maps
    /// come out of their drafts differently hard (a tower's lock window shows more squads too strong at once), so
    /// the measure, not the mode, decides. Two difficulties three apart never overlap.
    /// </summary>
    public static (int Low, int High) MeasureBand(int difficulty) => (20 + 7 * difficulty, 40 + 7 * difficulty);

    /// <summary>Makes the level, or throws when no draft of the seed passes (which the tests over many seeds rule out).</summary>
    public static MadeLevel Make(ulong seed, MakeTarget target, LevelModeList modes, string? name = null)
    {
        // The maker drafts the two shipped modes only: a tower or a map.
        if (target.Mode != GameMode.Tower && target.Mode != GameMode.Battleground) throw new ArgumentException($"no maker for the mode {target.Mode}", nameof(target));
        var difficulty = Math.Clamp(target.Difficulty, MinDifficulty, MaxDifficulty);
        var length = Math.Clamp(target.Length, 2, 16);
        var rng = new Draw(seed ^ (target.Mode == GameMode.Tower ? 0UL : 1UL << 56) ^ ((ulong)difficulty << 48) ^ ((ulong)length << 40) ^ ((ulong)target.Theme << 36));
        var title = name ?? LevelNames.Make(target.Mode, target.Theme, rng.Fork());
        MadeLevel? nearest = null;
        var nearestOff = int.MaxValue;
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var render = target.Mode == GameMode.Tower
                ? Tower(rng, title, length, difficulty)
                : Map(rng, title, target.Theme, length, difficulty);
            var json = render(0);
            var level = LevelLibrary.Parse(json, "made.json", modes);
            var verdict = LevelSolver.Solve(level);
            if (!verdict.Ok || verdict.Margin is not int margin) continue;
            var (low, high) = MarginBand(difficulty, level.Player.Power);
            if (margin < low || margin > high) continue;
            var measure = DifficultyMeasure.Of(verdict);
            var (least, most) = MeasureBand(difficulty);
            var off = measure < least ? least - measure : measure > most ? measure - most : 0;
            // A trap says so ("25!") only where the winning line really passes it by while it is too strong:
            // the text is all that changes, so the verdict stands.
            var passed = DifficultyMeasure.PassedBy(verdict.Model, verdict.WinningLine!);
            if (passed != 0)
            {
                json = render(passed);
                level = LevelLibrary.Parse(json, "made.json", modes);
            }
            if (off == 0) return new MadeLevel(json, level, verdict, measure, attempt);
            if (off < nearestOff)
            {
                nearest = new MadeLevel(json, level, verdict, measure, attempt);
                nearestOff = off;
            }
        }
        // Proven, with its margin in the band, only a little easier or harder than asked: better than no level.
        if (nearest != null) return nearest with { Attempts = MaxAttempts };
        throw new InvalidOperationException($"no level of seed {seed} passed the solver in {MaxAttempts} drafts ({target})");
    }

    // A lead drawn as a share of the army's power when the battle comes. The first battle and the traps are won
    // by a lead inside the band, which makes the margin; the rest mostly by a wider one, as an author pads a
    // level between its hard moments, and more of them are tight as the difficulty rises. The army grows slower
    // so, and a floor or camp that opens while too strong is one put there on purpose.
    private static int Lead(Draw rng, int difficulty, int power, bool tight)
    {
        var highPct = 66 - 6 * difficulty;
        var lowPct = Math.Max(0, highPct - 14);
        var pct = tight || rng.Below(12) < difficulty ? lowPct + rng.Below(highPct - lowPct + 1) : highPct + 5 + rng.Below(30);
        return Math.Clamp(pct * power / 100, 0, power - 1);
    }

    /// <summary>How many of the level's battles are traps: squads too strong when they first open, beatable later.</summary>
    private static int TrapsFor(Draw rng, int difficulty, int length) => Math.Min(length / 2, (difficulty + rng.Below(2)) / 3);

    private static Func<ulong, string> Tower(Draw rng, string name, int length, int difficulty)
    {
        var window = difficulty <= 3 ? 3 + rng.Below(2) : 2 + rng.Below(3);
        var startPower = 8 + rng.Below(8) + difficulty;
        // The order the level is built to be won in: bottom up, but a trap floor waits until one or more floors
        // above it (all inside the lock window) have paid their power.
        var order = Enumerable.Range(0, length).ToList();
        var traps = TrapsFor(rng, difficulty, length);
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
            powers[floor] = Math.Max(1, army - Lead(rng, difficulty, army, floor == order[0] || trapFloors.Contains(floor)));
            army += powers[floor];
        }
        var seed = rng.Next();
        return marks =>
        {
            var pen = new Draw(seed);
            var sb = new Json();
            Header(sb, name, GameMode.Tower, null, 40 + 10 * length + 5 * difficulty, startPower, pen);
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
                Units(sb, Squad(pen, power, army, boss), TowerPlaces, !boss && pen.Below(3) > 0 ? RewardOf(pen, power, army) : null, i < length);
                sb.Close(i < length ? "}," : "}");
            }
            sb.Close("]");
            sb.Close("}");
            sb.Close("}");
            return sb.ToString();
        };
    }

    private static Func<ulong, string> Map(Draw rng, string name, SceneryTheme theme, int length, int difficulty)
    {
        var startPower = 6 + rng.Below(8) + difficulty;
        // Rows running away from the camera, one camp and two camps in turn, so every road runs from a row to the
        // next and none crosses another: a single camp forks to a pair and the pair joins at the next single.
        var rows = new List<int[]>();
        var placed = 0;
        var pair = rng.Below(2) == 0;
        while (placed < length)
        {
            var wide = pair && length - placed >= 2;
            rows.Add(wide ? [placed, placed + 1] : [placed]);
            placed += wide ? 2 : 1;
            pair = !wide;
        }
        var boss = length;
        var rowOf = new int[length];
        for (var r = 0; r < rows.Count; r++) foreach (var s in rows[r]) rowOf[s] = r;
        var trapOf = new bool[length];
        var traps = TrapsFor(rng, difficulty, length);
        var pairs = rows.Where(r => r.Length == 2).ToList();
        for (var t = 0; t < traps && t < pairs.Count; t++)
        {
            var row = pairs[rng.Below(pairs.Count)];
            trapOf[row[rng.Below(2)]] = true;
        }
        // Powers along the intended order: row by row, a pair's trap after its other camp.
        var powers = new int[length];
        var army = startPower;
        foreach (var row in rows)
        {
            var inOrder = row.Length == 2 && trapOf[row[0]] ? new[] { row[1], row[0] } : row;
            foreach (var s in inOrder)
            {
                powers[s] = Math.Max(1, army - Lead(rng, difficulty, army, s == rows[0][0] || trapOf[s]));
                army += powers[s];
            }
        }
        var ids = SpotIds(theme, rng, length);
        var positions = new (int X, int Z)[length + 1];
        var z = 70;
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r].Length == 1) positions[rows[r][0]] = (rng.Below(13) - 6, z + rng.Below(7) - 3);
            else
            {
                positions[rows[r][0]] = (-30 - rng.Below(5), z + rng.Below(7) - 3);
                positions[rows[r][1]] = (30 + rng.Below(5), z + rng.Below(7) - 3);
            }
            z += 70;
        }
        positions[boss] = (0, z + 5);
        var seed = rng.Next();
        return marks =>
        {
            var pen = new Draw(seed);
            var sb = new Json();
            Header(sb, name, GameMode.Battleground, theme, 50 + 10 * length + 5 * difficulty, startPower, pen);
            sb.Open("\"battleground\": {");
            sb.Line("\"start\": [0, 0],");
            sb.Open("\"spots\": [");
            for (var s = 0; s <= length; s++)
            {
                var isBoss = s == boss;
                var links = new List<int>();
                if (!isBoss)
                {
                    var r = rowOf[s];
                    // Neighbours in a pair, the row ahead, and the row behind, so a camp passed by can be walked back to.
                    foreach (var other in rows[r]) if (other != s) links.Add(other);
                    if (r + 1 < rows.Count) links.AddRange(rows[r + 1]);
                    else links.Add(boss);
                    if (r > 0) links.AddRange(rows[r - 1]);
                }
                var power = isBoss ? army : powers[s];
                sb.Open("{");
                sb.Line($"\"id\": \"{ids[s]}\",");
                sb.Line($"\"position\": [{Tenths(positions[s].X)}, {Tenths(positions[s].Z)}],");
                if (!isBoss && trapOf[s] && (marks & 1UL << s) != 0) sb.Line($"\"customPowerText\": \"{power}!\",");
                sb.Line($"\"power\": {power},");
                if (isBoss) sb.Line("\"boss\": true,");
                if (!isBoss && rowOf[s] == 0) sb.Line("\"available\": true,");
                if (links.Count > 0) sb.Line("\"links\": [" + string.Join(", ", links.Select(l => $"\"{ids[l]}\"")) + "],");
                Units(sb, Squad(pen, power, army, isBoss), CampPlaces, !isBoss && pen.Below(3) > 0 ? RewardOf(pen, power, army) : null, s < length);
                sb.Close(s < length ? "}," : "}");
            }
            sb.Close("]");
            sb.Close("}");
            sb.Close("}");
            return sb.ToString();
        };
    }

    private static void Header(Json sb, string name, GameMode mode, SceneryTheme? theme, int gold, int power, Draw rng)
    {
        sb.Open("{");
        sb.Line($"\"name\": \"{name}\",");
        sb.Line($"\"mode\": \"{mode}\",");
        if (theme is SceneryTheme t) sb.Line($"\"theme\": \"{t}\",");
        sb.Line($"\"gold\": {gold},");
        sb.Open("\"player\": {");
        sb.Line($"\"power\": {power},");
        sb.Line("\"heroLevel\": 1,");
        var roster = Rosters[rng.Below(Rosters.Length)];
        sb.Line("\"startRoster\": [" + string.Join(", ", roster.Select(u => $"\"{u}\"")) + "]");
        sb.Close("},");
    }

    // Start armies that fit the formation of both cores.
    private static readonly UnitType[][] Rosters =
    [
        [UnitType.Footman, UnitType.Footman, UnitType.Archer],
        [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Archer],
        [UnitType.Footman, UnitType.Archer, UnitType.Archer],
        [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Mage],
    ];

    /// <summary>
    /// A squad that looks as strong as its power reads beside the level's strongest: two to five units, the front
    /// line melee, the back line bows and staves, horses for the strongest. The boss leads its own guard.
    /// </summary>
    private static List<(UnitType Type, bool Boss)> Squad(Draw rng, int power, int strongest, bool boss)
    {
        var share = strongest <= 0 ? 0 : (int)Math.Min(100L, 100L * power / strongest);
        var size = boss ? 5 : 2 + Math.Min(3, share * 4 / 100 + rng.Below(2));
        var front = (size + 1) / 2;
        var squad = new List<(UnitType, bool)>();
        if (boss) squad.Add((UnitType.Footman, true));
        var horses = share >= 40;
        for (var i = boss ? 1 : 0; i < size; i++)
        {
            var melee = i < front;
            var type = melee
                ? (horses && rng.Below(2) == 0 ? UnitType.HorsemanMelee : UnitType.Footman)
                : (share >= 60 && rng.Below(2) == 0 ? UnitType.HorsemanArcher : rng.Below(3) == 0 ? UnitType.Mage : UnitType.Archer);
            squad.Add((type, false));
        }
        return squad;
    }

    private static UnitType[] RewardOf(Draw rng, int power, int strongest)
    {
        var share = strongest <= 0 ? 0 : 100L * power / strongest;
        UnitType[] pool = share >= 40 ? [UnitType.HorsemanMelee, UnitType.HorsemanArcher, UnitType.Mage] : [UnitType.Footman, UnitType.Archer, UnitType.Mage];
        return [pool[rng.Below(pool.Length)]];
    }

    // Places in tenths of a unit, front line first (nearest the bridge on a floor, nearest the army in a camp),
    // keyed by how many stand in the line: a line reads as a line when it is symmetric about the middle.
    private static readonly (int X, int Z)[][] TowerFront = [[], [(-13, 0)], [(-13, -10), (-13, 10)], [(-14, -12), (-14, 0), (-14, 12)]];
    private static readonly (int X, int Z)[][] TowerBack = [[], [(10, 0)], [(10, -10), (10, 10)], [(10, -12), (10, 12), (22, 0)]];
    private static readonly (int X, int Z)[][] CampFront = [[], [(0, -6)], [(-8, -5), (8, -5)], [(-12, -6), (0, -9), (12, -6)]];
    private static readonly (int X, int Z)[][] CampBack = [[], [(0, 9)], [(-7, 9), (7, 9)], [(-12, 8), (12, 8), (0, 13)]];

    private static readonly ((int X, int Z)[][] Front, (int X, int Z)[][] Back) TowerPlaces = (TowerFront, TowerBack);
    private static readonly ((int X, int Z)[][] Front, (int X, int Z)[][] Back) CampPlaces = (CampFront, CampBack);

    private static void Units(Json sb, List<(UnitType Type, bool Boss)> squad, ((int X, int Z)[][] Front, (int X, int Z)[][] Back) places, UnitType[]? reward, bool more)
    {
        var boss = squad.Count > 0 && squad[0].Boss;
        var rest = boss ? squad.Skip(1).ToList() : squad;
        var front = rest.Take((rest.Count + 1) / 2).ToList();
        var back = rest.Skip(front.Count).ToList();
        var lines = new List<string>();
        // The boss stands alone at the middle of the back, its guard in front and on its flanks.
        if (boss) lines.Add(Unit(squad[0].Type, places.Back == TowerBack ? (8, 0) : (0, 4), "Enemy_Boss"));
        var frontPlaces = places.Front[Math.Min(front.Count, 3)];
        for (var i = 0; i < front.Count && i < frontPlaces.Length; i++) lines.Add(Unit(front[i].Type, frontPlaces[i], null));
        var backPlaces = boss ? places.Back[2] : places.Back[Math.Min(back.Count, 3)];
        for (var i = 0; i < back.Count && i < backPlaces.Length; i++)
        {
            var (x, z) = backPlaces[i];
            lines.Add(Unit(back[i].Type, boss ? (places.Back == TowerBack ? x + 12 : x, z * 3 / 2) : (x, z), null));
        }
        sb.Open("\"units\": [");
        for (var i = 0; i < lines.Count; i++) sb.Line(lines[i] + (i < lines.Count - 1 ? "," : ""));
        if (reward == null) sb.Close("]");
        else
        {
            sb.Close("],");
            sb.Line("\"reward\": [" + string.Join(", ", reward.Select(u => $"\"{u}\"")) + "]");
        }
    }

    private static string Unit(UnitType type, (int X, int Z) place, string? template) =>
        $"{{ \"type\": \"{type}\", " + (template != null ? $"\"template\": \"{template}\", " : "") + $"\"place\": [{Tenths(place.X)}, {Tenths(place.Z)}] }}";

    /// <summary>A whole number of tenths as the text of a decimal: -14 is "-1.4", 70 is "7".</summary>
    internal static string Tenths(int tenths)
    {
        var whole = Math.Abs(tenths) / 10;
        var part = Math.Abs(tenths) % 10;
        var sign = tenths < 0 ? "-" : "";
        return part == 0 ? sign + whole.ToString(CultureInfo.InvariantCulture) : $"{sign}{whole.ToString(CultureInfo.InvariantCulture)}.{part.ToString(CultureInfo.InvariantCulture)}";
    }

    private static string[] SpotIds(SceneryTheme theme, Draw rng, int camps)
    {
        var words = LevelNames.PlacesOf(theme);
        var start = rng.Below(words.Length);
        var ids = new string[camps + 1];
        for (var i = 0; i < camps; i++) ids[i] = words[(start + i) % words.Length] + (i >= words.Length ? (i / words.Length + 1).ToString(CultureInfo.InvariantCulture) : "");
        ids[camps] = "keep";
        return ids;
    }

    /// <summary>Two-space indented JSON in the shipped files' style, written line by line.</summary>
    private sealed class Json
    {
        private readonly StringBuilder text = new();
        private int depth;

        public void Line(string line) => text.Append(' ', depth * 2).Append(line).Append('\n');

        public void Open(string line)
        {
            Line(line);
            depth++;
        }

        public void Close(string line)
        {
            depth--;
            Line(line);
        }

        public override string ToString() => text.ToString();
    }
}

/// <summary>SplitMix64: a tiny generator whose every step is integer arithmetic, so it is the same everywhere.</summary>
internal sealed class Draw(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="n"/> − 1 (0 when n is 1 or less).</summary>
    public int Below(int n) => n <= 1 ? 0 : (int)(Next() % (ulong)n);

    /// <summary>A generator of its own, so drawing a name does not shift the numbers of the level.</summary>
    public Draw Fork() => new(Next());
}
