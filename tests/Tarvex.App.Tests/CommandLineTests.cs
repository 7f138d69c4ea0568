/*
 * Runs the game's command line inside the test process through Cli.Run and checks the exit code,
 * the error text and the files a run leaves in its data folder. xUnit builds a new instance of the
 * class for each test case, so each works in a temporary folder of its own, which Dispose removes.
 * Tests that make several runs on one data folder depend on their order: an earlier run creates
 * the save that a later one must continue, refuse to touch or leave unchanged. Such tests read the
 * files back from disk between runs.
 */
using Tarvex.App;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.App.Tests;

/// <summary>Every bad invocation ends in one line "tarvex: ...", a non-zero exit and no stack trace, before any window opens.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-cli-").FullName;

    /// <summary>
    /// xUnit calls this after each test case, passed or failed, so locks and streams opened under
    /// the folder have to be closed inside the test itself.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only a path: the folder appears when a run makes it or a test creates it. Keeping it below
    /// the temporary folder separates the game's files from the level files a test prepares.
    /// </summary>
    private string DataDir => Path.Combine(dir, "data");

    /// <summary>
    /// Captures only what Cli.Run writes to the two writers it is given. Text sent straight to
    /// Console.Error does not show up in Error, so a test that needs it has to redirect the
    /// console.
    /// </summary>
    private (int Code, string Error, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Cli.Run(args, output, error);
        return (code, error.ToString(), output.ToString());
    }

    /// <summary>
    /// Each row holds a label for failure messages, the arguments, the exit code and a fragment of
    /// the error line. The rows come from a static method that cannot see the instance's folder, so
    /// {dir} and {data} are plain text that the test replaces. Cli.Failed is expected where a level
    /// file is named but cannot be used, Cli.BadUsage where the options themselves are refused.
    /// </summary>
    public static TheoryData<string, string[], int, string> BadInvocations() => new()
    {
        { "negative frames", ["--headless", "--frames", "-1"], Cli.BadUsage, "--frames: must be 1 or more" },
        { "no frames", ["--headless", "--frames", "0"], Cli.BadUsage, "--frames" },
        { "frames not a number", ["--frames", "abc"], Cli.BadUsage, "'abc'" },
        { "no levels", ["--headless", "--autoplay", "--levels", "0"], Cli.BadUsage, "--levels: must be 1 or more" },
        { "levels without autoplay", ["--headless", "--levels", "3"], Cli.BadUsage, "add --autoplay" },
        { "watch without a level file", ["--headless", "--watch"], Cli.BadUsage, "--watch: watches the file of --level-file; add --level-file FILE" },
        { "negative arena", ["--headless", "--arena", "-5"], Cli.BadUsage, $"1 to {RunOptions.MaxArenaSide}" },
        { "huge arena", ["--headless", "--arena", "100000"], Cli.BadUsage, "--arena" },
        { "empty data folder", ["--headless", "--data-dir", ""], Cli.BadUsage, "--data-dir: must name a folder" },
        { "unknown option", ["--bogus"], Cli.BadUsage, "'--bogus'" },
        { "missing level file", ["--headless", "--level-file", "{dir}/none.json", "--data-dir", "{data}"], Cli.Failed, "none.json: (file):" },
        { "broken level file", ["--headless", "--level-file", "{dir}/broken.json", "--data-dir", "{data}"], Cli.Failed, "broken.json: " },
        { "level file is a FIFO", ["--headless", "--level-file", "{dir}/fifo.json", "--data-dir", "{data}"], Cli.Failed, "fifo.json: " },
        { "level file too big", ["--headless", "--level-file", "{dir}/huge.json", "--data-dir", "{data}"], Cli.Failed, "huge.json: (file): is 5242880 bytes long" },
        { "level gold past an int", ["--headless", "--level-file", "{dir}/rich.json", "--data-dir", "{data}"], Cli.Failed, "rich.json: gold: " },
        { "data folder is a file", ["--headless", "--data-dir", "{dir}/file"], Cli.BadUsage, "is a file, not a folder" },
        { "screenshot in a folder that cannot be made", ["--screenshot", "{dir}/file/shot.png"], Cli.BadUsage, "--screenshot: cannot write into" },
        { "screenshot onto a folder", ["--screenshot", "{dir}"], Cli.BadUsage, "--screenshot: " },
        { "unknown bench", ["bench", "nope"], Cli.BadUsage, "nope" },
        { "bench window not a size", ["bench", "levels", "--window", "1280by720"], Cli.BadUsage, "--window: '1280by720' is not a size such as 1280x720" },
        { "bench window too small", ["bench", "levels", "--window", "320x720"], Cli.BadUsage, "--window: '320x720'" },
        { "run not known", ["--headless", "--run", "forever"], Cli.BadUsage, "--run must be campaign, endless or daily, not 'forever'" },
        { "make with no mode", ["make", "--seed", "1", "--difficulty", "3"], Cli.BadUsage, "--mode" },
        { "make with a mode not known", ["make", "--mode", "maze", "--seed", "1", "--difficulty", "3"], Cli.BadUsage, "--mode must be tower or battleground, not 'maze'" },
        { "make past the hardest", ["make", "--mode", "tower", "--seed", "1", "--difficulty", "11"], Cli.BadUsage, "--difficulty must be from 1 to 10, not 11" },
        { "quiz answer not known", ["--headless", "--quiz", "maybe"], Cli.BadUsage, "--quiz: must be right or wrong (got 'maybe')" },
    };

    [Theory]
    [MemberData(nameof(BadInvocations))]
    public void A_bad_invocation_says_what_in_one_line_and_exits_non_zero(string what, string[] args, int code, string says)
    {
        // Serves two rows: as a data folder that is really a file, and as the parent in a
        // screenshot path, where no folder can be made beneath it.
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        // The JSON stops after a colon, so parsing fails at the end of the text.
        File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"mode\": ");
        // Opening a FIFO for reading normally blocks until a writer appears, so a loader that
        // simply opened the path would hang here. The wait makes sure the FIFO exists before the
        // run starts; the mkfifo program must be on the machine.
        using (var mk = global::System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "fifo.json"))) mk.WaitForExit();
        // Setting the length gives the size without writing content: 5 << 20 is 5 * 1048576 =
        // 5242880, the number the row expects in the message.
        using (var huge = File.Create(Path.Combine(dir, "huge.json"))) huge.SetLength(5 << 20);
        var shipped = File.ReadAllText(Path.Combine(GameHost.FindContentRoot(), "Levels", "tower_the_first_boss.json"));
        // Starts from a shipped level so that the gold is the only thing changed. The new value is
        // int.MaxValue, which still fits an int on its own.
        File.WriteAllText(Path.Combine(dir, "rich.json"), global::System.Text.RegularExpressions.Regex.Replace(shipped, "\"gold\": \\d+", "\"gold\": 2147483647"));

        var result = Run([.. args.Select(a => a.Replace("{dir}", dir).Replace("{data}", DataDir))]);

        // Uses True with a message rather than Equal, so a failure names the row and shows what
        // the run said.
        Assert.True(result.Code == code, $"{what}: exit {result.Code}, said {result.Error}");
        // The line's closing newline would leave an empty last piece, which the split option
        // drops; Single then fails on no line as well as on two.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tarvex: ", line);
        Assert.Contains(says, line);
        // A file the game made for itself means nothing to the person at the shell.
        Assert.DoesNotContain("made.json", line);
        // .NET begins each stack frame with three spaces and "at", so this text betrays a trace in
        // either stream.
        Assert.DoesNotContain("   at ", result.Error + result.Output);
    }

    [Fact]
    public void A_log_file_whose_place_is_taken_by_a_folder_costs_the_game_nothing()
    {
        // Creates the data folder too, and puts a folder where the log file would go, so the log
        // cannot be opened as a file.
        Directory.CreateDirectory(Path.Combine(DataDir, GameHost.LogFileName));

        var result = Run("--headless", "--autoplay", "--levels", "1", "--data-dir", DataDir);

        Assert.Equal(0, result.Code);
        // Exit code 0 alone would not show that the win was saved; the level count read back from
        // disk does.
        Assert.Equal(1, new Preferences(Path.Combine(DataDir, "preferences.json")).GetInt("Progress_Level"));
    }

    [Fact]
    public void A_fatal_error_keeps_its_full_detail_in_the_log_of_the_data_folder()
    {
        var result = Run("--headless", "--level-file", Path.Combine(dir, "none.json"), "--data-dir", DataDir);

        var logged = File.ReadAllText(Path.Combine(DataDir, GameHost.LogFileName));
        // Trimmed because the captured text ends in a newline, which need not follow the same
        // words in the log.
        Assert.Contains(result.Error.Trim(), logged);
        Assert.Contains("   at ", logged);
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_leaves_the_save_alone()
    {
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", DataDir).Code);
        var save = File.ReadAllBytes(Path.Combine(DataDir, "preferences.json"));
        using (var held = DataFolderLock.TryAcquire(DataDir))
        {
            // The second run proves something only if the lock is really held, so this is checked
            // first.
            Assert.False(held!.Unlocked);

            var second = Run("--headless", "--frames", "5", "--data-dir", DataDir);

            Assert.Equal(Cli.DataFolderInUse, second.Code);
            Assert.Equal($"tarvex: another Tarvex is already running with the data folder '{DataDir}'", second.Error.Trim());
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(DataDir, "preferences.json")));
        }
        // The same command works once the lock is released, which ties the refusal to the lock and
        // not to anything the refused run left behind.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", DataDir).Code);
    }

    [Fact]
    public void The_quiz_option_names_no_type_of_the_code()
    {
        var result = Run("--headless", "--quiz", "maybe");

        // The comparison is case-sensitive, so the "tarvex: " prefix does not match; a
        // namespace-qualified type name would.
        Assert.DoesNotContain("Tarvex.", result.Error);
        Assert.DoesNotContain("QuizPolicy", result.Error);
    }

    [Fact]
    public void A_scripted_run_that_frames_end_before_its_levels_is_a_success()
    {
        // The frame limit is given explicitly, so running out of frames counts as the requested
        // end even with levels still to play.
        var result = Run("--headless", "--autoplay", "--levels", "3", "--frames", "100", "--data-dir", DataDir);

        Assert.Equal(0, result.Code);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_means_playing_without_saving_and_saying_why_in_one_line()
    {
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", DataDir).Code);
        var save = File.ReadAllBytes(Path.Combine(DataDir, "preferences.json"));
        var backup = File.ReadAllBytes(Path.Combine(DataDir, "preferences.json.bak"));
        // What a folder left in the lock's place, or a lock file of another user, does to the open.
        File.Delete(Path.Combine(DataDir, DataFolderLock.FileName));
        // The lock file left by the first run has to be deleted beforehand, since a folder cannot
        // be created over a file of the same name.
        Directory.CreateDirectory(Path.Combine(DataDir, DataFolderLock.FileName));

        // The game's warnings go to the process's own stderr.
        var terminal = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in a finally block even
        // when the run throws.
        Console.SetError(terminal);
        int code;
        try
        {
            code = Run("--headless", "--autoplay", "--levels", "2", "--data-dir", DataDir).Code;
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(0, code);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(DataDir, "preferences.json")));
        Assert.Equal(backup, File.ReadAllBytes(Path.Combine(DataDir, "preferences.json.bak")));
        var line = Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tarvex: Progress will not be saved: the data folder's lock cannot be taken ('{Path.Combine(DataDir, DataFolderLock.FileName)}' is a folder).", line);
    }

    [Fact]
    public void Trying_a_level_file_leaves_the_campaign_save_byte_for_byte_as_it_was()
    {
        // A campaign under way: a level won, its gold paid and its stars kept.
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", DataDir).Code);
        var prefs = Path.Combine(DataDir, "preferences.json");
        var save = File.ReadAllBytes(prefs);
        Assert.Equal(1, new Preferences(prefs).GetInt("Progress_Level"));

        // The last level of the list: its win would complete the campaign in a save that took it.
        var level = Path.Combine(Tarvex.Content.GameBoot.FindContentRoot(), "Levels", "battleground_the_last_warlord.json");
        foreach (string[] tried in (string[][])[["--level-file", level], ["--level-file", level, "--watch"]])
        {
            var result = Run(["--headless", "--autoplay", .. tried, "--data-dir", DataDir]);
            Assert.Equal(0, result.Code);
            // Runs append to the same analytics file, which already holds the campaign win, so the
            // last matching line is the one to check.
            var finished = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Last(l => l.Contains("\"level_finish\"", StringComparison.Ordinal));
            Assert.Contains("\"win\"", finished);
            Assert.Equal(save, File.ReadAllBytes(prefs));
        }
    }

    [Fact]
    public void Autoplay_of_one_level_file_plays_it_to_its_end_without_a_level_count()
    {
        var level = Path.Combine(Tarvex.Content.GameBoot.FindContentRoot(), "Levels", "tower_the_first_boss.json");

        var result = Run("--headless", "--autoplay", "--level-file", level, "--data-dir", DataDir);

        // The run ends on its own once the level is over, with the win on record; a run cut short exits 2.
        Assert.Equal(0, result.Code);
        // The data folder is new in this test, so a single level_finish line means the level was
        // played once and not restarted.
        var finished = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Where(l => l.Contains("\"level_finish\"", StringComparison.Ordinal));
        Assert.Contains("\"win\"", Assert.Single(finished));
    }

    [Fact]
    public void Endless_and_daily_wins_keep_progress_of_their_own_and_leave_the_campaign_where_it_was()
    {
        var prefs = Path.Combine(DataDir, "preferences.json");
        // Opens the preferences anew on each call, so the values come from the file the latest run
        // wrote.
        int Key(string key) => new Preferences(prefs).GetInt(key);
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", DataDir).Code);

        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "2", "--run", "endless", "--data-dir", DataDir).Code);
        Assert.Equal((1, 2), (Key("Progress_Level"), Key("Endless_Level")));
        // The save stays on the conquest: the next game goes on with its third level, keeping its seed.
        var seed = Key("Endless_Seed");
        // No --run option here: the saved kind of run decides, so the endless level goes from 2 to
        // 3 while the campaign stays at 1.
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--data-dir", DataDir).Code);
        Assert.Equal((1, 3, seed), (Key("Progress_Level"), Key("Endless_Level"), Key("Endless_Seed")));

        // The day's challenge is won once a day, and hands the save back to the campaign.
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--run", "daily", "--data-dir", DataDir).Code);
        Assert.Equal((1, 3, 1, 0), (Key("Progress_Level"), Key("Endless_Level"), Key("Daily_DaysWon"), Key("Run_Kind")));
        var again = Run("--headless", "--autoplay", "--levels", "1", "--run", "daily", "--data-dir", DataDir);
        Assert.Equal(Cli.BadUsage, again.Code);
        Assert.Contains("today's challenge", again.Error);
        Assert.Equal(1, Key("Daily_DaysWon"));
    }
}
