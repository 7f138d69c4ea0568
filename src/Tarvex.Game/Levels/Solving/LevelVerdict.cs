using System.Globalization;
using System.Text;

namespace Tarvex.Levels.Solving;

public enum DeadEndKind
{
    /// <summary>No open target at all, and the level not over.</summary>
    NothingToTap,

    /// <summary>Only walks between cleared spots, none of which ever leads to a battle.</summary>
    MarchesOnly,
}

/// <summary>
/// A reachable state that can never end: the taps that lead there, the field an author would change and the words
/// saying why the army is stuck.
/// </summary>
public sealed record DeadEnd(DeadEndKind Kind, PlayState State, IReadOnlyList<Move> Path, string Field, string Cause);

/// <summary>How far the army gets: the taps to the state with the most cleared, and what stops it there.</summary>
internal sealed record Outcome(IReadOnlyList<Move> Path, PlayState State, bool Stuck, IReadOnlyList<Move> TooStrong);

/// <summary>
/// What the solver found for one level. <see cref="Ok"/> levels are winnable with no dead end, and their
/// <see cref="WinningLine"/> is a list of taps a person (or the scripted player) can make one after the other;
/// <see cref="Problems"/> lists the faults of the others in file-and-field form.
/// </summary>
public sealed class LevelVerdict
{
    private readonly PlayModel model;
    private readonly Outcome furthest;
    private readonly int maxStates;

    internal LevelVerdict(PlayModel model, IReadOnlyList<Move>? winningLine, int? margin, IReadOnlyList<DeadEnd> deadEnds,
        Outcome furthest, int? states, int lostStates, int maxStates = 0)
    {
        this.model = model;
        WinningLine = winningLine;
        Margin = margin;
        DeadEnds = deadEnds;
        this.furthest = furthest;
        States = states;
        LostStates = lostStates;
        this.maxStates = maxStates;
    }

    internal static LevelVerdict TooLarge(PlayModel model, int states, int maxStates) =>
        new(model, null, null, [], new Outcome([], model.Start, false, []), states, 0, maxStates);

    /// <summary>The rules the verdict was reached on; names targets as the file does (<see cref="PlayModel.NameOf"/>).</summary>
    public PlayModel Model => model;

    /// <summary>States of play the search visited; null for a tower, whose order rule needs no search.</summary>
    public int? States { get; }

    /// <summary>The search gave up at its limit of states (<see cref="LevelSolver.MaxStates"/>); nothing is proven.</summary>
    public bool IsTooLarge => maxStates > 0;

    public bool Winnable => WinningLine != null;

    /// <summary>
    /// The taps of the winning order with the largest margin, from the start to the battle that ends the level,
    /// walks onto cleared spots included; null when no order wins.
    /// </summary>
    public IReadOnlyList<Move>? WinningLine { get; }

    /// <summary>
    /// The line's smallest lead of the army's power over a squad it fights: no order does better. 0 is a battle
    /// won on equal powers; null with no battle of power on the line (only the boss).
    /// </summary>
    public int? Margin { get; }

    public IReadOnlyList<DeadEnd> DeadEnds { get; }

    /// <summary>Reachable states from which no order wins any more, though a battle still ends the level (lost); maps only.</summary>
    public int LostStates { get; }

    /// <summary>The taps to the state with the most cleared: where a level that cannot be won runs out.</summary>
    public IReadOnlyList<Move> Furthest => furthest.Path;

    public bool Ok => Winnable && DeadEnds.Count == 0 && !IsTooLarge;

    /// <summary>The faults, each as (field, message), the most telling first; none when <see cref="Ok"/>.</summary>
    public IEnumerable<(string Field, string Message)> Problems()
    {
        if (IsTooLarge)
        {
            yield return (model.Root, $"can stand in more than {maxStates} ways after a battle or a walk, the most the solver looks at, so it cannot prove the level can be finished; give the spots fewer links, or split the map");
            yield break;
        }
        if (!Winnable) yield return (model.Root, "no order of battles wins this level: " + RunsOut());
        foreach (var dead in DeadEnds) yield return (dead.Field, $"a dead end: {After(dead.Path)}, {dead.Cause}");
    }

    /// <summary>"winnable, margin 1: floors[1] 5 vs 3, ..." for authors; the reasons otherwise.</summary>
    public string Summary()
    {
        if (IsTooLarge) return $"not proven: over {maxStates} states";
        var text = new StringBuilder();
        if (Winnable)
        {
            text.Append("winnable, margin ").Append(Margin is int m ? m.ToString(CultureInfo.InvariantCulture) : "none (no battle of power)");
            text.Append(": ").Append(Taps(WinningLine!));
        }
        else
        {
            text.Append("cannot be won: ").Append(RunsOut());
        }
        var tail = new List<string>();
        if (States is int states) tail.Add(states + (states == 1 ? " state" : " states") + (LostStates > 0 ? $", {LostStates} of them lost" : ""));
        if (DeadEnds.Count > 0) tail.Add(DeadEnds.Count + (DeadEnds.Count == 1 ? " dead end" : " dead ends"));
        if (tail.Count > 0) text.Append("; ").Append(string.Join(", ", tail));
        return text.ToString();
    }

    private string RunsOut()
    {
        var power = model.PowerOf(furthest.State);
        var where = Furthest.Count == 0 ? $"at the start the army has power {power}" : $"the furthest the army gets is {Taps(Furthest)}, with power {power}";
        if (furthest.Stuck) return where + ", and there nothing can be tapped (the dead end below)";
        if (furthest.TooStrong.Count == 0) return where + ", and nothing it can reach then is weak enough";
        var strong = string.Join(", ", furthest.TooStrong.Select(m => $"{model.NameOf(m.Target)} {m.EnemyPower}"));
        return where + (furthest.TooStrong.Count == 1 ? ", and the one battle it can reach then is too strong: " : ", and every battle it can reach then is too strong: ") + strong;
    }

    private string After(IReadOnlyList<Move> path) => path.Count == 0 ? "at the start" : "after " + Taps(path);

    /// <summary>"floors[1] 5 vs 3, walk to 'b', 'w' boss quiz": taps as an author reads them.</summary>
    public string Taps(IReadOnlyList<Move> path)
    {
        if (path.Count == 0) return "the start";
        var text = new StringBuilder();
        for (var i = 0; i < path.Count; i++)
        {
            if (i > 0) text.Append(", ");
            var move = path[i];
            var name = model.NameOf(move.Target);
            text.Append(move.Kind switch
            {
                MoveKind.Fight => $"{name} {move.ArmyPower} vs {move.EnemyPower}",
                MoveKind.Boss => $"{name} boss quiz",
                _ => $"walk to {name}",
            });
        }
        return text.ToString();
    }
}
