using System.Text;
using Tarvex.Bot;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Levels.Solving;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>
/// The solver's verdict on small levels, each checked against what the scripted player does when it plays the
/// same file: a won level is won, a level that cannot be won is lost, and a dead end the player walks into
/// leaves it with nothing to do and the level never ending.
/// </summary>
public sealed class LevelSolverTests
{
    /// <summary>How the scripted player's run ended; the last two never end: with nothing to tap, or with only walks left.</summary>
    public enum Played { Won, Lost, NothingToTap, OnlyWalks }

    public sealed record Case(string Name, bool Tower, string Json, bool Winnable, int? Margin, string? DeadEndField, Played Bot)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // The bottom floor first loses; the two above it first, then the bottom, wins (5 vs 3 is the tightest).
        new Case("tower won only from the top down", true, Towers.Level(5, 3, "8", "3", "4"), true, 2, null, Played.Won),
        new Case("tower too strong in every order", true, Towers.Level(2, 4, "5", "6", "9"), false, null, null, Played.Lost),
        // One floor open at a time and the boss in it: the floor above can never open.
        new Case("tower whose boss blocks the only open place", true, Towers.Level(5, 1, "boss", "1"), false, null, "tower", Played.NothingToTap),
        new Case("tower with its boss last", true, Towers.Level(5, 2, "2", "boss", "4"), true, 3, null, Played.Won),
        // a and b start open; b leads on to c and c to a, but a leads nowhere: taking a first strands the army.
        new Case("soft-lock map", false, Maps.Level(5, "a -3 7 1 open", "b 3 7 2 open -> c", "c 0 14 3 -> a"), true, 3, "battleground.spots[0]", Played.NothingToTap),
        // d can be reached only through the boss, which stays locked while d stands.
        new Case("spot behind the boss", false, Maps.Level(5, "a 0 7 1 open -> w", "w 0 14 9 boss -> d", "d 0 21 1"), false, null, "battleground.spots[0]", Played.NothingToTap),
        // c first wins; after a and b the army can only walk between them, and c, open only at the start, is out of reach.
        new Case("map that leaves only walks", false, Maps.Level(5, "a -3 7 1 open -> b", "b 3 7 1 -> a", "c 0 14 1 open -> a"), true, 4, "battleground.spots[0]", Played.OnlyWalks),
        new Case("map won through a walk back", false, Maps.Level(5, "x 0 7 3 open -> w e", "w -3 14 4 -> x", "e 3 14 10"), true, 2, null, Played.Won),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_verdict_matches_what_the_scripted_player_meets(Case c)
    {
        var verdict = LevelSolver.Solve(LevelLibrary.Parse(c.Json, "fixture.json"));
        Assert.Equal(c.Winnable, verdict.Winnable);
        Assert.Equal(c.Margin, verdict.Margin);
        var fields = verdict.Problems().Select(p => p.Field).ToList();
        if (c.DeadEndField != null) Assert.Contains(c.DeadEndField, fields);
        Assert.Equal(c.Winnable && c.DeadEndField == null, verdict.Ok);

        Assert.Equal(c.Bot, c.Tower ? PlayTower(c.Json) : PlayMap(c.Json));
    }

    [Fact]
    public void The_winning_order_and_the_reasons_name_the_targets_as_the_file_does()
    {
        var won = LevelSolver.Solve(LevelLibrary.Parse(Towers.Level(5, 3, "8", "3", "4"), "t.json"));
        Assert.Equal("winnable, margin 2: floors[1] 5 vs 3, floors[2] 8 vs 4, floors[0] 12 vs 8; 6 states", won.Summary());

        var lost = LevelSolver.Solve(LevelLibrary.Parse(Towers.Level(2, 4, "1", "6"), "t.json"));
        var problem = Assert.Single(lost.Problems());
        Assert.Equal(("tower", "no order of battles wins this level: the furthest the army gets is floors[0] 2 vs 1, with power 3, and nothing it can reach then is weak enough"), problem);

        var stranded = LevelSolver.Solve(LevelLibrary.Parse(Maps.Level(5, "a -3 7 1 open", "b 3 7 2 open -> c", "c 0 14 3 -> a"), "m.json"));
        Assert.Contains(("battleground.spots[0]", "a dead end: after 'a' 5 vs 1, nothing is left to tap and the level is not over"), stranded.Problems());
    }

    [Fact]
    public void A_tower_with_every_floor_open_at_once_is_refused_as_unprovable_rather_than_searched_for_ever()
    {
        var floors = Enumerable.Repeat("1", 40).ToArray();
        var verdict = LevelSolver.Solve(LevelLibrary.Parse(Towers.Level(5, 40, floors), "wide.json"));
        Assert.True(verdict.IsTooLarge);
        Assert.False(verdict.Ok);
        Assert.Contains("too many to prove", Assert.Single(verdict.Problems()).Message);
    }

    private static Played PlayTower(string json)
    {
        using var game = new TowerWorld(json).Start();
        return Play(game, game.World, () => !game.Floors.Any(f => !f.IsLocked && !f.IsCleared));
    }

    private static Played PlayMap(string json)
    {
        using var game = new BattlegroundWorld(json).Start();
        return Play(game, game.World, () => game.Player.ActiveDirections.Count == 0);
    }

    // Two minutes of game time is several times what these levels take; a level still running then is stuck.
    private static Played Play(TestWorld game, Engine.World world, Func<bool> nothingToTap)
    {
        var bot = new ScriptedPlayer(world, QuizPolicy.Right, levels: 1);
        if (game.PlayScripted(bot, 120 * 60)) return bot.Results[0].Won ? Played.Won : Played.Lost;
        return nothingToTap() ? Played.NothingToTap : Played.OnlyWalks;
    }
}

/// <summary>Small towers written as one word per floor, bottom up: its power, or "boss".</summary>
internal static class Towers
{
    public static string Level(int playerPower, int open, params string[] floors)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"mode\": \"Tower\", \"gold\": 10, \"player\": { \"power\": ").Append(playerPower)
          .Append(", \"startRoster\": [\"Footman\"] }, \"tower\": { \"maxAvailableFloorsCount\": ").Append(open).Append(", \"floors\": [");
        for (var i = 0; i < floors.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var boss = floors[i] == "boss";
            sb.Append("{ \"power\": ").Append(boss ? "50" : floors[i]).Append(", \"boss\": ").Append(boss ? "true" : "false")
              .Append(", \"units\": [ { \"type\": \"Footman\", \"place\": [0, 0] } ] }");
        }
        sb.Append("] } }");
        return sb.ToString();
    }
}
