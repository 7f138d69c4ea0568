using Tarvex.Engine;

namespace Tarvex.App;

/// <summary>Wires a world to the data folder, the content and a window or the headless loop.</summary>
public static class GameHost
{
    /// <summary>Headless runs step this much game time per frame.</summary>
    public const float HeadlessDelta = 1f / 60f;

    public static int Run(RunOptions options)
    {
        var dataDir = DataFolders.Data(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "tarvex.log"));
        log.AddSink(fileLog);

        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Log = log,
            Preferences = new Preferences(Path.Combine(dataDir, "preferences.json"), log),
            ContentRoot = FindContentRoot(),
        });
        world.Scenes.Register(0, "Start", static w => w.CreateObject("Start"));
        world.Scenes.LoadSceneNow(0);

        var frames = options.Frames ?? (options.Headless ? 600 : int.MaxValue);
        for (var i = 0; i < frames; i++) world.RunFrame(HeadlessDelta);
        return 0;
    }

    /// <summary>The content folder beside the binary, else the repository's.</summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Settings"))) return candidate;
        }
        return beside;
    }
}
