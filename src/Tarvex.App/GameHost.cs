using System.Runtime.InteropServices;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Arena;
using Tarvex.Content.Army;
using Tarvex.Content.Authoring;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.App;

/// <summary>Runs frames of a started world until a frame limit or until the loop decides to stop (a closed window).</summary>
public interface IFrameLoop
{
    void Run(World world, int? frames);
}

/// <summary>No window: steps a fixed delta as fast as it can, letting the scripted player act before each frame.</summary>
public sealed class HeadlessLoop(ScriptedPlayer? bot = null) : IFrameLoop
{
    public void Run(World world, int? frames)
    {
        var count = frames ?? int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (bot != null)
            {
                bot.BeforeFrame();
                if (bot.Done) return;
            }
            world.RunFrame(GameHost.HeadlessDelta);
        }
    }
}

/// <summary>A desktop window; the scripted player, when there is one, acts before each frame.</summary>
public sealed class WindowLoop(RunOptions options, ScriptedPlayer? bot) : IFrameLoop
{
    /// <summary>Not 0 when the window could not be opened.</summary>
    public int ExitCode { get; private set; }

    public void Run(World world, int? frames)
    {
        var quit = QuitRequest.For(world);
        var quitting = false;
        // The pause menu's Quit ends the loop, so the window closes cleanly and remembers its size.
        quit.Handler = () => quitting = true;
        JitWarmup.Start();
        var settings = DesktopSettings.For(world);
        settings.DefaultAntialiasing = !DisplayProbe.DrawsInSoftware();
        ExitCode = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = frames,
            Antialiasing = settings.Antialiasing,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            // A bot run steps fixed frames, so a seed replays the same run in the window as headless.
            FixedDelta = bot != null ? GameHost.HeadlessDelta : null,
            BeforeFrame = bot == null ? null : (_, _) => bot.BeforeFrame(),
            // The scripted player has played the levels it was asked to: the window closes.
            ShouldStop = () => quitting || bot?.Done == true,
        });
    }
}

/// <summary>Wires a world to the data folder, the content and a window or the headless loop.</summary>
public static class GameHost
{
    /// <summary>The log file in the data folder.</summary>
    public const string LogFileName = "tarvex.log";

    /// <summary>Headless runs step this much game time per frame.</summary>
    public const float HeadlessDelta = GameClock.HeadlessStep;

    /// <summary>Frames of a headless run when no limit is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>A scripted run with no frame limit stops here at the latest: an hour of game time per level asked for.</summary>
    public const int ScriptedFrameCap = 60 * 60 * 60;

    /// <summary>
    /// Builds the world, lets <paramref name="configure"/> plug in a window renderer, input or audio, loads the start
    /// scene and hands the world to <paramref name="loop"/> (the headless loop or the window, as the options say).
    /// The data folder is locked for the run: a second game on it stops with <see cref="Cli.DataFolderInUse"/>.
    /// <paramref name="disk"/> replaces the real disk under saves, log and records (tests play full disks with it).
    /// </summary>
    public static int Run(RunOptions options, IFrameLoop? loop = null, Action<World>? configure = null, DataDisk? disk = null)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var (dataDir, notSaving, scratch) = OpenDataFolder(options.DataDir);
        using var removal = scratch ? new FolderRemoval(dataDir) : null;
        using var folderLock = notSaving == null ? TakeLock(dataDir, ref notSaving) : null;
        // A run that may not save writes nothing into the folder, its log and records included.
        using var fileLog = notSaving == null ? new FileLogSink(Path.Combine(dataDir, LogFileName), disk) : null;
        if (fileLog != null) log.AddSink(fileLog);
        // The run's first line says which build wrote what follows, so a log sent with a report names its build.
        log.Info($"Tarvex {BuildVersion.Text} ({RuntimeInformation.RuntimeIdentifier})");

        var world = GameBoot.CreateWorld(new BootOptions
        {
            DataDir = dataDir,
            Seed = options.Seed,
            Headless = options.Headless,
            Log = log,
            Disk = disk,
            Version = BuildVersion.Text,
            NotSaving = notSaving,
            Sandbox = options.LevelFile != null,
            Records = notSaving == null,
        });
        if (options.Debug) Tarvex.Utilities.DebugSwitch.Enable(world);
        switch (options.Run)
        {
            case Tarvex.System.LevelRun.Campaign: Tarvex.System.LevelRuns.PlayCampaign(); break;
            case Tarvex.System.LevelRun.Endless: Tarvex.System.LevelRuns.PlayEndless(); break;
            case Tarvex.System.LevelRun.Daily:
                // The start screen does not offer a challenge already won, so no run could start it either.
                if (Tarvex.System.LevelRuns.WonToday) throw new CommandLineException($"--run daily: today's challenge ({Tarvex.System.LevelRuns.TodayUtc:yyyy-MM-dd}) is already won; the next opens at midnight UTC");
                Tarvex.System.LevelRuns.PlayDaily();
                break;
        }
        // Headless, a refused file ends the run with validate's first line; in a window its card says why.
        if (options.LevelFile != null) LevelFilePlay.Use(world, options.LevelFile, options.Watch, refuseOnScreen: !options.Headless);
        configure?.Invoke(world);
        if (options.Arena is int side) return RunArena(options, world, side);

