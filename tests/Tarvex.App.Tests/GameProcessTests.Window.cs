/*
 * Starts the game with a real window, or with a display that cannot answer, and checks its exit
 * code, its terminal lines and the files it leaves. Window extends the command from Game with a
 * private config folder, RunToEnd runs it, and GameLines drops the no-sound line so that the same
 * assertions hold on machines with and without a sound card. Tests that need a display carry
 * DisplayFact or DisplayTheory, which ask DisplayProbe and skip with its reason. The remaining
 * cases feed in absurd window sizes, broken fonts and a failing disk write, and expect one line
 * for each.
 */
using System.Diagnostics;
using Tarvex.Engine.Raylib;
using Xunit;

namespace Tarvex.App.Tests;

/// <summary>A test that opens the game's window in its own process: skipped, with the reason, where no display answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // A null from the probe leaves Skip unset and the test runs; any other value becomes the
        // reason shown.
        if (DisplayProbe.Missing() is { } why) Skip = $"No display ({why}): run under xvfb-run -a -s \"-screen 0 1280x1024x24\"";
    }
}

/// <summary>What the game's window prints on the terminal, and what a bad file on the player's machine does to it.</summary>
public sealed partial class GameProcessTests
{
    private const string NoSoundLine = "tarvex: No audio device could be opened: the game runs silent.";

    // This machine's sound: with no card the game says so in its one line, with one it says nothing.
    private static bool HasSoundCard => Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();

    /// <summary>
    /// The caller may still change the result before starting it, for example to swap the
    /// executable or remove a display variable.
    /// </summary>
    private ProcessStartInfo Window(string data, params string[] args)
    {
        var start = Game(data, args);
        // The window remembers its size in the config folder: the test's own, never the machine's.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        return start;
    }

