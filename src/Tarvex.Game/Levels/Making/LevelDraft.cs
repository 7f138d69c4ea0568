using System.Globalization;
using System.Text;
using Tarvex.Enums;

namespace Tarvex.Levels.Making;

/// <summary>Where a squad's units stand, in tenths of a unit, keyed by how many stand in the line.</summary>
/// <param name="Boss">Where the boss stands: alone at the middle of the back.</param>
/// <param name="GuardShift">How far behind the back line the boss's guard stands, beside it.</param>
public sealed record SquadPlaces((int X, int Z)[][] Front, (int X, int Z)[][] Back, (int X, int Z) Boss, int GuardShift);

/// <summary>
/// The pieces every mode's drafts share: the header, the leads and traps that set a level's margin, the squads
/// and their rewards, written as the shipped files are. Nothing here touches floating point, so a draft is the
/// same bytes everywhere.
/// </summary>
public static class LevelDraft
{
    public static void Header(DraftWriter sb, string name, GameMode mode, SceneryTheme? theme, int gold, int power, Draw rng)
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

    // Start armies that fit the formation of every core.
    private static readonly UnitType[][] Rosters =
    [
        [UnitType.Footman, UnitType.Footman, UnitType.Archer],
        [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Archer],
        [UnitType.Footman, UnitType.Archer, UnitType.Archer],
        [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Mage],
    ];

    // A lead drawn as a share of the army's power when the battle comes. The first battle and the traps are won
    // by a lead inside the band, which makes the margin; the rest mostly by a wider one, as an author pads a
    // level between its hard moments, and more of them are tight as the difficulty rises. The army grows slower
    // so, and a battle that opens while too strong is one put there on purpose.
    public static int Lead(Draw rng, int difficulty, int power, bool tight)
    {
        var highPct = 66 - 6 * difficulty;
        var lowPct = Math.Max(0, highPct - 14);
        var pct = tight || rng.Below(12) < difficulty ? lowPct + rng.Below(highPct - lowPct + 1) : highPct + 5 + rng.Below(30);
        return Math.Clamp(pct * power / 100, 0, power - 1);
    }

    /// <summary>How many of the level's battles are traps: squads too strong when they first open, beatable later.</summary>
    public static int TrapsFor(Draw rng, int difficulty, int length) => Math.Min(length / 2, (difficulty + rng.Below(2)) / 3);

    /// <summary>
    /// A squad that looks as strong as its power reads beside the level's strongest: two to five units, the front
    /// line melee, the back line bows and staves, horses for the strongest. The boss leads its own guard.
    /// </summary>
    public static List<(UnitType Type, bool Boss)> Squad(Draw rng, int power, int strongest, bool boss)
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

    public static UnitType[] RewardOf(Draw rng, int power, int strongest)
    {
        var share = strongest <= 0 ? 0 : 100L * power / strongest;
        UnitType[] pool = share >= 40 ? [UnitType.HorsemanMelee, UnitType.HorsemanArcher, UnitType.Mage] : [UnitType.Footman, UnitType.Archer, UnitType.Mage];
        return [pool[rng.Below(pool.Length)]];
    }

    /// <summary>The squad's "units" (and its "reward", when it gives one), front line first; <paramref name="more"/> when another battle follows in the list.</summary>
    public static void Units(DraftWriter sb, List<(UnitType Type, bool Boss)> squad, SquadPlaces places, UnitType[]? reward, bool more)
    {
        var boss = squad.Count > 0 && squad[0].Boss;
        var rest = boss ? squad.Skip(1).ToList() : squad;
        var front = rest.Take((rest.Count + 1) / 2).ToList();
        var back = rest.Skip(front.Count).ToList();
        var lines = new List<string>();
        // The boss stands alone at the middle of the back, its guard in front and on its flanks.
        if (boss) lines.Add(Unit(squad[0].Type, places.Boss, "Enemy_Boss"));
        var frontPlaces = places.Front[Math.Min(front.Count, 3)];
        for (var i = 0; i < front.Count && i < frontPlaces.Length; i++) lines.Add(Unit(front[i].Type, frontPlaces[i], null));
        var backPlaces = boss ? places.Back[2] : places.Back[Math.Min(back.Count, 3)];
        for (var i = 0; i < back.Count && i < backPlaces.Length; i++)
        {
            var (x, z) = backPlaces[i];
            lines.Add(Unit(back[i].Type, boss ? (x + places.GuardShift, z * 3 / 2) : (x, z), null));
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
    public static string Tenths(int tenths)
    {
        var whole = Math.Abs(tenths) / 10;
        var part = Math.Abs(tenths) % 10;
        var sign = tenths < 0 ? "-" : "";
        return part == 0 ? sign + whole.ToString(CultureInfo.InvariantCulture) : $"{sign}{whole.ToString(CultureInfo.InvariantCulture)}.{part.ToString(CultureInfo.InvariantCulture)}";
    }
}

/// <summary>Two-space indented JSON in the shipped files' style, written line by line.</summary>
public sealed class DraftWriter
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
