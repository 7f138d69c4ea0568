namespace Tarvex.Levels.Solving;

/// <summary>What a tap on an open target does.</summary>
public enum MoveKind
{
    /// <summary>A battle decided by power.</summary>
    Fight,

    /// <summary>The boss: the quiz decides, and the level ends with it.</summary>
    Boss,

    /// <summary>A walk onto a cleared spot, no battle.</summary>
    March,
}

/// <summary>A point of play: which targets are cleared (a bit each) and where the army stands (-1: where it set out).</summary>
public readonly record struct PlayState(ulong Cleared, int At);

/// <summary>
/// One tap in a state: its target (the index of the floor or spot in the file), what it does, and (for a fight)
/// both powers.
/// </summary>
public readonly record struct Move(int Target, MoveKind Kind, int ArmyPower, int EnemyPower, bool EndsLevel)
{
    public bool Wins => Kind != MoveKind.Fight || ArmyPower >= EnemyPower;

    /// <summary>The army's lead over the squad in a fight (negative: a loss); none for the boss or a walk.</summary>
    public int? Lead => Kind == MoveKind.Fight ? ArmyPower - EnemyPower : null;
}

/// <summary>
/// A level's rules reduced to what decides the end: the targets a person can tap in a state and where each tap
/// leads. The army's power follows from what it has cleared, since a won battle adds exactly the beaten squad's
/// power; every power is at least 0, so winning never makes a later battle harder.
/// </summary>
public abstract class PlayModel
{
    protected PlayModel(int startPower, int[] powers)
    {
        StartPower = startPower;
        Powers = powers;
    }

    public int StartPower { get; }

    /// <summary>Each target's power, by index.</summary>
    public int[] Powers { get; }

    public int Count => Powers.Length;

    public PlayState Start => new(0, -1);

    /// <summary>"tower" or "battleground": the member the level's faults as a whole are filed under.</summary>
    public abstract string Root { get; }

    public long PowerOf(PlayState state)
    {
        long power = StartPower;
        for (var i = 0; i < Powers.Length; i++)
        {
            if ((state.Cleared & Bit(i)) != 0) power += Powers[i];
        }
        return power;
    }

    /// <summary>Every tap the state accepts, in the order a player sees the targets.</summary>
    public abstract void Moves(PlayState state, List<Move> moves);

    /// <summary>The state after a tap that does not end the level.</summary>
    public abstract PlayState After(PlayState state, Move move);

    /// <summary>How an author names the target in the file.</summary>
    public abstract string NameOf(int target);

    /// <summary>The field of the target, for messages.</summary>
    public abstract string FieldOf(int target);

    /// <summary>
    /// Why a state with nothing to tap, or (with <paramref name="walkable"/>, the cleared spots the army can walk
    /// between) one with only walks that never open a battle, cannot go on: the field to fix and the words.
    /// </summary>
    internal abstract (string Field, string Cause) Stuck(PlayState state, ulong walkable);

    internal static ulong Bit(int i) => 1UL << i;

    protected static int Uncleared(ulong cleared, int count) => count - global::System.Numerics.BitOperations.PopCount(cleared);

    /// <summary>The army's power in the state, as a move carries it.</summary>
    protected int ArmyPower(PlayState state) => (int)Math.Min(int.MaxValue, PowerOf(state));

    protected Move FightOrBoss(int power, int target, bool boss, bool last) =>
        new(target, boss ? MoveKind.Boss : MoveKind.Fight, power, Powers[target], boss || last);

    /// <summary>"'c'", "'c' and 'd'", "'c', 'd' and 3 more": the standing targets of a mask, as a list an author reads.</summary>
    internal string Names(ulong mask, int most = 3)
    {
        var names = new List<string>();
        var more = 0;
        for (var i = 0; i < Count; i++)
        {
            if ((mask & Bit(i)) == 0) continue;
            if (names.Count < most) names.Add(NameOf(i));
            else more++;
        }
        if (more > 0) return string.Join(", ", names) + $" and {more} more";
        return names.Count <= 1 ? string.Concat(names) : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
    }

    internal ulong All => Count == 64 ? ulong.MaxValue : Bit(Count) - 1;
}

/// <summary>
/// A tower: the lowest <c>maxAvailableFloorsCount</c> floors still standing make the lock window, the boss
/// taking a place in it like any floor but opening only once it stands alone; a cleared floor leaves the list,
/// the floors above slide down, and the window moves up. A cleared floor that stays in the scene (not
/// destructible) no longer takes taps, so it never hides the floor that slides onto it.
/// </summary>
public sealed class TowerPlay : PlayModel
{
    public TowerPlay(LevelFile level) : base(level.Player.Power, PowersOf(level.Tower!))
    {
        Window = level.Tower!.MaxAvailableFloorsCount;
        Boss = Array.FindIndex(level.Tower.Floors, f => f.Boss);
    }

    /// <summary>How many of the lowest standing floors may be open at once.</summary>
    public int Window { get; }

    /// <summary>The boss floor's index, -1 without one.</summary>
    public int Boss { get; }

    public override string Root => "tower";

    private static int[] PowersOf(TowerSetup tower) => Array.ConvertAll(tower.Floors, f => f.Power);

