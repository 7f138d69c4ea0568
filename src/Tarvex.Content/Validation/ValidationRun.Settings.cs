/*
 * Checks the game, general, ads and level-list settings files. Each check binds the JSON, gives up
 * if nothing was bound, and runs the matching SettingsRules with a Collector that takes the
 * faults. If the file is the canonical one, it is loaded last through world.Resources, as the game
 * loads it. The game settings also have their templates resolved and the quiz panel built. The
 * level list has each mode's core built and its entries compared with brokenLevels, so the level
 * files have to be checked before it.
 */
using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    private void CheckGameSettings(string full, string display)
    {
        var f = Bind(full, display, SettingsJsonContext.Default.GameSettingsFile);
        if (f == null) return;
        CheckSkins(f, display);
        Resolve(f.LevelUpFxTemplate, display, "levelUpFxTemplate");
        Resolve(f.ReviveFxTemplate, display, "reviveFxTemplate");
        Resolve(f.PowerTextTemplate, display, "powerTextTemplate");
        Resolve(f.LockTemplate, display, "lockTemplate");
        Resolve(f.EnemyPowerTextTemplate, display, "enemyPowerTextTemplate");
        Resolve(f.ChunkExplosion, display, "chunkExplosion");
        Resolve(f.FlagPoint, display, "flagPoint");
        var task = Resolve(f.TaskTemplate, display, "taskTemplate");
        // The quiz is built only from a template that resolved, because CheckQuiz has to
        // instantiate it.
        if (task != null) CheckQuiz(task, display, "taskTemplate");

        SettingsRules.CheckGame(f, new Collector(this, display));

        // HasErrors is evaluated as this call is made, so it sees just the faults added above; a
        // check moved below this line would no longer count towards quietIfFaulted.
        if (IsCanonical(display, nameof(GameSettings))) ThroughGame(display, () => world.Resources.Load<GameSettings>(GameSettings.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    private void CheckSkins(GameSettingsFile f, string display)
    {
        // The rules judge the values and the loops below resolve the template names. A null skin
        // or unit is skipped but keeps its index, so a path such as skins[1].units[0].template
        // still points at the right place in the file.
        SettingsRules.CheckSkins(f, new Collector(this, display));
        if (f.Skins == null) return;
        for (var s = 0; s < f.Skins.Length; s++)
        {
            var skin = f.Skins[s];
            if (skin == null) continue;
            Resolve(skin.Hero, display, $"skins[{s}].hero");
            if (skin.Units == null) continue;
            for (var u = 0; u < skin.Units.Length; u++)
            {
                if (skin.Units[u] is { } unit) Resolve(unit.Template, display, $"skins[{s}].units[{u}].template");
            }
        }
    }

    /// <summary>Builds the quiz panel the boss floor would show and checks its pool against its answer labels.</summary>
    private void CheckQuiz(ITemplate template, string display, string field)
    {
        // The panel gets a world of its own, so its objects stay apart from the world that the
        // settings are loaded through.
        var w = NewWorld();
        GameObject panel;
        try
        {
            panel = w.Instantiate(template);
        }
        catch (ContentException e)
        {
            // The exception carries its own file and field, so the fault names the place that
            // failed, which need not be this settings file.
            Add(e.File, e.Field, e.Problem);
            return;
        }
        var task = panel.GetComponentInChildren<BossTask>(includeInactive: true);
        if (task == null)
        {
            Add(display, field, $"'{template.Name}' holds no quiz panel");
            return;
        }
        // A missing label array counts as zero labels: the pool is then held to no minimum number
        // of answers, but each task still needs exactly one right one.
        var labels = task.answersTexts ?? [];
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i] == null) Add(display, $"{field}.answersTexts[{i}]", "the answer button has no label");
        }
        if (task.formulaText == null) Add(display, field + ".formulaText", "the panel has no formula label");
        // The length includes null labels: with four slots and one label missing, every task still
        // needs four answers. The pool check writes finished ContentErrors, so it gets the list
        // itself and not a Collector.
        ContentValidator.CheckQuizPool(task.tasksPool, labels.Length, display, field, errors);
    }

    private void CheckGeneralSettings(string full, string display)
    {
        var f = Bind(full, display, SettingsJsonContext.Default.GeneralSettingsFile);
        if (f == null) return;
        SettingsRules.CheckGeneral(f, new Collector(this, display));
        if (IsCanonical(display, nameof(GeneralSettings))) ThroughGame(display, () => world.Resources.Load<GeneralSettings>(GeneralSettings.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    private void CheckAdsSettings(string full, string display)
    {
        var f = Bind(full, display, SettingsJsonContext.Default.AdsSettingsFile);
        if (f == null) return;
        SettingsRules.CheckAds(f, new Collector(this, display));
        if (IsCanonical(display, nameof(AdsSettings))) ThroughGame(display, () => world.Resources.Load<AdsSettings>(AdsSettings.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    private void CheckLevelsSettings(string full, string display)
    {
        var f = Bind(full, display, SettingsJsonContext.Default.LevelsSettingsFile);
        if (f == null) return;
        var faults = new Collector(this, display);
        // CoreNames reports its faults here; the level checks read the same names with a collector
        // that drops them, so they are told once.
        foreach (var (mode, name) in SettingsRules.CoreNames(f, modes, faults))
        {
            if (Resolve(name, display, mode.CoreField) is { } core) CheckCore(core, mode, display);
        }
        SettingsRules.CheckLevelList(f, modes, faults);
        for (var i = 0; i < (f.Levels?.Length ?? 0); i++)
        {
            var field = $"levels[{i}]";
            var entry = f.Levels![i];
            if (entry == null) continue;
            // This has to come before Resolve: an entry whose level file failed is reported with
            // that cause and then skipped.
            if (entry.Template != null && brokenLevels.TryGetValue(entry.Template, out var fault))
            {
                // If the broken file is among the targets, pointing to it is enough. Otherwise, as
                // when the level list is checked alone, the whole fault goes into the message.
                Add(display, field + ".template", targets.Contains(fault.File)
                    ? $"the level '{entry.Template}' does not load: see {fault.File}"
                    : $"the level '{entry.Template}' does not load: {fault}");
                continue;
            }
            if (Resolve(entry.Template, display, field + ".template") is { } named) SettingsRules.CheckEntry(entry, named, field, faults);
        }
        if (IsCanonical(display, nameof(LevelsSettings))) ThroughGame(display, () => world.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath), quietIfFaulted: HasErrors(display));
    }
}
