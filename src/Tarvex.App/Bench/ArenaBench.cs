/*
 * Builds an arena world for each army size, attaches a real renderer to it and times it in stages
 * inside one benchmark window. Measure goes through them in a fixed order: scene build, first
 * frame, lead-in, battle start, battle frames, then repeated drawing of the scene where the battle
 * left it. The drawing is timed twice, through the full renderer and through a FloorDraw captured
 * from the same world, so the two costs can be set side by side. Run owns the temporary folder
 * that holds each world's data and removes it even when a measurement throws.
 */
using System.Diagnostics;
using System.Globalization;
using Tarvex.Content;
using Tarvex.Content.Arena;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App.Bench;

/// <summary>
/// Arena battles of N against N in the window, uncapped at 1/60 s steps, as the game draws them: milliseconds per
/// battle frame (after the battle has settled), the slowest frames, and how many battle frames allocated.
/// Needs a display.
/// </summary>
public static class ArenaBench
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const float FrameSeconds = GameClock.HeadlessStep;
    private const int LeadInFrames = 60;
    private const int SettlingFrames = 60;
    private const int TimedFrameCount = 300;
    private const int RenderOnlyFrames = 60;

    public static readonly int[] Sides = [50, 200, 800];

    public static void Run(TextWriter output, IReadOnlyList<int> sides)
    {
        var scratch = Directory.CreateTempSubdirectory("tarvex-arena-bench-");
        // As the game's window does.
        JitWarmup.Start();
        try
        {
            RenderBenchmark.InWindow(WindowWidth, WindowHeight, () =>
            {
                // The sizes run one after another in the same window and process, so a later size
                // meets code that earlier ones have already exercised.
                foreach (var side in sides) Measure(output, side, scratch.FullName);
                return 0;
            });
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

    private static void Measure(TextWriter output, int side, string scratch)
    {
        // The world is created headless and becomes windowed only once the scene is built and the
        // renderer is attached. The data folder is named after the army size, so the sizes do not
        // share one.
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
        // Using declarations are disposed in reverse order, so the renderer goes before the font
        // it was given.
        using var renderer = new RaylibRenderer(font, world.Log);
        world.Renderer = renderer;
        world.Headless = false;

        var first = Stopwatch.GetTimestamp();
        world.RunFrame(FrameSeconds);
        var firstMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        // Counting from 1 makes the separately timed first frame part of the 60 lead-in frames.
        for (var i = 1; i < LeadInFrames; i++) world.RunFrame(FrameSeconds);
        // The battle's start, which wakes every unit, is outside the frames: what it allocates is said apart.
        var startBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        arena.StartBattle();
        var startBytes = GC.GetAllocatedBytesForCurrentThread() - startBytesBefore;

        var times = new FrameTimes(TimedFrameCount);
        var battleFrames = 0;
        var allocating = 0;
        long maxBytes = 0;
        // The loop ends at 300 timed samples or when the battle is over. With 60 settling frames
        // first, a full set takes 360 battle frames; a shorter battle leaves fewer samples, which
        // the timed_frames figure shows.
        for (var frame = 0; times.Count < TimedFrameCount && !arena.IsOver; frame++)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            world.RunFrame(FrameSeconds);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // The frame that ends the battle is dropped before any counter sees it, so its time
            // and its allocations stay out of the results.
            if (arena.IsOver) break;
            battleFrames++;
            if (bytes > 0) allocating++;
            maxBytes = Math.Max(maxBytes, bytes);
            // Only the times skip the settling frames. The allocation figures above cover them
            // too, so battle_frames can exceed timed_frames by up to 60.
            if (frame >= SettlingFrames) times.Add(ms);
        }
        // The drawing alone, on the scene as the timed frames left it.
        var rendering = Stopwatch.GetTimestamp();
        for (var i = 0; i < RenderOnlyFrames; i++) renderer.Render(world);
        HeldFrame.Show();
        // The single HeldFrame.Show falls inside the timed span, and its cost is spread over the
        // 60 renders. The floor measurement below follows the same pattern, which keeps the two
        // averages comparable.
        var renderMs = Stopwatch.GetElapsedTime(rendering).TotalMilliseconds / RenderOnlyFrames;
        world.Renderer = null;
        using var floor = new FloorDraw();
        floor.Capture(world);
        var flooring = Stopwatch.GetTimestamp();
        for (var i = 0; i < RenderOnlyFrames; i++) floor.Frame();
        HeldFrame.Show();
        var floorMs = Stopwatch.GetElapsedTime(flooring).TotalMilliseconds / RenderOnlyFrames;

        var n = side.ToString(CultureInfo.InvariantCulture);
        output.WriteLine(Line($"arena.window.build_ms.{n}", Math.Round(buildMs, 1)));
        output.WriteLine(Line($"arena.window.first_frame_ms.{n}", Math.Round(firstMs, 1)));
        output.WriteLine(Line($"arena.window.timed_frames.{n}", times.Count));
        output.WriteLine(Line($"arena.window.frame_ms.{n}", Math.Round(times.Mean, 2)));
        output.WriteLine(Line($"arena.window.render_ms.{n}", Math.Round(renderMs, 2)));
        output.WriteLine(Line($"arena.window.floor_ms.{n}", Math.Round(floorMs, 2)));
        output.WriteLine(Line($"arena.window.floor_triangles.{n}", floor.Triangles));
        output.WriteLine(Line($"arena.window.p99_ms.{n}", Math.Round(times.Percentile(99), 2)));
        output.WriteLine(Line($"arena.window.draw_calls.{n}", renderer.Scene.DrawCalls));
        output.WriteLine(Line($"arena.window.battle_frames.{n}", battleFrames));
        output.WriteLine(Line($"arena.window.battle_frames_allocating.{n}", allocating));
        output.WriteLine(Line($"arena.window.battle_frame_bytes_max.{n}", maxBytes));
        output.WriteLine(Line($"arena.window.start_battle_bytes.{n}", startBytes));
        output.Flush();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so the output can
    /// be compared line by line.
    /// </summary>
    private static string Line(string name, double value) => $"{name} {value.ToString(CultureInfo.InvariantCulture)}";
}
