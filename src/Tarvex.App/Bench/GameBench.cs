using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using Tarvex.Bot;
using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;

namespace Tarvex.App.Bench;

/// <summary>
/// The whole game on its densest level, played by the scripted player: in the window (milliseconds per frame
/// while a battle runs, beside a bare raylib loop drawing the same meshes, and the time from process start to
/// the first drawn frame), then headless (game seconds per wall second over the level, managed bytes per
/// steady battle frame). Without a display the window figures are skipped with one line that says why.
/// </summary>
public static class GameBench
{
    private const float FrameSeconds = GameHost.HeadlessDelta;
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    // Battle frames timed in the window; a level's battles are short, so they are gathered over several.
    private const int TimedFrameCount = 300;

    // Wall seconds of warm-up plays before the measured headless play.
    private const double WarmupSeconds = 4;

    // The first second of each battle (units waking, first paths, camera cut) is not a steady frame.
    private const int SettlingFrames = 60;

    /// <summary>The densest level's file, its enemy units and its start roster.</summary>
    public sealed record LevelChoice(string FilePath, string Name, int EnemyUnits, int StartRoster)
    {
        public int Density => EnemyUnits + StartRoster;
    }

    /// <summary>Plays <paramref name="levelName"/> (a level file's name under content/Levels), or the densest listed level when it is null.</summary>
    public static void Run(TextWriter output, string? levelName = null)
    {
        var root = GameHost.FindContentRoot();
        var level = levelName == null ? DensestLevel(root) : NamedLevel(root, levelName);
        output.WriteLine($"game.level {Path.GetFileNameWithoutExtension(level.FilePath)}");
        output.WriteLine(Line("game.level.enemy_units", level.EnemyUnits));
        output.WriteLine(Line("game.level.start_roster", level.StartRoster));

        var scratch = Directory.CreateTempSubdirectory("tarvex-game-bench-");
        try
        {
            var windowRan = false;
            var missing = MissingDisplay();
            if (missing != null) output.WriteLine($"game.window skipped: {missing}");
            else windowRan = RunWindow(output, level, Path.Combine(scratch.FullName, "window"));
            RunHeadless(output, level, scratch.FullName, reportFirstFrame: !windowRan);
        }
        finally
        {
            try
            {
                scratch.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless; the figures are what matters.
            }
        }
    }

    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? MissingDisplay()
    {
        var missing = DisplayProbe.Missing();
        return missing == null ? null : missing + "; run under xvfb-run for the window figures";
    }

    /// <summary>
    /// The level of the level list with the most enemy units plus start roster (the first of equals), read from
    /// the list's template names as level files under <paramref name="contentRoot"/>.
    /// </summary>
    public static LevelChoice DensestLevel(string contentRoot)
    {
        LevelChoice? best = null;
        foreach (var choice in ListedLevels(contentRoot))
        {
            if (best == null || choice.Density > best.Density) best = choice;
        }
        return best ?? throw new InvalidOperationException($"{Path.Combine(contentRoot, "Settings", "LevelsSettings.json")}: no entry of the level list names a level file to measure");
    }

    /// <summary>The level file <paramref name="name"/> (with or without ".json") under the content's Levels folder.</summary>
    public static LevelChoice NamedLevel(string contentRoot, string name)
    {
        var file = Path.GetFileNameWithoutExtension(name);
        var folder = Path.Combine(contentRoot, "Levels");
        // Only a bare file name picks a level: a path from the command line must not reach outside the folder.
        if (file.Length == 0 || file != name.Replace(".json", "", StringComparison.Ordinal) || file.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new CommandLineException($"--level: '{name}' is not a level name; give a file name from {folder}");
        }
        var full = Path.Combine(folder, file + ".json");
        if (!File.Exists(full)) throw new CommandLineException($"--level: no level '{file}' in {folder}");
        return Count(full, LevelLibrary.Read(full, "Levels/" + file + ".json", LevelModes.Shipped));
    }

