namespace Tarvex.Levels.Solving;

/// <summary>
/// A tower's verdict without walking its states, from two facts of its rules: a won battle only adds to the army's
/// power (every power is at least 0), and a floor once open never locks again (the window only moves up as floors
/// leave). So a floor open and beatable now stays open and beatable after any other win, and taking any beatable
/// open floor, again and again, clears as much as any order can: the level is winnable exactly when that clears
/// the tower. Asking every battle to be won by at least m keeps both facts, so the same greedy run answers
/// "is there an order whose tightest battle has a lead of m?", and the largest such m (found by halving) is the
/// margin. A 64-floor tower takes about half a millisecond, whatever its window (<c>tarvex bench solver</c>).
/// </summary>
internal static class TowerProof
{
    public static LevelVerdict Prove(TowerPlay tower)
    {
        var moves = new List<Move>();
        var any = Greedy(tower, 0, moves, out var furthest, out var won);
        var margin = (int?)null;
        var line = (List<Move>?)null;
        if (won)
        {
            var fights = any.Exists(m => m.Kind == MoveKind.Fight);
            if (fights)
            {
                // The largest lead that still wins; the greedy run at lead 0 wins, and no lead passes the army's total.
                long lo = 0, hi = tower.StartPower + tower.Powers.Sum(p => (long)p) + 1;
                while (hi - lo > 1)
                {
                    var mid = (lo + hi) / 2;
                    Greedy(tower, mid, moves, out _, out var ok);
                    if (ok) lo = mid;
                    else hi = mid;
                }
                line = Greedy(tower, lo, moves, out _, out _);
                margin = line.Where(m => m.Lead != null).Min(m => m.Lead!.Value);
            }
            else
            {
                line = any;
            }
        }
        // With nothing open, a tower is stuck; only a window of one floor filled by the locked boss does that, and
        // then every move is forced, so the greedy run has walked the one way there.
        tower.Moves(furthest, moves);
        var stuck = !won && moves.Count == 0;
        var deadEnds = new List<DeadEnd>();
        if (stuck)
        {
            var (field, cause) = tower.Stuck(furthest, 0);
            deadEnds.Add(new DeadEnd(DeadEndKind.NothingToTap, furthest, any, field, cause));
        }
        return new LevelVerdict(tower, line, margin, deadEnds, new Outcome(any, furthest, stuck, moves.FindAll(m => !m.Wins)), null, 0);
    }

    /// <summary>
    /// Takes the weakest open floor the army beats by at least <paramref name="lead"/> (the boss once it opens)
    /// until the level is won or no such floor is open; returns those taps.
    /// </summary>
    private static List<Move> Greedy(TowerPlay tower, long lead, List<Move> moves, out PlayState end, out bool won)
    {
        var taken = new List<Move>();
        var state = tower.Start;
        won = false;
        while (true)
        {
            tower.Moves(state, moves);
            Move? pick = null;
            foreach (var move in moves)
            {
                if (move.Lead is int l && l < lead) continue;
                if (pick is not Move p || move.EnemyPower < p.EnemyPower) pick = move;
            }
            if (pick is not Move chosen) break;
            taken.Add(chosen);
            if (chosen.EndsLevel)
            {
                won = true;
                break;
            }
            state = tower.After(state, chosen);
        }
        end = state;
        return taken;
    }
}
