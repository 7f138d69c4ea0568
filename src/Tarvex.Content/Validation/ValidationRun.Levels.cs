using Tarvex.Content.Battleground;
using Tarvex.Content.Levels;
using Tarvex.Content.Settings;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    private (string Tower, string Battleground)? coreNames;

    private void CheckLevel(string full, string display)
    {
        LevelFile level;
        try
        {
            level = LevelLibrary.Bind(full, display);
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return;
        }
        // The game's own check, every fault collected: the load stops at the first of them.
        var verdict = LevelCheck.Run(level, Templates, CoreOf, new Collector(this, display));
        if (verdict != null) verdicts.Add(new LevelReport(display, verdict));
        if (!HasErrors(display)) BuildOnCore(level, display);
    }

    /// <summary>The core the level list names for a mode, as the game would build it.</summary>
    private ITemplate? CoreOf(GameMode mode)
    {
        var names = CoreNames();
        return Templates.TryGet(mode == GameMode.Tower ? names.Tower : names.Battleground, out var core) ? core : null;
    }

    /// <summary>
    /// The level on the core of its mode, as the level loader puts it together: for a core that does not tell its
    /// formation, the roster against the built squad's places, then, when the file is otherwise sound, the level itself.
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
        // A core built in code told its formation to the level check; any other is asked once built.
        if (core is not IArmyFormation)
        {
            var places = new List<UnitPlace>();
            squad.unitPlacesParent?.GameObject.GetComponentsInChildren(places, includeInactive: false);
            if (LevelRules.RosterProblem(level.Player.StartRoster, places.ConvertAll(p => p.UnitType)) is string roster) Add(display, "player.startRoster", roster);
            if (HasErrors(display)) return;
        }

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
