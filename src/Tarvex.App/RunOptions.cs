using Tarvex.Bot;

namespace Tarvex.App;

/// <summary>What a game run was asked for on the command line; <see cref="Check"/> vets it before anything opens.</summary>
public sealed class RunOptions
{
    /// <summary>Largest arena side: past a few hundred units a side a battle only measures the machine's memory.</summary>
    public const int MaxArenaSide = 500;

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The scripted player taps, answers and presses on the end screens.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: stop after this many finished levels, printing one line each.</summary>
    public int? Levels { get; init; }

    /// <summary>Play this level file instead of the level list.</summary>
    public string? LevelFile { get; init; }

    /// <summary>With a level file: rebuild the level whenever the file changes, and show a broken save's faults.</summary>
    public bool Watch { get; init; }

    /// <summary>How the scripted player answers the boss quiz.</summary>
    public QuizPolicy Quiz { get; init; } = QuizPolicy.Right;

    /// <summary>Windowed runs: save a PNG of the last frame (give --frames too).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Show the debug-only objects as if the settings' debug mode were on.</summary>
    public bool Debug { get; init; }

    /// <summary>With a value: play that run from the start (the endless conquest, or today's challenge) instead of where the save left off.</summary>
    public Tarvex.System.LevelRun? Run { get; init; }

    /// <summary>Open the arena with this many units a side instead of the game.</summary>
    public int? Arena { get; init; }

    /// <summary>
    /// Refuses values the game cannot run with, each with the option's name, before a window opens or a file is
    /// written. Options that later stages add (a watched level file, a native build) get their checks here too.
    /// </summary>
    public void Check()
    {
        if (Frames is < 1) throw new CommandLineException($"--frames: must be 1 or more (got {Frames})");
        if (Levels is int levels)
        {
            if (levels < 1) throw new CommandLineException($"--levels: must be 1 or more (got {levels})");
            if (!Autoplay) throw new CommandLineException("--levels: only counts levels the scripted player plays; add --autoplay");
        }
        if (Arena is int side && (side < 1 || side > MaxArenaSide))
        {
            throw new CommandLineException($"--arena: must be 1 to {MaxArenaSide} units a side (got {side})");
        }
        if (DataDir != null) CheckDataDir(DataDir);
        if (LevelFile != null && string.IsNullOrWhiteSpace(LevelFile)) throw new CommandLineException("--level-file: must name a file");
        if (Watch && LevelFile == null) throw new CommandLineException("--watch: watches the file of --level-file; add --level-file FILE");
        if (Screenshot != null) CheckScreenshot(Screenshot);
    }

    private static void CheckDataDir(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException("--data-dir: must name a folder (got an empty text)");
        var full = Path.GetFullPath(dir);
        if (File.Exists(full)) throw new CommandLineException($"--data-dir: '{full}' is a file, not a folder");
    }

    private static void CheckScreenshot(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new CommandLineException("--screenshot: must name a file");
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) throw new CommandLineException($"--screenshot: '{full}' is a folder; name a .png file");
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            // The one sure test of "can a file be made here" is making one.
            var probe = Path.Combine(folder, $".tarvex-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--screenshot: cannot write into '{folder}' ({e.Message})");
        }
    }
}