    /// <summary>The level files of the level list under <paramref name="contentRoot"/>, in list order.</summary>
    public static List<LevelChoice> ListedLevels(string contentRoot)
    {
        var listFile = Path.Combine(contentRoot, "Settings", "LevelsSettings.json");
        using var document = JsonDocument.Parse(File.ReadAllBytes(listFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new List<LevelChoice>();
        if (document.RootElement.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in levels.EnumerateArray())
            {
                if (!entry.TryGetProperty("template", out var template) || template.ValueKind != JsonValueKind.String) continue;
                var name = template.GetString()!;
                var full = Path.Combine(contentRoot, name + ".json");
                // A template that is not a level file (a code-built level) has nothing to count here.
                if (!File.Exists(full)) continue;
                found.Add(Count(full, LevelLibrary.Read(full, name + ".json", LevelModes.Shipped)));
            }
        }
        return found;
    }

    private static LevelChoice Count(string path, LevelFile level)
    {
        var enemies = 0;
        foreach (var squad in level.Descriptor.Squads(level)) enemies += squad.Units?.Length ?? 0;
        return new LevelChoice(path, level.Name, enemies, level.Player.StartRoster.Length);
    }

    internal static RunOptions Options(LevelChoice level, string dataDir) => new()
    {
        // The world starts headless with the scripted input; the window bench plugs its renderer in itself.
        Headless = true,
        LevelFile = level.FilePath,
        DataDir = dataDir,
        Seed = 1,
        Frames = GameHost.ScriptedFrameCap,
    };

    private static bool RunWindow(TextWriter output, LevelChoice level, string dataDir)
    {
        var antialiasing = RenderBenchmark.GameAntialiasing;
        var loop = new WindowBenchLoop(level.Density, antialiasing, full: true);
        try
        {
            GameHost.Run(Options(level, dataDir), loop);
        }
        catch (InvalidOperationException e) when (loop.Started && !loop.Opened)
        {
            output.WriteLine($"game.window skipped: {e.Message}");
            return false;
        }
        var play = loop.Play!;
        var bare = loop.Bare;
        var frameMs = play.TimedFrameMilliseconds;
        var mergedMs = play.MergedRounds.Median;
        output.WriteLine(Line("game.window.antialiasing", antialiasing ? 1 : 0));
        output.WriteLine(Line("game.window.first_frame_ms", Math.Round(loop.FirstFrameMilliseconds)));
        output.WriteLine(Line("game.window.level_first_frame_ms", Math.Round(play.LevelFirstFrameMilliseconds, 1)));
        output.WriteLine(Line("game.window.timed_frames", play.TimedFrames));
        output.WriteLine(Line("game.window.frame_ms", Math.Round(frameMs, 2)));
        play.Timed.Write(output, "game.window");
        output.WriteLine(Line("game.window.fps", Math.Round(1000.0 / frameMs, 1)));
        output.WriteLine(Line("game.window.player_ms", Math.Round(play.PlayerTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, play.TimedFrames), 3)));
        output.WriteLine(Line("game.window.bytes_per_frame", play.TimedFrames == 0 ? double.NaN : Math.Round(play.TimedBytes / (double)play.TimedFrames, 2)));
        // Frame and merged draw alternate round by round; the ratio compares their medians, so a burst of load on
        // the machine in one round moves neither much.
        output.WriteLine(Line("game.window.merged_rounds", play.MergedRounds.Count));
        output.WriteLine(Line("game.window.merged_ms", Math.Round(mergedMs, 2)));
        play.Merged.Write(output, "game.window.merged");
        output.WriteLine(Line("game.window.merged_ratio", Math.Round(play.FrameRounds.Median / mergedMs, 2)));
        output.WriteLine(Line("game.window.merged_triangles", play.MergedTriangles));
        output.WriteLine(Line("game.window.frames", play.AllFrames.Count + 1));
        play.Whole.Write(output, "game.window.level");
        output.WriteLine(Line("game.window.p95_ms", Math.Round(play.AllFrames.Percentile(95), 2)));
        output.WriteLine(Line("game.window.p99_ms", Math.Round(play.AllFrames.Percentile(99), 2)));
        output.WriteLine(Line("game.window.max_ms", Math.Round(play.AllFrames.Percentile(100), 2)));
        output.WriteLine(Line("game.window.battle_frames", play.BattleFrames));
        output.WriteLine(Line("game.window.battle_frames_allocating", play.AllocatingBattleFrames));
        output.WriteLine(Line("game.window.battle_frame_bytes_max", play.MaxBattleFrameBytes));
        output.WriteLine(Line("game.window.render_ms", Math.Round(bare.EngineMs, 2)));
        output.WriteLine(Line("game.window.bare_ms", Math.Round(bare.BareMs, 2)));
        output.WriteLine(Line("game.window.ratio", Math.Round(frameMs / bare.BareMs, 2)));
        output.WriteLine(Line("game.window.render_ratio", Math.Round(bare.Ratio, 2)));
        output.WriteLine(Line("game.window.triangles", bare.Triangles));
        output.WriteLine(Line("game.window.draw_calls", bare.EngineDrawCalls));
        output.WriteLine(Line("game.window.bare_draw_calls", bare.BareDrawCalls));
        if (!loop.ComparedInBattle) output.WriteLine("game.window.note the level ended before a battle was on screen: the bare loop drew the last scene");
        output.Flush();

        // The same play in a window with the other multisampling, as a second figure.
        var other = new WindowBenchLoop(level.Density, !antialiasing, full: false);
        GameHost.Run(Options(level, dataDir + "-other"), other);
        var otherPlay = other.Play!;
        output.WriteLine(Line("game.window.other.antialiasing", antialiasing ? 0 : 1));
        output.WriteLine(Line("game.window.other.frame_ms", Math.Round(otherPlay.TimedFrameMilliseconds, 2)));
        otherPlay.Timed.Write(output, "game.window.other");
        output.WriteLine(Line("game.window.other.p95_ms", Math.Round(otherPlay.AllFrames.Percentile(95), 2)));
        return true;
    }

