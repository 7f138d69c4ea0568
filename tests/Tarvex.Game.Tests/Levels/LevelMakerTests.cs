using Tarvex.Bot;
using Tarvex.Content.Levels;
using Tarvex.Enums;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Levels;
using Tarvex.Levels.Making;
using Tarvex.Levels.Solving;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>
/// Made levels are what the maker claims: each seed's level passes the game's own level rules, the solver proves
/// it with a margin in its difficulty's band, the scripted player wins it along the solver's line, and the same
/// seed writes the same bytes.
/// </summary>
[Trait("Category", "Slow")]
public sealed class LevelMakerTests
{
    public const int Seeds = 200;

    /// <summary>Seeds split in slices so the slices play side by side; modes and difficulties run through every slice.</summary>
    public static TheoryData<int> Slices => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Levels_made_from_seeds_are_proven_won_by_play_and_the_same_for_the_same_seed(int slice)
    {
        for (var i = slice; i < Seeds; i += Slices.Count)
        {
            var seed = (ulong)(1000 + i * 7919);
            var mode = i % 2 == 0 ? GameMode.Tower : GameMode.Battleground;
            var difficulty = LevelMaker.MinDifficulty + i / 2 % LevelMaker.MaxDifficulty;
            var target = MakeTarget.For(LevelModes.Shipped.Find(mode)!, difficulty, seed);
            var made = LevelMaker.Make(seed, target, LevelModes.Shipped);
            var what = $"seed {seed}, {target}";

            Assert.Equal(made.Json, LevelMaker.Make(seed, target, LevelModes.Shipped).Json);
            var level = LevelLibrary.Parse(made.Json, "made.json", LevelModes.Shipped);
            Assert.Equal(mode, level.Mode);
            var verdict = LevelSolver.Solve(level);
            Assert.True(verdict.Ok, what + ": " + verdict.Summary());
            var (low, high) = LevelMaker.MarginBand(difficulty, level.Player.Power);
            Assert.InRange(verdict.Margin!.Value, low, high);
            var (least, most) = LevelMaker.MeasureBand(difficulty);
            Assert.InRange(DifficultyMeasure.Of(verdict), least, most);
            Assert.True(Won(made.Json, mode, verdict.WinningLine!), what + ": the scripted player did not win " + verdict.Summary());
        }
    }

    [Theory]
    [InlineData("Tower", 1)]
    [InlineData("Tower", 2)]
    [InlineData("Battleground", 1)]
    public void The_hardest_longest_ask_is_made_inside_what_a_level_file_holds(string mode, ulong seed)
    {
        // These drafts can grow an enemy past the file's power limit; such a draft is passed over, not the end.
        var target = MakeTarget.For(LevelModes.Shipped.Find(new GameMode(mode))!, LevelMaker.MaxDifficulty, seed) with { Length = 16 };
        var made = LevelMaker.Make(seed, target, LevelModes.Shipped);
        Assert.True(LevelSolver.Solve(LevelLibrary.Parse(made.Json, "made.json", LevelModes.Shipped)).Ok);
    }

    [Fact]
    public void Another_seed_or_target_makes_another_level()
    {
        var tower = MakeTarget.For(LevelModes.Shipped.Find(GameMode.Tower)!, 5, 1);
        var one = LevelMaker.Make(1, tower, LevelModes.Shipped).Json;
        Assert.NotEqual(one, LevelMaker.Make(2, tower, LevelModes.Shipped).Json);
        Assert.NotEqual(one, LevelMaker.Make(1, tower with { Difficulty = 6 }, LevelModes.Shipped).Json);
        Assert.NotEqual(one, LevelMaker.Make(1, MakeTarget.For(LevelModes.Shipped.Find(GameMode.Battleground)!, 5, 1), LevelModes.Shipped).Json);
    }

    private static bool Won(string json, GameMode mode, IReadOnlyList<Move> line)
    {
        BotStrategy greedy = mode == GameMode.Tower ? new TowerStrategy() : new BattlegroundStrategy();
        var follow = new LineStrategy(greedy, line);
        var frames = 60L * 20 * (line.Count + 2);
        using TestWorld game = mode == GameMode.Tower ? new TowerWorld(json).Start() : new BattlegroundWorld(json).Start();
        var bot = new ScriptedPlayer(game.World, QuizPolicy.Right, levels: 1, strategies: [follow]);
        var finished = game.PlayScripted(bot, frames);
        Assert.Null(follow.Deviation);
        return finished && bot.Results[0].Won;
    }
}
