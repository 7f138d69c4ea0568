using System.CommandLine;
using Tarvex.Bot;
using Tarvex.Engine;

namespace Tarvex.App;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            LastWords.Prepare();
            // A window will open (a headless run has no frame a player waits on): the game's code is compiled in the
            // background from the first moment, while the command line is read and the world is built.
            if (!args.Contains("--headless")) JitWarmup.Start();
            return Cli.Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            // What the error contract below could not word: out of memory, or its own failure under fd exhaustion.
            try
            {
                LastWords.Say(e is OutOfMemoryException ? null : "tarvex: " + Cli.DescribeSafely(e));
            }
            catch (Exception)
            {
                // The runtime cannot load even this; the exit code is all that is left.
            }
            return Cli.Failed;
        }
    }
}

/// <summary>
/// The command line: its options, and the one error contract for every command. A failure prints one line
/// <c>tarvex: &lt;what&gt;</c> (a content fault as <c>file: field: message</c>), writes the full detail to
/// tarvex.log in the data folder, and exits non-zero; the terminal never sees a stack trace.
/// </summary>
public static class Cli
{
    /// <summary>The run failed (content, disk, window).</summary>
    public const int Failed = 1;

    /// <summary>The command line is wrong: an unknown option or a value out of range.</summary>
    public const int BadUsage = 2;

