/*
 * Connects five kinds of settings resource to the world's resource system. Registration stores one
 * loader per settings type, and the work happens when a path is loaded: Read finds the file,
 * deserialises it and hands the result to a converter. Each converter runs the shared rules with a
 * sink that throws at the first fault, then resolves template names and builds the runtime object.
 * That order matters, because the converters index arrays and follow references that only the
 * rules have shown to be present. The sound table follows the same pattern in its own class.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Settings;

namespace Tarvex.Content.Settings;

/// <summary>
/// Teaches a world's resources to read the settings files. A file that is absent loads as nothing (and the
/// settings cache tries again later); a malformed one is a <see cref="ContentException"/> naming the file and field.
/// </summary>
public static class SettingsLoader
{
    public static void Register(World world)
    {
        // Names are resolved when a file loads, not here, against the registry captured at this
        // point. The level modes are looked up afresh on each load of the level list. SoundTable
        // gets the world itself because decoding clips needs its audio device.
        var resources = world.Resources;
        var templates = world.Templates;
        resources.RegisterLoader<GeneralSettings>((r, path) => Read(r, path, SettingsJsonContext.Default.GeneralSettingsFile, ToGeneral));
        resources.RegisterLoader<GameSettings>((r, path) => Read(r, path, SettingsJsonContext.Default.GameSettingsFile, (f, file) => ToGame(f, file, templates)));
        resources.RegisterLoader<LevelsSettings>((r, path) => Read(r, path, SettingsJsonContext.Default.LevelsSettingsFile, (f, file) => ToLevels(f, file, templates, Levels.LevelModes.For(world))));
        resources.RegisterLoader<AdsSettings>((r, path) => Read(r, path, SettingsJsonContext.Default.AdsSettingsFile, ToAds));
        resources.RegisterLoader<SoundTable>((r, path) => SoundTable.Load(world, r, path));
    }

    /// <summary>
    /// Shared path for the JSON settings: the converter receives the parsed file and the relative
    /// path, which it passes on as the file name in every error.
    /// </summary>
    private static T? Read<TFile, T>(Resources resources, string path, global::System.Text.Json.Serialization.Metadata.JsonTypeInfo<TFile> info, Func<TFile, string, T> convert)
        where TFile : class where T : class
    {
        var full = resources.Find(path);
        // Null means "no such file" to the caller, whereas a file that exists but breaks a rule
        // ends in an exception from the converter.
        if (full == null) return null;
        var display = resources.Relative(full);
        return convert(Resources.ReadJsonFile(full, display, info), display);
    }

    private static GeneralSettings ToGeneral(GeneralSettingsFile f, string file)
    {
        SettingsRules.CheckGeneral(f, new FirstFaultThrows(file));
        return new GeneralSettings
        {
            debugMode = f.DebugMode,
            targetFrameRate = f.TargetFrameRate,
            minTimeBetweenInterstitials = f.MinTimeBetweenInterstitials,
            interstitialsFromLevel = f.InterstitialsFromLevel,
        };
    }

    private static GameSettings ToGame(GameSettingsFile f, string file, TemplateRegistry templates)
    {
        // Must come before the loops: they read f.Skins, skin.Units and each unit without null
        // checks, and rely on this call having thrown for a missing one.
        SettingsRules.CheckSkins(f, new FirstFaultThrows(file));
        var skins = new GameSettings.ArmySkin[f.Skins.Length];
        for (var s = 0; s < skins.Length; s++)
        {
            var skin = f.Skins[s];
            var units = new GameSettings.UnitTemplates[skin.Units.Length];
            for (var u = 0; u < units.Length; u++)
            {
                // The field text carries both indexes, so an unknown template in the third unit of
                // the second skin is reported as skins[1].units[2].template.
                units[u] = new GameSettings.UnitTemplates
                {
                    type = skin.Units[u].Type,
                    template = templates.Resolve(skin.Units[u].Template, file, $"skins[{s}].units[{u}].template"),
                };
            }
            skins[s] = new GameSettings.ArmySkin
            {
                name = skin.Name,
                hero = templates.Resolve(skin.Hero, file, $"skins[{s}].hero"),
                units = units,
            };
        }
        // Runs after the skins are resolved, so with two faults in a file an unknown skin template
        // is reported ahead of a bad elevatorSpeed. It also rejects null and non-finite offsets
        // before Vector reads them.
        SettingsRules.CheckGame(f, new FirstFaultThrows(file));
        return new GameSettings
        {
            skins = skins,
            levelUpFxTemplate = templates.Resolve(f.LevelUpFxTemplate, file, "levelUpFxTemplate"),
            reviveFxTemplate = templates.Resolve(f.ReviveFxTemplate, file, "reviveFxTemplate"),
            powerTextTemplate = templates.Resolve(f.PowerTextTemplate, file, "powerTextTemplate"),
            lockTemplate = templates.Resolve(f.LockTemplate, file, "lockTemplate"),
            enemyPowerTextTemplate = templates.Resolve(f.EnemyPowerTextTemplate, file, "enemyPowerTextTemplate"),
            taskTemplate = templates.Resolve(f.TaskTemplate, file, "taskTemplate"),
            chunkExplosion = templates.Resolve(f.ChunkExplosion, file, "chunkExplosion"),
            flagPoint = templates.Resolve(f.FlagPoint, file, "flagPoint"),
            elevatorSpeed = f.ElevatorSpeed,
            powerTextOffset = Vector(f.PowerTextOffset, file, "powerTextOffset"),
            battlegroundPowerTextOffset = Vector(f.BattlegroundPowerTextOffset, file, "battlegroundPowerTextOffset"),
            battlegroundPlayerPowerTextOffset = Vector(f.BattlegroundPlayerPowerTextOffset, file, "battlegroundPlayerPowerTextOffset"),
            lockOffset = Vector(f.LockOffset, file, "lockOffset"),
            towerFloorVerticalOffset = f.TowerFloorVerticalOffset,
            rewardForBattle = f.RewardForBattle,
            rewardForBoss = f.RewardForBoss,
            shakeTime = f.ShakeTime,
            shakeStrength = f.ShakeStrength,
            skinsCost = f.SkinsCost,
        };
    }

    private static LevelsSettings ToLevels(LevelsSettingsFile f, string file, TemplateRegistry templates, LevelModeList modes)
    {
        // The cores first, in the order the content check reports them.
        var faults = new FirstFaultThrows(file);
        var cores = new Dictionary<GameMode, ITemplate>();
        // CoreNames returns a finished list before the first name is resolved, so a missing or
        // misspelt core member is reported ahead of a core naming an unknown template.
        foreach (var (mode, core) in SettingsRules.CoreNames(f, modes, faults)) cores[mode.Mode] = templates.Resolve(core, file, mode.CoreField);
        // Throws on a null or empty list and on a null entry, which the array allocation and the
        // loop below depend on.
        SettingsRules.CheckLevelList(f, modes, faults);
        var levels = new LevelsSettings.LevelConfig[f.Levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var l = f.Levels[i];
            var template = templates.Resolve(l.Template, file, $"levels[{i}].template");
            // The cast on the next line depends on this call: a template that is not a
            // LevelTemplate is a fault here, and the sink turns it into an exception.
            SettingsRules.CheckEntry(l, template, $"levels[{i}]", faults);
            var level = (LevelTemplate)template;
            // Values come from the level file, not the list entry. If the level pays 80, an entry
            // without gold yields 80, and one stating 50 has already thrown in CheckEntry.
            levels[i] = new LevelsSettings.LevelConfig
            {
                name = level.ShownName,
                gameMode = level.Level.Mode,
                template = level,
                gold = level.Level.Gold,
            };
        }
        return new LevelsSettings
        {
            cores = cores,
            levels = levels,
            templateOfMade = MadeTemplate,
        };
    }

    /// <summary>A made level as a template built by its mode, like a level file's.</summary>
    private static ITemplate MadeTemplate(LevelFile level, string display) => new LevelTemplate(LevelLibrary.Folder + "/made", display, level);

    private static AdsSettings ToAds(AdsSettingsFile f, string file)
    {
        SettingsRules.CheckAds(f, new FirstFaultThrows(file));
        return new AdsSettings
        {
            sdkKey = f.SdkKey,
            interstitialsAdUnitId = f.InterstitialsAdUnitId,
            bannerAdUnitId = f.BannerAdUnitId,
            rewardedAdUnitId = f.RewardedAdUnitId,
        };
    }

    /// <summary>
    /// Checks the length itself, so [1, 2] gives "needs 3 numbers, has 2" instead of an index
    /// error.
    /// </summary>
    private static Vector3 Vector(float[] v, string file, string field) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new ContentException(file, field, $"needs 3 numbers, has {v.Length}");
}