        // One level file is played to its end: the run stops with its result line, not after a frame count.
        var levels = options.Levels ?? (options.LevelFile != null ? 1 : null);
        var bot = options.Autoplay ? new ScriptedPlayer(world, options.Quiz, levels, Console.Out) : null;
        GameBoot.Start(world);

        var frames = options.Frames ?? (options.Headless ? (bot?.Levels is int count ? (int)Math.Min(int.MaxValue, (long)ScriptedFrameCap * Math.Max(1, count)) : DefaultHeadlessFrames) : null);
        loop ??= options.Headless ? new HeadlessLoop(bot) : new WindowLoop(options, bot);
        loop.Run(world, frames);
        // The run ends with the window closed or the frames spent, perhaps mid-level: that attempt still gets its
        // "level_finish" (as "abandon"), so the analytics pairs hold.
        if (Tarvex.Gameplay.GameState.Exists) Tarvex.Gameplay.GameState.Instance.Abandon();
        if (loop is WindowLoop { ExitCode: not 0 } window) return window.ExitCode;
        if (bot?.Levels is int wanted && bot.Results.Count < wanted)
        {
            // Stopped where it was asked to (--frames, a closed window): done as asked. Only the hour-a-level cap
            // means the player got stuck.
            if (options.Frames != null || !options.Headless)
            {
                log.Info($"The scripted player finished {bot.Results.Count} of {wanted} levels before the run stopped.");
                return 0;
            }
            log.Error($"The scripted player finished {bot.Results.Count} of {wanted} levels in {frames} frames and gave up.");
            return Cli.Failed;
        }
        return 0;
    }

    /// <summary>
    /// The data folder, made if missing, and why nothing may be saved in it (null when saving may go on). Without a
    /// home folder there is no place to keep a save: the run keeps its records in a folder of its own that goes with
    /// it, and says so.
    /// </summary>
    private static (string Folder, string? NotSaving, bool Scratch) OpenDataFolder(string? asked)
    {
        var dataDir = DataFolders.Data(asked);
        if (dataDir == null)
        {
            return (Directory.CreateTempSubdirectory("tarvex-unsaved-").FullName, $"{DataFolders.NoHomeReason}; set HOME, XDG_DATA_HOME or --data-dir", true);
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            return (dataDir, null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made only costs the saves: the game plays on in memory and says so.
            return (dataDir, $"the data folder '{dataDir}' cannot be made ({e.Message})", false);
        }
    }

    /// <summary>
    /// The folder's lock: another game holding it stops this one (exit 3); a lock that cannot be taken for any other
    /// reason means this run could write over another's progress unseen, so it plays on without saving and says why.
    /// </summary>
    private static DataFolderLock TakeLock(string dataDir, ref string? notSaving)
    {
        var folderLock = DataFolderLock.TryAcquire(dataDir)
            ?? throw new CommandLineException($"another Tarvex is already running with the data folder '{dataDir}'", Cli.DataFolderInUse);
        if (folderLock.Unlocked)
        {
            notSaving = $"the data folder's lock cannot be taken ({folderLock.Failure})";
        }
        return folderLock;
    }

    private sealed class FolderRemoval(string folder) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch folder in the temp folder left behind: the system clears those.
            }
        }
    }

    /// <summary>The arena: two squads on open ground; the battle starts after a second and runs to its end.</summary>
    private static int RunArena(RunOptions options, World world, int side)
    {
        var arena = ArenaScene.Build(world, side, side);
        var started = false;
        void Step()
        {
            if (started || world.Clock.Time < 1.0) return;
            started = true;
            arena.StartBattle();
        }
        if (!options.Headless)
        {
            return RaylibHost.RunWindowed(world, new WindowOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
                BeforeFrame = (_, _) => Step(),
            });
        }
        var frames = options.Frames ?? ScriptedFrameCap;
        for (var i = 0; i < frames && !(started && arena.IsOver); i++)
        {
            Step();
            world.RunFrame(HeadlessDelta);
        }
        Console.Out.WriteLine($"arena {side}v{side} player={arena.Player.Units.Count} enemies={arena.Enemies.Units.Count} time={world.Clock.Time.ToString("0.00", global::System.Globalization.CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>The content folder beside the binary, else the repository's.</summary>
    public static string FindContentRoot() => GameBoot.FindContentRoot();
}
