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
    [Theory]
    [InlineData("GameSettings", "shakeTime", "0", "shakeTime: must be a number of seconds above 0, is 0")]
    [InlineData("GameSettings", "rewardForBattle", "-5", "rewardForBattle: a beaten squad cannot take gold: must not be negative, is -5")]
    [InlineData("GameSettings", "elevatorSpeed", "1e-30", "elevatorSpeed: must be from 1 to 1000 units a second, is 1E-30")]
    [InlineData("GameSettings", "elevatorSpeed", "1e39", "elevatorSpeed: must be from 1 to 1000 units a second, is Infinity")]
    [InlineData("GameSettings", "lockOffset", "[0, 1]", "lockOffset: needs 3 numbers, has 2")]
    [InlineData("GameSettings", "skinsCost[2]", "1", "skinsCost[2]: skin 2 must cost more than skin 1 (300), costs 1")]
    [InlineData("GameSettings", "skins[1]", "null", "skins[1]: the skin is missing")]
    [InlineData("GameSettings", "skins", "[]", "skins: the army needs at least one skin: skin 0 is worn from the start")]
    [InlineData("GameSettings", "skins[1].units", "[]", "skins[1].units: no template for Footman: an army in this skin could not spawn one")]
    [InlineData("SoundSettings", "towerMove.volume", "-1", "towerMove.volume: must be 0 or more, is -1")]
    [InlineData("SoundSettings", "sounds[0].clips", "[]", "sounds[0].clips: the CoinsSpawn cue has no clip")]
    [InlineData("GeneralSettings", "targetFrameRate", "-1", "targetFrameRate: must be 0 (uncapped) or more, is -1")]
    [InlineData("LevelsSettings", "levels[0]", "{ \"gameMode\": \"Tower\", \"template\": \"Levels/tower_01\", \"gold\": 7 }", "levels[0].gold: is 7, but Levels/tower_01.json pays 80; leave it out or keep the two equal")]
    [InlineData("LevelsSettings", "levels[0].template", "\"TowerCore\"", "levels[0].template: 'TowerCore' is not a level: name a level file as 'Levels/<file name>'")]
    public void The_loader_refuses_what_validate_refuses_with_the_same_line(string asset, string path, string json, string expected)
    {
        using var content = new ContentCopy();
        var file = $"Settings/{asset}.json";
        content.Set(file, path, json);

        var report = ContentValidator.Validate([file], content.Root);
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(content.Root, "data"), ContentRoot = content.Root, Log = new Log() });
        var loader = Assert.Throws<ContentException>(() => Load(world, asset));

        Assert.Equal($"{file}: {expected}", report.Errors.First(e => e.File == file).ToString());
        Assert.Equal($"{file}: {expected}", loader.Message);
    }

    private static object? Load(World world, string asset) => asset switch
    {
        "GameSettings" => world.Resources.Load<GameSettings>(GameSettings.ResourcePath),
        "LevelsSettings" => world.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath),
        "SoundSettings" => world.Resources.Load<SoundTable>(SoundTable.ResourcePath),
        _ => world.Resources.Load<GeneralSettings>(GeneralSettings.ResourcePath),
    };
}
