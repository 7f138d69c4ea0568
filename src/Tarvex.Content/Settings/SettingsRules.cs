using System.Text.Json;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Sdk;
using Tarvex.UI;

namespace Tarvex.Content.Settings;

/// <summary>
/// The rules of the settings files that need no built template, each with its one message: the settings
/// loader runs them with a sink that stops at the first fault, <c>tarvex validate</c> with one that collects
/// them all. Template names, the skins and the quiz are checked against the registry where each side has it.
/// </summary>
internal static class SettingsRules
{
    public const float MinElevatorSpeed = 1f;
    public const float MaxElevatorSpeed = 1000f;

    public static void CheckGeneral(GeneralSettingsFile f, IContentFaults faults)
    {
        if (f.TargetFrameRate < 0) faults.Add("targetFrameRate", $"must be 0 (uncapped) or more, is {f.TargetFrameRate}");
        if (f.MinTimeBetweenInterstitials < 0) faults.Add("minTimeBetweenInterstitials", $"must not be negative, is {f.MinTimeBetweenInterstitials}");
        if (f.InterstitialsFromLevel < 0) faults.Add("interstitialsFromLevel", $"must not be negative, is {f.InterstitialsFromLevel}");
    }

    public static void CheckGame(GameSettingsFile f, IContentFaults faults)
    {
        // The elevator divides the ride's height by its speed; the camera divides the shake's time left by its length.
        // Below a unit a second a ride up a tall tower takes minutes; 1e-30 would never arrive.
        if (!(f.ElevatorSpeed >= MinElevatorSpeed) || !(f.ElevatorSpeed <= MaxElevatorSpeed)) faults.Add("elevatorSpeed", $"must be from {MinElevatorSpeed} to {MaxElevatorSpeed} units a second, is {f.ElevatorSpeed}");
        if (!(f.ShakeTime > 0) || !float.IsFinite(f.ShakeTime)) faults.Add("shakeTime", $"must be a number of seconds above 0, is {f.ShakeTime}");
        if (!(f.ShakeStrength >= 0) || !float.IsFinite(f.ShakeStrength)) faults.Add("shakeStrength", $"must be 0 or more, is {f.ShakeStrength}");
        if (!(f.TowerFloorVerticalOffset > 0) || !float.IsFinite(f.TowerFloorVerticalOffset)) faults.Add("towerFloorVerticalOffset", $"floors above a cleared one must slide down: needs a height above 0, is {f.TowerFloorVerticalOffset}");
        if (f.RewardForBattle < 0) faults.Add("rewardForBattle", $"a beaten squad cannot take gold: must not be negative, is {f.RewardForBattle}");
        if (f.RewardForBoss < 0) faults.Add("rewardForBoss", $"a beaten boss cannot take gold: must not be negative, is {f.RewardForBoss}");
        CheckVector(f.PowerTextOffset, "powerTextOffset", faults);
        CheckVector(f.BattlegroundPowerTextOffset, "battlegroundPowerTextOffset", faults);
        CheckVector(f.BattlegroundPlayerPowerTextOffset, "battlegroundPlayerPowerTextOffset", faults);
        CheckVector(f.LockOffset, "lockOffset", faults);
    }

    /// <summary>
    /// The skin table's rules that need no template: at least one skin, every skin whole, a template for every
    /// unit type, prices rising. Template names are resolved by each side against its registry.
    /// </summary>
    public static void CheckSkins(GameSettingsFile f, IContentFaults faults)
    {
        if (f.Skins == null)
        {
            faults.Add("skins", "the army skins are missing");
            return;
        }
        // The army screen shows as many skins as the table holds; skin 0 is worn from the start, so one is the least.
        if (f.Skins.Length == 0) faults.Add("skins", "the army needs at least one skin: skin 0 is worn from the start");
        for (var s = 0; s < f.Skins.Length; s++)
        {
            var field = $"skins[{s}]";
            var skin = f.Skins[s];
            if (skin == null)
            {
                faults.Add(field, "the skin is missing");
                continue;
            }
            if (skin.Units == null)
            {
                faults.Add(field + ".units", "the skin's unit templates are missing");
                continue;
            }
            for (var u = 0; u < skin.Units.Length; u++)
            {
                var unit = skin.Units[u];
                if (unit == null) faults.Add($"{field}.units[{u}]", "the entry is missing");
                else if (!Enum.IsDefined(unit.Type)) faults.Add($"{field}.units[{u}].type", $"unknown unit type {(int)unit.Type}");
            }
            // Rosters and rewards may name any type, and the lookup takes the first entry of the type.
            foreach (var type in Enum.GetValues<UnitType>())
            {
                if (!Array.Exists(skin.Units, u => u != null && u.Type == type)) faults.Add(field + ".units", $"no template for {type}: an army in this skin could not spawn one");
            }
        }

        var costs = f.SkinsCost;
        if (costs == null)
        {
            faults.Add("skinsCost", "the skin prices are missing");
            return;
        }
        if (costs.Length != f.Skins.Length) faults.Add("skinsCost", $"holds {costs.Length} prices for {f.Skins.Length} skins");
        // Skin 0 is owned from the start; the others are bought in order, each dearer than the one before.
        for (var k = 1; k < costs.Length && k < f.Skins.Length; k++)
        {
            if (costs[k] <= 0) faults.Add($"skinsCost[{k}]", $"skin {k} must cost more than 0 gold, costs {costs[k]}");
            else if (k > 1 && costs[k] <= costs[k - 1]) faults.Add($"skinsCost[{k}]", $"skin {k} must cost more than skin {k - 1} ({costs[k - 1]}), costs {costs[k]}");
        }
    }