    public override void Moves(PlayState state, List<Move> moves)
    {
        moves.Clear();
        var left = Uncleared(state.Cleared, Count);
        var power = ArmyPower(state);
        var place = 0;
        for (var i = 0; i < Count && place < Window; i++)
        {
            if ((state.Cleared & Bit(i)) != 0) continue;
            place++;
            // The boss keeps its place in the window while it stays locked.
            if (i == Boss && left > 1) continue;
            moves.Add(FightOrBoss(power, i, i == Boss, left == 1));
        }
    }

    public override PlayState After(PlayState state, Move move) => new(state.Cleared | Bit(move.Target), -1);

    public override string NameOf(int target) => $"floors[{target}]";

    public override string FieldOf(int target) => $"tower.floors[{target}]";

    internal override (string Field, string Cause) Stuck(PlayState state, ulong walkable)
    {
        // Nothing to tap in a tower: the window holds only the locked boss, which needs every other floor gone.
        var standing = All & ~state.Cleared & ~Bit(Boss);
        return (FieldOf(Boss), $"the lock window (maxAvailableFloorsCount {Window}) holds only the boss {NameOf(Boss)}, " +
            $"which stays locked while {Names(standing)} {(global::System.Numerics.BitOperations.PopCount(standing) == 1 ? "stands" : "stand")} above it, so nothing can be tapped");
    }
}

/// <summary>
/// A battleground: at the start the authored spots are open; afterwards exactly the spots linked from the one the
/// army stands on, the boss only once it is the last uncleared spot. Cleared spots stay on the map as places to
/// walk to.
/// </summary>
public sealed class MapPlay : PlayModel
{
    private readonly BattlegroundSpotSetup[] spots;
    private readonly int[][] links;

    public MapPlay(LevelFile level) : base(level.Player.Power, Array.ConvertAll(level.Battleground!.Spots, s => s.Power))
    {
        var map = level.Battleground!;
        spots = map.Spots;
        links = Array.ConvertAll(spots, s => Array.ConvertAll(s.Links, map.IndexOf));
        Boss = Array.FindIndex(spots, s => s.Boss);
    }

    /// <summary>The boss spot's index, -1 without one.</summary>
    public int Boss { get; }

    public override string Root => "battleground";

    /// <summary>The spots a spot links to, by index.</summary>
    public IReadOnlyList<int> LinksOf(int spot) => links[spot];

    public override void Moves(PlayState state, List<Move> moves)
    {
        moves.Clear();
        var left = Uncleared(state.Cleared, Count);
        var power = ArmyPower(state);
        if (state.At < 0)
        {
            for (var i = 0; i < Count; i++)
            {
                if (spots[i].Available) Add(state, power, i, left, moves);
            }
            return;
        }
        // A spot opens once however many links lead to it; the map lists targets in its own order.
        var open = 0UL;
        foreach (var to in links[state.At]) open |= Bit(to);
        for (var i = 0; i < Count; i++)
        {
            if ((open & Bit(i)) != 0) Add(state, power, i, left, moves);
        }
    }

    private void Add(PlayState state, int power, int spot, int left, List<Move> moves)
    {
        var cleared = (state.Cleared & Bit(spot)) != 0;
        if (cleared)
        {
            moves.Add(new Move(spot, MoveKind.March, 0, 0, false));
            return;
        }
        if (spot == Boss && left > 1) return;
        moves.Add(FightOrBoss(power, spot, spot == Boss, left == 1));
    }

    public override PlayState After(PlayState state, Move move) => new(state.Cleared | Bit(move.Target), move.Target);

    public override string NameOf(int target) => $"'{spots[target].Id}'";

    public override string FieldOf(int target) => $"battleground.spots[{target}]";

    internal override (string Field, string Cause) Stuck(PlayState state, ulong walkable)
    {
        var standing = All & ~state.Cleared;
        var others = Boss >= 0 ? standing & ~Bit(Boss) : standing;
        var lockedBoss = Boss >= 0 ? $"the boss {NameOf(Boss)}, which stays locked while {Names(others)} {(global::System.Numerics.BitOperations.PopCount(others) == 1 ? "stands" : "stand")}" : "";
        var field = FieldOf(state.At);
        if (walkable == 0)
        {
            // Only the boss can be linked here: a link to any other standing spot would be a battle, to a cleared one a walk.
            return links[state.At].Length == 0
                ? (field, $"the army stands on {NameOf(state.At)}, which links to no spot, and {Names(standing)} still {(global::System.Numerics.BitOperations.PopCount(standing) == 1 ? "stands" : "stand")}: nothing can be tapped")
                : (field, $"the army stands on {NameOf(state.At)}, whose only link is to {lockedBoss}: nothing can be tapped");
        }
        var linksBoss = false;
        for (var i = 0; i < Count; i++)
        {
            if ((walkable & Bit(i)) != 0 && Boss >= 0 && Array.IndexOf(links[i], Boss) >= 0) linksBoss = true;
        }
        var cause = $"the army can only walk between the cleared spots {Names(walkable, 6)}, and none of them links to {Names(others)}";
        if (linksBoss) cause += $"; the one way on is {lockedBoss}";
        return (field, cause);
    }
}
