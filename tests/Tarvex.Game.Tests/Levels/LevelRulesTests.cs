/*
 * Turns level JSON into real files on disk and compares what the game's load and ContentValidator
 * say about the same path. The tests build their text by editing the two base levels, by taking
 * whole levels from LevelFiles, or from raw bytes; Write stores it, and GameLoad and Validate then
 * read it. Since both readers get one path, their messages can be compared whole, path included.
 * xUnit builds a new instance for each case, so the constructor and Dispose give each case a
 * temporary folder of its own.
 */
using System.Text;
using Tarvex.Content;
using Tarvex.Content.Authoring;
using Tarvex.Content.Levels;
using Tarvex.Content.Validation;
using Tarvex.Engine;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Levels;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>
/// One table of faulty level files, read by the game's loader (which stops at the first fault) and by
/// <c>tarvex validate</c> (which collects them all): both must open with the same line, in the author's words.
/// </summary>
public sealed class LevelRulesTests : IDisposable
{
    /// <summary>
    /// The tower that the Faults rows edit by exact text search, so spacing and member order are
    /// part of the fixture. Some expected messages also quote a line number, so its line breaks
    /// matter too. Each fragment a row looks for should occur once here, because Replace changes
    /// every match.
    /// </summary>
    private const string Tower = """
        { "mode": "Tower", "gold": 10, "player": { "power": 5, "startRoster": ["Footman"] },
          "tower": { "floors": [
            { "power": 2, "units": [ { "type": "Archer", "place": [1, -1] } ], "reward": ["Mage"] },
            { "power": 3, "units": [ { "type": "Footman", "place": [0, 0] } ] } ] } }
        """;

    /// <summary>
    /// The map for the Faults rows, edited in the same way. Spot 'b' does not start open and is
    /// reached only by the link from 'a', which is what lets a row strand it by emptying or
    /// redirecting that one link. The two camps stand 7 apart, above the 4.8 that the position row
    /// needs to break.
    /// </summary>
    private const string Map = """
        { "mode": "Battleground", "gold": 10, "player": { "power": 5, "startRoster": ["Footman"] },
          "battleground": { "start": [0, 0], "spots": [
            { "id": "a", "position": [0, 7], "power": 1, "available": true, "links": ["b"], "units": [ { "type": "Footman", "place": [0, 0] } ] },
            { "id": "b", "position": [0, 14], "power": 2, "units": [ { "type": "Footman", "place": [0.5, 0] } ] } ] } }
        """;

    /// <summary>
    /// A child of the temporary directory rather than the directory itself, so that the game's data
    /// can sit beside the level files and go away with them.
    /// </summary>
    private readonly string folder = Path.Combine(Directory.CreateTempSubdirectory("tarvex-rules-").FullName, "Levels");

