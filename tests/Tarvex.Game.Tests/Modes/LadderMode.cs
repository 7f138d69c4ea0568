using System.Text.Json;
using System.Text.Json.Serialization;
using Tarvex.Bot;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.Game.Tests.Modes;

/// <summary>
/// A mode only the tests play, added the way any mode is: one descriptor. A ladder is a climb of rungs, each
/// fought in turn from the bottom, each at least as strong as the one below it; no boss. Its part of the level
/// file is a member the game's level file does not know (<c>"ladder": { "rungs": [...] }</c>), read with its
/// own JSON type info. It is built as a tower whose lock window holds one floor, on the tower's core.
/// </summary>
internal sealed class LadderMode : LevelMode
{
    public static readonly GameMode Ladder = new("Ladder");

    public override GameMode Mode => Ladder;

    public override string Section => "ladder";

    public override string CoreField => "ladderCore";

    public override ILevelBuilder Builder { get; }

    public LadderMode() => Builder = new LadderBuilder(this);

    public override void Check(LevelFile level, IContentFaults faults)
    {
        if (SectionOf(level, LadderJsonContext.Default.LadderSetup, faults) is not { } ladder) return;
        if (ladder.Rungs.Length == 0)
        {
            faults.Add("ladder.rungs", "a ladder needs at least one rung");
            return;
        }
        for (var i = 0; i < ladder.Rungs.Length; i++)
        {
            var field = $"ladder.rungs[{i}]";
            var rung = ladder.Rungs[i];
            if (rung == null)
            {
                faults.Add(field, "the rung is missing");
                continue;
            }
            if (rung.Power < 0 || rung.Power > LevelLimits.MaxPower) faults.Add(field + ".power", $"must be from 0 to {LevelLimits.MaxPower}, is {rung.Power}");
            else if (i > 0 && rung.Power < ladder.Rungs[i - 1].Power) faults.Add(field + ".power", $"a rung is at least as strong as the one below it ({ladder.Rungs[i - 1].Power}), is {rung.Power}");
            if (rung.Units.Length == 0) faults.Add(field + ".units", "a rung needs at least one unit to fight");
            if (rung.Boss) faults.Add(field + ".boss", "a ladder has no boss");
        }
    }

    public override PlayModel PlayOf(LevelFile level) => new LadderPlay(level.Player.Power, Rungs(level));

    public override BotStrategy CreateStrategy() => new LadderStrategy(Ladder);

    public override IEnumerable<AuthoredSquad> Squads(LevelFile level)
    {
        var rungs = Rungs(level);
        for (var i = 0; i < rungs.Length; i++) yield return new AuthoredSquad($"ladder.rungs[{i}]", rungs[i].Units, rungs[i].TemplateOf);
    }

    public TowerFloorSetup[] Rungs(LevelFile level) => SectionOf(level, LadderJsonContext.Default.LadderSetup).Rungs;
}

internal sealed class LadderSetup
{
    public TowerFloorSetup[] Rungs { get; set; } = [];
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    Converters = [typeof(AuthoredEnumConverter<UnitType>)],
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LadderSetup))]
internal sealed partial class LadderJsonContext : JsonSerializerContext
{
}

/// <summary>The rungs as a tower whose lock window holds one floor: only the lowest standing rung can be tapped.</summary>
internal sealed class LadderBuilder(LadderMode mode) : ILevelBuilder
{
    private readonly TowerLevelBuilder tower = new();

    public GameObject Build(World world, LevelFile level, string file)
    {
        var asTower = new LevelFile
        {
            Name = level.Name,
            Gold = level.Gold,
            Player = level.Player,
            Tower = new TowerSetup { MaxAvailableFloorsCount = 1, Floors = mode.Rungs(level) },
        };
        return tower.Build(world, asTower, file);
    }
}

/// <summary>The solver's ladder: one open rung at a time, the lowest still standing; the top one ends the level.</summary>
internal sealed class LadderPlay(int startPower, TowerFloorSetup[] rungs) : PlayModel(startPower, Array.ConvertAll(rungs, r => r.Power))
{
    public override string Root => "ladder";

    public override void Moves(PlayState state, List<Move> moves)
    {
        moves.Clear();
        var left = Uncleared(state.Cleared, Count);
        for (var i = 0; i < Count; i++)
        {
            if ((state.Cleared & Bit(i)) != 0) continue;
            moves.Add(FightOrBoss(ArmyPower(state), i, boss: false, last: left == 1));
            return;
        }
    }

    public override PlayState After(PlayState state, Move move) => new(state.Cleared | Bit(move.Target), -1);

    public override string NameOf(int target) => $"rungs[{target}]";

    public override string FieldOf(int target) => $"ladder.rungs[{target}]";

    // A standing rung is always open, so a ladder never runs out of taps before its end.
    internal override (string Field, string Cause) Stuck(PlayState state, ulong walkable) => (Root, "no rung is open");
}

/// <summary>The tower's hands on a ladder: the same floors to tap, under the ladder's name.</summary>
internal sealed class LadderStrategy(GameMode mode) : BotStrategy
{
    private readonly TowerStrategy tower = new();

    public override GameMode Mode => mode;

    public override bool IsReadyForTap(World world) => tower.IsReadyForTap(world);

    public override Collider? ChooseTarget(World world) => tower.ChooseTarget(world);

    public override void Begin(World world, LevelVerdict? verdict) => tower.Begin(world, verdict);

    public override Collider? AreaOf(World world, int target) => tower.AreaOf(world, target);

    public override bool IsOpen(World world, int target) => tower.IsOpen(world, target);

    public override bool HasHappened(World world, Move move) => tower.HasHappened(world, move);
}
