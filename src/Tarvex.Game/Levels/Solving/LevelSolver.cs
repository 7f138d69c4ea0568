using System.Numerics;

namespace Tarvex.Levels.Solving;

/// <summary>
/// Proves a level finishable, or says why it is not, from the rules the game plays by (<see cref="PlayModel"/>).
/// A lost battle ends the level (a fair loss: the lose screen offers a retry); a state the player can reach
/// with nothing to tap, or from which only walks between cleared spots follow, never ends and is a dead end.
/// The verdict's winning line is the order with the largest margin, the best any order can do for its
/// tightest battle, and it is made of taps a person can make: the scripted player follows it.
/// </summary>
public static class LevelSolver
{
    /// <summary>A map with more states than this is refused as unprovable; the shipped ones need a few dozen.</summary>
    public const int MaxStates = 100_000;

    /// <summary>The verdict on a level whose file passed its rules, as its mode proves it (a tower by its order rule, others by search).</summary>
    public static LevelVerdict Solve(LevelFile level) => level.Descriptor.Solve(level);

    /// <summary>
    /// Every state a player can reach, walked one by one, for any model (towers too: a check on the order rule).
    /// Gives up, unproven, past <paramref name="maxStates"/>.
    /// </summary>
    public static LevelVerdict Search(PlayModel model, int maxStates = MaxStates) => new StateSearch(model, maxStates).Run();

    private sealed class StateSearch(PlayModel model, int maxStates)
    {
        private readonly Dictionary<PlayState, int> index = new();
        private readonly List<PlayState> states = new();
        private readonly List<(int Parent, Move Move)> cameBy = new();
        // PERF: moves are made again when needed rather than kept, so a hostile level costs time, not memory.
        private readonly List<Move> scratch = new();

        public LevelVerdict Run()
        {
            if (!Explore()) return LevelVerdict.TooLarge(model, states.Count, maxStates);
            var best = BestMargins();
            var ends = CanEnd();
            var lost = 0;
            for (var s = 0; s < states.Count; s++)
            {
                if (ends[s] && best[s] == int.MinValue) lost++;
            }
            var deadEnds = DeadEnds(ends);
            var line = best[0] == int.MinValue ? null : Line(best);
            var far = Furthest();
            return new LevelVerdict(model, line, best[0] is int.MaxValue or int.MinValue ? null : best[0], deadEnds,
                new Outcome(PathTo(far), states[far], !ends[far], TooStrong(far)), states.Count, lost);
        }

        // Breadth first, so the path kept to each state is a shortest one.
        private bool Explore()
        {
            Add(model.Start, -1, default);
            for (var s = 0; s < states.Count; s++)
            {
                foreach (var move in MovesOf(s))
                {
                    if (move.EndsLevel || !move.Wins) continue;
                    var next = model.After(states[s], move);
                    if (index.ContainsKey(next)) continue;
                    if (states.Count >= maxStates) return false;
                    Add(next, s, move);
                }
            }
            return true;
        }

        private void Add(PlayState state, int parent, Move move)
        {
            index[state] = states.Count;
            states.Add(state);
            cameBy.Add((parent, move));
        }

        private List<Move> MovesOf(int s)
        {
            model.Moves(states[s], scratch);
            return scratch;
        }

        private int Next(int s, Move move) => index[model.After(states[s], move)];

        /// <summary>
        /// For each state the largest smallest lead of any way on to a win (MaxValue: a win with no battle of power
        /// left, MinValue: no win). Battles only add to what is cleared, so states are settled from the most cleared
        /// down; walks keep it, and within one cleared set they are relaxed until nothing improves.
        /// </summary>
        private int[] BestMargins()
        {
            var best = new int[states.Count];
            Array.Fill(best, int.MinValue);
            var order = Enumerable.Range(0, states.Count).OrderByDescending(s => BitOperations.PopCount(states[s].Cleared)).ToArray();
            var start = 0;
            while (start < order.Length)
            {
                var cleared = BitOperations.PopCount(states[order[start]].Cleared);
                var end = start;
                while (end < order.Length && BitOperations.PopCount(states[order[end]].Cleared) == cleared) end++;
                for (var changed = true; changed;)
                {
                    changed = false;
                    for (var k = start; k < end; k++)
                    {
                        var s = order[k];
                        foreach (var move in MovesOf(s))
                        {
                            var value = ValueOf(s, move, best);
                            if (value <= best[s]) continue;
                            best[s] = value;
                            changed = true;
                        }
                    }
                }
                start = end;
            }
            return best;
        }

        private int ValueOf(int s, Move move, int[] best)
        {
            if (!move.Wins) return int.MinValue;
            var lead = move.Lead ?? int.MaxValue;
            if (move.EndsLevel) return lead;
            return Math.Min(lead, best[Next(s, move)]);
        }

        /// <summary>
        /// The taps of a best order: from each state a battle worth the state's value when there is one here, else
        /// the shortest walk to a cleared spot that has one (a walk is worth what the state it leads to is worth).
        /// </summary>
        private List<Move> Line(int[] best)
        {
            var line = new List<Move>();
            var s = 0;
            while (true)
            {
                var (move, walks) = NearestBattle(s, best[s], best);
                foreach (var walk in walks)
                {
                    line.Add(walk);
                    s = Next(s, walk);
                }
                line.Add(move);
                if (move.EndsLevel) return line;
                s = Next(s, move);
            }
        }