    /// <summary>Another game is running on the same data folder.</summary>
    public const int DataFolderInUse = 3;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? dataDir = null;
        var root = Build(options =>
        {
            dataDir = options.DataDir;
            options.Check();
            return GameHost.Run(options);
        });
        ParseResult parsed;
        try
        {
            parsed = root.Parse(args);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(error, e, null);
        }
        if (parsed.Errors.Count > 0) return Fail(error, new CommandLineException(Plain(parsed.Errors[0].Message)), null);
        try
        {
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output, Error = error });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(error, e, dataDir);
        }
    }

    private static RootCommand Build(Func<RunOptions, int> play)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, with silent audio." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames (1 or more)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and SDK records (default: $XDG_DATA_HOME/tarvex)." };
        var seed = new Option<int>("--seed") { Description = "Seed of every random draw.", DefaultValueFactory = _ => 1 };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the scripted player tap through the levels." };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay: stop after this many finished levels, printing a line for each." };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file instead of the level list." };
        var watch = new Option<bool>("--watch") { Description = "With --level-file: rebuild the level whenever the file changes; a broken save shows its faults on screen and the last good level keeps running." };
        var quiz = new Option<QuizPolicy>("--quiz")
        {
            Description = "How the scripted player answers the boss quiz: right or wrong.",
            DefaultValueFactory = _ => QuizPolicy.Right,
            CustomParser = ParseQuiz,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Windowed: save a PNG of the last frame (use with --frames)." };
        var arena = new Option<int?>("--arena") { Description = $"Open the arena: two squads of this many units (1 to {RunOptions.MaxArenaSide}) face each other and fight." };
        var run = new Option<Tarvex.System.LevelRun?>("--run")
        {
            Description = "Play the campaign, the endless conquest or today's daily challenge (default: what the save was playing).",
            CustomParser = r => ParseRun(r.Tokens.Count > 0 ? r.Tokens[0].Value : ""),
        };
        var debug = new Option<bool>("--debug") { Description = "Show the testers' tools (skip level, gold, reset) whatever the settings say." };

        var root = new RootCommand("Tarvex: lead your army up the tower and across the battleground.")
        {
            headless, frames, dataDir, seed, autoplay, levels, levelFile, watch, quiz, screenshot, debug, arena, run,
        };
        // The parser's own --version prints the assembly's version; players and reports want the build's.
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        root.Add(Bench.BenchCommand.Create());
        root.Add(ValidateCommand.Create());
        root.Add(MakeCommand.Create());
        root.Add(CurveCommand.Create());
        root.SetAction(result => play(new RunOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Autoplay = result.GetValue(autoplay),
            Levels = result.GetValue(levels),
            LevelFile = result.GetValue(levelFile),
            Watch = result.GetValue(watch),
            Quiz = result.GetValue(quiz),
            Screenshot = result.GetValue(screenshot),
            Debug = result.GetValue(debug),
            Arena = result.GetValue(arena),
            Run = result.GetValue(run),
        }));
        return root;
    }

    private static Tarvex.System.LevelRun ParseRun(string text) => text.ToLowerInvariant() switch
    {
        "campaign" => Tarvex.System.LevelRun.Campaign,
        "endless" => Tarvex.System.LevelRun.Endless,
        "daily" => Tarvex.System.LevelRun.Daily,
        _ => throw new CommandLineException($"--run must be campaign, endless or daily, not '{text}'"),
    };

    private sealed class PrintVersion : global::System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"tarvex {BuildVersion.Text}");
            return 0;
        }
    }

    private static int Fail(TextWriter error, Exception e, string? dataDir)
    {
        var line = "tarvex: " + DescribeSafely(e);
        try
        {
            error.WriteLine(line);
            error.Flush();
        }
        catch (Exception) when (ReferenceEquals(error, Console.Error))
        {
            // The console could not start up (no descriptor left for the terminal's description): write it bare.
            LastWords.Say(line);
        }
        catch (IOException)
        {
            // A closed terminal: the log below is all that is left.
        }
        WriteDetail(line, e, dataDir);
        return e is CommandLineException usage ? usage.ExitCode : Failed;
    }

    /// <summary>
    /// <see cref="Describe"/>, or the bare message when wording it fails too: under fd exhaustion even loading the
    /// code that tells the kinds of failure apart can fail.
    /// </summary>
    public static string DescribeSafely(Exception? e)
    {
        if (e == null) return "the game stopped on an unknown error";
        try
        {
            return Describe(e);
        }
        catch (Exception)
        {
            return e.Message.ReplaceLineEndings(" ").Trim();
        }
    }

    // The parser's own message names the enum's .NET type; the player reads the words the option takes.
    private static QuizPolicy ParseQuiz(global::System.CommandLine.Parsing.ArgumentResult result)
    {
        var given = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (Enum.TryParse<QuizPolicy>(given, ignoreCase: true, out var policy) && Enum.IsDefined(policy) && !char.IsAsciiDigit(given.FirstOrDefault())) return policy;
        result.AddError($"--quiz: must be right or wrong (got '{given}')");
        return QuizPolicy.Right;
    }

    // The parser names the expected type as .NET spells it; the player reads "a whole number".
    private static string Plain(string parseError) => parseError
        .Replace("expected type 'System.Nullable`1[System.Int32]'", "a whole number", StringComparison.Ordinal)
        .Replace("expected type 'System.Int32'", "a whole number", StringComparison.Ordinal);

    /// <summary>The one line for a failure: what went wrong, never where in the code.</summary>
    public static string Describe(Exception e)
    {
        while (e is global::System.Reflection.TargetInvocationException or AggregateException && e.InnerException != null) e = e.InnerException;
        var what = e switch
        {
            // The runtime could not open one of the program's own files: the system is out of descriptors or memory.
            FileNotFoundException { FileName: { } name } when name.Contains("Version=", StringComparison.Ordinal) =>
                $"a part of the game ({name.Split(',')[0]}) could not be loaded; the system may be out of file descriptors or memory",
            ContentException or CommandLineException or IOException or UnauthorizedAccessException => e.Message,
            _ => $"{e.Message} ({e.GetType().Name})",
        };
        return what.ReplaceLineEndings(" ").Trim();
    }

    // The full detail goes to the data folder's log, when there is one to write to; failing that it is dropped.
    private static void WriteDetail(string line, Exception e, string? dataDir)
    {
        if (dataDir is { Length: 0 }) return;
        try
        {
            var folder = DataFolders.Data(dataDir);
            if (!Directory.Exists(folder)) return;
            using var sink = new FileLogSink(Path.Combine(folder, GameHost.LogFileName));
            sink.Write(LogLevel.Error, e is CommandLineException ? line : $"{line}{Environment.NewLine}{e}");
        }
        catch (Exception) when (e is not OutOfMemoryException)
        {
            // Reporting a failure must never raise a second one.
        }
    }
}
