namespace Tarvex.Engine;

/// <summary>The one clock of a world. Tests and headless runs step it by hand; nothing else holds time.</summary>
public sealed class GameClock
{
    /// <summary>
    /// Slack for comparing game times: frame deltas are floats summed into a double, so three frames of 0.1
    /// fall a few nanoseconds short of 0.3. Anything due within this margin counts as due.
    /// </summary>
    public const double TimeEpsilon = 1e-5;

    /// <summary>The game time one frame steps where no display paces it: headless runs, scripted runs, benches and tests.</summary>
    public const float HeadlessStep = 1f / 60f;

    /// <summary>Longest frame the game simulates, so that a stall does not teleport units.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The cap on physics steps per frame; time beyond it is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Frame-rate cap that the backend honours; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scales game time: 0 pauses the game, 1 is normal.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    private float frameDelta;
    private double accumulator;

    internal void BeginFrame(float rawDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(rawDelta, 0f, MaxDeltaTime);
        frameDelta = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        DeltaTime = frameDelta;
        Time += frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        accumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame owes; the accumulator keeps the remainder.</summary>
    internal int TakeFixedSteps()
    {
        var steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0;
        return steps;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        DeltaTime = frameDelta;
    }
}
