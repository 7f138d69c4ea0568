/*
 * Checks the content validator from both sides: the shipped content must pass untouched, and
 * single faults set into a copy of it must be reported in the agreed wording. The first test runs
 * the validator over the real content folder and reads its printed output, exit code and list of
 * checked files. The second takes a file, a JSON path, a new value and the expected line from each
 * row, applies the change through ContentCopy and validates that one file. If the shipped content
 * already has errors, the first test prints them, so it is the one to read first when several
 * fail.
 */
using Tarvex.Content;
using Tarvex.Content.Validation;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Validation;

public sealed class ContentValidatorTests
{
    /// <summary>
    /// Reads the real content folder and writes nothing to it, so no copy is needed.
    /// </summary>
    [Fact]
    public void The_shipped_content_validates_with_no_errors()
    {
        var root = GameBoot.FindContentRoot();
        var output = new StringWriter();
        // An empty list of paths means the whole content folder.
        var code = ContentValidator.Run([], root, output);
        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        // The printed report is the assertion's message, so a failure shows the faults themselves
        // and not just a wrong exit code.
        Assert.True(code == 0, output.ToString());
        // A clean run prints the summary and nothing else, so one line is all there may be.
        var summary = Assert.Single(lines);
        // The leading space matters: without it a summary with "10 errors" would match too.
        Assert.Contains(" 0 errors", summary);

        // The whole-content run reads every settings file and every level file.
        var report = ContentValidator.Validate([], root);
        // A file the validator skipped could hide faults behind a clean result, so each file on
        // disk in these two folders must be in the report's list. A stray file that the validator
        // does not list fails the test as well.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Settings")).Concat(Directory.GetFiles(Path.Combine(root, "Levels"))))
        {
            // Relative paths come with the platform's separator, while the report uses forward
            // slashes.
            Assert.Contains(Path.GetRelativePath(root, file).Replace('\\', '/'), report.Files);
        }
    }

