namespace Tarvex.Levels.Solving;

/// <summary>
/// Proves a level finishable by walking every state a player can reach through won battles and marches. A lost
/// battle ends the level (a fair loss: the lose screen offers a retry); a state with nothing to tap, or one from
/// which only marches between cleared spots follow, never ends and is a dead end. The margin is the best any
/// winning order can do for its tightest battle.
/// </summary>
public static class LevelSolver
{
    /// <summary>More states than this and the level is refused as unprovable; the shipped ones need a few dozen.</summary>
    public const int MaxStates = 100_000;

    /// <summary>The verdict on a level whose file passed its rules.</summary>
    public static LevelVerdict Solve(LevelFile level)
    {
        PlayModel model = level.Mode == Enums.GameMode.Tower ? new TowerPlay(level) : new MapPlay(level);
        return new Search(model).Run();
    }

    private sealed class Search(PlayModel model)
    {
        private readonly Dictionary<PlayState, int> index = new();
        private readonly List<PlayState> states = new();
        private readonly List<(int Parent, Move Move)> cameBy = new();
        // PERF: moves are made again when needed rather than kept, so a hostile level costs time, not memory.
        private readonly List<Move> scratch = new();

        public LevelVerdict Run()
        {
            if (!Explore()) return LevelVerdict.TooLarge(model, states.Count);
            var best = BestMargins(out var choice);
            var ends = CanEnd();
            var deadEnds = new List<DeadEnd>();
            var lost = 0;
            for (var s = 0; s < states.Count; s++)
            {
                if (!ends[s]) deadEnds.Add(new DeadEnd(MovesOf(s).Count == 0 ? DeadEndKind.NothingToTap : DeadEndKind.MarchesOnly, states[s].At, PathTo(s)));
                else if (best[s] == int.MinValue) lost++;
            }
            var winning = best[0] == int.MinValue ? null : WinningOrder(choice);
            var far = Furthest();
            return new LevelVerdict(model, states.Count, winning, best[0] is int.MaxValue or int.MinValue ? null : best[0], deadEnds, lost, PathTo(far), !ends[far]);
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
                    if (states.Count >= MaxStates) return false;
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
        /// down; marches keep it, and within one cleared set they are relaxed until nothing improves.
        /// </summary>
        private int[] BestMargins(out Move?[] choice)
        {
            var best = new int[states.Count];
            choice = new Move?[states.Count];
            Array.Fill(best, int.MinValue);
            var order = Enumerable.Range(0, states.Count).OrderByDescending(s => global::System.Numerics.BitOperations.PopCount(states[s].Cleared)).ToArray();
            var start = 0;
            while (start < order.Length)
            {
                var cleared = global::System.Numerics.BitOperations.PopCount(states[order[start]].Cleared);
                var end = start;
                while (end < order.Length && global::System.Numerics.BitOperations.PopCount(states[order[end]].Cleared) == cleared) end++;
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
                            choice[s] = move;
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
            var lead = move.Kind == MoveKind.Fight ? move.ArmyPower - move.EnemyPower : int.MaxValue;
            if (move.EndsLevel) return lead;
            return Math.Min(lead, best[Next(s, move)]);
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

        private List<Move> WinningOrder(Move?[] choice)
        {
            var order = new List<Move>();
            var s = 0;
            // Each step strictly improved its state's value when chosen, so the walk ends; the bound is a guard.
            for (var guard = 0; guard <= states.Count && choice[s] is Move move; guard++)
            {
                order.Add(move);
                if (move.EndsLevel) break;
                s = Next(s, move);
            }
            return order;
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
                var a = global::System.Numerics.BitOperations.PopCount(states[s].Cleared);
                var b = global::System.Numerics.BitOperations.PopCount(states[far].Cleared);
                if (a > b || (a == b && model.PowerOf(states[s]) > model.PowerOf(states[far]))) far = s;
            }
            return far;
        }
    }
}
