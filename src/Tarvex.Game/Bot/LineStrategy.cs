using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels.Solving;

namespace Tarvex.Bot;

/// <summary>
/// Plays the solver's winning line, one tap after the other, through a mode's strategy for where each target is.
/// A tap that the game did not take (a missed aim) is made again; a step the game does not offer when its turn
/// comes means the solver and the game disagree: it is logged and recorded, and the rest of the level is played
/// by the mode's greedy rule. A level with no winning line is played by that rule too. Given a line of its own
/// (a dead end's path, say) it plays that one instead of the verdict's.
/// </summary>
public sealed class LineStrategy(BotStrategy mode, IReadOnlyList<Move>? given = null) : BotStrategy
{
    private IReadOnlyList<Move>? line;
    private LevelVerdict? verdict;
    private int next;
    private int? pressed;

    public override GameMode Mode => mode.Mode;

    /// <summary>The line's first step the game did not offer in this level, in the solver's words; null while they agree.</summary>
    public string? Deviation { get; private set; }

    /// <summary>Steps of the line taken so far in this level.</summary>
    public int StepsTaken => next;

    public override void Begin(World world, LevelVerdict? verdict)
    {
        this.verdict = verdict;
        line = given ?? verdict?.WinningLine;
        next = 0;
        pressed = null;
        Deviation = null;
        mode.Begin(world, verdict);
    }

    public override bool IsReadyForTap(World world) => mode.IsReadyForTap(world);

    public override Collider? ChooseTarget(World world)
    {
        if (line == null || Deviation != null) return mode.ChooseTarget(world);
        if (pressed is int p && mode.HasHappened(world, line[p])) next = p + 1;
        pressed = null;
        if (next >= line.Count) return given != null ? mode.ChooseTarget(world) : Deviate(world, "the line is over and the level is not");
        var step = line[next];
        if (!mode.IsOpen(world, step.Target)) return Deviate(world, $"step {next + 1}, {verdict?.Taps([step]) ?? "target " + step.Target}, is not open");
        pressed = next;
        return mode.AreaOf(world, step.Target);
    }

    private Collider? Deviate(World world, string what)
    {
        Deviation = what;
        world.Log.Warning($"The scripted player leaves the solver's winning line: {what}; it plays on by its greedy rule.");
        return mode.ChooseTarget(world);
    }
}
