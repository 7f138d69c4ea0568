using Tarvex.Content.Levels;
using Tarvex.Content.Validation;
using Tarvex.Enums;
using Tarvex.Game.Tests.Validation;
using Tarvex.Levels;
using Tarvex.Levels.Making;
using Xunit;

namespace Tarvex.Game.Tests.Modes;

/// <summary>
/// A third mode, registered through its descriptor alone, is read, checked, solved, built and played by the same
/// paths as the shipped two: the validator names the file and field of a fault in its part, and the scripted player
/// wins it. Only the worlds given it know it.
/// </summary>
public sealed class LadderModeTests : IDisposable
{
    private const string File = "Levels/ladder_three_rungs.json";

    // Three rungs, each beatable by the army as it grows: 4 beats 3, 4 + 3 beats 5, 12 beats 6.
    private const string Level = """
        {
          "mode": "Ladder",
          "gold": 30,
          "player": { "power": 4, "startRoster": ["Footman", "Archer"] },
          "ladder": {
            "rungs": [
              { "power": 3, "units": [ { "type": "Footman", "place": [-1.0, 0.0] } ], "reward": ["Footman"] },
              { "power": 5, "units": [ { "type": "Footman", "place": [-1.0, -0.8] }, { "type": "Archer", "place": [0.5, 0.8] } ], "reward": [] },
              { "power": 6, "units": [ { "type": "Mage", "place": [0.0, 0.0] } ], "reward": [] }
            ]
          }
        }
        """;

    private static readonly LevelModeList WithLadder = new([.. LevelModes.Shipped, new LadderMode()]);

    private readonly ContentCopy content = new();

    public LadderModeTests()
    {
        content.Write(File, Level);
        content.Replace("Settings/LevelsSettings.json", "\"battlegroundCore\": \"BattlegroundCore\",", "\"battlegroundCore\": \"BattlegroundCore\",\n  \"ladderCore\": \"TowerCore\",");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void Validate_checks_a_level_of_the_added_mode_and_refuses_it_where_the_mode_is_not_registered()
    {
        var report = ContentValidator.Validate([File, "Settings/LevelsSettings.json"], content.Root, WithLadder);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        var verdict = Assert.Single(report.Levels);
        Assert.True(verdict.Verdict.Ok, verdict.ToString());

        var shipped = ContentValidator.Validate([File, "Settings/LevelsSettings.json"], content.Root);
        Assert.Equal(
            [
                $"{File}: mode: 'Ladder' is not a known game mode; the known ones are Tower, Battleground",
                "Settings/LevelsSettings.json: ladderCore: 'ladderCore' is not a member here; check its spelling",
            ],
            shipped.Errors.Select(e => e.ToString()));
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // A rule of the mode's own.
        { File, "\"power\": 5,", "\"power\": 2,", "ladder.rungs[1].power: a rung is at least as strong as the one below it (3), is 2" },
        // The binder inside the mode's part, with the part's member in front of the path.
        { File, "\"power\": 6,", "\"power\": \"six\",", "ladder.rungs[2].power: needs a whole number from 0 to " },
        { File, "\"reward\": [\"Footman\"]", "\"reward\": [\"Footman\"], \"colour\": 1", "ladder.rungs[0].colour: 'colour' is not a member here; check its spelling" },
        // The unit templates, resolved through the squads the mode tells.
        { File, "\"type\": \"Mage\"", "\"type\": \"Mage\", \"template\": \"Nobody\"", "ladder.rungs[2].units[0].template: unknown template 'Nobody'" },
        // The solver's verdict on the mode's model: the army of 4 cannot beat a first rung of 5.
        { File, "\"power\": 3,", "\"power\": 5,", "ladder: no order of battles wins this level: at the start the army has power 4, and the one battle it can reach then is too strong: rungs[0] 5" },
        { File, "\"ladder\": {", "\"ladders\": {", "ladders: 'ladders' is not a member here; check its spelling" },
        { "Settings/LevelsSettings.json", "\"ladderCore\": \"TowerCore\",", "", "ladderCore: is missing; it is required" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_added_mode_is_reported_with_its_file_and_field(string file, string find, string replace, string expected)
    {
        content.Replace(file, find, replace);
        var report = ContentValidator.Validate([file], content.Root, WithLadder);
        Assert.Contains(report.Errors, e => e.File == file && $"{e.Field}: {e.Message}".StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripted_player_wins_a_level_of_the_added_mode_by_its_solver_line()
    {
        using var run = new TestWorld(new TestWorldOptions { Seed = 1, RecordAudio = false, ContentRoot = content.Root, Modes = WithLadder });
        run.UseLevels("ladder_three_rungs");
        var result = Assert.Single(run.Autoplay(1));
        Assert.Equal((LadderMode.Ladder, true), (result.Mode, result.Won));
        // Won by the line the solver drew from the mode's model, not by the greedy rule after a disagreement.
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("leaves the solver's winning line", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mode_without_a_maker_is_not_made_and_the_endless_and_daily_runs_pass_it_by_in_the_list_order()
    {
        var ladder = new LadderMode();
        var ladderFirst = new LevelModeList([ladder, .. LevelModes.Shipped]);
        Assert.Equal([GameMode.Tower, GameMode.Battleground], ladderFirst.Made.Select(m => m.Mode));
        Assert.StartsWith("no maker for the mode Ladder", Assert.Throws<ArgumentException>(() => LevelMaker.Make(1, new MakeTarget(ladder.Mode, SceneryTheme.Meadow, 3, 2), ladderFirst)).Message);
        Assert.StartsWith("no maker for the mode Ladder", Assert.Throws<ArgumentException>(() => MakeTarget.For(ladder, 2, 1)).Message);

        for (var level = 1; level <= 6; level++) Assert.Equal(EndlessLevels.TargetAt(7, level, LevelModes.Shipped), EndlessLevels.TargetAt(7, level, ladderFirst));
        for (var day = new DateOnly(2027, 3, 1); day < new DateOnly(2027, 3, 4); day = day.AddDays(1)) Assert.Equal(EndlessLevels.DailyTarget(day, LevelModes.Shipped), EndlessLevels.DailyTarget(day, ladderFirst));
        Assert.Equal(EndlessLevels.Make(7, 2, LevelModes.Shipped).Json, EndlessLevels.Make(7, 2, ladderFirst).Json);

        // The turn follows the list: maps first, then towers.
        var mapsFirst = new LevelModeList([LevelModes.Shipped[1], LevelModes.Shipped[0]]);
        Assert.Equal([GameMode.Battleground, GameMode.Tower, GameMode.Battleground], new[] { 1, 2, 3 }.Select(n => EndlessLevels.TargetAt(7, n, mapsFirst).Mode));
        Assert.Equal(GameMode.Tower, EndlessLevels.DailyTarget(new DateOnly(2027, 1, 2), mapsFirst).Mode);

        var none = Assert.Throws<InvalidOperationException>(() => EndlessLevels.TargetAt(7, 1, new LevelModeList([ladder])));
        Assert.Equal("none of the level modes Ladder has a maker", none.Message);
    }
}
