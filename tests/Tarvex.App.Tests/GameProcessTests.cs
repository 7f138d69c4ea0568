/*
 * Runs the built game as a child process on throwaway data folders and judges it from outside, by
 * exit code, terminal lines and the files it leaves. Game builds the command, a test may wrap it
 * in a shell or strace to make system calls fail, RunToEnd collects the result, and Progress reads
 * the save back through the game's own Preferences class. Other tests kill the game mid-run, start
 * it twice, break its content or fill its disk. Two rules recur: trouble is told in one line
 * without a stack trace, and progress already saved is not lost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarvex.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.App.Tests;

/// <summary>The game as a player's machine runs it: its own process, killed without warning or started twice.</summary>
public sealed partial class GameProcessTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Used for the reference run, for the killed runs and for the array sizes; these must agree,
    /// because a level number indexes the arrays directly.
    /// </summary>
    private const int Levels = 3;

    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so fixed names such as "data"
    /// or "app" inside this folder do not collide between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-process-").FullName;

    /// <summary>
    /// Any process still using the folder should be gone by now, which is why the tests wait for
    /// the games they kill.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "tarvex"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The data folder goes last on purpose: the test without a home folder removes these two
        // arguments by their position at the end.
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        return start;
    }

    private static (int Code, string Output, string Error) RunToEnd(ProcessStartInfo start)
    {
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs. Reading only after the exit could hang: a
        // full pipe blocks the game, which then never ends.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // The time limit turns a hung game into a failed test instead of a stuck test run.
        if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            game.Kill();
            Assert.Fail("the game did not finish in 120 s");
        }
        return (game.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Matches only won levels. For example "level 2 x win time=1.5 gold=340" gives 2 and 340;
    /// extra text after the gold is accepted if a space comes first. Multiline lets the anchors
    /// work on each line of the whole output.
    /// </summary>
    [GeneratedRegex(@"^level (\d+) \S+ win time=\S+ gold=(\d+)(?: .*)?$", RegexOptions.Multiline)]
    private static partial Regex WonLine();

    [Fact]
    public void A_run_that_ends_mid_level_closes_that_attempt_so_every_level_start_has_its_finish()
    {
        // Five seconds in, the first level is open and nobody plays it: the run stops with it unfinished.
        var data = Path.Combine(dir, "pairs");
        // 300 frames are the five seconds above at 60 frames a second. Without --autoplay nothing
        // finishes the level.
        var run = RunToEnd(Game(data, "--headless", "--frames", "300"));
        Assert.Equal(0, run.Code);
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        var starts = lines.Count(l => l.Contains("\"level_start\"", StringComparison.Ordinal));
        var finishes = lines.Count(l => l.Contains("\"level_finish\"", StringComparison.Ordinal));
        // Checked before the comparison below, since zero starts and zero finishes would be equal
        // too.
        Assert.Equal(1, starts);
        Assert.Equal(starts, finishes);
        Assert.Single(lines, l => l.Contains("\"level_finish\"", StringComparison.Ordinal) && l.Contains("\"abandon\"", StringComparison.Ordinal));
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_game_killed_at_any_moment_never_keeps_a_won_level_without_its_reward()
    {
        // The same seed plays the same levels: the balance after each level's reward, from one whole run.
        var clock = Stopwatch.StartNew();
        var reference = RunToEnd(Game(Path.Combine(dir, "reference"), "--headless", "--autoplay", "--levels", $"{Levels}"));
        // The kills fall within the first part of a whole run, timed here: on a busy machine (tests run side by side) a
        // fixed window of a second or so ends every run before its first win.
        var wholeRun = (int)Math.Max(1500, clock.ElapsedMilliseconds);
        Assert.Equal(0, reference.Code);
        // Indexed by levels won. Entry 0 stays 0, so a save from before the first win passes with
        // any gold that is not negative.
        var balanceAfter = new int[Levels + 1];
        foreach (Match m in WonLine().Matches(reference.Output)) balanceAfter[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // A level whose win line was missing would have left a zero here and weakened the check
        // made in the rounds.
        Assert.All(balanceAfter[1..], b => Assert.True(b > 0, reference.Output));

        // The seed fixes the sequence of random draws, but the delays scale with the measured run
        // and the machine's timing still varies.
        var random = new Random(15);
        var reached = new int[Levels + 1];
        for (var round = 0; round < 24; round++)
        {
            var data = Path.Combine(dir, $"round{round}");
            using (var game = Process.Start(Game(data, "--headless", "--autoplay", "--levels", $"{Levels}"))!)
            {
                // Nobody looks at this output, but it has to be drained so that the game does not
                // block on a full pipe before the kill.
                _ = game.StandardOutput.ReadToEndAsync();
                _ = game.StandardError.ReadToEndAsync();
                // The delay lies between 10 and 60 per cent of a whole run: for the minimum of
                // 1500 ms that is 150 to 899 ms, as the upper bound is exclusive.
                Thread.Sleep(random.Next(wholeRun / 10, wholeRun * 6 / 10));
                if (!game.HasExited) game.Kill(); // SIGKILL: no handler, no flush, no cleanup
                // The kill is only requested above; waiting makes sure the process has stopped
                // writing before its save is read.
                game.WaitForExit();
            }
            var save = Path.Combine(data, "preferences.json");
            if (!File.Exists(save)) continue; // killed before start-up wrote anything
            // Collects what Preferences reports while loading, to explain a failed round.
            var log = new CaptureLogSink();
            var logs = new Log();
            logs.AddSink(log);
            var prefs = new Preferences(save, logs);
            // The save must load in place after a kill at any moment; one that had to be set aside
            // counts as a failure.
            Assert.True(prefs.SetAsidePath == null, $"round {round}: {string.Join("; ", log.Entries)}");
            var level = prefs.GetInt("Progress_Level");
            var gold = prefs.GetInt("Resources_Gold");
            Assert.InRange(level, 0, Levels);
            // Gold may be ahead of the level but not behind it. With level 2 saved, the balance
            // must be at least what the reference run had after its second reward.
            Assert.True(gold >= balanceAfter[level], $"round {round}: level {level} saved with {gold} gold, but its reward makes {balanceAfter[level]}");
            reached[level]++;
        }
        output.WriteLine($"rounds ending at 0..{Levels} levels won: {string.Join(", ", reached)}");
        // If each kill came before the first win, the gold check would have compared against zero
        // only and proved nothing.
        Assert.True(reached[1..].Sum() > 0, "no kill came after a win");
    }

    /// <summary>
    /// An empty text does not mean an empty file: InstallWith deletes the file in that case, which
    /// gives the row for missing content.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent() => new()
    {
        { "broken settings", "Settings/GameSettings.json", "{ \"skins\": [" },
        { "settings of the wrong shape", "Settings/LevelsSettings.json", "[1, 2, 3]" },
        { "missing content", "Settings/LevelsSettings.json", "" },
    };

    /// <summary>A copy of the game beside content of its own, as a broken install would be.</summary>
    private string InstallWith(string file, string text)
    {
        // The copies below do not overwrite, so a test can call this only once for its folder.
        var app = Path.Combine(dir, "app");
        Directory.CreateDirectory(app);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(f);
            // The && binds before the ||, so the exclusion of the test assembly applies only to
            // names starting with "Tarvex.". Thus tarvex.dll is copied and Tarvex.App.Tests.dll is
            // not.
            if (name.StartsWith("tarvex", StringComparison.Ordinal) || name.StartsWith("Tarvex.", StringComparison.Ordinal) && !name.StartsWith("Tarvex.App.Tests", StringComparison.Ordinal)
                || name is "Raylib-cs.dll" or "System.CommandLine.dll")
            {
                File.Copy(f, Path.Combine(app, name));
            }
        }
        // The window's native library, for installs that open one.
        var natives = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native");
        if (Directory.Exists(natives))
        {
            var into = Directory.CreateDirectory(Path.Combine(app, "runtimes", "linux-x64", "native")).FullName;
            foreach (var f in Directory.GetFiles(natives)) File.Copy(f, Path.Combine(into, Path.GetFileName(f)));
        }
        // The complete content is copied first and the one file is spoiled last, so nothing else
        // about the install differs.
        var source = GameHost.FindContentRoot();
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(app, "content", Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        var broken = Path.Combine(app, "content", file);
        if (text.Length == 0) File.Delete(broken);
        else File.WriteAllText(broken, text);
        return Path.Combine(app, "tarvex");
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_stops_the_game_with_one_line_naming_the_file_and_the_detail_in_the_log(string row, string file, string text)
    {
        var game = Game(Path.Combine(dir, "data"), "--headless", "--frames", "30");
        // Only the executable changes; the arguments and the data folder from Game stay.
        game.FileName = InstallWith(file, text);

        var (code, stdout, stderr) = RunToEnd(game);

        Assert.True(code == Cli.Failed, $"{row}: exit {code}\n{stdout}{stderr}");
        // Lines without the game's prefix are tolerated here, but exactly one may carry it.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("tarvex: ", StringComparison.Ordinal));
        Assert.Contains(Path.GetFileNameWithoutExtension(file), line);
        // A .NET stack frame begins with this text. It must stay off the terminal, while the log
        // checked next must contain it.
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(dir, "data", GameHost.LogFileName)));
    }

    [Fact]
    public void A_second_game_process_on_the_same_data_folder_stops_with_one_line_and_the_first_plays_on()
    {
        var data = Path.Combine(dir, "shared");
        // Far more frames than can pass during the test, so this game ends only when it is killed.
        using var first = Process.Start(Game(data, "--headless", "--frames", "2000000000"))!;
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            // The save appears only after the first game has taken the folder's lock.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "preferences.json")) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            // The wait above also ends after 30 seconds without a save; a game that died during
            // start-up is caught here, before the second one is tried.
            Assert.False(first.HasExited);

            var second = RunToEnd(Game(data, "--headless", "--frames", "5"));

            Assert.Equal(Cli.DataFolderInUse, second.Code);
            Assert.Equal($"tarvex: another Tarvex is already running with the data folder '{data}'", second.Error.Trim());
            // The refusal must not disturb the game that holds the folder.
            Assert.False(first.HasExited);
        }
        finally
        {
            // Runs after a failed assertion too, or the endless game would outlive the test. On
            // success it also frees the folder for the last start below.
            if (!first.HasExited) first.Kill();
            first.WaitForExit();
        }
        // The kernel let go of the lock with the killed process.
        Assert.Equal(0, RunToEnd(Game(data, "--headless", "--frames", "5")).Code);
    }

    /// <summary>
    /// Two levels won and 300 gold, the starting point of many tests. They compare the file with
    /// this exact text, so even a rewrite with the same values but another layout would show. The
    /// next win prints as level 3.
    /// </summary>
    private const string Saved = """{ "version": 1, "int": { "Progress_Level": 2, "Resources_Gold": 300, "Customize_Skin": 0, "Customize_UnlockedSkins": 1 }, "float": {}, "string": {} }""";

    /// <summary>The level and gold a normal start reads from the folder.</summary>
    private static (int Level, int Gold) Progress(string data)
    {
        var prefs = new Preferences(Path.Combine(data, "preferences.json"));
        return (prefs.GetInt("Progress_Level"), prefs.GetInt("Resources_Gold"));
    }

    /// <summary>
    /// Silence passes as well: the rule is no stack trace on either stream and no more than one
    /// line on stderr, which must carry the game's prefix.
    /// </summary>
    private static void AssertOneLineAtMost(string row, (int Code, string Output, string Error) run)
    {
        Assert.DoesNotContain("   at ", run.Output + run.Error);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1 && lines.All(l => l.StartsWith("tarvex: ", StringComparison.Ordinal)), $"{row}: exit {run.Code}, said:\n{run.Error}");
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Under_any_descriptor_limit_the_game_ends_in_one_line_and_a_normal_start_finds_the_progress_from_before()
    {
        var saves = 0;
        // From 26 to 80 in steps of 2 makes 28 runs, meant to span limits that stop the game and
        // limits that let it play.
        for (var limit = 26; limit <= 80; limit += 2)
        {
            var data = Path.Combine(dir, $"limit{limit}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), Saved);
            var start = Game(data, "--headless", "--autoplay", "--levels", "1");
            // The limit is set by the shell that then becomes the game, so only the game runs under it.
            var shell = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            shell.ArgumentList.Add("-c");
            // The shell takes the first argument after the script as $0, here the game's path, and
            // the rest as $@. The exec replaces the shell, so the exit code and a kill on timeout
            // belong to the game itself.
            shell.ArgumentList.Add($"ulimit -n {limit} && exec \"$0\" \"$@\"");
            shell.ArgumentList.Add(start.FileName);
            foreach (var a in start.ArgumentList) shell.ArgumentList.Add(a);

            var run = RunToEnd(shell);

            AssertOneLineAtMost($"ulimit -n {limit}", run);
            Assert.True(run.Code is 0 or Cli.Failed, $"ulimit -n {limit}: exit {run.Code}");
            var (level, gold) = Progress(data);
            // A run that managed to save its win reads level 3, so the starting values are a lower
            // bound and not an exact match.
            Assert.True(level >= 2 && gold >= 300, $"ulimit -n {limit}: a normal start reads level {level}, {gold} gold");
            // A backup that reads 0 is accepted, as is one at level 2 or above; a 1 would be older
            // than the progress the run started with.
            Assert.True(new Preferences(Path.Combine(data, "preferences.json.bak")).GetInt("Progress_Level") is 0 or >= 2, $"ulimit -n {limit}: the last good copy lost a level");
            // Running out of descriptors says nothing about the file's contents, so the save must
            // not be set aside as damaged.
            Assert.Empty(Directory.GetFiles(data, "*.damaged*"));
            if (run.Code == 0) saves++;
        }
        output.WriteLine($"runs that played their level: {saves}");
        // Guards against a range in which the game always stops early and the loop never tests a
        // played level.
        Assert.True(saves > 0, "no limit was high enough to play");
    }

    [Fact]
    public void When_every_open_of_the_save_fails_the_game_plays_on_without_saving_and_the_next_start_has_the_progress()
    {
        if (!File.Exists("/usr/bin/strace")) Assert.Fail("needs strace (apt-get install strace) to make the save's own open fail");
        var data = Path.Combine(dir, "emfile");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "preferences.json");
        File.WriteAllText(save, Saved);
        // The backup is one level behind on purpose: if the game fell back to it, or wrote over
        // it, the level numbers below would show that.
        File.WriteAllText(save + ".bak", Saved.Replace("\"Progress_Level\": 2", "\"Progress_Level\": 1", StringComparison.Ordinal));
        var start = Game(data, "--headless", "--autoplay", "--levels", "2");
        // Only the opens of the save itself are failed, as a full descriptor table would fail them.
        var traced = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Only openat fails, and only for the save's path. The stat calls are traced but left
        // alone, so the game sees a file that exists and cannot be opened.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-P", save, "-e", "trace=open,openat,stat,newfstatat,statx,lstat", "-e", "inject=openat:error=EMFILE", start.FileName }) traced.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) traced.ArgumentList.Add(a);

        var run = RunToEnd(traced);

        Assert.Equal(0, run.Code);
        Assert.Equal(2, WonLine().Matches(run.Output).Count);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tarvex: Preferences file '{save}' could not be read (Too many open files : '{save}'); it is left as it is and nothing is saved in this run.", line);
        Assert.Equal(Saved, File.ReadAllText(save));
        Assert.Equal((2, 300), Progress(data));
        // Still the planted level 1, so the run did not replace the backup either.
        Assert.Equal(1, new Preferences(save + ".bak").GetInt("Progress_Level"));

        var normal = RunToEnd(Game(data, "--headless", "--autoplay", "--levels", "1"));

        Assert.Equal(0, normal.Code);
        // Without Multiline the anchor means the very start of the output: the first level won is
        // the one after the saved 2.
        Assert.Matches(@"^level 3 ", normal.Output);
    }

    [Fact]
    public void A_sync_of_the_save_that_fails_keeps_the_old_save()
    {
        if (!File.Exists("/usr/bin/strace")) Assert.Fail("needs strace (apt-get install strace) to make fsync fail");
        var data = Path.Combine(dir, "eio");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), Saved);
        var start = Game(data, "--headless", "--autoplay", "--levels", "1");
        var traced = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // There is no path filter here, so each fsync the game makes returns an I/O error while
        // ordinary writes succeed.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:error=EIO", start.FileName }) traced.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) traced.ArgumentList.Add(a);

        var run = RunToEnd(traced);

        Assert.Equal(0, run.Code);
        Assert.Single(WonLine().Matches(run.Output));
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "preferences.json")));
        // The temporary file of the failed save must be cleaned up, not left beside the old one.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"tarvex: Preferences file '{Path.Combine(data, "preferences.json")}' could not be written (", line);
        Assert.Contains("Input/output error", line);
    }

    [Fact]
    public void Without_a_home_folder_the_game_saves_nothing_says_so_in_one_line_and_leaves_the_current_folder_alone()
    {
        var here = Directory.CreateDirectory(Path.Combine(dir, "cwd")).FullName;
        var start = Game("unused", "--headless", "--autoplay", "--levels", "1");
        // Removes the last argument twice: first the placeholder path, then --data-dir itself, so
        // the game has to find a folder on its own.
        start.ArgumentList.RemoveAt(start.ArgumentList.Count - 1);
        start.ArgumentList.RemoveAt(start.ArgumentList.Count - 1);
        start.WorkingDirectory = here;
        // Relative values are the trap: if the game accepted one, it would create folders under
        // the working directory, which is checked to be empty at the end.
        start.Environment["HOME"] = "relative/home";
        start.Environment["XDG_DATA_HOME"] = "relative/data";
        start.Environment["XDG_CONFIG_HOME"] = "relative/config";

        var run = RunToEnd(start);

        Assert.Equal(0, run.Code);
        Assert.Single(WonLine().Matches(run.Output));
        Assert.Equal($"tarvex: Progress will not be saved: {DataFolders.NoHomeReason}; set HOME, XDG_DATA_HOME or --data-dir.", run.Error.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(here));
    }

    [RealDiskFact]
    public void On_a_real_disk_that_fills_up_the_game_plays_on_and_saves_again_once_there_is_room()
    {
        // The variable has to name a folder on a small disk, since Fill uses up all its free
        // space. This data lies outside the test's own folder, so Dispose does not remove it and
        // the finally block must.
        var disk = Environment.GetEnvironmentVariable(RealDiskFactAttribute.Variable)!;
        var data = Path.Combine(disk, "tarvex-data");
        var filler = Path.Combine(disk, "filler");
        Directory.CreateDirectory(data);
        try
        {
            const string Saved = """{ "version": 1, "int": { "Progress_Level": 2, "Resources_Gold": 300, "Customize_Skin": 0, "Customize_UnlockedSkins": 1 }, "float": {}, "string": {} }""";
            File.WriteAllText(Path.Combine(data, "preferences.json"), Saved);
            // The save is written before the disk fills up, so the game starts from valid progress
            // and only its own writes fail.
            Fill(filler);

            var full = RunToEnd(Game(data, "--headless", "--autoplay", "--levels", "5"));

            Assert.True(full.Code == 0, full.Error);
            Assert.Equal(5, WonLine().Matches(full.Output).Count);
            Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "preferences.json")));
            // Five wins mean repeated failed saves, yet the complaint may appear only once.
            Assert.Single(full.Error.Split('\n'), l => l.StartsWith("tarvex: Preferences file", StringComparison.Ordinal));

            File.Delete(filler);
            var roomy = RunToEnd(Game(data, "--headless", "--autoplay", "--levels", "1"));

            Assert.Equal(0, roomy.Code);
            // Level 3 is the saved 2 plus the one win of this run; the five wins on the full disk
            // were never stored.
            Assert.Equal(3, new Preferences(Path.Combine(data, "preferences.json")).GetInt("Progress_Level"));
        }
        finally
        {
            // Deleting a file that is already gone does not throw, so this works whether or not
            // the test reached its own delete.
            File.Delete(filler);
            Directory.Delete(data, recursive: true);
        }
    }

    // Writes until the file system says it is full.
    private static void Fill(string path)
    {
        // A buffer size of 1 turns off buffering: each write reaches the file system at once, and
        // no held-back bytes are left to fail when the stream is disposed.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[1024];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
