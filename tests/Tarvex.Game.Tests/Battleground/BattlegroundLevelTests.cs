/*
 * Checks how battleground levels are read from JSON, and that shipped ones can be played. One
 * small valid level serves twice: it is parsed as it stands to show the defaults, and damaged by
 * one text replacement per case to show that the error names the file and the exact field. The
 * remaining tests read the shipped files for the kinds of map they must include, and let the
 * scripted player finish some of them in a full world.
 */
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Xunit;

namespace Tarvex.Game.Tests.Battleground;

public sealed class BattlegroundLevelTests
{
    /// <summary>
    /// Spot a leaves out "boss", and b leaves out "available", "links" and "reward", so the
    /// defaults test has something to read. The fault cases search this text literally, spaces
    /// included, so a change here must be matched there.
    /// </summary>
    private const string Minimal = """
        { "mode": "Battleground", "gold": 10, "player": { "power": 3, "startRoster": ["Footman"] },
          "battleground": { "start": [0, 0], "spots": [
            { "id": "a", "position": [0, 7], "power": 2, "available": true, "links": ["b"], "units": [ { "type": "Archer", "place": [1, -1] } ], "reward": ["Mage"] },
            { "id": "b", "position": [0, 14], "power": 5, "boss": true, "units": [ { "type": "Footman" } ] } ] } }
        """;

    [Fact]
    public void A_minimal_battleground_reads_with_its_defaults()
    {
        var map = LevelLibrary.Parse(Minimal, "mini.json", LevelModes.Shipped).Battleground!;
        var (a, b) = (map.Spots[0], map.Spots[1]);
        Assert.Equal((true, false, "Enemy_Archer", ""), (a.Available, a.Boss, a.TemplateOf(a.Units[0]), a.CustomPowerText));
        Assert.Equal((false, true, 1), (b.Available, b.Boss, map.IndexOf("b")));
        Assert.Empty(b.Links);
        Assert.Empty(b.Reward);
    }

    /// <summary>
    /// Each case gives the text to find, its replacement and the path the error must name. Paths
    /// count spots by index from 0, so a spot with no id can still be named. With a's links
    /// emptied, nothing leads to b, which is not available either, and the error names the whole
    /// spot, battleground.spots[1].
    /// </summary>
    [Theory]
    [InlineData("\"id\": \"b\"", "\"id\": \"a\"", "battleground.spots[1].id")]
    [InlineData("\"id\": \"a\", ", "", "battleground.spots[0].id")]
    [InlineData("\"links\": [\"b\"]", "\"links\": [\"z\"]", "battleground.spots[0].links[0]")]
    [InlineData("\"links\": [\"b\"]", "\"links\": [\"a\"]", "battleground.spots[0].links[0]")]
    [InlineData("\"links\": [\"b\"]", "\"links\": [\"b\", \"b\"]", "battleground.spots[0].links[1]")]
    [InlineData("\"links\": [\"b\"]", "\"links\": []", "battleground.spots[1]")]
    [InlineData("\"available\": true, ", "", "battleground.spots")]
    [InlineData("\"boss\": true,", "\"boss\": true, \"available\": true,", "battleground.spots[1].available")]
    [InlineData("\"position\": [0, 7]", "\"position\": [0]", "battleground.spots[0].position")]
    [InlineData("\"start\": [0, 0]", "\"start\": [0, 0, 0]", "battleground.start")]
    [InlineData("\"units\": [ { \"type\": \"Footman\" } ]", "\"units\": []", "battleground.spots[1].units")]
    [InlineData("\"reward\": [\"Mage\"]", "\"reward\": [\"Mage\"], \"colour\": 2", "battleground.spots[0].colour")]
    [InlineData("\"mode\": \"Battleground\"", "\"mode\": \"Battleground\", \"battleground\": null, \"x\": 0", "x")]
    public void A_faulty_battleground_names_the_file_and_the_field(string find, string replace, string field)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check an
        // outdated case would fail only with the puzzling news that a valid level did not throw.
        Assert.Contains(find, Minimal);
        var e = Assert.Throws<ContentException>(() => LevelLibrary.Parse(Minimal.Replace(find, replace), "bad.json", LevelModes.Shipped));
        Assert.Equal(("bad.json", field), (e.File, e.Field));
    }

    [Fact]
    public void A_battleground_level_without_its_map_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => LevelLibrary.Parse(
            """{ "mode": "Battleground", "gold": 1, "player": { "power": 1 } }""", "bare.json", LevelModes.Shipped));
        Assert.Equal(("bare.json", "battleground"), (e.File, e.Field));
    }

    /// <summary>
    /// A map is crossed twice if some spot links only to spots earlier in the list that link back
    /// to it: say spot 3 links just to 1, and 1 links to 3. The length check is needed there
    /// because All is true for a spot with no links.
    /// </summary>
    [Fact]
    public void The_shipped_battlegrounds_hold_one_with_a_boss_one_without_and_one_that_is_crossed_twice()
    {
        var files = Directory.GetFiles(Path.Combine(GameBoot.FindContentRoot(), "Levels"), "battleground_*.json");
        var maps = files.Select(f => LevelLibrary.Read(f, Path.GetFileName(f), LevelModes.Shipped).Battleground!).ToList();
        Assert.True(maps.Count >= 3);
        Assert.Contains(maps, m => m.Spots.Any(s => s.Boss));
        Assert.Contains(maps, m => m.Spots.All(s => !s.Boss));
        // A dead end whose only way on is back over a spot already cleared.
        Assert.Contains(maps, m => m.Spots.Any(s => s.Links.Length > 0 && s.Links.All(l => m.Spots[m.IndexOf(l)].Links.Contains(s.Id) && m.IndexOf(l) < m.IndexOf(s.Id))));
    }

    /// <summary>
    /// The twin camps run with right and with wrong quiz answers, so the answers alone turn a win
    /// into a loss. A loss must still arrive as one result; a run that ends with none fails at
    /// Assert.Single.
    /// </summary>
    [Theory]
    [InlineData("battleground_meadow_road", QuizPolicy.Right, true)]
    [InlineData("battleground_twin_camps", QuizPolicy.Right, true)]
    [InlineData("battleground_twin_camps", QuizPolicy.Wrong, false)]
    [InlineData("battleground_the_crossroads", QuizPolicy.Right, true)]
    public void The_scripted_player_plays_a_shipped_battleground_to_its_end(string file, QuizPolicy quiz, bool won)
    {
        using var w = new BattlegroundWorld(file);
        var result = Assert.Single(w.Autoplay(1, quiz: quiz, limitSeconds: 240f));
        Assert.Equal((GameMode.Battleground, won), (result.Mode, result.Won));
    }
}
