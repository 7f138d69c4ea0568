using Tarvex.Content.Battleground;
using Tarvex.Content.Settings;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    /// <summary>
    /// How far from the middle a point of a level may lie. The maps are a few dozen units across; a point far
    /// beyond is a slip of the keyboard, and the paths drawn out to it would take without end to build.
    /// </summary>
    public const float MaxDistance = 1000f;

    private (string Tower, string Battleground)? coreNames;

    private void CheckLevel(string full, string display)
    {
        var level = Bind(full, display, LevelJsonContext.Default.LevelFile);
        if (level == null) return;
        CheckPlayer(level.Player, display);
        switch (level.Mode)
        {
            case GameMode.Tower:
                CheckTower(level.Tower, display);
                break;
            case GameMode.Battleground:
                CheckMap(level.Battleground, display);
                break;
            default:
                Add(display, "mode", $"unknown mode {(int)level.Mode}");
                return;
        }
        var before = HasErrors(display);
        // The game's own checks run too, so nothing the game would refuse passes here.
        ThroughGame(display, () => level.Validate(display), quietIfFaulted: before);
        BuildOnCore(level, display);
        if (!HasErrors(display)) Solve(level, display);
    }

    /// <summary>Whether the level can be finished, and how tightly; only a file that passed every rule is played out.</summary>
    private void Solve(LevelFile level, string display)
    {
        var verdict = LevelSolver.Solve(level);
        verdicts.Add(new LevelReport(display, verdict));
        foreach (var (field, message) in verdict.Problems()) Add(display, field, message);
    }

    private void CheckPlayer(PlayerSetup? player, string display)
    {
        if (player == null)
        {
            Add(display, "player", "the player's army is missing");
            return;
        }
        if (player.StartRoster == null) Add(display, "player.startRoster", "the start roster is missing (an empty army is [])");
    }

    private void CheckTower(TowerSetup? tower, string display)
    {
        if (tower == null)
        {
            Add(display, "tower", "a Tower level needs its tower");
            return;
        }
        // The lowest floors that may stand open at once: with none, no floor could ever be chosen.
        if (tower.MaxAvailableFloorsCount < 1) Add(display, "tower.maxAvailableFloorsCount", $"at least one floor must be open, is {tower.MaxAvailableFloorsCount}");
        if (tower.Floors == null || tower.Floors.Length == 0)
        {
            Add(display, "tower.floors", "a tower needs at least one floor");
            return;
        }
        for (var i = 0; i < tower.Floors.Length; i++)
        {
            var floor = tower.Floors[i];
            var field = $"tower.floors[{i}]";
            if (floor == null)
            {
                Add(display, field, "the floor is missing");
                continue;
            }
            CheckUnits(floor.Units, floor.TemplateOf, display, field);
        }
    }

    private void CheckMap(BattlegroundSetup? map, string display)
    {
        if (map == null)
        {
            Add(display, "battleground", "a Battleground level needs its map");
            return;
        }
        if (map.Spots == null || map.Spots.Length == 0)
        {
            Add(display, "battleground.spots", "a battleground needs at least one spot");
            return;
        }
        CheckPoint(map.Start, display, "battleground.start");
        var spots = map.Spots;
        for (var i = 0; i < spots.Length; i++)
        {
            var field = $"battleground.spots[{i}]";
            if (spots[i] == null)
            {
                Add(display, field, "the spot is missing");
                continue;
            }
            CheckPoint(spots[i].Position, display, field + ".position");
            CheckUnits(spots[i].Units, spots[i].TemplateOf, display, field);
            var links = spots[i].Links;
            if (links == null)
            {
                Add(display, field + ".links", "the links are missing (no links is [])");
                continue;
            }
            for (var l = 0; l < links.Length; l++)
            {
                var target = IndexOfSpot(spots, links[l]);
                if (target < 0) Add(display, $"{field}.links[{l}]", $"no spot has the id '{links[l]}'");
                else if (target == i) Add(display, $"{field}.links[{l}]", "a spot cannot link to itself");
            }
        }
        CheckReachable(spots, display);
    }

    /// <summary>Every spot must be reachable from the ones that start available, or the level could never be won.</summary>
    private void CheckReachable(BattlegroundSpotSetup[] spots, string display)
    {
        var reached = new bool[spots.Length];
        var queue = new Queue<int>();
        for (var i = 0; i < spots.Length; i++)
        {
            if (spots[i] == null || !spots[i].Available) continue;
            reached[i] = true;
            queue.Enqueue(i);
        }
        if (queue.Count == 0)
        {
            Add(display, "battleground.spots", "no spot starts available, so the army can go nowhere");
            return;
        }
        while (queue.Count > 0)
        {
            var links = spots[queue.Dequeue()].Links;
            if (links == null) continue;
            foreach (var id in links)
            {
                var next = IndexOfSpot(spots, id);
                if (next < 0 || reached[next]) continue;
                reached[next] = true;
                queue.Enqueue(next);
            }
        }
        for (var i = 0; i < spots.Length; i++)
        {
            if (!reached[i] && spots[i] != null) Add(display, $"battleground.spots[{i}]", $"the spot '{spots[i].Id}' can never be reached: it does not start available and no reachable spot links to it");
        }
    }

    /// <summary>An [x, z] pair near enough to build; the level's own check covers the count and finiteness.</summary>
    private void CheckPoint(float[]? point, string display, string field)
    {
        if (point == null)
        {
            Add(display, field, "needs 2 numbers [x, z]");
            return;
        }
        foreach (var v in point)
        {
            if (float.IsFinite(v) && MathF.Abs(v) > MaxDistance)
            {
                Add(display, field, $"lies {MathF.Abs(v)} units out; keep points within {MaxDistance} of the middle");
                return;
            }
        }
    }

    private static int IndexOfSpot(BattlegroundSpotSetup[] spots, string? id)
    {
        for (var i = 0; i < spots.Length; i++)
        {
            if (spots[i] != null && spots[i].Id == id) return i;
        }
        return -1;
    }

    /// <summary>Each enemy unit's template, named as the level builder names it in its own errors.</summary>
    private void CheckUnits(UnitSetup[]? units, Func<UnitSetup, string> templateOf, string display, string field)
    {
        if (units == null || units.Length == 0)
        {
            Add(display, field + ".units", "needs at least one unit to fight");
            return;
        }
        for (var u = 0; u < units.Length; u++)
        {
            var unit = units[u];
            if (unit == null)
            {
                Add(display, $"{field}.units[{u}]", "the unit is missing");
                continue;
            }
            CheckPoint(unit.Place, display, $"{field}.units[{u}].place");
            var named = string.IsNullOrEmpty(unit.Template);
            if (named && !Enum.IsDefined(unit.Type)) continue;
            Resolve(templateOf(unit), display, named ? $"{field}.units[{u}].type" : $"{field}.units[{u}].template");
        }
    }

    /// <summary>
    /// The level on the core of its mode, as the level loader puts it together: the roster through the player
    /// squad's own check against the core's formation, then, when the file is otherwise sound, the level itself.
    /// </summary>
    private void BuildOnCore(LevelFile level, string display)
    {
        if (level.Player?.StartRoster == null) return;
        var names = CoreNames();
        var coreName = level.Mode == GameMode.Tower ? names.Tower : names.Battleground;
        var w = NewWorld();
        if (!w.Templates.TryGet(coreName, out var core)) return;
        try
        {
            w.Instantiate(core);
        }
        catch (Exception)
        {
            // The level list's check reports a core that cannot be built.
            return;
        }
        var squad = PlayerSquad.Instance;
        if (!squad.IsAlive()) return;
        squad.startRoster = (UnitType[])level.Player.StartRoster.Clone();
        if (!squad.RosterIsValid(out var message)) Add(display, "player.startRoster", message ?? "the roster does not fit the formation");
        if (HasErrors(display)) return;

        var builders = LevelBuilders.All();
        ILevelBuilder? builder = null;
        foreach (var b in builders)
        {
            if (b.Mode == level.Mode) builder = b;
        }
        var template = new LevelTemplate(LevelLibrary.Folder + "/" + Path.GetFileNameWithoutExtension(display), display, level, builder);
        ThroughGame(display, () => w.Instantiate(template));
    }

    /// <summary>The cores the level list names, or the shipped ones when the list cannot be read.</summary>
    private (string Tower, string Battleground) CoreNames()
    {
        if (coreNames is { } known) return known;
        var names = (TowerCoreTemplate.TemplateName, BattlegroundCoreTemplate.TemplateName);
        var path = Path.Combine(root, SettingsFolder, nameof(Tarvex.Settings.LevelsSettings) + ".json");
        try
        {
            var list = Resources.ReadJsonFile(path, path, SettingsJsonContext.Default.LevelsSettingsFile);
            if (!string.IsNullOrEmpty(list.TowerCore)) names.Item1 = list.TowerCore;
            if (!string.IsNullOrEmpty(list.BattlegroundCore)) names.Item2 = list.BattlegroundCore;
        }
        catch (ContentException)
        {
            // The level list's own check reports it.
        }
        coreNames = names;
        return names;
    }
}