    /// <summary>
    /// The sound table's rules that need no sound file: every cue the game plays has an entry with clips, the
    /// single clips and every theme's music and ambience are there, every volume is a number of 0 or more and every clip names a file. Whether the
    /// named file is a playable WAV is checked by each side against the content folder.
    /// </summary>
    public static void CheckSounds(SoundSettingsFile f, IContentFaults faults)
    {
        if (f.Sounds == null) faults.Add("sounds", "the cue table is missing");
        else CheckCues(f.Sounds, faults);
        CheckSingleClip(f.TowerMove, "towerMove", "the tower-move clip is missing", faults);
        CheckSingleClip(f.MenuMusic, "menuMusic", "the menu music clip is missing", faults);
        CheckSingleClip(f.BossMusic, "bossMusic", "the boss music clip is missing", faults);
        CheckThemes(f.Themes, faults);
    }

    private static void CheckThemes(ThemeSoundFile[]? themes, IContentFaults faults)
    {
        if (themes == null)
        {
            faults.Add("themes", "the theme table is missing");
            return;
        }
        for (var i = 0; i < themes.Length; i++)
        {
            var field = $"themes[{i}]";
            if (themes[i] == null)
            {
                faults.Add(field, "the entry is missing");
                continue;
            }
            if (!Enum.IsDefined(themes[i].Theme)) faults.Add(field + ".theme", $"unknown theme {(int)themes[i].Theme}");
            if (Array.FindIndex(themes, t => t != null && t.Theme == themes[i].Theme) < i) faults.Add(field + ".theme", $"a second entry for {themes[i].Theme}");
            CheckSingleClip(themes[i].Music, field + ".music", "the theme's music clip is missing", faults);
            CheckSingleClip(themes[i].Ambience, field + ".ambience", "the theme's ambience clip is missing", faults);
        }
        // A level of any theme can be played: each needs its sound.
        foreach (var theme in Enum.GetValues<SceneryTheme>())
        {
            if (!Array.Exists(themes, t => t != null && t.Theme == theme)) faults.Add("themes", $"no entry for the {theme} theme");
        }
    }