    /// <summary>
    /// The field above only names the Levels folder; it has to exist before Write counts the files
    /// in it.
    /// </summary>
    public LevelRulesTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Columns: base level, text to find, its replacement, and the expected message without the
    /// file path. Some replacements close one object and open another so the text around them still
    /// fits: in the second boss row, floors[0] is closed early and a new floors[1] takes over the
    /// rest, making three floors. In the row with 'w', the new spot goes between 'a' and 'b', so
    /// 'b' moves from spots[1] to spots[2], the index its message names.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { Tower, "\"Archer\"", "\"Wizard\"", "tower.floors[0].units[0].type: 'Wizard' is not a known unit type; the known ones are Footman, Archer, Mage, HorsemanMelee, HorsemanArcher (read up to line 4)" },
        { Tower, "\"type\": \"Archer\"", "\"type\": 1", "tower.floors[0].units[0].type: needs the name of a unit type in double quotes: one of Footman, Archer, Mage, HorsemanMelee, HorsemanArcher (read up to line 4)" },
        { Tower, "\"mode\": \"Tower\", ", "", "mode: is missing; it is required" },
        { Tower, "\"power\": 2", "\"power\": -3", "tower.floors[0].power: must be from 0 to 1000000, is -3" },
        { Tower, "\"power\": 5", "\"power\": -1", "player.power: must be from 0 to 1000000, is -1" },
        { Tower, "\"gold\": 10", "\"gold\": 5000000", "gold: must be from 0 to 1000000, is 5000000" },
        { Tower, "\"power\": 2", "\"power\": \"two\"", "tower.floors[0].power: needs a whole number from 0 to 1000000 (read up to line 4)" },
        { Tower, "\"place\": [1, -1]", "\"place\": [5, -1]", "tower.floors[0].units[0].place: [5, -1] is off the platform: x runs from -3.5 to 3.5, z from -2.5 to 2.5" },
        { Tower, "{ \"type\": \"Archer\", \"place\": [1, -1] }", Units(25), "tower.floors[0].units: holds 25 units; a floor holds at most 24" },
        { Tower, "\"reward\": [\"Mage\"] },", "\"reward\": [\"Mage\"] }," + Floors(64), "tower.floors: holds 66 floors; a tower holds at most 64" },
        { Tower, "\"reward\": [\"Mage\"]", "\"boss\": true }, { \"boss\": true, \"power\": 1, \"units\": [ { \"type\": \"Archer\" } ]", "tower.floors[1].boss: a tower holds one boss floor, and floors[0] is one" },
        { Map, "\"position\": [0, 14]", "\"position\": [1000, 1000]", "battleground.spots[1].position: [1000, 1000] is off the map: x runs from -27 to 27, z from -27 to 107" },
        { Map, "\"position\": [0, 14]", "\"position\": [0, 7]", "battleground.spots[1].position: is 0 from 'a'; camps need 4.8 between their centres so that their pads do not overlap" },
        { Map, "\"place\": [0.5, 0]", "\"place\": [3, 0]", "battleground.spots[1].units[0].place: [3, 0] is off the camp's pad: 3 from its centre, and the pad's radius is 2.4" },
        { Map, "\"links\": [\"b\"]", "\"links\": [\"a\"]", "battleground.spots[0].links[0]: a spot cannot link to itself" },
        { Map, "\"links\": [\"b\"]", "\"links\": []", "battleground.spots[1]: the spot 'b' can never be reached: it does not start available and no reachable spot links to it" },
        { Map, "\"links\": [\"b\"], ", "\"links\": [\"w\"], \"units\": [ { \"type\": \"Footman\", \"place\": [0, 0] } ] }, { \"id\": \"w\", \"position\": [7, 7], \"power\": 9, \"boss\": true, \"links\": [\"b\"], ", "battleground.spots[2]: the spot 'b' can be reached only through the boss 'w', which opens last and ends the level: link it from another spot" },
        { Map, "\"start\": [0, 0]", "\"start\": [0, \"x\"]", "battleground.start[1]: needs a number (read up to line 4)" },
        { Map, "\"power\": 2,", "\"power\": 2, \"colour\": 1,", "battleground.spots[1].colour: 'colour' is not a member here; check its spelling (read up to line 4)" },
    };

    /// <summary>
    /// Applies one edit to a base level and checks two things: that the readers agree, and that
    /// what they agree on is the expected wording. Agreement alone would also pass if both gave the
    /// same wrong message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_loader_and_validate_open_with_the_same_message(string level, string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches, so without this check an
        // outdated search text would quietly test the unedited level.
        Assert.Contains(find, level);
        var (loader, validate) = BothFirst(Encoding.UTF8.GetBytes(level.Replace(find, replace)));
        Assert.Equal(loader, validate);
        // Skips the temporary path, which differs from run to run: ".json: " is 7 characters long,
        // and the message proper starts right after it.
        Assert.Equal(expected, loader[(loader.IndexOf(".json: ", StringComparison.Ordinal) + 7)..]);
    }

    /// <summary>
    /// Covers faults of the file as a whole, which the messages place at "(file)" instead of at a
    /// member such as player.power.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_utf8_and_a_file_over_the_size_limit_are_refused_before_they_are_bound()
    {
        // Latin-1 writes the â of "Château" as the single byte 0xE2. In UTF-8 that byte opens a
        // three-byte character, but a plain 't' follows it, so the text cannot be decoded.
        var latin1 = Encoding.Latin1.GetBytes(Tower.Replace("\"gold\"", "\"name\": \"Château\", \"gold\""));
        var (loader, validate) = BothFirst(latin1);
        Assert.Equal(loader, validate);
        // The rest of the text is ASCII, so the first 0xE2 is the bad byte, and its zero-based
        // index is the number the message must give.
        Assert.EndsWith($"(file): is not UTF-8 text (byte {Array.IndexOf(latin1, (byte)0xE2)} is not part of a character); save it as UTF-8", loader);

        // The x's alone fill the limit, so the level text and the three characters before them
        // push the file over it. All of it is ASCII, so one character is one byte.
        var padded = Encoding.UTF8.GetBytes(Tower + "\n//" + new string('x', LevelLimits.MaxFileBytes));
        (loader, validate) = BothFirst(padded);
        Assert.Equal(loader, validate);
        Assert.EndsWith($"(file): is {padded.Length} bytes long; a file of this kind holds at most {LevelLimits.MaxFileBytes}", loader);
    }

    /// <summary>
    /// The only level here built with a byte order mark. Reading the second spot's id shows that
    /// the content after the mark was bound, not merely that the file was let through.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_read_past_by_both()
    {
        // These three bytes are the UTF-8 form of the byte order mark; GetBytes does not write one
        // itself.
        var path = Write([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Map)]);
        Assert.Equal("b", LevelLibrary.Read(path, path, LevelModes.Shipped).Battleground!.Spots[1].Id);
        var report = ContentValidator.Validate([path], GameBoot.FindContentRoot());
        Assert.True(report.Ok, string.Join("\n", report.Errors));
    }

    /// <summary>
    /// Puts one fault in each floor and runs the validator alone. The expected list is exact, so a
    /// missing, extra or reordered report fails the test.
    /// </summary>
    [Fact]
    public void Validate_lists_every_fault_of_a_file_where_the_loader_stops_at_the_first()
    {
        var path = Write(Encoding.UTF8.GetBytes(Tower.Replace("\"power\": 2", "\"power\": -3").Replace("\"place\": [0, 0]", "\"place\": [9, 0]")));
        var report = ContentValidator.Validate([path], GameBoot.FindContentRoot());
        Assert.Equal(["tower.floors[0].power", "tower.floors[1].units[0].place"], report.Errors.Select(e => e.Field));
    }

    /// <summary>
    /// The small level files an author tries first, refused or not: the game's load (<c>--level-file</c>) and
    /// <c>validate</c> agree on each, and a refused one opens with the same line from both. LevelSolverTests plays
    /// the ones that pass, and the dead ends, to show the verdicts hold in play.
    /// </summary>
    public static TheoryData<string, string, string?> LevelFiles => new()
    {
        { "tower whose lower floor stays when cleared", Towers.Level(5, 4, "3x", "2", "4"), null },
        { "tower of 40 floors", Towers.Level(5, 4, Enumerable.Range(0, 40).Select(i => (i % 7 + 1).ToString()).ToArray()), null },
        { "tower of 64 floors", Towers.Level(5, 4, Enumerable.Range(0, 64).Select(i => (i % 7 + 1).ToString()).ToArray()), null },
        { "greedy-trap map", Maps.Level(5, "z -3 7 5 open -> x w", "x 3 7 1 open -> y", "w -3 14 9 -> z", "y 3 14 20"), null },
        { "tower no order wins", Towers.Level(2, 4, "1", "6", "7"), "tower: no order of battles wins this level: the furthest the army gets is floors[0] 2 vs 1, with power 3, and every battle it can reach then is too strong: floors[1] 6, floors[2] 7" },
        { "tower whose boss blocks the window", Towers.Level(5, 1, "1", "boss", "1"), "tower: no order of battles wins this level: the furthest the army gets is floors[0] 5 vs 1, with power 6, and there nothing can be tapped (the dead end below)" },
        { "dead end", Maps.Level(5, "a -3 7 1 open", "b 3 7 2 open -> c", "c 0 14 3 -> a"), "battleground.spots[0]: a dead end: after 'a' 5 vs 1, the army stands on 'a', which links to no spot, and 'b' and 'c' still stand: nothing can be tapped" },
        { "spot behind the boss", Maps.Level(5, "a 0 7 1 open -> w", "w 0 14 9 boss -> d", "d 0 21 1"), "battleground.spots[2]: the spot 'd' can be reached only through the boss 'w', which opens last and ends the level: link it from another spot" },
        { "cycle of one-way links", Maps.Level(5, "a -3 7 1 open -> b", "b -3 14 1 -> c", "c 3 14 1 -> a", "e 3 7 1 open"), "battleground: no order of battles wins this level: the furthest the army gets is 'a' 5 vs 1, 'b' 6 vs 1, 'c' 7 vs 1, with power 8, and there nothing can be tapped (the dead end below)" },
        { "7-unit roster on a formation of 6", Towers.Level(5, 4, "1").Replace("\"startRoster\": [\"Footman\"]", "\"startRoster\": [" + string.Join(", ", Enumerable.Repeat("\"Footman\"", 7)) + "]"), "player.startRoster: holds 7 units of type Footman, and the formation has places for 6: 1 would be left out; use another type for it" },
    };

    /// <summary>
    /// A null in the last column means that both readers must accept the level; otherwise it holds
    /// the first message, without the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_game_loads_what_validate_accepts_and_refuses_the_rest_with_the_same_first_line(string name, string json, string? refused)
    {
        var path = Write(Encoding.UTF8.GetBytes(json));
        var report = ContentValidator.Validate([path], GameBoot.FindContentRoot());
        // GameLoad throws on a refused file, so returning from it is the whole check on the game's
        // side.
        if (refused == null)
        {
            Assert.True(report.Ok, name + ": " + string.Join("\n", report.Errors));
            GameLoad(path);
            return;
        }
        var loader = Assert.Throws<ContentException>(() => GameLoad(path)).Message;
        Assert.Equal(report.Errors[0].ToString(), loader);
        // Comparing the readers with each other is not enough; this pins the wording too, with the
        // path in front exactly as it was passed in.
        Assert.Equal($"{path}: {refused}", loader);
    }

    /// <summary>
    /// Returns the first message of each reader for one file, and fails if either accepts it.
    /// Throws matches the exact exception type, so another kind of failure in the load does not
    /// count as a refusal.
    /// </summary>
    private (string Loader, string Validate) BothFirst(byte[] bytes)
    {
        var path = Write(bytes);
        var loader = Assert.Throws<ContentException>(() => GameLoad(path)).Message;
        var report = ContentValidator.Validate([path], GameBoot.FindContentRoot());
        Assert.False(report.Ok);
        return (loader, report.Errors[0].ToString());
    }

    /// <summary>The level file put in place of the level list as <c>tarvex --headless --level-file</c> does.</summary>
    private void GameLoad(string path)
    {
        // The data directory lies beside Levels, inside the directory that Dispose deletes. The
        // game is never started: a refusal has to come out of the call to Use.
        using var game = new TestWorld(new TestWorldOptions { DataDir = Path.Combine(folder, "..", "data"), RecordAudio = false });
        LevelFilePlay.Use(game.World, path, watch: false);
    }

    /// <summary>
    /// Names files by how many are already there: level0.json, then level1.json for a second write
    /// in the same test. This holds only while no test deletes a file, since a lower count would
    /// reuse a name.
    /// </summary>
    private string Write(byte[] bytes)
    {
        var path = Path.Combine(folder, "level" + Directory.GetFiles(folder).Length + ".json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Joined with no comma at the end, because the result replaces the floor's only unit. The
    /// copies share one place, and the row expects the count to be reported first.
    /// </summary>
    private static string Units(int count) => string.Join(", ", Enumerable.Repeat("{ \"type\": \"Archer\", \"place\": [1, -1] }", count));

    /// <summary>
    /// Each floor ends in a comma, since the result goes in front of the base tower's second floor:
    /// 64 added to its own 2 gives the 66 in the message.
    /// </summary>
    private static string Floors(int count) => string.Concat(Enumerable.Repeat("{ \"power\": 1, \"units\": [ { \"type\": \"Footman\" } ] },", count));

    /// <summary>
    /// Deletes the parent of Levels, which takes the game's data directory with it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
}
