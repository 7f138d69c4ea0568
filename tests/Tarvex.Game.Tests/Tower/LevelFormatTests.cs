/*
 * Checks how LevelLibrary turns level JSON into a level object, first on a small text held in the
 * class and then on the content on disk. The small text serves twice: parsed as it stands it shows
 * the defaults, and with one fragment swapped it shows which field an error names. The last test
 * reads the tower files from the content folder and compares them with the entries in
 * LevelsSettings.json that point to such files.
 */
using System.Text.Json;
using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class LevelFormatTests
{
    /// <summary>
    /// The faulty rows find their fragments here by exact text, spacing included, so a change to
    /// the wording or layout has to be carried over to them.
    /// </summary>
    private const string Minimal = """
        { "mode": "Tower", "gold": 10, "player": { "power": 3, "startRoster": ["Footman"] },
          "tower": { "floors": [ { "power": 2, "units": [ { "type": "Archer", "place": [1, -1] } ], "reward": ["Mage"] } ] } }
        """;

    [Fact]
    public void A_minimal_tower_level_reads_with_its_defaults()
    {
        var level = LevelLibrary.Parse(Minimal, "mini.json", LevelModes.Shipped);
        var floor = Assert.Single(level.Tower!.Floors);
        Assert.Equal((GameMode.Tower, 10, 3, 1), (level.Mode, level.Gold, level.Player.Power, level.Player.HeroLevel));
        Assert.Equal(4, level.Tower.MaxAvailableFloorsCount);
        // The JSON gives this floor just a power, one Archer and a reward. Destructible, Boss and
        // the "Enemy_Archer" template are therefore filled in by the reader.
        Assert.Equal((2, true, false, "Enemy_Archer"), (floor.Power, floor.Destructible, floor.Boss, floor.TemplateOf(floor.Units[0])));
        Assert.Equal([UnitType.Mage], floor.Reward);
        Assert.Equal([1f, -1f], floor.Units[0].Place);
    }

    /// <summary>
    /// A row gives the fragment to find, its replacement and the path the error must carry. In the
    /// boss row the replacement closes the first floor and opens a second, so both are bosses and
    /// the error must point at index 1.
    /// </summary>
    [Theory]
    [InlineData("\"gold\": 10", "\"gold\": -1", "gold")]
    [InlineData("\"power\": 3,", "\"power\": 3, \"heroLevel\": 0,", "player.heroLevel")]
    [InlineData("\"startRoster\": [\"Footman\"]", "\"startRoster\": [\"Dragon\"]", "player.startRoster[0]")]
    [InlineData("\"place\": [1, -1]", "\"place\": [1]", "tower.floors[0].units[0].place")]
    [InlineData("\"units\": [ { \"type\": \"Archer\", \"place\": [1, -1] } ]", "\"units\": []", "tower.floors[0].units")]
    [InlineData("\"reward\": [\"Mage\"]", "\"reward\": [\"Mage\"], \"colour\": 3", "tower.floors[0].colour")]
    [InlineData("\"floors\": [", "\"maxAvailableFloorsCount\": 0, \"floors\": [", "tower.maxAvailableFloorsCount")]
    [InlineData("\"reward\": [\"Mage\"]", "\"boss\": true }, { \"boss\": true, \"power\": 1, \"units\": [ { \"type\": \"Archer\" } ]", "tower.floors[1].boss")]
    [InlineData(", \"player\": { \"power\": 3, \"startRoster\": [\"Footman\"] }", "", "player")]
    public void A_faulty_level_names_the_file_and_the_field(string find, string replace, string field)
    {
        // Replace returns the text unchanged when nothing matches, which would look like a bad
        // level being accepted. This check tells a stale row from a real failure.
        Assert.Contains(find, Minimal);
        var e = Assert.Throws<ContentException>(() => LevelLibrary.Parse(Minimal.Replace(find, replace), "bad.json", LevelModes.Shipped));
        Assert.Equal("bad.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Every_shipped_level_reads_and_the_level_list_pays_what_each_file_says()
    {
        var root = Tarvex.Content.GameBoot.FindContentRoot();
        var files = Directory.GetFiles(Path.Combine(root, "Levels"), "tower_*.json");
        Assert.True(files.Length >= 3);
        var levels = files.Select(f => LevelLibrary.Read(f, Path.GetFileName(f), LevelModes.Shipped)).ToList();
        // The length is tested before [^1], so the last floor is looked up in towers that are
        // known to have floors.
        Assert.Contains(levels, l => l.Tower!.Floors.Length == 4 && l.Tower.Floors[^1].Boss);
        Assert.Contains(levels, l => l.Tower!.Floors.Length == 8 && l.Tower.Floors[^1].Boss);
        Assert.Contains(levels, l => l.Tower!.Floors.All(f => !f.Boss));

        // The list takes each level's gold from its file; an entry that restates it must say the same.
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Settings", "LevelsSettings.json")));
        var listed = 0;
        foreach (var entry in list.RootElement.GetProperty("levels").EnumerateArray())
        {
            var name = entry.GetProperty("template").GetString()!;
            // The template name doubles as a path below the content root without its extension:
            // "Levels/tower_x" is read from Levels/tower_x.json. Entries with other prefixes are
            // passed over.
            if (!name.StartsWith("Levels/tower_", StringComparison.Ordinal)) continue;
            var file = LevelLibrary.Read(Path.Combine(root, name + ".json"), name + ".json", LevelModes.Shipped);
            if (entry.TryGetProperty("gold", out var gold)) Assert.Equal(file.Gold, gold.GetInt32());
            Assert.Equal(GameMode.Tower, file.Mode);
            listed++;
        }
        // Without this count the loop would also pass if no entry had matched the prefix.
        Assert.True(listed >= 3);
    }
}
