using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App.Bench;

/// <summary>
/// Every level of the level list played to its end in one window by the scripted player, uncapped at 1/60 s
/// steps: per level, the first frame (where the level is built), the slowest frames, processor time per frame and
/// how many battle frames allocated; with the multisampling the game's window would have here, then the totals
/// again with the other over every fifth level. Needs a display.
/// </summary>
public static class LevelsBench
{
    /// <summary>The window the bench plays in unless it is given another.</summary>
    public static readonly (int Width, int Height) DefaultWindow = (540, 960);

    private const int OtherSampleStride = 5;

    public static void Run(TextWriter output, (int Width, int Height)? window = null, string? only = null)
    {
        var (width, height) = window ?? DefaultWindow;
        var levels = GameBench.ListedLevels(GameHost.FindContentRoot());
        if (only != null) levels = [GameBench.NamedLevel(GameHost.FindContentRoot(), only)];
        var scratch = Directory.CreateTempSubdirectory("tarvex-levels-bench-");
        // As the game's window does.
        JitWarmup.Start();
        try
        {
            var antialiasing = RenderBenchmark.GameAntialiasing;
            output.WriteLine($"levels.window.size {width}x{height}");
            output.WriteLine(GameBench.Line("levels.window.antialiasing", antialiasing ? 1 : 0));
            PlayAll(output, levels, Path.Combine(scratch.FullName, "game"), antialiasing, "levels.window", perLevel: true, width, height);
            // The second figure plays every fifth level of the list only: the whole list again would double the
            // longest bench for a figure that moves with every level alike.
            output.WriteLine(GameBench.Line("levels.window.other.antialiasing", antialiasing ? 0 : 1));
            var sample = levels.Where((_, i) => i % OtherSampleStride == 0).ToList();
            PlayAll(output, sample, Path.Combine(scratch.FullName, "other"), !antialiasing, "levels.window.other", perLevel: false, width, height);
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

    private static void PlayAll(TextWriter output, List<GameBench.LevelChoice> levels, string scratch, bool antialiasing, string prefix, bool perLevel, int width, int height) =>
        RenderBenchmark.InWindow(width, height, () =>
        {
            var worst = 0.0;
            var allocating = 0;
            long triangles = 0;
            var all = new ProcessClock();
            foreach (var level in levels)
            {
                var name = Path.GetFileNameWithoutExtension(level.FilePath);
                var loop = new Loop(width, height);
                GameHost.Run(GameBench.Options(level, Path.Combine(scratch, name)), loop);
                var play = loop.Play!;
                var p99 = play.AllFrames.Percentile(99);
                worst = Math.Max(worst, p99);
                allocating += play.AllocatingBattleFrames;
                all.Add(play.Whole.WallMilliseconds, play.Whole.CpuMilliseconds, play.Whole.Frames);
                triangles += play.Triangles;
                if (!perLevel) continue;
                output.WriteLine(GameBench.Line($"{prefix}.first_frame_ms.{name}", Math.Round(play.LevelFirstFrameMilliseconds, 1)));
                output.WriteLine(GameBench.Line($"{prefix}.p95_ms.{name}", Math.Round(play.AllFrames.Percentile(95), 2)));
                output.WriteLine(GameBench.Line($"{prefix}.p99_ms.{name}", Math.Round(p99, 2)));
                play.Whole.Write(output, prefix, "." + name);
                output.WriteLine(GameBench.Line($"{prefix}.triangles.{name}", Math.Round(play.Triangles / (double)Math.Max(1, play.Whole.Frames))));
                output.WriteLine(GameBench.Line($"{prefix}.triangles_max.{name}", play.MaxTriangles));
                output.WriteLine(GameBench.Line($"{prefix}.battle_frames.{name}", play.BattleFrames));
                output.WriteLine(GameBench.Line($"{prefix}.battle_frames_allocating.{name}", play.AllocatingBattleFrames));
                output.WriteLine(GameBench.Line($"{prefix}.battle_frame_bytes_max.{name}", play.MaxBattleFrameBytes));
                if (play.Result == null) output.WriteLine($"{prefix}.note {name}: the scripted player did not finish the level");
                output.Flush();
            }
            output.WriteLine(GameBench.Line($"{prefix}.levels", levels.Count));
            output.WriteLine(GameBench.Line($"{prefix}.worst_p99_ms", Math.Round(worst, 2)));
            all.Write(output, prefix);
            output.WriteLine(GameBench.Line($"{prefix}.triangles", Math.Round(triangles / (double)Math.Max(1, all.Frames))));
            output.WriteLine(GameBench.Line($"{prefix}.battle_frames_allocating", allocating));
            output.Flush();
            return 0;
        }, antialiasing);

    private sealed class Loop(int width, int height) : IFrameLoop
    {
        public WindowLevelPlay? Play { get; private set; }

        public void Run(World world, int? frames)
        {
            world.Screen.Resize(width, height);
            using var font = GameBench.LoadFont(world);
            using var renderer = new RaylibRenderer(font, world.Log);
            world.Renderer = renderer;
            world.Headless = false;
            Play = new WindowLevelPlay(world, 0, mergedRounds: false);
            Play.Play(frames ?? GameHost.ScriptedFrameCap);
            world.Renderer = null;
        }
    }
}