    /// <summary>
    /// The match is on the whole line, so a no-sound message with any other wording is kept and
    /// makes the single-line assertions fail.
    /// </summary>
    private static string[] GameLines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l != NoSoundLine).ToArray();

    [DisplayFact]
    public void A_windowed_start_prints_nothing_but_the_games_own_line_and_the_libraries_lines_go_to_the_log()
    {
        var data = Path.Combine(dir, "quiet");

        var (code, stdout, stderr) = RunToEnd(Window(data, "--frames", "3"));

        Assert.Equal(0, code);
        Assert.Equal("", stdout);
        Assert.Equal(HasSoundCard ? "" : NoSoundLine, stderr.Trim());
        var log = File.ReadAllText(Path.Combine(data, GameHost.LogFileName));
        // With a card the device opens, so the failure lines checked below have no reason to be in
        // the log.
        if (HasSoundCard) return;
        Assert.Contains("raylib: warning: AUDIO: Failed to initialize playback device", log);
        if (File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2")) Assert.Contains("ALSA: ", log);
    }

    /// <summary>
    /// A plain Fact, since the test supplies its own dead display and needs no working one.
    /// </summary>
    [Fact]
    public void A_window_that_cannot_open_says_so_in_one_line_of_the_games_own()
    {
        var start = Window(Path.Combine(dir, "nodisplay"), "--frames", "3");
        start.Environment["DISPLAY"] = ":999";
        // A Wayland session left in the environment could offer another way to open a window, and
        // the dead X display would go unnoticed.
        start.Environment.Remove("WAYLAND_DISPLAY");

        var (code, stdout, stderr) = RunToEnd(start);

        Assert.Equal(Cli.Failed, code);
        Assert.Equal("", stdout);
        Assert.Equal("tarvex: The window could not be opened: the display :999 does not answer. Run with --headless, or under xvfb-run.", stderr.Trim());
    }

    /// <summary>
    /// Kept as text because each value is pasted unquoted into the JSON: "-5" gives "width": -5.
    /// 2147483647 is the largest int, so arithmetic that adds to it would overflow.
    /// </summary>
    public static TheoryData<string> AbsurdSizes() => new() { "40000", "32767", "2147483647", "0", "-5" };

    [DisplayTheory]
    [MemberData(nameof(AbsurdSizes))]
    public void An_absurd_remembered_window_size_is_forgotten_with_one_line_and_the_window_opens(string side)
    {
        // This must be the tarvex folder under the XDG_CONFIG_HOME that Window sets, or the game
        // would not see the planted file.
        var config = Directory.CreateDirectory(Path.Combine(dir, "config", "tarvex")).FullName;
        File.WriteAllText(Path.Combine(config, WindowPlacement.FileName), $$"""{ "width": {{side}}, "height": {{side}}, "fullscreen": false }""");

        var (code, _, stderr) = RunToEnd(Window(Path.Combine(dir, "absurd"), "--frames", "3"));

        Assert.True(code == 0, $"{side}: exit {code}\n{stderr}");
        var line = Assert.Single(GameLines(stderr));
        Assert.StartsWith($"tarvex: {Path.Combine(config, WindowPlacement.FileName)}: window placement not read (", line);
        // Read after the game has ended: the absurd size must have been replaced on disk by a
        // usable one, so that the next start does not meet it again.
        var kept = global::System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(config, WindowPlacement.FileName))).RootElement;
        Assert.InRange(kept.GetProperty("width").GetInt32(), 480, WindowPlacement.MaxOpeningSide);
        Assert.InRange(kept.GetProperty("height").GetInt32(), 480, WindowPlacement.MaxOpeningSide);
    }

    /// <summary>
    /// The number selects the bytes written: 0 takes random bytes, -1 takes a PNG, and any other
    /// value divides the length of the shipped font, so 2 keeps its first half.
    /// </summary>
    public static TheoryData<string, int> BadFonts() => new()
    {
        { "cut off in half", 2 },
        { "garbage", 0 },
        { "a PNG renamed", -1 },
    };

    [DisplayTheory]
    [MemberData(nameof(BadFonts))]
    public void A_bad_font_file_gets_one_line_naming_it_and_the_window_draws_with_the_built_in_font(string row, int cut)
    {
        // InstallWith writes only text, and an empty text would delete the file, so a placeholder
        // goes in first and the real bytes replace it below.
        var game = InstallWith("Fonts/DejaVuSans-Bold.ttf", "placeholder");
        var font = Path.Combine(Path.GetDirectoryName(game)!, "content", "Fonts", "DejaVuSans-Bold.ttf");
        var shipped = File.ReadAllBytes(Path.Combine(GameHost.FindContentRoot(), "Fonts", "DejaVuSans-Bold.ttf"));
        var garbage = new byte[20000];
        // A fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(9).NextBytes(garbage);
        File.WriteAllBytes(font, cut switch
        {
            0 => garbage,
            -1 => File.ReadAllBytes(Path.Combine(GameHost.FindContentRoot(), "AppIcon", "tarvex.png")),
            _ => shipped[..(shipped.Length / cut)],
        });
        var shot = Path.Combine(dir, "font.png");
        var start = Window(Path.Combine(dir, "font"), "--frames", "5", "--screenshot", shot);
        // Window points at the executable in the test output; the swap makes the game start from
        // the copy whose content folder holds the bad font.
        start.FileName = game;

        var (code, _, stderr) = RunToEnd(start);

        Assert.True(code == 0, $"{row}: exit {code}\n{stderr}");
        var line = Assert.Single(GameLines(stderr));
        Assert.StartsWith($"tarvex: {font}: ", line);
        Assert.EndsWith("; interface text uses the built-in font.", line);
        // Exit code 0 alone would not show that anything was drawn, so the screenshot must also
        // have a plausible size.
        Assert.True(new FileInfo(shot).Length > 1000, $"{row}: no picture");
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_in_one_line_and_leaves_no_empty_file()
    {
        if (!File.Exists("/usr/bin/strace")) Assert.Fail("needs strace (apt-get install strace) to fill the disk under the screenshot");
        var shot = Path.Combine(dir, "full", "shot.png");
        // The folder has to exist, so that the failure comes from the write and not from a missing
        // path.
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        var start = Window(Path.Combine(dir, "shotdata"), "--frames", "3", "--screenshot", shot);
        // Every write into the screenshot's file fails as on a full disk.
        var traced = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The -P option limits the injected error to calls on the screenshot's path, -f follows
        // the game's threads, and -o keeps strace's own output off the stderr being checked.
        // Opening the file still succeeds, so an empty file can come into being.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-P", shot, "-e", "trace=write,pwrite64,writev", "-e", "inject=write,pwrite64,writev:error=ENOSPC", start.FileName }) traced.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) traced.ArgumentList.Add(a);
        // The traced process has its own environment, so without this copy the private config
        // folder set by Window would be lost.
        foreach (var (k, v) in start.Environment) traced.Environment[k] = v;

        var (code, _, stderr) = RunToEnd(traced);

        Assert.Equal(Cli.Failed, code);
        var line = Assert.Single(GameLines(stderr));
        Assert.StartsWith($"tarvex: --screenshot: '{shot}' could not be written (No space left on device", line);
        // The open was allowed, so the file is absent only if the game removed it after the failed
        // write.
        Assert.False(File.Exists(shot));
    }
}

/// <summary>A table of cases that each open the game's window: skipped, with the reason, where no display answers.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // The same rule as for DisplayFact, repeated because a theory attribute needs a different
        // base class.
        if (DisplayProbe.Missing() is { } why) Skip = $"No display ({why}): run under xvfb-run -a -s \"-screen 0 1280x1024x24\"";
    }
}
