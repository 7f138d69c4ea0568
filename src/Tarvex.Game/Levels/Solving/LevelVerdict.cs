using System.Text;

namespace Tarvex.Levels.Solving;

public enum DeadEndKind
{
    /// <summary>No open target at all, and the level not over.</summary>
    NothingToTap,

    /// <summary>Only walks between cleared spots, none of which ever leads to a battle.</summary>
    MarchesOnly,
}

/// <summary>A reachable state that can never end, with the taps that lead there.</summary>
public sealed record DeadEnd(DeadEndKind Kind, int At, IReadOnlyList<Move> Path);

/// <summary>What the solver found for one level; <see cref="Problems"/> lists the faults in file-and-field form.</summary>
public sealed class LevelVerdict
{
    private readonly PlayModel model;
    private readonly bool furthestStuck;

    internal LevelVerdict(PlayModel model, int states, IReadOnlyList<Move>? winningOrder, int? margin,
        IReadOnlyList<DeadEnd> deadEnds, int lostStates, IReadOnlyList<Move> furthest, bool furthestIsDeadEnd, bool tooLarge = false)
    {
        this.model = model;
        States = states;
        WinningOrder = winningOrder;
        Margin = margin;
        DeadEnds = deadEnds;
        LostStates = lostStates;
        Furthest = furthest;
        furthestStuck = furthestIsDeadEnd;
        IsTooLarge = tooLarge;
    }

    internal static LevelVerdict TooLarge(PlayModel model, int states) => new(model, states, null, null, [], 0, [], false, tooLarge: true);

    /// <summary>States of play visited.</summary>
    public int States { get; }

    /// <summary>The search gave up at <see cref="LevelSolver.MaxStates"/>; nothing is proven.</summary>
    public bool IsTooLarge { get; }

    public bool Winnable => WinningOrder != null;

    /// <summary>The taps of the winning order with the largest smallest lead; null when no order wins.</summary>
    public IReadOnlyList<Move>? WinningOrder { get; }

    /// <summary>That order's smallest lead of the army's power over a squad it fights; null with no battle of power in it.</summary>
    public int? Margin { get; }

    public IReadOnlyList<DeadEnd> DeadEnds { get; }

    /// <summary>Reachable states from which no order wins any more, though a battle still ends the level (lost).</summary>
    public int LostStates { get; }

    /// <summary>The taps to the state with the most cleared: where a level that cannot be won runs out.</summary>
    public IReadOnlyList<Move> Furthest { get; }

    public bool Ok => Winnable && DeadEnds.Count == 0 && !IsTooLarge;

    /// <summary>The faults, each as (field, message); none when <see cref="Ok"/>.</summary>
    public IEnumerable<(string Field, string Message)> Problems()
    {
        var root = model is TowerPlay ? "tower" : "battleground";
        if (IsTooLarge)
        {
            yield return (root, $"has more than {LevelSolver.MaxStates} ways to stand after a battle, too many to prove it can be finished; open fewer floors or spots at once");
            yield break;
        }
        if (!Winnable) yield return (root, "no order of battles wins this level: " + RunsOut());
        var byKind = new HashSet<(DeadEndKind, int)>();
        foreach (var dead in DeadEnds)
        {
            // One report per place and kind: the shortest way there stands for the rest.
            if (!byKind.Add((dead.Kind, dead.At))) continue;
            var where = dead.At >= 0 ? model.FieldOf(dead.At) : root;
            var what = dead.Kind == DeadEndKind.NothingToTap
                ? "nothing is left to tap and the level is not over"
                : "the army can only walk between cleared spots and never reaches another battle";
            yield return (where, $"a dead end: after {Taps(dead.Path)}, {what}");
        }
    }

    /// <summary>"winnable, margin 1: floors[1] 5 vs 3, ..." for authors; the reasons otherwise.</summary>
    public string Summary()
    {
        if (IsTooLarge) return $"not proven: over {LevelSolver.MaxStates} states";
        var text = new StringBuilder();
        if (Winnable)
        {
            text.Append("winnable, margin ").Append(Margin is int m ? m.ToString(global::System.Globalization.CultureInfo.InvariantCulture) : "none (no battle of power)");
            text.Append(": ").Append(Taps(WinningOrder!));
        }
        else
        {
            text.Append("cannot be won: ").Append(RunsOut());
        }
        text.Append("; ").Append(States).Append(States == 1 ? " state" : " states");
        if (LostStates > 0) text.Append(", ").Append(LostStates).Append(" of them lost");
        if (DeadEnds.Count > 0) text.Append(", ").Append(DeadEnds.Count).Append(DeadEnds.Count == 1 ? " dead end" : " dead ends");
        return text.ToString();
    }

    private string RunsOut()
    {
        if (Furthest.Count == 0) return $"at the start the army (power {model.StartPower}) can beat nothing it can reach";
        var power = model.StartPower;
        foreach (var move in Furthest)
        {
            if (move.Kind == MoveKind.Fight) power += move.EnemyPower;
        }
        return furthestStuck
            ? $"the furthest the army gets is {Taps(Furthest)}, with power {power}, and it is stuck there"
            : $"the furthest the army gets is {Taps(Furthest)}, with power {power}, and nothing it can reach then is weak enough";
    }

    private string Taps(IReadOnlyList<Move> path)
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
