using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

public sealed partial class LevelFile
{
    /// <summary>The map of a Battleground level; absent in other modes.</summary>
    public BattlegroundSetup? Battleground { get; set; }

    partial void ValidateBattleground(string file)
    {
        if (Battleground == null) throw new ContentException(file, "battleground", "a Battleground level needs its map");
        Battleground.Validate(file, "battleground");
    }
}

/// <summary>A battleground map: where the army starts and the enemy spots with their one-way links.</summary>
public sealed class BattlegroundSetup
{
    /// <summary>The army's starting point, [x, z] in world units.</summary>
    public float[] Start { get; set; } = [0, 0];

    public BattlegroundSpotSetup[] Spots { get; set; } = [];

    /// <summary>The index of the spot with <paramref name="id"/>, or -1.</summary>
    public int IndexOf(string id)
    {
        for (var i = 0; i < Spots.Length; i++)
        {
            if (Spots[i].Id == id) return i;
        }
        return -1;
    }

    internal void Validate(string file, string field)
    {
        CheckPoint(Start, file, field + ".start");
        if (Spots.Length == 0) throw new ContentException(file, field + ".spots", "a battleground needs at least one spot");
        var boss = -1;
        for (var i = 0; i < Spots.Length; i++)
        {
            var f = $"{field}.spots[{i}]";
            ContentException.NotNull(Spots[i], file, f).Validate(file, f);
            if (IndexOf(Spots[i].Id) != i) throw new ContentException(file, f + ".id", $"the id '{Spots[i].Id}' is used by an earlier spot");
            if (!Spots[i].Boss) continue;
            if (boss >= 0) throw new ContentException(file, f + ".boss", "a battleground holds one boss spot");
            boss = i;
        }
        for (var i = 0; i < Spots.Length; i++)
        {
            var links = Spots[i].Links;
            for (var l = 0; l < links.Length; l++)
            {
                var f = $"{field}.spots[{i}].links[{l}]";
                var target = IndexOf(links[l]);
                if (target < 0) throw new ContentException(file, f, $"no spot has the id '{links[l]}'");
                if (target == i) throw new ContentException(file, f, "a spot cannot link to itself");
                if (Array.IndexOf(links, links[l]) != l) throw new ContentException(file, f, $"'{links[l]}' is listed twice");
            }
        }
        if (boss >= 0 && Spots.Length == 1)
        {
            // The boss opens when it is the last spot left, which needs another spot to clear first.
            throw new ContentException(file, $"{field}.spots[{boss}].boss", "a boss spot needs at least one ordinary spot beside it");
        }
        CheckReachable(file, field);
    }

    // A spot that nothing reachable links to can never be fought, and the level could never be won.
    private void CheckReachable(string file, string field)
    {
        var reached = new bool[Spots.Length];
        var queue = new Queue<int>();
        for (var i = 0; i < Spots.Length; i++)
        {
            if (!Spots[i].Available) continue;
            reached[i] = true;
            queue.Enqueue(i);
        }
        if (queue.Count == 0) throw new ContentException(file, field + ".spots", "no spot starts available, so the army can go nowhere");
        while (queue.Count > 0)
        {
            foreach (var id in Spots[queue.Dequeue()].Links)
            {
                var next = IndexOf(id);
                if (reached[next]) continue;
                reached[next] = true;
                queue.Enqueue(next);
            }
        }
        for (var i = 0; i < Spots.Length; i++)
        {
            if (!reached[i]) throw new ContentException(file, $"{field}.spots[{i}]", $"the spot '{Spots[i].Id}' can never be reached: it does not start available and no reachable spot links to it");
        }
    }

    internal static void CheckPoint(float[] point, string file, string field)
    {
        LevelPoints.Check(point, file, field);
    }
}

/// <summary>One enemy spot: a squad with its power, units and reward, whether the army can reach it at the start, and its links.</summary>
public sealed class BattlegroundSpotSetup
{
    /// <summary>The name that links use to point at this spot.</summary>
    public string Id { get; set; } = "";

    /// <summary>The spot's centre, [x, z] in world units.</summary>
    public float[] Position { get; set; } = [0, 0];

    public int Power { get; set; }

    /// <summary>Shown instead of the number while the spot stands; empty shows the number.</summary>
    public string CustomPowerText { get; set; } = "";

    /// <summary>The template family of the spot's units: a unit of type T uses the template "{look}_{T}".</summary>
    public string Look { get; set; } = "Enemy";

    public UnitSetup[] Units { get; set; } = [];

    /// <summary>Units that join the player's army when the spot is beaten.</summary>
    public UnitType[] Reward { get; set; } = [];

    /// <summary>Whether the army can go there from its starting point.</summary>
    public bool Available { get; set; }

    /// <summary>The ids of the spots that clearing this one (or standing on it) opens; links run one way.</summary>
    public string[] Links { get; set; } = [];

    /// <summary>The boss spot opens the quiz and stays locked until it is the last spot left.</summary>
    public bool Boss { get; set; }

    internal void Validate(string file, string field)
    {
        if (string.IsNullOrWhiteSpace(Id)) throw new ContentException(file, field + ".id", "every spot needs an id for links to name");
        BattlegroundSetup.CheckPoint(Position, file, field + ".position");
        if (Units.Length == 0) throw new ContentException(file, field + ".units", "a spot needs at least one unit to fight");
        for (var i = 0; i < Units.Length; i++) ContentException.NotNull(Units[i], file, $"{field}.units[{i}]").Validate(file, $"{field}.units[{i}]");
        for (var i = 0; i < Reward.Length; i++)
        {
            if (!Enum.IsDefined(Reward[i])) throw new ContentException(file, $"{field}.reward[{i}]", $"unknown unit type {(int)Reward[i]}");
        }
        // A locked boss is never made available: one authored open would be an arrow to a spot that ignores taps.
        if (Boss && Available) throw new ContentException(file, field + ".available", "the boss spot starts locked and cannot start available");
    }

    /// <summary>The template name of a unit of this spot.</summary>
    public string TemplateOf(UnitSetup unit) => string.IsNullOrEmpty(unit.Template) ? $"{Look}_{unit.Type}" : unit.Template;
}