        private (Move Battle, List<Move> Walks) NearestBattle(int from, int want, int[] best)
        {
            var back = new Dictionary<int, (int Parent, Move Move)> { [from] = (-1, default) };
            var queue = new Queue<int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var s = queue.Dequeue();
                var walks = new List<Move>();
                foreach (var move in MovesOf(s))
                {
                    if (move.Kind == MoveKind.March) walks.Add(move);
                    else if (ValueOf(s, move, best) == want) return (move, WalksTo(s, back));
                }
                foreach (var walk in walks)
                {
                    var next = Next(s, walk);
                    if (best[next] != want || back.ContainsKey(next)) continue;
                    back[next] = (s, walk);
                    queue.Enqueue(next);
                }
            }
            // A state's value comes from a battle somewhere among the walks of equal value; this is never reached.
            throw new InvalidOperationException("the solver lost its winning line");
        }

        private static List<Move> WalksTo(int s, Dictionary<int, (int Parent, Move Move)> back)
        {
            var walks = new List<Move>();
            for (; back[s].Parent >= 0; s = back[s].Parent) walks.Add(back[s].Move);
            walks.Reverse();
            return walks;
        }

        /// <summary>States from which some tap ends the level, won or lost.</summary>
        private bool[] CanEnd()
        {
            var ends = new bool[states.Count];
            for (var changed = true; changed;)
            {
                changed = false;
                for (var s = states.Count - 1; s >= 0; s--)
                {
                    if (ends[s]) continue;
                    foreach (var move in MovesOf(s))
                    {
                        if (!move.EndsLevel && move.Wins && !ends[Next(s, move)]) continue;
                        ends[s] = true;
                        changed = true;
                        break;
                    }
                }
            }
            return ends;
        }

        /// <summary>
        /// The states where a level that cannot end gets stuck: nothing to tap, or walks only, among cleared spots
        /// none of which offers a battle. A state that cannot end but still offers a battle is not reported: that
        /// battle leads on to one of these. One report for each set of spots the army is stuck between.
        /// </summary>
        private List<DeadEnd> DeadEnds(bool[] ends)
        {
            var found = new List<DeadEnd>();
            var seen = new HashSet<(ulong Cleared, ulong Walkable)>();
            for (var s = 0; s < states.Count; s++)
            {
                if (ends[s] || !WalksOnly(s, out var walkable)) continue;
                if (!seen.Add((states[s].Cleared, walkable))) continue;
                var kind = walkable == 0 ? DeadEndKind.NothingToTap : DeadEndKind.MarchesOnly;
                var (field, cause) = model.Stuck(states[s], walkable);
                found.Add(new DeadEnd(kind, states[s], PathTo(s), field, cause));
            }
            return found;
        }

        /// <summary>True when no battle can be reached from the state by walks; <paramref name="walkable"/>: the spots walked to.</summary>
        private bool WalksOnly(int from, out ulong walkable)
        {
            walkable = 0;
            var seen = new HashSet<int> { from };
            var queue = new Queue<int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var s = queue.Dequeue();
                var walks = new List<Move>();
                foreach (var move in MovesOf(s))
                {
                    if (move.Kind != MoveKind.March) return false;
                    walks.Add(move);
                }
                foreach (var walk in walks)
                {
                    walkable |= PlayModel.Bit(walk.Target);
                    var next = Next(s, walk);
                    if (seen.Add(next)) queue.Enqueue(next);
                }
            }
            return true;
        }

        /// <summary>The battles in reach of the state, by walks too, that the army loses.</summary>
        private List<Move> TooStrong(int from)
        {
            var lost = new List<Move>();
            var seen = new HashSet<int> { from };
            var queue = new Queue<int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var s = queue.Dequeue();
                var walks = new List<Move>();
                foreach (var move in MovesOf(s))
                {
                    if (move.Kind == MoveKind.March) walks.Add(move);
                    else if (!move.Wins && !lost.Exists(m => m.Target == move.Target)) lost.Add(move);
                }
                foreach (var walk in walks)
                {
                    var next = Next(s, walk);
                    if (seen.Add(next)) queue.Enqueue(next);
                }
            }
            return lost;
        }

        private List<Move> PathTo(int s)
        {
            var path = new List<Move>();
            for (; cameBy[s].Parent >= 0; s = cameBy[s].Parent) path.Add(cameBy[s].Move);
            path.Reverse();
            return path;
        }

        // The state with the most cleared and, among those, the strongest army: how far a losing level lets one get.
        private int Furthest()
        {
            var far = 0;
            for (var s = 1; s < states.Count; s++)
            {
                var a = BitOperations.PopCount(states[s].Cleared);
                var b = BitOperations.PopCount(states[far].Cleared);
                if (a > b || (a == b && model.PowerOf(states[s]) > model.PowerOf(states[far]))) far = s;
            }
            return far;
        }
    }
}