    private static void RunHeadless(TextWriter output, LevelChoice level, string scratch, bool reportFirstFrame)
    {
        // Warm-up plays first: the runtime recompiles hot code with its profile only after it has run for a
        // while, and a single play is over in well under a second, so the measured play follows seconds of them.
        var warmup = new HeadlessBenchLoop();
        GameHost.Run(Options(level, Path.Combine(scratch, "warmup")), warmup);
        if (reportFirstFrame) output.WriteLine(Line("game.headless.first_frame_ms", Math.Round(warmup.FirstFrameMilliseconds)));
        var warming = Stopwatch.GetTimestamp();
        for (var i = 1; Stopwatch.GetElapsedTime(warming).TotalSeconds < WarmupSeconds; i++)
        {
            GameHost.Run(Options(level, Path.Combine(scratch, "warmup" + i)), new HeadlessBenchLoop());
        }

        var play = new HeadlessBenchLoop();
        GameHost.Run(Options(level, Path.Combine(scratch, "headless")), play);
        if (play.Result is not LevelResult result) throw new InvalidOperationException($"The scripted player did not finish {level.FilePath} within {GameHost.ScriptedFrameCap} frames.");
        output.WriteLine($"game.headless.result {(result.Won ? "win" : "lose")}");
        output.WriteLine(Line("game.headless.frames", play.Frames));
        output.WriteLine(Line("game.headless.game_seconds", Math.Round(play.GameSeconds, 2)));
        output.WriteLine(Line("game.headless.wall_seconds", Math.Round(play.Wall.TotalSeconds, 3)));
        output.WriteLine(Line("game.headless.realtime_multiple", Math.Round(play.GameSeconds / play.Wall.TotalSeconds, 1)));
        output.WriteLine(Line("game.headless.steady_frames", play.SteadyFrames));
        output.WriteLine(Line("game.headless.bytes_per_frame", play.SteadyFrames == 0 ? double.NaN : Math.Round(play.SteadyBytes / (double)play.SteadyFrames, 2)));
        output.WriteLine(Line("game.headless.gen0_collections", play.Gen0Collections));
    }

    internal static string Line(string name, double value) => $"{name} {value.ToString(CultureInfo.InvariantCulture)}";

