using System.Diagnostics;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Gameplay;

namespace Tarvex.App.Bench;

/// <summary>
/// Plays one level to its end in an open window with the scripted player, at fixed 1/60 s steps and uncapped,
/// timing every frame, in wall time and in processor time. Steady battle frames are timed in rounds; after each
/// round the scene is frozen and drawn merged (<see cref="MergedDraw"/>) for as many frames, so frame and baseline
/// are measured alternately on the same scenes and under the same load.
/// </summary>
internal sealed class WindowLevelPlay(World world, int timedFrameCount, bool mergedRounds)
{
    private const float FrameSeconds = GameHost.HeadlessDelta;

    // The first second of each battle (units waking, first paths, camera cut) is not a steady frame.
    public const int SettlingFrames = 60;

    private const int RoundFrames = 30;
    private const int MergedWarmupFrames = 3;

    private long roundTicks;
    private int roundFrames;

    /// <summary>The level's first frame: the scene load and level build happen in it.</summary>
    public double LevelFirstFrameMilliseconds { get; private set; }

    /// <summary>Every frame after the first.</summary>
    public FrameTimes AllFrames { get; } = new();

    /// <summary>Mean frame and merged-draw milliseconds of each round.</summary>
    public FrameTimes FrameRounds { get; } = new(64);
    public FrameTimes MergedRounds { get; } = new(64);

    /// <summary>Wall and processor time of the merged draw's rounds.</summary>
    public ProcessClock Merged { get; } = new();

    /// <summary>Wall and processor time of the timed frames.</summary>
    public ProcessClock Timed { get; } = new();

    /// <summary>Wall and processor time of every frame after the first.</summary>
    public ProcessClock Whole { get; } = new();

    public int MergedTriangles { get; private set; }

    /// <summary>Triangles the scene renderer submitted, summed over every frame after the first, and the most in one.</summary>
    public long Triangles { get; private set; }
    public int MaxTriangles { get; private set; }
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
        using var merged = mergedRounds ? new MergedDraw() : null;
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
            var cpuBefore = ProcessClock.ProcessCpu.TotalMilliseconds;
            var started = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            var botTicks = Stopwatch.GetTimestamp() - started;
            if (bot.Done) break;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(FrameSeconds);
            var ticks = Stopwatch.GetTimestamp() - started;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var cpu = ProcessClock.ProcessCpu.TotalMilliseconds - cpuBefore;
            var ms = ticks * 1000.0 / Stopwatch.Frequency;
            if (world.Renderer is RaylibRenderer renderer)
            {
                var triangles = renderer.Scene.Triangles;
                Triangles += triangles;
                MaxTriangles = Math.Max(MaxTriangles, triangles);
            }
            AllFrames.Add(ms);
            Whole.Add(ms, cpu, 1);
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
            Timed.Add(ms, cpu, 1);
            roundTicks += ticks;
            roundFrames++;
            if (merged != null && roundFrames == RoundFrames) Round(merged);
            if (TimedFrames == timedFrameCount && AtEndOfTimedFrames != null)
            {
                handedOver = true;
                AtEndOfTimedFrames(world, true);
            }
        }
        if (!handedOver) AtEndOfTimedFrames?.Invoke(world, false);
        Result = bot.Results.Count > 0 ? bot.Results[0] : null;
    }

    private void Round(MergedDraw merged)
    {
        // A round's last frame is shown inside it, as every other frame of it is shown inside the next one.
        var cpuBefore = ProcessClock.ProcessCpu.TotalMilliseconds;
        var showing = Stopwatch.GetTimestamp();
        world.Renderer?.ShowHeld();
        var shown = Stopwatch.GetTimestamp() - showing;
        roundTicks += shown;
        TimedTicks += shown;
        Timed.Add(shown * 1000.0 / Stopwatch.Frequency, ProcessClock.ProcessCpu.TotalMilliseconds - cpuBefore, 0);
        FrameRounds.Add(roundTicks * 1000.0 / Stopwatch.Frequency / roundFrames);
        roundTicks = 0;
        roundFrames = 0;
        merged.Capture(world);
        MergedTriangles = merged.Triangles;
        for (var i = 0; i < MergedWarmupFrames; i++) merged.Frame();
        merged.ShowHeld();
        var started = Stopwatch.GetTimestamp();
        Merged.Start();
        for (var i = 0; i < RoundFrames; i++) merged.Frame();
        merged.ShowHeld();
        Merged.Stop(RoundFrames);
        MergedRounds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds / RoundFrames);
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
