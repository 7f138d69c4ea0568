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
    private const int Levels = 3;

    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-process-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "tarvex"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        return start;
    }

    private static (int Code, string Output, string Error) RunToEnd(ProcessStartInfo start)
    {
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            game.Kill();
            Assert.Fail("the game did not finish in 120 s");
        }
        return (game.ExitCode, stdout.Result, stderr.Result);
    }

    [GeneratedRegex(@"^level (\d+) \S+ win time=\S+ gold=(\d+)(?: .*)?$", RegexOptions.Multiline)]
    private static partial Regex WonLine();

    [Fact]
    public void A_game_killed_at_any_moment_never_keeps_a_won_level_without_its_reward()
    {
        // The same seed plays the same levels: the balance after each level's reward, from one whole run.
        var reference = RunToEnd(Game(Path.Combine(dir, "reference"), "--headless", "--autoplay", "--levels", $"{Levels}"));
        Assert.Equal(0, reference.Code);
        var balanceAfter = new int[Levels + 1];
        foreach (Match m in WonLine().Matches(reference.Output)) balanceAfter[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.All(balanceAfter[1..], b => Assert.True(b > 0, reference.Output));

        var random = new Random(15);
        var reached = new int[Levels + 1];
        for (var round = 0; round < 24; round++)
        {
            var data = Path.Combine(dir, $"round{round}");
            using (var game = Process.Start(Game(data, "--headless", "--autoplay", "--levels", $"{Levels}"))!)
            {
                _ = game.StandardOutput.ReadToEndAsync();
                _ = game.StandardError.ReadToEndAsync();
                Thread.Sleep(random.Next(150, 1500));
                if (!game.HasExited) game.Kill(); // SIGKILL: no handler, no flush, no cleanup
                game.WaitForExit();
            }
            var save = Path.Combine(data, "preferences.json");
            if (!File.Exists(save)) continue; // killed before start-up wrote anything
            var log = new CaptureLogSink();
            var logs = new Log();
            logs.AddSink(log);
            var prefs = new Preferences(save, logs);
            Assert.True(prefs.SetAsidePath == null, $"round {round}: {string.Join("; ", log.Entries)}");
            var level = prefs.GetInt("Progress_Level");
            var gold = prefs.GetInt("Resources_Gold");
            Assert.InRange(level, 0, Levels);
            Assert.True(gold >= balanceAfter[level], $"round {round}: level {level} saved with {gold} gold, but its reward makes {balanceAfter[level]}");
            reached[level]++;
        }
        output.WriteLine($"rounds ending at 0..{Levels} levels won: {string.Join(", ", reached)}");
        Assert.True(reached[1..].Sum() > 0, "no kill came after a win");
    }

    [Fact]
    public void A_second_game_process_on_the_same_data_folder_stops_with_one_line_and_the_first_plays_on()
    {
        var data = Path.Combine(dir, "shared");
        using var first = Process.Start(Game(data, "--headless", "--frames", "2000000000"))!;
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            // The save appears only after the first game has taken the folder's lock.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "preferences.json")) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            Assert.False(first.HasExited);

            var second = RunToEnd(Game(data, "--headless", "--frames", "5"));

            Assert.Equal(Cli.DataFolderInUse, second.Code);
            Assert.Equal($"tarvex: another Tarvex is already running with the data folder '{data}'", second.Error.Trim());
            Assert.False(first.HasExited);
        }
        finally
        {
            if (!first.HasExited) first.Kill();
            first.WaitForExit();
        }
        // The kernel let go of the lock with the killed process.
        Assert.Equal(0, RunToEnd(Game(data, "--headless", "--frames", "5")).Code);
    }
}
