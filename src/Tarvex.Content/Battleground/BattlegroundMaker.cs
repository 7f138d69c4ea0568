using System.Globalization;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Levels.Making;

namespace Tarvex.Content.Battleground;

/// <summary>Drafts maps: rows of camps joined by roads up to the keep, on a scenery drawn from the seed.</summary>
public sealed class BattlegroundMaker : ILevelMaker
{
    // Front line nearest the army, keyed by how many stand in the line: a line reads as a line when it is
    // symmetric about the middle.
    private static readonly SquadPlaces Places = new(
        [[], [(0, -6)], [(-8, -5), (8, -5)], [(-12, -6), (0, -9), (12, -6)]],
        [[], [(0, 9)], [(-7, 9), (7, 9)], [(-12, 8), (12, 8), (0, 13)]],
        Boss: (0, 4),
        GuardShift: 0);

    private static readonly SceneryTheme[] Themes = Enum.GetValues<SceneryTheme>();

    public ulong Salt => 1UL << 56;

    public int LengthFor(int difficulty) => 3 + difficulty / 2;

    public SceneryTheme ThemeFor(ulong seed) => Themes[(int)(MakeTarget.Mix(seed ^ 0x7468656D65UL) % (ulong)Themes.Length)];

    // The sceneries in turn, the endless run's first map on the second of them.
    public SceneryTheme EndlessTheme(int turn, SceneryTheme drawn) => Themes[(turn + 1) % Themes.Length];

    public string Name(SceneryTheme theme, Draw rng) => LevelNames.OfScenery(theme, rng);

    public Func<ulong, string> Draft(Draw rng, string name, MakeTarget target)
    {
        var (theme, length, difficulty) = (target.Theme, target.Length, target.Difficulty);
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
        var traps = LevelDraft.TrapsFor(rng, difficulty, length);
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
                powers[s] = Math.Max(1, army - LevelDraft.Lead(rng, difficulty, army, s == rows[0][0] || trapOf[s]));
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
            var sb = new DraftWriter();
            LevelDraft.Header(sb, name, GameMode.Battleground, theme, 50 + 10 * length + 5 * difficulty, startPower, pen);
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
                sb.Line($"\"position\": [{LevelDraft.Tenths(positions[s].X)}, {LevelDraft.Tenths(positions[s].Z)}],");
                if (!isBoss && trapOf[s] && (marks & 1UL << s) != 0) sb.Line($"\"customPowerText\": \"{power}!\",");
                sb.Line($"\"power\": {power},");
                if (isBoss) sb.Line("\"boss\": true,");
                if (!isBoss && rowOf[s] == 0) sb.Line("\"available\": true,");
                if (links.Count > 0) sb.Line("\"links\": [" + string.Join(", ", links.Select(l => $"\"{ids[l]}\"")) + "],");
                LevelDraft.Units(sb, LevelDraft.Squad(pen, power, army, isBoss), Places, !isBoss && pen.Below(3) > 0 ? LevelDraft.RewardOf(pen, power, army) : null, s < length);
                sb.Close(s < length ? "}," : "}");
            }
            sb.Close("]");
            sb.Close("}");
            sb.Close("}");
            return sb.ToString();
        };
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
}
