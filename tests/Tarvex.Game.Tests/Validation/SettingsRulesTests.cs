/*
 * Each row writes one faulty value into its own copy of the content, then reads that settings file
 * by two routes: ContentValidator, which collects errors in a report, and the file's own Load in a
 * TestWorld, which throws. Both must give the same text, the file name followed by the row's
 * expected line. The fault has to be written before either route runs, since both read from the
 * copy's folder.
 */
using Tarvex.Content;
using Tarvex.Content.Settings;
using Tarvex.Content.Validation;
using Tarvex.Engine;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Validation;

/// <summary>
/// Faults set into a copy of the shipped settings that the game once loaded while <c>tarvex validate</c> refused
/// them: now the game's loader refuses them too, with the line validate opens with.
/// </summary>
public sealed class SettingsRulesTests
{
    /// <summary>
    /// A row holds the settings file, the path of the value inside its JSON, the JSON put there,
    /// and the expected line without its file name. The two elevatorSpeed rows lie on either side
    /// of the range: 1e-30 is under 1, and 1e39 is beyond what a float holds, so the message shows
    /// it as Infinity.
    /// </summary>
    public static TheoryData<SettingsFile, string, string, string> Refusals => new()
    {
        { SettingsFile.Game, "shakeTime", "0", "shakeTime: must be a number of seconds above 0, is 0" },
        { SettingsFile.Game, "rewardForBattle", "-5", "rewardForBattle: a beaten squad cannot take gold: must not be negative, is -5" },
        { SettingsFile.Game, "elevatorSpeed", "1e-30", "elevatorSpeed: must be from 1 to 1000 units a second, is 1E-30" },
        { SettingsFile.Game, "elevatorSpeed", "1e39", "elevatorSpeed: must be from 1 to 1000 units a second, is Infinity" },
        { SettingsFile.Game, "lockOffset", "[0, 1]", "lockOffset: needs 3 numbers, has 2" },
        { SettingsFile.Game, "skinsCost[2]", "1", "skinsCost[2]: skin 2 must cost more than skin 1 (300), costs 1" },
        { SettingsFile.Game, "skins[1]", "null", "skins[1]: the skin is missing" },
        { SettingsFile.Game, "skins", "[]", "skins: the army needs at least one skin: skin 0 is worn from the start" },
        { SettingsFile.Game, "skins[1].units", "[]", "skins[1].units: no template for Footman: an army in this skin could not spawn one" },
        { SettingsFile.Sound, "towerMove.volume", "-1", "towerMove.volume: must be 0 or more, is -1" },
        { SettingsFile.Sound, "sounds[0].clips", "[]", "sounds[0].clips: the CoinsSpawn cue has no clip" },
        { SettingsFile.General, "targetFrameRate", "-1", "targetFrameRate: must be 0 (uncapped) or more, is -1" },
        { SettingsFile.Levels, "levels[0]", "{ \"gameMode\": \"Tower\", \"template\": \"Levels/tower_the_first_boss\", \"gold\": 7 }", "levels[0].gold: is 7, but Levels/tower_the_first_boss.json pays 80; leave it out or keep the two equal" },
        { SettingsFile.Levels, "levels[0].template", "\"TowerCore\"", "levels[0].template: 'TowerCore' is not a level: name a level file as 'Levels/<file name>'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_loader_refuses_what_validate_refuses_with_the_same_line(SettingsFile settings, string path, string json, string expected)
    {
        using var content = new ContentCopy();
        var file = settings.File;
        content.Set(file, path, json);

        var report = ContentValidator.Validate([file], content.Root);
        // Declared after the copy, the world is disposed before it, so the folder is not removed
        // under a running world.
        using var game = new TestWorld(new TestWorldOptions { DataDir = Path.Combine(content.Root, "data"), ContentRoot = content.Root, RecordAudio = false });
        var loader = Assert.Throws<ContentException>(() => settings.Load(game.World));

        // One fault may raise several errors, so only the first one for this file is compared.
        Assert.Equal($"{file}: {expected}", report.Errors.First(e => e.File == file).ToString());
        Assert.Equal($"{file}: {expected}", loader.Message);
    }
}
