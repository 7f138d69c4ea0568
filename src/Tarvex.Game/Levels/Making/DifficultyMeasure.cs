using Tarvex.Levels.Solving;

namespace Tarvex.Levels.Making;

/// <summary>
/// How hard a proven level is, read from the solver's verdict alone: how thin its margin is beside the army's
/// power, how many battles it takes, and how many squads the winning line must pass by while they are too strong
/// (the traps a player who attacks what is open falls into). A whole number, about 10 for a stroll and 100 for the
/// hardest made levels.
/// </summary>
public static class DifficultyMeasure
{
    public static int Of(LevelVerdict verdict)
    {
        var line = verdict.WinningLine ?? throw new ArgumentException("only a winnable level has a difficulty", nameof(verdict));
        var model = verdict.Model;
        var start = Math.Max(1, model.StartPower);
        var margin = Math.Clamp(verdict.Margin ?? start, 0, start);
        // 0 when the margin is the whole starting power, 50 when the first battle is won on equal powers.
        var thin = 50 * (start - margin) / start;
        var battles = line.Count(m => m.Kind == MoveKind.Fight);
        return thin + 3 * battles + 6 * Traps(model, line);
    }

    /// <summary>The distinct targets open but too strong at some step of the line.</summary>
    public static int Traps(PlayModel model, IReadOnlyList<Move> line) => global::System.Numerics.BitOperations.PopCount(PassedBy(model, line));

    /// <summary>The targets open but too strong at some step of the line, one bit each.</summary>
    public static ulong PassedBy(PlayModel model, IReadOnlyList<Move> line)
    {
        var state = model.Start;
        var moves = new List<Move>();
        ulong seen = 0;
        foreach (var step in line)
        {
            model.Moves(state, moves);
            foreach (var m in moves)
            {
                if (m.Kind == MoveKind.Fight && !m.Wins) seen |= 1UL << m.Target;
            }
            state = model.After(state, step);
        }
        return seen;
    }
}
