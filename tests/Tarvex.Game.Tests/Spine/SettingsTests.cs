/*
 * Checks how settings files are loaded, cached and refused, against a temporary content folder and
 * against the shipped content. The constructor makes an empty folder for the running test and
 * Dispose removes it. Most tests create a world on that folder, write a JSON file into it and load
 * it through a settings class or a SettingsFile, expecting either the values or a ContentException
 * that names file, field and problem. The last test uses no folder of its own and reads the real
 * content.
 */
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Game.Tests.Validation;
using Tarvex.Sdk;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and parallel runs do not collide.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvex-content-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(Path.Combine(root, "Settings"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_missing_asset_is_tried_again_on_every_access_and_cached_once_it_loads()
    {
        // The world is discarded by name only: the static settings classes read their files
        // through it.
        _ = TestWorld.WithContent(contentRoot: root);
        var path = Path.Combine(root, "Settings", "GeneralSettings.json");

        // TryLoad answers a missing file with null, Instance with an exception. Neither result is
        // cached, or the file written below would go unseen.
        Assert.Null(GeneralSettings.TryLoad());
        var missing = Assert.Throws<ContentException>(() => GeneralSettings.Instance);
        Assert.Equal("Settings/GeneralSettings", missing.File);

        // The three values differ from the defaults false, 60 and 30, so falling back to defaults
        // would not pass.
        File.WriteAllText(path, """{ "debugMode": true, "targetFrameRate": 30, "minTimeBetweenInterstitials": 12 }""");
        var loaded = GeneralSettings.Instance;
        Assert.Equal((true, 30, 12), (loaded.DebugMode, loaded.TargetFrameRate, loaded.MINTimeBetweenInterstitials));

        // With the file gone, getting the same object back proves that it comes from the cache and
        // not from a second read.
        File.Delete(path);
        Assert.Same(loaded, GeneralSettings.Instance);
    }

    [Fact]
    public void New_assets_hold_their_defaults()
    {
        var general = new GeneralSettings();
        Assert.Equal((false, 60, 30), (general.DebugMode, general.TargetFrameRate, general.MINTimeBetweenInterstitials));
        Assert.Equal([0, 0, 0, 0], new GameSettings().SkinsCost);
        Assert.Equal(0.75f, new SoundSettings.ClipParameters().Volume);
    }

    /// <summary>
    /// A row holds the file, its JSON, the path of the field to be blamed and a part of the problem
    /// text. Entries in a list are named by index, such as levels[0].gameMode. A misspelled member
    /// like debugMod is an error too and is not skipped.
    /// </summary>
    public static TheoryData<SettingsFile, string, string, string> Faults => new()
    {
        { SettingsFile.Levels, """{ "towerCore": "Cores/Tower", "battlegroundCore": "Cores/Nowhere", "levels": [ { "template": "Levels/Plain" } ] }""", "battlegroundCore", "Cores/Nowhere" },
        { SettingsFile.Levels, """{ "towerCore": "Cores/Tower", "battlegroundCore": "Cores/Battleground", "levels": [] }""", "levels", "empty" },
        { SettingsFile.Levels, """{ "towerCore": "Cores/Tower", "battlegroundCore": "Cores/Battleground", "levels": [ { "gameMode": "Sky", "template": "Levels/Plain" } ] }""", "levels[0].gameMode", "'Sky' is not a known game mode; the known ones are Tower, Battleground" },
        { SettingsFile.Levels, """{ "towerCore": "Cores/Tower", "battlegroundCore": "Cores/Battleground", "levels": [ { "template": "Cores/Tower" } ] }""", "levels[0].template", "'Cores/Tower' is not a level" },
        { SettingsFile.Ads, """{ "sdkKey": "short", "interstitialsAdUnitId": "0123456789abcdef", "bannerAdUnitId": "0123456789abcdef" }""", "sdkKey", "86" },
        { SettingsFile.General, """{ "debugMod": true }""", "debugMod", "'debugMod' is not a member here" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_settings_file_is_an_error_naming_the_file_and_the_field(SettingsFile settings, string json, string field, string problemPart)
    {
        var s = TestWorld.WithContent(contentRoot: root);
        File.WriteAllText(Path.Combine(root, settings.File), json);

        var error = Assert.Throws<ContentException>(() => settings.Load(s.World));

        Assert.Equal(settings.File, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problemPart, error.Problem);
    }

    /// <summary>
    /// A null field marks an entry that must load. The level file holds the name, Tower mode and 80
    /// gold; an entry may leave these out or repeat them, but a different value, such as 90 gold,
    /// is refused under the entry's own field.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Levels/tower_the_first_boss" }""", null, null)]
    [InlineData("""{ "template": "Levels/tower_the_first_boss", "name": "The first boss", "gameMode": "Tower", "gold": 80 }""", null, null)]
    [InlineData("""{ "template": "Levels/tower_the_first_boss", "gold": 90 }""", "levels[0].gold", "is 90, but Levels/tower_the_first_boss.json pays 80")]
    [InlineData("""{ "template": "Levels/tower_the_first_boss", "gameMode": "Battleground" }""", "levels[0].gameMode", "is a Tower level")]
    [InlineData("""{ "template": "Levels/tower_the_first_boss", "name": "The last boss" }""", "levels[0].name", "is 'The last boss', but Levels/tower_the_first_boss.json names the level 'The first boss'")]
    public void A_level_list_entry_shows_plays_and_pays_its_files_name_mode_and_gold_and_may_only_restate_them(string entry, string? field, string? problemPart)
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        // The world looks for levels under the temporary root, so the shipped level is copied
        // there before the world is made.
        File.Copy(Path.Combine(GameBoot.FindContentRoot(), "Levels", "tower_the_first_boss.json"), Path.Combine(root, "Levels", "tower_the_first_boss.json"));
        var s = TestWorld.WithContent(contentRoot: root);
        // In a raw string with two dollar signs single braces are plain JSON, and the doubled ones
        // insert the entry.
        File.WriteAllText(Path.Combine(root, "Settings", "LevelsSettings.json"),
            $$"""{ "towerCore": "Cores/Tower", "battlegroundCore": "Cores/Battleground", "levels": [ {{entry}} ] }""");
        if (field == null)
        {
            // The first row gives nothing but the template, so these values can come from the
            // level file alone.
            var level = Assert.Single(((LevelsSettings)SettingsFile.Levels.Load(s.World)!).Levels);
            Assert.Equal(("The first boss", Tarvex.Enums.GameMode.Tower, 80), (level.Name, level.GameMode, level.Gold));
            return;
        }
        var error = Assert.Throws<ContentException>(() => SettingsFile.Levels.Load(s.World));
        Assert.Equal(field, error.Field);
        Assert.Contains(problemPart!, error.Problem);
    }

    [Fact]
    public void The_shipped_settings_load_and_name_only_registered_templates()
    {
        var s = TestWorld.WithContent();
        var game = GameSettings.Instance;
        Assert.Equal(game.SkinCount, game.SkinsCost.Count);
        // Reading the list also checks its templates, since an unknown one makes the load fail as
        // in the first row of Faults.
        Assert.NotEmpty(LevelsSettings.Instance.Levels);
        Assert.Matches("^[0-9a-f]{16}$", AdsSettings.Instance.BannerAdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", AdsSettings.Instance.InterstitialsAdUnitId);
        Assert.True(AdsSdk.IsValidSdkKey(AdsSettings.Instance.SdkKey));
        var sounds = s.World.Resources.Load<Tarvex.Content.Settings.SoundTable>(Tarvex.Content.Settings.SoundTable.ResourcePath)!;
        // Goes through the enum itself, so a new SoundType value without an entry in the sound
        // table fails here.
        foreach (var type in Enum.GetValues<Tarvex.Enums.SoundType>())
        {
            Assert.Contains(sounds.Settings.Sounds, e => e.Type == type);
        }
    }
}
