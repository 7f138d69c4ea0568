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

/// <summary>One tap in a state: its target, what it does, and (for a fight) both powers.</summary>
public readonly record struct Move(int Target, MoveKind Kind, int ArmyPower, int EnemyPower, bool EndsLevel)
{
    public bool Wins => Kind != MoveKind.Fight || ArmyPower >= EnemyPower;
}

/// <summary>
/// A level's rules reduced to what decides the end: the open targets of a state and where each tap leads. The
/// army's power follows from what it has cleared, since a won battle adds exactly the beaten squad's power.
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

    protected static ulong Bit(int i) => 1UL << i;

    protected static int Uncleared(ulong cleared, int count) => count - global::System.Numerics.BitOperations.PopCount(cleared);

    protected Move FightOrBoss(PlayState state, int target, bool boss, bool last)
    {
        var power = (int)Math.Min(int.MaxValue, PowerOf(state));
        return new Move(target, boss ? MoveKind.Boss : MoveKind.Fight, power, Powers[target], boss || last);
    }
}

/// <summary>
/// A tower: the lowest <c>maxAvailableFloorsCount</c> floors still standing are open, the boss among them only
/// once it stands alone; a cleared floor leaves and the floors above slide down into the open places.
/// </summary>
public sealed class TowerPlay : PlayModel
{
    private readonly int window;
    private readonly int boss;

    public TowerPlay(LevelFile level) : base(level.Player.Power, PowersOf(level.Tower!))
    {
        window = level.Tower!.MaxAvailableFloorsCount;
        boss = Array.FindIndex(level.Tower.Floors, f => f.Boss);
    }

    private static int[] PowersOf(TowerSetup tower) => Array.ConvertAll(tower.Floors, f => f.Power);

    public override void Moves(PlayState state, List<Move> moves)
    {
        moves.Clear();
        var left = Uncleared(state.Cleared, Count);
        var place = 0;
        for (var i = 0; i < Count && place < window; i++)
        {
            if ((state.Cleared & Bit(i)) != 0) continue;
            place++;
            // The boss keeps its place in the window while it stays locked.
            if (i == boss && left > 1) continue;
            moves.Add(FightOrBoss(state, i, i == boss, left == 1));
        }
    }

    public override PlayState After(PlayState state, Move move) => new(state.Cleared | Bit(move.Target), -1);

    public override string NameOf(int target) => $"floors[{target}]";

    public override string FieldOf(int target) => $"tower.floors[{target}]";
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
    private readonly int boss;

    public MapPlay(LevelFile level) : base(level.Player.Power, Array.ConvertAll(level.Battleground!.Spots, s => s.Power))
    {
        var map = level.Battleground!;
        spots = map.Spots;
        links = Array.ConvertAll(spots, s => Array.ConvertAll(s.Links, map.IndexOf));
        boss = Array.FindIndex(spots, s => s.Boss);
    }

    public override void Moves(PlayState state, List<Move> moves)
    {
        moves.Clear();
        var left = Uncleared(state.Cleared, Count);
        if (state.At < 0)
        {
            for (var i = 0; i < Count; i++)
            {
                if (spots[i].Available) Add(state, i, left, moves);
            }
            return;
        }
        // A spot opens once however many links lead to it; the map lists targets in its own order.
        var open = 0UL;
        foreach (var to in links[state.At]) open |= Bit(to);
        for (var i = 0; i < Count; i++)
        {
            if ((open & Bit(i)) != 0) Add(state, i, left, moves);
        }
    }

    private void Add(PlayState state, int spot, int left, List<Move> moves)
    {
        var cleared = (state.Cleared & Bit(spot)) != 0;
        if (cleared)
        {
            moves.Add(new Move(spot, MoveKind.March, 0, 0, false));
            return;
        }
        if (spot == boss && left > 1) return;
        moves.Add(FightOrBoss(state, spot, spot == boss, left == 1));
    }

    public override PlayState After(PlayState state, Move move) => new(state.Cleared | Bit(move.Target), move.Target);

    public override string NameOf(int target) => $"'{spots[target].Id}'";

    public override string FieldOf(int target) => $"battleground.spots[{target}]";
}
