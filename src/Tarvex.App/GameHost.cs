using Tarvex.Content;
using Tarvex.Engine;

namespace Tarvex.App;

/// <summary>Runs frames of a started world until a frame limit or until the loop decides to stop (a closed window).</summary>
public interface IFrameLoop
{
    void Run(World world, int? frames);
}

/// <summary>No window: steps a fixed delta as fast as it can.</summary>
public sealed class HeadlessLoop : IFrameLoop
{
    public void Run(World world, int? frames)
    {
        var count = frames ?? int.MaxValue;
        for (var i = 0; i < count; i++) world.RunFrame(GameHost.HeadlessDelta);
    }
}

/// <summary>Wires a world to the data folder, the content and a window or the headless loop.</summary>
public static class GameHost
{
    /// <summary>Headless runs step this much game time per frame.</summary>
    public const float HeadlessDelta = 1f / 60f;

    /// <summary>Frames of a headless run when no limit is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// Builds the world, lets <paramref name="configure"/> plug in a window renderer, input or audio, loads the start
    /// scene and hands the world to <paramref name="loop"/> (the headless loop unless one is given).
    /// </summary>
    public static int Run(RunOptions options, IFrameLoop? loop = null, Action<World>? configure = null)
    {
        var dataDir = DataFolders.Data(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "tarvex.log"));
        log.AddSink(fileLog);

        var world = GameBoot.CreateWorld(new BootOptions
        {
            DataDir = dataDir,
            Seed = options.Seed,
            Headless = options.Headless,
            Log = log,
        });
        configure?.Invoke(world);
        GameBoot.Start(world);

        var frames = options.Frames ?? (options.Headless ? DefaultHeadlessFrames : null);
        (loop ?? new HeadlessLoop()).Run(world, frames);
        return 0;
    }

    /// <summary>The content folder beside the binary, else the repository's.</summary>
    public static string FindContentRoot() => GameBoot.FindContentRoot();
}
