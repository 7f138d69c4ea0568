using System.Diagnostics;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Gameplay;

namespace Tarvex.App.Bench;

/// <summary>
/// Plays one level to its end in an open window with the scripted player, at fixed 1/60 s steps and uncapped,
/// timing every frame. Steady battle frames are timed in rounds; after each round the scene is frozen and drawn
/// as its floor (<see cref="FloorDraw"/>) for as many frames, so frame and floor are measured alternately on the
/// same scenes and under the same load.
/// </summary>
internal sealed class WindowLevelPlay(World world, int timedFrameCount, bool floorRounds)
{
    private const float FrameSeconds = GameHost.HeadlessDelta;

    // The first second of each battle (units waking, first paths, camera cut) is not a steady frame.
    public const int SettlingFrames = 60;

    private const int RoundFrames = 30;
    private const int FloorWarmupFrames = 3;

    private long roundTicks;
    private int roundFrames;

    /// <summary>The level's first frame: the scene load and level build happen in it.</summary>
    public double LevelFirstFrameMilliseconds { get; private set; }

    /// <summary>Every frame after the first.</summary>
    public FrameTimes AllFrames { get; } = new();

    /// <summary>Mean frame and floor milliseconds of each round.</summary>
    public FrameTimes FrameRounds { get; } = new(64);
    public FrameTimes FloorRounds { get; } = new(64);

    public int FloorTriangles { get; private set; }
    public int TimedFrames { get; private set; }
    public long TimedTicks { get; private set; }

    /// <summary>Of <see cref="TimedTicks"/>, the scripted player's own.</summary>
    public long PlayerTicks { get; private set; }
    public long TimedBytes { get; private set; }
    public int AllocatingFrames { get; private set; }
    public int BattleFrames { get; private set; }
    public int AllocatingBattleFrames { get; private set; }
    public long MaxBattleFrameBytes { get; private set; }
    public LevelResult? Result { get; private set; }

    /// <summary>Set by the caller to run once when the timed frames are done, mid-battle (or at the end if no battle is left).</summary>
    public Action<World, bool>? AtEndOfTimedFrames { get; init; }

    public double TimedFrameMilliseconds => TimedFrames == 0 ? double.NaN : TimedTicks * 1000.0 / Stopwatch.Frequency / TimedFrames;

    /// <summary>Plays; <paramref name="afterFirstFrame"/> runs right after the level's first frame.</summary>
    public void Play(int frameCap, Action? afterFirstFrame = null)
    {
        using var floor = floorRounds ? new FloorDraw() : null;
        var bot = new ScriptedPlayer(world, QuizPolicy.Right, levels: 1);
        var watch = new BattleWatch(world, SettlingFrames);
        var handedOver = false;

        bot.BeforeFrame();
        var first = Stopwatch.GetTimestamp();
        world.RunFrame(FrameSeconds);
        LevelFirstFrameMilliseconds = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        afterFirstFrame?.Invoke();
        watch.AfterFrame();

        for (var frame = 1; frame < frameCap; frame++)
        {
            // The scripted player's look at the scene is timed with the frame: the last frame is still being filled
            // while it looks, as it is while the frame's own work runs, so leaving it out would credit the frame
            // with time it did not spend waiting.
            var started = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            var botTicks = Stopwatch.GetTimestamp() - started;
            if (bot.Done) break;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(FrameSeconds);
            var ticks = Stopwatch.GetTimestamp() - started;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            AllFrames.Add(ticks * 1000.0 / Stopwatch.Frequency);
            if (bytes > 0) AllocatingFrames++;
            var steady = watch.AfterFrame();
            if (watch.Fighting)
            {
                BattleFrames++;
                if (bytes > 0) AllocatingBattleFrames++;
                MaxBattleFrameBytes = Math.Max(MaxBattleFrameBytes, bytes);
            }
            if (!steady || TimedFrames >= timedFrameCount) continue;
            TimedTicks += ticks;
            PlayerTicks += botTicks;
            TimedBytes += bytes;
            TimedFrames++;
            roundTicks += ticks;
            roundFrames++;
            if (floor != null && roundFrames == RoundFrames) Round(floor);
            if (TimedFrames == timedFrameCount && AtEndOfTimedFrames != null)
            {
                handedOver = true;
                AtEndOfTimedFrames(world, true);
            }
        }
        if (!handedOver) AtEndOfTimedFrames?.Invoke(world, false);
        Result = bot.Results.Count > 0 ? bot.Results[0] : null;
    }

    private void Round(FloorDraw floor)
    {
        // A round's last frame is shown inside it, as every other frame of it is shown inside the next one.
        var showing = Stopwatch.GetTimestamp();
        HeldFrame.Show();
        var shown = Stopwatch.GetTimestamp() - showing;
        roundTicks += shown;
        TimedTicks += shown;
        FrameRounds.Add(roundTicks * 1000.0 / Stopwatch.Frequency / roundFrames);
        roundTicks = 0;
        roundFrames = 0;
        floor.Capture(world);
        FloorTriangles = floor.Triangles;
        for (var i = 0; i < FloorWarmupFrames; i++) floor.Frame();
        HeldFrame.Show();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < RoundFrames; i++) floor.Frame();
        HeldFrame.Show();
        FloorRounds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds / RoundFrames);
    }
}

/// <summary>Counts the frames of the battle on now; a frame is steady once the battle has settled and is still on after it.</summary>
internal sealed class BattleWatch(World world, int settlingFrames)
{
    private int fightingFor;

    public bool Fighting { get; private set; }

    /// <summary>Call after each frame; true when the frame just run was a steady battle frame.</summary>
    public bool AfterFrame()
    {
        Fighting = PlayerSquad.BattleIsOn(world);
        fightingFor = Fighting ? fightingFor + 1 : 0;
        return fightingFor > settlingFrames;
    }
}