    /// <summary>One fault set into a copy of the shipped content; the check of that file reports it as this line.</summary>
    [Theory]
    [InlineData("Settings/GameSettings.json", "lockTemplate", "\"Labels/Lokc\"",
        "Settings/GameSettings.json: lockTemplate: unknown template 'Labels/Lokc'")]
    [InlineData("Settings/GameSettings.json", "skins[1].units[2].template", "\"Skins/Crimson/Wizard\"",
        "Settings/GameSettings.json: skins[1].units[2].template: unknown template 'Skins/Crimson/Wizard'")]
    [InlineData("Levels/tower_the_first_boss.json", "tower.floors[3].units[0].template", "\"Enemy_Bos\"",
        "Levels/tower_the_first_boss.json: tower.floors[3].units[0].template: unknown template 'Enemy_Bos'")]
    [InlineData("Levels/battleground_meadow_road.json", "battleground.spots[0].look", "\"Goblin\"",
        "Levels/battleground_meadow_road.json: battleground.spots[0].units[0].type: unknown template 'Goblin_Footman'")]
    [InlineData("Settings/LevelsSettings.json", "levels[0].template", "\"TowerCore\"",
        "Settings/LevelsSettings.json: levels[0].template: 'TowerCore' is not a level: name a level file as 'Levels/<file name>'")]
    [InlineData("Settings/GameSettings.json", "elevatorSpeed", "-2",
        "Settings/GameSettings.json: elevatorSpeed: must be from 1 to 1000 units a second, is -2")]
    [InlineData("Settings/GameSettings.json", "shakeTime", "0",
        "Settings/GameSettings.json: shakeTime: must be a number of seconds above 0, is 0")]
    [InlineData("Settings/GameSettings.json", "skinsCost[2]", "200",
        "Settings/GameSettings.json: skinsCost[2]: skin 2 must cost more than skin 1 (300), costs 200")]
    [InlineData("Settings/GameSettings.json", "skins[2].units[4].type", "\"Mage\"",
        "Settings/GameSettings.json: skins[2].units: no template for HorsemanArcher: an army in this skin could not spawn one")]
    [InlineData("Settings/GameSettings.json", "skins", "[]",
        "Settings/GameSettings.json: skins: the army needs at least one skin: skin 0 is worn from the start")]
    [InlineData("Levels/tower_the_first_boss.json", "player.startRoster", "[\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\"]",
        "Levels/tower_the_first_boss.json: player.startRoster: holds 7 units of type Archer, and the formation has places for 6: 1 would be left out; use another type for it")]
    [InlineData("Levels/battleground_twin_camps.json", "player.startRoster", "[\"Mage\",\"Mage\",\"Mage\",\"Mage\",\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\",\"Archer\"]",
        "Levels/battleground_twin_camps.json: player.startRoster: holds 7 units of type Archer, and the formation has places for 6: 1 would be left out; use another type for it")]
    [InlineData("Levels/tower_the_gatekeeper.json", "player.startRoster",
        "[\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\",\"Footman\"]",
        "Levels/tower_the_gatekeeper.json: player.startRoster: holds 20 units, and the army's formation has 19 places: 1 would be left out; take one out")]
    [InlineData("Levels/tower_the_gatekeeper.json", "tower.maxAvailableFloorsCount", "0",
        "Levels/tower_the_gatekeeper.json: tower.maxAvailableFloorsCount: at least one floor must be open, is 0")]
    [InlineData("Levels/battleground_meadow_road.json", "battleground.spots[1].links[0]", "\"orhcard\"",
        "Levels/battleground_meadow_road.json: battleground.spots[1].links[0]: no spot has the id 'orhcard'")]
    [InlineData("Levels/battleground_meadow_road.json", "battleground.spots[0].available", "false",
        "Levels/battleground_meadow_road.json: battleground.spots: no spot starts available, so the army can go nowhere")]
    [InlineData("Settings/SoundSettings.json", "sounds[8].clips", "[]",
        "Settings/SoundSettings.json: sounds[8].clips: the Victory cue has no clip")]
    [InlineData("Settings/SoundSettings.json", "sounds[11].type", "\"Defeat\"",
        "Settings/SoundSettings.json: sounds: no entry for the FloorDrop cue, which the game plays")]
    [InlineData("Settings/SoundSettings.json", "sounds[0].clips[0].clip", "\"Sounds/CoinSpawn\"",
        "Settings/SoundSettings.json: sounds[0].clips[0].clip: no sound file 'Sounds/CoinSpawn.wav' or 'Sounds/CoinSpawn.qoa'")]
    [InlineData("Settings/LevelsSettings.json", "levels", "[]",
        "Settings/LevelsSettings.json: levels: the level list is empty; at least one level is needed")]
    [InlineData("Settings/LevelsSettings.json", "levels[1].gameMode", "\"Tower\"",
        "Settings/LevelsSettings.json: levels[1].gameMode: is Tower, but Levels/battleground_meadow_road.json is a Battleground level")]
    [InlineData("Settings/LevelsSettings.json", "levels[2].template", "\"Levels/tower_20\"",
        "Settings/LevelsSettings.json: levels[2].template: unknown template 'Levels/tower_20'")]
    [InlineData("Settings/LevelsSettings.json", "towerCore", "\"BattlegroundCore\"",
        "Settings/LevelsSettings.json: towerCore: 'BattlegroundCore' holds no Elevator, which its levels rely on")]
    public void A_broken_file_reports_its_fault_as_file_field_message(string file, string path, string json, string expected)
    {
        using var content = new ContentCopy();
        // The value is JSON text, so strings bring their own quotes. The path set and the path
        // reported can differ: a "Goblin" look is reported at units[0].type, because the look and
        // the unit type together give the name Goblin_Footman. Changing sounds[11] to Defeat is
        // reported at "sounds", since the fault is that no FloorDrop entry is left.
        content.Set(file, path, json);
        // The full path of the copy goes in, and the expected lines name the file relative to the
        // content root.
        var report = ContentValidator.Validate([content.PathOf(file)], content.Root);
        // The expected line must be among the errors, word for word, numbers included: 20 units
        // for 19 places must say that 1 is left out. Other errors may stand beside it, so this
        // test does not notice extra reports.
        Assert.Contains(expected, report.Errors.Select(e => e.ToString()));
    }
}
