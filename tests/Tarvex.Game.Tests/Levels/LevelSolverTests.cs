using System.Globalization;
using System.Text;
using Tarvex.Bot;
using Tarvex.Content.Levels;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Levels;
using Tarvex.Levels.Solving;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>
/// The solver's verdict on small levels, each checked by play on the same file: its winning line, tapped by the
/// scripted player, wins; the way it names into a dead end leaves the army with nothing to tap, or only walks;
/// and the greedy player, where a case says so, falls into the trap the line steps round.
/// </summary>
public sealed class LevelSolverTests
{
    /// <summary>How a scripted run ended; the last two never end: with nothing to tap, or with only walks left.</summary>
    public enum Played { Won, Lost, NothingToTap, OnlyWalks }

    public sealed record Case(string Name, bool Tower, string Json, bool Winnable, int? Margin, string? DeadEndField = null, Played? DeadEnd = null, Played? Greedy = null)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // The bottom floor first loses; the two above it first, then the bottom, wins (5 vs 3 is the tightest).
        new Case("tower won only from the top down", true, Towers.Level(5, 3, "8", "3", "4"), true, 2),
        new Case("tower too strong in every order", true, Towers.Level(2, 4, "5", "6", "9"), false, null, Greedy: Played.Lost),
        // The cleared bottom floor stays; the floor that slides onto it must still take taps.
        new Case("tower whose lower floor stays when cleared", true, Towers.Level(5, 4, "3x", "2", "4"), true, 3, Greedy: Played.Won),
        // One floor open at a time and the boss in it: the floor above can never open.
        new Case("tower whose boss blocks the only open place", true, Towers.Level(5, 1, "1", "boss", "1"), false, null, "tower.floors[1]", Played.NothingToTap, Played.NothingToTap),
        new Case("tower with its boss in the middle", true, Towers.Level(5, 2, "2", "boss", "4"), true, 3),
        // a and b start open; b leads on to c and c to a, but a leads nowhere: taking a first strands the army.
        new Case("soft-lock map", false, Maps.Level(5, "a -3 7 1 open", "b 3 7 2 open -> c", "c 0 14 3 -> a"), true, 3, "battleground.spots[0]", Played.NothingToTap),
        // c first wins; after a and b the army can only walk between them, and c, open only at the start, is out of reach.
        new Case("map that leaves only walks", false, Maps.Level(5, "a -3 7 1 open -> b", "b 3 7 1 -> a", "c 0 14 1 open -> a"), true, 4, "battleground.spots[1]", Played.OnlyWalks),
        // a, b and c link round one way; e, open only at the start, is never linked: whatever comes first, the other half is lost.
        new Case("cycle of one-way links", false, Maps.Level(5, "a -3 7 1 open -> b", "b -3 14 1 -> c", "c 3 14 1 -> a", "e 3 7 1 open"), false, null, "battleground.spots", Played.NothingToTap),
        new Case("map won through a walk back", false, Maps.Level(5, "x 0 7 3 open -> w e", "w -3 14 4 -> x", "e 3 14 10"), true, 2),
        // x is the weakest camp and the bait: from it only y opens, too strong until z and w are taken.
        new Case("greedy-trap map", false, Maps.Level(5, "z -3 7 5 open -> x w", "x 3 7 1 open -> y", "w -3 14 9 -> z", "y 3 14 20"), true, 0, Greedy: Played.Lost),
    };

    /// <summary>Towers whose plays take most of a minute each: the slow set's, in a class of their own (<see cref="TallTowerSolverTests"/>).</summary>
    public static TheoryData<Case> TallCases => new()
    {
        new Case("tower of 40 floors, 4 open at a time", true, Towers.Level(5, 4, Climb(40)), true, 4),
        new Case("tower of 64 floors, 4 open at a time", true, Towers.Level(5, 4, Climb(64)), true, 4),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_verdict_matches_what_the_scripted_player_meets(Case c) => CheckVerdict(c);

    internal static void CheckVerdict(Case c)
    {
        var verdict = LevelSolver.Solve(LevelLibrary.Parse(c.Json, "fixture.json", LevelModes.Shipped));
        Assert.Equal(c.Winnable, verdict.Winnable);
        Assert.Equal(c.Margin, verdict.Margin);
        var fields = verdict.Problems().Select(p => p.Field).ToList();
        if (c.DeadEndField != null) Assert.Contains(fields, f => f.StartsWith(c.DeadEndField, StringComparison.Ordinal));
        Assert.Equal(c.Winnable && c.DeadEnd == null, verdict.Ok);

        if (c.Winnable) Assert.Equal(Played.Won, Play(c, verdict.WinningLine));
        if (c.DeadEnd is Played stuck) Assert.Equal(stuck, Play(c, verdict.DeadEnds[0].Path));
        var greedy = Play(c, null);
        if (c.Greedy is Played expected) Assert.Equal(expected, greedy);
        if (!c.Winnable) Assert.NotEqual(Played.Won, greedy);
    }

    [Fact]
    public void The_winning_line_and_the_reasons_name_the_targets_as_the_file_does()
    {
        var won = Solve(Towers.Level(5, 3, "8", "3", "4"));
        Assert.Equal("winnable, margin 2: floors[1] 5 vs 3, floors[2] 8 vs 4, floors[0] 12 vs 8", won.Summary());

        var lost = Solve(Towers.Level(2, 4, "1", "6", "7"));
        Assert.Equal(("tower", "no order of battles wins this level: the furthest the army gets is floors[0] 2 vs 1, with power 3, and every battle it can reach then is too strong: floors[1] 6, floors[2] 7"), Assert.Single(lost.Problems()));

        var stranded = Solve(Maps.Level(5, "a -3 7 1 open", "b 3 7 2 open -> c", "c 0 14 3 -> a"));
        Assert.Equal(("battleground.spots[0]", "a dead end: after 'a' 5 vs 1, the army stands on 'a', which links to no spot, and 'b' and 'c' still stand: nothing can be tapped"), Assert.Single(stranded.Problems()));
        Assert.Equal("winnable, margin 3: 'b' 5 vs 2, 'c' 7 vs 3, 'a' 10 vs 1; 4 states, 1 dead end", stranded.Summary());

        var walks = Solve(Maps.Level(5, "a -3 7 1 open -> b", "b 3 7 1 -> a", "c 0 14 1 open -> a"));
        Assert.Contains(("battleground.spots[1]", "a dead end: after 'a' 5 vs 1, 'b' 6 vs 1, the army can only walk between the cleared spots 'a' and 'b', and none of them links to 'c'"), walks.Problems());

        var boss = Solve(Maps.Level(5, "a -3 7 1 open -> w", "w 3 7 9 boss -> a", "c 0 14 1 open -> a"));
        Assert.Contains(("battleground.spots[0]", "a dead end: after 'a' 5 vs 1, the army stands on 'a', whose only link is to the boss 'w', which stays locked while 'c' stands: nothing can be tapped"), boss.Problems());

        var blocked = Solve(Towers.Level(5, 1, "1", "boss", "1"));
        Assert.Equal(("tower.floors[1]", "a dead end: after floors[0] 5 vs 1, the lock window (maxAvailableFloorsCount 1) holds only the boss floors[1], which stays locked while floors[2] stands above it, so nothing can be tapped"), blocked.Problems().Last());
    }

    [Fact]
    public void A_map_with_more_states_than_the_search_looks_at_is_refused_naming_that_limit()
    {
        // Twenty camps, each linked to every other and all open: far more than 100000 ways to stand.
        var ids = Enumerable.Range(0, 20).Select(i => "s" + i).ToArray();
        var spots = ids.Select((id, i) => $"{id} {(i % 5 - 2) * 7} {i / 5 * 7 + 7} 1 open -> {string.Join(' ', ids.Where(o => o != id))}").ToArray();
        var verdict = Solve(Maps.Level(5, spots));
        Assert.True(verdict.IsTooLarge);
        Assert.False(verdict.Ok);
        var (field, message) = Assert.Single(verdict.Problems());
        Assert.Equal("battleground", field);
        Assert.Contains($"more than {LevelSolver.MaxStates} ways", message);
    }

    /// <summary>
    /// The tower's order rule against the search of every state, on a few hundred random small towers (the boss
    /// anywhere, windows of 1 to 4): the same verdict, margin and dead ends, and a line that the rules accept.
    /// </summary>
    [Fact]
    public void The_tower_order_rule_agrees_with_searching_every_state()
    {
        var random = new Random(27);
        for (var n = 0; n < 400; n++)
        {
            var count = random.Next(1, 8);
            var boss = random.Next(0, 3) == 0 ? random.Next(count) : -1;
            var floors = Enumerable.Range(0, count).Select(i => i == boss ? "boss" : random.Next(0, 12).ToString(CultureInfo.InvariantCulture)).ToArray();
            var json = Towers.Level(random.Next(0, 8), random.Next(1, 5), floors);
            var level = LevelLibrary.Parse(json, "random.json", LevelModes.Shipped);
            var proof = LevelSolver.Solve(level);
            var search = LevelSolver.Search(new TowerPlay(level));
            var what = string.Join(" ", floors) + " in " + level.Tower!.MaxAvailableFloorsCount + " from " + level.Player.Power;
            Assert.True(search.Winnable == proof.Winnable, what);
            Assert.True(search.Margin == proof.Margin, what);
            Assert.True(search.DeadEnds.Count == proof.DeadEnds.Count, what);
            if (proof.WinningLine is { } line) Replay(new TowerPlay(level), line, what);
        }
    }

    // Every tap of the line is one the rules offer at that moment, it wins, and the last one ends the level.
    private static void Replay(PlayModel model, IReadOnlyList<Move> line, string what)
    {
        var state = model.Start;
        var moves = new List<Move>();
        for (var i = 0; i < line.Count; i++)
        {
            model.Moves(state, moves);
            Assert.True(moves.Contains(line[i]) && line[i].Wins, what);
            Assert.Equal(i == line.Count - 1, line[i].EndsLevel);
            if (!line[i].EndsLevel) state = model.After(state, line[i]);
        }
    }

    private static LevelVerdict Solve(string json) => LevelSolver.Solve(LevelLibrary.Parse(json, "fixture.json", LevelModes.Shipped));

    /// <summary>Floors of 1 to 7 in a repeating climb: the army of 5 meets a floor stronger than itself at the sixth.</summary>
    private static string[] Climb(int floors) => Enumerable.Range(0, floors).Select(i => (i % 7 + 1).ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The scripted player on the file: following <paramref name="line"/> (then greedy), or greedy from the start.</summary>
    private static Played Play(Case c, IReadOnlyList<Move>? line)
    {
        BotStrategy greedy = c.Tower ? new TowerStrategy() : new BattlegroundStrategy();
        var strategy = line == null ? greedy : new LineStrategy(greedy, line);
        // Twenty seconds of game time a target is several times what a battle takes; a level still running then is stuck.
        var frames = 60L * 20 * Math.Max(6, c.Json.Split("\"units\"").Length);
        if (c.Tower)
        {
            using var tower = new TowerWorld(c.Json).Start();
            return Play(tower, strategy, frames, () => !tower.Floors.Any(f => !f.IsLocked && !f.IsCleared));
        }
        using var map = new BattlegroundWorld(c.Json).Start();
        return Play(map, strategy, frames, () => map.Player.ActiveDirections.Count == 0);
    }

    private static Played Play(TestWorld game, BotStrategy strategy, long frames, Func<bool> nothingToTap)
    {
        var bot = new ScriptedPlayer(game.World, QuizPolicy.Right, levels: 1, strategies: [strategy]);
        var finished = game.PlayScripted(bot, frames);
        if (strategy is LineStrategy follow) Assert.Null(follow.Deviation);
        if (finished) return bot.Results[0].Won ? Played.Won : Played.Lost;
        return nothingToTap() ? Played.NothingToTap : Played.OnlyWalks;
    }
}

/// <summary>The tall towers of <see cref="LevelSolverTests"/>, apart so they run beside its quick cases.</summary>
[Trait("Category", "Slow")]
public sealed class TallTowerSolverTests
{
    [Theory]
    [MemberData(nameof(LevelSolverTests.TallCases), MemberType = typeof(LevelSolverTests))]
    public void The_verdict_on_a_tall_tower_matches_what_the_scripted_player_meets(LevelSolverTests.Case c) => LevelSolverTests.CheckVerdict(c);
}

/// <summary>
/// Small towers written as one word per floor, bottom up: its power ("3"), a power and "x" for a floor that
/// stays when cleared ("3x"), or "boss".
/// </summary>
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
            var stays = floors[i].EndsWith('x');
            sb.Append("{ \"power\": ").Append(boss ? "50" : floors[i].TrimEnd('x')).Append(", \"boss\": ").Append(boss ? "true" : "false")
              .Append(", \"destructible\": ").Append(stays ? "false" : "true")
              .Append(", \"units\": [ { \"type\": \"Footman\", \"place\": [0, 0] } ] }");
        }
        sb.Append("] } }");
        return sb.ToString();
    }
}
