namespace Tarvex.Engine.Raylib;

/// <summary>
/// Chooses the share of the window the 3D view is drawn at, where GL draws in software and the player left it to
/// the game: from the processor time the frames take (every thread of the process, the rasteriser's included). A
/// frame over its budget (<see cref="BudgetCores"/> at the window's frame rate) steps the view down; one that would
/// stay well inside the budget a step up steps it back. On a GPU the view stays at full size.
/// </summary>
public sealed class RenderScaleGovernor
{
    /// <summary>The share of one core the frames may keep busy.</summary>
    public const double BudgetCores = 0.6;

    /// <summary>Processor time a frame may take at 60 frames a second (and where the frames are not capped).</summary>
    public const double BudgetMilliseconds = 10.0;

    /// <summary>
    /// Processor time a frame may take at <paramref name="framesPerSecond"/>: a calm screen at 15 frames a second may
    /// spend four times what a battle at 60 may, for the same share of a core.
    /// </summary>
    public static double BudgetFor(int framesPerSecond) => framesPerSecond > 0 ? BudgetCores * 1000.0 / framesPerSecond : BudgetMilliseconds;

    /// <summary>The shares the view steps through, largest first.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f];

    // Frames measured before each decision, and frames left alone after a window opens (the first frames load,
    // compile and upload, which says nothing of what drawing costs).
    private const int FramesPerDecision = 60;
    private const int SettleFrames = 120;

    // A step up is taken only if the pixel cost it would add (the scale's square) leaves this share of the budget.
    private const double StepUpHeadroom = 0.8;

    // A step down that saves less than this share is no gain (a view whose cost is not its pixels), and the step is
    // given back; the steps below it are left alone for a while, as the scene may change.
    private const double NoGain = 0.95;
    private const int NoGainDecisions = 10;

    private double costBeforeStep;
    private int lowest = Steps.Length - 1;
    private int lowestFor;
    private readonly bool active;
    private int step;
    private int frames;
    private int settle = SettleFrames;
    private TimeSpan windowStart;
    private int rate = int.MinValue;

    public RenderScaleGovernor(bool softwareGl)
    {
        active = softwareGl;
    }

    public float Scale => Steps[step];

    /// <summary>
    /// Call once a frame, with the process's processor time so far and the frame rate the window keeps to (0 when
    /// uncapped); returns the scale for the next frame.
    /// </summary>
    public float AfterFrame(TimeSpan processCpu, int framesPerSecond = 60)
    {
        if (!active) return 1f;
        if (settle > 0)
        {
            settle--;
            windowStart = processCpu;
            return Scale;
        }
        // A change of frame rate (the start screen calming down) starts the measurement again: frames at two rates
        // have two budgets.
        if (framesPerSecond != rate)
        {
            rate = framesPerSecond;
            frames = 0;
            windowStart = processCpu;
            return Scale;
        }
        if (++frames < FramesPerDecision) return Scale;
        var perFrame = (processCpu - windowStart).TotalMilliseconds / frames;
        frames = 0;
        windowStart = processCpu;
        Decide(perFrame, BudgetFor(rate));
        return Scale;
    }

    /// <summary>Moves one step from a measured processor time per frame, against a frame's budget.</summary>
    public void Decide(double perFrameMilliseconds, double budgetMilliseconds = BudgetMilliseconds)
    {
        if (lowestFor > 0 && --lowestFor == 0) lowest = Steps.Length - 1;
        // The first measurement after a step down says whether it paid.
        var before = costBeforeStep;
        costBeforeStep = 0;
        if (before > 0 && perFrameMilliseconds >= before * NoGain)
        {
            step--;
            lowest = step;
            lowestFor = NoGainDecisions;
            return;
        }
        if (perFrameMilliseconds > budgetMilliseconds && step < lowest)
        {
            costBeforeStep = perFrameMilliseconds;
            step++;
            return;
        }
        if (step == 0) return;
        var up = Steps[step - 1] / Steps[step];
        if (perFrameMilliseconds * up * up < budgetMilliseconds * StepUpHeadroom) step--;
    }

    /// <summary>Starts over after the window's size changed or a frame stalled: the next frames settle first.</summary>
    public void Restart()
    {
        settle = SettleFrames;
        costBeforeStep = 0;
    }
}
