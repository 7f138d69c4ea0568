/*
 * Plays the listed levels one after another in a single window and prints frame figures for each,
 * then totals over the run. Run opens the window once and, inside its callback, hands the game
 * host a fresh Loop per level. The loop plugs a renderer into that level's world, plays it through
 * WindowLevelPlay and leaves the play in a property, which Run reads after the host returns. Level
 * list, options, font and output format come from GameBench.
 */
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App.Bench;

/// <summary>
/// Every level of the level list played to its end in one window by the scripted player, uncapped at 1/60 s
/// steps: per level, the first frame (where the level is built), the slowest frames and how many battle frames
/// allocated. Needs a display.
/// </summary>
public static class LevelsBench
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    public static void Run(TextWriter output)
    {
        var levels = GameBench.ListedLevels(GameHost.FindContentRoot());
        var scratch = Directory.CreateTempSubdirectory("tarvex-levels-bench-");
        // As the game's window does.
        JitWarmup.Start();
        try
        {
            RenderBenchmark.InWindow(WindowWidth, WindowHeight, () =>
            {
                var worst = 0.0;
                var allocating = 0;
                foreach (var level in levels)
                {
                    var name = Path.GetFileNameWithoutExtension(level.FilePath);
                    var loop = new Loop();
                    GameHost.Run(GameBench.Options(level, Path.Combine(scratch.FullName, name)), loop);
                    var play = loop.Play!;
                    // AllFrames leaves out the level's first frame, so build time never reaches
                    // the percentiles. By nearest rank, 250 frames give the 248th smallest time.
                    var p99 = play.AllFrames.Percentile(99);
                    worst = Math.Max(worst, p99);
                    allocating += play.AllocatingBattleFrames;
                    output.WriteLine(GameBench.Line($"levels.window.first_frame_ms.{name}", Math.Round(play.LevelFirstFrameMilliseconds, 1)));
                    output.WriteLine(GameBench.Line($"levels.window.p95_ms.{name}", Math.Round(play.AllFrames.Percentile(95), 2)));
                    output.WriteLine(GameBench.Line($"levels.window.p99_ms.{name}", Math.Round(p99, 2)));
                    output.WriteLine(GameBench.Line($"levels.window.battle_frames.{name}", play.BattleFrames));
                    output.WriteLine(GameBench.Line($"levels.window.battle_frames_allocating.{name}", play.AllocatingBattleFrames));
                    output.WriteLine(GameBench.Line($"levels.window.battle_frame_bytes_max.{name}", play.MaxBattleFrameBytes));
                    // Result stays null when the frame cap runs out before the player has a
                    // result; the figures above then cover only the part played.
                    if (play.Result == null) output.WriteLine($"levels.window.note {name}: the scripted player did not finish the level");
                    // Flushed per level, so finished levels can be read while the next one plays
                    // and survive a later failure.
                    output.Flush();
                }
                output.WriteLine(GameBench.Line("levels.window.levels", levels.Count));
                output.WriteLine(GameBench.Line("levels.window.worst_p99_ms", Math.Round(worst, 2)));
                output.WriteLine(GameBench.Line("levels.window.battle_frames_allocating", allocating));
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

    private sealed class Loop : IFrameLoop
    {
        public WindowLevelPlay? Play { get; private set; }

        public void Run(World world, int? frames)
        {
            world.Screen.Resize(WindowWidth, WindowHeight);
            using var font = GameBench.LoadFont(world);
            using var renderer = new RaylibRenderer(font, world.Log);
            world.Renderer = renderer;
            world.Headless = false;
            // With zero timed frames the play skips its timed totals and rounds; AllFrames and the
            // battle counters still fill, as they are updated before that check.
            Play = new WindowLevelPlay(world, 0, floorRounds: false);
            Play.Play(frames ?? GameHost.ScriptedFrameCap);
            // Detached before the using declarations dispose the renderer and then the font, so
            // the world is not left holding a disposed renderer.
            world.Renderer = null;
        }
    }
}