    private static double MillisecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Plays the level in the benchmark's window (<see cref="WindowLevelPlay"/>), and, once the timed frames are
    /// done, compares the engine's renderer with the bare loop on the battle then on screen.
    /// </summary>
    private sealed class WindowBenchLoop(int units, bool antialiasing, bool full) : IFrameLoop
    {
        /// <summary>The loop was reached: the game's set-up is done and the window is about to open.</summary>
        public bool Started { get; private set; }

        /// <summary>The window opened: from here on a failure is a fault, not a missing display.</summary>
        public bool Opened { get; private set; }
        public RenderBenchResult Bare { get; private set; }
        public bool ComparedInBattle { get; private set; }
        public double FirstFrameMilliseconds { get; private set; }
        public WindowLevelPlay? Play { get; private set; }

        public void Run(World world, int? frames)
        {
            Started = true;
            // As the game's window does: the game's code is compiled in the background meanwhile.
            JitWarmup.Start();
            // As the game's window does: the font's atlas is made while the window opens.
            var fontPath = FontPath(world);
            var preparedFont = fontPath == null ? null : Task.Run(() => FontAtlas.Prepare(fontPath));
            RenderBenchmark.InWindow(WindowWidth, WindowHeight, () =>
            {
                Opened = true;
                world.Screen.Resize(WindowWidth, WindowHeight);
                using var font = LoadFont(world, preparedFont);
                using var renderer = new RaylibRenderer(font, world.Log);
                world.Renderer = renderer;
                world.Headless = false;
                Play = new WindowLevelPlay(world, TimedFrameCount, mergedRounds: full)
                {
                    AtEndOfTimedFrames = full ? (w, inBattle) =>
                    {
                        Bare = RenderBenchmark.Compare(w, units);
                        ComparedInBattle = inBattle;
                    }
                    : null,
                };
                Play.Play(frames ?? GameHost.ScriptedFrameCap, () => FirstFrameMilliseconds = MillisecondsSinceProcessStart());
                world.Renderer = null;
                return 0;
            }, antialiasing);
        }
    }

    private static string? FontPath(World world) => world.Resources.Find(RaylibWindow.DefaultFont, ".ttf");

    /// <summary>The shipped font's atlas (from <paramref name="prepared"/> when it was started earlier), or null.</summary>
    internal static FontAtlas? LoadFont(World world, Task<PreparedFont>? prepared = null)
    {
        var path = FontPath(world);
        if (path == null) return null;
        try
        {
            return FontAtlas.Load(prepared == null ? FontAtlas.Prepare(path) : prepared.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            world.Log.Warning($"{path}: {e.Message}; the bench draws text with the built-in font.");
            return null;
        }
    }

    /// <summary>Plays the level headless to its end with the scripted player, as fast as it goes.</summary>
    private sealed class HeadlessBenchLoop : IFrameLoop
    {
        public double FirstFrameMilliseconds { get; private set; }
        public int Frames { get; private set; }
        public double GameSeconds { get; private set; }
        public TimeSpan Wall { get; private set; }
        public long SteadyBytes { get; private set; }
        public int SteadyFrames { get; private set; }
        public int Gen0Collections { get; private set; }
        public LevelResult? Result { get; private set; }

        public void Run(World world, int? frames)
        {
            var cap = frames ?? GameHost.ScriptedFrameCap;
            var bot = new ScriptedPlayer(world, QuizPolicy.Right, levels: 1);
            var watch = new BattleWatch(world, SettlingFrames);
            var gameStart = world.Clock.Time;
            var gen0 = GC.CollectionCount(0);
            var started = Stopwatch.GetTimestamp();
            for (var frame = 0; frame < cap; frame++)
            {
                bot.BeforeFrame();
                if (bot.Done) break;
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                world.RunFrame(FrameSeconds);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (frame == 0) FirstFrameMilliseconds = MillisecondsSinceProcessStart();
                Frames++;
                if (!watch.AfterFrame()) continue;
                SteadyBytes += bytes;
                SteadyFrames++;
            }
            Wall = Stopwatch.GetElapsedTime(started);
            GameSeconds = world.Clock.Time - gameStart;
            Gen0Collections = GC.CollectionCount(0) - gen0;
            Result = bot.Results.Count > 0 ? bot.Results[0] : null;
        }
    }
}
