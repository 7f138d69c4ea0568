using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;

namespace Tarvex.Game.Tests.Reliability;

/// <summary>
/// A headless autoplay run in this process, wired as <c>tarvex --headless --autoplay --levels N</c> wires it:
/// the boot world, the scripted player printing one line per level, and the app's fixed 1/60 s frame before
/// which the player acts.
/// </summary>
internal sealed class AutoplayRun : IDisposable
{
    /// <summary>The app's headless step.</summary>
    public const float Step = GameClock.HeadlessStep;

    /// <summary>The app stops a scripted run after an hour of game time per level at the latest.</summary>
    public const int FramesPerLevelCap = 60 * 60 * 60;

    private readonly string dataDir = Directory.CreateTempSubdirectory("tarvex-autoplay-").FullName;

    /// <param name="prepare">Sees the data folder before the game boots, to leave a save or a trap in it.</param>
    /// <param name="disk">The disk the game writes through; one that fails plays a full or read-only disk.</param>
    public AutoplayRun(int seed, int levels, TextWriter output, Action<World>? configure = null, Action<string>? prepare = null, DataDisk? disk = null)
    {
        var log = new Log();
        log.AddSink(Problems);
        prepare?.Invoke(dataDir);
        World = GameBoot.CreateWorld(new BootOptions { DataDir = dataDir, Seed = seed, Headless = true, Log = log, Disk = disk });
        configure?.Invoke(World);
        Player = new ScriptedPlayer(World, QuizPolicy.Right, levels, output);
        GameBoot.Start(World);
    }

    public World World { get; }

    public string DataDir => dataDir;
    public ScriptedPlayer Player { get; }
    /// <summary>The run's warnings and errors; information lines are dropped, so a long run keeps nothing per level here.</summary>
    public ProblemLog Problems { get; } = new();

    /// <summary>Plays until the player has finished its levels; <paramref name="afterLevel"/> sees each new result count.</summary>
    public void Play(Action<int>? afterLevel = null)
    {
        var cap = (long)FramesPerLevelCap * (Player.Levels ?? 1);
        var seen = 0;
        for (long frame = 0; frame < cap; frame++)
        {
            Player.BeforeFrame();
            if (Player.Results.Count != seen)
            {
                seen = Player.Results.Count;
                afterLevel?.Invoke(seen);
            }
            if (Player.Done) return;
            World.RunFrame(Step);
        }
        throw new TimeoutException($"the scripted player finished {Player.Results.Count} of {Player.Levels} levels in {cap} frames");
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);
}

internal sealed class ProblemLog : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Information) Entries.Add(new LogEntry(level, message));
    }
}
