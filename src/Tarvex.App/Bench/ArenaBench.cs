/*
 * Measures how fast arena battles run and draw in a real window, with the wall clock free and the
 * simulated step fixed. Run opens two windows in turn, the second with antialiasing flipped, and
 * calls Measure for the requested sizes in both. Measure builds a fresh world, lets it idle
 * through the lead-in, starts the battle, then samples time and allocation around RunFrame until
 * it has enough frames or the battle is over. The full pass goes on to time drawing without
 * simulation and writes the complete set of figures; the other pass writes frame times and returns
 * early.
 */
using System.Diagnostics;
using System.Globalization;
using Tarvex.Content;
using Tarvex.Content.Arena;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App.Bench;

/// <summary>
/// Arena battles of N against N in the window, uncapped at 1/60 s steps, as the game draws them: wall and processor
/// milliseconds per battle frame (after the battle has settled), the slowest frames, how many battle frames
/// allocated, and the merged draw of the last scene. With the multisampling the game's window would have here, then
/// the frame times again with the other. Needs a display.
/// </summary>
public static class ArenaBench
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    /// <summary>
    /// The step handed to RunFrame is the same however long the frame really took, so a slow
    /// machine simulates the same slice of battle per frame as a fast one.
    /// </summary>
    private const float FrameSeconds = GameClock.HeadlessStep;
    private const int LeadInFrames = 60;
    /// <summary>
    /// Battle frames 0 to 59 still count towards the allocation figures; they are left out of the
    /// times alone.
    /// </summary>
    private const int SettlingFrames = 60;
    private const int TimedFrameCount = 300;
    /// <summary>
    /// Split evenly over the rounds by integer division: 60 / 3 gives 20 frames a round. A total
    /// that does not divide evenly would draw fewer frames than it says.
    /// </summary>
    private const int RenderOnlyFrames = 60;
    private const int RenderRounds = 3;

    /// <summary>
    /// Units on one side, so 800 means a battle of 1600.
    /// </summary>
    public static readonly int[] Sides = [50, 200, 800];

    /// <summary>
    /// Needs a display, which BenchCommand checks before calling. An exception from a window passes
    /// through to the caller once the scratch folder has been dealt with.
    /// </summary>
    public static void Run(TextWriter output, IReadOnlyList<int> sides)
    {
        var scratch = Directory.CreateTempSubdirectory("tarvex-arena-bench-");
        // As the game's window does.
        JitWarmup.Start();
        try
        {
            var antialiasing = RenderBenchmark.GameAntialiasing;
            output.WriteLine(Line("arena.window.antialiasing", antialiasing ? 1 : 0));
            RenderBenchmark.InWindow(WindowWidth, WindowHeight, () =>
            {
                foreach (var side in sides) Measure(output, side, Path.Combine(scratch.FullName, "game"), full: true);
                return 0;
            }, antialiasing);
            output.WriteLine(Line("arena.window.other.antialiasing", antialiasing ? 0 : 1));
            RenderBenchmark.InWindow(WindowWidth, WindowHeight, () =>
            {
                // A separate subfolder from the first pass, so a world of the same size does not
                // start from data the earlier one left behind.
                foreach (var side in sides) Measure(output, side, Path.Combine(scratch.FullName, "other"), full: false);
                return 0;
            }, !antialiasing);
        }
        finally
        {
            try
            {
                scratch.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>
    /// Runs one battle of side against side and writes its figures under names ending in the size,
    /// such as arena.window.frame_ms.200. With full unset it stops after the frame times.
    /// </summary>
    private static void Measure(TextWriter output, int side, string scratch, bool full)
    {
        // The world is created headless because the renderer does not exist yet; the flag is
        // cleared further down, once the renderer is attached. The fixed seed gives repeated runs
        // the same random start.
        var world = GameBoot.CreateWorld(new BootOptions
        {
            DataDir = Path.Combine(scratch, side.ToString(CultureInfo.InvariantCulture)),
            Seed = 5,
            Headless = true,
            ContentRoot = GameHost.FindContentRoot(),
        });
        var building = Stopwatch.GetTimestamp();
        var arena = ArenaScene.Build(world, side, side);
        var buildMs = Stopwatch.GetElapsedTime(building).TotalMilliseconds;
        world.Screen.Resize(WindowWidth, WindowHeight);
        using var font = GameBench.LoadFont(world);
        using var renderer = new RaylibRenderer(font, world.Log);
        world.Renderer = renderer;
        world.Headless = false;

        // The first frame is timed apart from the rest and is also the first of the lead-in, which
        // is why the loop below starts at 1 and runs 59 more.
        var first = Stopwatch.GetTimestamp();
        world.RunFrame(FrameSeconds);
        var firstMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        for (var i = 1; i < LeadInFrames; i++) world.RunFrame(FrameSeconds);
        // The battle's start, which wakes every unit, is outside the frames: what it allocates is said apart.
        var startBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        arena.StartBattle();
        var startBytes = GC.GetAllocatedBytesForCurrentThread() - startBytesBefore;

        var times = new FrameTimes(TimedFrameCount);
        var clock = new ProcessClock();
        var battleFrames = 0;
        var allocating = 0;
        long maxBytes = 0;
        // At most 360 battle frames run: 60 to settle and 300 timed. A battle that is over sooner
        // leaves fewer samples, which the timed_frames figure shows.
        for (var frame = 0; times.Count < TimedFrameCount && !arena.IsOver; frame++)
        {
            // The readings are nested with the wall clock innermost, so the wall time covers
            // RunFrame and not the cost of asking for processor time or byte counts.
            var cpuBefore = ProcessClock.ProcessCpu.TotalMilliseconds;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            world.RunFrame(FrameSeconds);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var cpu = ProcessClock.ProcessCpu.TotalMilliseconds - cpuBefore;
            // The frame that ends the battle is dropped before anything is counted, so its
            // clearing-up work reaches neither the times nor the allocation figures.
            if (arena.IsOver) break;
            battleFrames++;
            if (bytes > 0) allocating++;
            maxBytes = Math.Max(maxBytes, bytes);
            if (frame < SettlingFrames) continue;
            times.Add(ms);
            clock.Add(ms, cpu, 1);
        }
        var n = side.ToString(CultureInfo.InvariantCulture);
        if (!full)
        {
            output.WriteLine(Line($"arena.window.other.frame_ms.{n}", Math.Round(times.Mean, 2)));
            clock.Write(output, "arena.window.other", "." + n);
            output.WriteLine(Line($"arena.window.other.p99_ms.{n}", Math.Round(times.Percentile(99), 2)));
            // Detached before the using declarations dispose the renderer on return, so the world
            // is not left holding a disposed one.
            world.Renderer = null;
            return;
        }
        // The drawing alone, on the scene as the timed frames left it, and its merged draw, alternating.
        var rendering = new ProcessClock();
        var merging = new ProcessClock();
        using var merged = new MergedDraw();
        // Captured once, after the last RunFrame. Nothing advances the world from here on, so both
        // ways of drawing are timed on the same scene.
        merged.Capture(world);
        // Taking turns in short rounds spreads a drift in machine speed over both measurements
        // instead of letting it fall on whichever ran last.
        for (var round = 0; round < RenderRounds; round++)
        {
            rendering.Start();
            for (var i = 0; i < RenderOnlyFrames / RenderRounds; i++) renderer.Render(world);
            // Called before Stop, so its cost is part of the measured time and is shared out over
            // the round's 20 frames.
            renderer.ShowHeld();
            rendering.Stop(RenderOnlyFrames / RenderRounds);
            merging.Start();
            for (var i = 0; i < RenderOnlyFrames / RenderRounds; i++) merged.Frame();
            merged.ShowHeld();
            merging.Stop(RenderOnlyFrames / RenderRounds);
        }
        world.Renderer = null;

        output.WriteLine(Line($"arena.window.build_ms.{n}", Math.Round(buildMs, 1)));
        output.WriteLine(Line($"arena.window.first_frame_ms.{n}", Math.Round(firstMs, 1)));
        output.WriteLine(Line($"arena.window.timed_frames.{n}", times.Count));
        output.WriteLine(Line($"arena.window.frame_ms.{n}", Math.Round(times.Mean, 2)));
        clock.Write(output, "arena.window", "." + n);
        output.WriteLine(Line($"arena.window.render_ms.{n}", Math.Round(rendering.WallPerFrame, 2)));
        rendering.Write(output, "arena.window.render", "." + n);
        output.WriteLine(Line($"arena.window.merged_ms.{n}", Math.Round(merging.WallPerFrame, 2)));
        merging.Write(output, "arena.window.merged", "." + n);
        output.WriteLine(Line($"arena.window.merged_triangles.{n}", merged.Triangles));
        output.WriteLine(Line($"arena.window.merged_calls.{n}", merged.DrawCalls));
        // The merged draw is the floor the frame is held to only while it is the cheaper of the two.
        if (merging.WallPerFrame > rendering.WallPerFrame) output.WriteLine($"arena.window.note.{n} the merged draw took longer than the frame here: it is no floor at this size");
        output.WriteLine(Line($"arena.window.p99_ms.{n}", Math.Round(times.Percentile(99), 2)));
        // Read after the render-only rounds, so the count belongs to the final scene and not to an
        // average over the battle.
        output.WriteLine(Line($"arena.window.draw_calls.{n}", renderer.Scene.DrawCalls));
        output.WriteLine(Line($"arena.window.battle_frames.{n}", battleFrames));
        output.WriteLine(Line($"arena.window.battle_frames_allocating.{n}", allocating));
        output.WriteLine(Line($"arena.window.battle_frame_bytes_max.{n}", maxBytes));
        output.WriteLine(Line($"arena.window.start_battle_bytes.{n}", startBytes));
        output.Flush();
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a point on every machine, so output can be
    /// compared line by line: 4.25 is written as "4.25" even where the local format has a comma.
    /// </summary>
    private static string Line(string name, double value) => $"{name} {value.ToString(CultureInfo.InvariantCulture)}";
}
