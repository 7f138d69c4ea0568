using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    /// <summary>One skin per button of the skin screen.</summary>
    public const int SkinCount = Tarvex.UI.CustomizeScreen.SkinCount;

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
        if (task != null) CheckQuiz(task, display, "taskTemplate");

        SettingsRules.CheckGame(f, new Collector(this, display));

        if (IsCanonical(display, nameof(GameSettings))) ThroughGame(display, () => world.Resources.Load<GameSettings>(GameSettings.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    private void CheckSkins(GameSettingsFile f, string display)
    {
        if (f.Skins == null)
        {
            Add(display, "skins", "the army skins are missing");
            return;
        }
        if (f.Skins.Length != SkinCount) Add(display, "skins", $"the skin screen has {SkinCount} skins; the file holds {f.Skins.Length}");
        for (var s = 0; s < f.Skins.Length; s++)
        {
            var field = $"skins[{s}]";
            var skin = f.Skins[s];
            if (skin == null)
            {
                Add(display, field, "the skin is missing");
                continue;
            }
            Resolve(skin.Hero, display, field + ".hero");
            if (skin.Units == null)
            {
                Add(display, field + ".units", "the skin's unit templates are missing");
                continue;
            }
            for (var u = 0; u < skin.Units.Length; u++)
            {
                var unit = skin.Units[u];
                if (unit == null)
                {
                    Add(display, $"{field}.units[{u}]", "the entry is missing");
                    continue;
                }
                if (!Enum.IsDefined(unit.Type)) Add(display, $"{field}.units[{u}].type", $"unknown unit type {(int)unit.Type}");
                Resolve(unit.Template, display, $"{field}.units[{u}].template");
            }
            // Rosters and rewards may name any type, and the lookup takes the first entry of the type.
            foreach (var type in Enum.GetValues<UnitType>())
            {
                if (!Array.Exists(skin.Units, u => u != null && u.Type == type)) Add(display, field + ".units", $"no template for {type}: an army in this skin could not spawn one");
            }
        }

        var costs = f.SkinsCost;
        if (costs == null)
        {
            Add(display, "skinsCost", "the skin prices are missing");
            return;
        }
        if (costs.Length != f.Skins.Length)
        {
            Add(display, "skinsCost", $"holds {costs.Length} prices for {f.Skins.Length} skins");
        }
        // Skin 0 is owned from the start; the others are bought in order, each dearer than the one before.
        for (var k = 1; k < costs.Length && k < SkinCount; k++)
        {
            if (costs[k] <= 0) Add(display, $"skinsCost[{k}]", $"skin {k} must cost more than 0 gold, costs {costs[k]}");
            else if (k > 1 && costs[k] <= costs[k - 1]) Add(display, $"skinsCost[{k}]", $"skin {k} must cost more than skin {k - 1} ({costs[k - 1]}), costs {costs[k]}");
        }
    }

    /// <summary>Builds the quiz panel the boss floor would show and checks its pool against its answer labels.</summary>
    private void CheckQuiz(ITemplate template, string display, string field)
    {
        var w = NewWorld();
        GameObject panel;
        try
        {
            panel = w.Instantiate(template);
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return;
        }
        var task = panel.GetComponentInChildren<BossTask>(includeInactive: true);
        if (task == null)
        {
            Add(display, field, $"'{template.Name}' holds no quiz panel");
            return;
        }
        var labels = task.answersTexts ?? [];
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i] == null) Add(display, $"{field}.answersTexts[{i}]", "the answer button has no label");
        }
        if (task.formulaText == null) Add(display, field + ".formulaText", "the panel has no formula label");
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
        var towerCore = Resolve(f.TowerCore, display, "towerCore");
        var battlegroundCore = Resolve(f.BattlegroundCore, display, "battlegroundCore");
        if (towerCore != null) CheckCore(towerCore, GameMode.Tower, display, "towerCore");
        if (battlegroundCore != null) CheckCore(battlegroundCore, GameMode.Battleground, display, "battlegroundCore");
        var faults = new Collector(this, display);
        SettingsRules.CheckLevelList(f, faults);
        for (var i = 0; i < (f.Levels?.Length ?? 0); i++)
        {
            var field = $"levels[{i}]";
            var entry = f.Levels![i];
            if (entry == null) continue;
            if (entry.Template != null && brokenLevels.TryGetValue(entry.Template, out var fault))
            {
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
