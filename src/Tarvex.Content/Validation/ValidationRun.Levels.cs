using Tarvex.Content.Levels;
using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    private Dictionary<GameMode, string>? coreNames;

    private void CheckLevel(string full, string display)
    {
        LevelFile level;
        try
        {
            level = LevelLibrary.Bind(full, display, modes);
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
    private ITemplate? CoreOf(GameMode mode) =>
        CoreNames().TryGetValue(mode, out var name) && Templates.TryGet(name, out var core) ? core : null;

    /// <summary>
    /// The level on the core of its mode, as the level loader puts it together: for a core that does not tell its
    /// formation, the roster against the built squad's places, then, when the file is otherwise sound, the level itself.
    /// </summary>
    private void BuildOnCore(LevelFile level, string display)
    {
        if (level.Player?.StartRoster == null) return;
        if (!CoreNames().TryGetValue(level.Mode, out var coreName)) return;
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

        var template = new LevelTemplate(LevelLibrary.Folder + "/" + Path.GetFileNameWithoutExtension(display), display, level);
        ThroughGame(display, () => w.Instantiate(template));
    }

    /// <summary>
    /// The cores the level list names, by mode. A level of a mode whose core cannot be read is checked without
    /// it (the level list's own check reports the fault).
    /// </summary>
    private Dictionary<GameMode, string> CoreNames()
    {
        if (coreNames != null) return coreNames;
        var names = new Dictionary<GameMode, string>();
        var path = Path.Combine(root, SettingsFolder, nameof(Tarvex.Settings.LevelsSettings) + ".json");
        try
        {
            var list = Resources.ReadJsonFile(path, path, SettingsJsonContext.Default.LevelsSettingsFile);
            foreach (var (mode, name) in SettingsRules.CoreNames(list, modes, new Ignored()))
            {
                if (!string.IsNullOrEmpty(name)) names[mode.Mode] = name;
            }
        }
        catch (ContentException)
        {
            // The level list's own check reports it.
        }
        coreNames = names;
        return names;
    }

    private sealed class Ignored : IContentFaults
    {
        public void Add(string field, string message)
        {
        }
    }
}
