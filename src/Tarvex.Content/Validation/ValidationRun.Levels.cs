using Tarvex.Content.Battleground;
using Tarvex.Content.Levels;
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
    private (string Tower, string Battleground)? coreNames;

    private void CheckLevel(string full, string display)
    {
        var level = Bind(full, display, LevelJsonContext.Default.LevelFile, LevelLimits.MaxFileBytes);
        if (level == null) return;
        // The game's own rules, every fault collected; limits come first among them, so a runaway file stops here.
        LevelRules.Check(level, new Collector(this, display));
        CheckTemplates(level, display);
        if (HasErrors(display)) return;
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

    /// <summary>Each enemy unit's template, named as the level builder names it in its own errors.</summary>
    private void CheckTemplates(LevelFile level, string display)
    {
        if (level.Mode == GameMode.Tower && level.Tower?.Floors is { } floors)
        {
            for (var i = 0; i < floors.Length; i++)
            {
                if (floors[i] != null) CheckTemplates(floors[i].Units, floors[i].TemplateOf, display, $"tower.floors[{i}]");
            }
        }
        if (level.Mode == GameMode.Battleground && level.Battleground?.Spots is { } spots)
        {
            for (var i = 0; i < spots.Length; i++)
            {
                if (spots[i] != null) CheckTemplates(spots[i].Units, spots[i].TemplateOf, display, $"battleground.spots[{i}]");
            }
        }
    }

    private void CheckTemplates(UnitSetup[]? units, Func<UnitSetup, string> templateOf, string display, string field)
    {
        if (units == null || units.Length > LevelLimits.MaxUnitsPerSquad) return;
        for (var u = 0; u < units.Length; u++)
        {
            var unit = units[u];
            if (unit == null) continue;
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