    private static void CheckCues(SoundFile[] sounds, IContentFaults faults)
    {
        for (var i = 0; i < sounds.Length; i++)
        {
            var field = $"sounds[{i}]";
            var entry = sounds[i];
            if (entry == null)
            {
                faults.Add(field, "the entry is missing");
                continue;
            }
            if (!Enum.IsDefined(entry.Type)) faults.Add(field + ".type", $"unknown cue {(int)entry.Type}");
            if (entry.Clips == null || entry.Clips.Length == 0)
            {
                faults.Add(field + ".clips", $"the {entry.Type} cue has no clip");
                continue;
            }
            for (var c = 0; c < entry.Clips.Length; c++)
            {
                if (entry.Clips[c] == null) faults.Add($"{field}.clips[{c}]", "the clip is missing");
                else CheckClip(entry.Clips[c], $"{field}.clips[{c}]", faults);
            }
        }
        // Every cue is played somewhere in the game, and a cue without an entry throws at the moment it is played.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            if (!Array.Exists(sounds, s => s != null && s.Type == type)) faults.Add("sounds", $"no entry for the {type} cue, which the game plays");
        }
    }

    private static void CheckSingleClip(ClipFile? clip, string field, string missing, IContentFaults faults)
    {
        if (clip == null) faults.Add(field, missing);
        else CheckClip(clip, field, faults);
    }

    private static void CheckClip(ClipFile clip, string field, IContentFaults faults)
    {
        if (!float.IsFinite(clip.Volume) || clip.Volume < 0) faults.Add(field + ".volume", $"must be 0 or more, is {clip.Volume}");
        if (string.IsNullOrEmpty(clip.Clip)) faults.Add(field + ".clip", "no sound file named");
    }

    private static void CheckVector(float[]? v, string field, IContentFaults faults)
    {
        if (v == null) faults.Add(field, "the offset is missing");
        else if (v.Length != 3) faults.Add(field, $"needs 3 numbers, has {v.Length}");
        else if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) faults.Add(field, "must be finite numbers");
    }

    /// <summary>The level list's own rules; each entry's template, once resolved, is checked by <see cref="CheckEntry"/>.</summary>
    public static void CheckLevelList(LevelsSettingsFile f, LevelModeList modes, IContentFaults faults)
    {
        // The saved level is taken modulo the list's length: an empty list selects nothing.
        if (f.Levels == null || f.Levels.Length == 0)
        {
            faults.Add("levels", "the level list is empty; at least one level is needed");
            return;
        }
        for (var i = 0; i < f.Levels.Length; i++)
        {
            var entry = f.Levels[i];
            var field = $"levels[{i}]";
            if (entry == null)
            {
                faults.Add(field, "the entry is missing");
                continue;
            }
            if (entry.GameMode is { } mode && modes.Find(mode) == null) faults.Add(field + ".gameMode", modes.Unknown(mode));
            if (entry.Gold is { } gold && (gold < 0 || gold > LevelLimits.MaxGold)) faults.Add(field + ".gold", $"must be from 0 to {LevelLimits.MaxGold}, is {gold}");
        }
    }

    /// <summary>
    /// The core template each mode names in its member of the level list ("towerCore": "TowerCore"), in the
    /// modes' order; a mode without its member, or a member no mode owns, is a fault.
    /// </summary>
    public static List<(LevelMode Mode, string Core)> CoreNames(LevelsSettingsFile f, LevelModeList modes, IContentFaults faults)
    {
        var named = new List<(LevelMode, string)>();
        if (f.Cores != null)
        {
            foreach (var (member, _) in f.Cores)
            {
                if (!modes.Any(m => m.CoreField == member)) faults.Add(member, $"'{member}' is not a member here; check its spelling");
            }
        }
        foreach (var mode in modes)
        {
            if (f.Cores == null || !f.Cores.TryGetValue(mode.CoreField, out var value)) faults.Add(mode.CoreField, "is missing; it is required");
            else if (value.ValueKind != JsonValueKind.String) faults.Add(mode.CoreField, "needs a text in double quotes");
            else named.Add((mode, value.GetString()!));
        }
        return named;
    }

    /// <summary>
    /// An entry against the template it names: a level file. The level file's name, mode and gold are the ones
    /// shown, played and paid; an entry that restates them must agree.
    /// </summary>
    public static void CheckEntry(LevelConfigFile entry, ITemplate template, string field, IContentFaults faults)
    {
        if (template is not LevelTemplate level)
        {
            faults.Add(field + ".template", NotALevel(template.Name));
            return;
        }
        if (entry.Name is { } name && name != level.ShownName) faults.Add(field + ".name", $"is '{name}', but {level.File} names the level '{level.ShownName}'; leave it out or keep the two equal");
        // The list picks the core; a level built on the other mode's core has no tower or no map to stand on.
        if (entry.GameMode is { } mode && mode != level.Level.Mode) faults.Add(field + ".gameMode", $"is {mode}, but {level.File} is a {level.Level.Mode} level");
        if (entry.Gold is { } gold && gold != level.Level.Gold) faults.Add(field + ".gold", $"is {gold}, but {level.File} pays {level.Level.Gold}; leave it out or keep the two equal");
    }

    public static string NotALevel(string name) => $"'{name}' is not a level: name a level file as 'Levels/<file name>'";

    public static void CheckAds(AdsSettingsFile f, IContentFaults faults)
    {
        if (!AdsSdk.IsValidSdkKey(f.SdkKey)) faults.Add("sdkKey", $"must be {AdsSdk.SdkKeyLength} characters of letters, digits, '-' and '_'");
        CheckAdUnitId(f.InterstitialsAdUnitId, "interstitialsAdUnitId", faults);
        CheckAdUnitId(f.BannerAdUnitId, "bannerAdUnitId", faults);
    }

    private static void CheckAdUnitId(string? id, string field, IContentFaults faults)
    {
        var ok = id is { Length: 16 };
        foreach (var c in id ?? "") ok &= char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
        if (!ok) faults.Add(field, "must be 16 lower-case hexadecimal characters");
    }
}
